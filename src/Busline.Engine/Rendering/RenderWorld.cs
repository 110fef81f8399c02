using System.Numerics;
using System.Runtime.CompilerServices;

namespace Busline.Engine;

/// <summary>
/// The rendering model: registries of what is to be drawn, the look of the world (quality, fog, sky) and
/// the per-frame visibility of every renderer. The desktop renderer draws from this after each frame;
/// headless runs keep it all the same, so logic that reads visibility behaves the same.
/// </summary>
public sealed class RenderWorld
{
    /// <summary>Highest quality level.</summary>
    public const int MaxQualityLevel = 5;

    /// <summary>Lowest quality level at which shadows are drawn.</summary>
    public const int ShadowQualityLevel = 4;

    private readonly GameEngine engine;
    private readonly List<Camera> cameras = new(4);
    private readonly List<Camera> drawn = new(4);
    private readonly List<MeshRenderer> renderers = new(256);
    private readonly List<LineRenderer> lines = new(4);
    private readonly List<DirectionalLight> lights = new(1);
    private readonly List<OcclusionMap> occlusion = new(1);
    private int qualityLevel = ShadowQualityLevel;
    private bool camerasUnsorted;
    private int cameraOrder;
    private float fogDensity;
    private float renderScale = 1f;
    private View[] views = new View[4];
    private int viewCount;

    internal RenderWorld(GameEngine engine) => this.engine = engine;

    /// <summary>Raised with the new level whenever <see cref="QualityLevel"/> changes.</summary>
    public event Action<int>? QualityChanged;

    /// <summary>Active cameras, lowest <see cref="Camera.Depth"/> first (equal depths in the order they were enabled).</summary>
    public IReadOnlyList<Camera> Cameras
    {
        get
        {
            SortCameras();
            return cameras;
        }
    }

    /// <summary>
    /// The active cameras that reach the screen, in draw order. Drawing starts at the top-most full-screen
    /// camera that clears the screen, since it paints over everything drawn before it: a full-screen camera
    /// under another (the driving camera under a follow or fixed view) draws nothing. Cameras drawn into a
    /// part of the screen (the minimap) and full-screen overlays that clear only depth draw when they lie
    /// above it. Worked out afresh on every read, without allocating.
    /// </summary>
    public IReadOnlyList<Camera> DrawnCameras
    {
        get
        {
            CollectDrawnCameras();
            return drawn;
        }
    }

    /// <summary>Enabled mesh renderers on active objects, in no particular order. Walk the lists by index.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    /// <summary>Enabled line renderers on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<LineRenderer> Lines => lines;

    /// <summary>The first active directional light, or null (then only ambient light).</summary>
    public DirectionalLight? Light => lights.Count > 0 ? lights[0] : null;

    /// <summary>The first active occlusion map, or null: a drawing aid that never changes visibility.</summary>
    public OcclusionMap? Occlusion => occlusion.Count > 0 ? occlusion[0] : null;

    /// <summary>Index into the quality presets, 0..5 (clamped; default 4). Shadows need 4 or more.</summary>
    public int QualityLevel
    {
        get => qualityLevel;
        set
        {
            value = Math.Clamp(value, 0, MaxQualityLevel);
            if (value == qualityLevel)
            {
                return;
            }

            qualityLevel = value;
            QualityChanged?.Invoke(value);
        }
    }

    /// <summary>
    /// Share of the screen's resolution the 3D view is drawn at, <see cref="RenderScaleController.MinScale"/>
    /// to 1 (clamped; default 1). Below 1 a window draws the 3D view smaller and scales it up to the screen,
    /// the interface still at full resolution; at 1 it draws straight to the screen.
    /// </summary>
    public float RenderScale
    {
        get => renderScale;
        set => renderScale = float.IsNaN(value) ? 1f : Math.Clamp(value, RenderScaleController.MinScale, RenderScaleController.MaxScale);
    }

    /// <summary>
    /// Whether the window sets <see cref="RenderScale"/> itself from how long its frames take
    /// (<see cref="RenderScaleController"/>); off, it draws at the scale set.
    /// </summary>
    public bool AutoRenderScale { get; set; }

    /// <summary>Whether shadows are drawn at the current quality level.</summary>
    public bool ShadowsEnabled => qualityLevel >= ShadowQualityLevel;

    /// <summary>Colour that distant surfaces fade to.</summary>
    public Color FogColor { get; set; } = new(0.7f, 0.78f, 0.86f);

    /// <summary>How far surfaces fade at <see cref="FogEnd"/> and beyond, 0..1 (clamped): 0 is no fog.</summary>
    public float FogDensity
    {
        get => fogDensity;
        set => fogDensity = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Distance from the camera where fog begins.</summary>
    public float FogStart { get; set; } = 150f;

    /// <summary>Distance from the camera where fog reaches <see cref="FogDensity"/>.</summary>
    public float FogEnd { get; set; } = 600f;

    /// <summary>Colour of the sky behind everything (cameras that clear to it use <see cref="Camera.ClearColor"/>).</summary>
    public Color SkyColor { get; set; } = new(0.53f, 0.71f, 0.9f);

    /// <summary>Width over height of the screen.</summary>
    public float AspectRatio => engine.App.ScreenWidth / (float)engine.App.ScreenHeight;

    /// <summary>Renderers found visible at the end of the last frame.</summary>
    public int VisibleCount
    {
        get
        {
            var visible = 0;
            for (var i = 0; i < renderers.Count; i++)
            {
                if (renderers[i].IsVisible)
                {
                    visible++;
                }
            }

            return visible;
        }
    }

    /// <summary>
    /// Fog factor 0..1 at a distance from the camera: 0 before <see cref="FogStart"/>, rising linearly to
    /// <see cref="FogDensity"/> at <see cref="FogEnd"/>.
    /// </summary>
    public float FogAt(float distance)
    {
        if (fogDensity <= 0f)
        {
            return 0f;
        }

        var span = FogEnd - FogStart;
        var t = span > 0f ? (distance - FogStart) / span : (distance >= FogStart ? 1f : 0f);
        return Math.Clamp(t, 0f, 1f) * fogDensity;
    }

    /// <summary>
    /// Ends the frame's visibility: the <see cref="DrawnCameras"/> are noted with their view volumes as they
    /// stand now, and every renderer's <see cref="MeshRenderer.IsVisible"/> is from now on judged against
    /// them. Allocates nothing.
    /// </summary>
    /// <remarks>
    /// PERF: a renderer is tested when its visibility is first read after the frame, not here. The desktop
    /// renderer reads every one straight after the frame, so it sees what it always did; a headless run
    /// reads only the few the game asks about, and so skips a test of every renderer against every camera
    /// in every frame it simulates.
    /// </remarks>
    internal void UpdateVisibility()
    {
        CollectDrawnCameras();
        var aspect = AspectRatio;
        if (views.Length < drawn.Count)
        {
            views = new View[drawn.Count];
        }

        for (var c = 0; c < drawn.Count; c++)
        {
            var cam = drawn[c];
            views[c] = new View
            {
                Frustum = Frustum.FromViewProjection(cam.ViewProjectionMatrix(cam.Viewport.AspectOn(aspect))),
                Eye = cam.Transform.Position,
                CullingMask = cam.CullingMask,
                IsMap = cam.IsMapCamera,
            };
        }

        viewCount = drawn.Count;
        VisibilityStamp++;
    }

    /// <summary>Grows by one at the end of every frame: a renderer's visibility read in an older one is out of date.</summary>
    internal int VisibilityStamp { get; private set; }

    /// <summary>Whether one of the cameras noted at the end of the last frame sees <paramref name="r"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal bool Sees(MeshRenderer r)
    {
        var mesh = r.Mesh;
        if (mesh is null || viewCount == 0)
        {
            return false;
        }

        var layer = r.SceneObject.Layer;
        if ((uint)layer >= 32u)
        {
            return false;
        }

        return SeesBounds(r.MeshWorldBounds(mesh), 1 << layer, r.MaxDrawDistance);
    }

    /// <summary>
    /// Whether one of the cameras noted at the end of the last frame could see something inside the cube of
    /// half size <paramref name="extent"/> round <paramref name="center"/>, on one of the layers of
    /// <paramref name="layerMask"/>, drawn up to <paramref name="maxDistance"/> away (0: at any distance).
    /// A cheap, conservative stand-in for asking each renderer of a small model.
    /// </summary>
    internal bool SeesCube(Vector3 center, float extent, int layerMask, float maxDistance) =>
        SeesBounds(new Bounds(center, new Vector3(2f * extent)), layerMask, maxDistance);

    /// <summary>
    /// Whether one of the cameras noted at the end of the last frame sees <paramref name="bounds"/> on a layer
    /// of <paramref name="layerMask"/>, drawn up to <paramref name="limit"/> away (0: at any distance).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool SeesBounds(in Bounds bounds, int layerMask, float limit)
    {
        for (var c = 0; c < viewCount; c++)
        {
            ref readonly var v = ref views[c];
            if ((v.CullingMask & layerMask) == 0)
            {
                continue;
            }

            // Distance to the nearest point of the box, so a large chunk stays while any part of it is near.
            if (limit > 0f && !v.IsMap && Vector3.DistanceSquared(v.Eye, bounds.ClosestPoint(v.Eye)) > limit * limit)
            {
                continue;
            }

            if (v.Frustum.Intersects(bounds))
            {
                return true;
            }
        }

        return false;
    }

    internal void AddCamera(Camera camera)
    {
        if (cameras.Contains(camera))
        {
            return;
        }

        camera.RegistrationOrder = cameraOrder++;
        cameras.Add(camera);
        camerasUnsorted = true;
    }

    internal void RemoveCamera(Camera camera)
    {
        cameras.Remove(camera);
        drawn.Remove(camera);
    }

    internal void CameraDepthChanged() => camerasUnsorted = true;

    internal void AddRenderer(MeshRenderer r)
    {
        if (r.Slot >= 0)
        {
            return;
        }

        r.Slot = renderers.Count;
        renderers.Add(r);
        r.EnteredAt(VisibilityStamp);
    }

    internal void RemoveRenderer(MeshRenderer r)
    {
        var slot = r.Slot;
        if (slot < 0)
        {
            return;
        }

        // PERF: swap with the last so that removal stays O(1) with thousands of renderers.
        var last = renderers.Count - 1;
        var moved = renderers[last];
        renderers[slot] = moved;
        moved.Slot = slot;
        renderers.RemoveAt(last);
        r.Slot = -1;
    }

    internal void AddLine(LineRenderer line)
    {
        if (!lines.Contains(line))
        {
            lines.Add(line);
        }
    }

    internal void RemoveLine(LineRenderer line) => lines.Remove(line);

    internal void AddLight(DirectionalLight light)
    {
        if (!lights.Contains(light))
        {
            lights.Add(light);
        }
    }

    internal void RemoveLight(DirectionalLight light) => lights.Remove(light);

    internal void AddOcclusion(OcclusionMap map)
    {
        if (!occlusion.Contains(map))
        {
            occlusion.Add(map);
        }
    }

    internal void RemoveOcclusion(OcclusionMap map) => occlusion.Remove(map);

    private void SortCameras()
    {
        if (!camerasUnsorted)
        {
            return;
        }

        // Insertion sort: stable, in place, and the list is short and nearly sorted.
        for (var i = 1; i < cameras.Count; i++)
        {
            var c = cameras[i];
            var j = i - 1;
            while (j >= 0 && Before(c, cameras[j]))
            {
                cameras[j + 1] = cameras[j];
                j--;
            }

            cameras[j + 1] = c;
        }

        camerasUnsorted = false;
    }

    private void CollectDrawnCameras()
    {
        SortCameras();
        var first = 0;
        for (var i = cameras.Count - 1; i >= 0; i--)
        {
            var c = cameras[i];
            if (c.IsActiveAndEnabled && !c.ClearDepthOnly && c.Viewport.IsFullScreen)
            {
                first = i;
                break;
            }
        }

        drawn.Clear();
        for (var i = first; i < cameras.Count; i++)
        {
            if (cameras[i].IsActiveAndEnabled)
            {
                drawn.Add(cameras[i]);
            }
        }
    }

    private static bool Before(Camera a, Camera b) =>
        a.Depth < b.Depth || (a.Depth == b.Depth && a.RegistrationOrder < b.RegistrationOrder);

    /// <summary>A drawn camera as it stood at the end of the last frame.</summary>
    private struct View
    {
        public Frustum Frustum;
        public Vector3 Eye;
        public int CullingMask;
        public bool IsMap;
    }
}
