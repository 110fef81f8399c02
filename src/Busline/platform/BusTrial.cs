using System.Globalization;
using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// The driving figures of the garage's buses, measured by driving each bus on an empty, flat test ground
/// with the game's own physics: pulling away at full pedal, braking from 50 km/h with the brake button,
/// the turning circle at walking pace and the first bus's knocks against a wall. The garage's figures and
/// the benchmark's table come from here, so what the garage says is what the bus does.
/// </summary>
public static class BusTrial
{
    private const float Fps = 60f;

    /// <summary>Walking pace for the turning circle, km/h.</summary>
    public const float WalkingPaceKmh = 5f;

    /// <summary>Measures one bus of <see cref="BusSpecs"/>.</summary>
    public static BusFigures Measure(int bus)
    {
        var def = BusSpecs.All[bus];
        float to30, to50, top, stop50, turn;
        using (var ground = TestGround.Create(bus))
        {
            var frames = 0;
            to30 = float.NaN;
            ground.Input.throttleInput = 1f;
            while (ground.Controller.Speed < 50f && frames < Fps * 60f)
            {
                ground.Host.RunFrame();
                frames++;
                if (float.IsNaN(to30) && ground.Controller.Speed >= 30f)
                {
                    to30 = frames / Fps;
                }
            }

            to50 = frames / Fps;

            // Brake from 50 km/h with the brake button, the pedal released.
            ground.Input.throttleInput = 0f;
            ground.Input.handbrakeInput = 1f;
            var from = ground.Bus.Transform.Position;
            ground.Host.RunUntil(() => ground.Controller.Speed < 0.1f, (int)(Fps * 30f));
            stop50 = Vector3.Distance(from, ground.Bus.Transform.Position);
            ground.Input.handbrakeInput = 0f;

            ground.Input.throttleInput = 1f;
            ground.Host.RunFrames((int)(Fps * 90f));
            top = ground.Controller.Speed;
        }

        using (var ground = TestGround.Create(bus))
        {
            turn = TurningCircle(ground);
        }

        return new BusFigures(bus, def.Name, to30, to50, top, stop50, turn);
    }

    /// <summary>
    /// Diameter of the circle the outer edge of the outer front tyre draws at full lock and walking pace
    /// (kerb to kerb), metres.
    /// </summary>
    private static float TurningCircle(TestGround ground)
    {
        var wheel = ground.Bus.FindChild("wheels")?.FindChild("wheelFL")
            ?? throw new InvalidOperationException("the bus has no front wheel");
        var tyre = 0.15f;
        // A right turn: the left front wheel is the outer one.
        ground.Input.steerInput = 1f;

        // Settle on the circle, then follow the wheel round one full turn.
        var sum = Vector2.Zero;
        var points = new List<Vector2>(1200);
        var turned = 0f;
        var lastYaw = 0f;
        for (var frame = 0; frame < Fps * 120f; frame++)
        {
            ground.Input.throttleInput = ground.Controller.Speed < WalkingPaceKmh ? 0.3f : 0f;
            ground.Host.RunFrame();
            var yaw = ground.Bus.Transform.EulerAngles.Y;
            if (frame <= Fps * 6f)
            {
                lastYaw = yaw;
                continue;
            }

            turned += MathF.Abs(MathUtil.Wrap180(yaw - lastYaw));
            lastYaw = yaw;
            var p = wheel.Transform.Position;
            points.Add(new Vector2(p.X, p.Z));
            sum += new Vector2(p.X, p.Z);
            if (turned >= 360f)
            {
                break;
            }
        }

        var centre = sum / points.Count;
        var radius = 0f;
        foreach (var p in points)
        {
            radius += Vector2.Distance(p, centre);
        }

        return 2f * (radius / points.Count + tyre);
    }

    /// <summary>The first bus coasting at 30 km/h into a wall at 15 degrees: the share of 30 km/h it still has 0.5 s after contact.</summary>
    public static float GlancingKeeps() => WallKnock(15f).Keeps;

    /// <summary>The first bus coasting at 30 km/h head-on into a wall: how far it rolls back from the wall, metres.</summary>
    public static float HeadOnRebound() => WallKnock(90f).Rebound;

    private static (float Keeps, float Rebound) WallKnock(float angle)
    {
        using var ground = TestGround.Create(0, scene =>
        {
            var wall = scene.CreateObject("wall");
            wall.Transform.Position = new Vector3(20.5f, 2f, 0f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(1f, 4f, 400f);
        });
        var def = BusSpecs.All[0];
        var rotation = MathUtil.Euler(0f, angle, 0f);
        var rad = angle * MathUtil.Deg2Rad;
        var reach = MathF.Abs(def.Width * 0.5f * MathF.Cos(rad)) + def.Length * 0.5f * MathF.Sin(rad);
        ground.Bus.Transform.SetPositionAndRotation(new Vector3(20f - reach - 0.3f, 0f, 0f), rotation);
        ground.Body.Velocity = Vector3.Transform(Vector3.UnitZ, rotation) * (30f / 3.6f);
        var hit = ground.Bus.AddComponent<FirstKnock>();
        ground.Host.RunUntil(() => hit.Hit, (int)(Fps * 3f));
        var furthest = ground.Bus.Transform.Position.X;
        var keeps = 0f;
        for (var frame = 1; frame <= Fps * 3f; frame++)
        {
            ground.Host.RunFrame();
            furthest = MathF.Max(furthest, ground.Bus.Transform.Position.X);
            if (frame == (int)(Fps * 0.5f))
            {
                keeps = ground.Controller.Speed / 30f;
            }
        }

        return (keeps, furthest - ground.Bus.Transform.Position.X);
    }

    /// <summary>The benchmark's table: one line per bus, then the first bus's knocks against a wall.</summary>
    public static IEnumerable<string> Table()
    {
        var inv = CultureInfo.InvariantCulture;
        for (var i = 0; i < BusSpecs.Count; i++)
        {
            yield return Measure(i).ToString();
        }

        yield return string.Format(inv, "contact 15deg 30kmh: keeps {0:0} %", GlancingKeeps() * 100f);
        yield return string.Format(inv, "contact 90deg 30kmh: rebounds {0:0.00} m", HeadOnRebound());
    }

    private sealed class FirstKnock : Component
    {
        public bool Hit { get; private set; }

        protected override void OnCollision(Collision collision) => Hit = true;
    }

    /// <summary>One bus of the roster on an empty, flat scene, switched on.</summary>
    private sealed class TestGround : IDisposable
    {
        private TestGround(HeadlessHost host, SceneObject bus)
        {
            Host = host;
            Bus = bus;
            Controller = bus.GetComponent<VehicleController>()!;
            Input = bus.GetComponent<VehicleInput>()!;
            Body = bus.GetComponent<RigidBody>()!;
        }

        public HeadlessHost Host { get; }

        public SceneObject Bus { get; }

        public VehicleController Controller { get; }

        public VehicleInput Input { get; }

        public RigidBody Body { get; }

        public static TestGround Create(int bus, Action<Scene>? scenery = null)
        {
            GameStatics.ResetAll();
            VehicleControllerSettings.ResetStatics();
            SceneObject? roster = null;
            var host = new HeadlessHost(e => e.Scenes.Register("trial", scene =>
            {
                roster = scene.CreateObject("Vehicles");
                BusRosterBuilder.Build(scene, roster);
                scenery?.Invoke(scene);
            }));
            host.Engine.Prefs.SetInt(PrefKeys.Sounds, 1);
            host.Load(0);
            var b = roster!.GetChild(bus);
            b.Tag = "Player";
            b.SetActive(true);
            return new TestGround(host, b);
        }

        public void Dispose() => Host.Dispose();
    }
}
