using System.Numerics;
using Busline.Engine;

namespace Busline.Bench;

/// <summary>
/// Pictures of the bus on the city's ground for the README: a front wheel up on a kerb, and the bus on a
/// bridge's ramp, each seen from a camera of its own beside the road with the game held still. Usage:
/// <c>groundshots OUTPUT_FOLDER</c>.
/// </summary>
public static class GroundShots
{
    public static void Run(string[] args)
    {
        using var shots = new ShotWindow(args.Length > 0 ? args[0] : "docs");
        var engine = shots.Engine;

        // Avenue 4 northbound by downtown's park, steering onto the pavement on the right at walking pace.
        shots.StartLevel(90);
        var bus = engine.FindWithTag("Player") ?? throw new InvalidOperationException("no bus placed");
        Put(engine, bus, new Vector3(82f, 0f, 140f), 22f);
        shots.Frames(20);
        engine.Ui.Press("RaceButtonPressed");
        shots.Frames(50);
        engine.Ui.Release("RaceButtonPressed");

        // Until the front wheel on the kerb's side is half way up it.
        var wheel = bus.FindChild("wheels")!.FindChild("wheelFR")!.GetComponent<VehicleWheel>()!;
        for (var i = 0; i < 600 && wheel.GroundLift < 0.1f; i++)
        {
            shots.Frames(1);
        }

        LookFrom(shots, bus, ahead: 8f, right: 3.6f, up: 2.4f, target: new Vector3(0.4f, 0.6f, 1.5f));
        shots.Shot("kerb-climb.png");

        // Avenue 1 northbound from the square before the bridge, seen from the south bank's promenade.
        shots.StartLevel(90);
        bus = engine.FindWithTag("Player")!;
        Put(engine, bus, new Vector3(-157.5f, 0f, -75f), 0f);
        shots.Frames(20);
        engine.Ui.Press("RaceButtonPressed");
        for (var i = 0; i < 1200 && bus.Transform.Position.Z < -20f; i++)
        {
            shots.Frames(1);
        }

        LookFrom(shots, bus, ahead: 2f, right: 15f, up: 0.2f, target: new Vector3(0f, 1.3f, 0f));
        shots.Shot("bridge-ramp.png");
        engine.Ui.Release("RaceButtonPressed");
    }

    private static void Put(GameEngine engine, SceneObject bus, Vector3 at, float yaw)
    {
        bus.Transform.SetPositionAndRotation(at with { Y = engine.Ground.HeightAt(at.X, at.Z) }, MathUtil.Euler(0f, yaw, 0f));
        var body = bus.GetComponent<RigidBody>()!;
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
    }

    /// <summary>Holds the game and looks at the bus from a point beside it (bus space, metres).</summary>
    private static void LookFrom(ShotWindow shots, SceneObject bus, float ahead, float right, float up, Vector3 target)
    {
        var engine = shots.Engine;
        engine.Time.TimeScale = 0f;
        var camera = engine.FindFirst<VehicleCamera>() ?? throw new InvalidOperationException("no bus camera");
        camera.Enabled = false;
        var t = bus.Transform;
        var eye = t.Position + Vector3.Transform(new Vector3(right, up, ahead), t.Rotation);
        var look = t.Position + Vector3.Transform(target, t.Rotation);
        camera.Transform.SetPositionAndRotation(eye, MathUtil.LookRotation(look - eye, Vector3.UnitY));
        shots.Frames(3);
        camera.Enabled = true;
        engine.Time.TimeScale = 1f;
    }
}
