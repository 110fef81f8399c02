/*
 * Checks the fuel clock: how fast it drains, what its labels show, when it fails the run and how a
 * pump refills it. The tests set the tank through the fixture's minutes, run simulated time and
 * compare the clock's own seconds with the gauge and the two labels. Clock and gauge are separate
 * values, and the refill tests rely on them moving at different speeds.
 */
using Busline.Engine;

namespace Busline.Tests.Level;

[Collection("GameStatics")]
public class LevelClockTests
{
    [Fact]
    public void FiveMinuteTankReadsThePercentagesOfTheGaugeInSinglePrecision()
    {
        using var run = new LevelRunFixture(minutes: 5f);
        run.StartRun();
        Assert.Equal(300f, run.Gauge.Max);

        // The extra hundredth puts every later reading just after a whole-second tick. 299/300 is
        // 99.67 % and shows as 99%, so the label cuts off instead of rounding.
        run.Host.RunSeconds(1.01);
        Assert.Equal("99%", run.Percent);
        Assert.Equal("299", run.Seconds);

        // 48 units read 16 %, then 47, 46 and 45 read 15 % (47/300 is 15.67), 44 reads 14 %.
        var seen = new List<string>();
        // t is the number of seconds elapsed, so t = 252 leaves 48 units and t = 256 leaves 44. At
        // 48 and 45 the exact share is a whole number, where a quotient slightly too low would
        // show one percent less.
        for (var t = 2; t <= 256; t++)
        {
            run.Host.RunSeconds(1.0);
            if (t >= 252)
            {
                seen.Add(run.Percent);
            }
        }

        Assert.Equal(new[] { "16%", "15%", "15%", "15%", "14%" }, seen);
        Assert.False(run.Host.Get("Ui/FuelDialog").ActiveSelf);
    }

    [Fact]
    public void AnIdleRunFailsOneSecondAfterTheLabelShowsZero()
    {
        // 0.05 minutes is a tank of 3 s: the label reaches 0 at 3 s and the failure follows at 4
        // s.
        using var run = new LevelRunFixture(minutes: 0.05f);
        run.StartRun();
        run.Host.RunSeconds(3.01);
        Assert.Equal("0", run.Seconds);
        Assert.False(run.Failed);
        run.Host.RunSeconds(1.0);
        Assert.True(run.Failed);
        Assert.Equal(TimeerScript.OutOfFuelReason, run.Reason);
        Assert.Equal(0f, run.Engine.Time.TimeScale);
    }

    [Fact]
    public void NoFuelIsUsedBeforeASchemeIsPickedOrAfterTheLevelIsWon()
    {
        using var run = new LevelRunFixture(minutes: 5f);
        // settime fills the tank without a scheme being picked, so the 3 s that follow cost
        // nothing until starttime is set.
        run.Clock.settime();
        run.Host.RunSeconds(3.01);
        Assert.Equal(300f, run.Clock.sec);

        Constants.starttime = true;
        run.Host.RunSeconds(2.0);
        Assert.Equal(298f, run.Clock.sec);
        Constants.LevelOver = true;
        run.Host.RunSeconds(3.0);
        Assert.Equal(298f, run.Clock.sec);
        Assert.Equal("298", run.Seconds);
    }

    [Fact]
    public void StartingTheClockAgainWhileItRunsDoesNotBurnFuelTwiceAsFast()
    {
        using var run = new LevelRunFixture(minutes: 5f);
        run.StartRun();
        // The clock is already running, and this call and the next each ask it to start again.
        // Three tickers side by side would leave 270 after ten seconds; a single one leaves 290.
        run.Clock.StartTimeAgain();
        run.Panel.FuelDialogeNo();
        run.Host.RunSeconds(10.01);
        Assert.Equal(290f, run.Clock.sec);
    }

    [Fact]
    public void APumpWithAThirdLeftFillsTheTankAtOnceAndTheGaugeOverTwoHundredFrames()
    {
        using var run = new LevelRunFixture(minutes: 5f);
        run.StartRun();
        // Clock and gauge are set together because neither follows from the other at once.
        run.Clock.sec = 100f;
        run.Gauge.Value = 100f;

        run.DriveInto(run.Pump);
        Assert.True(run.Body.IsKinematic);
        Assert.False(run.Pump.ActiveSelf);

        // The refill starts once the gauge panel's current state has played.
        Assert.True(run.Host.RunUntil(() => run.Gauge.Value > 100f, 120));
        // The clock is full in the very frame in which the gauge takes its first step from 100 to
        // 101.
        Assert.Equal(300f, run.Clock.sec);
        Assert.Equal(101f, run.Gauge.Value);
        Assert.Equal("33 %", run.Percent);
        // Counting starts at one because RunUntil stopped after the first step; 100 to 300 at one
        // unit a frame makes 200. The limit of 400 ends the loop if the gauge sticks.
        var frames = 1;
        while (run.Gauge.Value < 300f && frames < 400)
        {
            run.Host.RunFrame();
            frames++;
        }

        Assert.Equal(200, frames);
        Assert.Equal("100 %", run.Percent);
        Assert.True(run.Body.IsKinematic);

        // Held for the gauge's close animation, then free, and the clock runs from a full tank.
        Assert.True(run.Host.RunUntil(() => !run.Body.IsKinematic, 120));
        run.Host.RunSeconds(2.0);
        Assert.InRange(run.Clock.sec, 297f, 298f);
    }

    [Fact]
    public void APumpSleepsFifteenSecondsAfterUse()
    {
        using var run = new LevelRunFixture();
        run.StartRun();
        run.DriveInto(run.Pump);
        var entered = run.Engine.Time.Time;
        var item = run.Pump.Find("mapitem")!.GetComponent<MapItem>()!;
        Assert.False(item.IsShown);
        Assert.True(run.Host.RunUntil(() => !run.Body.IsKinematic, 600));
        // The bus leaves the pump's place, so the pump does not touch it again on waking.
        run.Bus.Transform.Position = new System.Numerics.Vector3(0f, 0f, 50f);
        run.Host.RunUntil(() => run.Engine.Time.Time >= entered + 14.8);
        Assert.False(run.Pump.ActiveSelf);
        run.Host.RunSeconds(0.4);
        Assert.True(run.Pump.ActiveSelf);
        Assert.True(item.IsShown);
    }

    [Fact]
    public void FreeRideRunsATwentyNineMinuteTankAndAPumpFillsItBackTo1740()
    {
        // The fixture still passes 5 minutes, yet the free ride must read 29 x 60 = 1740.
        using var run = new LevelRunFixture(freeRide: true);
        run.StartRun();
        Assert.Equal(1740f, run.Clock.sec);
        run.Host.RunSeconds(5.01);
        run.DriveInto(run.Pump);
        Assert.True(run.Host.RunUntil(() => !run.Body.IsKinematic, 200));
        Assert.Equal(1740f, run.Gauge.Value);
    }
}
