namespace Busline.Engine.Tests.Rendering;

public class RenderScaleControllerTests
{
    private const double Target = 1.0 / 60.0;

    /// <summary>Feeds <paramref name="frames"/> frames of <paramref name="seconds"/> each; the changes it made.</summary>
    private static int Feed(RenderScaleController c, double seconds, int frames)
    {
        var changes = 0;
        for (var i = 0; i < frames; i++)
        {
            changes += c.AddFrame(seconds) ? 1 : 0;
        }

        return changes;
    }

    [Theory]
    [InlineData(100, 2.0, 70)] // twice too long: straight to about 1/sqrt(2) of the scale
    [InlineData(100, 1.2, 90)] // a little too long: to the nearest step of that
    [InlineData(100, 1.16, 95)] // just past the threshold: still at least one step
    [InlineData(60, 4.0, 50)] // never below half
    [InlineData(50, 3.0, 50)]
    [InlineData(60, 0.5, 70)] // plenty of room: up by ten
    [InlineData(95, 0.5, 100)] // never above the screen's own resolution
    [InlineData(80, 1.1, 80)] // between the thresholds: one window changes nothing
    [InlineData(80, 0.8, 80)]
    public void One_window_of_frames_decides(int start, double ofTarget, int expected)
    {
        var c = new RenderScaleController(start, Target);

        Feed(c, Target * ofTarget, RenderScaleController.Window);

        Assert.Equal(expected, c.Percent);
    }

    [Fact]
    public void A_few_slow_frames_and_frames_of_no_length_change_nothing()
    {
        var c = new RenderScaleController(100, Target);
        for (var i = 0; i < RenderScaleController.Window * 4; i++)
        {
            // Every fourth frame a loading hitch, and lengths a broken clock might give.
            c.AddFrame(i % 4 == 0 ? 0.5 : Target);
            c.AddFrame(double.NaN);
            c.AddFrame(0.0);
            c.AddFrame(-1.0);
        }

        Assert.Equal(100, c.Percent);
    }

    [Fact]
    public void Frames_right_after_a_change_are_left_out_while_the_new_size_settles()
    {
        var c = new RenderScaleController(100, Target);
        Feed(c, Target * 1.2, RenderScaleController.Window);
        Assert.Equal(90, c.Percent);

        // The frames still drawn at the old size, then frames on time: no second step down.
        Feed(c, Target * 1.2, RenderScaleController.SettleFrames);
        Feed(c, Target, RenderScaleController.Window);

        Assert.Equal(90, c.Percent);
    }

    [Fact]
    public void With_vsync_it_tries_a_step_up_after_frames_on_time_and_waits_longer_after_each_failed_try()
    {
        var c = new RenderScaleController(80, Target);
        var windowSeconds = RenderScaleController.Window * Target;
        var probe = (int)Math.Ceiling(RenderScaleController.ProbeSeconds / windowSeconds) * RenderScaleController.Window;

        // On time for a little under the wait: nothing; then the try.
        Feed(c, Target, probe - RenderScaleController.Window);
        Assert.Equal(80, c.Percent);
        Feed(c, Target, RenderScaleController.Window);
        Assert.Equal(85, c.Percent);

        // Too long at 85: back to 80 (not the big step the frame times alone would give), twice the wait.
        Feed(c, 2 * Target, RenderScaleController.SettleFrames + RenderScaleController.Window);
        Assert.Equal(80, c.Percent);
        Assert.Equal(2 * RenderScaleController.ProbeSeconds, c.ProbeWait);

        Feed(c, Target, RenderScaleController.SettleFrames + probe);
        Assert.Equal(80, c.Percent);
        Feed(c, Target, probe);
        Assert.Equal(85, c.Percent);

        // This time it holds: the wait is back to the first.
        Feed(c, Target, RenderScaleController.SettleFrames + RenderScaleController.Window);
        Assert.Equal(85, c.Percent);
        Assert.Equal(RenderScaleController.ProbeSeconds, c.ProbeWait);
    }

    [Fact]
    public void A_step_down_that_does_not_shorten_the_frames_is_taken_back_and_not_tried_again_for_a_while()
    {
        // A busy machine: frames twice too long whatever the scale.
        var c = new RenderScaleController(100, Target);
        var window = RenderScaleController.SettleFrames + RenderScaleController.Window;
        Feed(c, 2 * Target, RenderScaleController.Window);
        Assert.Equal(70, c.Percent);
        Feed(c, 2 * Target, window);
        Assert.Equal(100, c.Percent);

        // Held for the wait (ten seconds of these frames), then one more try, then twice the wait.
        var holdFrames = (int)Math.Ceiling(2 * RenderScaleController.ProbeSeconds / (2 * Target));
        Feed(c, 2 * Target, window + holdFrames - RenderScaleController.Window);
        Assert.Equal(100, c.Percent);
        Feed(c, 2 * Target, 2 * RenderScaleController.Window);
        Assert.Equal(70, c.Percent);
        Feed(c, 2 * Target, window);
        Assert.Equal(100, c.Percent);
        Assert.True(c.HoldLeft > 3 * RenderScaleController.ProbeSeconds, $"held for {c.HoldLeft:0.0} s");

        // Where smaller does mean faster, the step down stays.
        var d = new RenderScaleController(100, Target);
        Feed(d, 2 * Target, RenderScaleController.Window);
        Feed(d, 1.3 * Target, window);
        Assert.True(d.Percent < 70, $"at {d.Percent} %");
    }

    [Theory]
    [InlineData(2.5, false)] // a slow machine without vsync
    [InlineData(1.6, true)] // frames a little too costly for a 60 Hz display
    [InlineData(0.3, true)] // a fast machine: stays at full size
    public void Settles_on_a_scale_whose_frames_are_on_time_and_stays_there(double costAtFull, bool vsync)
    {
        // Drawing cost goes with the pixels drawn; vsync rounds each frame up to whole refreshes.
        var c = new RenderScaleController(100, Target);
        double Frame()
        {
            var cost = Target * (0.15 + (costAtFull - 0.15) * c.Scale * c.Scale);
            return vsync ? Math.Ceiling((cost / Target) - 1e-9) * Target : cost;
        }

        var changesLate = 0;
        for (var i = 0; i < 60 * 600; i++)
        {
            var changed = c.AddFrame(Frame());
            if (i >= 60 * 120 && changed)
            {
                changesLate++;
            }

            Assert.InRange(c.Percent, RenderScaleController.MinPercent, RenderScaleController.MaxPercent);
        }

        // Settled: the frames at its scale are on time, and from the third minute on it changes only for
        // the rare try of a step up (each failing try back off to 80 s).
        var cost = Target * (0.15 + (costAtFull - 0.15) * c.Scale * c.Scale);
        Assert.True(cost <= Target * RenderScaleController.LongFactor, $"{cost / Target:0.00} of the target at {c.Percent} %");
        Assert.True(changesLate <= 20, $"{changesLate} changes after settling, at {c.Percent} %");
        if (costAtFull < RenderScaleController.RoomFactor)
        {
            Assert.Equal(100, c.Percent);
        }
    }
}
