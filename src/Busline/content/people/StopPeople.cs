using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// The people of the stops. Every stop but the last gets, under "passengers", one station group per bus:
/// a queue of boarders along the kerb behind where that bus's front door stops, and a few bystanders who
/// never board (one may sit on the shelter's bench). The first two stops of a level also get walkers
/// ("walkers", one group per bus) who pay at the open door. Each bay's chevrons run their light pattern,
/// and every bus gets its "door" point and the coin burst of the fare.
/// </summary>
/// <remarks>
/// Seats never come back, so per bus the boarders of a route add up to at most its seats, spread over
/// the stops from the first; a stop that gets none (a route longer than the bus has seats) is served
/// without boarding.
/// </remarks>
public static class StopPeople
{
    public const string DoorPointName = "doorpoint";
    public const string DollarName = "dollar";
    public const string WalkersName = "walkers";
    // The walkers head for whatever carries this tag.
    public const string DoorTag = characterMovement.DoorTag;

    /// <summary>How far outside the bus side the "door" point lies: inside the walkers' 1 m fare ray.</summary>
    public const float DoorPointOut = 0.8f;

    /// <summary>At most this many boarders wait at one stop.</summary>
    public const int MaxBoarders = 6;

    /// <summary>Walkers of a bus's group at a stop that has them.</summary>
    public const int WalkersPerGroup = 2;

    /// <summary>Stops (from the first) that have walkers.</summary>
    public const int WalkerStops = 2;

    /// <summary>Walking speed of the boarders along their seat paths, metres per second.</summary>
    public const float BoardingSpeed = 1.3f;

    /// <summary>Spacing of the boarders' queue along the kerb.</summary>
    public const float QueueSpacing = 0.75f;

    private static readonly Vector3 SignPole = new(LevelContentAssembler.ShelterOffset - 1.15f, 0f, 3.2f);
    private static readonly Material CoinGold = new("Coin", Color.FromRgb(255, 204, 40)) { Emission = Color.FromRgb(150, 110, 0) };

    /// <summary>
    /// Adds the people of every stop of the ten levels under <paramref name="levelManagerObject"/>, and
    /// each bus's door point and coin burst under <paramref name="roster"/>.
    /// </summary>
    public static void Build(SceneObject levelManagerObject, SceneObject roster, UiText? cashText)
    {
        ArgumentNullException.ThrowIfNull(levelManagerObject);
        ArgumentNullException.ThrowIfNull(roster);
        var buses = Math.Min(roster.Transform.ChildCount, BusSpecs.Count);
        var layouts = new BusLayout[buses];
        var dollars = new SceneObject[buses];
        for (var v = 0; v < buses; v++)
        {
            layouts[v] = new BusLayout(BusSpecs.All[v]);
            dollars[v] = AttachToBus(roster.GetChild(v), layouts[v]);
        }

        for (var level = 0; level < levelManagerObject.Transform.ChildCount; level++)
        {
            var parking = levelManagerObject.GetChild(level).FindChild(LevelContentBuilder.ParkingName);
            if (parking is null)
            {
                continue;
            }

            var stops = parking.Transform.ChildCount;
            for (var i = 0; i < stops; i++)
            {
                var stop = parking.GetChild(i);
                stop.AddComponent<PassengersPAthSettig>();
                if (stop.Find("bay/bayarrows") is { } arrows)
                {
                    arrows.AddComponent<ParkingAnimScript>();
                }

                var passengers = stop.FindChild(LevelContentBuilder.PassengersName);
                if (passengers is null)
                {
                    continue;
                }

                passengers.Transform.LocalPosition = new Vector3(0f, CityGrid.SidewalkHeight, 0f);
                for (var v = 0; v < buses && v < passengers.Transform.ChildCount; v++)
                {
                    var group = passengers.GetChild(v);
                    group.Transform.LocalPosition = Vector3.Zero;
                    var boarders = Boarders(BusSpecs.All[v].Seats, stops - 1, i);
                    var crowd = group.AddComponent(new StopCrowd { Stop = stop });
                    PlanGroup(crowd, layouts[v], boarders, Seed(level, i, v));
                }

                if (i < WalkerStops)
                {
                    AddWalkers(stop, layouts, dollars, cashText, level, i);
                }
            }
        }
    }

    /// <summary>Boarders at stop <paramref name="stop"/> of <paramref name="stops"/> served ones, for a bus of <paramref name="seats"/> seats.</summary>
    public static int Boarders(int seats, int stops, int stop)
    {
        if (stops <= 0 || stop < 0 || stop >= stops)
        {
            return 0;
        }

        var share = (seats / stops) + (stop < seats % stops ? 1 : 0);
        return Math.Min(share, MaxBoarders);
    }

    /// <summary>Puts one person of a plan into the scene.</summary>
    internal static SceneObject Spawn(PersonFigure figure, SceneObject parent, string name, CrowdMember m, Transform frame, SceneObject? dollar, UiText? cashText)
    {
        var person = figure.Build(parent, name, m.Look, m.Height);
        // Places are on the pavement of the stop's frame.
        person.Transform.Position = frame.TransformPoint(m.Place + new Vector3(0f, CityGrid.SidewalkHeight, 0f));
        person.Transform.Rotation = frame.Rotation * MathUtil.Euler(0f, m.Yaw, 0f);
        switch (m.Role)
        {
            case CrowdRole.Walker:
                PersonFigure.AddClipPlayer(person);
                person.AddComponent(new characterMovement { dollar = dollar, cashtext = cashText }).Enabled = false;
                return person;
            case CrowdRole.Boarder:
            {
                person.Tag = BusWorking.PassengerTag;
                PersonFigure.AddBody(person, m.Height);
                PersonFigure.AddAnimator(person, seated: false);
                var mover = person.AddComponent(new SplineMover { Speed = BoardingSpeed, TurnSpeed = 360f });
                var pc = person.AddComponent(new PassengerController { isPassenger = true, idle = true });

                // The walk out of the bus ends on the kerb point of the seat path: stop there and turn.
                mover.PathEnded += _ => pc.StopAndTurnArround();
                return person;
            }

            default:
            {
                var bench = m.Role == CrowdRole.BenchSitter;
                person.Tag = BusWorking.PassengerTag;
                PersonFigure.AddBody(person, m.Height);
                PersonFigure.AddAnimator(person, seated: bench);
                person.AddComponent(new PassengerController { isPassenger = false, idle = !bench, sitdown = bench });
                return person;
            }
        }
    }

    // ---- buses -----------------------------------------------------------------------------------------

    private static SceneObject AttachToBus(SceneObject bus, BusLayout l)
    {
        var (doorZ, _) = l.Doors[0];
        var at = new Vector3(l.HalfWidth + DoorPointOut, 0f, doorZ);
        var point = bus.CreateChild(DoorPointName);
        point.Tag = DoorTag;
        point.Transform.LocalPosition = at;
        point.SetActive(false);
        bus.AddComponent(new BusDoorPoint { point = point });

        var dollar = bus.CreateChild(DollarName);
        dollar.Transform.LocalPosition = at + new Vector3(0.3f, 1.5f, 0f);
        var coin = CoinMesh();
        var clip = new AnimationClip(DollarName) { Length = 1.1f };
        for (var k = 0; k < 6; k++)
        {
            var c = dollar.CreateChild("coin" + k);
            c.Transform.LocalScale = Vector3.Zero;
            c.AddComponent(new MeshRenderer { Mesh = coin, Material = CoinGold, CastShadows = false });
            var a = MathF.Tau * k / 6f;
            var path = c.Name;
            var out1 = new Vector3(MathF.Cos(a) * 0.25f, 0f, MathF.Sin(a) * 0.25f);
            var out2 = out1 * 2.4f;
            clip.AddTrack(path, AnimatedProperty.LocalPositionX, new Keyframe(0f, 0f), new Keyframe(0.35f, out1.X), new Keyframe(1.1f, out2.X));
            clip.AddTrack(path, AnimatedProperty.LocalPositionZ, new Keyframe(0f, 0f), new Keyframe(0.35f, out1.Z), new Keyframe(1.1f, out2.Z));
            clip.AddTrack(path, AnimatedProperty.LocalPositionY, new Keyframe(0f, 0f), new Keyframe(0.35f, 0.55f + (0.08f * k)), new Keyframe(1.1f, 0.9f + (0.1f * k)));
            clip.AddTrack(path, AnimatedProperty.LocalEulerX, new Keyframe(0f, 90f));
            clip.AddTrack(path, AnimatedProperty.LocalEulerY, new Keyframe(0f, 60f * k), new Keyframe(1.1f, (60f * k) + 540f));
            foreach (var axis in new[] { AnimatedProperty.LocalScaleX, AnimatedProperty.LocalScaleY, AnimatedProperty.LocalScaleZ })
            {
                clip.AddTrack(path, axis, new Keyframe(0f, 0f), new Keyframe(0.12f, 1f), new Keyframe(0.8f, 1f), new Keyframe(1.1f, 0f));
            }
        }

        dollar.AddComponent(new ClipPlayer()).AddClip(clip);
        return dollar;
    }

    private static Mesh CoinMesh()
    {
        var b = new CityMeshBatch();
        b.AddSphere(Vector3.Zero, 0.13f, 4, 14, Color.White, squash: 0.18f);
        foreach (var mesh in CityMeshFactory.ToMeshes(b, "Coin", int.MaxValue))
        {
            return mesh;
        }

        throw new InvalidOperationException("Coin mesh came out empty.");
    }

    // ---- crowds ----------------------------------------------------------------------------------------

    private static int Seed(int level, int stop, int bus) => 7000 + (level * 997) + (stop * 61) + (bus * 13);

    private static void PlanGroup(StopCrowd crowd, BusLayout l, int boarders, int seed)
    {
        var random = new Random(seed);
        var (doorZ, _) = l.Doors[0];
        var queueX = l.HalfWidth + BusRosterBuilder.KerbDistance - 0.25f;
        var looks = PersonFigure.LookCount;
        var lookBase = random.Next(looks);
        var next = 0;
        int Look() => (lookBase + (7 * next++)) % looks;
        float Height() => 0.93f + ((float)random.NextDouble() * 0.13f);

        // The boarders: a single file along the kerb behind the door, so they walk in one after another.
        var z = doorZ - 1f;
        var lastZ = z;
        for (var j = 0; j < boarders; j++)
        {
            var x = queueX + (((float)random.NextDouble() - 0.5f) * 0.16f);
            if (MathF.Abs(z - SignPole.Z) < 0.45f && MathF.Abs(x - SignPole.X) < 0.45f)
            {
                z = SignPole.Z - 0.45f;
            }

            var yaw = -135f + ((float)random.NextDouble() * 55f);
            crowd.Add(new CrowdMember(CrowdRole.Boarder, new Vector3(x, 0f, z), yaw, Look(), Height()));
            lastZ = z;
            z -= QueueSpacing;
        }

        // Bystanders: someone at the end of the queue who waits for another line, someone by the shelter's
        // far end, and now and then someone on the bench.
        crowd.Add(new CrowdMember(CrowdRole.Bystander, new Vector3(queueX + 0.55f, 0f, lastZ - 1.3f), -70f - (float)(random.NextDouble() * 40f), Look(), Height()));
        if (boarders + 2 <= 8)
        {
            crowd.Add(new CrowdMember(CrowdRole.Bystander, new Vector3(LevelContentAssembler.ShelterOffset + 0.6f, 0f, -3.4f - (float)random.NextDouble()), -100f + (float)(random.NextDouble() * 30f), Look(), Height()));
        }

        if (boarders + 3 <= 8 && random.Next(3) > 0)
        {
            var benchX = LevelContentAssembler.ShelterOffset + 0.45f;
            var benchZ = -1.6f + ((float)random.NextDouble() * 3.2f);
            crowd.Add(new CrowdMember(CrowdRole.BenchSitter, new Vector3(benchX, 0f, benchZ), -90f, Look(), 0.93f + ((float)random.NextDouble() * 0.08f)));
        }
    }

    private static void AddWalkers(SceneObject stop, BusLayout[] layouts, SceneObject[] dollars, UiText? cashText, int level, int index)
    {
        var holder = stop.CreateChild(WalkersName);
        holder.Transform.LocalPosition = new Vector3(0f, CityGrid.SidewalkHeight, 0f);
        for (var v = 0; v < layouts.Length; v++)
        {
            var group = holder.CreateChild("group" + v);
            group.SetActive(false);
            var crowd = group.AddComponent(new StopCrowd { Stop = stop, Dollar = dollars[v], CashText = cashText });
            var l = layouts[v];
            var (doorZ, _) = l.Doors[0];
            var door = new Vector3(l.HalfWidth + DoorPointOut, 0f, doorZ);
            var random = new Random(Seed(level, index, v) + 5);

            // Each comes from the pavement in front of the door at no more than about 30 degrees off
            // straight out, so the 1 m fare ray, along the way they face, meets the bus side when they arrive.
            for (var k = 0; k < WalkersPerGroup; k++)
            {
                var place = door + new Vector3(2.3f + (0.7f * k), 0f, 0.9f + (0.7f * k));
                var to = door - place;
                var yaw = MathF.Atan2(to.X, to.Z) * (180f / MathF.PI);
                crowd.Add(new CrowdMember(CrowdRole.Walker, place, yaw, random.Next(PersonFigure.LookCount), 0.94f + ((float)random.NextDouble() * 0.1f)));
            }
        }

        holder.AddComponent<StopWalkers>();
    }
}
