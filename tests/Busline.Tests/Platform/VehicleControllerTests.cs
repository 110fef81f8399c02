using System.Numerics;
using Busline.Engine;
using Xunit.Abstractions;

namespace Busline.Tests.Platform;

[Collection("GameStatics")]
public class VehicleControllerTests
{
    private readonly ITestOutputHelper output;

    public VehicleControllerTests(ITestOutputHelper output) => this.output = output;

    // ---- driving ---------------------------------------------------------------------------------

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void FullThrottlePullsAwayHeavilyAlongPlusZAndTheGovernorHoldsTheTopSpeed(int bus)
    {
        using var bed = VehicleTestBed.Create(bus);
        var start = bed.Bus.Transform.Position;
        bed.Input.throttleInput = 1f;
        var frames = 0;
        Assert.True(bed.DriveUntil(() => { frames++; return bed.Controller.Speed >= 50f; }, 20f));
        var to50 = frames / 60f;
        bed.Drive(60f, throttle: 1f);
        var p = bed.Bus.Transform.Position;
        output.WriteLine($"bus {bus}: 0-50 in {to50:0.0} s, top {bed.Controller.Speed:0.0} km/h, gear {bed.Controller.CurrentGear}, rpm {bed.Controller.EngineRpm:0}");

        Assert.InRange(to50, 7f, 13f);
        Assert.InRange(bed.Controller.Speed, BusSpecs.All[bus].TopSpeedKmh - 4f, BusSpecs.All[bus].TopSpeedKmh + 1f);
        Assert.True(p.Z - start.Z > 500f);
        Assert.InRange(p.X - start.X, -0.5f, 0.5f);
        Assert.Equal(start.Y, p.Y, 3);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void AtWalkingPaceFullLockTurnsRightOnABelievableCircle(int bus)
    {
        using var bed = VehicleTestBed.Create(bus);
        bed.Input.steerInput = 1f;
        float travelled = 0f, turned = 0f;
        var last = bed.Bus.Transform.Position;
        var lastYaw = bed.Bus.Transform.EulerAngles.Y;
        for (var frame = 0; frame < 60 * 30; frame++)
        {
            // Creep at about 8 km/h.
            bed.Input.throttleInput = bed.Controller.Speed < 8f ? 1f : 0f;
            bed.Host.RunFrame();
            var p = bed.Bus.Transform.Position;
            var yaw = bed.Bus.Transform.EulerAngles.Y;
            if (frame > 60 * 8)
            {
                travelled += new Vector2(p.X - last.X, p.Z - last.Z).Length();
                turned += MathUtil.Wrap180(yaw - lastYaw);
            }

            last = p;
            lastYaw = yaw;
        }

        var radius = travelled / (MathF.Abs(turned) * MathUtil.Deg2Rad);
        output.WriteLine($"bus {bus}: radius {radius:0.00} m after {turned:0} degrees");
        Assert.InRange(radius, 9f, 16f);
        Assert.True(turned > 180f, "clockwise seen from above: a right turn");
    }
}
