/*
 * Compares copies of the screen taken with the map camera's StaticBackdrop off and on, and reads
 * host.MapBackdropDraws to learn how often the still picture was made. Each test changes the
 * shared fixture inside window.Run, collects its shots there and restores the scene in a finally
 * block, because later tests use the same window. The comparisons follow outside, limited to the
 * part of the map that Inside picks.
 */
using System.Numerics;
using Busline.Desktop;
using Busline.Desktop.Diagnostics;
using Busline.Engine;
using static Busline.Tests.Render.FixtureShots;

namespace Busline.Tests.Render;

/// <summary>
/// The map cameras show a picture of the still street drawn once, with what moves drawn over it: it must
/// look like the street drawn in full, follow what moves, and be drawn again only when the still street
/// changes.
/// </summary>
[Collection(RenderCollection.Name)]
public sealed class MapBackdropTests(RenderWindow window)
{
    [RenderFact]
    public void Map_over_the_picture_matches_the_full_drawing_follows_what_moves_and_redraws_only_on_change()
    {
        var r = window.Run((host, engine) =>
        {
            var camera = engine.Scenes.Find(RenderFixture.MapCameraPath)!.GetComponent<Camera>()!;
            var bus = engine.Scenes.Find("Street/Bus")!;
            var block = engine.Scenes.Find("Street/Block West")!;
            var home = bus.Transform.Position;
            try
            {
                // The full drawing comes first as the reference. The counter is read only after
                // the pictured frames, so the drawing they cause is already in it.
                camera.StaticBackdrop = false;
                var full = Frames(host);
                camera.StaticBackdrop = true;
                var pictured = Frames(host);
                var draws = host.MapBackdropDraws;
                for (var i = 0; i < 10; i++)
                {
                    host.RunOneFrame(1.0 / 60.0);
                }

                var drawsLater = host.MapBackdropDraws;
                // The bus is back home before the block is hidden, so each shot differs from the
                // pictured one by a single change.
                bus.Transform.Position = home + new Vector3(-9f, 0f, 0f);
                var moved = Frames(host);
                bus.Transform.Position = home;
                block.SetActive(false);
                var withoutBlock = Frames(host);
                var drawsWithoutBlock = host.MapBackdropDraws;
                // The shots are copies, so putting the scene back in the finally block does not
                // alter them.
                return (full, pictured, moved, withoutBlock, draws, drawsLater, drawsWithoutBlock, camera.Viewport);
            }
            finally
            {
                bus.Transform.Position = home;
                block.SetActive(true);
                camera.StaticBackdrop = true;
            }
        });

        var (x, y, w, h) = Inside(r.Viewport, r.full);
        // The two limits work as a pair: the picture may stray from the full drawing by less than
        // 6, while a missing block must change the same area by more than 4 and a moved bus by
        // more than 2.
        Assert.True(r.pictured.MeanDifference(r.full, x, y, w, h) < 6, $"the map over the picture differs from the map drawn in full by {r.pictured.MeanDifference(r.full, x, y, w, h):0.0}");
        Assert.True(r.moved.MeanDifference(r.pictured, x, y, w, h) > 2, "the bus moved, but not on the map");
        Assert.True(r.withoutBlock.MeanDifference(r.pictured, x, y, w, h) > 4, "a block was taken away, but the map still shows it");
        Assert.True(r.drawsLater == r.draws, $"the picture was drawn {r.drawsLater - r.draws} more times while nothing still changed");
        // Exactly one more drawing over the whole run: hiding the block costs one, and moving the
        // bus away and back costs none.
        Assert.Equal(r.draws + 1, r.drawsWithoutBlock);
    }

    [RenderFact]
    public void Map_beyond_the_still_street_shows_its_clear_colour()
    {
        var (shot, viewport, clear) = window.Run((host, engine) =>
        {
            var camera = engine.Scenes.Find(RenderFixture.MapCameraPath)!.GetComponent<Camera>()!;
            var at = camera.Transform.Position;
            try
            {
                // Far enough sideways that the street leaves the map's view and only the
                // background remains.
                camera.Transform.Position = at + new Vector3(400f, 0f, 0f);
                return (Frames(host), camera.Viewport, camera.ClearColor);
            }
            finally
            {
                camera.Transform.Position = at;
            }
        });

        var (x, y, w, h) = Inside(viewport, shot);
        // The casts cut off fractions, 0.5 × 255 = 127.5 becoming 127, and the tolerance of 6
        // absorbs that.
        var near = shot.CountNear(x, y, w, h, (byte)(clear.R * 255f), (byte)(clear.G * 255f), (byte)(clear.B * 255f), 6);
        Assert.True(near > w * h * 0.95, $"{near} of {w * h} map pixels in the clear colour beyond the street");
    }

    /// <summary>
    /// The viewport inset from its edges, whose corners are rounded off, and its lower part only: a notice
    /// of an earlier test may still show across the top of the screen.
    /// </summary>
    private static (int X, int Y, int W, int H) Inside(ViewportRect viewport, ScreenCapture shot) => (
        (int)((viewport.X + (viewport.Width * 0.15f)) * shot.Width),
        (int)((viewport.Y + (viewport.Height * 0.4f)) * shot.Height),
        (int)(viewport.Width * 0.7f * shot.Width),
        (int)(viewport.Height * 0.45f * shot.Height));
}
