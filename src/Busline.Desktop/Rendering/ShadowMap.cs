using System.Numerics;
using Busline.Engine;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// A depth map of the sun's view: a square orthographic window along the light, either around a point
/// (<see cref="FitAround"/>) or round a set of casters (<see cref="FitCasters"/>), snapped to whole texels
/// so that shadow edges do not crawl as the window moves. Its texture compares depths itself where the GL
/// allows (<see cref="HardwareCompare"/>).
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    /// <summary>Casters this far towards the sun beyond the window (tall buildings, a low sun) still cast into it.</summary>
    private const float Behind = 150f;

    public ShadowMap(int size)
    {
        Size = size;
        Framebuffer = Rlgl.LoadFramebuffer();
        DepthTexture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.EnableFramebuffer(Framebuffer);
        Rlgl.FramebufferAttach(Framebuffer, DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Valid = Rlgl.FramebufferComplete(Framebuffer);
        Rlgl.DisableFramebuffer();
        HardwareCompare = Valid && DepthCompare.Enable(DepthTexture);
    }

    /// <summary>Texels per side.</summary>
    public int Size { get; }

    public uint Framebuffer { get; }

    public uint DepthTexture { get; }

    public bool Valid { get; }

    /// <summary>Whether the texture is sampled through <c>sampler2DShadow</c> (compare and bilinear filter by the GL).</summary>
    public bool HardwareCompare { get; }

    /// <summary>World to light clip space (GL depth range), row-vector convention.</summary>
    public Matrix4x4 LightViewProj { get; private set; }

    /// <summary>Centre of the window in light view space.</summary>
    public Vector3 Center { get; private set; }

    /// <summary>Half the side of the window, metres.</summary>
    public float Radius { get; private set; }

    public Matrix4x4 LightView { get; private set; }

    /// <summary>Metres from the near to the far plane: what a depth of 1 stands for.</summary>
    public float DepthRange { get; private set; } = 1f;

    /// <summary>Metres per texel.</summary>
    public float Texel => 2f * Radius / Size;

    /// <summary>The light's rotation: a pure rotation, so moving the window slides it over a fixed texel grid.</summary>
    public static Matrix4x4 ViewOf(Vector3 lightDirection)
    {
        var dir = lightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(lightDirection) : -Vector3.UnitY;
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        return Matrix4x4.CreateLookAtLeftHanded(Vector3.Zero, dir, up);
    }

    /// <summary>Fits the window round a sphere about <paramref name="center"/>.</summary>
    public void FitAround(Vector3 center, float radius, Vector3 lightDirection)
    {
        var view = ViewOf(lightDirection);
        var c = Vector3.Transform(center, view);
        radius = MathF.Max(radius, 1f);
        Fit(view, new Vector2(c.X, c.Y), radius, c.Z - radius - Behind, c.Z + radius + 10f);
    }

    /// <summary>Fits the window round a box in light view space (x, y across the light, z along it).</summary>
    public void FitCasters(Matrix4x4 view, Vector3 min, Vector3 max)
    {
        var half = MathF.Max(max.X - min.X, max.Y - min.Y) * 0.5f;

        // A few texels of margin, so the map's border stays clear and lookups past it read as lit.
        var radius = MathF.Max(half, 1f) * (1f + (8f / Size));
        var mid = new Vector2(min.X + max.X, min.Y + max.Y) * 0.5f;
        Fit(view, mid, radius, min.Z - 1f, max.Z + 1f);
    }

    /// <summary>Whether a box can cast into the map (a square test in light space).</summary>
    public bool Touches(in Bounds bounds)
    {
        var p = Vector3.Transform(bounds.Center, LightView);
        var reach = Radius + bounds.Extents.Length();
        return MathF.Abs(p.X - Center.X) <= reach && MathF.Abs(p.Y - Center.Y) <= reach;
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(Framebuffer);
        Rlgl.UnloadTexture(DepthTexture);
    }

    private void Fit(Matrix4x4 view, Vector2 center, float radius, float nearZ, float farZ)
    {
        var texel = 2f * radius / Size;
        var x = MathF.Floor(center.X / texel) * texel;
        var y = MathF.Floor(center.Y / texel) * texel;
        var projection = Matrix4x4.CreateOrthographicOffCenterLeftHanded(
            x - radius, x + radius, y - radius, y + radius, nearZ, farZ);
        LightView = view;
        Center = new Vector3(x, y, (nearZ + farZ) * 0.5f);
        Radius = radius;
        DepthRange = farZ - nearZ;
        LightViewProj = view * projection * SceneRenderer.DepthToGl;
    }
}
