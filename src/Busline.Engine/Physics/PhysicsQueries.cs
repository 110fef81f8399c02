/*
 * Answers ray casts and overlap tests in two stages: grid cells give candidate colliders, then the
 * exact tests in Geometry decide on each collider's World shape. Each public method checks or
 * builds its input, has the world synced before a grid is read, takes a fresh stamp, and gathers
 * candidates from all three grids. Rays walk cell by cell and share one code path for closest and
 * all hits, where a null list means closest only. The stamp is written onto the colliders
 * themselves, so one query must finish before the next begins.
 */
using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// Ray casts and overlap tests against the colliders of a <see cref="PhysicsWorld"/>, through the same
/// grids the step fills (static scenery, moving bodies and bodies at rest). Each query first brings the world up to date
/// (colliders switched on or off, moved objects after <see cref="PhysicsWorld.SyncTransforms"/>).
/// PERF: a query allocates nothing; colliders are stamped so one that spans many cells is tested once.
/// </summary>
internal sealed class PhysicsQueries
{
    private readonly PhysicsWorld world;
    private readonly SpatialGrid staticGrid;
    private readonly SpatialGrid bodyGrid;
    private readonly SpatialGrid restGrid;
    /// <summary>
    /// Number of the latest query, raised before use. A collider whose QueryStamp equals it was
    /// already tested in this query, so nothing has to be reset between queries.
    /// </summary>
    private int queryStamp;

    /// <summary>
    /// The three grids must share one cell size and numbering, because the ray walk works out its
    /// cells from the static grid and looks up the same cells in the other two.
    /// </summary>
    public PhysicsQueries(PhysicsWorld world, SpatialGrid staticGrid, SpatialGrid bodyGrid, SpatialGrid restGrid)
    {
        this.world = world;
        this.staticGrid = staticGrid;
        this.bodyGrid = bodyGrid;
        this.restGrid = restGrid;
    }


    /// <summary>
    /// The closest collider a ray enters within <paramref name="maxDistance"/>. Triggers are skipped unless
    /// <paramref name="hitTriggers"/>; a collider the ray starts inside is not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool hitTriggers = false, RigidBody? ignore = null)
    {
        hit = default;
        // Best starts at maxDistance, so the first candidate is already tested against the
        // caller's limit and each hit only tightens it.
        var ray = new RayQuery { Origin = origin, Best = maxDistance, HitTriggers = hitTriggers, Ignore = ignore };
        if (!StartRay(ref ray, direction, maxDistance))
        {
            return false;
        }

        WalkRay(ref ray, null);
        if (ray.BestCollider is null)
        {
            return false;
        }

        // Best is measured along the normalised direction, so it is a true distance: with
        // direction (0, 0, 5) and Best 3, the point lies 3 units from the origin, not 15.
        hit = new RaycastHit(ray.BestCollider, origin + ray.Direction * ray.Best, ray.BestNormal, ray.Best);
        return true;
    }

    /// <summary>Every collider a ray enters within <paramref name="maxDistance"/>, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, bool hitTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        var ray = new RayQuery { Origin = origin, Best = maxDistance, HitTriggers = hitTriggers };
        if (!StartRay(ref ray, direction, maxDistance))
        {
            return 0;
        }

        WalkRay(ref ray, results);

        // Insertion sort: few hits, and no comparer object.
        for (var i = 1; i < results.Count; i++)
        {
            var h = results[i];
            var j = i - 1;
            // The strict comparison keeps hits at equal distance in the order they were found.
            // Distances 5, 2, 3 become 2, 5, 3 after the first pass and 2, 3, 5 after the second.
            while (j >= 0 && results[j].Distance > h.Distance)
            {
                results[j + 1] = results[j];
                j--;
            }

            results[j + 1] = h;
        }

        return results.Count;
    }

    /// <summary>Colliders overlapping a sphere, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        // The world centre goes in as the offset and the shape is placed at an identity pose, so
        // it ends up exactly at center. A negative radius counts as its absolute value.
        var local = new LocalShape { Kind = ShapeKind.Sphere, Offset = center, Rotation = Quaternion.Identity, Radius = MathF.Abs(radius) };
        Geometry.Place(local, Vector3.Zero, Quaternion.Identity, out var shape);
        return Overlap(shape, results, includeTriggers);
    }

    /// <summary>Colliders overlapping an oriented box, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, bool includeTriggers = false)
    {
        ArgumentNullException.ThrowIfNull(results);
        // Aligned stays false so that Place applies Rotation, which is normalised because the axis
        // formulas there hold only for unit quaternions.
        var local = new LocalShape
        {
            Kind = ShapeKind.Box,
            Offset = center,
            Rotation = Quaternion.Normalize(rotation),
            Half = Vector3.Abs(halfExtents),
        };
        Geometry.Place(local, Vector3.Zero, Quaternion.Identity, out var shape);
        return Overlap(shape, results, includeTriggers);
    }

    private int Overlap(in WorldShape shape, List<Collider> results, bool includeTriggers)
    {
        results.Clear();
        world.EnsureSynced();
        // One stamp serves all three grid passes, so a collider is tested once even if more than
        // one pass meets it.
        var stamp = ++queryStamp;
        // Cells are chosen by x and z only; height is left to the exact test.
        var x0 = shape.Center.X - shape.Extents.X;
        var z0 = shape.Center.Z - shape.Extents.Z;
        var x1 = shape.Center.X + shape.Extents.X;
        var z1 = shape.Center.Z + shape.Extents.Z;
        OverlapIn(staticGrid, shape, x0, z0, x1, z1, stamp, results, includeTriggers);
        OverlapIn(bodyGrid, shape, x0, z0, x1, z1, stamp, results, includeTriggers);
        OverlapIn(restGrid, shape, x0, z0, x1, z1, stamp, results, includeTriggers);
        return results.Count;
    }

    private static void OverlapIn(SpatialGrid grid, in WorldShape shape, float x0, float z0, float x1, float z1, int stamp, List<Collider> results, bool includeTriggers)
    {
        if (grid.Count == 0)
        {
            return;
        }

        int cx0 = grid.Cell(x0), cz0 = grid.Cell(z0), cx1 = grid.Cell(x1), cz1 = grid.Cell(z1);
        // The cast makes the product a long, so a huge query cannot overflow it. For example, a
        // range of 3 by 4 cells against 10 items tests the 10 items instead of visiting 12 cells.
        if ((long)(cx1 - cx0 + 1) * (cz1 - cz0 + 1) > grid.Count)
        {
            // A query bigger than the world's content: testing everything is cheaper than the cells.
            for (var k = 0; k < grid.Count; k++)
            {
                TestOverlap(grid.ItemCollider(k), shape, stamp, results, includeTriggers);
            }

            return;
        }

        // Loose items are tested whatever cells the query covers.
        for (var o = 0; o < grid.LooseCount; o++)
        {
            TestOverlap(grid.ItemCollider(grid.LooseItem(o)), shape, stamp, results, includeTriggers);
        }

        for (var cz = cz0; cz <= cz1; cz++)
        {
            for (var cx = cx0; cx <= cx1; cx++)
            {
                grid.Bucket(cx, cz, out var start, out var end);
                for (var s = start; s < end; s++)
                {
                    var item = grid.EntryItemIn(s, cx, cz);
                    if (item >= 0)
                    {
                        TestOverlap(grid.ItemCollider(item), shape, stamp, results, includeTriggers);
                    }
                }
            }
        }
    }

    private static void TestOverlap(Collider c, in WorldShape shape, int stamp, List<Collider> results, bool includeTriggers)
    {
        if (!c.Registered || c.QueryStamp == stamp || (c.IsTrigger && !includeTriggers))
        {
            return;
        }

        // Stamped before the exact test, so a collider that misses is not tested again from its
        // other cells.
        c.QueryStamp = stamp;
        if (Geometry.Overlap3D(shape, c.World))
        {
            results.Add(c);
        }
    }

    /// <summary>
    /// Working state of one ray. It is passed by ref throughout, since a copy would lose the best
    /// hit found so far.
    /// </summary>
    private struct RayQuery
    {
        public Vector3 Origin;
        public Vector3 Direction;
        public float MaxDistance;
        public float Best;
        public Collider? BestCollider;
        public Vector3 BestNormal;
        public bool HitTriggers;
        public RigidBody? Ignore;
        public int Stamp;
    }

    private bool StartRay(ref RayQuery ray, Vector3 direction, float maxDistance)
    {
        var length = direction.Length();
        // The negated comparisons also reject NaN, for which a plain "less than" check would be
        // false and let it through. A maxDistance of zero or infinity is accepted.
        if (!(length > 1e-12f) || !(maxDistance >= 0f) || !float.IsFinite(length))
        {
            return false;
        }

        world.EnsureSynced();
        ray.Direction = direction / length;
        ray.MaxDistance = maxDistance;
        ray.Stamp = ++queryStamp;
        return true;
    }

    /// <summary>
    /// Walks the grid cells under the ray in order (2D DDA over x/z). For the closest hit the walk stops
    /// once the best hit is nearer than the next cell, since nothing further on can beat it.
    /// </summary>
    private void WalkRay(ref RayQuery ray, List<RaycastHit>? all)
    {
        // Loose items come before the early returns below, which would otherwise skip them. A
        // close hit here also lets the closest-hit walk stop sooner.
        for (var o = 0; o < staticGrid.LooseCount; o++)
        {
            TestRay(ref ray, staticGrid.ItemCollider(staticGrid.LooseItem(o)), all);
        }

        for (var o = 0; o < bodyGrid.LooseCount; o++)
        {
            TestRay(ref ray, bodyGrid.ItemCollider(bodyGrid.LooseItem(o)), all);
        }

        for (var o = 0; o < restGrid.LooseCount; o++)
        {
            TestRay(ref ray, restGrid.ItemCollider(restGrid.LooseItem(o)), all);
        }

        // Clip the ray to the box around everything in either grid.
        var has = false;
        float minX = 0, minZ = 0, maxX = 0, maxZ = 0;
        AddGridBounds(staticGrid, ref has, ref minX, ref minZ, ref maxX, ref maxZ);
        AddGridBounds(bodyGrid, ref has, ref minX, ref minZ, ref maxX, ref maxZ);
        AddGridBounds(restGrid, ref has, ref minX, ref minZ, ref maxX, ref maxZ);
        if (!has)
        {
            return;
        }

        var o3 = ray.Origin;
        var d = ray.Direction;
        var tStart = 0f;
        var tEnd = ray.MaxDistance;
        if (!ClipSlab(o3.X, d.X, minX, maxX, ref tStart, ref tEnd) || !ClipSlab(o3.Z, d.Z, minZ, maxZ, ref tStart, ref tEnd))
        {
            return;
        }

        var cell = staticGrid.CellSize;
        // The walk starts where the ray enters the bounds, so a distant origin costs no empty
        // cells on the way.
        var px = o3.X + d.X * tStart;
        var pz = o3.Z + d.Z * tStart;
        var cx = staticGrid.Cell(px);
        var cz = staticGrid.Cell(pz);
        var horizontal = MathF.Abs(d.X) > 1e-9f || MathF.Abs(d.Z) > 1e-9f;
        // A vertical ray stays in one column. Both boundary distances would be infinite, and with
        // no distance limit the loop's tExit > tEnd test could not end the walk.
        if (!horizontal)
        {
            VisitRayCell(ref ray, cx, cz, all);
            return;
        }

        var stepX = d.X > 0 ? 1 : -1;
        var stepZ = d.Z > 0 ? 1 : -1;
        var tDeltaX = MathF.Abs(d.X) > 1e-9f ? cell / MathF.Abs(d.X) : float.PositiveInfinity;
        var tDeltaZ = MathF.Abs(d.Z) > 1e-9f ? cell / MathF.Abs(d.Z) : float.PositiveInfinity;
        // Distance from the ray's origin to the next x boundary. With cell 10, origin x 3 and d.X
        // 0.5, the boundary at 10 gives 14; tDeltaX is 20, so the one at 20 follows at 34.
        var tMaxX = MathF.Abs(d.X) > 1e-9f ? ((cx + (d.X > 0 ? 1 : 0)) * cell - o3.X) / d.X : float.PositiveInfinity;
        var tMaxZ = MathF.Abs(d.Z) > 1e-9f ? ((cz + (d.Z > 0 ? 1 : 0)) * cell - o3.Z) / d.Z : float.PositiveInfinity;
        for (var guard = 0; guard < 1 << 20; guard++)
        {
            VisitRayCell(ref ray, cx, cz, all);
            var tExit = MathF.Min(tMaxX, tMaxZ);
            // A hit beyond tExit is not final: if this cell ends at 14 and a large collider is hit
            // at 16, the next cell may hold one hit at 15.
            if ((all is null && ray.BestCollider is not null && ray.Best <= tExit) || tExit > tEnd)
            {
                return;
            }

            if (tMaxX < tMaxZ)
            {
                cx += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                cz += stepZ;
                tMaxZ += tDeltaZ;
            }
        }
    }

    private static void AddGridBounds(SpatialGrid g, ref bool has, ref float minX, ref float minZ, ref float maxX, ref float maxZ)
    {
        if (g.Count == 0)
        {
            return;
        }

        // The first grid with content sets the box outright; merging with the initial zeros would
        // stretch it to the world origin.
        if (!has)
        {
            has = true;
            minX = g.BoundsMinX;
            minZ = g.BoundsMinZ;
            maxX = g.BoundsMaxX;
            maxZ = g.BoundsMaxZ;
            return;
        }

        minX = MathF.Min(minX, g.BoundsMinX);
        minZ = MathF.Min(minZ, g.BoundsMinZ);
        maxX = MathF.Max(maxX, g.BoundsMaxX);
        maxZ = MathF.Max(maxZ, g.BoundsMaxZ);
    }

    /// <summary>
    /// Narrows t0..t1 to the part of the ray between min and max. With o 3, d 0.5, min 8 and max 28
    /// the slab spans 10 to 50, so a ray limited to 6 misses. A ray parallel to the slab is either
    /// inside for its whole length or misses.
    /// </summary>
    private static bool ClipSlab(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-9f)
        {
            return o >= min && o <= max;
        }

        var a = (min - o) / d;
        var b = (max - o) / d;
        if (a > b)
        {
            (a, b) = (b, a);
        }

        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    private void VisitRayCell(ref RayQuery ray, int cx, int cz, List<RaycastHit>? all)
    {
        VisitRayCell(ref ray, staticGrid, cx, cz, all);
        VisitRayCell(ref ray, bodyGrid, cx, cz, all);
        VisitRayCell(ref ray, restGrid, cx, cz, all);
    }

    private static void VisitRayCell(ref RayQuery ray, SpatialGrid grid, int cx, int cz, List<RaycastHit>? all)
    {
        grid.Bucket(cx, cz, out var start, out var end);
        for (var s = start; s < end; s++)
        {
            var item = grid.EntryItemIn(s, cx, cz);
            if (item >= 0)
            {
                TestRay(ref ray, grid.ItemCollider(item), all);
            }
        }
    }

    private static void TestRay(ref RayQuery ray, Collider c, List<RaycastHit>? all)
    {
        // The null check on Ignore is needed: without it, a collider with no body would equal a
        // null Ignore and be skipped.
        if (!c.Registered || c.QueryStamp == ray.Stamp || (c.IsTrigger && !ray.HitTriggers) ||
            (ray.Ignore is not null && c.CachedBody == ray.Ignore))
        {
            return;
        }

        c.QueryStamp = ray.Stamp;
        // For the closest hit the limit is the best so far. It only shrinks, so a collider
        // rejected once can stay stamped.
        var limit = all is null ? ray.Best : ray.MaxDistance;
        if (!Geometry.Ray(c.World, ray.Origin, ray.Direction, limit, out var t, out var n))
        {
            return;
        }

        if (all is not null)
        {
            all.Add(new RaycastHit(c, ray.Origin + ray.Direction * t, n, t));
            return;
        }

        // Geometry.Ray accepts a hit exactly at the limit. The null check keeps such a first hit,
        // say at 10 with maxDistance 10, where t < Best is false; on later ties the earlier
        // collider stays.
        if (ray.BestCollider is null || t < ray.Best)
        {
            ray.Best = t;
            ray.BestCollider = c;
            ray.BestNormal = n;
        }
    }
}
