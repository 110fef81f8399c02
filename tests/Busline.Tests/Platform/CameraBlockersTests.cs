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

    [Theory]
    // A wall 0.4 m to the right of a camera off the bus's right rear quarter: it comes in until 0.8 m off it.
    [InlineData(3.4f, false, 0.8f)]
    // The same as an awning (a blocker, not solid).
    [InlineData(3.4f, true, 0.8f)]
    // A wall with room to spare leaves the camera where it wanted to be.
    [InlineData(5f, false, 2f)]
    public void A_view_keeps_room_to_a_wall_beside_it_that_its_line_to_the_bus_misses(float wallX, bool awning, float room)
    {
        CameraBlockers? blockers = null;
        using var bed = VehicleTestBed.Create(0, scenery: scene =>
        {
            blockers = scene.CreateObject("City").AddComponent<CameraBlockers>();
            if (!awning)
            {
                var wall = scene.CreateObject("Wall");
                wall.Transform.Position = new Vector3(wallX + 2f, 5f, 0f);
                wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 10f, 60f);
            }
        });
        if (awning)
        {
            blockers!.Add(Bounds.FromMinMax(new Vector3(wallX, 0f, -30f), new Vector3(wallX + 4f, 10f, 30f)));
        }

        bed.Host.RunFrame();
        var bus = bed.Bus.Transform.Position;
        var clearance = new VehicleCameraClearance();
        var focus = bus + new Vector3(0f, 2.5f, 0f);
        var wanted = new Vector3(3f, bus.Y + 4f, bus.Z - 13f);
        var clear = clearance.Clear(bed.Engine.Physics, bed.Controller, focus, wanted, corners: false);

        Assert.True(MathF.Abs(wallX - clear.X - room) < 0.02f, $"camera {wallX - clear.X:0.00} m off the wall");
        // Along its line to the bus: still looking at the bus past nothing.
        var onLine = Vector3.Normalize(focus - wanted);
        Assert.True(Vector3.Distance(Vector3.Normalize(focus - clear), onLine) < 1e-3f, "the camera left its line to the bus");
    }

    [Fact]
    public void A_view_along_a_wall_stays_where_it_is()
    {
        using var bed = VehicleTestBed.Create(0, scenery: scene =>
        {
            var wall = scene.CreateObject("Wall");
            wall.Transform.Position = new Vector3(3.5f, 5f, 0f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 10f, 60f);
        });
        bed.Host.RunFrame();
        var bus = bed.Bus.Transform.Position;

        // Straight behind the bus, 0.5 m from a wall parallel to its line: coming in would not take it away.
        var focus = new Vector3(1f, bus.Y + 2.5f, bus.Z);
        var wanted = new Vector3(1f, bus.Y + 4f, bus.Z - 13f);
        Assert.Equal(wanted, new VehicleCameraClearance().Clear(bed.Engine.Physics, bed.Controller, focus, wanted, corners: false));
    }
}
