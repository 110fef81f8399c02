/*
 * Checks the traffic light cycle of an intersection: the order of its lamp patterns, how long each
 * phase lasts, and what pausing or deactivating does to it. Record runs a host frame by frame and
 * keeps a pattern only when it differs from the one before, so the tests compare short lists of
 * changes. A pattern has one letter per arm, R, Y or G, or '-' when the arm does not show exactly
 * one lit lamp.
 */
using Busline.Engine;

namespace Busline.Tests.Traffic;

public class ChowkSignalManagerTests
{
    /// <summary>Runs the cycle and writes down the pattern each time it changes, with the time it changed.</summary>
    private static List<(double Time, string Pattern)> Record(int type, int arms, float green, float yellow, float red, double seconds)
    {
        SceneObject node = null!;
        using var host = SignalFixture.Host(scene =>
        {
            node = SignalFixture.Intersection(scene, arms);
            node.AddComponent(new ChowkSignalManager { signalChowkType = type, greenLightDelay = green, YellowLightDelay = yellow, RedLightDelay = red });
        });
        var seen = new List<(double, string)>();
        var last = string.Empty;
        while (host.Engine.Time.Time < seconds)
        {
            host.RunFrame();
            var now = SignalFixture.Pattern(node, arms);
            // The time kept is that of the frame in which a change is first seen, so phase lengths
            // are only exact to about a frame and are compared loosely.
            if (now != last)
            {
                seen.Add((host.Engine.Time.Time, now));
                last = now;
            }
        }

        return seen;
    }

    /// <summary>
    /// Between two greens, the arm losing green and the arm about to get it both show yellow:
    /// "GRR", "YYR", "RGR". Each list ends with its first pattern again to show that the cycle
    /// wraps. Types 0 and 5 follow the same table as type 4.
    /// </summary>
    public static TheoryData<int, int, string[]> Tables => new()
    {
        { 3, 3, ["GRR", "YYR", "RGR", "RYY", "RRG", "YRY", "GRR"] },
        // With the three-arm cycle a fourth arm is never touched.
        { 3, 4, ["GRR-", "YYR-", "RGR-", "RYY-", "RRG-", "YRY-", "GRR-"] },
        { 4, 4, ["GRRR", "YYRR", "RGRR", "RYYR", "RRGR", "RRYY", "RRRG", "YRRY", "GRRR"] },
        { 0, 4, ["GRRR", "YYRR", "RGRR", "RYYR", "RRGR", "RRYY", "RRRG", "YRRY", "GRRR"] },
        { 5, 4, ["GRRR", "YYRR", "RGRR", "RYYR", "RRGR", "RRYY", "RRRG", "YRRY", "GRRR"] },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void Phases_follow_the_table_of_their_type(int type, int arms, string[] expected)
    {
        // The run must last long enough to see the first pattern return but stop before the next
        // change, since the whole list is compared. For four arms that is 40.5 s against a 40 s
        // cycle.
        var seen = Record(type, arms, 10f, 2f, 6f, type == 3 ? 38.5 : 40.5);
        Assert.Equal(expected, seen.ConvertAll(s => s.Pattern));
    }

    [Fact]
    public void Four_arm_greens_last_their_delays_and_the_cycle_takes_forty_seconds()
    {
        var seen = Record(4, 4, 10f, 2f, 6f, 40.5);
        var starts = seen.ConvertAll(s => s.Time);
        double Length(int phase) => starts[phase + 1] - starts[phase];
        // Greens alternate between the green and the red delay, with a yellow after each: 10 + 2 +
        // 6 + 2 + 10 + 2 + 6 + 2 = 40. Index 8 is the first pattern of the next round.
        Assert.Equal(10, Length(0), 1);
        Assert.Equal(2, Length(1), 1);
        Assert.Equal(6, Length(2), 1);
        Assert.Equal(10, Length(4), 1);
        Assert.Equal(6, Length(6), 1);
        Assert.Equal(40, starts[8] - starts[0], 1);
        Assert.Equal(40f, new ChowkSignalManager { signalChowkType = 4, greenLightDelay = 10, YellowLightDelay = 2, RedLightDelay = 6 }.CycleLength);
    }

    [Fact]
    public void A_delay_of_zero_or_less_lasts_one_frame()
    {
        // At 60 frames a second, 0.2 s is about twelve frames, enough for the six phases and the
        // return to the first.
        var seen = Record(3, 3, 0f, -1f, 0f, 0.2);
        // Every phase holds exactly one frame, and after the last one the first is set again at once.
        Assert.True(seen.Count >= 7);
        var frame = 1.0 / 60.0;
        for (var i = 1; i < 7; i++)
        {
            Assert.Equal(frame, seen[i].Time - seen[i - 1].Time, 4);
        }

        Assert.Equal("GRR", seen[6].Pattern);
    }

    [Fact]
    public void Paused_time_holds_the_phase_and_a_deactivated_intersection_keeps_its_last_pattern()
    {
        SceneObject node = null!;
        using var host = SignalFixture.Host(scene =>
        {
            node = SignalFixture.Intersection(scene, 4);
            node.AddComponent(new ChowkSignalManager { signalChowkType = 4, greenLightDelay = 1f, YellowLightDelay = 1f, RedLightDelay = 1f });
        });
        // With phases of one second, stopping at half seconds keeps each check well away from a
        // change.
        host.RunSeconds(1.5);
        Assert.Equal("YYRR", SignalFixture.Pattern(node, 4));
        // Frames go on while the scale is 0, but the phase clock does not. The cycle is still at
        // 1.5 s afterwards, so one more second leads to the third phase.
        host.Engine.Time.TimeScale = 0f;
        host.RunSeconds(5);
        Assert.Equal("YYRR", SignalFixture.Pattern(node, 4));
        host.Engine.Time.TimeScale = 1f;
        host.RunSeconds(1);
        Assert.Equal("RGRR", SignalFixture.Pattern(node, 4));

        node.SetActive(false);
        host.RunSeconds(3);
        node.SetActive(true);
        // Five seconds would pass through several one-second phases if the cycle had resumed on
        // reactivation; the unchanged pattern shows that it had not.
        host.RunSeconds(5);
        Assert.Equal("RGRR", SignalFixture.Pattern(node, 4));
    }
}
