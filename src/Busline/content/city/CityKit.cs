using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// What every part of the city builder shares: the scene, the root objects, the materials, the merged
/// scenery, the navigation mesh under construction, a seeded random source, and the kerbside places that
/// must stay clear of props (bus stops, start points, driveways).
/// </summary>
internal sealed class CityKit
{
    /// <summary>One seed for the whole city, so every run and every test sees the same map.</summary>
    public const int Seed = 20240611;

    private readonly List<(Vector2 Min, Vector2 Max)> clearZones = [];

    public CityKit(Scene scene)
    {
        Scene = scene;
        Root = scene.CreateObject("City");
        SceneryRoot = Root.CreateChild("Scenery");
        SolidRoot = Root.CreateChild("Solids");
        CameraBlockers = Root.AddComponent<CameraBlockers>();
        Random = new Random(Seed);
    }

    public Scene Scene { get; }

    public SceneObject Root { get; }

    public SceneObject SceneryRoot { get; }

    /// <summary>Parent of the static solid colliders (no renderers on them).</summary>
    public SceneObject SolidRoot { get; }

    /// <summary>What the cameras keep in front of though the bus drives under it (the awnings).</summary>
    public CameraBlockers CameraBlockers { get; }

    public CityMaterials Materials { get; } = new();

    public CityScenery Scenery { get; } = new();

    public NavMeshBuilder Nav { get; } = new();

    public Random Random { get; }

    public int SolidCount { get; private set; }

    /// <summary>The mesh every falling street lamp's pole and arm share, and the one of its glowing head.</summary>
    public Mesh? LampMesh { get; set; }

    public Mesh? LampGlowMesh { get; set; }

    /// <summary>The falling copies of the light props other than lamps (bins, bollards), made once per city by name.</summary>
    public Dictionary<string, Mesh> PropMeshes { get; } = new(StringComparer.Ordinal);

    /// <summary>Float in [min, max).</summary>
    public float Range(float min, float max) => min + (float)Random.NextDouble() * (max - min);

    public CityMeshBatch Batch(Vector3 at, Material material) => Scenery.At(at, material);

    /// <summary>A batch for small props, drawn only near the camera (<see cref="CityScenery.DetailDrawDistance"/>).</summary>
    public CityMeshBatch DetailBatch(Vector3 at, Material material, bool wholeChunk = false) => Scenery.DetailAt(at, material, wholeChunk);

    /// <summary>A batch for the street's fixtures, drawn only within <see cref="CityScenery.FixtureDrawDistance"/>.</summary>
    public CityMeshBatch FixtureBatch(Vector3 at, Material material) => Scenery.FixtureAt(at, material);

    /// <summary>A batch for the finest parts (railing posts, signal lenses), drawn only within <see cref="CityScenery.FineDrawDistance"/>.</summary>
    public CityMeshBatch FineBatch(Vector3 at, Material material) => Scenery.FineAt(at, material);

    /// <summary>
    /// A static solid box collider centred on <paramref name="centre"/> (the bus cannot pass through it).
    /// </summary>
    public SceneObject Solid(string name, Vector3 centre, Vector3 size, float yaw = 0f, SceneObject? parent = null, string? tag = null)
    {
        var obj = (parent ?? SolidRoot).CreateChild(name);
        obj.Transform.SetPositionAndRotation(centre, MathUtil.Euler(0f, yaw, 0f));
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        if (tag is not null)
        {
            obj.Tag = tag;
        }

        SolidCount++;
        return obj;
    }

    /// <summary>
    /// A trigger volume (no rigid body: the bus carries the body) with its object at
    /// <paramref name="position"/> and its box offset by <paramref name="boxCentre"/> in the object's space.
    /// </summary>
    public SceneObject Trigger(SceneObject parent, string name, Vector3 position, Vector3 size, Quaternion rotation, string tag, Vector3 boxCentre = default)
    {
        var obj = parent.CreateChild(name);
        obj.Transform.SetPositionAndRotation(position, rotation);
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = boxCentre;
        box.IsTrigger = true;
        obj.Tag = tag;
        return obj;
    }

    /// <summary>Keeps an axis-aligned area (x/z) free of street furniture and trees.</summary>
    public void KeepClear(Vector2 min, Vector2 max) => clearZones.Add((Vector2.Min(min, max), Vector2.Max(min, max)));

    /// <summary>Whether a circle of <paramref name="radius"/> around (x, z) touches an area kept clear.</summary>
    public bool IsKeptClear(float x, float z, float radius)
    {
        foreach (var (min, max) in clearZones)
        {
            if (x + radius > min.X && x - radius < max.X && z + radius > min.Y && z - radius < max.Y)
            {
                return true;
            }
        }

        return false;
    }
}
