using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Builds the stops of the ten levels. A stop stands on its bay pose (kerb lane, facing the driving
/// direction) and holds: child 0 the ring marker on the road with the stop's map item, child 1 the
/// floating arrow, child 2 the bay (markings, shelter, the "park1" trigger and three blinking chevrons
/// "bayarrows" leading into it), and on every
/// stop but the last child 3 "passengers" with one station group per bus.
/// </summary>
internal sealed class LevelContentAssembler
{
    public const string StopTag = "busstop";
    public const string BayTag = "park1";

    /// <summary>Size of the bay trigger: a little larger than the longest bus.</summary>
    public static readonly Vector3 BaySize = new(3.5f, 3f, 14f);

    /// <summary>Sideways distance from the lane centre to the shelter's centre line.</summary>
    public const float ShelterOffset = 4.1f;

    private readonly int busCount;
    private readonly Material paint = new("BayPaint", Color.FromRgb(250, 206, 30)) { Unlit = true };
    private readonly Material ringGlow = new("StopRing", Color.FromRgb(255, 214, 40)) { Unlit = true, Emission = Color.FromRgb(255, 190, 20) };
    private readonly Material arrowGlow = new("StopArrow", Color.FromRgb(255, 200, 30)) { Emission = Color.FromRgb(255, 170, 10) };
    private readonly Material metal = new("ShelterFrame", Color.FromRgb(70, 80, 90), ProceduralTexture.Metal);
    private readonly Material plain = new("ShelterPlain", Color.White) { VertexColors = true };
    private readonly Material glass = new("ShelterGlass", new Color(0.5f, 0.72f, 0.88f, 0.45f)) { Transparent = true };
    private readonly Material glow = new("ShelterLight", Color.FromRgb(255, 250, 235)) { Emission = Color.FromRgb(240, 236, 220) };
    private readonly Mesh bayMesh;
    private readonly Mesh ringMesh;
    private readonly Mesh mapDisc = MapItem.DiscShape();
    private readonly Mesh arrowMesh;
    private readonly Mesh frameMesh;
    private readonly Mesh shelterMesh;
    private readonly Mesh glassMesh;
    private readonly Mesh lightMesh;
    private readonly Mesh chevronMesh;

    public LevelContentAssembler(int busCount)
    {
        this.busCount = busCount;
        bayMesh = BayMarkings();
        ringMesh = Ring();
        arrowMesh = Arrow();
        chevronMesh = Chevron();
        (frameMesh, shelterMesh, glassMesh, lightMesh) = Shelter();
    }

    public void BuildLevels(SceneObject levelManagerObject)
    {
        for (var level = 1; level <= LevelRoutes.LevelCount; level++)
        {
            var content = levelManagerObject.CreateChild($"Level{level}Content");
            content.SetActive(false);
            var parking = content.CreateChild(LevelContentBuilder.ParkingName);
            var stops = LevelRoutes.Stops(level);
            for (var i = 0; i < stops.Count; i++)
            {
                var stop = Stop(parking, i, stops[i], last: i == stops.Count - 1);
                stop.SetActive(i == 0);
            }
        }
    }

    private SceneObject Stop(SceneObject parking, int index, RoadSpot spot, bool last)
    {
        var stop = parking.CreateChild("Stop" + (index + 1));
        stop.Tag = StopTag;
        stop.Transform.SetPositionAndRotation(spot.LanePosition, spot.Rotation);

        var marker = stop.CreateChild("marker");
        marker.Transform.LocalPosition = new Vector3(0f, 0.04f, 0f);
        marker.AddComponent(new MeshRenderer { Mesh = ringMesh, Material = ringGlow, CastShadows = false });
        CityMapItems.Attach(marker, CityMapItems.Kind.BusStop, mapDisc);

        var arrow = stop.CreateChild("arrow");
        // High over the bay: seen through the windscreen from well before the stop, over the view when close.
        arrow.Transform.LocalPosition = new Vector3(0f, 11f, 0f);
        arrow.AddComponent(new MeshRenderer { Mesh = arrowMesh, Material = arrowGlow, CastShadows = false });
        arrow.AddComponent<LevelContentMarkerMotion>();

        var bay = stop.CreateChild("bay");
        bay.AddComponent(new MeshRenderer { Mesh = bayMesh, Material = paint, CastShadows = false });
        var shelter = bay.CreateChild("shelter");
        shelter.Transform.LocalPosition = new Vector3(ShelterOffset, CityGrid.SidewalkHeight, 0f);
        AddPart(shelter, "frame", frameMesh, metal);
        AddPart(shelter, "body", shelterMesh, plain);
        AddPart(shelter, "glass", glassMesh, glass);
        AddPart(shelter, "light", lightMesh, glow);

        // The bay's trigger: its pose is where the bus is put, its box stands on the road.
        var park = bay.CreateChild("park1");
        park.Tag = BayTag;
        var box = park.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = BaySize;
        box.Center = new Vector3(0f, BaySize.Y / 2f, 0f);

        // Three chevrons leading into the bay, for a running blink: the parts stay separate objects.
        var arrows = bay.CreateChild("bayarrows");
        for (var k = 0; k < 3; k++)
        {
            var chevron = arrows.CreateChild("arrow" + k);
            chevron.Transform.LocalPosition = new Vector3(0f, 0.03f, -BaySize.Z / 2f - 4.6f + 1.6f * k);
            chevron.AddComponent(new MeshRenderer { Mesh = chevronMesh, Material = ringGlow, CastShadows = false });
        }

        if (!last)
        {
            var passengers = stop.CreateChild(LevelContentBuilder.PassengersName);
            passengers.Transform.LocalPosition = new Vector3(ShelterOffset - 0.9f, CityGrid.SidewalkHeight, 0f);
            for (var g = 0; g < busCount; g++)
            {
                // Each bus's crowd waits in front of the shelter; only the driven bus's group is switched on.
                var group = passengers.CreateChild("group" + g);
                group.Transform.LocalPosition = new Vector3(0f, 0f, -2f + 0.8f * (g % 6));
                group.SetActive(false);
            }
        }

        return stop;
    }

    private static void AddPart(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var part = parent.CreateChild(name);
        part.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
    }

    private static Mesh BayMarkings()
    {
        var b = new CityMeshBatch();
        var white = Color.White;
        const float halfWidth = 1.7f;
        const float halfLength = 7.5f;
        const float line = 0.18f;
        const float y = 0.015f;

        // Outline, then chevrons at both ends pointing along the driving direction.
        CityRoads.Flat(b, new Vector3(-halfWidth, 0f, 0f), Vector3.UnitZ, line, halfLength * 2f, y, white);
        CityRoads.Flat(b, new Vector3(halfWidth, 0f, 0f), Vector3.UnitZ, line, halfLength * 2f, y, white);
        CityRoads.Flat(b, new Vector3(0f, 0f, -halfLength), Vector3.UnitX, line, halfWidth * 2f + line, y, white);
        CityRoads.Flat(b, new Vector3(0f, 0f, halfLength), Vector3.UnitX, line, halfWidth * 2f + line, y, white);
        for (var end = -1; end <= 1; end += 2)
        {
            var tip = new Vector3(0f, 0f, end * (halfLength - 1.2f));
            CityRoads.Flat(b, tip + new Vector3(-0.8f, 0f, -0.5f), new Vector3(1f, 0f, 0.6f), line, 1.9f, y, white);
            CityRoads.Flat(b, tip + new Vector3(0.8f, 0f, -0.5f), new Vector3(-1f, 0f, 0.6f), line, 1.9f, y, white);
        }

        return ToMesh(b, "BayMarkings");
    }

    private static Mesh Ring()
    {
        var b = new CityMeshBatch();
        b.AddRing(Vector3.Zero, 2.1f, 2.6f, 32, Color.White);

        // An arrow inside the ring showing the way to face.
        CityRoads.Flat(b, new Vector3(0f, 0f, -0.4f), Vector3.UnitZ, 0.35f, 2f, 0f, Color.White);
        CityRoads.Flat(b, new Vector3(-0.35f, 0f, 0.7f), new Vector3(0.7f, 0f, 0.7f), 0.35f, 1.1f, 0f, Color.White);
        CityRoads.Flat(b, new Vector3(0.35f, 0f, 0.7f), new Vector3(-0.7f, 0f, 0.7f), 0.35f, 1.1f, 0f, Color.White);
        return ToMesh(b, "StopRing");
    }

    private static Mesh Chevron()
    {
        // A flat ">" pointing along the lane.
        var b = new CityMeshBatch();
        CityRoads.Flat(b, new Vector3(-0.55f, 0f, -0.35f), new Vector3(0.8f, 0f, 0.6f), 0.35f, 1.45f, 0f, Color.White);
        CityRoads.Flat(b, new Vector3(0.55f, 0f, -0.35f), new Vector3(-0.8f, 0f, 0.6f), 0.35f, 1.45f, 0f, Color.White);
        return ToMesh(b, "BayChevron");
    }

    private static Mesh Arrow()
    {
        var b = new CityMeshBatch();

        // Pointing down at the bay: an upside-down cone under a square shaft. Build the cone upright and
        // flip it, then the shaft above it.
        var cone = new CityMeshBatch();
        cone.AddCone(Vector3.Zero, 1.1f, 1.8f, 12, Color.White);
        for (var i = 0; i < cone.Positions.Count; i++)
        {
            var p = cone.Positions[i];
            cone.Positions[i] = new Vector3(p.X, 1.8f - p.Y, p.Z);
            var n = cone.Normals[i];
            cone.Normals[i] = new Vector3(n.X, -n.Y, n.Z);
        }

        // Mirroring swaps the winding: reverse every triangle.
        for (var i = 0; i < cone.Indices.Count; i += 3)
        {
            (cone.Indices[i + 1], cone.Indices[i + 2]) = (cone.Indices[i + 2], cone.Indices[i + 1]);
        }

        b.Append(cone, new Vector3(0f, -1.8f, 0f));
        b.AddBox(Vector3.Zero, new Vector3(0.55f, 1.6f, 0.55f), 0f, Color.White, bottom: true);
        return ToMesh(b, "StopArrow");
    }

    private static (Mesh Frame, Mesh Body, Mesh Glass, Mesh Light) Shelter()
    {
        const float halfLength = 2.6f;
        const float depth = 1.5f;
        const float height = 2.5f;
        var frame = new CityMeshBatch();
        var body = new CityMeshBatch();
        var panes = new CityMeshBatch();
        var light = new CityMeshBatch();

        // Shelter space: x across (negative towards the road), z along the road.
        for (var a = -1; a <= 1; a += 2)
        {
            for (var k = 0; k < 2; k++)
            {
                var post = new Vector3(k == 0 ? -depth / 2f : depth / 2f, 0f, a * halfLength);
                frame.AddBox(post, new Vector3(0.1f, height, 0.1f), 0f, Color.White);
            }
        }

        body.AddBox(new Vector3(0.1f, height, 0f), new Vector3(depth + 0.5f, 0.14f, halfLength * 2f + 0.4f), 0f, Color.FromRgb(30, 110, 70), bottom: true);
        body.AddBox(new Vector3(depth / 2f - 0.35f, 0.45f, 0f), new Vector3(0.45f, 0.06f, halfLength * 1.4f), 0f, Color.FromRgb(150, 104, 62), bottom: true);
        body.AddBox(new Vector3(depth / 2f - 0.35f, 0f, -halfLength * 0.5f), new Vector3(0.06f, 0.45f, 0.06f), 0f, Color.FromRgb(60, 60, 60));
        body.AddBox(new Vector3(depth / 2f - 0.35f, 0f, halfLength * 0.5f), new Vector3(0.06f, 0.45f, 0.06f), 0f, Color.FromRgb(60, 60, 60));

        // The stop sign on its pole at the front end, towards the road.
        var pole = new Vector3(-depth / 2f - 0.4f, 0f, halfLength + 0.6f);
        frame.AddCylinder(pole, 0.05f, 3.2f, 6, Color.White);
        body.AddCylinder(pole + new Vector3(0f, 2.6f, 0f) - new Vector3(0f, 0f, 0f), 0.36f, 0.05f, 16, Color.FromRgb(30, 110, 70));
        body.AddBox(pole + new Vector3(0f, 2.6f, 0f), new Vector3(0.06f, 0.72f, 0.72f), 0f, Color.FromRgb(250, 206, 30));

        // Glass back and side panes; a lit timetable panel on the back wall.
        panes.AddBox(new Vector3(depth / 2f, 0.2f, 0f), new Vector3(0.04f, height - 0.3f, halfLength * 2f), 0f, Color.White);
        panes.AddBox(new Vector3(0f, 0.2f, -halfLength), new Vector3(depth, height - 0.3f, 0.04f), 0f, Color.White);
        light.AddBox(new Vector3(depth / 2f - 0.05f, 1.0f, halfLength - 0.8f), new Vector3(0.05f, 1.2f, 0.8f), 0f, Color.White);
        return (ToMesh(frame, "ShelterFrame"), ToMesh(body, "ShelterBody"), ToMesh(panes, "ShelterGlass"), ToMesh(light, "ShelterLight"));
    }

    private static Mesh ToMesh(CityMeshBatch batch, string name)
    {
        foreach (var mesh in CityMeshFactory.ToMeshes(batch, name, int.MaxValue))
        {
            return mesh;
        }

        throw new InvalidOperationException($"Mesh {name} came out empty.");
    }
}
