using System.Numerics;
using BenchmarkDotNet.Attributes;
using Busline.Engine;

namespace Busline.Bench;

/// <summary>
/// Path queries across a synthetic block city (8 x 8 blocks, and 6 x 6, the size of a typical city)
/// laid out the way content describes it: 8 m road segments between intersection squares,
/// 60 m blocks, and 3 m sidewalks (area "Sidewalk") along every road. The sidewalk rings overlap at the
/// block corners and touch the roads. Corner to corner across a street grid is the search's worst
/// case: every staircase route is nearly as short as the best, so most of the city gets looked at.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class NavMeshBenchmarks
{
    private const float Road = 8f;
    private const float Block = 60f;
    private const float Walk = 3f;
    private const float Pitch = Road + Block;

    private readonly NavMeshPath path = new();
    private NavMesh mesh = null!;
    private Vector3 farCorner;
    private int roadMask;
    private int sidewalkMask;

    /// <summary>Blocks along each side of the city.</summary>
    [Params(6, 8)]
    public int Blocks { get; set; } = 8;

    [GlobalSetup]
    public void Setup()
    {
        mesh = BuildCity(Blocks);
        farCorner = new Vector3(Blocks * Pitch, 0, Blocks * Pitch);
        roadMask = mesh.GetAreaMask("Walkable");
        sidewalkMask = mesh.GetAreaMask("Walkable", "Sidewalk");
        if (!mesh.CalculatePath(Vector3.Zero, farCorner, NavMesh.AllAreas, path))
        {
            throw new InvalidOperationException("The benchmark city is not connected.");
        }
    }

    /// <summary>Intersection at one corner of the city to the intersection at the opposite corner.</summary>
    [Benchmark(Baseline = true)]
    public bool CornerToCorner() => mesh.CalculatePath(Vector3.Zero, farCorner, NavMesh.AllAreas, path);

    /// <summary>The same trip for a bus: roads only.</summary>
    [Benchmark]
    public bool CornerToCornerRoadsOnly() => mesh.CalculatePath(Vector3.Zero, farCorner, roadMask, path);

    /// <summary>A pedestrian, who may also cross roads, from a sidewalk in the first block to one in the last.</summary>
    [Benchmark]
    public bool SidewalkToSidewalk() =>
        mesh.CalculatePath(
            new Vector3(Road / 2 + Walk / 2, 0, Road / 2 + 20),
            new Vector3(Blocks * Pitch - Road / 2 - Walk / 2, 0, Blocks * Pitch - Road / 2 - 20),
            sidewalkMask,
            path);

    /// <summary>Snapping a point in a block interior onto the nearest sidewalk.</summary>
    [Benchmark]
    public bool SamplePosition() =>
        mesh.SamplePosition(new Vector3(3 * Pitch + 30, 0, 4 * Pitch + 20), out _, 40f, sidewalkMask);

    private static NavMesh BuildCity(int blocks)
    {
        var builder = new NavMeshBuilder();
        var sidewalk = builder.DefineArea("Sidewalk");
        for (var i = 0; i <= blocks; i++)
        {
            for (var j = 0; j <= blocks; j++)
            {
                builder.AddRectangle(new Vector3(i * Pitch, 0, j * Pitch), new Vector2(Road, Road), 0);
                if (i < blocks)
                {
                    builder.AddRectangle(new Vector3(i * Pitch + Pitch / 2, 0, j * Pitch), new Vector2(Block, Road), 0);
                }

                if (j < blocks)
                {
                    builder.AddRectangle(new Vector3(i * Pitch, 0, j * Pitch + Pitch / 2), new Vector2(Block, Road), 90);
                }
            }
        }

        for (var i = 0; i < blocks; i++)
        {
            for (var j = 0; j < blocks; j++)
            {
                float x0 = i * Pitch + Road / 2, z0 = j * Pitch + Road / 2, mid = Block / 2;
                builder.AddRectangle(new Vector3(x0 + mid, 0.15f, z0 + Walk / 2), new Vector2(Block, Walk), 0, sidewalk);
                builder.AddRectangle(new Vector3(x0 + mid, 0.15f, z0 + Block - Walk / 2), new Vector2(Block, Walk), 0, sidewalk);
                builder.AddRectangle(new Vector3(x0 + Walk / 2, 0.15f, z0 + mid), new Vector2(Block, Walk), 90, sidewalk);
                builder.AddRectangle(new Vector3(x0 + Block - Walk / 2, 0.15f, z0 + mid), new Vector2(Block, Walk), 90, sidewalk);
            }
        }

        return builder.Build();
    }
}
