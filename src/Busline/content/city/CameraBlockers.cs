using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Things the cameras must not look through though nothing collides with them: the shops' awnings hang over
/// the pavement at roof height of a bus, so a bus that climbs the kerb would stop short of the people waiting
/// there if they were solid, yet a camera behind one sees only cloth. The views that keep the bus in sight
/// test their lines against these boxes as well as against the solid world.
/// </summary>
public sealed class CameraBlockers : Component
{
    /// <summary>Side of the square cells the boxes are filed under, metres.</summary>
    public const float CellSize = 16f;

    private readonly List<Bounds> boxes = [];
    private readonly Dictionary<long, List<int>> cells = [];

    /// <summary>How many boxes there are.</summary>
    public int Count => boxes.Count;

    /// <summary>Adds a box (world space, axis-aligned).</summary>
    public void Add(Bounds box)
    {
        var index = boxes.Count;
        boxes.Add(box);
        var (x0, z0) = Cell(box.Min);
        var (x1, z1) = Cell(box.Max);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                var key = Key(x, z);
                if (!cells.TryGetValue(key, out var list))
                {
                    list = [];
                    cells[key] = list;
                }

                list.Add(index);
            }
        }
    }

    /// <summary>
    /// The nearest box the segment from <paramref name="origin"/> along the unit <paramref name="direction"/>
    /// meets within <paramref name="maxDistance"/>. A box the segment starts in does not count: a bus that has
    /// climbed the kerb under an awning pokes through the cloth, and the camera need not come to the bus for it.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance)
    {
        distance = maxDistance;
        var found = false;
        var end = origin + direction * maxDistance;
        var (x0, z0) = Cell(Vector3.Min(origin, end));
        var (x1, z1) = Cell(Vector3.Max(origin, end));
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                if (!cells.TryGetValue(Key(x, z), out var list))
                {
                    continue;
                }

                for (var i = 0; i < list.Count; i++)
                {
                    if (boxes[list[i]].IntersectRay(origin, direction, distance, out var t))
                    {
                        distance = t;
                        found = true;
                    }
                }
            }
        }

        return found;
    }

    private static (int X, int Z) Cell(Vector3 p) => ((int)MathF.Floor(p.X / CellSize), (int)MathF.Floor(p.Z / CellSize));

    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
