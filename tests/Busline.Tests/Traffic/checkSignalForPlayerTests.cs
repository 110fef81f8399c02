/*
 * Checks which lines checkSignalForPlayer logs as a probe nears a stop line under a given lamp.
 * Road builds the scene, Light picks the lamp, and At moves the probe, runs one frame and returns
 * what that frame logged. The probe keeps its flags from one At call to the next, so the order of
 * distances in a test matters.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Tests.Traffic;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which keeps the static TrafficLog switch
/// below from changing under another test of the collection.
/// </summary>
[Collection("GameStatics")]
public class checkSignalForPlayerTests
{
    private sealed class Road : IDisposable
    {
        public Road()
        {
            Host = SignalFixture.Host(scene =>
            {
                var node = SignalFixture.Intersection(scene, 1);
                Arm = node.GetChild(0);
                var line = Arm.CreateChild("StopLine");
                line.Tag = "sigstop";
                var box = line.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = new Vector3(4f, 3f, 1f);
                var bus = scene.CreateObject("probe");
                // The far range is 30 m and the near one 5 m, so the tests' 29 m and 4.5 m fall
                // just inside them.
                Probe = bus.AddComponent(new checkSignalForPlayer { distance = 30f, distance1 = 5f });
            });
        }

        public HeadlessHost Host { get; }

        public SceneObject Arm { get; private set; } = null!;

        public checkSignalForPlayer Probe { get; private set; } = null!;

        /// <summary>
        /// Leaves one of the arm's first three children active; an index outside 0 to 2 turns all
        /// three off.
        /// </summary>
        public void Light(int lamp)
        {
            for (var k = 0; k < 3; k++)
            {
                Arm.GetChild(k).SetActive(k == lamp);
            }
        }

        /// <summary>Puts the probe this far before the stop line (the line's near face), runs a frame, returns the new lines.</summary>
        public List<string> At(float metres)
        {
            var before = Host.Engine.Log.Count;
            // The box is 1 m deep, so its near face lies 0.5 m before its centre: At(29) puts the
            // probe at z = -29.5.
            Probe.Transform.Position = new Vector3(0f, 1f, -0.5f - metres);
            Host.RunFrame();
            var lines = new List<string>();
            var all = Host.Engine.Log.Lines;
            // The growth in Count says how many lines to take from the tail: 2 new among 10 held
            // gives indices 8 and 9.
            for (var i = all.Count - (Host.Engine.Log.Count - before); i < all.Count; i++)
            {
                lines.Add(all[i]);
            }

            return lines;
        }

        public void Dispose() => Host.Dispose();
    }

    public static TheoryData<int, string, string> Lamps => new()
    {
        { 0, "ruk jao", "gameover" },
        { 1, "ready to go", "gameover not" },
        { 2, "gooooooooo", "gameover not" },
    };

    [Theory]
    [MemberData(nameof(Lamps))]
    public void Each_range_reports_the_lamp_once_per_approach(int lamp, string far, string near)
    {
        using var road = new Road();
        road.Light(lamp);
        Assert.Empty(road.At(40f));
        Assert.Equal(["stop now", far], road.At(29f));
        Assert.Empty(road.At(20f));
        Assert.Equal([near], road.At(4.5f));
        Assert.Empty(road.At(2f));

        // Backing off past both ranges clears the flags; the next approach reports again.
        Assert.Empty(road.At(35f));
        Assert.False(road.Probe.DetectedFar);
        Assert.False(road.Probe.DetectedNear);
        Assert.Equal(["stop now", far], road.At(29f));
    }

    [Fact]
    public void The_near_flag_holds_while_the_far_probe_still_sees_the_line()
    {
        using var road = new Road();
        road.Light(0);
        road.At(29f);
        road.At(4f);
        Assert.True(road.Probe.DetectedNear);

        // Out of the near range but still in the far one: the near probe does not report again.
        road.At(10f);
        Assert.True(road.Probe.DetectedNear);
        Assert.Empty(road.At(4f));
    }

    [Fact]
    public void The_clear_road_line_goes_through_the_frame_gate()
    {
        using var road = new Road();
        Assert.Empty(road.At(40f));
        TrafficLog.FrameLines = true;
        Assert.Equal(["chalta reh", "chalta reh"], road.At(40f));
        // The switch is static and outlives this road, so it must not stay on for later tests.
        TrafficLog.ResetStatics();
    }
}
