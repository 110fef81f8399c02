using System.Numerics;

namespace Busline.Engine;

/// <summary>
/// A view into the world from the object's pose, looking along its forward axis (+z) with +y up.
/// Active cameras (enabled, on active objects) are drawn in order of <see cref="Depth"/> and decide which
/// renderers count as visible. Matrices are row-vector (v * M), left-handed, clip depth 0 at
/// <see cref="Near"/> to 1 at <see cref="Far"/>.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Every layer but <see cref="RenderLayers.MapOnly"/>: what the driving cameras draw.</summary>
    public const int DefaultCullingMask = ~(1 << RenderLayers.MapOnly);

    /// <summary>Every layer but <see cref="RenderLayers.NoMap"/>: what a map camera draws.</summary>
    public const int MapCullingMask = ~(1 << RenderLayers.NoMap);

    /// <summary>Every layer.</summary>
    public const int EverythingMask = ~0;

    private float fieldOfView = 60f;
    private float orthographicSize = 5f;
    private float near = 0.3f;
    private float far = 1000f;
    private int depth;

    internal int RegistrationOrder;

    /// <summary>Parallel projection (the map) instead of perspective.</summary>
    public bool Orthographic { get; set; }

    /// <summary>Vertical field of view in degrees, 1..179 (clamped; default 60).</summary>
    public float FieldOfView
    {
        get => fieldOfView;
        set => fieldOfView = float.IsNaN(value) ? 60f : Math.Clamp(value, 1f, 179f);
    }

    /// <summary>Half the height of the orthographic view in world units (at least 0.001).</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = float.IsNaN(value) ? 5f : MathF.Max(value, 0.001f);
    }

    /// <summary>Distance of the near clip plane (at least 0.001; default 0.3).</summary>
    public float Near
    {
        get => near;
        set => near = float.IsNaN(value) ? 0.3f : MathF.Max(value, 0.001f);
    }

    /// <summary>Distance of the far clip plane (kept beyond <see cref="Near"/>; default 1000).</summary>
    public float Far
    {
        get => MathF.Max(far, near + 0.001f);
        set => far = float.IsNaN(value) ? 1000f : value;
    }

    /// <summary>Where on the screen the camera draws (default: the whole screen).</summary>
    public ViewportRect Viewport { get; set; } = ViewportRect.Full;

    /// <summary>Draw order: lower depths first, later ones on top. Equal depths keep the order of enabling.</summary>
    public int Depth
    {
        get => depth;
        set
        {
            if (depth == value)
            {
                return;
            }

            depth = value;
            if (SceneObject is not null)
            {
                Engine.Rendering.CameraDepthChanged();
            }
        }
    }

    /// <summary>One bit per render layer that this camera draws (default <see cref="DefaultCullingMask"/>).</summary>
    public int CullingMask { get; set; } = DefaultCullingMask;

    /// <summary>Colour the viewport is cleared to before drawing.</summary>
    public Color ClearColor { get; set; } = new(0.53f, 0.71f, 0.9f);

    /// <summary>Clears only depth, drawing over what lower cameras drew (overlay cameras).</summary>
    public bool ClearDepthOnly { get; set; }

    /// <summary>
    /// Lets the renderer draw what never moves (<see cref="MeshRenderer.IsStatic"/> renderers off the
    /// <see cref="RenderLayers.MapOnly"/> layer) once, from straight above, into a picture of the whole area
    /// it covers, and show that picture under what moves each frame instead of drawing it again. Meant for
    /// orthographic map cameras looking straight down; a camera that is not one draws everything as usual,
    /// and so does one zoomed in closer than the picture's detail.
    /// </summary>
    public bool StaticBackdrop { get; set; }

    /// <summary>Whether the camera draws the <see cref="RenderLayers.MapOnly"/> layer.</summary>
    public bool IsMapCamera => SeesLayer(RenderLayers.MapOnly);

    /// <summary>World-to-view matrix (the inverse of the camera's position and rotation; scale is ignored).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(t.Rotation));
        }
    }

    /// <summary>Width over height of the camera's viewport on the current screen.</summary>
    public float Aspect => Viewport.AspectOn(Engine.Rendering.AspectRatio);

    /// <summary>
    /// Whether <paramref name="worldBounds"/> (the renderer's) lie within the renderer's
    /// <see cref="MeshRenderer.MaxDrawDistance"/> of this camera. Always true for map cameras, which show
    /// the whole area from above, and for renderers without a draw distance.
    /// </summary>
    public bool InDrawRange(MeshRenderer renderer, in Bounds worldBounds) =>
        InDrawRange(renderer.MaxDrawDistance, worldBounds, Transform.Position);

    /// <summary>
    /// <see cref="InDrawRange(MeshRenderer, in Bounds)"/> for a draw distance <paramref name="limit"/> and the
    /// camera's position <paramref name="eye"/> worked out once per frame (per-renderer loops).
    /// </summary>
    public bool InDrawRange(float limit, in Bounds worldBounds, Vector3 eye)
    {
        if (limit <= 0f || IsMapCamera)
        {
            return true;
        }

        return Within(limit, worldBounds, eye);
    }

    // Distance to the nearest point of the box, so a large chunk stays near while any part of it is.
    private static bool Within(float limit, in Bounds worldBounds, Vector3 eye) =>
        Vector3.DistanceSquared(eye, worldBounds.ClosestPoint(eye)) <= limit * limit;

    /// <summary>
    /// The mesh this camera draws for <paramref name="renderer"/> whose world bounds are
    /// <paramref name="worldBounds"/>, seen from <paramref name="eye"/>: its <see cref="MeshRenderer.FarMesh"/>
    /// beyond its <see cref="MeshRenderer.FarDistance"/> for a perspective camera, else its mesh.
    /// </summary>
    public Mesh? MeshFor(MeshRenderer renderer, in Bounds worldBounds, Vector3 eye)
    {
        if (renderer.FarMesh is not { } far || IsMapCamera || Orthographic)
        {
            return renderer.Mesh;
        }

        return Within(renderer.FarDistance, worldBounds, eye) ? renderer.Mesh : far;
    }

    /// <summary>Whether the camera draws a layer (layers 0..31).</summary>
    public bool SeesLayer(int layer) => (uint)layer < 32u && (CullingMask & (1 << layer)) != 0;

    /// <summary>View-to-clip matrix for a viewport of the given width over height.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        aspect = aspect > 0f && float.IsFinite(aspect) ? aspect : 1f;
        if (Orthographic)
        {
            return Matrix4x4.CreateOrthographicLeftHanded(2f * orthographicSize * aspect, 2f * orthographicSize, near, Far);
        }

        return Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fieldOfView * MathUtil.Deg2Rad, aspect, near, Far);
    }

    /// <summary>World-to-clip matrix.</summary>
    public Matrix4x4 ViewProjectionMatrix(float aspect) => ViewMatrix * ProjectionMatrix(aspect);

    /// <summary>Whether a world box is (at least partly) inside the view volume. Layers are not checked.</summary>
    public bool IsVisible(Bounds worldBounds, float aspect) =>
        Frustum.FromViewProjection(ViewProjectionMatrix(aspect)).Intersects(worldBounds);

    /// <summary>Whether a world box is inside the view volume on the current screen.</summary>
    public bool IsVisible(Bounds worldBounds) => IsVisible(worldBounds, Aspect);

    /// <summary>Pixel position of a world point on a screen of <paramref name="screenSize"/> pixels, origin top-left.</summary>
    public Vector2 WorldToScreen(Vector3 world, Vector2 screenSize) => WorldToScreen(world, screenSize, out _);

    /// <summary>
    /// Pixel position of a world point, origin top-left; <paramref name="depth"/> is its distance in front
    /// of the camera along the view axis (negative behind it, where the position means nothing).
    /// </summary>
    public Vector2 WorldToScreen(Vector3 world, Vector2 screenSize, out float depth)
    {
        var vp = Viewport;
        var aspect = screenSize.Y > 0f ? vp.AspectOn(screenSize.X / screenSize.Y) : 1f;
        var view = Vector3.Transform(world, ViewMatrix);
        depth = view.Z;
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix(aspect));
        var w = MathF.Abs(clip.W) > 1e-12f ? clip.W : 1e-12f;
        var ndcX = clip.X / w;
        var ndcY = clip.Y / w;
        return new Vector2(
            (vp.X + (((ndcX * 0.5f) + 0.5f) * vp.Width)) * screenSize.X,
            (vp.Y + ((0.5f - (ndcY * 0.5f)) * vp.Height)) * screenSize.Y);
    }

    /// <summary>
    /// The ray from the camera through a pixel (origin top-left): its origin on the near plane, its
    /// direction unit length.
    /// </summary>
    public (Vector3 Origin, Vector3 Direction) ScreenPointToRay(Vector2 screenPoint, Vector2 screenSize)
    {
        var vp = Viewport;
        var aspect = screenSize.Y > 0f ? vp.AspectOn(screenSize.X / screenSize.Y) : 1f;
        var sx = screenSize.X > 0f ? screenPoint.X / screenSize.X : 0.5f;
        var sy = screenSize.Y > 0f ? screenPoint.Y / screenSize.Y : 0.5f;
        var ndcX = (vp.Width > 0f ? (sx - vp.X) / vp.Width : 0.5f) * 2f - 1f;
        var ndcY = 1f - ((vp.Height > 0f ? (sy - vp.Y) / vp.Height : 0.5f) * 2f);
        var t = Transform;
        var rotation = t.Rotation;
        Vector3 localOrigin, localDir;
        if (Orthographic)
        {
            localOrigin = new Vector3(ndcX * orthographicSize * aspect, ndcY * orthographicSize, near);
            localDir = Vector3.UnitZ;
        }
        else
        {
            var tan = MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f);
            var onPlane = new Vector3(ndcX * tan * aspect, ndcY * tan, 1f);
            localOrigin = onPlane * near;
            localDir = Vector3.Normalize(onPlane);
        }

        return (t.Position + Vector3.Transform(localOrigin, rotation), Vector3.Transform(localDir, rotation));
    }

    internal override void EngineEnabled() => Engine.Rendering.AddCamera(this);

    internal override void EngineDisabled() => Engine.Rendering.RemoveCamera(this);

    internal override void EngineDestroyed() => Engine.Rendering.RemoveCamera(this);
}
