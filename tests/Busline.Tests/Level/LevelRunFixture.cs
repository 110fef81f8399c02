/*
 * Builds a level in code and gives tests short moves to play it. The constructor registers Build
 * as the scene "run", stores the preferences, loads the scene and keeps references to the main
 * components. A test then usually calls StartRun, moves the bus with DriveInto or ServeStop,
 * brings people aboard with StepIn and lets the host run time. Results are read through properties
 * that look up the interface objects at each read. The fixture must be disposed, because it owns
 * the host.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Tests.Level;

/// <summary>
/// A small level scene for the run: one bus with its stop service, a route of stops with bays and station
/// groups, a pump, the clock with its gauge, the outcome with its dialogs and the control panel. Stops lie
/// 100 m apart along x, so the bus only touches what a test drives it into.
/// </summary>
internal sealed class LevelRunFixture : IDisposable
{
    /// <summary>
    /// Lengths in seconds of the gauge panel's two clips, which tests on refuelling have to wait
    /// out.
    /// </summary>
    public const float GaugeOpenLength = 0.25f;
    public const float GaugeCloseLength = 0.5f;

    /// <summary>
    /// bystanders lists the indexes within each group that are not passengers; null means none.
    /// groupSize is the number of people per stop, and minutes sets the fuel tank.
    /// </summary>
    public LevelRunFixture(int stops = 3, int seats = 4, float minutes = 5f, Action<PreferenceStore>? prefs = null, bool freeRide = false, int groupSize = 0, int[]? bystanders = null)
    {
        // The reset comes before the mode is set, so it cannot undo the caller's choice.
        GameStatics.ResetAll();
        ModeSelection.FreeMoode = freeRide;
        // The scene is registered as a callback, so a reload during a test builds the level again
        // with the same arguments.
        Host = new HeadlessHost(e => e.Scenes.Register("run", s => Build(s, stops, seats, minutes, groupSize, bystanders ?? Array.Empty<int>())));
        // Level 1 is only a default: the caller's action runs after it and may overwrite it. Both
        // come before the load, so components find the final values when they start.
        Host.Engine.Prefs.SetInt("levelno", 1);
        prefs?.Invoke(Host.Engine.Prefs);
        Host.Load(0);
        // One frame passes before the references are taken, so tests begin with a scene that has
        // already been updated once.
        Host.RunFrame();
        // These references are taken once. After a reload they still point to the old scene's
        // objects, unlike the properties that call Host.Get.
        Bus = Host.Get("Vehicles/Bus0");
        Service = Bus.GetComponent<BusWorking>()!;
        Body = Bus.GetComponent<RigidBody>()!;
        Clock = Host.Get("Panel").GetComponent<TimeerScript>()!;
        Panel = Host.Get("Panel").GetComponent<GameControl>()!;
        Outcome = Host.Get("Outcome").GetComponent<GameCompleteScript>()!;
    }

    public HeadlessHost Host { get; }

    public SceneObject Bus { get; }

    public BusWorking Service { get; }

    public RigidBody Body { get; }

    public TimeerScript Clock { get; }

    public GameControl Panel { get; }

    public GameCompleteScript Outcome { get; }

    public GameEngine Engine => Host.Engine;

    public UiSlider Gauge => Host.Get("Ui/FuelBar/timebar").GetComponent<UiSlider>()!;

    public string Percent => Host.Get("Ui/FuelBar/Percent").GetComponent<UiText>()!.Text;

    public string Seconds => Host.Get("Ui/FuelBar/Seconds").GetComponent<UiText>()!.Text;

    public string Reason => Host.Get("Ui/Fail/Reason").GetComponent<UiText>()!.Text;

    /// <summary>
    /// The dialogs are built switched off, so an active one means that the outcome was reached.
    /// </summary>
    public bool Failed => Host.Get("Ui/Fail").ActiveSelf;

    public bool Completed => Host.Get("Ui/Complete").ActiveSelf;

    public float Bar => Host.Get("Ui/ParkingBar").GetComponent<UiImage>()!.FillAmount;

    /// <summary>
    /// Build makes a single level content, so the path names Level1 whatever level number is
    /// stored.
    /// </summary>
    public SceneObject Stop(int i) => Host.Get("LevelManager/Level1/parking/Stop" + i);

    /// <summary>
    /// The last stop has no passengers object, so asking for a person there fails.
    /// </summary>
    public SceneObject Person(int stop, int i) => Stop(stop).Find("passengers/group0/p" + i)!;

    public SceneObject Pump => Host.Get("Pump");

    public PassengerController Passenger(int stop, int i) => Person(stop, i).GetComponent<PassengerController>()!;

    /// <summary>A person steps into the bus (touches it where it stands).</summary>
    public void StepIn(SceneObject person)
    {
        // Sharing the bus's position makes the two boxes overlap, and the frame that follows lets
        // the contact be noticed.
        person.Transform.Position = Bus.Transform.Position;
        Host.RunFrame();
    }

    /// <summary>Picks the button control scheme: the clock starts.</summary>
    public void StartRun()
    {
        // The objective is confirmed first and the scheme picked second; the pick is what lets the
        // clock use fuel.
        Panel.objectiveok();
        Panel.ButtonControl();
    }

    /// <summary>Moves the bus onto an object (a bay, a person, a pump) at a speed along x, then one physics step.</summary>
    public void DriveInto(SceneObject target, float speed = 0f)
    {
        // A pump or a stop may have left the bus held, so it is freed before it is moved and given
        // a speed.
        Body.Constraints = RigidbodyConstraints.None;
        Body.IsKinematic = false;
        // Half a metre off centre is still well inside: the bus reaches 1 m from its centre and a
        // bay 2 m, so they overlap along x up to 3 m apart.
        Bus.Transform.Position = target.Transform.Position - new Vector3(0.5f, 0f, 0f);
        Body.Velocity = new Vector3(speed, 0f, 0f);
        Host.RunFrame();
    }

    /// <summary>Puts a hazard zone (water, road works) ahead on the road, ready for the bus to drive into.</summary>
    public SceneObject PlaceHazard(string name, string tag)
    {
        var hazard = Host.Scene.CreateObject(name);
        hazard.Tag = tag;
        // 200 m along z is clear of the stops, which lie along x, and of the pump at z = -100.
        hazard.Transform.Position = new Vector3(0f, 0f, 200f);
        hazard.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(5f, 5f, 5f) });
        // The frame lets the new zone settle into the scene before a test drives into it.
        Host.RunFrame();
        return hazard;
    }

    /// <summary>Parks the bus in a stop's bay and runs until the stop is served.</summary>
    public void ServeStop(int i)
    {
        // The count is taken before driving, so the wait works for any stop, not just the first.
        var before = Service.TaskTotal;
        DriveInto(Stop(i).Find("bay/park1")!);
        // At most 60 frames are allowed; after that the test fails with the stop's number instead
        // of hanging.
        Assert.True(Host.RunUntil(() => Service.TaskTotal > before, 60), "stop " + i + " not served");
    }

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// Objects are made in the order in which they are needed: interface, outcome, clock, panel,
    /// stops, bus. The two managers come last, when the children they work on exist.
    /// </summary>
    private static void Build(Scene scene, int stops, int seats, float minutes, int groupSize, int[] bystanders)
    {
        scene.CreateObject("Constants").AddComponent<Constants>();

        var ui = scene.CreateObject("Ui");
        var fuelBar = ui.CreateChild("FuelBar");
        var gaugeAnimator = fuelBar.AddComponent<Animator>();
        gaugeAnimator.AddState("idle", Clip("idle", 0.1f));
        gaugeAnimator.AddState("open", Clip("open", GaugeOpenLength));
        gaugeAnimator.AddState("close", Clip("close", GaugeCloseLength));
        // The gauge opens from idle or from closed and closes only from open. Both flags are plain
        // bools that stay set, so whoever sets one has to clear the other or the panel would swing
        // between the two states.
        gaugeAnimator.AddTransition("idle", "open", AnimatorCondition.Bool("open", true));
        gaugeAnimator.AddTransition("close", "open", AnimatorCondition.Bool("open", true));
        gaugeAnimator.AddTransition("open", "close", AnimatorCondition.Bool("close", true));
        var slider = fuelBar.CreateChild("timebar").AddComponent<UiSlider>();
        var percent = fuelBar.CreateChild("Percent").AddComponent<UiText>();
        var secondsText = fuelBar.CreateChild("Seconds").AddComponent<UiText>();
        var fuelDialog = ui.CreateChild("FuelDialog");
        var warning = fuelDialog.CreateChild("Warning");
        warning.SetActive(false);
        fuelDialog.SetActive(false);
        var complete = ui.CreateChild("Complete");
        var cash = complete.CreateChild("Cash").AddComponent<UiText>();
        complete.SetActive(false);
        var fail = ui.CreateChild("Fail");
        var reason = fail.CreateChild("Reason").AddComponent<UiText>();
        // A known text lets a test tell a written reason from an untouched label.
        reason.Text = "stored reason";
        fail.SetActive(false);
        var parkingBar = ui.CreateChild("ParkingBar");
        parkingBar.AddComponent<UiImage>().FillAmount = 0f;
        parkingBar.SetActive(false);
        // The controls start visible, so a test can see them vanish during boarding and come back
        // afterwards.
        var controls = ui.CreateChild("VehicleControls");
        var door = ui.CreateChild("BusDoor");
        door.SetActive(false);
        var speedUp = ui.CreateChild("SpeedUp");
        speedUp.SetActive(false);
        var miniMap = ui.CreateChild("MiniMap");
        var pause = ui.CreateChild("Pause");
        pause.SetActive(false);
        var loading = ui.CreateChild("Loading");
        var objective = ui.CreateChild("Objective");
        objective.SetActive(false);
        var scheme = ui.CreateChild("Scheme");
        scheme.SetActive(false);

        var outcome = scene.CreateObject("Outcome").AddComponent(new GameCompleteScript { LevelCompDialog = complete, LevelFailDialog = fail, TotalCash = cash });

        var panelObject = scene.CreateObject("Panel");
        // Both level entries hold the same minutes, so index 0 and index 1 give the same tank. The
        // clock gets the outcome in order to end the run when the fuel is gone.
        var clock = panelObject.AddComponent(new TimeerScript
        {
            gamecond = outcome,
            levelsMin = new[] { minutes, minutes },
            timebar = slider,
            percentgText = percent,
            seconds = secondsText,
            FuelShortDialoge = fuelDialog,
            levelFailReasonText = reason,
        });
        // The panel shares the fuel dialog and the outcome with the clock, so closing the dialog
        // here closes the one the clock opens.
        var panel = panelObject.AddComponent(new GameControl
        {
            timersScript = clock,
            busdoorbtn = door,
            SpeedUppassengers = speedUp,
            loading = loading,
            pauseDialoge = pause,
            fuelDialoge = fuelDialog,
            fuelDialogeWarningText = warning,
            fuelbar = fuelBar,
            ObjectiveDialoge = objective,
            controldialoge = scheme,
            vehicleUiControls = controls,
            outcome = outcome,
        });

        var gpsObject = scene.CreateObject("GPS");
        var gps = gpsObject.AddComponent<GPSSystem>();

        var manager = scene.CreateObject("LevelManager");
        var content = manager.CreateChild("Level1");
        var parking = content.CreateChild("parking");
        for (var i = 0; i < stops; i++)
        {
            var stop = parking.CreateChild("Stop" + i);
            stop.Tag = "busstop";
            // With three stops the positions are x = 100, 200 and 300.
            stop.Transform.Position = new Vector3(100f * (i + 1), 0f, 0f);
            stop.CreateChild("marker").AddComponent<MapItem>();
            stop.CreateChild("arrow");
            var bay = stop.CreateChild("bay");
            var trigger = bay.CreateChild("park1");
            trigger.Tag = "park1";
            var box = trigger.AddComponent<BoxCollider>();
            // As a trigger the bay reports the bus without blocking it.
            box.IsTrigger = true;
            box.Size = new Vector3(4f, 3f, 4f);
            // The last stop gets no passengers: with three stops, people wait at stops 0 and 1. A
            // group size of zero still creates the group, only empty.
            if (i < stops - 1)
            {
                // Each group waits 30 m beside the bay, out of reach until a test drives into a person.
                var passengers = stop.CreateChild("passengers");
                var group = passengers.CreateChild("group0");
                for (var p = 0; p < groupSize; p++)
                {
                    var person = group.CreateChild("p" + p);
                    person.Tag = "passenger";
                    // People stand 5 m apart, p0 at z = 30 and p5 at z = 55, so moving one of them
                    // touches no other.
                    person.Transform.Position = stop.Transform.Position + new Vector3(0f, 0f, 30f + 5f * p);
                    person.AddComponent(new RigidBody { IsKinematic = true, UseGravity = false });
                    var c = person.AddComponent<BoxCollider>();
                    c.IsTrigger = true;
                    c.Size = new Vector3(0.6f, 1.8f, 0.6f);
                    person.AddComponent<Animator>();
                    person.AddComponent<SplineMover>();
                    // IndexOf returns -1 for an index that is not listed, which makes a passenger.
                    // With bystanders { 1 }, p1 finds position 0 and becomes a bystander.
                    person.AddComponent(new PassengerController { isPassenger = Array.IndexOf(bystanders, p) < 0 });
                }
            }

            // Only the first stop begins active; a test that needs a later one may have to switch
            // it on.
            stop.SetActive(i == 0);
        }

        content.SetActive(false);

        var pump = scene.CreateObject("Pump");
        pump.Tag = "pumpparking";
        // The pump lies off the line of stops, so the bus reaches it only when a test moves it
        // there.
        pump.Transform.Position = new Vector3(0f, 0f, -100f);
        var pumpBox = pump.AddComponent<BoxCollider>();
        pumpBox.IsTrigger = true;
        pumpBox.Size = new Vector3(4f, 3f, 4f);
        pump.CreateChild("mapitem").AddComponent<MapItem>();

        var levels = scene.CreateObject("levels");
        levels.CreateChild("Level1").CreateChild("start");

        var roster = scene.CreateObject("Vehicles");
        var bus = roster.CreateChild("Bus0");
        // The scene has no ground, so with gravity the bus would fall away from the stops.
        bus.AddComponent(new RigidBody { UseGravity = false });
        bus.AddComponent(new BoxCollider { Size = new Vector3(2f, 2f, 2f) });
        bus.CreateChild("BusPassengers");
        var doors = bus.CreateChild("doors");
        var leaf = doors.CreateChild("door0").CreateChild("leaf");
        // The leaf's animator gets no states; tests read just the door flags set on it.
        leaf.AddComponent<Animator>();
        var seatParent = bus.CreateChild("seats");
        for (var s = 0; s < seats; s++)
        {
            // Each seat is also the path to it, with two points 1 m apart. The order of these
            // children is the order in which seats are handed out.
            var seat = seatParent.CreateChild("seat" + s);
            seat.CreateChild("p0");
            seat.CreateChild("p1").Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        }

        // A service that is already on the bus is reused, so the bus never carries two.
        var service = bus.GetComponent<BusWorking>() ?? bus.AddComponent<BusWorking>();
        service.doors = doors;
        service.seatPaths = seatParent;
        service.parkingbar = parkingBar;
        service.vehicleControls = controls;
        service.busdoorbtn = door;
        service.gamecond = outcome;
        // From here on the service shares objects with the clock and the panel, so tests see one
        // set of dialogs and bars whichever component changes them.
        service.fuelBars = fuelBar;
        service.time = clock;
        service.SpeedUppassengers = speedUp;
        service.MiniMap = miniMap;
        service.levelFailReason = reason;
        service.gps = gps;
        // The bus is switched off only after its service is fully wired, so it finds its
        // references when it is switched on.
        bus.SetActive(false);

        manager.AddComponent(new LevelManager { gps = gps });
        roster.AddComponent(new VehicleManager { levels = levels, controls = panel, gps = gps });
    }

    private static AnimationClip Clip(string name, float length)
    {
        var clip = new AnimationClip(name);
        // Both keys hold scale 1, so the clip changes nothing visible and serves only for its
        // length.
        clip.AddTrack(string.Empty, AnimatedProperty.LocalScaleX, new Keyframe(0f, 1f), new Keyframe(length, 1f));
        return clip;
    }
}
