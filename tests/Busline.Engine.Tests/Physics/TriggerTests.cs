/*
 * These tests pin the begin, stay and end events of trigger colliders: who hears them, in which
 * step and in what order. Each test overlaps a trigger with another collider, steps the scene and
 * compares the log's Sequence, a string of event kinds separated by spaces. An overlap gives one
 * begin, a stay for each later step it lasts and one end, which may come from a step or at once
 * when a collider leaves the world.
 */
using System.Numerics;

namespace Busline.Engine.Tests.Physics;

public class TriggerTests
{
    [Fact]
    public void BeginOnceStayEveryLaterStepEndOnceOnBothObjectsAndTheBodyRoot()
    {
        var s = new PhysicsScene();
        var zone = s.Box("stop", Vector3.Zero, new Vector3(4f, 3f, 4f), trigger: true);
        var zoneLog = PhysicsScene.Log(zone);

        var bus = s.Scene.CreateObject("bus");
        // The odd 0.1 keeps the edges of the overlap away from a step's position: z is -5.1 after
        // step 25 and -4.9 after step 26. Starting at -10 would put step 25 exactly on the limit
        // and leave the result to rounding.
        bus.Transform.Position = new Vector3(0f, 0f, -10.1f);
        PhysicsScene.Body(bus, new Vector3(0f, 0f, 10f));
        // The root has the body but no collider, so its log shows that events of the child shell
        // also reach the body's object.
        var rootLog = PhysicsScene.Log(bus);
        var shell = s.Box("shell", new Vector3(0f, 0.5f, -10.1f), new Vector3(2f, 2f, 6f), parent: bus);
        var shellLog = PhysicsScene.Log(shell);

        s.Steps(100);

        // Centre z = -10.1 + 0.2 k overlaps |z| <= 5 for steps 26..75.
        var zoneCollider = zone.GetComponent<BoxCollider>()!;
        var shellCollider = shell.GetComponent<BoxCollider>()!;
        foreach (var (log, other) in new[] { (zoneLog, (Collider)shellCollider), (shellLog, zoneCollider), (rootLog, zoneCollider) })
        {
            Assert.Equal("begin" + string.Concat(Enumerable.Repeat(" stay", 49)) + " end", log.Sequence);
            Assert.All(log.Triggers, t => Assert.Same(other, t.Other));
            for (var i = 0; i < log.Triggers.Count; i++)
            {
                // Events come one per step without a gap, so the begin is at step 26 and the end,
                // at index 50, is at step 76.
                Assert.Equal(26 + i, log.Triggers[i].Step);
            }
        }
    }

    [Fact]
    public void KinematicBodiesThatStopAndGoAgainKeepTheirOverlapsAndAreFoundWhereTheyStand()
    {
        // A kinematic car drives into a kinematic stop zone, waits there (both at rest), then drives on; a
        // dynamic crate slides into the waiting car. Bodies at rest must lose nothing: stays every step, the
        // crate's hit, rays; and once moved they are found at their new place only.
        var s = new PhysicsScene();
        var zone = s.Box("zone", Vector3.Zero, new Vector3(4f, 3f, 4f), trigger: true);
        PhysicsScene.Body(zone, kinematic: true);
        var zoneLog = PhysicsScene.Log(zone);
        var car = s.Box("car", new Vector3(0f, 0.5f, -6f), new Vector3(2f, 1f, 2f));
        var carBody = PhysicsScene.Body(car, kinematic: true);
        var crate = s.Box("crate", new Vector3(6f, 0.5f, 0f), new Vector3(1f, 1f, 1f));
        var crateBody = PhysicsScene.Body(crate, new Vector3(-2f, 0f, 0f));
        var crateLog = PhysicsScene.Log(crate);

        // Twenty moves of 0.3 m bring the car from z -6 to 0; it starts to overlap the zone once
        // it is past z -3.
        for (var i = 0; i < 20; i++)
        {
            carBody.MovePosition(car.Transform.Position + new Vector3(0f, 0f, 0.3f));
            s.Steps(1);
        }

        // The car stands at z = 0 inside the zone while the crate arrives (into the zone too).
        s.Steps(100);
        var carCollider = car.GetComponent<BoxCollider>()!;
        // The crate enters the same zone, so its events have to be filtered out before the car's
        // order can be compared.
        string CarSequence() => string.Join(' ', zoneLog.Triggers.Where(t => t.Other == carCollider).Select(t => t.Kind));
        var carEvents = zoneLog.Triggers.Count(t => t.Other == carCollider);
        Assert.Equal("begin" + string.Concat(Enumerable.Repeat(" stay", carEvents - 1)), CarSequence());
        // The 100 waiting steps alone give 100 stays, and the last part of the drive adds more, so
        // a car dropped while at rest would fall short.
        Assert.True(carEvents > 100);
        Assert.Single(crateLog.Collisions);
        Assert.Same(carCollider, crateLog.Collisions[0].Other);
        // Touching puts the crate's centre at 1 + 0.5 = 1.5. At 0.04 m a step it needs about 113
        // of the 120 steps to get there.
        Assert.InRange(crate.Transform.Position.X, 1.45f, 1.6f);
        // The zone's face at z -2 lies before the car's at z -1, so hitting the car also shows
        // that this ray passes through triggers.
        Assert.True(s.World.Raycast(new Vector3(0f, 0.5f, -10f), Vector3.UnitZ, out var hit));
        Assert.Same(carCollider, hit.Collider);

        // Put somewhere else by its transform: out of the zone at once, and rays find it there.
        car.Transform.Position = new Vector3(0f, 0.5f, 20f);
        s.Steps(1);
        Assert.EndsWith("stay end", CarSequence());
        // The ray ends at z 10, short of the car's new place, so a hit here could only come from a
        // shape left behind at the old one.
        Assert.False(s.World.Raycast(new Vector3(0f, 0.5f, -10f), Vector3.UnitZ, out hit, 20f));
        Assert.True(s.World.Raycast(new Vector3(0f, 0.5f, 10f), Vector3.UnitZ, out hit));
        Assert.Same(carCollider, hit.Collider);
    }

    public static TheoryData<string> Departures => new() { "deactivate car", "destroy car", "disable collider", "deactivate zone" };

    [Theory]
    [MemberData(nameof(Departures))]
    public void LeavingTheWorldEndsTheOverlapAtOnceForTheSurvivor(string how)
    {
        var s = new PhysicsScene();
        var zone = s.Box("zone", Vector3.Zero, new Vector3(4f, 3f, 4f), trigger: true);
        var zoneLog = PhysicsScene.Log(zone);
        var car = s.Box("car", Vector3.Zero, Vector3.One);
        PhysicsScene.Body(car);
        var carLog = PhysicsScene.Log(car);
        s.Steps(3);
        Assert.Equal("begin stay stay", zoneLog.Sequence);

        // Names the side that leaves and the side that stays, so that the checks below serve every
        // case.
        var (gone, goneLog, survivorLog) = how == "deactivate zone" ? (zone, zoneLog, carLog) : (car, carLog, zoneLog);
        switch (how)
        {
            case "destroy car":
                car.Destroy();
                break;
            case "disable collider":
                car.GetComponent<BoxCollider>()!.Enabled = false;
                break;
            default:
                gone.SetActive(false);
                break;
        }

        // The survivor hears the end right away, the object that left hears nothing more.
        Assert.Equal("begin stay stay end", survivorLog.Sequence);
        // Disabling a collider leaves its object active, so that object still hears the end. A
        // deactivated or destroyed object does not.
        var expectGone = how == "disable collider" ? "begin stay stay end" : "begin stay stay";
        Assert.Equal(expectGone, goneLog.Sequence);
        // The end was already given outside a step; further steps must not repeat it.
        s.Steps(3);
        Assert.Equal("begin stay stay end", survivorLog.Sequence);

        if (how == "destroy car")
        {
            return;
        }

        if (how == "disable collider")
        {
            car.GetComponent<BoxCollider>()!.Enabled = true;
        }
        else
        {
            gone.SetActive(true);
        }

        // Coming back counts as a fresh overlap: the first step gives a begin and the second a
        // stay.
        s.Steps(2);
        Assert.Equal("begin stay stay end begin stay", survivorLog.Sequence);
    }

    /// <summary>
    /// Two colliders without a body stay silent even if both are triggers. A kinematic body on one
    /// side is enough.
    /// </summary>
    public static TheoryData<string, bool, bool> Pairs => new()
    {
        // other's body, other is a trigger too, reported
        { "none", false, false },
        { "none", true, false },
        { "kinematic", false, true },
        { "kinematic", true, true },
        { "dynamic", false, true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void TriggersNeedABodyOnOneSide(string body, bool otherIsTrigger, bool reported)
    {
        var s = new PhysicsScene();
        var zone = s.Sphere("zone", Vector3.Zero, 2f, trigger: true);
        var log = PhysicsScene.Log(zone);
        var other = s.Box("other", new Vector3(1f, 0f, 0f), Vector3.One, trigger: otherIsTrigger);
        if (body != "none")
        {
            PhysicsScene.Body(other, kinematic: body == "kinematic");
        }

        // The shapes overlap from the start, so the first step must give the begin and the second
        // the stay.
        s.Steps(2);

        Assert.Equal(reported ? "begin stay" : "", log.Sequence);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BodyCrossingAThinTriggerWithinOneStepStillPassesThroughIt(bool kinematic)
    {
        var s = new PhysicsScene();
        var gate = s.Box("checkpoint", new Vector3(0f, 1f, 0f), new Vector3(10f, 3f, 0.2f), trigger: true);
        var log = PhysicsScene.Log(gate);
        // Ball and gate overlap only while |z| is below 0.1 + 0.1 = 0.2. At 0.6 m a step the
        // dynamic ball goes from -0.3 to 0.3, so it is outside at the end of every step and only
        // its path crosses the gate.
        var ball = s.Sphere("ball", new Vector3(0f, 1f, -0.9f), 0.1f);
        var body = PhysicsScene.Body(ball, kinematic ? Vector3.Zero : new Vector3(0f, 0f, 30f), kinematic);
        if (kinematic)
        {
            // One step from in front of the gate to well behind it.
            body.MovePosition(new Vector3(0f, 1f, 5f));
        }

        s.Steps(3);

        Assert.Equal("begin end", log.Sequence);
        // The crossing counts as an overlap in the step it happens in, and the end follows one
        // step later with no stay between.
        Assert.Equal(log.Triggers[0].Step + 1, log.Triggers[1].Step);
    }

    [Fact]
    public void HandlerThatSwitchesTheOtherOffGetsAnEndAndNoStays()
    {
        var s = new PhysicsScene();
        var zone = s.Box("zone", Vector3.Zero, new Vector3(4f, 3f, 4f), trigger: true);
        var zoneLog = PhysicsScene.Log(zone);
        var car = s.Box("car", new Vector3(0f, 0f, -3f), Vector3.One);
        PhysicsScene.Body(car, new Vector3(0f, 0f, 5f));
        var carLog = PhysicsScene.Log(car);
        // Switches the car off from inside the zone's own begin event, so the overlap is removed
        // while events are still being delivered.
        zoneLog.OnBegin = other => other.SceneObject.SetActive(false);

        s.Steps(30);

        Assert.Equal("begin end", zoneLog.Sequence);
        Assert.False(car.ActiveInHierarchy);

        // Whether the car heard its begin before the zone's handler ran is a matter of order; it hears nothing after.
        Assert.DoesNotContain("stay", carLog.Sequence);
        Assert.DoesNotContain("end", carLog.Sequence);
    }
}
