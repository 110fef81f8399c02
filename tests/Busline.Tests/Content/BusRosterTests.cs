/*
 * Builds the bus roster in a headless host and checks it against BusSpecs and against the child
 * names and order that game code relies on. NewHost gives each scene test its own host and roster,
 * which the test disposes. Layout and seat paths are checked on the buses as stored, inactive,
 * while the door and wiper tests first activate a bus and then run frames so that its animators
 * move. The spec test needs no scene and reads the table directly.
 */
using System.Numerics;
using Busline.Engine;

namespace Busline.Tests.Content;

[Collection("GameStatics")]
public class BusRosterTests
{
    /// <summary>
    /// Looked up by name on each bus, so renaming one in the builder breaks the lookup even when
    /// the geometry is unchanged.
    /// </summary>
    private static readonly string[] NamedChildren =
    {
        "campos", "BusPassengers", "backlights", "carsignals", "doors", "seats", "driverview", "cab", "wheels",
    };

    /// <summary>
    /// The caller owns the returned host and must dispose it; the roster belongs to that host's
    /// scene.
    /// </summary>
    private static HeadlessHost NewHost(out SceneObject roster)
    {
        // Static game state is shared between tests, so it is cleared before the engine and scene
        // are made.
        GameStatics.ResetAll();
        // A lambda cannot capture an out parameter, so the scene callback fills this local, which
        // is copied out after loading.
        SceneObject? r = null;
        var host = new HeadlessHost(e => e.Scenes.Register("roster", s =>
        {
            r = s.CreateObject("Vehicles");
            BusRosterBuilder.Build(s, r);
        }));
        // Registering only stores the callback; loading scene 0 runs it, so r is null until here.
        host.Load(0);
        roster = r!;
        return host;
    }

    [Fact]
    public void SixInactiveBusesInGarageOrderEachWithTheLayoutTheGameFindsByName()
    {
        using var host = NewHost(out var roster);
        Assert.Equal(6, roster.Transform.ChildCount);
        // The roster is checked against both the literal 6 and the spec table, so adding a bus
        // means changing the loops here as well.
        Assert.Equal(BusSpecs.Count, roster.Transform.ChildCount);
        for (var i = 0; i < 6; i++)
        {
            var bus = roster.GetChild(i);
            Assert.False(bus.ActiveSelf);
            Assert.NotNull(bus.GetComponent<RigidBody>());
            Assert.NotNull(bus.GetComponent<VehicleController>());
            Assert.NotNull(bus.GetComponent<VehicleInput>());
            Assert.NotNull(bus.GetComponent<BusWorking>());
            Assert.NotNull(bus.GetComponent<HR_ExtraComponentHandling>());
            foreach (var name in NamedChildren)
            {
                Assert.True(bus.FindChild(name) is not null, $"bus {i} has no \"{name}\"");
            }

            var body = bus.GetComponent<RigidBody>()!;
            Assert.InRange(body.Mass, 9000f, 20000f);
            // Turning about Y stays free, so a bus can steer but not pitch or roll; the comparison
            // is exact, so an extra frozen axis fails too.
            Assert.Equal(RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ, body.Constraints);

            var campos = bus.FindChild("campos")!;
            Assert.True(campos.Transform.ChildCount >= 4);
            Assert.NotNull(campos.GetChild(0).GetComponent<Camera>());
            Assert.NotNull(campos.GetChild(1).GetComponent<Camera>());
            Assert.False(campos.GetChild(0).ActiveSelf);
            Assert.False(campos.GetChild(1).ActiveSelf);

            Assert.False(bus.FindChild("backlights")!.ActiveSelf);
            var signals = bus.FindChild("carsignals")!;
            Assert.False(signals.ActiveSelf);
            // The lamps are told apart by child index, so their order matters as much as their
            // names. The bounds checks below tie each index to a side of the bus.
            Assert.Equal("right", signals.GetChild(0).Name);
            Assert.Equal("left", signals.GetChild(1).Name);
            Assert.True(BoundsX(signals.GetChild(0)) > 0f, "child 0 is the right-hand lamp");
            Assert.True(BoundsX(signals.GetChild(1)) < 0f, "child 1 is the left-hand lamp");

            var cab = bus.FindChild("cab")!;
            Assert.NotNull(cab.Find("speeddial/speedneedle"));
            Assert.NotNull(cab.Find("rpmdial/rpmneedle"));
            foreach (var name in new[] { "dashboard", "steeringwheel", "wiperL", "wiperR", "driver" })
            {
                Assert.True(cab.FindChild(name)?.ActiveSelf, $"bus {i} cab has no \"{name}\"");
            }

            // Each wheel's rim and spokes are on the face turned away from the bus, the one that shows.
            var wheels = new List<VehicleWheel>();
            bus.GetComponentsInChildren(wheels, includeInactive: true);
            Assert.NotEmpty(wheels);
            // A rim mesh centred on its own origin would give sign 0 and fail for a wheel on
            // either side.
            Assert.All(wheels, w => Assert.Equal(MathF.Sign(w.Transform.LocalPosition.X), MathF.Sign(BoundsX(w.SceneObject))));

            Assert.False(cab.FindChild("hands")!.ActiveSelf);
            Assert.Equal(2, bus.GetComponent<HR_ExtraComponentHandling>()!.wipers.Length);

            var colliders = new List<BoxCollider>();
            bus.GetComponentsInChildren(colliders, includeInactive: true);
            Assert.NotEmpty(colliders);
            Assert.All(colliders, c => Assert.False(c.IsTrigger));
        }
    }

    /// <summary>
    /// Reads the centre in the mesh's own space and ignores the object's position, so it shows
    /// which way the geometry itself is offset. The object must have a MeshRenderer with a mesh.
    /// </summary>
    private static float BoundsX(SceneObject o) => o.GetComponent<MeshRenderer>()!.Mesh!.LocalBounds.Center.X;

    [Fact]
    public void TheBusesDifferInLooksSizeSeatsSpeedAndPriceAndTheFirstIsFree()
    {
        var buses = BusSpecs.All;
        Assert.Equal(0, buses[0].Price);
        var seats = new HashSet<int>();
        var styles = new HashSet<BusStyle>();
        var paints = new HashSet<Color>();
        for (var i = 0; i < buses.Count; i++)
        {
            Assert.InRange(buses[i].Length, 10f, 18f);
            Assert.InRange(buses[i].Seats, 4, 12);
            Assert.InRange(buses[i].TopSpeedKmh, 55f, 100f);
            if (i > 0)
            {
                // Strictly rising from a first price of 0, so no later bus is free and no two cost
                // the same.
                Assert.True(buses[i].Price > buses[i - 1].Price, "dearer along the garage");
            }

            seats.Add(buses[i].Seats);
            styles.Add(buses[i].Style);
            paints.Add(buses[i].Paint);
        }

        // Sets drop repeats, so six entries mean no two buses share a seat count; styles follow
        // the same rule, while paints may repeat once.
        Assert.Equal(6, seats.Count);
        Assert.Equal(6, styles.Count);
        Assert.True(paints.Count >= 5);
        Assert.Contains(buses, s => s.Length >= 17f);
        Assert.Contains(buses, s => s.Height > 4f);
    }

    [Fact]
    public void EverySeatPathLeadsFromTheKerbThroughTheFrontDoorToASeatInside()
    {
        using var host = NewHost(out var roster);
        for (var i = 0; i < 6; i++)
        {
            var bus = roster.GetChild(i);
            var def = BusSpecs.All[i];
            // X and Z are half sizes measured from the centre, but Y is the full height, because
            // heights are measured up from the floor of the bus's space.
            var half = new Vector3(def.Width * 0.5f, def.Height, def.Length * 0.5f);
            var seats = bus.FindChild("seats")!;
            Assert.Equal(def.Seats, seats.Transform.ChildCount);
            Assert.True(seats.Transform.ChildCount >= 4);
            // Door and path points are local to different parents, so comparing them works only
            // while those parents add no offset of their own.
            var frontDoor = bus.Find("doors/frontdoor")!.Transform.LocalPosition;
            var seatSpots = new HashSet<Vector3>();
            for (var s = 0; s < seats.Transform.ChildCount; s++)
            {
                var path = seats.GetChild(s);
                var n = path.Transform.ChildCount;
                Assert.True(n >= 4);
                for (var p = 0; p < n; p++)
                {
                    // The names must follow child order, p0 first, so that walking by index and
                    // walking by name give the same path.
                    Assert.Equal("p" + p, path.GetChild(p).Name);
                }

                var first = path.GetChild(0).Transform.LocalPosition;
                var last = path.GetChild(n - 1).Transform.LocalPosition;
                // The walk starts on the +X side. For a bus 2.5 wide, half.X is 1.25 and the first
                // point must lie between 2.75 and 3.75.
                Assert.InRange(first.X, half.X + 1.5f, half.X + 2.5f);
                Assert.InRange(first.Z, frontDoor.Z - 0.8f, frontDoor.Z + 0.8f);
                Assert.InRange(MathF.Abs(last.X), 0f, half.X - 0.2f);
                Assert.InRange(MathF.Abs(last.Z), 0f, half.Z - 0.3f);
                Assert.InRange(last.Y, 0.3f, half.Y - 1f);
                // Add returns false for a position already in the set, which catches two
                // passengers being sent to one seat.
                Assert.True(seatSpots.Add(last), $"bus {i}: two paths end at the same seat");

                // Once through the door the walk stays inside the body.
                for (var p = 2; p < n; p++)
                {
                    // Points p0 and p1 are skipped, as they belong to the approach and the
                    // doorway.
                    var at = path.GetChild(p).Transform.LocalPosition;
                    Assert.True(MathF.Abs(at.X) < half.X && MathF.Abs(at.Z) < half.Z, $"bus {i} seat {s}: p{p} is outside");
                }
            }
        }
    }

    [Fact]
    public void DoorLeavesSwingOpenOnDooropenAndShutOnDoorclose()
    {
        using var host = NewHost(out var roster);
        var bus = roster.GetChild(0);
        bus.SetActive(true);
        var doors = bus.FindChild("doors")!;
        Assert.True(doors.Transform.ChildCount >= 2);
        // The bus was stored inactive, so it gets one frame after activation before the animator
        // states are read.
        host.RunFrame();

        var animators = new List<Animator>();
        for (var d = 0; d < doors.Transform.ChildCount; d++)
        {
            // The Animator sits on the first child of each door, and the leaves hang below that
            // object.
            animators.Add(doors.GetChild(d).GetChild(0).GetComponent<Animator>()!);
        }

        foreach (var a in animators)
        {
            Assert.Equal("closed", a.GetCurrentStateName());
            // The opposite flag is cleared before the new one is set, so the two are not both on
            // when the next frame runs.
            a.SetBool("doorclose", false);
            a.SetBool("dooropen", true);
        }

        host.RunSeconds(1.5);
        var leaf = doors.GetChild(0).GetChild(0).FindChild("leafA")!;
        Assert.All(animators, a => Assert.Equal("open", a.GetCurrentStateName()));
        // A leaf may swing either way: 270 degrees wraps to -90, and its absolute value of 90 is
        // in range.
        Assert.InRange(MathF.Abs(MathUtil.Wrap180(leaf.Transform.LocalEulerAngles.Y)), 80f, 100f);

        foreach (var a in animators)
        {
            a.SetBool("dooropen", false);
            a.SetBool("doorclose", true);
        }

        host.RunSeconds(1.5);
        Assert.All(animators, a => Assert.Equal("closed", a.GetCurrentStateName()));
        // Wrapping matters when closed too: an angle of 359.5 becomes -0.5 and passes.
        Assert.InRange(MathUtil.Wrap180(leaf.Transform.LocalEulerAngles.Y), -1f, 1f);
    }

    [Fact]
    public void WipersSweepWhileWiperactiveIsOn()
    {
        using var host = NewHost(out var roster);
        var bus = roster.GetChild(3);
        bus.SetActive(true);
        host.RunFrame();
        var wiper = bus.Find("cab/wiperL")!;
        var animator = wiper.GetComponent<Animator>()!;
        // The blade may rest at an angle other than zero, so the sweep is measured from this
        // reading, taken before the animator is switched on.
        var rest = MathUtil.Wrap180(wiper.Transform.LocalEulerAngles.Z);
        animator.SetBool("wiperactive", true);
        host.RunSeconds(0.6);
        // The difference is signed, so the blade must have turned more than 40 degrees towards
        // positive Z at this moment.
        Assert.True(MathUtil.Wrap180(wiper.Transform.LocalEulerAngles.Z) - rest > 40f);
        animator.SetBool("wiperactive", false);
        host.RunFrames(2);
        // Two frames are enough to bring the blade back, compared to one decimal place.
        Assert.Equal(rest, MathUtil.Wrap180(wiper.Transform.LocalEulerAngles.Z), 1);
    }
}
