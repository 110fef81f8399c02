using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Signalled intersections. Each is an object whose children are its arms in green order (clockwise from
/// north); an arm stands on the stop line of the lane that comes in along that road, and holds its lamps
/// (child 0 red, 1 yellow, 2 green: glowing spheres in a signal head hanging over the lane, inactive as
/// stored) followed by its stop-line trigger tagged "sigstop".
/// </summary>
internal static class CitySignals
{
    public const string StopLineTag = TrafficTags.StopLine;

    /// <summary>Tag of the zone a lit red lamp holds on its lane, which stops traffic cars behind the line.</summary>
    public const string TrafficStopTag = TrafficTags.Trafic;

    /// <summary>Height of the top of a red lamp's stop zone above the road.</summary>
    public const float ZoneHeight = 0.8f;

    /// <summary>
    /// Where a red lamp's stop zone starts behind the stop line, and how deep and wide it is. PERF: the zone
    /// stands clear of the line's own trigger (half a metre deep either side of the line), so the two are
    /// not a touching pair of triggers reported every physics step while red is lit.
    /// </summary>
    public const float ZoneFrom = 0.8f;

    public const float ZoneDepth = 0.8f;

    public const float ZoneWidth = 1f;

    /// <summary>Height of the middle lamp above the road.</summary>
    public const float HeadHeight = 5.6f;

    /// <summary>How far from the camera a lit signal lamp is drawn: beyond, it is under two pixels across in the haze.</summary>
    public const float LampDrawDistance = 220f;

    /// <summary>Intersections with signals: four-arm crossings and the T-junctions by the river.</summary>
    public static readonly (int Avenue, int Street)[] Nodes =
    [
        (1, 5), (3, 5), (5, 5), (3, 4), (1, 1), (3, 1), (5, 2), (3, 3),
        (2, 3), (4, 3), (2, 4), (4, 4),
    ];

    /// <summary>
    /// Green, yellow and second green of each intersection in the order of <see cref="Nodes"/>. They differ
    /// from node to node, so intersections that all start in the first phase drift apart within a cycle or two.
    /// </summary>
    private static readonly (float Green, float Yellow, float Red)[] Delays =
    [
        (12f, 2.5f, 9f), (10f, 2f, 8f), (14f, 3f, 10f), (9f, 2f, 7f), (11f, 2.5f, 8f), (13f, 2f, 9f),
        (10f, 3f, 7f), (12f, 2f, 10f), (11f, 2f, 9f), (14f, 2.5f, 8f), (9f, 3f, 9f), (13f, 2.5f, 7f),
    ];

    private static readonly Color PoleColor = Color.FromRgb(46, 50, 54);
    private static readonly Color HousingColor = Color.FromRgb(28, 30, 32);
    private static readonly Color DarkLens = Color.FromRgb(24, 26, 26);

    public static void Build(CityKit kit, List<SceneObject> intersections)
    {
        var root = kit.Root.CreateChild("Intersections");
        // Lit, so no shading shows its facets: eight segments keep it round to the eye at a quarter of the
        // triangles. A dot under two pixels past the lamp's draw distance.
        var lamp = Primitives.Sphere(0.24f, 8);
        var lit = new[]
        {
            new Material("SignalRed", new Color(1f, 0.15f, 0.1f)) { Emission = new Color(1f, 0.1f, 0.05f) },
            new Material("SignalYellow", new Color(1f, 0.75f, 0.1f)) { Emission = new Color(1f, 0.65f, 0.05f) },
            new Material("SignalGreen", new Color(0.2f, 1f, 0.4f)) { Emission = new Color(0.1f, 0.9f, 0.35f) },
        };

        for (var n = 0; n < Nodes.Length; n++)
        {
            var (avenue, street) = Nodes[n];
            var arms = CityGrid.ArmsOf(avenue, street);
            var node = root.CreateChild($"Signal_{avenue}_{street}");
            node.Transform.Position = CityGrid.Node(avenue, street);
            Span<(bool Exists, Vector3 Outward)> sides =
            [
                (arms.North, Vector3.UnitZ), (arms.East, Vector3.UnitX), (arms.South, -Vector3.UnitZ), (arms.West, -Vector3.UnitX),
            ];
            var index = 0;
            foreach (var (exists, outward) in sides)
            {
                if (exists)
                {
                    Arm(kit, node, index++, outward, lamp, lit);
                }
            }

            var (green, yellow, red) = Delays[n];
            node.AddComponent(new ChowkSignalManager
            {
                signalChowkType = index == 3 ? 3 : 4,
                greenLightDelay = green,
                YellowLightDelay = yellow,
                RedLightDelay = red,
            });
            intersections.Add(node);
        }
    }

    private static void Arm(CityKit kit, SceneObject node, int index, Vector3 outward, Mesh lampMesh, Material[] lit)
    {
        var centre = node.Transform.Position;
        var leaving = new Vector3(outward.Z, 0f, -outward.X); // right of a driver leaving the node
        var comingRight = -leaving; // right of a driver coming in
        var stopLine = centre + outward * (CityGrid.HalfRoad + CityGrid.SidewalkWidth + 1f);
        var laneCentre = stopLine + comingRight * CityGrid.LaneOffset;

        // The arm faces the traffic it controls.
        var facing = MathUtil.LookRotation(outward);
        var arm = node.CreateChild("Arm" + index);
        arm.Transform.SetPositionAndRotation(laneCentre, facing);

        // Mast on the kerb to the incoming driver's right, with a boom reaching over the lane.
        var pole = stopLine + comingRight * (CityGrid.HalfRoad + 0.7f) + new Vector3(0f, CityGrid.SidewalkHeight, 0f);
        var plain = kit.FixtureBatch(pole, kit.Materials.Plain);
        plain.AddCylinder(pole, 0.16f, HeadHeight + 1.2f, 8, PoleColor);
        var boomYaw = MathUtil.ToEuler(MathUtil.LookRotation(-comingRight)).Y;
        var boomLength = CityGrid.HalfRoad + 0.7f - CityGrid.LaneOffset + 0.6f;
        plain.AddBox(pole - comingRight * (boomLength / 2f) + new Vector3(0f, HeadHeight + 0.9f, 0f), new Vector3(0.14f, 0.14f, boomLength), boomYaw, PoleColor, bottom: true);
        // Solid from the kerb to the top of the mast, with the boom and the head: nothing drives into them
        // up there (the tallest bus is under the head), but cameras keep clear of them.
        var mastHeight = HeadHeight + 1.2f;
        kit.Solid("SignalPole", pole + new Vector3(0f, mastHeight / 2f, 0f), new Vector3(0.4f, mastHeight, 0.4f));
        kit.Solid("SignalBoom", pole - comingRight * (boomLength / 2f) + new Vector3(0f, HeadHeight + 0.97f, 0f),
            new Vector3(0.2f, 0.2f, boomLength), boomYaw);

        // The head over the lane: a dark housing with dark lenses, the lit lamps just in front of them.
        var head = laneCentre + new Vector3(0f, HeadHeight, 0f);
        var yaw = MathUtil.ToEuler(facing).Y;
        plain.AddBox(head - new Vector3(0f, 0.85f, 0f) - outward * 0.1f, new Vector3(0.7f, 1.7f, 0.35f), yaw, HousingColor, bottom: true);
        plain.AddBox(head + new Vector3(0f, 0.85f, 0f), new Vector3(0.1f, 0.1f, 0.1f), yaw, PoleColor);
        kit.Solid("SignalHead", head - outward * 0.1f, new Vector3(0.7f, 1.7f, 0.35f), yaw);
        // The lenses are most of a signal's triangles and vanish into the housing from afar: fine parts.
        var lenses = kit.FineBatch(head, kit.Materials.Plain);
        for (var k = 0; k < 3; k++)
        {
            var lens = head + new Vector3(0f, 0.5f - 0.5f * k, 0f) + outward * 0.08f;
            lenses.AddSphere(lens, 0.2f, 4, 6, DarkLens);
        }

        string[] names = ["Red", "Yellow", "Green"];
        for (var k = 0; k < 3; k++)
        {
            var lamp = arm.CreateChild(names[k]);
            lamp.Transform.LocalPosition = new Vector3(0f, HeadHeight + 0.5f - 0.5f * k, 0.1f);
            lamp.AddComponent(new MeshRenderer { Mesh = lampMesh, Material = lit[k], CastShadows = false, MaxDrawDistance = LampDrawDistance });
            if (k == 0)
            {
                // While red is lit it holds the lane behind the stop line for traffic cars. It lies low, under
                // the bus's red-light probe, whose rays must reach the stop line beyond it. A thin strip just
                // behind the line and down the middle of the lane: a car whose nose has crossed the line when
                // red comes on is past it and drives on, and a car turning right into this road, whose
                // sensor sweeps over the middle of the road, never reaches it and so never stops mid-crossing.
                var zone = lamp.AddComponent<BoxCollider>();
                zone.IsTrigger = true;
                zone.Center = new Vector3(0f, ZoneHeight / 2f - (HeadHeight + 0.5f), ZoneFrom + ZoneDepth / 2f - 0.1f);
                zone.Size = new Vector3(ZoneWidth, ZoneHeight, ZoneDepth);
                lamp.Tag = TrafficStopTag;

                // PERF: a body of its own keeps the zone out of the static scenery, which would be re-sorted
                // every time a red lamp goes on or off.
                lamp.AddComponent(new RigidBody { IsKinematic = true });
            }

            lamp.SetActive(false);
        }

        var line = arm.CreateChild("StopLine");
        line.Transform.LocalPosition = Vector3.Zero;
        var box = line.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Center = new Vector3(0f, 1.5f, 0f);
        box.Size = new Vector3(CityGrid.HalfRoad - 0.2f, 3f, 1f);
        line.Tag = StopLineTag;
    }
}
