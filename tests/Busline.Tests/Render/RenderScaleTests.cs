using Busline.Desktop;
using Busline.Desktop.Diagnostics;
using Busline.Engine;
using static Busline.Tests.Render.FixtureShots;

namespace Busline.Tests.Render;

/// <summary>Below full scale the 3D view is drawn smaller and scaled up; the interface stays at the screen's resolution.</summary>
[Collection(RenderCollection.Name)]
public sealed class RenderScaleTests(RenderWindow window)
{
    [RenderFact]
    public void A_half_scale_frame_shows_the_same_street_softer_under_an_interface_as_sharp_as_ever()
    {
        var (full, half, fullSize, halfSize, title) = window.Run((host, engine) =>
        {
            try
            {
                engine.Rendering.RenderScale = 1f;
                var f = Frames(host);
                var fs = host.ScaledViewSize;
                engine.Rendering.RenderScale = 0.5f;
                var h = Frames(host);
                return (f, h, fs, host.ScaledViewSize, engine.Scenes.Find(RenderFixture.TitlePath)!.GetComponent<UiText>()!.ScreenRect);
            }
            finally
            {
                engine.Rendering.RenderScale = 1f;
            }
        });

        // Straight to the screen at full scale; half the size each way at half.
        Assert.Equal((0, 0), fullSize);
        Assert.Equal((640, 360), halfSize);

        // The street: the same picture, sky and road where they were, and not black anywhere...
        var (sx, sy, sw, sh) = (400, 300, 480, 160);
        Assert.True(half.MeanDifference(full, sx, sy, sw, sh) < 14, $"the half-scale street differs by {half.MeanDifference(full, sx, sy, sw, sh):0.0}");
        var sky = half[640, 160];
        Assert.True(sky.B > sky.R + 40, $"sky pixel {sky} is not blue at half scale");
        Assert.True(half.CountNear(0, 0, half.Width, half.Height, 0, 0, 0, 8) < half.Width * half.Height / 100, "black at half scale");

        // ...but softer: less change from pixel to pixel.
        Assert.True(Detail(half, sx, sy, sw, sh) < Detail(full, sx, sy, sw, sh) * 0.85, $"detail {Detail(half, sx, sy, sw, sh):0.0} at half scale, {Detail(full, sx, sy, sw, sh):0.0} at full");

        // The title's letters are drawn at the screen's resolution either way.
        var (x, y, w, h) = ((int)title.X, (int)title.Y, (int)title.Width, (int)title.Height);
        var inkFull = full.CountNear(x, y, w, h, 255, 255, 255, 50);
        var inkHalf = half.CountNear(x, y, w, h, 255, 255, 255, 50);
        Assert.True(Math.Abs(inkHalf - inkFull) <= inkFull * 0.03, $"{inkHalf} white title pixels at half scale, {inkFull} at full");
    }

    /// <summary>Mean difference between horizontal neighbours over a rectangle: how much fine detail it holds.</summary>
    private static double Detail(ScreenCapture s, int x, int y, int w, int h)
    {
        long sum = 0;
        for (var row = y; row < y + h; row++)
        {
            for (var col = x; col < x + w - 1; col++)
            {
                var a = s[col, row];
                var b = s[col + 1, row];
                sum += Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
            }
        }

        return sum / (3.0 * h * (w - 1));
    }
}
