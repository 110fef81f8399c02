using System.Globalization;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Sets up a run of the level scene: which career level is played, its content and stops, the objective
/// dialog and the level-start report. Sits on the object whose children are the level content objects.
/// </summary>
public sealed partial class LevelManager : Component
{
    /// <summary>The free-ride objective text.</summary>
    public const string FreeRideObjective = "Enjoy the free ride and improve your driving skills.";

    /// <summary>Career level being played, counted from 1; read from the store when the manager is created.</summary>
    public static int LevelNumber;

    /// <summary>Passengers who must have walked in before the parking evaluation arms (0 in every run).</summary>
    public static int passenger;

    /// <summary>The final parking bay; never set by the game, so it stays empty.</summary>
    public static SceneObject? lastparking;

    /// <summary>Number of stops of the level.</summary>
    public static int TotalsParking;

    /// <summary>Stops served so far, and so the index of the next stop.</summary>
    public static int parkingTaskCounter;

    /// <summary>The objective dialog; child 0's child 1 is its text label.</summary>
    public SceneObject? objectivedialoge;

    /// <summary>Shows the player's cash during the run.</summary>
    public UiText? cashtext;

    private SceneObject? parkingParent;

    /// <summary>The "parking" object of the active level, once set up.</summary>
    public SceneObject? ParkingParent => parkingParent;

    internal static void ResetStatics()
    {
        LevelNumber = 0;
        passenger = 0;
        lastparking = null;
        TotalsParking = 0;
        parkingTaskCounter = 0;
    }

    /// <summary>The level actually played: the stored number, or level 1 when it is out of range.</summary>
    internal int PlayableLevel()
    {
        var count = Transform.ChildCount;
        if (LevelNumber >= 1 && LevelNumber <= count)
        {
            return LevelNumber;
        }

        return 1;
    }

    protected override void OnCreate()
    {
        LevelNumber = Engine.Prefs.GetInt(PrefKeys.LevelNo);
        var count = Transform.ChildCount;
        if (!ModeSelection.FreeMoode && (LevelNumber < 1 || LevelNumber > count))
        {
            // A bad stored level must never crash the run: play the first level instead.
            Engine.Log.Log($"Stored levelno {LevelNumber} is outside 1..{count}; playing level 1");
            LevelNumber = 1;
        }
    }

    protected override void OnStart()
    {
        lastparking = null;
        parkingTaskCounter = 0;
        passenger = 0;

        if (cashtext is not null)
        {
            cashtext.Text = Engine.Prefs.GetInt(PrefKeys.Cash).ToString(CultureInfo.InvariantCulture);
        }

        objectivedialoge?.SetActive(true);

        if (ModeSelection.FreeMoode)
        {
            var label = ObjectiveLabel();
            if (label is not null)
            {
                label.Text = FreeRideObjective;
            }

            ReportLevelStart("Free_Mode", 0);
            return;
        }

        var content = Transform.GetChild(LevelNumber - 1).SceneObject;
        content.SetActive(true);
        parkingParent = content.FindChild("parking");
        if (parkingParent is null)
        {
            Engine.Log.Log($"Level {LevelNumber} has no \"parking\" object");
            return;
        }

        TotalsParking = parkingParent.Transform.ChildCount;
        if (TotalsParking > 0)
        {
            PointNavigationAt(parkingParent.GetChild(0));
        }

        ReportLevelStart("Career_Mode", LevelNumber);
    }

    /// <summary>The objective dialog's text label (child 1 of its child 0).</summary>
    public UiText? ObjectiveLabel()
    {
        if (objectivedialoge is null || objectivedialoge.Transform.ChildCount < 1)
        {
            return null;
        }

        var panel = objectivedialoge.GetChild(0);
        return panel.Transform.ChildCount < 2 ? null : panel.GetChild(1).GetComponent<UiText>();
    }

    /// <summary>Where the navigation line learns its first target.</summary>
    partial void PointNavigationAt(SceneObject stop);

    /// <summary>Where the analytics service hears that a level started.</summary>
    partial void ReportLevelStart(string mode, int level);
}
