using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// The bus stop service on every bus: it puts the bus into a stop's bay, serves the stop, lights the next
/// one, chooses who boards, opens and closes the doors, waits for the boarders to sit and gives the
/// controls back. It also handles the pump bays, passengers hit too fast, objects that end the run and water.
/// </summary>
public sealed partial class BusWorking : Component
{
    public const string PassengerTag = "passenger";
    public const string InBusPassengerTag = "inbuspassenger";
    public const string BayTag = "park1";
    public const string PumpTag = "pumpparking";
    public const string OverTag = "over";
    public const string WaterTag = "water";
    public const string UntaggedTag = "Untagged";
    public const string HitReason = "You hit the passengers";

    /// <summary>Above this speed (m/s) touching a waiting passenger fails the run.</summary>
    public const float HitSpeed = 3f;

    /// <summary>Above this speed (m/s) a collision sounds once seats have been handed out.</summary>
    public const float KnockSpeed = 2f;

    /// <summary>How long a pump stays shut after the bus left it.</summary>
    public const float PumpSleep = 15f;

    /// <summary>Passengers of the current stop who have sat down.</summary>
    public static int passengerSittingCount;

    public CameraController? camcontrol;

    /// <summary>Its children are the bus doors; child 0 of each carries the door's animator.</summary>
    public SceneObject? doors;

    /// <summary>The bus's child "BusPassengers": boarded passengers are moved under it.</summary>
    public SceneObject? passengers;

    /// <summary>Its children are the seat paths, one per seat, in seat order.</summary>
    public SceneObject? seatPaths;

    public SceneObject? parkingbar;
    public SceneObject? vehicleControls;
    public SceneObject? busdoorbtn;

    /// <summary>Passengers who have boarded since the doors last opened.</summary>
    public int passengersTotalCount;

    public GameCompleteScript? gamecond;

    /// <summary>The fuel gauge panel; its animator has the bools "open" and "close".</summary>
    public SceneObject? fuelBars;

    public TimeerScript? time;
    public SceneObject? SpeedUppassengers;
    public SceneObject? MiniMap;
    public SoundManager? sound;
    public UiText? levelFailReason;
    public UiText? StopHereText;
    public GPSSystem? gps;

    /// <summary>Carries the fade played when the bus is put into a bay.</summary>
    public SceneObject? screenFading;

    private SceneObject? parkingobj;
    private SceneObject? allParkingParent;
    private SceneObject? stationPassengers;
    private bool parkingCompletedCheck;
    private int taskTotal;
    private int sitPassengerCounter;
    private bool checkPassengers;
    private bool passengerLoaded;
    private RigidBody? body;

    // A served stop where nobody was chosen would otherwise leave the bus frozen for ever.
    private bool awaitingDoors;
    private int chosenHere;

    /// <summary>Becomes true at the first bay entry; boarding is accepted only from then on.</summary>
    public bool ParkingCompletedCheck => parkingCompletedCheck;

    /// <summary>Stops served in this run.</summary>
    public int TaskTotal => taskTotal;

    /// <summary>Seats handed out in this run (the next free seat path).</summary>
    public int SitPassengerCounter => sitPassengerCounter;

    /// <summary>True for 10 seconds after the doors closed on seated passengers.</summary>
    public bool PassengerLoaded => passengerLoaded;

    /// <summary>The stop last entered.</summary>
    public SceneObject? ParkingObject => parkingobj;

    /// <summary>Number of seat paths, the bus's seat count.</summary>
    public int SeatCount => seatPaths?.Transform.ChildCount ?? 0;

    internal static void ResetStatics() => passengerSittingCount = 0;

    protected override void OnEnabled() => GameControl.BusDoorEvent += OpenDoor;

    protected override void OnDisabled() => GameControl.BusDoorEvent -= OpenDoor;

    protected override void OnStart()
    {
        passengersTotalCount = 0;
        passengerSittingCount = 0;
        passengers = SceneObject.FindChild("BusPassengers");
        sitPassengerCounter = 0;
        body = GetComponent<RigidBody>();
    }

    private float BusSpeed => (body ?? GetComponent<RigidBody>())?.Velocity.Length() ?? 0f;

    // ---- contacts ------------------------------------------------------------------------------------

    protected override void OnTriggerBegin(Collider other)
    {
        var obj = other.SceneObject;

        if (obj.Tag == PassengerTag && parkingCompletedCheck && !passengerLoaded)
        {
            Board(obj);
        }

        if (obj.Tag == PassengerTag && BusSpeed > HitSpeed)
        {
            obj.Tag = UntaggedTag;
            if (levelFailReason is not null)
            {
                levelFailReason.Text = HitReason;
            }

            sound?.BusHitSound();
            CallLater(nameof(LevelFailDelay), 0.4f);
        }

        switch (obj.Tag)
        {
            case OverTag:
                CallLater(nameof(LevelFailDelay), 0.4f);
                break;
            case PumpTag:
                EnterPump(obj);
                break;
            case BayTag:
                EnterBay(obj);
                break;
            case WaterTag:
                if (levelFailReason is not null)
                {
                    levelFailReason.Text = string.Empty;
                }

                gamecond?.LevelFail();
                break;
        }
    }

    protected override void OnCollision(Collision collision)
    {
        // The speed the bus hit with: the contact has already taken most of it off a head-on knock.
        var hitSpeed = MathF.Max(BusSpeed, (body ?? GetComponent<RigidBody>())?.PreContactVelocity.Length() ?? 0f);
        if (hitSpeed > KnockSpeed && sitPassengerCounter > 0)
        {
            sound?.BusHitSound();
        }
    }

    private void Board(SceneObject person)
    {
        person.Transform.SetParent(passengers?.Transform, keepWorldPose: true);
        person.Tag = InBusPassengerTag;

        // Only the people chosen at a stop are waited for; anyone else who steps in rides out of sight,
        // or the seated check could never pass.
        var chosen = false;
        MarkInBus(person, ref chosen);
        if (!chosen)
        {
            person.SetActive(false);
            return;
        }

        passengersTotalCount++;
        if (!checkPassengers)
        {
            checkPassengers = true;
            CallRepeating(nameof(checkpassengerSitting), 1f, 1f);
        }
    }

    private void EnterPump(SceneObject pump)
    {
        PlayFade();
        VehicleManager.vehicleManager?.StopVehicle(true);
        pump.SetActive(false);
        StartRoutine(ResetPumpParking(pump));
        PutBusAt(pump.Transform);
        PumpMapItem(pump)?.Hide();

        var animator = fuelBars?.GetComponent<Animator>();
        animator?.SetBool("close", false);
        animator?.SetBool("open", true);
        CallLater(nameof(SetFuelBar), animator?.GetCurrentStateLength(0) ?? 0f);
    }

    private IEnumerator<Wait> ResetPumpParking(SceneObject pump)
    {
        yield return Wait.Scaled(PumpSleep);
        pump.SetActive(true);
        PumpMapItem(pump)?.Show();
    }

    private static MapItem? PumpMapItem(SceneObject pump) =>
        pump.Transform.ChildCount > 0 ? pump.GetChild(0).GetComponent<MapItem>() : null;

    private void EnterBay(SceneObject trigger)
    {
        trigger.Tag = UntaggedTag;
        PlayFade();
        PutBusAt(trigger.Transform);
        parkingobj = trigger.Transform.Parent?.Parent?.SceneObject;
        allParkingParent = parkingobj?.Transform.Parent?.SceneObject;
        parkingCompletedCheck = true;
        StartRoutine(ParkingBarFillUp());
    }

    private void PutBusAt(Transform place)
    {
        Transform.Position = place.Position;
        Transform.Rotation = place.Rotation;
        if (body is not null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    private void PlayFade() => screenFading?.GetComponent<ScreenFade>()?.Play();

    // ---- serving a stop ------------------------------------------------------------------------------

    /// <summary>Starts the bay bar without a bay contact.</summary>
    public void CheckComplete()
    {
        parkingCompletedCheck = true;
        StartRoutine(ParkingBarFillUp());
    }

    public void StopHereTextDisable() => StopHereText?.SceneObject.SetActive(false);

    private IEnumerator<Wait> ParkingBarFillUp()
    {
        parkingbar?.SetActive(true);
        var fill = BarImage();
        while (true)
        {
            if (fill is not null && fill.FillAmount < 0.9f)
            {
                fill.FillAmount += 0.05f;
                yield return Wait.Frame;
                continue;
            }

            CheckParkingCompletion();
            yield break;
        }
    }

    private UiImage? BarImage()
    {
        if (parkingbar is null)
        {
            return null;
        }

        // The bar is the image itself, or its "Fill" child when it has a frame around it.
        return parkingbar.FindChild("Fill")?.GetComponent<UiImage>() ?? parkingbar.GetComponent<UiImage>();
    }

    private void CheckParkingCompletion()
    {
        taskTotal++;
        LevelManager.parkingTaskCounter++;
        var last = LevelManager.TotalsParking == taskTotal;
        if (last)
        {
            Constants.LevelOver = true;
            CallLater(nameof(GameComplete), 10f);
        }
        else
        {
            stationPassengers = parkingobj?.FindChild(LevelContentBuilder.PassengersName);
        }

        var stop = parkingobj;
        if (stop is not null)
        {
            stop.Tag = UntaggedTag;
            if (stop.Transform.ChildCount > 1)
            {
                var marker = stop.GetChild(0);
                marker.SetActive(false);
                stop.GetChild(1).SetActive(false);
                marker.GetComponent<MapItem>()?.Remove();
            }
        }

        var parent = allParkingParent;
        if (parent is not null && LevelManager.parkingTaskCounter < parent.Transform.ChildCount)
        {
            var next = parent.GetChild(LevelManager.parkingTaskCounter);
            next.SetActive(true);
            if (gps is not null)
            {
                gps.Target = next;
            }
        }

        var fill = BarImage();
        if (fill is not null)
        {
            fill.FillAmount = 0f;
        }

        parkingbar?.SetActive(false);
        vehicleControls?.SetActive(false);
        camcontrol?.SetDoorCam();
        selectPassengers();
        if (body is not null)
        {
            body.Constraints = RigidbodyConstraints.FreezeAll;
        }

        awaitingDoors = !last;
        CallLater(nameof(miniMapDelay_Off), 1.5f);
    }

    private void selectPassengers()
    {
        chosenHere = 0;
        var group = StationGroup();
        var seats = SeatCount;
        if (group is not null && seatPaths is not null)
        {
            for (var i = 0; i < group.Transform.ChildCount; i++)
            {
                if (i >= seats || sitPassengerCounter >= seats)
                {
                    continue;
                }

                var given = false;
                GiveSeat(group.GetChild(i), seatPaths.GetChild(sitPassengerCounter), ref given);
                if (given)
                {
                    sitPassengerCounter++;
                    chosenHere++;
                }
            }
        }

        busdoorbtn?.SetActive(true);
    }

    /// <summary>The station group of the driven bus at the stop last read, if any.</summary>
    private SceneObject? StationGroup()
    {
        var v = VehicleManager.vNo;
        if (stationPassengers is null || v < 0 || v >= stationPassengers.Transform.ChildCount)
        {
            return null;
        }

        return stationPassengers.GetChild(v);
    }

    // ---- doors and boarding --------------------------------------------------------------------------

    private void OpenDoor(bool temp)
    {
        if (temp)
        {
            SetDoors("doorclose", "dooropen");
            if (awaitingDoors)
            {
                awaitingDoors = false;
                if (chosenHere == 0)
                {
                    // Nobody to wait for: shut the doors again and drive on.
                    CallLater(nameof(CloseEmptyDoors), 1f);
                }
            }

            return;
        }

        sound?.BusDoorOpenSound(temp);
        SetDoors("dooropen", "doorclose");
    }

    private void SetDoors(string off, string on)
    {
        if (doors is null)
        {
            return;
        }

        for (var i = 0; i < doors.Transform.ChildCount; i++)
        {
            var door = doors.GetChild(i);
            if (door.Transform.ChildCount == 0)
            {
                continue;
            }

            var animator = door.GetChild(0).GetComponent<Animator>();
            animator?.SetBool(off, false);
            animator?.SetBool(on, true);
        }
    }

    private void CloseEmptyDoors()
    {
        GameControl.RaiseBusDoorEvent(false);
        CallLater(nameof(BackToControls), 4f);
    }

    private void checkpassengerSitting()
    {
        if (passengersTotalCount == 0 || passengersTotalCount != passengerSittingCount)
        {
            return;
        }

        passengersTotalCount = 0;
        passengerSittingCount = 0;
        CallLater(nameof(BackToControls), 4f);
        checkPassengers = false;
        passengerLoaded = true;
        CallLater(nameof(ResetVar), 10f);
        GameControl.RaiseBusDoorEvent(false);
        CancelCalls(nameof(checkpassengerSitting));
    }

    private void BackToControls()
    {
        vehicleControls?.SetActive(true);
        if (body is not null)
        {
            body.Constraints = RigidbodyConstraints.None;
        }

        camcontrol?.ResetCamPosition();
        MiniMap?.SetActive(true);
        SpeedUppassengers?.SetActive(false);
        Time.TimeScale = 1f;
    }

    private void ResetVar() => passengerLoaded = false;

    private void GameComplete() => gamecond?.LevelComplete();

    private void LevelFailDelay() => gamecond?.LevelFail();

    private void SetFuelBar() => time?.ResetTime();

    private void miniMapDelay_Off() => MiniMap?.SetActive(false);

    /// <summary>Gives a waiting person the seat path if it may board; sets <paramref name="given"/>.</summary>
    partial void GiveSeat(SceneObject person, SceneObject seatPath, ref bool given);

    /// <summary>Marks a person who stepped in as riding; <paramref name="chosen"/> says whether it was chosen here.</summary>
    partial void MarkInBus(SceneObject person, ref bool chosen);
}
