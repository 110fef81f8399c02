using System.Numerics;
using System.Runtime.CompilerServices;
using Busline.Engine;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// The still part of the city seen from straight above, drawn once into a texture for the map cameras
/// (<see cref="Camera.StaticBackdrop"/>): each frame a map then shows this picture and draws only what
/// moves over it. It is drawn again when the set of static renderers changes (a scene loaded, a level's
/// content switched on), and covers exactly what they span, with a rim of the camera's clear colour.
/// The picture keeps its depth too, so what moves is hidden where the still city stands over it (a car
/// under a tree) just as when the city is drawn.
/// </summary>
/// <remarks>PERF: the minimap drew the whole city again (some 50 meshes, 23k triangles) every third frame.</remarks>
internal sealed unsafe class MapBackdrop : IDisposable
{
    /// <summary>Texels along the picture's longer side: about 30 cm each over the city's 600 m.</summary>
    public const int MaxTexels = 2048;

    /// <summary>Ground of the clear colour round what the static renderers span, metres.</summary>
    public const float Rim = 12f;

    /// <summary>
    /// A camera must show at least this many metres per pixel for each metre per texel, or the picture
    /// would look soft and the camera draws the city itself.
    /// </summary>
    public const float SharpEnough = 0.75f;

    /// <summary>Texels per pixel up to which the picture is sampled without its mipmaps.</summary>
    private const float BilinearUpTo = 2.2f;

    /// <summary>How far a map camera's forward axis may lean from straight down.</summary>
    private const float StraightDown = -0.999f;

    /// <summary>Height over the roofs of the eye the picture is lit for, metres.</summary>
    private const float FarAbove = 10000f;

    /// <summary>
    /// The picture under a map camera (over raylib's default vertex shader): its colour, and its depth
    /// carried over into the camera's (<c>uDepthMap</c>: scale and offset). Kept short of the far plane, so
    /// the picture's own empty ground still draws over the cleared depth, and off the near one, which marks
    /// the corners a map on the screen rounds off.
    /// </summary>
    /// <remarks>PERF: the depth comes from a float copy of the picture's depth texture (<see cref="CopyDepth"/>).
    /// Software GL reads a depth texture through a slow general path: sampled straight, the depth alone
    /// cost a minimap more than a millisecond a frame.</remarks>
    private const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D uDepth;
        uniform vec2 uDepthMap;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
            gl_FragDepth = clamp(texture(uDepth, fragTexCoord).r * uDepthMap.x + uDepthMap.y, 0.00001, 0.99999);
        }
        """;

    /// <summary>Copies the picture's depth texture texel for texel into the float texture it is drawn over.</summary>
    private const string CopyDepthFragment = """
        #version 330
        uniform sampler2D uDepth;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(texelFetch(uDepth, ivec2(gl_FragCoord.xy), 0).r, 0.0, 0.0, 1.0);
        }
        """;

    private readonly Shader shader;
    private readonly Shader copyDepth;
    private readonly int depthLocation;
    private readonly int depthMapLocation;
    private readonly int copyDepthLocation;
    private RenderTexture2D target;
    private RenderTexture2D heights;
    private bool hasTarget;
    private float bakeNear;
    private float bakeRange;
    private float bakeTop;
    private int bakedCount = -1;
    private long bakedSignature;
    private int bakedMask;
    private Engine.Color bakedClear;
    private Scene? bakedScene;
    private TextureFilter currentFilter;
    private int scannedCount;
    private long scannedSignature;

    public MapBackdrop()
    {
        shader = Raylib.LoadShaderFromMemory(null, Fragment);
        depthLocation = Raylib.GetShaderLocation(shader, "uDepth");
        depthMapLocation = Raylib.GetShaderLocation(shader, "uDepthMap");
        copyDepth = Raylib.LoadShaderFromMemory(null, CopyDepthFragment);
        copyDepthLocation = Raylib.GetShaderLocation(copyDepth, "uDepth");
    }

    /// <summary>What the picture covers; its bottom is the ground the picture lies on.</summary>
    public Bounds Area { get; private set; }

    /// <summary>Whether a picture has been drawn.</summary>
    public bool Ready { get; private set; }

    /// <summary>Pictures drawn so far (for tests and diagnostics).</summary>
    public int Bakes { get; private set; }

    /// <summary>Metres of ground per texel of the picture.</summary>
    public float MetresPerTexel => hasTarget
        ? MathF.Max(Area.Size.X / target.Texture.Width, Area.Size.Z / target.Texture.Height)
        : float.PositiveInfinity;

    /// <summary>Whether <paramref name="camera"/> can use a picture at all: orthographic, looking straight down.</summary>
    public static bool LooksStraightDown(Camera camera) =>
        camera.StaticBackdrop && camera.Orthographic && camera.Transform.Forward.Y <= StraightDown;

    /// <summary>
    /// Checks the static renderers the camera sees against the picture and works out the area to cover.
    /// </summary>
    /// <returns>True when the picture must be drawn (again) for this camera.</returns>
    public bool IsStale(Camera camera, IReadOnlyList<MeshRenderer> renderers, Scene? scene, out Bounds area)
    {
        var count = 0;
        long signature = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!IsBaked(r, camera))
            {
                continue;
            }

            count++;

            // Order-free: the renderers list is in no particular order.
            signature += Mix(RuntimeHelpers.GetHashCode(r), r.Mesh!.Version);
            var b = r.WorldBounds;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }

        scannedCount = count;
        scannedSignature = signature;
        area = count > 0 ? Bounds.FromMinMax(min - new Vector3(Rim, 0f, Rim), max + new Vector3(Rim, 0f, Rim)) : default;
        return count > 0 && (!Ready || count != bakedCount || signature != bakedSignature || camera.CullingMask != bakedMask ||
                             camera.ClearColor != bakedClear || !ReferenceEquals(scene, bakedScene));
    }

    /// <summary>Whether the picture holds <paramref name="r"/> for <paramref name="camera"/>, so the camera need not draw it.</summary>
    public static bool IsBaked(MeshRenderer r, Camera camera)
    {
        var layer = r.SceneObject.Layer;
        return r.IsStatic && r.Mesh is not null && layer != RenderLayers.MapOnly && camera.SeesLayer(layer);
    }

    /// <summary>
    /// Starts drawing the picture of <paramref name="area"/>: binds its texture, cleared to the camera's
    /// colour, and gives the view from straight above (x to the right, z up the picture) to draw it with.
    /// </summary>
    public (Matrix4x4 View, Matrix4x4 Projection, Vector3 Eye, int Width, int Height) BeginBake(Camera camera, Bounds area)
    {
        var size = area.Size;
        var longer = MathF.Max(size.X, size.Z);
        var width = Math.Clamp((int)MathF.Ceiling(MaxTexels * size.X / longer), 2, MaxTexels);
        var height = Math.Clamp((int)MathF.Ceiling(MaxTexels * size.Z / longer), 2, MaxTexels);
        if (!hasTarget || target.Texture.Width != width || target.Texture.Height != height)
        {
            if (hasTarget)
            {
                Raylib.UnloadRenderTexture(target);
                Raylib.UnloadRenderTexture(heights);
            }

            target = LoadTarget(width, height);
            heights = LoadHeights(width, height);
            hasTarget = true;
        }

        Area = area;
        Raylib.BeginTextureMode(target);
        SystemGl.ClearAll(SceneRenderer.ToRaylib(camera.ClearColor));
        Rlgl.DrawRenderBatchActive();

        // From above the highest roof, looking down: view x = world x, view y = world z, depth downwards.
        var centre = area.Center;
        var top = area.Max.Y + 1f;
        var view = new Matrix4x4(
            1f, 0f, 0f, 0f,
            0f, 0f, -1f, 0f,
            0f, 1f, 0f, 0f,
            -centre.X, -centre.Z, top, 1f);
        bakeTop = top;
        bakeNear = 0.5f;
        bakeRange = top - area.Min.Y + 1f - bakeNear;
        var projection = Matrix4x4.CreateOrthographicLeftHanded(size.X, size.Z, bakeNear, bakeNear + bakeRange);
        // The eye the lighting sees from (and sorting goes by) stands far up: an orthographic view looks
        // straight down everywhere, and from just over the roofs the far blocks' roofs would face away
        // from it and be lit as if seen from behind.
        return (view, projection, new Vector3(centre.X, top + FarAbove, centre.Z), width, height);
    }

    /// <summary>Ends the picture begun by <see cref="BeginBake"/> and remembers what it shows (what the last
    /// <see cref="IsStale"/> found).</summary>
    public void EndBake(Camera camera, Scene? scene)
    {
        Raylib.EndTextureMode();
        CopyDepth();

        // Mipmapped for the widest views of the full map, which show it at a third of its detail.
        Raylib.GenTextureMipmaps(ref target.Texture);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Trilinear);
        currentFilter = TextureFilter.Trilinear;
        Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        bakedCount = scannedCount;
        bakedSignature = scannedSignature;
        bakedMask = camera.CullingMask;
        bakedClear = camera.ClearColor;
        bakedScene = scene;
        Ready = true;
        Bakes++;
    }

    /// <summary>Whether a camera showing <paramref name="pixelsHigh"/> pixels may use the picture: it must not look soft there.</summary>
    public bool SharpFor(Camera camera, int pixelsHigh) =>
        Ready && LooksStraightDown(camera) && 2f * camera.OrthographicSize / Math.Max(1, pixelsHigh) >= SharpEnough * MetresPerTexel;

    /// <summary>
    /// Draws the picture as the camera sees it, into the bound surface of <paramref name="surface"/> 2D units
    /// (the camera's <paramref name="width"/> by <paramref name="height"/> pixels filling it).
    /// </summary>
    public void Draw(Camera camera, int width, int height, Vector2 surface)
    {
        var viewProj = camera.ViewMatrix * camera.ProjectionMatrix(width / (float)Math.Max(1, height));

        // Up to two texels a pixel, plain bilinear filtering averages them as well as a mipmap would, and
        // keeps the road markings crisp; a mipmap level chosen per pixel would blur them by a pixel more.
        var texelsPerPixel = 2f * camera.OrthographicSize / Math.Max(1, height) / MetresPerTexel;
        var filter = texelsPerPixel <= BilinearUpTo ? TextureFilter.Bilinear : TextureFilter.Trilinear;
        if (filter != currentFilter)
        {
            Raylib.SetTextureFilter(target.Texture, filter);
            currentFilter = filter;
        }

        var min = Area.Min;
        var max = Area.Max;
        // The picture's depth, measured down from above its roofs, as the camera's own depth: both look
        // straight down, so heights carry over linearly.
        var position = camera.Transform.Position;
        var range = camera.Far - camera.Near;
        var depthMap = new Vector2(
            bakeRange / range,
            (position.Y - bakeTop + bakeNear - camera.Near) / range);

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Raylib.BeginShaderMode(shader);
        Raylib.SetShaderValue(shader, depthMapLocation, depthMap, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValueTexture(shader, depthLocation, heights.Texture);
        Rlgl.SetTexture(target.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Corner(viewProj, min.X, min.Y, min.Z, 0f, 0f, surface);
        Corner(viewProj, max.X, min.Y, min.Z, 1f, 0f, surface);
        Corner(viewProj, max.X, min.Y, max.Z, 1f, 1f, surface);
        Corner(viewProj, min.X, min.Y, max.Z, 0f, 1f, surface);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        if (hasTarget)
        {
            Raylib.UnloadRenderTexture(target);
            Raylib.UnloadRenderTexture(heights);
            hasTarget = false;
        }

        Ready = false;
        Raylib.UnloadShader(shader);
        Raylib.UnloadShader(copyDepth);
    }

    /// <summary>A colour texture with a depth texture (not raylib's depth renderbuffer), so the depth can be read back.</summary>
    private static RenderTexture2D LoadTarget(int width, int height)
    {
        var t = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(t.Id);
        t.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        t.Depth = new Texture2D
        {
            Id = Rlgl.LoadTextureDepth(width, height, false),
            Width = width,
            Height = height,
            Mipmaps = 1,
        };
        Rlgl.FramebufferAttach(t.Id, t.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(t.Id, t.Depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(t.Id))
        {
            Rlgl.DisableFramebuffer();
            Raylib.UnloadRenderTexture(t);
            throw new InvalidOperationException("The GL refused the map picture's colour and depth textures.");
        }

        Rlgl.DisableFramebuffer();
        return t;
    }

    /// <summary>A float texture of the picture's size that its depth is copied into, in a framebuffer of its own.</summary>
    private static RenderTexture2D LoadHeights(int width, int height)
    {
        var t = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        Rlgl.EnableFramebuffer(t.Id);
        t.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR32, 1),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR32,
        };
        Rlgl.FramebufferAttach(t.Id, t.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(t.Id))
        {
            Rlgl.DisableFramebuffer();
            Raylib.UnloadRenderTexture(t);
            throw new InvalidOperationException("The GL refused the map picture's float depth texture.");
        }

        Rlgl.DisableFramebuffer();
        Raylib.SetTextureFilter(t.Texture, TextureFilter.Point);
        Raylib.SetTextureWrap(t.Texture, TextureWrap.Clamp);
        return t;
    }

    /// <summary>Copies the depth just drawn into <see cref="heights"/>, once a picture.</summary>
    private void CopyDepth()
    {
        var w = heights.Texture.Width;
        var h = heights.Texture.Height;
        Raylib.BeginTextureMode(heights);
        Rlgl.DisableDepthTest();
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(copyDepth);
        Raylib.SetShaderValueTexture(copyDepth, copyDepthLocation, target.Depth);
        Raylib.DrawRectangle(0, 0, w, h, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
    }

    private static void Corner(in Matrix4x4 viewProj, float x, float y, float z, float u, float v, Vector2 surface)
    {
        // Orthographic: w is 1, clip space is the normalised device space.
        var clip = Vector4.Transform(new Vector4(x, y, z, 1f), viewProj);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(((clip.X * 0.5f) + 0.5f) * surface.X, (0.5f - (clip.Y * 0.5f)) * surface.Y);
    }

    private static long Mix(int identity, long version) => ((long)identity * 0x9E3779B1L) ^ (version << 32);
}
