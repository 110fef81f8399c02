using System.Numerics;
using Busline.Engine;
using Raylib_cs;
using Mesh = Busline.Engine.Mesh;
using EColor = Busline.Engine.Color;
using EMaterial = Busline.Engine.Material;

namespace Busline.Desktop.Rendering;

/// <summary>
/// Draws the engine's render world: the cameras that reach the screen (<see cref="RenderWorld.DrawnCameras"/>,
/// so a full-screen camera covered by another costs nothing) in depth order, full-screen cameras straight to
/// the screen and smaller ones (the minimap) into a render texture composited at their viewport with rounded
/// corners; opaque renderers front to back, then lines, then transparent renderers back to front; the sun's
/// shadow map at quality 4 and up.
/// </summary>
/// <remarks>
/// The engine's cameras are left-handed (view space x right, y up, z forward) with a 0..1 depth range. GL's
/// clip space is left-handed too, so only the depth range needs remapping (<see cref="DepthToGl"/>); but the
/// engine's front faces wind clockwise on screen, so GL's counter-clockwise "front" faces are the ones
/// culled.
/// </remarks>
internal sealed unsafe class SceneRenderer : IDisposable
{
    /// <summary>Maps the engine's 0..1 clip depth to GL's -1..1: z' = 2z - w.</summary>
    public static readonly Matrix4x4 DepthToGl = new(
        1f, 0f, 0f, 0f,
        0f, 1f, 0f, 0f,
        0f, 0f, 2f, 0f,
        0f, 0f, -1f, 1f);

    /// <summary>Radius of the rounded corners of a camera drawn into a part of the screen, as a share of its shorter side.</summary>
    private const float CornerShare = 0.12f;

    private const int CullFront = 0;
    private const int CullBack = 1;
    private const float FlatCasterHeight = 0.05f;

    // Draw-order keys: distances along the view stay far below these offsets.
    private const float FlatLayer = 1e5f;
    private const float GrassLayer = 2e5f;
    private const float TransparentKey = 1e9f;

    /// <summary>Fog this thick hides everything at its end: past it nothing is drawn, and the sky meets it there.</summary>
    private const float FullFog = 0.999f;

    /// <summary>Texels per side of the map of what stands still: 10 cm texels over its 200 m.</summary>
    private const int StillMapSize = 2048;

    /// <summary>Half the side of the map of what stands still.</summary>
    private const float StillMapRadius = 100f;

    /// <summary>The map of what stands still is centred this far ahead of the camera...</summary>
    private const float StillMapLead = 40f;

    /// <summary>...and drawn again once that point has moved this far from its centre.</summary>
    private const float StillMapSlack = 30f;

    /// <summary>Texels per side of the map of moving things, fitted round them.</summary>
    private const int MovingMapSize = 1024;

    /// <summary>Moving things cast shadows this close to the camera.</summary>
    private const float MovingShadowRange = 60f;

    /// <summary>How far below a moving caster's foot the ground that catches its shadow may lie (kerbs, ramps, a bridge's bank).</summary>
    private const float ShadowGroundSlack = 3f;

    /// <summary>The light's downward component below which shadows are taken to reach anywhere.</summary>
    private const float LowSun = 0.1f;

    /// <summary>
    /// Triangles drawn, on a software GL, before what is drawn so far is sent on to be rasterised
    /// (<see cref="PassOn"/>).
    /// </summary>
    internal const int PipelineTriangles = 8000;

    private readonly GameEngine engine;
    private readonly WorldShader world;
    private readonly DepthShader depth;
    private readonly Shader rounded;
    private readonly int roundedSize;
    private readonly int roundedRadius;
    private readonly Shader panel;
    private readonly int panelOrigin;
    private readonly int panelSize;
    private readonly int panelRadius;
    private readonly int panelColor;
    private readonly Dictionary<Mesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> evict = new();
    private readonly HashSet<Mesh> inUse = new(ReferenceEqualityComparer.Instance);
    /// <summary>Map pixels across that a moving thing must span to be drawn over the picture of the still city.</summary>
    private const float MapReadablePixels = 2f;

    /// <summary>Frames between redraws of cameras drawn into a part of the screen.</summary>
    internal const int ViewportRedrawInterval = 3;

    private readonly Dictionary<Camera, RenderTexture2D> targets = new(ReferenceEqualityComparer.Instance);
    private readonly List<Camera> staleTargets = new();
    private readonly LineBatch lines = new();
    private readonly MapBackdrop backdrop = new();
    private RenderTexture2D scaledView;
    private bool hasScaledView;
    private readonly EMaterial fallbackMaterial = new("Default", new EColor(0.8f, 0.8f, 0.8f));
    private ShadowMap? stillMap;
    private ShadowMap? movingMap;
    private bool stillMapDrawn;
    private Vector3 stillMapFocus;
    private Vector3 stillMapLight;
    private int stillMapCasters;
    private Scene? stillMapScene;
    private bool movingMapEmpty;
    private Frustum shadowView;
    private Vector3 shadowDirection = -Vector3.UnitY;
    private MeshRenderer[] drawList = new MeshRenderer[256];
    private float[] drawKeys = new float[256];
    private long frame;
    private int trianglesDrawn;
    private int trianglesPassedOn;
    private Action<MeshRenderer, Mesh>? observing;

    // The casters of the shadow maps, gathered once per drawing of a map and drawn from the list.
    private readonly List<MeshRenderer> movingCasters = [];
    private readonly List<MeshRenderer> stillCasters = [];
    private EMaterial? boundMaterial;
    private Camera? mainCamera;

    public SceneRenderer(GameEngine engine)
    {
        this.engine = engine;
        world = new WorldShader();
        depth = new DepthShader();
        rounded = Raylib.LoadShaderFromMemory(null, ShaderSources.RoundedFragment);
        roundedSize = Raylib.GetShaderLocation(rounded, "uSize");
        roundedRadius = Raylib.GetShaderLocation(rounded, "uRadius");
        panel = Raylib.LoadShaderFromMemory(null, ShaderSources.PanelFragment);
        panelOrigin = Raylib.GetShaderLocation(panel, "uOrigin");
        panelSize = Raylib.GetShaderLocation(panel, "uSize");
        panelRadius = Raylib.GetShaderLocation(panel, "uRadius");
        panelColor = Raylib.GetShaderLocation(panel, "uColor");
        Pipelined = SystemGl.CanFlush && SystemGl.IsSoftware(SystemGl.Renderer());
    }

    /// <summary>
    /// Whether the frame is sent on to the rasteriser in parts while it is drawn. PERF: a software GL
    /// works out vertices and bins triangles on the drawing thread and rasterises only when the frame is
    /// flushed, so without this the rasteriser's threads wait for the whole frame to be drawn and the
    /// drawing thread then waits for them: flushed every 8000 triangles and after the 3D view, the two run
    /// side by side (level 10 short of stop 2: 16.2 → 12.2 ms a frame; every 2500 triangles costs more
    /// than it gains, every 3500 to 10000 about the same). A hardware GL gains nothing from it.
    /// </summary>
    public bool Pipelined { get; set; }

    /// <summary>Meshes drawn in the last frame, over all cameras.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles of meshes drawn in the last frame by full-screen cameras (lines not counted).</summary>
    public int Triangles { get; private set; }

    /// <summary>Told of every renderer a full-screen camera draws and the mesh it drew for it (for the benchmark's breakdown of a view); null for none.</summary>
    public Action<MeshRenderer, Mesh>? DrawObserver { get; set; }

    /// <summary>Renderers in view that the occlusion map left out in the last frame.</summary>
    public int Occluded { get; private set; }

    /// <summary>Shadow casters drawn into the shadow map in the last frame; 0 when shadows were off.</summary>
    public int ShadowCasters { get; private set; }

    /// <summary>Whether the last frame drew shadows.</summary>
    public bool ShadowsDrawn { get; private set; }

    /// <summary>Meshes currently uploaded.</summary>
    public int UploadedMeshes => meshes.Count;

    /// <summary>Size of the texture the full-screen cameras were last drawn into below full scale; (0, 0) at full scale.</summary>
    internal (int Width, int Height) ScaledViewSize => hasScaledView ? (scaledView.Texture.Width, scaledView.Texture.Height) : (0, 0);

    /// <summary>The picture of the still city under the map cameras (<see cref="Camera.StaticBackdrop"/>).</summary>
    internal MapBackdrop Backdrop => backdrop;

    /// <summary>The texture a smaller-than-screen camera renders into, once it has been drawn.</summary>
    public bool TryGetCameraTexture(Camera camera, out RenderTexture2D texture) => targets.TryGetValue(camera, out texture);

    /// <summary>
    /// Draws the whole 3D part of a frame. Call between BeginDrawing and the UI. Below a
    /// <paramref name="scale"/> of 1 the full-screen cameras draw into a texture of that share of the
    /// screen's size, which is then scaled up to the screen; cameras drawn into a part of the screen (the
    /// minimap) stay at the screen's resolution. At 1 they draw straight to the screen.
    /// </summary>
    public void Render(int width, int height, float scale = 1f)
    {
        frame++;
        DrawCalls = 0;
        Triangles = 0;
        trianglesDrawn = 0;
        trianglesPassedOn = 0;
        ShadowCasters = 0;
        Occluded = 0;
        ShadowsDrawn = false;
        var rendering = engine.Rendering;
        var cameras = rendering.DrawnCameras;

        // The first full-screen camera clears the screen itself; clear here only when none will.
        if (FirstFullScreen(cameras) is not { ClearDepthOnly: false })
        {
            SystemGl.ClearAll(ToRaylib(rendering.SkyColor));
        }

        lines.Build(rendering.Lines);
        PrepareBackdrop(cameras);
        DrawCornerCameras(cameras, width, height);

        var main = MainCamera(cameras);
        mainCamera = main;
        var light = rendering.Light;
        if (main is not null && light is { IsActiveAndEnabled: true } && rendering.ShadowsEnabled && light.ShadowStrength > 0f)
        {
            RenderShadows(main, light, width, height);
        }

        var scaled = scale < MathF.BitDecrement(1f) && float.IsFinite(scale);
        var viewWidth = width;
        var viewHeight = height;
        if (scaled)
        {
            viewWidth = Math.Max(1, (int)MathF.Round(width * scale));
            viewHeight = Math.Max(1, (int)MathF.Round(height * scale));
            ScaledView(viewWidth, viewHeight);
        }
        else
        {
            ReleaseScaledView();
        }

        var intoScaled = false;
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (!camera.IsActiveAndEnabled)
            {
                continue;
            }

            var vp = camera.Viewport;
            if (vp.IsFullScreen)
            {
                if (scaled && !intoScaled)
                {
                    Raylib.BeginTextureMode(scaledView);
                    intoScaled = true;
                }

                ClearView(camera);
                var before = trianglesDrawn;
                var surface = scaled ? new Vector2(viewWidth, viewHeight) : new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                observing = DrawObserver;
                DrawCameraOverBackdrop(camera, viewWidth, viewHeight, surface);
                PassOn();
                observing = null;
                Triangles += trianglesDrawn - before;
                continue;
            }

            if (intoScaled)
            {
                ShowScaledView();
                intoScaled = false;
            }

            if (CornerRect(camera, width, height) is not { } rect)
            {
                continue;
            }

            if (backdrop.SharpFor(camera, (int)rect.Height))
            {
                DrawMapOnScreen(camera, rect, height);
            }
            else if (targets.TryGetValue(camera, out var target))
            {
                Composite(target, rect);
            }
        }

        if (intoScaled)
        {
            ShowScaledView();
        }

        if ((frame % 120) == 0)
        {
            EvictUnused();
        }
    }

    public void Dispose()
    {
        foreach (var m in meshes.Values)
        {
            m.Dispose();
        }

        meshes.Clear();
        foreach (var t in targets.Values)
        {
            Raylib.UnloadRenderTexture(t);
        }

        targets.Clear();
        ReleaseScaledView();
        lines.Dispose();
        backdrop.Dispose();
        stillMap?.Dispose();
        movingMap?.Dispose();
        world.Dispose();
        depth.Dispose();
        Raylib.UnloadShader(rounded);
        Raylib.UnloadShader(panel);
    }

    internal static Raylib_cs.Color ToRaylib(EColor c)
    {
        static byte B(float v) => (byte)(Math.Clamp(float.IsNaN(v) ? 0f : v, 0f, 1f) * 255f + 0.5f);
        return new Raylib_cs.Color(B(c.R), B(c.G), B(c.B), B(c.A));
    }

    private static Camera? FirstFullScreen(IReadOnlyList<Camera> cameras)
    {
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.IsActiveAndEnabled && c.Viewport.IsFullScreen)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The camera whose view gets the shadows: the top-most full-screen camera that is not a map.</summary>
    private static Camera? MainCamera(IReadOnlyList<Camera> cameras)
    {
        Camera? main = null;
        for (var i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.IsActiveAndEnabled && !c.IsMapCamera && c.Viewport.IsFullScreen)
            {
                main = c;
            }
        }

        return main;
    }

    private void ClearView(Camera camera)
    {
        if (camera.ClearDepthOnly)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
            return;
        }

        SystemGl.ClearAll(ToRaylib(camera.ClearColor));
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Whether a camera's view shows the sky behind what it draws.</summary>
    private static bool ShowsSky(Camera camera) => !camera.ClearDepthOnly && !camera.Orthographic && camera.Viewport.IsFullScreen;

    /// <summary>
    /// The sky: deeper blue overhead, paling towards the horizon into the fog colour. PERF: drawn after
    /// everything opaque, at the far plane, so only the pixels nothing else covers are shaded, not the
    /// whole screen under the city.
    /// </summary>
    private void DrawSky(Camera camera, int width, int height)
    {
        var rendering = engine.Rendering;
        var clear = camera.ClearColor;
        var top = ToRaylib(new EColor(clear.R * 0.62f, clear.G * 0.74f, MathF.Min(1f, clear.B * 0.98f)));

        // Under full fog the horizon is the fog colour itself, so what the fog swallows at its end, and
        // the end of drawing there, cannot be told from the sky.
        var horizon = ToRaylib(rendering.FogDensity >= FullFog
            ? rendering.FogColor
            : rendering.FogDensity > 0f ? EColor.Lerp(clear, rendering.FogColor, 0.7f) : EColor.Lerp(clear, EColor.White, 0.35f));

        // The batch draws in the screen's orthographic projection, whose depth runs from z = 0 (near) to
        // z = -1 (far): at -1 the sky lies exactly on the cleared depth and passes only where nothing was drawn.
        world.Unbind();
        boundMaterial = null;
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var band = (height * 3) / 5;
        SkyQuad(0, 0, width, band, top, horizon);
        SkyQuad(0, band, width, height, horizon, horizon);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
    }

    private static void SkyQuad(float x0, float y0, float x1, float y1, Raylib_cs.Color upper, Raylib_cs.Color lower)
    {
        const float far = -1f;
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(upper.R, upper.G, upper.B, 255);
        Rlgl.Vertex3f(x0, y0, far);
        Rlgl.Color4ub(lower.R, lower.G, lower.B, 255);
        Rlgl.Vertex3f(x0, y1, far);
        Rlgl.Vertex3f(x1, y1, far);
        Rlgl.Vertex3f(x1, y1, far);
        Rlgl.Color4ub(upper.R, upper.G, upper.B, 255);
        Rlgl.Vertex3f(x1, y0, far);
        Rlgl.Vertex3f(x0, y0, far);
        Rlgl.End();
    }

    private RenderTexture2D Target(Camera camera, int w, int h)
    {
        if (targets.TryGetValue(camera, out var existing))
        {
            if (existing.Texture.Width == w && existing.Texture.Height == h)
            {
                return existing;
            }

            Raylib.UnloadRenderTexture(existing);
        }

        var created = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(created.Texture, TextureFilter.Bilinear);
        targets[camera] = created;
        return created;
    }

    /// <summary>
    /// A map over the picture of the still city, drawn every frame straight onto the screen in its part of
    /// it: the rounded panel first (its clear colour, and the nearest depth in the corners it rounds off, so
    /// nothing of the map lands there), then the picture and what moves.
    /// </summary>
    /// <remarks>PERF: no texture of its own. Software GL waits for everything drawn so far whenever drawing
    /// moves to another target and back, which cost more than the map itself.</remarks>
    private void DrawMapOnScreen(Camera camera, Rectangle rect, int screenHeight)
    {
        var x = (int)rect.X;
        var w = (int)rect.Width;
        var h = (int)rect.Height;
        var glY = screenHeight - (int)rect.Y - h;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, glY, w, h);
        Rlgl.Viewport(x, glY, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, w, h, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);

        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(true, true, true, true);
        var size = new Vector2(w, h);
        var clear = camera.ClearColor;
        Rlgl.EnableDepthTest();
        Raylib.BeginShaderMode(panel);
        Raylib.SetShaderValue(panel, panelOrigin, new Vector2(x, glY), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(panel, panelSize, size, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(panel, panelRadius, MathF.Min(w, h) * CornerShare, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(panel, panelColor, new Vector4(clear.R, clear.G, clear.B, camera.ClearDepthOnly ? 0f : 1f), ShaderUniformDataType.Vec4);
        Raylib.DrawRectangle(0, 0, w, h, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.DisableDepthTest();

        backdrop.Draw(camera, w, h, size);
        DrawCamera(camera, w, h, DrawSet.Moving);

        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    /// <summary>The texture of the scaled 3D view, made (again) at this size when needed.</summary>
    private void ScaledView(int w, int h)
    {
        if (hasScaledView && scaledView.Texture.Width == w && scaledView.Texture.Height == h)
        {
            return;
        }

        ReleaseScaledView();
        scaledView = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(scaledView.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(scaledView.Texture, TextureWrap.Clamp);
        hasScaledView = true;
    }

    private void ReleaseScaledView()
    {
        if (hasScaledView)
        {
            Raylib.UnloadRenderTexture(scaledView);
            hasScaledView = false;
        }
    }

    /// <summary>Ends drawing into the scaled 3D view and scales it up over the whole screen.</summary>
    private void ShowScaledView()
    {
        Raylib.EndTextureMode();

        // Copied, not blended: where transparent surfaces were drawn the texture's alpha is below one,
        // and the screen under it holds nothing.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        var source = new Rectangle(0f, 0f, scaledView.Texture.Width, -scaledView.Texture.Height);
        var destination = new Rectangle(0f, 0f, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.DrawTexturePro(scaledView.Texture, source, destination, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    private void Composite(RenderTexture2D target, Rectangle destination)
    {
        var size = new Vector2(destination.Width, destination.Height);
        var radius = MathF.Min(size.X, size.Y) * CornerShare;
        Raylib.BeginShaderMode(rounded);
        Raylib.SetShaderValue(rounded, roundedSize, size, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(rounded, roundedRadius, radius, ShaderUniformDataType.Float);

        // Render textures are stored bottom-up: a negative source height flips them.
        var source = new Rectangle(0f, 0f, target.Texture.Width, -target.Texture.Height);
        Raylib.DrawTexturePro(target.Texture, source, destination, Vector2.Zero, 0f, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    /// <summary>
    /// The sun's shadows in two maps. PERF: the sun stands still, and so does the city: its depth is drawn
    /// once into a large map round the camera and again only when the camera has driven on, a scene has
    /// loaded or the city's set of renderers has changed. Each frame draws only the moving things near the
    /// camera (buses, cars, people) into a small map fitted round them.
    /// </summary>
    private void RenderShadows(Camera main, DirectionalLight light, int width, int height)
    {
        stillMap ??= new ShadowMap(StillMapSize);
        movingMap ??= new ShadowMap(MovingMapSize);
        if (!stillMap.Valid || !movingMap.Valid)
        {
            return;
        }

        world.HardwareCompare = stillMap.HardwareCompare && movingMap.HardwareCompare;
        var eye = main.Transform.Position;
        var forward = main.Transform.Forward;
        forward.Y = 0f;
        var focus = eye + (forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) * StillMapLead : Vector3.Zero);
        focus.Y = 0f;
        var direction = light.Direction;

        var renderers = engine.Rendering.Renderers;
        var still = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].IsStatic)
            {
                still++;
            }
        }

        var scene = engine.Scenes.Active;
        if (!stillMapDrawn || still != stillMapCasters || !ReferenceEquals(scene, stillMapScene) ||
            Vector3.DistanceSquared(focus, stillMapFocus) > StillMapSlack * StillMapSlack ||
            Vector3.DistanceSquared(direction, stillMapLight) > 1e-8f)
        {
            stillMap.FitAround(focus, StillMapRadius, direction);
            ShadowCasters += DrawCasters(stillMap, StillCasters(stillMap));
            stillMapDrawn = true;
            stillMapFocus = focus;
            stillMapLight = direction;
            stillMapCasters = still;
            stillMapScene = scene;
        }

        // The moving casters near the camera whose shadow can reach the view, and the box they span
        // across the light.
        shadowView = Frustum.FromViewProjection(main.ViewMatrix * main.ProjectionMatrix(width / (float)Math.Max(1, height)));
        shadowDirection = direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : -Vector3.UnitY;
        var view = ShadowMap.ViewOf(direction);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        movingCasters.Clear();
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!CastsMoving(r, eye))
            {
                continue;
            }

            movingCasters.Add(r);

            var bounds = r.WorldBounds;
            var c = Vector3.Transform(bounds.Center, view);
            var reach = bounds.Extents.Length();
            min = Vector3.Min(min, c - new Vector3(reach));
            max = Vector3.Max(max, c + new Vector3(reach));
        }

        if (movingCasters.Count > 0)
        {
            movingMap.FitCasters(view, min, max);
            ShadowCasters += DrawCasters(movingMap, movingCasters);
            movingMapEmpty = false;
        }
        else if (!movingMapEmpty)
        {
            // Nothing moving near: an empty map, cleared once, that shadows nothing.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableFramebuffer(movingMap.Framebuffer);
            Rlgl.Viewport(0, 0, movingMap.Size, movingMap.Size);
            Rlgl.EnableDepthMask();
            Rlgl.ClearScreenBuffers();
            Rlgl.DisableFramebuffer();
            Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            movingMapEmpty = true;
        }

        ShadowsDrawn = true;
    }

    private bool CastsMoving(MeshRenderer r, Vector3 eye)
    {
        if (r.IsStatic || !Casts(r))
        {
            return false;
        }

        var bounds = r.WorldBounds;
        // PERF: a car behind the camera whose shadow falls away from the view is left out of the map.
        // A low sun throws shadows far: then every caster stays.
        return Vector3.DistanceSquared(bounds.ClosestPoint(eye), eye) <= MovingShadowRange * MovingShadowRange &&
               (shadowDirection.Y > -LowSun || shadowView.Intersects(ShadowReach(bounds, shadowDirection)));
    }

    /// <summary>
    /// The box a caster and its shadow take up, for a sun higher than <see cref="LowSun"/>: the caster swept
    /// along the light down to a little below its foot, where the ground that catches the shadow can be.
    /// </summary>
    internal static Bounds ShadowReach(in Bounds caster, Vector3 lightDirection)
    {
        var min = caster.Min;
        var max = caster.Max;
        var drop = max.Y - min.Y + ShadowGroundSlack;
        var offset = lightDirection * (drop / -lightDirection.Y);
        return Bounds.FromMinMax(Vector3.Min(min, min + offset), Vector3.Max(max, max + offset));
    }

    private static bool Casts(MeshRenderer r)
    {
        if (r.Mesh is null || !r.CastShadows || r.SceneObject.Layer == RenderLayers.MapOnly)
        {
            return false;
        }

        // Ground-flat meshes (roads, lawns, water) only receive: drawing them would fill the whole map
        // for nothing.
        return r.Material is not { Unlit: true } and not { Transparent: true } && r.WorldBounds.Size.Y >= FlatCasterHeight;
    }

    /// <summary>The still casters whose boxes touch <paramref name="map"/>'s window, gathered into a reused list.</summary>
    private List<MeshRenderer> StillCasters(ShadowMap map)
    {
        stillCasters.Clear();
        var renderers = engine.Rendering.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsStatic && Casts(r) && map.Touches(r.WorldBounds))
            {
                stillCasters.Add(r);
            }
        }

        return stillCasters;
    }

    /// <summary>Draws <paramref name="casters"/> into a map, faces away from the sun culled, and empties the list; returns how many.</summary>
    private int DrawCasters(ShadowMap map, List<MeshRenderer> casters)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(map.Framebuffer);
        Rlgl.Viewport(0, 0, map.Size, map.Size);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.ClearScreenBuffers();
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        Rlgl.EnableShader(depth.Id);
        depth.SetLight(map.LightViewProj);

        for (var i = 0; i < casters.Count; i++)
        {
            var r = casters[i];
            var gpu = Upload(r.Mesh!);
            depth.SetModel(r.Transform.LocalToWorld);
            gpu.Draw();
        }

        Rlgl.DisableShader();
        Rlgl.ColorMask(true, true, true, true);
        Rlgl.DisableFramebuffer();
        Rlgl.SetCullFace(CullBack);
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var count = casters.Count;
        casters.Clear();
        return count;
    }

    /// <summary>Where a camera drawn into a part of the screen goes, in pixels; null when too small to draw.</summary>
    private static Rectangle? CornerRect(Camera camera, int width, int height)
    {
        var vp = camera.Viewport;
        var x = (int)MathF.Round(Math.Clamp(vp.X, 0f, 1f) * width);
        var y = (int)MathF.Round(Math.Clamp(vp.Y, 0f, 1f) * height);
        var w = (int)MathF.Round(Math.Clamp(vp.Width, 0f, 1f) * width);
        var h = (int)MathF.Round(Math.Clamp(vp.Height, 0f, 1f) * height);
        return w < 2 || h < 2 ? null : new Rectangle(x, y, w, h);
    }

    /// <summary>
    /// Draws the cameras drawn into a part of the screen (the minimap) into their textures, which the
    /// camera loop then lays over the screen in their turn.
    /// </summary>
    /// <remarks>
    /// PERF: first thing in the frame. Software GL finishes all drawing queued for the screen before it
    /// switches to another target, so a map drawn after the city made the frame wait for the city's pixels.
    /// A camera that draws the whole city a second time is redrawn every third frame, which a map following
    /// a bus cannot be told apart from; over the picture of the still city a map costs little, and is
    /// redrawn every frame.
    /// </remarks>
    private void DrawCornerCameras(IReadOnlyList<Camera> cameras, int width, int height)
    {
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (!camera.IsActiveAndEnabled || camera.Viewport.IsFullScreen || CornerRect(camera, width, height) is not { } rect)
            {
                continue;
            }

            var w = (int)rect.Width;
            var h = (int)rect.Height;
            var fresh = !targets.TryGetValue(camera, out var existing) ||
                        existing.Texture.Width != w || existing.Texture.Height != h;
            var target = Target(camera, w, h);
            if (backdrop.SharpFor(camera, h))
            {
                // Drawn straight onto the screen in its turn.
                continue;
            }

            if (fresh || frame % ViewportRedrawInterval == 0)
            {
                Raylib.BeginTextureMode(target);
                ClearView(camera);
                DrawCameraOverBackdrop(camera, w, h, new Vector2(w, h));
                Raylib.EndTextureMode();
            }
        }
    }

    /// <summary>
    /// Draws the picture of the still city for the first map camera that wants one, when it is missing or
    /// out of date; before anything else, since it binds a texture of its own.
    /// </summary>
    private void PrepareBackdrop(IReadOnlyList<Camera> cameras)
    {
        for (var i = 0; i < cameras.Count; i++)
        {
            var camera = cameras[i];
            if (!camera.IsActiveAndEnabled || !MapBackdrop.LooksStraightDown(camera))
            {
                continue;
            }

            var scene = engine.Scenes.Active;
            if (backdrop.IsStale(camera, engine.Rendering.Renderers, scene, out var area))
            {
                var started = System.Diagnostics.Stopwatch.GetTimestamp();
                var (view, projection, eye, w, h) = backdrop.BeginBake(camera, area);
                DrawView(camera, view, projection, eye, -Vector3.UnitY, w, h, DrawSet.Still);
                backdrop.EndBake(camera, scene);
                var ms = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
                engine.Log.Log($"Map: the still city drawn into a {w}x{h} picture ({backdrop.MetresPerTexel * 100f:0} cm a texel) in {ms:0} ms");
            }

            return;
        }
    }

    /// <summary>A map camera with a sharp enough picture draws it and what moves over it; any other camera draws all it sees.</summary>
    private void DrawCameraOverBackdrop(Camera camera, int width, int height, Vector2 surface)
    {
        if (backdrop.SharpFor(camera, height))
        {
            backdrop.Draw(camera, width, height, surface);
            DrawCamera(camera, width, height, DrawSet.Moving);
            return;
        }

        DrawCamera(camera, width, height, DrawSet.Everything);
    }

    private void DrawCamera(Camera camera, int width, int height, DrawSet set)
    {
        var aspect = width / (float)Math.Max(1, height);

        // Over the picture a map leaves out what moves but is too small to read there (people, wheels,
        // signal lamps): under two of its pixels across.
        var smallest = set == DrawSet.Moving ? MapReadablePixels * 2f * camera.OrthographicSize / Math.Max(1, height) : 0f;
        DrawView(camera, camera.ViewMatrix, camera.ProjectionMatrix(aspect), camera.Transform.Position, camera.Transform.Forward, width, height, set, smallest);
    }

    /// <summary>Draws what <paramref name="camera"/> sees of <paramref name="set"/> through the given view.</summary>
    private void DrawView(Camera camera, in Matrix4x4 view, in Matrix4x4 projection, Vector3 eye, Vector3 forward, int width, int height, DrawSet set, float smallest = 0f)
    {
        var rendering = engine.Rendering;
        var viewProj = view * projection;
        var frustum = Frustum.FromViewProjection(viewProj);

        // The buildings hide most of the city from the street: a drawing decision only, the engine's
        // visibility (which game logic reads) stays a frustum test.
        var occlusion = !camera.Orthographic && !camera.IsMapCamera && rendering.Occlusion is { IsActiveAndEnabled: true } map && map.BeginView(eye)
            ? map
            : null;

        // PERF: past the end of full fog everything is fog colour, like the sky behind it: leave it out.
        var fogLimit = !camera.Orthographic && rendering.FogDensity >= FullFog ? rendering.FogEnd : float.PositiveInfinity;
        var fogLimitSquared = fogLimit * fogLimit;

        // Collect what this camera sees: the engine's visibility is for any camera, so test again.
        var count = 0;
        var opaque = 0;
        var renderers = rendering.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            // The picture of the still city holds all of it, not only what some camera saw last frame.
            if ((set != DrawSet.Still && !r.IsVisible) || r.Mesh is null || !camera.SeesLayer(r.SceneObject.Layer))
            {
                continue;
            }

            if (set != DrawSet.Everything && MapBackdrop.IsBaked(r, camera) != (set == DrawSet.Still))
            {
                continue;
            }

            // PERF: a part scaled to nothing (the bus's coins between fares) costs a draw and its vertices
            // for no pixel.
            var bounds = r.WorldBounds;
            if (bounds.Extents == Vector3.Zero || !frustum.Intersects(bounds) || !camera.InDrawRange(r.MaxDrawDistance, bounds, eye))
            {
                continue;
            }

            if (MathF.Max(bounds.Size.X, bounds.Size.Z) < smallest && r.SceneObject.Layer != RenderLayers.MapOnly)
            {
                continue;
            }

            if (Vector3.DistanceSquared(bounds.ClosestPoint(eye), eye) > fogLimitSquared)
            {
                continue;
            }

            if (occlusion is not null && !occlusion.MaySee(bounds))
            {
                Occluded++;
                continue;
            }

            if (count == drawList.Length)
            {
                Array.Resize(ref drawList, count * 2);
                Array.Resize(ref drawKeys, count * 2);
            }

            var transparent = r.Material is { Transparent: true };

            // Opaque front to back (software GL shades nothing hidden behind what is already drawn),
            // transparent after all opaque and back to front. What lies flat on the ground goes after
            // what stands on it, and the grass that lies under the whole city after that: the depth test
            // then rejects the parts hidden under roads, kerbs and buildings before they are shaded.
            var distance = Vector3.Dot(bounds.Center - eye, forward);
            drawKeys[count] = transparent ? TransparentKey - distance : OpaqueLayer(r, bounds) + distance;
            drawList[count] = r;
            count++;
            if (!transparent)
            {
                opaque++;
            }
        }

        Array.Sort(drawKeys, drawList, 0, count);

        var light = rendering.Light is { IsActiveAndEnabled: true } l ? l : null;
        var sky = ShowsSky(camera);
        var shadows = ShadowsDrawn && stillMap is not null && movingMap is not null && camera == mainCamera;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        world.BeginView(viewProj * DepthToGl, eye);
        world.SetLight(
            light?.Direction ?? Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f)),
            light is null ? new Vector3(0.8f) : new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity,
            light is null ? new Vector3(0.45f) : new Vector3(light.AmbientColor.R, light.AmbientColor.G, light.AmbientColor.B));
        var fogOn = !camera.Orthographic && rendering.FogDensity > 0f;
        world.SetFog(rendering.FogColor, fogOn ? rendering.FogDensity : 0f, rendering.FogStart, rendering.FogEnd);
        world.SetTime((float)engine.Time.RealTime);
        if (shadows)
        {
            world.SetShadows(stillMap!, movingMap!, light?.ShadowStrength ?? 1f);
        }
        else
        {
            world.SetNoShadows();
        }

        boundMaterial = null;
        for (var i = 0; i < count; i++)
        {
            var r = drawList[i];
            if (i == opaque)
            {
                if (set != DrawSet.Still)
                {
                    EndOpaque(camera, sky, width, height);
                }

                Rlgl.DisableDepthMask();
            }

            DrawRenderer(r, r.FarMesh is null ? r.Mesh! : camera.MeshFor(r, r.WorldBounds, eye)!);
            if (trianglesDrawn - trianglesPassedOn >= PipelineTriangles)
            {
                PassOn();
            }
        }

        if (opaque == count && set != DrawSet.Still)
        {
            EndOpaque(camera, sky, width, height);
        }

        Rlgl.EnableDepthMask();
        world.EndView();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Array.Clear(drawList, 0, count);
    }

    /// <summary>Sort offset of an opaque renderer's group: standing things, then flat ground, then grass.</summary>
    private static float OpaqueLayer(MeshRenderer r, in Bounds bounds)
    {
        if (r.Material is { Texture: ProceduralTexture.Grass })
        {
            return GrassLayer;
        }

        return bounds.Size.Y < FlatCasterHeight ? FlatLayer : 0f;
    }

    /// <summary>After the opaque renderers: the sky where nothing covers it, then the lines over the ground.</summary>
    private void EndOpaque(Camera camera, bool sky, int width, int height)
    {
        if (sky)
        {
            DrawSky(camera, width, height);
        }

        DrawLines(camera);
    }

    private void DrawRenderer(MeshRenderer r, Mesh mesh)
    {
        var material = r.Material ?? fallbackMaterial;
        if (!ReferenceEquals(material, boundMaterial))
        {
            world.SetMaterial(material);
            boundMaterial = material;
        }

        world.SetModel(r.Transform.LocalToWorld);
        Upload(mesh).Draw();
        DrawCalls++;
        trianglesDrawn += mesh.TriangleCount;
        observing?.Invoke(r, mesh);
    }

    /// <summary>On a software GL (<see cref="Pipelined"/>), sends what has been drawn on to the rasteriser.</summary>
    private void PassOn()
    {
        trianglesPassedOn = trianglesDrawn;
        // Only the GL's own flush: drawing raylib's batch here would unbind the world program behind the
        // world shader's back.
        if (Pipelined)
        {
            SystemGl.Flush();
        }
    }

    private void DrawLines(Camera camera)
    {
        if (lines.Count == 0)
        {
            return;
        }

        // Ribbons have no inside: draw both faces.
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < lines.Count; i++)
        {
            var range = lines.Get(i);
            if (!camera.SeesLayer(range.Layer))
            {
                continue;
            }

            // Colour first: it selects the program the model matrix then goes to.
            world.SetLineColor(range.Color);
            world.SetModel(Matrix4x4.Identity);
            lines.Draw(range);
            DrawCalls++;
        }

        boundMaterial = null;
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
    }

    /// <summary>What a view draws of what its camera sees.</summary>
    private enum DrawSet
    {
        /// <summary>Everything.</summary>
        Everything,

        /// <summary>Only what the picture of the still city holds (drawing that picture).</summary>
        Still,

        /// <summary>All but what that picture holds (a map over it), lines included.</summary>
        Moving,
    }

    private GpuMesh Upload(Mesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out var gpu) || gpu.Version != mesh.Version)
        {
            gpu?.Dispose();
            gpu = new GpuMesh(mesh);
            meshes[mesh] = gpu;
        }

        return gpu;
    }

    private void EvictUnused()
    {
        // Meshes of unloaded scenes: free their buffers once no renderer holds them. A mesh that is only
        // out of view stays uploaded, so turning the camera never re-uploads a city block.
        inUse.Clear();
        var renderers = engine.Rendering.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            if (renderers[i].Mesh is { } m)
            {
                inUse.Add(m);
            }

            if (renderers[i].FarMesh is { } far)
            {
                inUse.Add(far);
            }
        }

        evict.Clear();
        foreach (var pair in meshes)
        {
            if (!inUse.Contains(pair.Key))
            {
                evict.Add(pair.Key);
            }
        }

        inUse.Clear();

        foreach (var mesh in evict)
        {
            meshes[mesh].Dispose();
            meshes.Remove(mesh);
        }

        evict.Clear();

        staleTargets.Clear();
        foreach (var pair in targets)
        {
            var camera = pair.Key;
            if (camera.IsDestroyed || !camera.IsActiveAndEnabled)
            {
                staleTargets.Add(camera);
            }
        }

        foreach (var camera in staleTargets)
        {
            Raylib.UnloadRenderTexture(targets[camera]);
            targets.Remove(camera);
        }

        staleTargets.Clear();
    }
}
