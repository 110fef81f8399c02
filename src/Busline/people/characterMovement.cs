using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// A person who walks straight to the open bus door, pays the fare when the bus is right in front of them
/// and gets on (vanishes). Each one adds 1000 cash and counts as one loaded passenger.
/// </summary>
public sealed class characterMovement : Component
{
    public const string DoorTag = "door";
    public const string PlayerTag = "Player";
    public const int Fare = 1000;

    /// <summary>Height of the forward ray above the person's feet.</summary>
    public const float RayHeight = 1.5f;

    /// <summary>Length of the forward ray.</summary>
    public const float RayLength = 1f;

    private SceneObject? temp;

    /// <summary>The money effect played on payment (a clip player plays it).</summary>
    public SceneObject? dollar;

    /// <summary>Shows the player's cash after payment.</summary>
    public UiText? cashtext;

    private RaycastHit hit;
    private ClipPlayer? clips;

    protected override void OnStart() => clips = GetComponent<ClipPlayer>() ?? GetComponentInChildren<ClipPlayer>();

    // Frame-based on purpose: the walk goes on at time scale 0 too.
    protected override void OnFrame()
    {
        temp = Engine.FindWithTag(DoorTag);
        clips?.Play(PersonStep.WalkClip);
        if (temp is null)
        {
            return;
        }

        PersonStep.Towards(Transform, temp.Transform.Position);
        var origin = Transform.Position + new Vector3(0f, RayHeight, 0f);
        if (!Engine.Physics.Raycast(origin, Transform.Forward, out hit, RayLength) || hit.SceneObject.Tag != PlayerTag)
        {
            return;
        }

        SceneObject.SetActive(false);
        checkparking.passengerloadcount++;
        var effect = dollar?.GetComponent<ClipPlayer>() ?? dollar?.GetComponentInChildren<ClipPlayer>();
        if (effect is not null && !effect.IsPlayingAny)
        {
            effect.Play();
        }

        var prefs = Engine.Prefs;
        prefs.SetInt(PrefKeys.Cash, prefs.GetInt(PrefKeys.Cash) + Fare);
        if (cashtext is not null)
        {
            cashtext.Text = prefs.GetInt(PrefKeys.Cash).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
