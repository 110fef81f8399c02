using System.Numerics;
using System.Runtime.CompilerServices;

namespace Busline.Engine;

/// <summary>
/// Draws a mesh with a material at its object's pose. Whether any active camera sees it is judged
/// engine-side against the cameras as they stood at the end of the last frame (<see cref="IsVisible"/>),
/// so game logic can act on it headless.
/// </summary>
public sealed class MeshRenderer : Component
{
    private Mesh? mesh;
    private bool isStatic;
    private bool staticBoundsValid;
    private Bounds staticBounds;
    private Mesh? staticBoundsMesh;
    private long staticBoundsVersion;
    private float maxDrawDistance;
    private float farDistance;

    // PERF: a renderer that is not static keeps its world bounds until its pose (transform version) or
    // its mesh's local bounds change, so parked cars and props cost no matrix work per frame.
    private bool movingBoundsValid;
    private Bounds movingBounds;
    private Mesh? movingBoundsMesh;
    private Bounds movingBoundsLocal;
    private int movingBoundsPose;
    private bool visible;
    private int visibleStamp = -1;

    internal int Slot = -1;

    public Mesh? Mesh
    {
        get => mesh;
        set
        {
            mesh = value;
            staticBoundsValid = false;
        }
    }

    public Material? Material { get; set; }

    /// <summary>Whether the mesh throws shadows (when <see cref="RenderWorld.ShadowsEnabled"/>). Default true.</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// Farthest distance, in metres from a perspective camera to the renderer's world bounds, at which the
    /// renderer is still drawn; 0 (the default) draws it at any distance. Map cameras ignore it.
    /// </summary>
    /// <remarks>PERF: lets small, many-triangle detail (trees, lamps) drop out beyond where it reads.</remarks>
    public float MaxDrawDistance
    {
        get => maxDrawDistance;
        set => maxDrawDistance = float.IsNaN(value) || value < 0f ? 0f : value;
    }

    /// <summary>
    /// A cheaper stand-in for <see cref="Mesh"/> (fewer triangles, parts merged into one draw) that
    /// perspective cameras draw once the renderer's world bounds are more than <see cref="FarDistance"/>
    /// away; null draws <see cref="Mesh"/> at every distance. Bounds, visibility and shadows are always
    /// those of <see cref="Mesh"/>, so the stand-in should fill about the same box. Map cameras draw
    /// <see cref="Mesh"/>.
    /// </summary>
    public Mesh? FarMesh { get; set; }

    /// <summary>Distance, in metres from a perspective camera to the world bounds, beyond which <see cref="FarMesh"/> is drawn.</summary>
    public float FarDistance
    {
        get => farDistance;
        set => farDistance = float.IsNaN(value) || value < 0f ? 0f : value;
    }

    /// <summary>
    /// Merged scenery that never moves. Its world bounds are worked out once (again only when the mesh
    /// changes or the renderer is enabled again), so move a static renderer only while it is disabled.
    /// </summary>
    public bool IsStatic
    {
        get => isStatic;
        set
        {
            isStatic = value;
            staticBoundsValid = false;
        }
    }

    /// <summary>
    /// Whether at least one active camera whose culling mask has the object's layer saw the renderer's
    /// world bounds at the end of the last frame. False while disabled, inactive or without a mesh.
    /// </summary>
    /// <remarks>Tested against the renderer's bounds when first read after the frame, then kept for the frame.</remarks>
    public bool IsVisible
    {
        get
        {
            if (Slot < 0)
            {
                return false;
            }

            var world = Engine.Rendering;
            if (visibleStamp != world.VisibilityStamp)
            {
                visible = world.Sees(this);
                visibleStamp = world.VisibilityStamp;
            }

            return visible;
        }
    }

    /// <summary>Registered after the frame's visibility was noted: not visible until the next frame's end.</summary>
    internal void EnteredAt(int stamp)
    {
        visibleStamp = stamp;
        visible = false;
    }

    /// <summary>The mesh's local bounds carried into the world by the object's pose (a box around the rotated box).</summary>
    public Bounds WorldBounds
    {
        get
        {
            if (mesh is null)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }

            return MeshWorldBounds(mesh);
        }
    }

    /// <summary>World bounds of the given mesh (the renderer's own), from the caches where they still hold.</summary>
    /// <remarks>PERF: the check that the cache holds inlines into the visibility loop; only a miss calls out.</remarks>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal Bounds MeshWorldBounds(Mesh m)
    {
        if (isStatic)
        {
            if (staticBoundsValid && staticBoundsMesh == m && staticBoundsVersion == m.Version)
            {
                return staticBounds;
            }
        }
        else if (movingBoundsValid && Transform.Version == movingBoundsPose && movingBoundsMesh == m &&
                 m.LocalBounds == movingBoundsLocal)
        {
            return movingBounds;
        }

        return RefreshWorldBounds(m);
    }

    private Bounds RefreshWorldBounds(Mesh m)
    {
        var t = Transform;
        var local = m.LocalBounds;
        var bounds = Carry(local, t.LocalToWorld);
        if (isStatic)
        {
            staticBounds = bounds;
            staticBoundsMesh = m;
            staticBoundsVersion = m.Version;
            staticBoundsValid = true;
        }
        else
        {
            movingBounds = bounds;
            movingBoundsPose = t.Version;
            movingBoundsMesh = m;
            movingBoundsLocal = local;
            movingBoundsValid = true;
        }

        return bounds;
    }

    /// <summary>An axis-aligned box around a local box after a row-vector transform.</summary>
    internal static Bounds Carry(Bounds local, in Matrix4x4 m)
    {
        var center = Vector3.Transform(local.Center, m);
        var e = local.Size * 0.5f;
        var extents = new Vector3(
            (MathF.Abs(m.M11) * e.X) + (MathF.Abs(m.M21) * e.Y) + (MathF.Abs(m.M31) * e.Z),
            (MathF.Abs(m.M12) * e.X) + (MathF.Abs(m.M22) * e.Y) + (MathF.Abs(m.M32) * e.Z),
            (MathF.Abs(m.M13) * e.X) + (MathF.Abs(m.M23) * e.Y) + (MathF.Abs(m.M33) * e.Z));
        return new Bounds(center, extents * 2f);
    }

    internal override void EngineEnabled()
    {
        staticBoundsValid = false;
        movingBoundsValid = false;
        Engine.Rendering.AddRenderer(this);
    }

    internal override void EngineDisabled()
    {
        Engine.Rendering.RemoveRenderer(this);
    }

    internal override void EngineDestroyed()
    {
        Engine.Rendering.RemoveRenderer(this);
    }
}
