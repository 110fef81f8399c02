using System.Numerics;
using Busline.Engine;
using Raylib_cs;

namespace Busline.Desktop.Rendering;

/// <summary>
/// The sun's depth map: a square orthographic view along the light, fitted each frame around the part of
/// the main camera's view frustum where shadows matter, and snapped to whole texels so shadow edges do not
/// crawl as the camera moves.
/// </summary>
internal sealed class ShadowMap : IDisposable
{
    public const int Size = 2048;

    /// <summary>Shadows are drawn out to this many metres from the main camera.</summary>
    public const float Distance = 70f;

    public ShadowMap()
    {
        Framebuffer = Rlgl.LoadFramebuffer();
        DepthTexture = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.EnableFramebuffer(Framebuffer);
        Rlgl.FramebufferAttach(Framebuffer, DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Valid = Rlgl.FramebufferComplete(Framebuffer);
        Rlgl.DisableFramebuffer();
    }

    public uint Framebuffer { get; }

    public uint DepthTexture { get; }

    public bool Valid { get; }

    /// <summary>World to light clip space (GL depth range), row-vector convention.</summary>
    public Matrix4x4 LightViewProj { get; private set; }

    /// <summary>Centre of the shadowed sphere in light view space, and its radius.</summary>
    public Vector3 Center { get; private set; }

    public float Radius { get; private set; }

    public Matrix4x4 LightView { get; private set; }

    /// <summary>Fits the map around the first <see cref="Distance"/> metres of the camera's view.</summary>
    public void Fit(Camera camera, float aspect, Vector3 lightDirection)
    {
        var t = camera.Transform;
        var position = t.Position;
        var forward = t.Forward;
        var near = camera.Near;
        var far = MathF.Min(camera.Far, Distance);

        Vector3 center;
        float radius;
        if (camera.Orthographic)
        {
            var h = camera.OrthographicSize;
            center = position + (forward * ((near + far) * 0.5f));
            radius = MathF.Sqrt((h * h * (1f + (aspect * aspect))) + (0.25f * (far - near) * (far - near)));
        }
        else
        {
            // The bounding sphere of the frustum slice, centred on the view axis where it is smallest.
            var tanY = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
            var k = (tanY * tanY) * (1f + (aspect * aspect));
            var mid = Math.Clamp(((far + near) * 0.5f) * (1f + k), near, far);
            center = position + (forward * mid);
            var farCorner = (far * far * k) + ((far - mid) * (far - mid));
            var nearCorner = (near * near * k) + ((mid - near) * (mid - near));
            radius = MathF.Sqrt(MathF.Max(farCorner, nearCorner));
        }

        radius = MathF.Max(radius, 1f);
        var dir = lightDirection.LengthSquared() > 1e-8f ? Vector3.Normalize(lightDirection) : -Vector3.UnitY;
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;

        // A pure rotation, so that moving the camera slides the map's window over a fixed texel grid
        // instead of turning it: shadow edges then stay put.
        var view = Matrix4x4.CreateLookAtLeftHanded(Vector3.Zero, dir, up);
        var texel = 2f * radius / Size;
        var c = Vector3.Transform(center, view);
        var x = MathF.Floor(c.X / texel) * texel;
        var y = MathF.Floor(c.Y / texel) * texel;

        // Casters this far towards the sun beyond the sphere (tall buildings, a low sun) still cast into it.
        const float behind = 150f;
        var projection = Matrix4x4.CreateOrthographicOffCenterLeftHanded(
            x - radius, x + radius, y - radius, y + radius, c.Z - radius - behind, c.Z + radius + 10f);
        LightView = view;
        Center = new Vector3(x, y, c.Z);
        Radius = radius;
        LightViewProj = view * projection * SceneRenderer.DepthToGl;
    }

    /// <summary>Whether a box can cast into the map (a sphere test in light space).</summary>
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
}
