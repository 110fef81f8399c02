using System.Numerics;

namespace Busline.Engine.Tests.Physics;

/// <summary>
/// The world keeps static colliders' shapes and each collider's body between steps; these pin that every
/// way of moving scenery, or of handing a collider to or from a body, is still seen at the next step.
/// </summary>
public class StaticSceneryTests
{
    /// <summary>Distance along +x from the origin (at y 0.5) to the first solid collider, and what it hit.</summary>
    private static (float Distance, RaycastHit Hit) Probe(PhysicsScene s)
    {
        Assert.True(s.World.Raycast(new Vector3(0f, 0.5f, 0f), Vector3.UnitX, out var hit), "the ray hit nothing");
        return (hit.Distance, hit);
    }

    [Theory]
    [InlineData("own transform")]
    [InlineData("parent moved")]
    [InlineData("parent turned")]
    [InlineData("re-parented without keeping the pose")]
    [InlineData("other collider on the object switched off first")]
    [InlineData("moved again after a read")]
    public void StaticColliderMovedAnyWayIsFoundWhereItIsAfterTheNextStep(string how)
    {
        // A 1 m box "kiosk" at x 6 under a root "block" at the origin; every case ends with it at x 9.
        var s = new PhysicsScene();
        var block = s.Scene.CreateObject("block");
        var kiosk = s.Box("kiosk", new Vector3(6f, 0f, 0f), new Vector3(1f, 2f, 1f), parent: block);
        var spare = kiosk.AddComponent<BoxCollider>();
        spare.Center = new Vector3(0f, 0f, 10f);
        var pivot = s.Scene.CreateObject("pivot");
        pivot.Transform.Position = new Vector3(3f, 0f, 0f);
        s.Steps(1);
        Assert.Equal(5.5f, Probe(s).Distance, 1e-4f);

        switch (how)
        {
            case "own transform":
                kiosk.Transform.Position = new Vector3(9f, 0f, 0f);
                break;
            case "parent moved":
                block.Transform.Position = new Vector3(3f, 0f, 0f);
                break;
            case "parent turned":
                // Half a turn about x 7.5 takes x 6 to x 9.
                block.Transform.RotateAround(new Vector3(7.5f, 0f, 0f), Vector3.UnitY, 180f);
                break;
            case "re-parented without keeping the pose":
                // The local x 6 is kept, now from the pivot at x 3.
                kiosk.Transform.SetParent(pivot.Transform, keepWorldPose: false);
                break;
            case "other collider on the object switched off first":
                spare.Enabled = false;
                s.Steps(1);
                kiosk.Transform.Position = new Vector3(9f, 0f, 0f);
                break;
            case "moved again after a read":
                kiosk.Transform.Position = new Vector3(8f, 0f, 0f);
                s.Steps(1);
                Assert.Equal(7.5f, Probe(s).Distance, 1e-4f);
                _ = kiosk.Transform.Position;
                block.Transform.Position = new Vector3(1f, 0f, 0f);
                break;
        }

        s.Steps(1);
        var (distance, hit) = Probe(s);
        Assert.Equal(8.5f, distance, 1e-4f);
        Assert.Same(kiosk.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Null(hit.RigidBody);
    }

    [Fact]
    public void ColliderParentedUnderABodyMovesWithItAndStaysPutOnceTakenOut()
    {
        var s = new PhysicsScene();
        var crate = s.Box("crate", new Vector3(6f, 0f, 0f), new Vector3(1f, 2f, 1f));
        var cart = s.Scene.CreateObject("cart");
        var body = PhysicsScene.Body(cart, kinematic: true);
        s.Steps(1);
        Assert.Null(Probe(s).Hit.RigidBody);

        crate.Transform.SetParent(cart.Transform);
        body.MovePosition(new Vector3(3f, 0f, 0f));
        s.Steps(1);
        var (distance, hit) = Probe(s);
        Assert.Equal(8.5f, distance, 1e-4f);
        Assert.Same(body, hit.RigidBody);

        crate.Transform.SetParent(null);
        body.MovePosition(new Vector3(10f, 0f, 0f));
        s.Steps(1);
        (distance, hit) = Probe(s);
        Assert.Equal(8.5f, distance, 1e-4f);
        Assert.Null(hit.RigidBody);
        Assert.Equal(new Vector3(9f, 0f, 0f), crate.Transform.Position);
    }

    [Fact]
    public void BodySwitchedOffLeavesItsColliderAsSceneryThatStillBlocksAndFollowsMoves()
    {
        var s = new PhysicsScene();
        var cart = s.Box("cart", new Vector3(6f, 0f, 0f), new Vector3(1f, 2f, 1f));
        var body = PhysicsScene.Body(cart, new Vector3(50f, 0f, 0f));
        s.Steps(1);
        Assert.Equal(6.5f, Probe(s).Distance, 1e-3f);

        // Off: the collider stays where the body left it, is static, and stops a body driving into it.
        body.Enabled = false;
        s.Steps(1);
        var (distance, hit) = Probe(s);
        Assert.Equal(6.5f, distance, 1e-3f);
        Assert.Null(hit.RigidBody);

        var ball = s.Sphere("ball", new Vector3(3f, 0.5f, 0f), 0.5f);
        var log = PhysicsScene.Log(ball);
        PhysicsScene.Body(ball, new Vector3(25f, 0f, 0f));
        s.Steps(10);
        Assert.Equal(7f, cart.Transform.Position.X, 1e-3f);
        Assert.Single(log.Collisions);
        Assert.Equal(6f, ball.Transform.Position.X, 1e-2f);

        // Moved as scenery: seen at the next step.
        ball.Destroy();
        cart.Transform.Position = new Vector3(9f, 0f, 0f);
        s.Steps(1);
        Assert.Equal(8.5f, Probe(s).Distance, 1e-4f);

        // On again: it moves with its body.
        body.Enabled = true;
        body.Velocity = new Vector3(50f, 0f, 0f);
        s.Steps(1);
        (distance, hit) = Probe(s);
        Assert.Equal(9.5f, distance, 1e-3f);
        Assert.Same(body, hit.RigidBody);
    }
}
