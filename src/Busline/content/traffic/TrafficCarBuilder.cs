using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Assembles traffic cars. A car is an object tagged "trafic" with a kinematic rigid body, a solid body
/// collider, a trigger volume "sensor" from just behind its front bumper to 3 m ahead of it (low, so it meets
/// car bodies, the bus and red-lamp zones but passes under nothing), the body and four wheels, amber
/// indicator lamps at its corners that blink before a turn, and an inactive "Fire" child of flames and smoke. What drives it is added by <see cref="Navigation"/> or by the spline
/// car builder.
/// </summary>
internal static class TrafficCarBuilder
{
    /// <summary>How far the sensor reaches beyond the front bumper: the gap a car keeps to what it stops for.</summary>
    public const float SensorReach = 3f;

    /// <summary>
    /// How far the sensor starts behind the front bumper. Short, so that a car whose nose is over a stop
    /// line when the red lamp comes on does not meet the lamp's zone and drives on, and so that the corner
    /// of the sensor of a car turning in a crossing stays clear of the zones of the road it turns into.
    /// </summary>
    public const float SensorTail = 1f;

    /// <param name="turningWheels">Wheels of their own that can spin (spline cars); otherwise part of the body mesh.</param>
    public static SceneObject Car(SceneObject parent, string name, TrafficCarKind kind, Color paint, TrafficCarModels models, bool turningWheels)
    {
        var s = TrafficCarShape.Of(kind);
        var car = parent.CreateChild(name);
        car.Tag = TrafficTags.Trafic;
        car.AddComponent<TrafficCars>();

        car.AddComponent(new RigidBody
        {
            IsKinematic = true,
            Mass = kind == TrafficCarKind.DeliveryTruck ? 3500f : 1300f,
            Drag = 2f,
            Constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ | RigidbodyConstraints.FreezePositionY,
        });
        var body = car.AddComponent<BoxCollider>();
        body.Size = new Vector3(s.Width, s.Height - 0.2f, s.Length);
        body.Center = new Vector3(0f, 0.2f + (s.Height - 0.2f) / 2f, 0f);

        var sensor = car.CreateChild("sensor").AddComponent<BoxCollider>();
        sensor.IsTrigger = true;
        var reach = SensorTail + SensorReach;
        sensor.Size = new Vector3(s.Width + 0.3f, 1f, reach);
        sensor.Center = new Vector3(0f, 0.7f, s.Length / 2f - SensorTail + reach / 2f);

        var look = car.CreateChild("body");
        look.AddComponent(new MeshRenderer
        {
            Mesh = models.BodyOf(kind, paint, wheels: !turningWheels),
            Material = models.Body,
            FarMesh = models.FarBodyOf(kind, paint),
            FarDistance = TrafficCarModels.FarDistance,
        });

        if (turningWheels)
        {
            var wheels = car.CreateChild("wheels");
            var wheelMesh = models.WheelOf(kind);
            for (var i = 0; i < 4; i++)
            {
                var wheel = wheels.CreateChild("wheel" + i);
                wheel.Transform.LocalPosition = TrafficCarModels.WheelPosition(kind, i);
                // Past the far distance the body's far look carries the wheels; a metre of overlap, so that
                // no wheel goes missing where the body's box and the wheel's are not quite as far.
                wheel.AddComponent(new MeshRenderer { Mesh = wheelMesh, Material = models.Wheel, MaxDrawDistance = TrafficCarModels.FarDistance + 1f });
            }
        }

        // Amber lamps at the four corners, a pair per side, lit by turns while the car blinks for a bend.
        var indicators = car.AddComponent<TurnIndicators>();
        var belt = kind switch
        {
            TrafficCarKind.DeliveryTruck => 1.25f,
            TrafficCarKind.Van => 1.05f,
            _ => 0.9f,
        };
        for (var side = -1; side <= 1; side += 2)
        {
            var lamps = car.CreateChild(side < 0 ? "IndicatorLeft" : "IndicatorRight");
            for (var end = -1; end <= 1; end += 2)
            {
                var lamp = lamps.CreateChild(end > 0 ? "front" : "rear");
                lamp.Transform.LocalPosition = new Vector3(side * (s.Width / 2f - 0.01f), belt - 0.2f, end * (s.Length / 2f - 0.09f));
                lamp.AddComponent(new MeshRenderer { Mesh = models.IndicatorMesh, Material = models.Indicator, CastShadows = false });
            }

            lamps.SetActive(false);
            if (side < 0)
            {
                indicators.Left = lamps;
            }
            else
            {
                indicators.Right = lamps;
            }
        }

        var fire = car.CreateChild(EnemyCars.FireName);
        fire.Transform.LocalPosition = new Vector3(0f, s.Height * 0.6f, s.Length * 0.3f);
        fire.CreateChild("flames").AddComponent(new MeshRenderer { Mesh = models.FlameMesh, Material = models.Flame, CastShadows = false });
        var smoke = fire.CreateChild("smoke");
        smoke.Transform.LocalPosition = new Vector3(0f, 1.2f, -0.4f);
        smoke.AddComponent(new MeshRenderer { Mesh = models.SmokeMesh, Material = models.Smoke, CastShadows = false });
        fire.AddComponent<CarFireMotion>();
        fire.SetActive(false);
        return car;
    }

    /// <summary>
    /// Makes a car a navigation traffic car on a waypoint path: rays ahead for the bus, the red-lamp wait
    /// bound to the stop lines its sensor meets, sleep and wake around the bus, the agent and its mover.
    /// </summary>
    public static void Navigation(SceneObject car, TrafficCarKind kind, SceneObject path, int startPoint, int roadMask)
    {
        var s = TrafficCarShape.Of(kind);
        var front = s.Length / 2f + 0.2f;
        SceneObject Ray(string name, float xOffset)
        {
            var o = car.CreateChild(name);
            o.Transform.LocalPosition = new Vector3(xOffset, 0.8f, front);
            return o;
        }

        // The hooks run in the order added: the rays and the red-lamp wait set speed and hold before the
        // mover passes them to the agent, which moves last.
        car.AddComponent(new DetectPlayerAhead
        {
            center = Ray("rayC", 0f),
            left = Ray("rayL", -s.Width / 2f + 0.2f),
            right = Ray("rayR", s.Width / 2f - 0.2f),
        });
        car.AddComponent<checkSignals>();
        car.AddComponent<StopLineSignals>();
        car.AddComponent(new NavWaypointMover { Path = path, StartPoint = startPoint, StartOnStart = true, Loop = true });
        car.AddComponent(new NavMeshAgent { Speed = s.Speed, AngularSpeed = 220f, StoppingDistance = 0.5f, AreaMask = roadMask });
        car.AddComponent<TrafficControler>();
    }

    /// <summary>
    /// Makes a car a spline traffic car going round its loop: the mover on the path, the controller that halts
    /// it for the bus, other cars and red-lamp zones in its trigger volume and while no one sees it, turning
    /// wheels, and sleep and wake around the bus.
    /// </summary>
    public static void Spline(SceneObject car, TrafficCarKind kind, SceneObject path, int startPoint)
    {
        var s = TrafficCarShape.Of(kind);
        car.AddComponent(new SplineMover
        {
            Path = path,
            StartPoint = startPoint,
            LoopMode = SplineLoopMode.Loop,
            StartOnStart = true,
            MoveToPath = false,
            Speed = s.Speed,
            FollowGround = true,
        });
        car.AddComponent<TrafficController>();
        car.AddComponent<TrafficControler>();
        var wheels = car.FindChild("wheels");
        for (var i = 0; wheels is not null && i < wheels.Transform.ChildCount; i++)
        {
            // Degrees per frame that roughly match the car's speed at sixty frames a second.
            var perFrame = s.Speed / s.WheelRadius * MathUtil.Rad2Deg / 60f;
            wheels.GetChild(i).AddComponent(new rotateTyres { speed = perFrame });
        }
    }
}
