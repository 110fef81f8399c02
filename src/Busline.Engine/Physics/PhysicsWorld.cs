using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// Rigid bodies, colliders, contacts and queries of one engine. The city is flat, so solid contacts are
/// resolved in the ground plane (x/z); two colliders touch only where their vertical extents overlap too.
/// <para>
/// One step: read body poses, integrate forces, place body colliders, find nearby pairs in hashed
/// uniform grids (the static scenery, the kinematic bodies that stayed put, the bodies on the move), stop
/// fast bodies at the first contact along their path, push dynamic bodies out of solids, write the poses
/// back, then report contacts. Trigger contacts: begin on the first step of an
/// overlap, stay on every later step of it (not on the begin step), end on the first step without it or
/// as soon as either collider is disabled, destroyed or deactivated. Solid contacts report one
/// <see cref="Collision"/> per side on the first step of a contact. Every contact goes to the objects of
/// both colliders, and to the object of each collider's rigid body when that is another object. The
/// step decides what touches; keeping pairs across steps and telling the objects is the contact
/// reporter's job, and ray casts and overlaps are answered by the world's queries.
/// </para>
/// <para>
/// Queries (ray casts, overlaps) see the world as the last step left it, plus colliders and bodies
/// switched on or off since. After teleporting objects outside the physics step, call
/// <see cref="SyncTransforms"/> before querying them.
/// </para>
/// PERF: a warm world allocates nothing per step: grids, pair buffers, contact state and events all live
/// in arrays and collections that are kept and only grow.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Grid cell size in metres: about a car length plus a lane.</summary>
    private const float CellSize = 8f;

    /// <summary>Solids this close count as touching, so a body resting against a wall stays in contact.</summary>
    private const float ContactMargin = 0.01f;

    /// <summary>Padding of a body's swept box, covering turning and small pushes during the step.</summary>
    private const float SweepMargin = 0.05f;

    /// <summary>How far below the top of a collider a falling body's bottom may have been and still land on it.</summary>
    private const float LandingSlop = 0.05f;

    /// <summary>Contacts closing slower than this (m/s) never bounce: resting and pushing contacts stay quiet.</summary>
    private const float BounceSpeed = 1f;

    private const int SolverIterations = 4;
    private const int MaxSweepSamples = 64;

    /// <summary>Colliders pushed out of their swept box that queries test one by one before the grid is rebuilt.</summary>
    private const int MaxLooseEscapes = 32;

    /// <summary>Steps a kinematic body must stay put before it joins the resting grid.</summary>
    private const int RestAfterSteps = 2;

    private readonly GameEngine engine;
    private readonly List<Collider> colliders = new();
    private readonly List<RigidBody> bodies = new();
    private readonly List<Collider> staleColliders = new();
    private readonly List<Collider> pendingColliders = new();
    private Collider[] gathered = new Collider[64];
    private readonly SpatialGrid staticGrid = new(CellSize);
    private readonly SpatialGrid bodyGrid = new(CellSize);

    // PERF: kinematic bodies that stay put (a red lamp's zone, a car at a light, a person waiting) are kept
    // in a grid of their own, built again only when one comes to rest or moves off, with the pairs among
    // them found once then; the body grid, filled every step, holds only the bodies on the move.
    private readonly SpatialGrid restGrid = new(CellSize);
    private readonly PairBuffer restPairs = new();
    private bool restDirty = true;
    private PairBuffer candidates = new();

    /// <summary>The last step's candidates, where body colliders that did not move find their nearby statics.</summary>
    private PairBuffer lastCandidates = new();
    private long candidateStep;
    private readonly PairBuffer solids = new();
    private readonly PairBuffer triggers = new();
    private readonly ContactReporter contacts = new();
    private readonly PhysicsQueries queries;
    private Collider[] grouped = new Collider[64];
    private int groupedCount;
    private StaticWatch[] statics = new StaticWatch[64];
    private int staticCount;
    private int nextColliderId;

    /// <summary>Grows with every build of the static grid; body colliders' lists of nearby statics are kept per build.</summary>
    private int staticStamp;
    private bool staticsDirty = true;
    private bool queriesDirty = true;

    // PERF: which colliders move with which body, and the split into statics and body colliders, change
    // only when colliders or bodies come and go or objects are re-parented; steps reuse them otherwise.
    private bool layoutDirty = true;
    private bool bodiesChanged = true;
    private bool shapesChanged;
    private bool staticPosesChanged;
    private bool bodyGridStale;

    internal PhysicsWorld(GameEngine engine)
    {
        this.engine = engine;
        queries = new PhysicsQueries(this, staticGrid, bodyGrid, restGrid);
    }

    /// <summary>Acceleration of bodies with <see cref="RigidBody.UseGravity"/> on.</summary>
    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Active, enabled colliders.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Active, enabled rigid bodies.</summary>
    public int BodyCount => bodies.Count;

    /// <summary>The engine this world belongs to.</summary>
    public GameEngine Engine => engine;

    // ---- registration ------------------------------------------------------------------------------

    internal void AddCollider(Collider c)
    {
        if (c.Registered)
        {
            return;
        }

        if (c.Id == 0)
        {
            c.Id = ++nextColliderId;
        }

        c.Registered = true;
        c.WorldSlot = colliders.Count;
        colliders.Add(c);
        c.CachedBody = FindBody(c);
        c.HasStaticPose = false;
        c.LocalValid = false;
        c.NearStep = -1;
        Pend(c);

        // Whether the static grid must be built again is decided at the next layout: a collider enabled
        // just before its body (a red lamp's zone) never joins the scenery.
        layoutDirty = true;
        queriesDirty = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.Registered)
        {
            return;
        }

        c.Registered = false;
        var last = colliders[^1];
        colliders[c.WorldSlot] = last;
        last.WorldSlot = c.WorldSlot;
        colliders.RemoveAt(colliders.Count - 1);
        c.WorldSlot = -1;
        layoutDirty = true;
        if (c.InStaticGrid)
        {
            staticsDirty = true;
        }

        Unwatch(c);

        c.NearStep = -1;

        contacts.ColliderRemoved(c);
    }

    internal void AddBody(RigidBody b)
    {
        if (b.Registered)
        {
            return;
        }

        b.Registered = true;
        b.WorldSlot = bodies.Count;
        bodies.Add(b);
        MarkSubtree(b.Transform);
        BodiesChanged();
        queriesDirty = true;
    }

    internal void RemoveBody(RigidBody b)
    {
        if (!b.Registered)
        {
            return;
        }

        // Its colliders become static (or join an ancestor's body) at the next step; contacts that no
        // longer qualify then end there.
        b.Registered = false;
        b.InRestGrid = false;
        b.StillSteps = 0;
        MarkSubtree(b.Transform);
        var last = bodies[^1];
        bodies[b.WorldSlot] = last;
        last.WorldSlot = b.WorldSlot;
        bodies.RemoveAt(bodies.Count - 1);
        b.WorldSlot = -1;
        BodiesChanged();
        queriesDirty = true;
    }

    /// <summary>An object was moved under another parent: colliders below it may now belong to another body.</summary>
    internal void HierarchyChanged(Transform moved)
    {
        MarkSubtree(moved);
        BodiesChanged();
    }

    /// <summary>
    /// Queues the registered colliders on <paramref name="t"/> and below it to look for their body again:
    /// only they can have a new one when a body comes or goes there or the object is re-parented.
    /// PERF: a red lamp switching on or off looks at its own few colliders, not at the whole city.
    /// </summary>
    private void MarkSubtree(Transform t)
    {
        var list = t.SceneObject.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Collider { Registered: true, BodyStale: false } c)
            {
                c.BodyStale = true;
                staleColliders.Add(c);
            }
        }

        for (var i = 0; i < t.ChildCount; i++)
        {
            MarkSubtree(t.GetChild(i));
        }
    }

    /// <summary>A registered collider's size or centre changed.</summary>
    internal void ShapeChanged() => shapesChanged = true;

    /// <summary>A transform holding static colliders (or one of its ancestors) moved since its pose was read.</summary>
    internal void StaticPoseChanged() => staticPosesChanged = true;

    private void BodiesChanged()
    {
        bodiesChanged = true;
        layoutDirty = true;
    }

    private static RigidBody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var list = t.SceneObject.ComponentList;
            for (var i = 0; i < list.Count; i++)
            {
                if (list[i] is RigidBody { Registered: true } rb)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    // ---- the step ----------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        if (!(dt > 0f))
        {
            return;
        }

        contacts.BeginStep();
        Prepare();
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].Integrate(dt, Gravity, grouped);
        }

        PlaceBodies(stepping: true);
        FindCandidates();
        StopAtFirstContact();
        for (var it = 0; it < SolverIterations; it++)
        {
            var moved = false;
            for (var i = 0; i < solids.Count; i++)
            {
                moved |= Resolve(ref solids[i]);
            }

            if (!moved)
            {
                break;
            }
        }

        WriteBack();
        DetectTriggers();
        queriesDirty = false;
        contacts.EndStep();
    }

    /// <summary>
    /// Re-reads every collider and body pose from the transforms, so queries see objects that were moved
    /// since the last step. Steps do this on their own.
    /// </summary>
    public void SyncTransforms()
    {
        Prepare();
        PlaceBodies(stepping: false);
        queriesDirty = false;
    }

    /// <summary>
    /// Bodies read their pose and body colliders their shape in the body's frame. Static colliders are
    /// re-read only when something reported a change, and the static grid is rebuilt only if one moved.
    /// </summary>
    private void Prepare()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.BeginStep();
            b.LocalChanged = false;
        }

        if (layoutDirty)
        {
            RebuildLayout();
        }
        else if (staticPosesChanged || shapesChanged)
        {
            RefreshMovedStatics();
        }

        for (var i = 0; i < groupedCount; i++)
        {
            var c = grouped[i];
            var b = c.CachedBody!;

            // The shape in the body's frame depends on the collider's world pose and the body's; while the
            // collider's transform has not changed since it was read, neither has (the body is at or above it).
            var t = c.Transform;
            if (c.LocalValid && t.Version == c.LocalVersion && c.ShapeVersion == c.LocalShapeVersion)
            {
                continue;
            }

            c.ComputeLocal(b, b.PrevPosition, b.PrevRotation, out c.Local);
            c.LocalVersion = t.Version;
            c.LocalShapeVersion = c.ShapeVersion;
            c.LocalValid = true;
            b.LocalChanged = true;
        }

        if (staticsDirty)
        {
            for (var i = 0; i < staticGrid.Count; i++)
            {
                staticGrid.ItemCollider(i).InStaticGrid = false;
            }

            // In collider order, as the grid has always been filled, so pairs come out in the same order.
            staticGrid.Clear();
            for (var i = 0; i < colliders.Count; i++)
            {
                var c = colliders[i];
                if (c.CachedBody is null)
                {
                    ref readonly var w = ref c.World;
                    staticGrid.Add(c, w.Center.X - w.Extents.X, w.Center.Z - w.Extents.Z,
                        w.Center.X + w.Extents.X, w.Center.Z + w.Extents.Z);
                    c.InStaticGrid = true;
                }
            }

            staticGrid.Build();
            staticStamp++;
            staticsDirty = false;
        }
    }

    /// <summary>
    /// Finds the body of the colliders that may have a new one, watches the static colliders that joined
    /// the scenery (and lets go of those that left it), and groups body colliders by body in collider
    /// order. PERF: the work is for what changed, not for the whole city: a red lamp going on or off
    /// touches its own zone, and the watches on a thousand static colliders stay as they are.
    /// </summary>
    private void RebuildLayout()
    {
        if (bodiesChanged)
        {
            bodiesChanged = false;
            for (var i = 0; i < staleColliders.Count; i++)
            {
                var c = staleColliders[i];
                c.BodyStale = false;
                if (!c.Registered)
                {
                    continue;
                }

                var body = FindBody(c);
                if (body == c.CachedBody)
                {
                    continue;
                }

                c.CachedBody = body;
                c.HasStaticPose = false;
                Pend(c);
            }

            staleColliders.Clear();
        }

        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.ColliderCount = 0;
            b.PlaceValid = false;
        }

        // The body colliders of the last layout that are still there, and the new ones, each once.
        var total = 0;
        for (var i = 0; i < groupedCount; i++)
        {
            Gather(grouped[i], ref total);
        }

        for (var i = 0; i < pendingColliders.Count; i++)
        {
            var c = pendingColliders[i];
            c.LayoutPending = false;
            if (!c.Registered)
            {
                continue;
            }

            if (c.CachedBody is not null)
            {
                // Out of the scenery: the static grid is stale if it holds the collider.
                Unwatch(c);
                staticsDirty |= c.InStaticGrid;
                Gather(c, ref total);
                continue;
            }

            if (c.WatchIndex < 0)
            {
                Watch(c);
            }
        }

        pendingColliders.Clear();
        if (staticPosesChanged || shapesChanged)
        {
            RefreshMovedStatics();
        }

        // In collider order, as the colliders list has them (insertion sort: the order changes little).
        for (var i = 1; i < total; i++)
        {
            var c = gathered[i];
            var j = i - 1;
            while (j >= 0 && gathered[j].WorldSlot > c.WorldSlot)
            {
                gathered[j + 1] = gathered[j];
                j--;
            }

            gathered[j + 1] = c;
        }

        if (grouped.Length < total)
        {
            grouped = new Collider[Math.Max(total, grouped.Length * 2)];
        }

        var offset = 0;
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.FirstCollider = offset;
            offset += b.ColliderCount;
            b.ColliderCount = 0;
        }

        for (var i = 0; i < total; i++)
        {
            var c = gathered[i];
            var b = c.CachedBody!;
            grouped[b.FirstCollider + b.ColliderCount++] = c;
            c.Gathered = false;
            c.LocalValid = false;
        }

        // Let go of colliders that left, so destroyed objects are not kept alive.
        var oldGrouped = groupedCount;
        groupedCount = total;
        if (oldGrouped > total)
        {
            Array.Clear(grouped, total, oldGrouped - total);
        }

        Array.Clear(gathered, 0, total);
        restDirty = true;
        layoutDirty = false;
    }

    /// <summary>Lists a registered body collider for the layout, once.</summary>
    private void Gather(Collider c, ref int total)
    {
        var b = c.CachedBody;
        if (!c.Registered || b is null || c.Gathered)
        {
            return;
        }

        c.Gathered = true;
        b.ColliderCount++;
        if (total == gathered.Length)
        {
            Array.Resize(ref gathered, gathered.Length * 2);
        }

        gathered[total++] = c;
    }

    /// <summary>Queues a collider for the next layout.</summary>
    private void Pend(Collider c)
    {
        if (!c.LayoutPending)
        {
            c.LayoutPending = true;
            pendingColliders.Add(c);
        }
    }

    /// <summary>Starts watching a static collider's transform and reads its shape.</summary>
    private void Watch(Collider c)
    {
        // Watched before the read below: from the read on, any move of the transform is reported.
        var t = c.Transform;
        t.StaticColliders++;
        if (!c.HasStaticPose || t.Version != c.LastTransformVersion || c.ShapeVersion != c.LastShapeVersion)
        {
            staticsDirty |= RefreshStatic(c);
        }

        staticsDirty |= !c.InStaticGrid;
        if (staticCount == statics.Length)
        {
            Array.Resize(ref statics, statics.Length * 2);
        }

        c.WatchIndex = staticCount;
        statics[staticCount++] = new StaticWatch { Collider = c, Transform = t, Version = c.LastTransformVersion };
    }

    /// <summary>Stops watching a collider's transform (it left the world or the scenery).</summary>
    private void Unwatch(Collider c)
    {
        var at = c.WatchIndex;
        if (at < 0)
        {
            return;
        }

        statics[at].Transform.StaticColliders--;
        var last = --staticCount;
        if (at != last)
        {
            statics[at] = statics[last];
            statics[at].Collider.WatchIndex = at;
        }

        statics[last] = default;
        c.WatchIndex = -1;
    }

    /// <summary>
    /// Re-reads the static colliders whose transform (or an ancestor) moved, or whose shape changed, since
    /// they were last read. Runs only after such a change was reported; then every watched transform has
    /// been read, so the next change of any of them is reported again. PERF: one version compare per
    /// static collider, and only on steps after scenery moved.
    /// </summary>
    private void RefreshMovedStatics()
    {
        var checkShapes = shapesChanged;
        shapesChanged = false;
        staticPosesChanged = false;
        for (var i = 0; i < staticCount; i++)
        {
            ref var w = ref statics[i];
            if (w.Transform.Version == w.Version && !(checkShapes && w.Collider.ShapeVersion != w.Collider.LastShapeVersion))
            {
                continue;
            }

            staticsDirty |= RefreshStatic(w.Collider);
            w.Version = w.Collider.LastTransformVersion;
        }
    }

    /// <summary>Re-reads a static collider's shape; true when its pose or settings changed since the last read.</summary>
    private static bool RefreshStatic(Collider c)
    {
        var t = c.Transform;
        c.LastTransformVersion = t.Version;
        var p = t.Position;
        var r = t.Rotation;
        var s = t.LossyScale;
        if (c.HasStaticPose && p == c.LastPosition && r == c.LastRotation && s == c.LastScale &&
            c.ShapeVersion == c.LastShapeVersion)
        {
            return false;
        }

        c.HasStaticPose = true;
        c.LastPosition = p;
        c.LastRotation = r;
        c.LastScale = s;
        c.LastShapeVersion = c.ShapeVersion;
        c.ComputeLocal(null, Vector3.Zero, Quaternion.Identity, out c.Local);
        Geometry.Place(c.Local, Vector3.Zero, Quaternion.Identity, out c.World);
        return true;
    }

    /// <summary>A static collider and the transform version its shape was read at.</summary>
    private struct StaticWatch
    {
        public Collider Collider;
        public Transform Transform;
        public int Version;
    }

    /// <summary>Places body colliders at the bodies' working poses and fills the body grid.</summary>
    private void PlaceBodies(bool stepping)
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.PlaceValid || b.LocalChanged || b.StepPosition != b.PlacedPosition || b.StepRotation != b.PlacedRotation)
            {
                for (var k = 0; k < b.ColliderCount; k++)
                {
                    var c = grouped[b.FirstCollider + k];
                    Geometry.Place(c.Local, b.StepPosition, b.StepRotation, out c.World);
                }

                b.PlaceValid = true;
                b.PlacedPosition = b.StepPosition;
                b.PlacedRotation = b.StepRotation;
                b.StillSteps = 0;
            }
            else if (b.StillSteps < RestAfterSteps)
            {
                b.StillSteps++;
            }

            var resting = b.IsKinematic && b.StillSteps >= RestAfterSteps &&
                b.StepPosition == b.PrevPosition && b.StepRotation == b.PrevRotation;
            restDirty |= resting != b.InRestGrid;
            if (stepping && b.UseGravity && b.IsDynamic)
            {
                RestOnGround(b);
            }
        }

        if (restDirty)
        {
            FillRestGrid();
        }

        FillBodyGrid(stepping);
    }

    /// <summary>
    /// Enters the colliders of the kinematic bodies that stayed put into the resting grid, with the margin
    /// a swept box has, and lists the pairs among them (they hold until one of them moves).
    /// </summary>
    private void FillRestGrid()
    {
        restDirty = false;
        restGrid.Clear();
        var margin = new Vector3(SweepMargin);
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.InRestGrid = b.IsKinematic && b.StillSteps >= RestAfterSteps &&
                b.StepPosition == b.PrevPosition && b.StepRotation == b.PrevRotation;
            if (!b.InRestGrid)
            {
                continue;
            }

            for (var k = 0; k < b.ColliderCount; k++)
            {
                var c = grouped[b.FirstCollider + k];
                ref readonly var w = ref c.World;
                var lo = w.Center - w.Extents - margin;
                var hi = w.Center + w.Extents + margin;
                restGrid.Add(c, lo.X, lo.Z, hi.X, hi.Z);
            }
        }

        restGrid.Build();
        restPairs.Clear();
        restGrid.CollectSelfPairs(restPairs);
    }

    /// <summary>
    /// Enters every body collider into the body grid: while stepping with its swept box (from where it
    /// started the step to where it is going), otherwise with its box as it is.
    /// </summary>
    private void FillBodyGrid(bool swept)
    {
        bodyGrid.Clear();
        bodyGridStale = false;
        var margin = new Vector3(SweepMargin);
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.InRestGrid)
            {
                continue;
            }

            for (var k = 0; k < b.ColliderCount; k++)
            {
                var c = grouped[b.FirstCollider + k];
                ref readonly var w = ref c.World;
                var lo = w.Center - w.Extents;
                var hi = w.Center + w.Extents;
                if (swept)
                {
                    // A body that stays put (most kinematic ones: they are moved by their transforms) starts
                    // where it is placed.
                    var start = b.StepPosition == b.PrevPosition && b.StepRotation == b.PrevRotation ? w.Center
                        : c.Local.Offset == Vector3.Zero ? b.PrevPosition
                        : b.PrevPosition + Vector3.Transform(c.Local.Offset, b.PrevRotation);
                    lo = Vector3.Min(lo, start - w.Extents) - margin;
                    hi = Vector3.Max(hi, start + w.Extents) + margin;
                }

                bodyGrid.Add(c, lo.X, lo.Z, hi.X, hi.Z);
            }
        }

        bodyGrid.Build();
    }

    private void RestOnGround(RigidBody b)
    {
        var bottom = float.PositiveInfinity;
        for (var k = 0; k < b.ColliderCount; k++)
        {
            var c = grouped[b.FirstCollider + k];
            if (!c.IsTrigger)
            {
                bottom = MathF.Min(bottom, c.World.Bottom);
            }
        }

        if (float.IsPositiveInfinity(bottom))
        {
            bottom = b.StepPosition.Y;
        }

        if (bottom < 0f)
        {
            b.Translate(new Vector3(0f, -bottom, 0f), grouped);
            var v = b.Velocity;
            if (v.Y < 0f)
            {
                b.SetVelocityFromContacts(new Vector3(v.X, 0f, v.Z));
            }
        }
    }

    /// <summary>Pairs near each other, split into trigger pairs and solid pairs with a dynamic first collider.</summary>
    private void FindCandidates()
    {
        (candidates, lastCandidates) = (lastCandidates, candidates);
        candidates.Clear();
        candidateStep++;
        solids.Clear();
        triggers.Clear();
        bodyGrid.CollectSelfPairs(candidates);
        if (restGrid.Count > 0)
        {
            for (var i = 0; i < bodyGrid.Count; i++)
            {
                restGrid.CollectOverlaps(bodyGrid, i, candidates);
            }

            for (var i = 0; i < restPairs.Count; i++)
            {
                ref readonly var p = ref restPairs[i];
                candidates.Add(p.A, p.B);
            }
        }

        for (var i = 0; i < bodyGrid.Count; i++)
        {
            CollectNearStatics(bodyGrid, i);
        }

        for (var i = 0; i < restGrid.Count; i++)
        {
            CollectNearStatics(restGrid, i);
        }

        for (var i = 0; i < candidates.Count; i++)
        {
            ref readonly var p = ref candidates[i];
            var ba = p.A.CachedBody;
            var bb = p.B.CachedBody;
            if (ba == bb)
            {
                // Colliders of one body never touch each other.
                continue;
            }

            if (p.A.IsTrigger || p.B.IsTrigger)
            {
                triggers.Add(p.A, p.B);
            }
            else if (ba is { IsKinematic: false })
            {
                solids.Add(p.A, p.B);
            }
            else if (bb is { IsKinematic: false })
            {
                solids.Add(p.B, p.A);
            }

            // Kinematic against static or kinematic: no response and no report.
        }
    }

    /// <summary>
    /// The static colliders near body-grid item <paramref name="index"/>, into the candidates. PERF: the
    /// list is kept with the collider and used again, in the same order, while its box and the static grid
    /// are as they were; only moving bodies ask the grid.
    /// </summary>
    private void CollectNearStatics(SpatialGrid grid, int index)
    {
        var c = grid.ItemCollider(index);
        grid.ItemBox(index, out var x0, out var z0, out var x1, out var z1, out var loose);
        var first = candidates.Count;
        if (c.NearStep == candidateStep - 1 && c.NearStamp == staticStamp && c.NearLoose == loose &&
            c.NearX0 == x0 && c.NearZ0 == z0 && c.NearX1 == x1 && c.NearZ1 == z1)
        {
            for (var k = 0; k < c.NearCount; k++)
            {
                candidates.Add(c, lastCandidates[c.NearStart + k].B);
            }
        }
        else
        {
            staticGrid.CollectOverlaps(grid, index, candidates);
            c.NearStamp = staticStamp;
            c.NearLoose = loose;
            c.NearX0 = x0;
            c.NearZ0 = z0;
            c.NearX1 = x1;
            c.NearZ1 = z1;
        }

        c.NearStart = first;
        c.NearCount = candidates.Count - first;
        c.NearStep = candidateStep;
    }

    /// <summary>
    /// Continuous contact for fast pairs: when a pair closes in by more than half its thinnest footprint
    /// in one step, the motion is sampled and the first sample that touches decides. Dynamic bodies stop
    /// there, so a bus at 30 m/s (0.6 m per step) cannot jump through a wall of any thickness; a body hit
    /// by a fast kinematic one is pushed out along the direction it was first hit from.
    /// </summary>
    private void StopAtFirstContact()
    {
        var any = false;
        for (var i = 0; i < solids.Count; i++)
        {
            ref var p = ref solids[i];
            var ba = p.A.CachedBody!;
            var bb = p.B.CachedBody;
            if (bb is null && p.B.BreakawayMass > 0f)
            {
                // It gives way: the body drives on through it.
                continue;
            }

            var d = ba.StepPosition - ba.PrevPosition;
            if (bb is not null)
            {
                d -= bb.StepPosition - bb.PrevPosition;
            }

            var d2 = new Vector2(d.X, d.Z);
            var spacing = MathF.Max(0.5f * (p.A.World.MinHalf2 + p.B.World.MinHalf2), 0.005f);
            var length = d2.Length();
            if (length <= spacing)
            {
                continue;
            }

            var f = FirstContactFraction(p.A, ba, p.B, bb, d2, length, spacing, out var normal);
            if (f >= 1f)
            {
                continue;
            }

            if (bb is { IsKinematic: true })
            {
                // Stopping A would not help: B keeps coming. A goes out in front of it instead.
                p.Swept = true;
                p.SweepNormal = normal;
                continue;
            }

            if (f < ba.TimeOfImpact)
            {
                ba.TimeOfImpact = f;
                any = true;
            }

            if (bb is { IsKinematic: false } && f < bb.TimeOfImpact)
            {
                bb.TimeOfImpact = f;
                any = true;
            }
        }

        if (!any)
        {
            return;
        }

        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.TimeOfImpact >= 1f)
            {
                continue;
            }

            b.StepPosition = Vector3.Lerp(b.PrevPosition, b.StepPosition, b.TimeOfImpact);
            b.StepRotation = Quaternion.Lerp(b.PrevRotation, b.StepRotation, b.TimeOfImpact);
            b.PlaceValid = false;
            for (var k = 0; k < b.ColliderCount; k++)
            {
                var c = grouped[b.FirstCollider + k];
                Geometry.Place(c.Local, b.StepPosition, b.StepRotation, out c.World);
            }
        }
    }

    /// <summary>The fraction of the step at which a fast pair first touches (1: not at all), and the contact normal there.</summary>
    private static float FirstContactFraction(Collider a, RigidBody ba, Collider b, RigidBody? bb, Vector2 d, float length, float spacing, out Vector2 normal)
    {
        ShapeAt(a, ba, 0f, out var sa);
        ShapeAt(b, bb, 0f, out var sb);
        if (Geometry.VerticalOverlap(sa, sb) && Geometry.Contact2D(sa, sb, out normal) > -ContactMargin)
        {
            // Already touching: sliding along is fine, driving in is limited to a safe depth.
            var approach = -Vector2.Dot(d, normal);
            return approach > spacing ? spacing / approach : 1f;
        }

        var samples = Math.Min((int)MathF.Ceiling(length / spacing), MaxSweepSamples);
        for (var k = 1; k <= samples; k++)
        {
            var f = (float)k / samples;
            ShapeAt(a, ba, f, out sa);
            ShapeAt(b, bb, f, out sb);
            if (Geometry.VerticalOverlap(sa, sb) && Geometry.Contact2D(sa, sb, out normal) > 0f)
            {
                return f;
            }
        }

        normal = default;
        return 1f;
    }

    /// <summary>A collider's shape at a fraction of its body's motion this step (its current shape at 1).</summary>
    private static void ShapeAt(Collider c, RigidBody? body, float f, out WorldShape shape)
    {
        if (body is null || f >= 1f)
        {
            shape = c.World;
            return;
        }

        var pos = Vector3.Lerp(body.PrevPosition, body.StepPosition, f);
        var rot = f <= 0f ? body.PrevRotation : Quaternion.Lerp(body.PrevRotation, body.StepRotation, f);
        Geometry.Place(c.Local, pos, rot, out shape);
    }

    /// <summary>
    /// Pushes the dynamic side(s) of a solid pair apart in the ground plane and applies the contact's
    /// impulse. Returns whether anything moved.
    /// </summary>
    private bool Resolve(ref ContactPair p)
    {
        var a = p.A;
        var b = p.B;
        var ba = a.CachedBody!;
        var bb = b.CachedBody;
        var bDynamic = bb is { IsKinematic: false };

        if (ba.UseGravity && TryLand(ref p, a, ba, b, bb, upperIsA: true))
        {
            return true;
        }

        if (bDynamic && bb!.UseGravity && TryLand(ref p, b, bb, a, ba, upperIsA: false))
        {
            return true;
        }

        if (!Geometry.VerticalOverlap(a.World, b.World))
        {
            return false;
        }

        var depth = Geometry.Contact2D(a.World, b.World, out var n2);
        if (depth <= -ContactMargin)
        {
            return false;
        }

        if (p.Swept)
        {
            n2 = p.SweepNormal;
            depth = depth > 0f ? Geometry.OverlapAlong(a.World, b.World, n2) : MathF.Min(depth, 0f);
        }

        var n = new Vector3(n2.X, 0f, n2.Y);
        var xz = Geometry.ContactPoint2D(a.World, b.World, n2);
        if (!p.Touched)
        {
            p.Touched = true;
            var y = 0.5f * (MathF.Max(a.World.Bottom, b.World.Bottom) + MathF.Min(a.World.Top, b.World.Top));
            p.Fresh = contacts.Solid(a, ba, b, bb, n, new Vector3(xz.X, y, xz.Y));
        }

        var breakaway = bb is null && b.BreakawayMass > 0f;
        if (breakaway && (!p.Fresh || p.GaveWay))
        {
            // It gave way at the first touch, as a loose object would have: the body goes on through.
            return false;
        }

        var wa = ba.InverseMass;
        var wb = bDynamic ? bb!.InverseMass : breakaway ? 1f / b.BreakawayMass : 0f;
        var sum = wa + wb;
        var moved = false;
        if (depth > 0f)
        {
            // Only bodies move: what a breakaway collider would have taken of the push is left for the game
            // to clear, by knocking the object over.
            ba.Translate(ba.FreezeLinear(n * (depth * wa / sum)), grouped);
            if (bDynamic)
            {
                bb!.Translate(bb.FreezeLinear(n * (-depth * wb / sum)), grouped);
            }

            moved = true;
        }

        ApplyImpulse(ba, bb, wa, wb, a, b, n, xz);
        p.GaveWay = breakaway;
        return moved;
    }

    /// <summary>
    /// The velocity change of a solid contact at one point: the closing speed along the normal goes (with
    /// a bounce for fast hits), friction takes speed along the contact up to its share of that, and the
    /// impulse at the point turns bodies that may turn about the vertical axis, so a bus corner hitting a
    /// wall swings the bus towards it and a glancing hit slides on.
    /// </summary>
    private void ApplyImpulse(RigidBody ba, RigidBody? bb, float wa, float wb, Collider a, Collider b, Vector3 n, Vector2 point)
    {
        var ia = ba.YawInverseInertia(grouped);
        var ib = bb?.YawInverseInertia(grouped) ?? 0f;
        var ca = ba.StepCenterOfMass;
        var ra = new Vector2(point.X - ca.X, point.Y - ca.Z);
        var rb = Vector2.Zero;
        var va = PointVelocity(ba, ra);
        var vb = Vector3.Zero;
        if (bb is not null)
        {
            var cb = bb.StepCenterOfMass;
            rb = new Vector2(point.X - cb.X, point.Y - cb.Z);
            vb = PointVelocity(bb, rb);
        }

        var rel = va - vb;
        var closing = Vector3.Dot(rel, n);
        if (closing >= 0f)
        {
            return;
        }

        // Turning response of a point offset r to an impulse along a ground direction d: (r x d).y.
        var raN = Cross(ra, n);
        var rbN = Cross(rb, n);
        var k = wa + wb + raN * raN * ia + rbN * rbN * ib;
        if (!(k > 0f))
        {
            return;
        }

        var bounce = -closing > BounceSpeed ? MathF.Max(a.Restitution, b.Restitution) : 0f;
        var jn = -(1f + bounce) * closing / k;
        var impulse = n * jn;

        var tangent = rel - n * closing;
        tangent.Y = 0f;
        var slide = tangent.Length();
        var mu = MathF.Max(a.Friction, b.Friction);
        if (slide > 1e-5f && mu > 0f)
        {
            var t = tangent / slide;
            var raT = Cross(ra, t);
            var rbT = Cross(rb, t);
            var kt = wa + wb + raT * raT * ia + rbT * rbT * ib;
            var jt = MathF.Min(slide / kt, mu * jn);
            impulse -= t * jt;
        }

        ba.SetVelocityFromContacts(ba.Velocity + ba.FreezeLinear(impulse * wa));
        if (ia > 0f)
        {
            ba.AddYawFromContacts(Cross(ra, impulse) * ia);
        }

        if (bb is { IsKinematic: false })
        {
            bb.SetVelocityFromContacts(bb.Velocity - bb.FreezeLinear(impulse * wb));
            if (ib > 0f)
            {
                bb.AddYawFromContacts(-Cross(rb, impulse) * ib);
            }
        }
    }

    /// <summary>Ground-plane velocity of a point offset r (x, z) from a body's centre of mass.</summary>
    private static Vector3 PointVelocity(RigidBody body, Vector2 r)
    {
        var v = body.Velocity;
        var w = body.AngularVelocity.Y;
        return new Vector3(v.X + w * r.Y, 0f, v.Z - w * r.X);
    }

    /// <summary>The vertical component of (r x d) for ground-plane vectors: the yaw a push d at r makes.</summary>
    private static float Cross(Vector2 r, Vector3 d) => r.Y * d.X - r.X * d.Z;

    /// <summary>
    /// A body with gravity that came down onto a collider rests on its top instead of being pushed
    /// sideways. Returns false when the pair is a side contact.
    /// </summary>
    private bool TryLand(ref ContactPair p, Collider upper, RigidBody bu, Collider lower, RigidBody? bl, bool upperIsA)
    {
        ref readonly var su = ref upper.World;
        ref readonly var sl = ref lower.World;
        var bottom = su.Bottom;
        var top = sl.Top;
        if (bottom >= top + ContactMargin || su.Top <= top)
        {
            return false;
        }

        var prevBottom = bottom - (bu.StepPosition.Y - bu.PrevPosition.Y);
        var prevTop = top - (bl is null ? 0f : bl.StepPosition.Y - bl.PrevPosition.Y);
        if (prevBottom < prevTop - LandingSlop)
        {
            return false;
        }

        if (Geometry.Contact2D(su, sl, out var n2) <= 0f)
        {
            return false;
        }

        if (!p.Touched)
        {
            p.Touched = true;
            var xz = Geometry.ContactPoint2D(su, sl, n2);
            var point = new Vector3(xz.X, top, xz.Y);
            if (upperIsA)
            {
                contacts.Solid(upper, bu, lower, bl, Vector3.UnitY, point);
            }
            else
            {
                contacts.Solid(lower, bl!, upper, bu, -Vector3.UnitY, point);
            }
        }

        if (bottom < top)
        {
            bu.Translate(new Vector3(0f, top - bottom, 0f), grouped);
            var v = bu.Velocity;
            var support = bl?.Velocity.Y ?? 0f;
            if (v.Y < support)
            {
                bu.SetVelocityFromContacts(new Vector3(v.X, support, v.Z));
            }
        }

        return true;
    }

    /// <summary>Writes the bodies' poses into their transforms and keeps the body grid valid for queries.</summary>
    private void WriteBack()
    {
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            var t = b.Transform;
            if (b.StepPosition != b.PrevPosition)
            {
                t.Position = b.StepPosition;
            }

            if (b.StepRotation != b.PrevRotation)
            {
                t.Rotation = b.StepRotation;
            }
        }

        // A push can move a collider out of its swept box; queries must still find it. A few such
        // colliders are added to the always-tested list, many mark the grid for a rebuild at the next query.
        var escaped = 0;
        var count = bodyGrid.Count;
        for (var i = 0; i < count; i++)
        {
            var c = bodyGrid.ItemCollider(i);
            ref readonly var w = ref c.World;
            float x0 = w.Center.X - w.Extents.X, z0 = w.Center.Z - w.Extents.Z;
            float x1 = w.Center.X + w.Extents.X, z1 = w.Center.Z + w.Extents.Z;
            if (bodyGrid.ItemContains(i, x0, z0, x1, z1))
            {
                continue;
            }

            if (++escaped > MaxLooseEscapes)
            {
                bodyGridStale = true;
                return;
            }

            bodyGrid.AddLoose(c, x0, z0, x1, z1);
        }
    }

    /// <summary>
    /// Trigger overlaps in 3D at the end of the step; a fast pair is also sampled along the way, so a
    /// bus crossing a thin checkpoint in one step still passes through it.
    /// </summary>
    private void DetectTriggers()
    {
        for (var i = 0; i < triggers.Count; i++)
        {
            ref readonly var p = ref triggers[i];
            var ba = p.A.CachedBody;
            var bb = p.B.CachedBody;
            var d = Vector3.Zero;
            if (ba is not null)
            {
                d += ba.StepPosition - ba.PrevPosition;
            }

            if (bb is not null)
            {
                d -= bb.StepPosition - bb.PrevPosition;
            }

            var spacing = MathF.Max(0.5f * (p.A.World.MinHalf3 + p.B.World.MinHalf3), 0.005f);
            var length = d.Length();
            bool hit;
            if (length <= spacing)
            {
                hit = Geometry.Overlap3D(p.A.World, p.B.World);
            }
            else
            {
                hit = false;
                var samples = Math.Min((int)MathF.Ceiling(length / spacing), MaxSweepSamples);
                for (var k = samples; k >= 1 && !hit; k--)
                {
                    // From the end: the end pose decides stays, earlier samples only catch crossings.
                    ShapeAt(p.A, ba, (float)k / samples, out var sa);
                    ShapeAt(p.B, bb, (float)k / samples, out var sb);
                    hit = Geometry.Overlap3D(sa, sb);
                }
            }

            if (hit)
            {
                contacts.Trigger(p.A, p.B);
            }
        }
    }

    // ---- queries -----------------------------------------------------------------------------------

    /// <summary>
    /// The closest collider a ray enters within <paramref name="maxDistance"/>. Triggers are skipped unless
    /// <paramref name="hitTriggers"/>; a collider the ray starts inside is not hit.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool hitTriggers = false) =>
        queries.Raycast(origin, direction, out hit, maxDistance, hitTriggers);

    /// <summary>
    /// As <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, bool)"/>, looking through the colliders of
    /// <paramref name="ignore"/> (a camera's line from the bus passes its own body). PERF: stops at the first
    /// cell that holds a hit, where collecting every hit would walk the whole ray.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, bool hitTriggers, RigidBody? ignore) =>
        queries.Raycast(origin, direction, out hit, maxDistance, hitTriggers, ignore);

    /// <summary>Every collider a ray enters within <paramref name="maxDistance"/>, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity, bool hitTriggers = false) =>
        queries.RaycastAll(origin, direction, results, maxDistance, hitTriggers);

    /// <summary>Colliders overlapping a sphere, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, bool includeTriggers = false) =>
        queries.OverlapSphere(center, radius, results, includeTriggers);

    /// <summary>Colliders overlapping an oriented box, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, bool includeTriggers = false) =>
        queries.OverlapBox(center, halfExtents, rotation, results, includeTriggers);

    /// <summary>Brings colliders and the body grid up to date for a query, if anything changed since the last step.</summary>
    internal void EnsureSynced()
    {
        if (queriesDirty)
        {
            SyncTransforms();
        }
        else if (bodyGridStale)
        {
            FillBodyGrid(swept: false);
        }
    }
}
