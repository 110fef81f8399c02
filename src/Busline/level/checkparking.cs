/*
 * Tracks which of a bay's four corner triggers the vehicle touches and turns a full set into a
 * level win. The trigger callbacks only set or clear the corner flags; OnFrame reads them, fills
 * the bar and decides the result. A full bar wins only once enough passengers have been counted in
 * the static passengerloadcount, which is raised from outside this class. The win then waits on a
 * routine before reporting completion, while a collision with an "over" object reports failure at
 * once.
 */
using Busline.Engine;

namespace Busline;

/// <summary>
/// The four-corner parking evaluation: the vehicle counts as parked only while all four corner triggers
/// of a bay report it inside; holding that fills a bar, and a full bar wins the level. It also holds
/// traffic cars that drive into its trigger and fails the level on contact with an "over" object.
/// </summary>
public sealed partial class checkparking : Component
{
    /// <summary>Passengers who walked into the bus during the parking evaluation.</summary>
    public static int passengerloadcount;

    public SceneObject? parkingbar;
    public SceneObject? controls;
    public GameCompleteScript? gamecond;
    public GameControl? controllers;

    private bool park1;
    private bool park2;
    private bool park3;
    private bool park4;
    private float traficspeed;
    private bool parkingcomplete;
    private SceneObject? parkingobj;
    /// <summary>
    /// Latch that allows one fill per stay: it is set when filling starts and cleared only when a
    /// corner is left, so a vehicle that stays parked doesn't refill the bar.
    /// </summary>
    private bool done;
    private bool passengerloaded;

    /// <summary>The bay of the corner last reported.</summary>
    public SceneObject? ParkingObject => parkingobj;

    /// <summary>All four corners were reached and the bar is filling.</summary>
    public bool Filling => parkingcomplete;

    internal static void ResetStatics() => passengerloadcount = 0;

    protected override void OnStart()
    {
        passengerloaded = false;
        // The count is static and outlives the component, so each start must clear it.
        passengerloadcount = 0;
    }

    protected override void OnTriggerStay(Collider other) => SetCorner(other.SceneObject, true);

    protected override void OnTriggerBegin(Collider other)
    {
        SetCorner(other.SceneObject, true);
        if (other.SceneObject.Tag == "trafic")
        {
            var car = other.SceneObject;
            // Read before the car is halted, because OnTriggerEnd gives this value back to it.
            traficspeed = car.GetComponent<NavMeshAgent>()?.Speed ?? 0f;
            SetMoverSpeed(car, 0f);
        }
    }

    protected override void OnTriggerEnd(Collider other)
    {
        var obj = other.SceneObject;
        if (Corner(obj.Tag) > 0)
        {
            SetCornerFlag(Corner(obj.Tag), false);
            // Leaving a single corner cancels the fill, empties the bar and allows a new attempt.
            done = false;
            parkingcomplete = false;
            SetFill(0f);
        }

        if (obj.Tag == "trafic")
        {
            SetMoverSpeed(obj, traficspeed);
        }
    }

    protected override void OnCollision(Collision collision)
    {
        if (collision.SceneObject.Tag == "over" || collision.Collider.SceneObject.Tag == "over")
        {
            gamecond?.LevelFail();
        }
    }

    protected override void OnFrame()
    {
        if (park1 && park2 && park3 && park4 && !done)
        {
            done = true;
            parkingcomplete = true;
        }

        if (parkingcomplete)
        {
            var fill = Fill();
            if (fill is not null && fill.FillAmount < 1f)
            {
                // The step is per frame, so an empty bar takes about twenty frames (1 / 0.05) to
                // fill. With no fill image the other branch runs at once and parking completes
                // without a wait.
                fill.FillAmount += 0.05f;
            }
            else
            {
                parkingcomplete = false;
                // OnTriggerStay can set these flags again while the vehicle stands in the bay;
                // done is still true then, which stops a second fill.
                park1 = park2 = park3 = park4 = false;
                SetFill(0f);
                if (passengerloaded)
                {
                    Win();
                }
            }
        }

        // Runs after the bar check, so a count reached in this frame affects the bar from the next
        // one. With a required count of 0 this holds from the first frame.
        if (passengerloadcount >= LevelManager.passenger)
        {
            passengerloaded = true;
            LevelManager.lastparking?.SetActive(true);
        }
    }

    private void Win()
    {
        var figures = SceneObject.FindChild("Passenger");
        if (figures is not null)
        {
            for (var i = 0; i < figures.Transform.ChildCount; i++)
            {
                figures.GetChild(i).SetActive(true);
            }
        }

        controls?.SetActive(false);
        var input = GetComponent<VehicleInput>();
        if (input is not null)
        {
            input.Paused = true;
            input.AudioEnabled = false;
        }

        controllers?.BreakButtonPressed();
        StartRoutine(gamecolpete());
    }

    /// <summary>
    /// Completion is reported 1.5 scaled seconds after the win.
    /// </summary>
    private IEnumerator<Wait> gamecolpete()
    {
        yield return Wait.Scaled(1.5f);
        gamecond?.LevelComplete();
    }

    private static int Corner(string tag) => tag switch
    {
        "park1" => 1,
        "park2" => 2,
        "park3" => 3,
        "park4" => 4,
        _ => 0,
    };

    private void SetCorner(SceneObject obj, bool inside)
    {
        var corner = Corner(obj.Tag);
        if (corner == 0)
        {
            return;
        }

        SetCornerFlag(corner, inside);
        // The bay is two levels above the corner trigger; with fewer ancestors this becomes null.
        // Leaving a corner doesn't clear it.
        parkingobj = obj.Transform.Parent?.Parent?.SceneObject;
    }

    private void SetCornerFlag(int corner, bool value)
    {
        switch (corner)
        {
            case 1:
                park1 = value;
                break;
            case 2:
                park2 = value;
                break;
            case 3:
                park3 = value;
                break;
            case 4:
                park4 = value;
                break;
        }
    }

    /// <summary>
    /// Prefers the image on the bar's "Fill" child, then one on the bar itself; null without
    /// either.
    /// </summary>
    private UiImage? Fill() => parkingbar?.FindChild("Fill")?.GetComponent<UiImage>() ?? parkingbar?.GetComponent<UiImage>();

    private void SetFill(float amount)
    {
        var fill = Fill();
        if (fill is not null)
        {
            fill.FillAmount = amount;
        }
    }

    /// <summary>Sets the speed of a traffic car's path mover.</summary>
    partial void SetMoverSpeed(SceneObject car, float speed);
}
