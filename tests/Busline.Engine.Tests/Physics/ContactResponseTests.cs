using System.Numerics;

namespace Busline.Engine.Tests.Physics;

/// <summary>Bounce, friction, the turn an off-centre knock gives, and colliders that give way.</summary>
public class ContactResponseTests
{
    /// <summary>A 2 x 1 x 4 box body moving at <paramref name="velocity"/> towards a wall whose face is the plane z = 0.</summary>
    private static (PhysicsScene Scene, RigidBody Body, BoxCollider Wall) Arena(Vector3 velocity, float restitution = 0f, float friction = 0f, float x = 0f, bool breakaway = false)
    {
        var s = new PhysicsScene();
        var wall = s.Box("wall", new Vector3(0f, 1f, 0.5f), breakaway ? new Vector3(0.3f, 2f, 1f) : new Vector3(40f, 2f, 1f)).GetComponent<BoxCollider>()!;
        if (breakaway)
        {
            wall.BreakawayMass = 100f;
        }

        var box = s.Box("box", new Vector3(x, 1f, -2.5f), new Vector3(2f, 1f, 4f));
        var collider = box.GetComponent<BoxCollider>()!;
        collider.Restitution = restitution;
        collider.Friction = friction;
        var body = PhysicsScene.Body(box, velocity);
        body.Mass = 1000f;
        return (s, body, wall);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    public void AHeadOnHitBouncesBackWithTheLargerRestitutionOfThePair(float restitution, float bounce)
    {
        var (s, body, _) = Arena(new Vector3(0f, 0f, 10f), restitution, x: 0f);
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        s.Steps(10);
        Assert.Equal(-10f * bounce, body.Velocity.Z, 2);
        Assert.Equal(0f, body.Velocity.X, 3);
    }

    [Fact]
    public void SlowContactsNeverBounce()
    {
        var (s, body, _) = Arena(new Vector3(0f, 0f, 0.5f), restitution: 1f);
        s.Steps(50);
        Assert.InRange(body.Velocity.Z, -1e-4f, 1e-4f);
    }

    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(0.2f, 9.2f)]
    [InlineData(5f, 0f)]
    public void FrictionTakesItsShareOfTheNormalSpeedFromTheSlideAndNoMore(float friction, float slideAfter)
    {
        // 4 m/s into the wall, 10 m/s along it; no turning, so all friction goes into the slide.
        var (s, body, _) = Arena(new Vector3(10f, 0f, 4f), friction: friction);
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        s.Steps(10);
        Assert.Equal(slideAfter, body.Velocity.X, 2);
        Assert.InRange(body.Velocity.Z, -1e-3f, 1e-3f);
    }

    [Fact]
    public void AnOffCentreKnockTurnsTheBodyTowardsTheWallsLine()
    {
        // Heading 20 degrees into the wall: the leading corner hits, and the knock swings the body round
        // towards the wall's line (yaw from 70 towards 90 degrees).
        var (s, body, _) = Arena(Vector3.Zero);
        body.Transform.Rotation = MathUtil.Euler(0f, 70f, 0f);
        body.Transform.Position = new Vector3(0f, 1f, -2.3f);
        body.Velocity = new Vector3(MathF.Sin(70f * MathUtil.Deg2Rad), 0f, MathF.Cos(70f * MathUtil.Deg2Rad)) * 5f;
        s.Steps(30);
        Assert.True(body.AngularVelocity.Y > 0.1f, $"turn rate {body.AngularVelocity.Y}");
        Assert.True(body.Velocity.X > 3f, "it slides on along the wall");
    }

    [Fact]
    public void ABreakawayColliderTakesOnlyTheSpeedALooseObjectOfItsMassWouldAndLetsTheBodyThrough()
    {
        // 1000 kg at 10 m/s into 100 kg, no bounce: the pair would move on at 10 * 1000 / 1100.
        var (s, body, wall) = Arena(new Vector3(0f, 0f, 10f), breakaway: true);
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        var log = PhysicsScene.Log(wall.SceneObject);
        s.Steps(60);
        Assert.Equal(10f * 1000f / 1100f, body.Velocity.Z, 1);
        Assert.True(body.Transform.Position.Z > 3f, "the body went on through");
        Assert.Single(log.Collisions);
    }
}
