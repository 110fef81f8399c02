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

    [Theory]
    [InlineData(false, false, false)] // nothing just in front: its own spot
    [InlineData(true, false, true)]   // a signal head 3 m in front of its own spot, off its line: the mirrored one
    [InlineData(true, true, false)]   // one in front of each: its own spot, the mirror no better
    public void The_fixed_view_takes_the_mirrored_spot_when_its_own_has_something_just_in_front(bool ownBlocked, bool mirrorBlocked, bool mirrored)
    {
        using var bed = VehicleTestBed.Create(0);
        bed.Host.RunFrame();
        var cam = bed.Bus.Find("campos/fixedcam")!;
        var view = cam.GetComponent<VehicleCameraFixedView>()!;
        var parent = cam.Transform.Parent!;
        var local = cam.Transform.LocalPosition;
        var turn = cam.Transform.LocalRotation;
        var spots = new[]
        {
            (Blocked: ownBlocked, At: Vector3.Transform(local, parent.LocalToWorld), Facing: parent.Rotation * turn, Outward: -1f),
            (Blocked: mirrorBlocked, At: Vector3.Transform(VehicleCameraFixedView.MirrorPosition(local), parent.LocalToWorld), Facing: parent.Rotation * VehicleCameraFixedView.MirrorRotation(turn), Outward: 1f),
        };
        foreach (var (blocked, at, facing, outward) in spots)
        {
            if (blocked)
            {
                // In the outer side of the picture, clear of the line to the bus: the mirror of each other.
                var inView = Vector3.Normalize(new Vector3(0.62f * outward, 0f, 1f));
                VehicleTestBed.Wall(bed.Engine.Scenes.Active, at + Vector3.Transform(inView, facing) * 3f, new Vector3(1f, 1.5f, 1f));
            }
        }

        bed.Host.RunFrame();
        cam.SetActive(true);
        bed.Host.RunFrame();

        Assert.Equal(mirrored, view.Mirrored);
        // On the bus's left (its own spot) or right, still looking at the bus.
        var side = Vector3.Dot(cam.Transform.Position - bed.Bus.Transform.Position, bed.Bus.Transform.Right);
        Assert.True(mirrored ? side > 2f : side < -2f, $"camera {side:0.0} m to the bus's right");
        var toBus = Vector3.Normalize(bed.Bus.Transform.Position - cam.Transform.Position);
        Assert.True(Vector3.Dot(cam.Transform.Forward, toBus) > 0.8f, "the view does not look at the bus");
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
