/*
 * Checks the camera's projection in both directions: world points to pixels, pixels back to rays,
 * clip depth, and visibility for a given aspect ratio. The simple cases use a default camera at
 * the origin looking along +Z; the round-trip and depth cases use NewCamera, in perspective and
 * orthographic form.
 */
using System.Numerics;

namespace Busline.Engine.Tests.Rendering;

public class CameraTests
{
    private static readonly Vector2 Screen = new(1280, 720);

    /// <summary>
    /// Moved off the origin and turned on two axes, so that a mistake in the view transform can't
    /// cancel out as it could for an untouched camera.
    /// </summary>
    private static Camera NewCamera(bool orthographic = false)
    {
        var engine = new GameEngine(new EngineOptions { RethrowHookExceptions = true });
        var cam = engine.Scenes.Active.CreateObject("cam").AddComponent(new Camera { Orthographic = orthographic, OrthographicSize = 20f });
        cam.Transform.Position = new Vector3(3, 4, -5);
        cam.Transform.Rotation = MathUtil.Euler(20, 30, 0);
        return cam;
    }

    [Fact]
    public void PointsAheadRightAndUpLandWhereTheScreenShowsThem()
    {
        var engine = new GameEngine();
        var cam = engine.Scenes.Active.CreateObject("cam").AddComponent(new Camera());

        Assert.Equal(Screen / 2, cam.WorldToScreen(new Vector3(0, 0, 10), Screen, out var depth));
        Assert.Equal(10f, depth, 4);

        // Pixel Y grows downwards, so a point above the axis lands at less than 360.
        var rightUp = cam.WorldToScreen(new Vector3(2, 2, 10), Screen);
        Assert.True(rightUp.X > 640 && rightUp.Y < 360, rightUp.ToString());

        // A vertical field of view of 60 degrees puts a point at tan(30) * distance on the top edge.
        var top = cam.WorldToScreen(new Vector3(0, MathF.Tan(MathF.PI / 6) * 10, 10), Screen);
        Assert.Equal(0f, top.Y, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ScreenPointToRayGoesBackThroughTheWorldPoint(bool orthographic)
    {
        var cam = NewCamera(orthographic);
        cam.Viewport = new ViewportRect(0.5f, 0f, 0.5f, 0.5f);
        var world = new Vector3(8, 1, 15);

        var pixel = cam.WorldToScreen(world, Screen);
        var (origin, direction) = cam.ScreenPointToRay(pixel, Screen);

        Assert.Equal(1f, direction.Length(), 4);
        // The direction has unit length, so this is the distance along the ray to the point
        // nearest to world. The next distance check then measures only how far the ray misses
        // sideways.
        var along = Vector3.Dot(world - origin, direction);
        Assert.True(along > 0f);
        Assert.True(Vector3.Distance(origin + (direction * along), world) < 1e-3f);
        Assert.InRange(pixel.X, 640f, 1280f); // inside its viewport: the top-right quarter
        Assert.InRange(pixel.Y, 0f, 360f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ClipDepthRunsFromZeroAtNearToOneAtFar(bool orthographic)
    {
        var cam = NewCamera(orthographic);
        var vp = cam.ViewProjectionMatrix(16f / 9f);
        float Depth(float distance)
        {
            var p = cam.Transform.Position + (cam.Transform.Forward * distance);
            var clip = Vector4.Transform(new Vector4(p, 1f), vp);
            // The divide by W matters for perspective; an orthographic projection leaves W at 1.
            return clip.Z / clip.W;
        }

        Assert.Equal(0f, Depth(cam.Near), 3);
        Assert.Equal(1f, Depth(cam.Far), 3);
    }

    [Fact]
    public void IsVisibleUsesTheAspectGiven()
    {
        var engine = new GameEngine();
        var cam = engine.Scenes.Active.CreateObject("cam").AddComponent(new Camera());
        // At depth 10 the view reaches 10 * tan(30), about 5.8, up and down. Sideways that is 14.4
        // at aspect 2.5, enough to catch the box around x = 15, but only 5.8 at aspect 1.
        var wide = new Bounds(new Vector3(15, 0, 10), Vector3.One);
        Assert.True(cam.IsVisible(wide, 2.5f));
        Assert.False(cam.IsVisible(wide, 1f));
    }
}
