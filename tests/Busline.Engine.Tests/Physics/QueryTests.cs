using System.Numerics;

namespace Busline.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>Along +x from the origin: a trigger at 3, a box turned 45 degrees at 6, a car (body with a child box) at 12, a sphere at 200.</summary>
    private static PhysicsScene Street(out SceneObject trigger, out SceneObject turned, out SceneObject car, out SceneObject ball)
    {
        var s = new PhysicsScene();
        trigger = s.Box("zone", new Vector3(3f, 0f, 0f), new Vector3(1f, 4f, 4f), trigger: true);
        turned = s.Box("kiosk", new Vector3(6f, 0f, 0f), new Vector3(1f, 2f, 1f), 45f);
        car = s.Scene.CreateObject("car");
        car.Transform.Position = new Vector3(12f, 0f, 0f);
        PhysicsScene.Body(car, kinematic: true);
        s.Box("shell", new Vector3(12f, 0f, 0f), new Vector3(2f, 2f, 4f), parent: car);
        ball = s.Sphere("ball", new Vector3(200f, 0f, 0f), 1f);
        return s;
    }

    [Fact]
    public void RaycastReturnsTheClosestSolidHitWithPointNormalAndOwner()
    {
        var s = Street(out var trigger, out var turned, out var car, out var ball);
        s.Steps(1);
        var w = s.World;

        // The kiosk's corner faces the ray: it is hit half a diagonal before its centre.
        Assert.True(w.Raycast(new Vector3(0f, 0.5f, 0f), Vector3.UnitX, out var hit));
        Assert.Same(turned.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Equal(6f - MathF.Sqrt(0.5f), hit.Distance, 1e-4f);
        Assert.Equal(hit.Distance, hit.Point.X, 1e-4f);
        Assert.Null(hit.RigidBody);
        Assert.Same(turned.Transform, hit.Transform);

        // Triggers only when asked for.
        Assert.True(w.Raycast(new Vector3(0f, 0.5f, 0f), Vector3.UnitX, out hit, hitTriggers: true));
        Assert.Same(trigger.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Equal(2.5f, hit.Distance, 1e-4f);
        Assert.Equal(-Vector3.UnitX, hit.Normal);

        // Within the distance only.
        Assert.False(w.Raycast(new Vector3(0f, 0.5f, 0f), Vector3.UnitX, out _, maxDistance: 5f));

        // A child collider of a body reports the body and the body's transform.
        Assert.True(w.Raycast(new Vector3(12f, 0.5f, -20f), new Vector3(0f, 0f, 3f), out hit));
        Assert.Equal("shell", hit.Collider.Name);
        Assert.Same(car.GetComponent<RigidBody>(), hit.RigidBody);
        Assert.Same(car.Transform, hit.Transform);
        Assert.Equal(18f, hit.Distance, 1e-4f);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);

        // Looking through a body (a camera's line out of its own bus) finds what is behind it, and only that body is passed.
        Assert.True(w.Raycast(new Vector3(20f, 0.5f, 0f), -Vector3.UnitX, out hit, 30f, hitTriggers: false, ignore: car.GetComponent<RigidBody>()));
        Assert.Same(turned.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Equal(14f - MathF.Sqrt(0.5f), hit.Distance, 1e-4f);
        Assert.True(w.Raycast(new Vector3(20f, 0.5f, 0f), -Vector3.UnitX, out hit, 30f, hitTriggers: false, ignore: PhysicsScene.Body(ball, kinematic: true)));
        Assert.Equal("shell", hit.Collider.Name);

        // Far across many grid cells, and straight down onto a sphere.
        Assert.True(w.Raycast(new Vector3(50f, 0f, 0f), Vector3.UnitX, out hit));
        Assert.Same(ball.GetComponent<SphereCollider>(), hit.Collider);
        Assert.Equal(149f, hit.Distance, 1e-3f);
        Assert.True(w.Raycast(new Vector3(200f, 10f, 0f), -Vector3.UnitY, out hit));
        Assert.Equal(9f, hit.Distance, 1e-4f);
        Assert.Equal(Vector3.UnitY, hit.Normal);
    }

    [Fact]
    public void InactiveDisabledAndEnclosingCollidersAreNotHit()
    {
        var s = Street(out _, out var turned, out var car, out _);
        s.Steps(1);
        var w = s.World;

        turned.SetActive(false);
        Assert.True(w.Raycast(new Vector3(0f, 0.5f, 0f), Vector3.UnitX, out var hit));
        Assert.Equal("shell", hit.Collider.Name);

        car.FindChild("shell")!.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.True(w.Raycast(new Vector3(0f, 0.5f, 0f), Vector3.UnitX, out hit));
        Assert.Equal("ball", hit.Collider.Name);

        // A ray from inside the ball (a camera inside the bus) does not hit the ball itself.
        Assert.False(w.Raycast(new Vector3(200f, 0f, 0f), Vector3.UnitX, out _));

        turned.SetActive(true);
        Assert.True(w.Raycast(new Vector3(0f, 0.5f, 0f), Vector3.UnitX, out hit));
        Assert.Equal("kiosk", hit.Collider.Name);
    }

    [Fact]
    public void StaticCollidersThatMoveOrResizeAreSeenAfterTheNextStepOrASync()
    {
        var s = Street(out _, out var turned, out _, out _);
        s.Steps(1);
        var w = s.World;

        turned.Transform.Position = new Vector3(9f, 0f, 0f);
        turned.Transform.Rotation = Quaternion.Identity;
        s.Steps(1);
        Assert.True(w.Raycast(new Vector3(0f, 0.5f, 0f), Vector3.UnitX, out var hit));
        Assert.Equal(8.5f, hit.Distance, 1e-4f);

        turned.GetComponent<BoxCollider>()!.Size = new Vector3(3f, 2f, 1f);
        w.SyncTransforms();
        Assert.True(w.Raycast(new Vector3(0f, 0.5f, 0f), Vector3.UnitX, out hit));
        Assert.Equal(7.5f, hit.Distance, 1e-4f);
    }

    [Theory]
    [InlineData(1, 1.0f)]
    [InlineData(40, 1.0f)]
    [InlineData(1, 1.8f)]
    public void BodiesShovedFarWithinAStepEndUpInFrontAndAreFoundThere(int crates, float stepLength)
    {
        // A fast kinematic plough hits resting crates (x 6.7..7.7) on its second step, so deep that they
        // are pushed out of the box their own motion swept and across the grid line at x = 8. At 1.8 m per
        // step the overlap is deeper than half the pair is thick: the shortest way out would be backwards.
        var s = new PhysicsScene();
        var plough = s.Box("plough", new Vector3(6.1f - stepLength, 1f, crates), new Vector3(1f, 2f, 2f * crates + 2f));
        var mover = PhysicsScene.Body(plough, kinematic: true);
        var boxes = new List<BoxCollider>();
        for (var i = 0; i < crates; i++)
        {
            boxes.Add(s.Box("crate" + i, new Vector3(7.2f, 1f, 2f * i + 1f), Vector3.One).GetComponent<BoxCollider>()!);
            PhysicsScene.Body(boxes[^1].SceneObject);
        }

        var found = new List<Collider>();
        for (var step = 1; step <= 4; step++)
        {
            var front = 6.6f + stepLength * (step - 1);
            mover.MovePosition(new Vector3(front - 0.5f, 1f, crates));
            s.Steps(1);
            foreach (var box in boxes)
            {
                var p = box.Transform.Position;
                Assert.True(p.X - 0.5f >= front - 0.02f, $"step {step}: {box.Name} at {p.X} is not in front of the plough at {front}");

                // Probe the crate's leading part, which is in a cell the crate did not cover before.
                s.World.OverlapSphere(p + new Vector3(0.45f, 0f, 0f), 0.01f, found);
                Assert.Contains(box, found);
            }
        }
    }

    [Fact]
    public void RaycastAllListsEveryHitNearestFirst()
    {
        var s = Street(out _, out _, out _, out _);
        s.Steps(1);
        var hits = new List<RaycastHit>();

        Assert.Equal(3, s.World.RaycastAll(new Vector3(300f, 0.5f, 0f), -Vector3.UnitX, hits, 299f));
        Assert.Equal(new[] { "ball", "shell", "kiosk" }, hits.Select(h => h.Collider.Name));
        Assert.Equal(4, s.World.RaycastAll(new Vector3(300f, 0.5f, 0f), -Vector3.UnitX, hits, hitTriggers: true));
        Assert.Equal("zone", hits[3].Collider.Name);
    }

    [Fact]
    public void OverlapQueriesFindShapesExactlyAndSeeNewCollidersBeforeTheNextStep()
    {
        var s = Street(out _, out _, out _, out _);
        var found = new List<Collider>();

        // Nothing has stepped yet: colliders created this frame are found all the same.
        Assert.Equal(1, s.World.OverlapSphere(new Vector3(6f, 0f, 0f), 0.2f, found));
        Assert.Equal("kiosk", found[0].Name);

        // The sphere reaches into the zone's and kiosk's boxes; it clears the kiosk's turned face by 2 cm.
        var clear = 6f - MathF.Sqrt(0.5f) - 3.5f - 0.02f;
        Assert.Equal(0, s.World.OverlapSphere(new Vector3(3.5f, 0f, 0f), clear, found));
        Assert.Equal(1, s.World.OverlapSphere(new Vector3(3.5f, 0f, 0f), clear, found, includeTriggers: true));
        Assert.Equal(2, s.World.OverlapSphere(new Vector3(3.5f, 0f, 0f), clear + 0.04f, found, includeTriggers: true));

        // A turned box query: a thin slab along the street hits everything on it.
        Assert.Equal(4, s.World.OverlapBox(new Vector3(100f, 0f, 0f), new Vector3(100f, 0.1f, 0.1f), Quaternion.Identity, found, includeTriggers: true));
        // Face to face with the kiosk across a diagonal gap of about 0.56 m, though their bounding boxes overlap.
        Assert.Equal(0, s.World.OverlapBox(new Vector3(7.1f, 0f, 1.1f), new Vector3(0.5f, 1f, 0.5f), MathUtil.Euler(0f, 45f, 0f), found));
        Assert.Equal(1, s.World.OverlapBox(new Vector3(6.6f, 0f, 0.6f), new Vector3(0.5f, 1f, 0.5f), MathUtil.Euler(0f, 45f, 0f), found));
    }
}
