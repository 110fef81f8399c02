using System.Numerics;
using Busline.Engine;
using Xunit.Abstractions;

namespace Busline.Tests.Platform;

/// <summary>The articulated bus bends at its joint and its rear section trails the front's path.</summary>
[Collection("GameStatics")]
public class ArticulationTests
{
    private const int Articulated = 5;
    private readonly ITestOutputHelper output;

    public ArticulationTests(ITestOutputHelper output) => this.output = output;

    [Fact]
    public void InATurnTheRearSectionBendsInAndItsAxleRollsWithoutSlidingThenStraightensBehind()
    {
        using var bed = VehicleTestBed.Create(Articulated);
        var joint = bed.Bus.GetComponent<VehicleArticulation>()!;
        var rearAxle = bed.Bus.FindChild("wheels")!.FindChild("rear")!;
        Assert.Equal(BusStyle.Articulated, BusSpecs.All[Articulated].Style);

        bed.Drive(3f, throttle: 1f);
        Assert.Equal(0f, joint.Angle, 3);

        // Full lock to the right at a crawl: the rear section swings to the left of the front's line.
        var slip = 0f;
        var last = AxleCentre(rearAxle);
        for (var frame = 0; frame < 60 * 15; frame++)
        {
            bed.Input.steerInput = 1f;
            bed.Input.throttleInput = bed.Controller.Speed < 8f ? 0.6f : 0f;
            bed.Host.RunFrame();
            var now = AxleCentre(rearAxle);
            if (frame > 60 * 5)
            {
                // Sideways speed of the rear axle against its own heading.
                var side = Vector3.Transform(Vector3.UnitX, rearAxle.Transform.Rotation);
                slip = MathF.Max(slip, MathF.Abs(Vector3.Dot(now - last, side)) / (1f / 60f));
            }

            last = now;
        }

        var bent = joint.Angle;
        output.WriteLine($"bent {bent:0.0} deg, rear axle slides at most {slip:0.000} m/s");
        Assert.InRange(bent, 12f, joint.MaxAngle);
        Assert.True(slip < 0.15f, $"the rear axle slid sideways at {slip:0.00} m/s");

        // The rear section's collider turned with it: its box now reaches further left than the front's.
        var colliders = bed.Bus.FindChild("colliders")!;
        var rear = colliders.FindChild("rear")!.Transform;
        Assert.Equal(bed.Bus.Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -bent * MathUtil.Deg2Rad), rear.Rotation, new QuaternionNear());

        // Straight ahead again: the rear section lines up behind.
        bed.Drive(8f, throttle: 1f);
        Assert.InRange(MathF.Abs(joint.Angle), 0f, 2f);
    }

    [Fact]
    public void APinnedBusStandsStraight()
    {
        using var bed = VehicleTestBed.Create(Articulated);
        var joint = bed.Bus.GetComponent<VehicleArticulation>()!;
        for (var frame = 0; frame < 60 * 8; frame++)
        {
            bed.Input.steerInput = -1f;
            bed.Input.throttleInput = bed.Controller.Speed < 8f ? 0.6f : 0f;
            bed.Host.RunFrame();
        }

        Assert.True(joint.Angle < -10f, $"bent {joint.Angle:0.0} deg in a left turn");
        bed.Body.Constraints = RigidbodyConstraints.FreezeAll;
        bed.Host.RunFrames(2);
        Assert.Equal(0f, joint.Angle);
        Assert.Equal(Quaternion.Identity, bed.Bus.FindChild("body")!.FindChild("rear")!.Transform.LocalRotation);
        bed.Drive(2f, throttle: 1f, steer: -1f);
        Assert.Equal(0f, joint.Angle);
    }

    private static Vector3 AxleCentre(SceneObject axle)
    {
        var a = axle.GetChild(0).Transform.Position;
        var b = axle.GetChild(1).Transform.Position;
        return (a + b) * 0.5f;
    }

    private sealed class QuaternionNear : IEqualityComparer<Quaternion>
    {
        public bool Equals(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 0.9999f;

        public int GetHashCode(Quaternion q) => 0;
    }
}
