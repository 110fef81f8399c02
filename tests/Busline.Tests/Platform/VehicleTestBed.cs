using System.Numerics;
using Busline.Engine;

namespace Busline.Tests.Platform;

/// <summary>
/// One bus of the real roster on an empty, flat scene (plus whatever a test adds), switched on and tagged
/// as the player, with helpers to hold the pedals for a while.
/// </summary>
internal sealed class VehicleTestBed : IDisposable
{
    private VehicleTestBed(HeadlessHost host, SceneObject roster, int index)
    {
        Host = host;
        Roster = roster;
        Bus = roster.GetChild(index);
        Bus.Tag = "Player";
        Bus.SetActive(true);
        Controller = Bus.GetComponent<VehicleController>()!;
        Input = Bus.GetComponent<VehicleInput>()!;
        Body = Bus.GetComponent<RigidBody>()!;
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public SceneObject Roster { get; }

    public SceneObject Bus { get; }

    public VehicleController Controller { get; }

    public VehicleInput Input { get; }

    public RigidBody Body { get; }

    /// <param name="bus">Roster index of the bus to switch on.</param>
    /// <param name="prefs">Stored values the bus finds when it is created.</param>
    /// <param name="scenery">More content for the scene (walls, a camera).</param>
    public static VehicleTestBed Create(int bus = 0, Action<PreferenceStore>? prefs = null, Action<Scene>? scenery = null)
    {
        GameStatics.ResetAll();
        VehicleControllerSettings.ResetStatics();
        SceneObject? roster = null;
        var host = new HeadlessHost(e => e.Scenes.Register("drive", scene =>
        {
            roster = scene.CreateObject("Vehicles");
            BusRosterBuilder.Build(scene, roster);
            scenery?.Invoke(scene);
        }));
        prefs?.Invoke(host.Engine.Prefs);
        host.Load(0);
        return new VehicleTestBed(host, roster!, bus);
    }

    /// <summary>Holds the pedals and the steering for a number of seconds of game time.</summary>
    public void Drive(float seconds, float throttle = 0f, float steer = 0f, float reverse = 0f, float handbrake = 0f)
    {
        Input.throttleInput = throttle;
        Input.steerInput = steer;
        Input.reverseInput = reverse;
        Input.handbrakeInput = handbrake;
        Host.RunSeconds(seconds);
    }

    /// <summary>Runs frames until the condition holds; false if it did not within the time.</summary>
    public bool DriveUntil(Func<bool> condition, float maxSeconds) => Host.RunUntil(condition, (int)(maxSeconds * 60f));

    /// <summary>A solid, static wall (no rigid body) centred at a point.</summary>
    public static void Wall(Scene scene, Vector3 center, Vector3 size)
    {
        var wall = scene.CreateObject("wall");
        wall.Transform.Position = center;
        wall.AddComponent<BoxCollider>().Size = size;
    }

    public void Dispose() => Host.Dispose();
}
