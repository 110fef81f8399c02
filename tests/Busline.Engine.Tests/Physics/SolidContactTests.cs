/*
 * These tests pin what happens when solid colliders meet: where a body stops, what velocity it
 * keeps and which collision events both sides hear. Each test places boxes or spheres in a
 * PhysicsScene, attaches logs before stepping, and compares positions with contact distances
 * worked out from the half sizes. Several check the position after every single step, because a
 * body that passes through a wall may look right again later. Speeds are chosen against the 0.02 s
 * step, so that a fast body could jump a thin wall between two steps.
 */
using System.Numerics;

namespace Busline.Engine.Tests.Physics;

public class SolidContactTests
{
    /// <summary>
    /// Slack in metres allowed around a computed contact position; it is well below the 0.1 m
    /// thickness of the thinnest wall here.
    /// </summary>
    private const float Tolerance = 0.02f;

    /// <summary>
    /// At 30 m/s the ball moves 0.6 m a step, yet it overlaps the wall only over 0.4 + 0.1 = 0.5 m
    /// of travel; the bollard moves 0.9 m against 0.4 m. Testing overlap at the end of a step alone
    /// could therefore miss the wall.
    /// </summary>
    public static TheoryData<string, float, float, bool> FastBodies => new()
    {
        // body shape, wall yaw, speed, keep driving after the hit
        { "bus", 0f, 30f, false },
        { "bus", 30f, 30f, true },
        { "sphere", 0f, 30f, false },
        { "sphere", 30f, 30f, true },
        { "bollard", 30f, 45f, true },
    };

    [Theory]
    [MemberData(nameof(FastBodies))]
    public void FastBodyStopsAtThinWallAndBothSidesHearOneCollision(string shape, float yaw, float speed, bool keepDriving)
    {
        var s = new PhysicsScene();
        var rotation = MathUtil.Euler(0f, yaw, 0f);
        // The wall's thin axis, pointing the way the body travels. A yaw of 30 degrees gives (0.5,
        // 0, 0.866).
        var n = Vector3.Transform(Vector3.UnitZ, rotation);
        var wallCenter = new Vector3(3f, 1.5f, -4f);
        var wall = s.Box("wall", wallCenter, new Vector3(30f, 3f, 0.1f), yaw);
        var wallLog = PhysicsScene.Log(wall);

        // Half of the body's length along the wall normal; the body moves head-on into the wall.
        var start = wallCenter - n * 12f;
        SceneObject obj;
        float halfAlong;
        switch (shape)
        {
            case "bus":
                obj = s.Box("bus", start, new Vector3(2.5f, 3f, 12f), yaw);
                halfAlong = 6f;
                break;
            case "sphere":
                obj = s.Sphere("ball", start, 0.2f);
                halfAlong = 0.2f;
                break;
            default:
                obj = s.Box("bollard", start, new Vector3(0.3f, 1f, 0.3f), yaw);
                halfAlong = 0.15f;
                break;
        }

        var body = PhysicsScene.Body(obj, n * speed);
        var log = PhysicsScene.Log(obj);
        // Signed distance of the body's centre from the wall's centre along n at first touch, with
        // 0.05 for half the wall's thickness: -6.05 for the bus, -0.25 for the ball and -0.2 for
        // the bollard.
        var contact = -(halfAlong + 0.05f);

        for (var i = 0; i < 60; i++)
        {
            // Pushing starts only after the hit, so the body arrives at its set speed and the
            // RelativeSpeed check below holds. From then on it tests that steady pressure neither
            // moves the body through nor logs a second collision.
            if (keepDriving && log.Collisions.Count > 0)
            {
                // Throttle held against the wall.
                body.AddForce(n * 20f, ForceMode.Acceleration);
            }

            s.Steps(1);
            var along = Vector3.Dot(obj.Transform.Position - wallCenter, n);
            Assert.True(along <= contact + Tolerance, $"step {i}: {along} is past the wall face at {contact}");
        }

        Assert.Equal(contact, Vector3.Dot(obj.Transform.Position - wallCenter, n), Tolerance);
        Assert.True(Vector3.Dot(body.Velocity, n) < 0.5f, $"still driving into the wall at {body.Velocity}");

        // Exactly one event, although the body stays against the wall for the remaining steps.
        // Body is null because the wall has no RigidBody.
        var hit = Assert.Single(log.Collisions);
        Assert.Same(wall.GetComponent<BoxCollider>(), hit.Other);
        Assert.Null(hit.Body);
        Assert.Equal(speed, hit.RelativeSpeed, 0.5f);
        Assert.Equal(-n.X, hit.Normal.X, 0.01f);
        Assert.Equal(-n.Z, hit.Normal.Z, 0.01f);

        // The wall hears the same hit from its own side. A normal points from the other collider
        // towards the listener, so the body gets -n and the wall gets +n.
        var seen = Assert.Single(wallLog.Collisions);
        Assert.Same(body, seen.Body);
        Assert.Same(obj, seen.Object);
        Assert.Equal(speed, seen.RelativeSpeed, 0.5f);
        Assert.Equal(n.X, seen.Normal.X, 0.01f);
        Assert.Equal(n.Z, seen.Normal.Z, 0.01f);
        Assert.Equal(hit.Step, seen.Step);

        // The contact point lies on the wall.
        Assert.Equal(0f, Vector3.Dot(hit.Point - wallCenter, n), 0.1f);
    }

    [Fact]
    public void BodyRestingOnAThinWallAndShovedIntoItStaysOnItsSide()
    {
        var s = new PhysicsScene();
        s.Box("fence", new Vector3(0f, 1f, 0f), new Vector3(10f, 2f, 0.1f));
        // The centre at -0.25 is half the fence, 0.05, plus the radius, 0.2, so the ball begins
        // exactly touching with no gap left to sweep across.
        var ball = s.Sphere("ball", new Vector3(0f, 1f, -0.25f), 0.2f);
        var body = PhysicsScene.Body(ball);
        s.Steps(2);

        // 40 m/s is 0.8 m in one step, enough to land wholly beyond the fence if a contact that
        // already exists were ignored.
        body.AddForce(new Vector3(0f, 0f, 40f), ForceMode.VelocityChange);
        for (var i = 0; i < 10; i++)
        {
            s.Steps(1);
            Assert.True(ball.Transform.Position.Z <= -0.25f + 0.02f, $"step {i}: through the fence at {ball.Transform.Position.Z}");
        }
    }

    [Fact]
    public void GlancingHitOnRotatedWallSlidesAlongItWithoutCrossing()
    {
        var s = new PhysicsScene();
        var wallCenter = new Vector3(0f, 1f, 0f);
        s.Box("wall", wallCenter, new Vector3(60f, 2f, 0.2f), 30f);
        var n = Vector3.Transform(Vector3.UnitZ, MathUtil.Euler(0f, 30f, 0f));
        var car = s.Box("car", wallCenter - n * 5f, new Vector3(1.8f, 1.5f, 4.2f));
        // Against the wall turned by 30 degrees, this velocity splits into 21.7 m/s into the wall
        // and 12.5 m/s along it. Only the first part should be lost.
        var body = PhysicsScene.Body(car, new Vector3(0f, 0f, 25f));

        var minAlong = float.PositiveInfinity;
        for (var i = 0; i < 50; i++)
        {
            s.Steps(1);
            var along = Vector3.Dot(car.Transform.Position - wallCenter, n);
            minAlong = MathF.Min(minAlong, -along);
            Assert.True(along < 0f, $"step {i}: the car crossed the wall");
        }

        // Pressed against the wall (the box's corner touches it) and still moving along it.
        Assert.True(Vector3.Dot(body.Velocity, n) < 0.01f);
        // The slide runs against this tangent, at about -12.5, so the check uses the absolute
        // value; the limit of 5 leaves room for some loss.
        var tangent = Vector3.Cross(Vector3.UnitY, n);
        Assert.True(MathF.Abs(Vector3.Dot(body.Velocity, tangent)) > 5f, $"{body.Velocity}");
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(1f, 3f)]
    public void DynamicBodiesMeetInelasticallyAndTheRootOfACompoundBodyHearsIt(float massA, float massB)
    {
        var s = new PhysicsScene();

        // A is a root body with two child boxes (cab and trailer), like the bus.
        var a = s.Scene.CreateObject("a");
        // The root has the body but no collider of its own; its two child boxes supply the shape.
        // The cab's front is 2 m ahead of the root, at x -4.
        a.Transform.Position = new Vector3(-6f, 0f, 0f);
        s.Box("cab", new Vector3(-5f, 1f, 0f), new Vector3(2f, 2f, 2f), parent: a);
        s.Box("trailer", new Vector3(-7.5f, 1f, 0f), new Vector3(3f, 2f, 2f), parent: a);
        var bodyA = PhysicsScene.Body(a, new Vector3(10f, 0f, 0f));
        bodyA.Mass = massA;
        var logA = PhysicsScene.Log(a);

        var b = s.Box("b", new Vector3(5f, 1f, 0f), new Vector3(2f, 2f, 2f));
        var bodyB = PhysicsScene.Body(b, new Vector3(-10f, 0f, 0f));
        bodyB.Mass = massB;
        var logB = PhysicsScene.Log(b);
        var momentum = massA * 10f - massB * 10f;

        s.Steps(60);

        // The bodies move on together and momentum is kept: equal masses stop dead, while 1
        // against 3 gives (10 - 30) / 4 = -5.
        var shared = momentum / (massA + massB);
        Assert.Equal(shared, bodyA.Velocity.X, 0.01f);
        Assert.Equal(shared, bodyB.Velocity.X, 0.01f);
        // From b's near face, 1 m before its centre, to the cab's front. The 8 m gap closes at 20
        // m/s in 0.4 s, well inside the 60 steps.
        var gap = b.Transform.Position.X - 1f - (a.Transform.Position.X + 2f);
        Assert.InRange(gap, -Tolerance, Tolerance);

        var hitA = Assert.Single(logA.Collisions);
        Assert.Same(bodyB, hitA.Body);
        Assert.Equal(20f, hitA.RelativeSpeed, 0.01f);
        Assert.Equal(-1f, hitA.Normal.X, 0.001f);
        // The event names the child collider that was struck in Other, but Object and Body lead to
        // the compound's root.
        var hitB = Assert.Single(logB.Collisions);
        Assert.Same(bodyA, hitB.Body);
        Assert.Equal("cab", hitB.Other.Name);
        Assert.Same(a, hitB.Object);
        Assert.Equal(1f, hitB.Normal.X, 0.001f);
    }

    /// <summary>
    /// The box is 1 m high, so at 1.0 it spans 0.5 to 1.5 and is blocked, while at 4.0 it is clear
    /// above. At 3.5 the heights merely touch, which must not count as overlap.
    /// </summary>
    [Theory]
    [InlineData(1.0f, true)]
    [InlineData(4.0f, false)]
    [InlineData(3.5f, false)]
    public void OnlyBodiesWhoseHeightsOverlapTheWallTouchIt(float bodyY, bool blocked)
    {
        // The wall spans y 0..3; a box 1 m high at 3.5 m rests exactly on its top edge.
        var s = new PhysicsScene();
        s.Box("wall", new Vector3(0f, 1.5f, 0f), new Vector3(10f, 3f, 0.2f));
        var o = s.Box("drone", new Vector3(0f, bodyY, -3f), Vector3.One);
        PhysicsScene.Body(o, new Vector3(0f, 0f, 5f));

        // Unhindered, the box covers 6 m and ends near z 3. Blocked, it stops at -(0.1 + 0.5) =
        // -0.6.
        s.Steps(60);

        if (blocked)
        {
            Assert.Equal(-0.6f, o.Transform.Position.Z, Tolerance);
        }
        else
        {
            Assert.True(o.Transform.Position.Z > 2f);
        }
    }

    [Fact]
    public void KinematicBodyPushesDynamicBodiesButPassesStaticAndKinematicOnesSilently()
    {
        var s = new PhysicsScene();
        var plough = s.Box("plough", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
        var mover = PhysicsScene.Body(plough, kinematic: true);
        var ploughLog = PhysicsScene.Log(plough);
        var crate = s.Box("crate", new Vector3(3f, 1f, 0f), Vector3.One);
        var crateBody = PhysicsScene.Body(crate);
        // Both stand in the plough's path, clear of the crate.
        var wall = s.Box("wall", new Vector3(6f, 1f, 0.9f), new Vector3(0.2f, 2f, 0.2f));
        var wallLog = PhysicsScene.Log(wall);
        var parked = s.Box("parked", new Vector3(8f, 1f, -0.9f), new Vector3(0.2f, 2f, 0.2f));
        PhysicsScene.Body(parked, kinematic: true);
        var parkedLog = PhysicsScene.Log(parked);

        // Forces do nothing to a kinematic body; only where it is told to go counts.
        mover.AddForce(new Vector3(0f, 0f, 1000f), ForceMode.VelocityChange);
        for (var i = 1; i <= 50; i++)
        {
            // The target moves 0.2 m a step, so the plough's velocity has to come out as 10 m/s.
            // It meets the crate when its centre reaches 1.5.
            mover.MovePosition(new Vector3(0.2f * i, 1f, 0f));
            s.Steps(1);
        }

        Assert.Equal(new Vector3(10f, 1f, 0f), plough.Transform.Position);
        Assert.Equal(10f, mover.Velocity.X, 0.01f);
        Assert.Equal(0f, mover.Velocity.Z);

        // The crate is carried along in front of the plough.
        Assert.Equal(11.5f, crate.Transform.Position.X, Tolerance);
        Assert.Equal(10f, crateBody.Velocity.X, 0.01f);
        // One event for the whole push: staying in contact for dozens of steps is not a new
        // collision.
        var hit = Assert.Single(ploughLog.Collisions);
        Assert.Same(crateBody, hit.Body);
        Assert.Equal(10f, hit.RelativeSpeed, 0.01f);

        // The plough swept through the wall and the parked car without a word.
        Assert.Empty(wallLog.Collisions);
        Assert.Empty(parkedLog.Collisions);
        Assert.Equal(new Vector3(6f, 1f, 0.9f), wall.Transform.Position);
        Assert.Equal(new Vector3(8f, 1f, -0.9f), parked.Transform.Position);
    }

    [Fact]
    public void ResolvedContactIsReportedAgainOnlyAfterTheBodiesSeparate()
    {
        var s = new PhysicsScene();
        s.Box("wall", new Vector3(0f, 1f, 0f), new Vector3(10f, 2f, 0.2f));
        var o = s.Box("car", new Vector3(0f, 1f, -3f), Vector3.One);
        var body = PhysicsScene.Body(o, new Vector3(0f, 0f, 5f));
        var log = PhysicsScene.Log(o);

        // The 2.4 m to the wall take about 24 steps; the rest are spent at the wall and must not
        // add a report.
        s.Steps(40);
        Assert.Single(log.Collisions);

        body.Velocity = new Vector3(0f, 0f, -2f);
        // Backs off 0.4 m to end the contact. At 3 m/s the car is back after about 7 steps, so a
        // second hit falls within the next 30.
        s.Steps(10);
        body.Velocity = new Vector3(0f, 0f, 3f);
        s.Steps(30);

        Assert.Equal(2, log.Collisions.Count);
        Assert.Equal(3f, log.Collisions[1].RelativeSpeed, 0.01f);
    }
}
