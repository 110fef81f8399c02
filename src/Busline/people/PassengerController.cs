using Busline.Engine;

namespace Busline;

/// <summary>
/// A person at a stop. Waits in its editor pose; when the door button is pressed and the stop service has
/// chosen it, it walks its seat path into the bus and sits, counting itself as seated. At the end of the
/// route the same door press makes the seated riders stand up, and three seconds later they walk their
/// seat paths back out of the bus.
/// </summary>
public sealed class PassengerController : Component
{
    /// <summary>Bus name of the object that boarded people ride under.</summary>
    public const string BusPassengersName = "BusPassengers";

    public const string IdleParameter = "isidle";
    public const string WalkParameter = "iswalk";
    public const string SitParameter = "issit";
    public const string StandParameter = "isstand";

    /// <summary>Seconds between standing up at the last stop and walking out.</summary>
    public const float StandUpTime = 3f;

    /// <summary>Whether this person may board; bystanders (false) are never chosen.</summary>
    public bool isPassenger = true;

    /// <summary>Starting value of "isidle".</summary>
    public bool idle;

    /// <summary>Starting value of "iswalk".</summary>
    public bool walk;

    /// <summary>Starting value of "issit".</summary>
    public bool sitdown;

    /// <summary>Starting value of "isstand".</summary>
    public bool standup;

    private Animator? animator;

    /// <summary>Chosen to board at the current stop; set only by the stop service and never cleared.</summary>
    public bool ActiveNow;

    /// <summary>The person rides the bus; the stop service sets it, alighting clears it.</summary>
    public bool isInBus;

    private bool exitedPerson;
    private int lastindex;
    private bool sitAlready;
    private SplineMover? smove;
    private SceneObject? thisInstance;
    private bool sit;
    private Collider? body;
    private RigidBody? rigidBody;

    /// <summary>The person has started walking out of the bus.</summary>
    public bool ExitedPerson => exitedPerson;

    /// <summary>Waypoint of the seat path where the person sat down.</summary>
    public int LastIndex => lastindex;

    /// <summary>The person's animator (after the component started).</summary>
    public Animator? Animator => animator;

    // One handler for the person's life, made with the person when the level is built: one made at each
    // switch-on would be made at the stop.
    private readonly Action<bool> onDoor;

    public PassengerController() => onDoor = MoveNow;

    protected override void OnEnabled() => GameControl.door += onDoor;

    protected override void OnDisabled() => GameControl.door -= onDoor;

    protected override void OnStart()
    {
        var mover = GetComponent<SplineMover>();

        // Nobody walks before the door opens.
        mover?.Stop();

        animator = GetComponent<Animator>() ?? GetComponentInChildren<Animator>();
        SetPose(IdleParameter, idle);
        SetPose(WalkParameter, walk);
        SetPose(SitParameter, sitdown);
        SetPose(StandParameter, standup);

        thisInstance = SceneObject;
        smove = mover;
        body = GetComponent<Collider>();
        rigidBody = GetComponent<RigidBody>();
    }

    protected override void OnFrame()
    {
        if (smove is not null && smove.ReachedEnd && !sit)
        {
            sit = true;
            SitNow();
        }
    }

    /// <summary>Door button pressed: the chosen walk in; at the end of the route the riders get off.</summary>
    public void MoveNow(bool temp)
    {
        Engine.Log.Log("Move now");
        if (!ActiveNow)
        {
            return;
        }

        Engine.Log.Log("Move now active now");
        var self = thisInstance ?? SceneObject;
        if (self.Transform.Parent?.SceneObject.Name != BusPassengersName)
        {
            Engine.Log.Log("Move now active now temp");
            SetPose(WalkParameter, true);
            SetPose(IdleParameter, false);
            smove?.StartMove();
            return;
        }

        if (LevelManager.TotalsParking != LevelManager.parkingTaskCounter)
        {
            // The route goes on: riders stay in their seats.
            return;
        }

        self.Transform.SetParent(null, keepWorldPose: true);
        isInBus = false;
        Engine.Log.Log("Move now active now  false");
        SetPose(WalkParameter, false);
        SetPose(SitParameter, false);
        SetPose(StandParameter, true);
        CallLater(nameof(walkNow), StandUpTime);
    }

    /// <summary>Seats the person once: faces the way its seat faces, sits and counts itself.</summary>
    public void SitNow()
    {
        if (sitAlready)
        {
            return;
        }

        sitAlready = true;
        if (smove is not null)
        {
            lastindex = smove.CurrentPoint;
        }

        Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        SetPose(SitParameter, true);
        BusWorking.passengerSittingCount++;
        if (smove is not null)
        {
            smove.Stop();
            smove.Enabled = false;
        }

        // Seated riders are out of the bus's way: nothing of theirs touches it until they get up.
        SetBodyEnabled(false);
    }

    private void walkNow()
    {
        if (smove is not null)
        {
            smove.Enabled = true;
            smove.StartPoint = lastindex - 1;
            smove.Reverse = true;
        }

        SetPose(SitParameter, false);
        SetPose(WalkParameter, true);
        SetPose(StandParameter, false);
        exitedPerson = true;
        SetBodyEnabled(true);
        smove?.StartMove();
    }

    /// <summary>Ends a walk out of the bus: the person stops and turns to a yaw of −90°.</summary>
    public void StopAndTurnArround()
    {
        if (!exitedPerson)
        {
            return;
        }

        SetPose(WalkParameter, false);
        SetPose(IdleParameter, true);
        SetPose(StandParameter, false);
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = new System.Numerics.Vector3(e.X, -90f, e.Z);
        smove?.Stop();
    }

    private void SetPose(string parameter, bool value) => animator?.SetBool(parameter, value);

    private void SetBodyEnabled(bool on)
    {
        if (body is not null)
        {
            body.Enabled = on;
        }

        if (rigidBody is not null)
        {
            rigidBody.Enabled = on;
        }
    }
}
