using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>Small pieces of scenery used all over the city: trees, benches, street lamps, bins.</summary>
internal static class CityProps
{
    private static readonly Color[] LeafColors =
    [
        Color.FromRgb(62, 122, 52), Color.FromRgb(84, 140, 60), Color.FromRgb(46, 100, 56),
        Color.FromRgb(104, 150, 58), Color.FromRgb(70, 112, 44),
    ];

    private static readonly Color TrunkColor = Color.FromRgb(98, 72, 50);
    private static readonly Color PoleColor = Color.FromRgb(52, 56, 60);
    private static readonly Color BenchMetal = Color.FromRgb(40, 44, 48);

    /// <summary>A tree with a solid trunk; round-crowned or conifer, chosen by the city's random source.</summary>
    public static void Tree(CityKit kit, Vector3 foot, float scale)
    {
        var plain = kit.DetailBatch(foot, kit.Materials.Plain);
        var trunkHeight = 2.4f * scale;
        plain.AddCylinder(foot, 0.22f * scale, trunkHeight + 0.6f, 6, TrunkColor, cap: false);
        var leaf = LeafColors[kit.Random.Next(LeafColors.Length)];
        if (kit.Random.Next(4) == 0)
        {
            // Conifer: two stacked cones.
            plain.AddCone(foot + new Vector3(0f, trunkHeight * 0.6f, 0f), 2.0f * scale, 3.6f * scale, 8, Shade(leaf, 0.85f));
            plain.AddCone(foot + new Vector3(0f, trunkHeight * 0.6f + 2.2f * scale, 0f), 1.5f * scale, 3.0f * scale, 8, Shade(leaf, 0.85f));
        }
        else
        {
            var crown = foot + new Vector3(0f, trunkHeight + 1.5f * scale, 0f);
            // PERF: trees are the most numerous prop; six segments keep the crown round from the road.
            plain.AddSphere(crown, 2.1f * scale, 4, 6, leaf, 0.85f);
            plain.AddSphere(crown + new Vector3(0.9f * scale, 0.7f * scale, 0.4f * scale), 1.3f * scale, 3, 5, Shade(leaf, 1.1f));
        }

        kit.Solid("TreeTrunk", foot + new Vector3(0f, 1.5f, 0f), new Vector3(0.6f, 3f, 0.6f));
    }

    /// <summary>A park bench facing along <paramref name="yaw"/> (degrees, 0 = +z).</summary>
    public static void Bench(CityKit kit, Vector3 foot, float yaw)
    {
        var rotation = MathUtil.Euler(0f, yaw, 0f);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var wood = kit.FixtureBatch(foot, kit.Materials.Wood);
        var plain = kit.FixtureBatch(foot, kit.Materials.Plain);
        wood.AddBox(foot + new Vector3(0f, 0.42f, 0f), new Vector3(1.8f, 0.06f, 0.45f), yaw, Color.White, bottom: true);
        wood.AddBox(foot - forward * 0.22f + new Vector3(0f, 0.55f, 0f), new Vector3(1.8f, 0.4f, 0.05f), yaw, Color.White, bottom: true);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        for (var side = -1; side <= 1; side += 2)
        {
            plain.AddBox(foot + right * (side * 0.75f), new Vector3(0.06f, 0.45f, 0.45f), yaw, BenchMetal);
        }
    }

    /// <summary>Mass a lamp post gives way with when a vehicle hits it, kilograms.</summary>
    public const float LampPostMass = 250f;

    /// <summary>
    /// A street lamp standing at <paramref name="foot"/> with its arm reaching along <paramref name="yaw"/>.
    /// It is drawn with the merged scenery; a bus knocks it over (see <see cref="KnockOverProp"/>).
    /// </summary>
    public static void StreetLamp(CityKit kit, Vector3 foot, float yaw)
    {
        // Pole, arm and glowing head are all detail: a head left beyond the pole's distance would float.
        var plain = kit.DetailBatch(foot, kit.Materials.Plain);
        var pole = plain.BeginPiece();
        AddLamp(plain, foot, yaw, head: false);
        plain.EndPiece(pole);
        var glow = kit.DetailBatch(foot, kit.Materials.Glow, wholeChunk: true);
        var head = glow.BeginPiece();
        AddLamp(glow, foot, yaw, head: true);
        glow.EndPiece(head);

        var post = kit.Solid("LampPost", foot + new Vector3(0f, 1.5f, 0f), new Vector3(0.35f, 3f, 0.35f));
        var box = post.GetComponent<BoxCollider>()!;
        box.BreakawayMass = LampPostMass;
        box.Restitution = 0.3f;
        var knock = post.AddComponent<KnockOverProp>();
        knock.Foot = foot;
        knock.Yaw = yaw;
        knock.Merged = [pole, head];
        knock.Looks =
        [
            (kit.LampMesh ??= BuildLampMesh(head: false), kit.Materials.Plain),
            (kit.LampGlowMesh ??= BuildLampMesh(head: true), kit.Materials.Glow),
        ];
    }

    /// <summary>The lamp's pole and arm, or its glowing head, standing at <paramref name="foot"/>.</summary>
    private static void AddLamp(CityMeshBatch batch, Vector3 foot, float yaw, bool head)
    {
        var reach = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0f, yaw, 0f));
        if (head)
        {
            batch.AddBox(foot + reach * 1.55f + new Vector3(0f, 6.45f, 0f), new Vector3(0.36f, 0.25f, 0.7f), yaw, Color.White, bottom: true);
            return;
        }

        // The pole's top is under the arm and its foot in the sleeve: no caps, the street's most numerous
        // prop spends its triangles on what shows.
        batch.AddCylinder(foot, 0.14f, 0.5f, 6, PoleColor);
        batch.AddCylinder(foot, 0.09f, 6.8f, 6, PoleColor, cap: false);
        batch.AddBox(foot + reach * 0.8f + new Vector3(0f, 6.7f, 0f), new Vector3(0.12f, 0.1f, 1.7f), yaw, PoleColor, bottom: true);
    }

    /// <summary>The falling lamp's own mesh (made once per city): the lamp in its own space, foot at the origin.</summary>
    private static Mesh BuildLampMesh(bool head)
    {
        var batch = new CityMeshBatch();
        AddLamp(batch, Vector3.Zero, 0f, head);
        foreach (var mesh in CityMeshFactory.ToMeshes(batch, head ? "FallenLampHead" : "FallenLamp", 65000))
        {
            return mesh;
        }

        throw new InvalidOperationException("the street lamp has no geometry");
    }

    /// <summary>Mass a litter bin gives way with, kilograms.</summary>
    public const float BinMass = 35f;

    /// <summary>Mass a quay bollard gives way with, kilograms.</summary>
    public const float BollardMass = 80f;

    private static readonly Color BinColor = Color.FromRgb(46, 92, 60);
    private static readonly Color BollardColor = Color.FromRgb(40, 40, 44);

    /// <summary>A litter bin; a bus knocks it over like a lamp post.</summary>
    public static void Bin(CityKit kit, Vector3 foot) =>
        Knockable(kit, "Bin", foot, 0.28f, 0.9f, BinColor, BinMass);

    /// <summary>A short bollard; a bus knocks it over like a lamp post.</summary>
    public static void Bollard(CityKit kit, Vector3 foot) =>
        Knockable(kit, "Bollard", foot, 0.18f, 0.5f, BollardColor, BollardMass);

    /// <summary>A light round post drawn with the merged scenery, solid until a vehicle knocks it over.</summary>
    private static void Knockable(CityKit kit, string name, Vector3 foot, float radius, float height, Color color, float mass)
    {
        var batch = kit.DetailBatch(foot, kit.Materials.Plain);
        var piece = batch.BeginPiece();
        batch.AddCylinder(foot, radius, height, 8, color);
        batch.EndPiece(piece);

        var post = kit.Solid(name, foot + new Vector3(0f, height / 2f, 0f), new Vector3(radius * 2f, height, radius * 2f));
        var box = post.GetComponent<BoxCollider>()!;
        box.BreakawayMass = mass;
        box.Restitution = 0.3f;
        var knock = post.AddComponent<KnockOverProp>();
        knock.Foot = foot;
        knock.Merged = [piece];
        if (!kit.PropMeshes.TryGetValue(name, out var mesh))
        {
            var own = new CityMeshBatch();
            own.AddCylinder(Vector3.Zero, radius, height, 8, color);
            foreach (var m in CityMeshFactory.ToMeshes(own, "Fallen" + name, 65000))
            {
                mesh = m;
                break;
            }

            kit.PropMeshes[name] = mesh ?? throw new InvalidOperationException($"the {name} has no geometry");
        }

        knock.Looks = [(mesh, kit.Materials.Plain)];
    }

    /// <summary>A low hedge along x/z with its colour from the tree palette.</summary>
    public static void Hedge(CityKit kit, Vector3 centre, Vector3 size)
    {
        var leaf = Shade(LeafColors[kit.Random.Next(LeafColors.Length)], 0.8f);
        kit.FixtureBatch(centre, kit.Materials.Plain).AddBox(centre, size, 0f, leaf);
    }

    /// <summary>A colour darkened or lightened by <paramref name="k"/>, staying opaque.</summary>
    public static Color Shade(Color c, float k) =>
        new(MathF.Min(c.R * k, 1f), MathF.Min(c.G * k, 1f), MathF.Min(c.B * k, 1f), 1f);
}
