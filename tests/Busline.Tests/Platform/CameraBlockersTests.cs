using System.Numerics;
using Busline.Engine;

namespace Busline.Tests.Platform;

/// <summary>Awnings and the like: nothing collides with them, yet the views keep in front of them.</summary>
public class CameraBlockersTests
{
    [Theory]
    // From the bus's roof back to a camera 10 m behind: an awning 5 m back is met, one beside the line is not.
    [InlineData(-1f, 1f, true, 4f)]
    [InlineData(3f, 5f, false, 0f)]
    // A camera short of the awning does not see it; a roof point inside the cloth ignores it.
    [InlineData(-1f, 1f, false, 0f, 4f)]
    [InlineData(-1f, 1f, false, 0f, 10f, -5f)]
    public void ALineMeetsTheNearestBoxInItsWay(float minX, float maxX, bool hits, float distance, float length = 10f, float startZ = 0f)
    {
        var blockers = new CameraBlockers();
        blockers.Add(Bounds.FromMinMax(new Vector3(minX, 2.35f, -6f), new Vector3(maxX, 3.3f, -4f)));
        blockers.Add(Bounds.FromMinMax(new Vector3(-1f, 2.35f, -40f), new Vector3(1f, 3.3f, -38f)));
        var from = new Vector3(0f, 3f, startZ);
        Assert.Equal(hits, blockers.Raycast(from, -Vector3.UnitZ, length, out var d));
        if (hits)
        {
            Assert.Equal(distance, d, 3);
        }
    }

    [Fact]
    public void TheChaseViewComesInFrontOfAnAwningOverTheBus()
    {
        CameraBlockers? blockers = null;
        using var bed = VehicleTestBed.Create(0, scenery: scene => blockers = scene.CreateObject("City").AddComponent<CameraBlockers>());
        bed.Host.RunFrame();
        var bus = bed.Bus.Transform.Position;
        var clearance = new VehicleCameraClearance();
        var focus = bus + new Vector3(0f, 2.5f, 0f);
        var wanted = bus + new Vector3(0f, 4f, -14f);
        Assert.Equal(wanted, clearance.Clear(bed.Engine.Physics, bed.Controller, focus, wanted, corners: false));

        // A strip of cloth across the line, 9 m behind the bus: the camera stands in front of it.
        blockers!.Add(Bounds.FromMinMax(bus + new Vector3(-3f, 2.35f, -9.5f), bus + new Vector3(3f, 4.5f, -8.5f)));
        var clear = clearance.Clear(bed.Engine.Physics, bed.Controller, focus, wanted, corners: false);
        Assert.True(clear.Z > bus.Z - 8.5f, $"camera at z {clear.Z - bus.Z:0.00} behind the bus");
        Assert.True(clear.Z < bus.Z, "the camera is pulled along its line, not past the bus");
    }
}
