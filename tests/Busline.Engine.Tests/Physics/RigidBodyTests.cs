/*
 * These tests pin how a RigidBody turns forces, torques, drag, constraints and gravity into
 * motion. Each one builds its own PhysicsScene, adds a box with a body, sets the body up, advances
 * a fixed number of steps and then reads the pose and velocities back. Forces and move targets
 * take effect only when the scene steps, so they are given before Steps. The expected numbers rest
 * on a step of 0.02 s, so 50 steps make one second.
 */
using System.Numerics;

namespace Busline.Engine.Tests.Physics;

public class RigidBodyTests
{
    private const float Dt = PhysicsScene.Dt;

    /// <summary>
    /// The body's mass is 2, which divides Force and Impulse but not Acceleration and
    /// VelocityChange; only the first two modes are scaled by the step. With a push of 10 the
    /// speeds are 0.1, 0.2, 5 and 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 10f * Dt / 2f)]
    [InlineData(ForceMode.Acceleration, 10f * Dt)]
    [InlineData(ForceMode.Impulse, 10f / 2f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void ForceModesChangeVelocityOnceAndTheNewVelocityMovesTheBody(ForceMode mode, float expectedSpeed)
    {
        var s = new PhysicsScene();
        var o = s.Box("crate", new Vector3(0f, 3f, 0f), Vector3.One);
        var body = PhysicsScene.Body(o);
        body.Mass = 2f;

        body.AddForce(new Vector3(10f, 0f, 0f), mode);
        // The push is only stored here; the velocity must stay zero until the step applies it.
        Assert.Equal(Vector3.Zero, body.Velocity);
        s.Steps(1);

        // Semi-implicit Euler: the step's new velocity is what moves the body.
        Assert.Equal(expectedSpeed, body.Velocity.X, 1e-5f);
        Assert.Equal(expectedSpeed * Dt, o.Transform.Position.X, 1e-5f);
        // No new force is given for these nine steps, so an unchanged speed shows that the first
        // push was used once and then dropped.
        s.Steps(9);
        Assert.Equal(expectedSpeed, body.Velocity.X, 1e-5f);
        Assert.Equal(expectedSpeed * Dt * 10f, o.Transform.Position.X, 1e-4f);

        // Flat city: no gravity unless asked for.
        Assert.Equal(3f, o.Transform.Position.Y);
    }

    [Fact]
    public void DragSlowsTheBodyDown()
    {
        var s = new PhysicsScene();
        var body = PhysicsScene.Body(s.Box("puck", Vector3.Zero, Vector3.One), new Vector3(10f, 0f, 0f));
        body.Drag = 2f;
        // The exact value is 1.353 and the 5 % band runs from 1.286 to 1.421. That admits both
        // usual per-step forms: a factor of 0.96 ends at 1.299, and division by 1.04 ends at
        // 1.407.
        s.Steps(50);

        // One second at drag 2: close to exp(-2) of the speed.
        Assert.InRange(body.Velocity.X, 10f * MathF.Exp(-2f) * 0.95f, 10f * MathF.Exp(-2f) * 1.05f);
    }

    /// <summary>
    /// The cases mix single axes, pairs and everything, so that a frozen axis is seen next to free
    /// ones in the same run.
    /// </summary>
    public static TheoryData<RigidbodyConstraints> ConstraintCases => new()
    {
        RigidbodyConstraints.FreezePositionX,
        RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ,
        RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ,
        RigidbodyConstraints.FreezeRotationY,
        RigidbodyConstraints.FreezeAll,
    };

    [Theory]
    [MemberData(nameof(ConstraintCases))]
    public void ConstraintsHoldFrozenAxesAgainstForcesAndVelocities(RigidbodyConstraints constraints)
    {
        var s = new PhysicsScene();
        var o = s.Box("crate", new Vector3(1f, 2f, 3f), Vector3.One);
        var body = PhysicsScene.Body(o, new Vector3(1f, 1f, 1f));
        body.AngularVelocity = new Vector3(0.5f, 0.5f, 0.5f);
        // Set after the velocities, so the body already moves along the axes being frozen and the
        // constraint has to cancel that motion as well as later pushes.
        body.Constraints = constraints;
        for (var i = 0; i < 30; i++)
        {
            // A force lasts for one step, so it has to be given again in every pass.
            body.AddForce(new Vector3(3f, 3f, 3f));
            body.AddTorque(new Vector3(2f, 2f, 2f));
            s.Steps(1);
        }

        var p = o.Transform.Position;
        var start = new Vector3(1f, 2f, 3f);
        // Both directions are checked: a frozen coordinate must be bit-for-bit unmoved, and a free
        // one must have changed. A tolerance would hide slow drift on a frozen axis.
        Assert.Equal((constraints & RigidbodyConstraints.FreezePositionX) != 0, p.X == start.X);
        Assert.Equal((constraints & RigidbodyConstraints.FreezePositionY) != 0, p.Y == start.Y);
        Assert.Equal((constraints & RigidbodyConstraints.FreezePositionZ) != 0, p.Z == start.Z);

        var w = body.AngularVelocity;
        Assert.Equal((constraints & RigidbodyConstraints.FreezeRotationX) != 0, w.X == 0f);
        Assert.Equal((constraints & RigidbodyConstraints.FreezeRotationY) != 0, w.Y == 0f);
        Assert.Equal((constraints & RigidbodyConstraints.FreezeRotationZ) != 0, w.Z == 0f);
        // Masking leaves just the rotation bits, so this picks the case with x and z frozen and y
        // free; FreezeAll has the y bit too and is left out.
        if ((constraints & RigidbodyConstraints.FreezeRotation) ==
            (RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ))
        {
            // An upright bus stays upright however it turns.
            Assert.Equal(1f, o.Transform.Up.Y, 1e-4f);
            Assert.NotEqual(Quaternion.Identity, o.Transform.Rotation);
        }

        if (constraints == RigidbodyConstraints.FreezeAll)
        {
            Assert.Equal(Quaternion.Identity, o.Transform.Rotation);
        }
    }

    [Fact]
    public void TorqueUsesTheInertiaOfTheBodysBoxInItsOwnAxes()
    {
        var s = new PhysicsScene();

        // Size 2 x 1 x 4, mass 3, turned 90 degrees: world x is the box's long (local z) axis,
        // about which the inertia is 3/12 (2^2 + 1^2) = 1.25.
        var o = s.Box("beam", Vector3.Zero, new Vector3(2f, 1f, 4f), 90f);
        var body = PhysicsScene.Body(o);
        body.Mass = 3f;
        // Without drag the spin after one step is purely torque times step over inertia: 10 * 0.02
        // / 1.25 = 0.16 rad/s.
        body.AngularDrag = 0f;
        body.AddTorque(new Vector3(10f, 0f, 0f));
        s.Steps(1);
        Assert.Equal(10f * Dt / 1.25f, body.AngularVelocity.X, 1e-4f);
        Assert.Equal(0f, body.AngularVelocity.Y, 1e-5f);
        Assert.Equal(0f, body.AngularVelocity.Z, 1e-5f);

        // A push off the centre of mass turns the body the way the lever says.
        body.AngularVelocity = Vector3.Zero;
        // The lever (1, 0, 0) crossed with the impulse (0, 0, 6) gives (0, -6, 0), hence the
        // negative spin about y. The same impulse moves the centre at 6 / 3 = 2.
        body.AddForceAtPosition(new Vector3(0f, 0f, 6f), new Vector3(1f, 0f, 0f), ForceMode.Impulse);
        s.Steps(1);
        Assert.True(body.AngularVelocity.Y < 0f, $"{body.AngularVelocity}");
        Assert.Equal(2f, body.Velocity.Z, 1e-4f);
    }

    [Fact]
    public void BodyTurnsAboutItsCentreOfMass()
    {
        var s = new PhysicsScene();
        var o = s.Box("door", Vector3.Zero, Vector3.One);
        var body = PhysicsScene.Body(o);
        // The centre of mass lies 2 m from the object's origin. One second at 1 rad/s swings the
        // origin round it along a chord of 4 sin(0.5), about 1.92 m, while the centre itself must
        // stay put.
        body.CenterOfMass = new Vector3(2f, 0f, 0f);
        body.AngularVelocity = new Vector3(0f, 1f, 0f);
        body.AngularDrag = 0f;
        s.Steps(50);

        Assert.Equal(2f, body.WorldCenterOfMass.X, 1e-3f);
        Assert.Equal(0f, body.WorldCenterOfMass.Z, 1e-3f);
        Assert.True(Vector3.Distance(o.Transform.Position, Vector3.Zero) > 1f);
    }

    [Fact]
    public void KinematicRotationGivesAngularAndPointVelocity()
    {
        var s = new PhysicsScene();
        var o = s.Box("turntable", Vector3.Zero, Vector3.One);
        var body = PhysicsScene.Body(o, kinematic: true);
        var yaw = 0f;
        for (var i = 0; i < 10; i++)
        {
            // The target advances by 1.8 degrees a step, so ten steps reach 18 degrees. The body's
            // angular velocity is not set anywhere; it has to come from the turn per step, 90
            // degrees or pi/2 rad a second.
            yaw += 90f * Dt;
            body.MoveRotation(MathUtil.Euler(0f, yaw, 0f));
            s.Steps(1);
        }

        Assert.Equal(18f, o.Transform.EulerAngles.Y, 1e-2f);
        Assert.Equal(MathF.PI / 2f, body.AngularVelocity.Y, 1e-3f);

        // Turning left-handed about +y carries a point on +x towards -z.
        var v = body.GetPointVelocity(new Vector3(1f, 0f, 0f));
        Assert.Equal(-MathF.PI / 2f, v.Z, 1e-3f);
        Assert.Equal(0f, v.X, 1e-3f);
    }

    /// <summary>
    /// The crate's half height is 0.5, so it rests at 0.5 on the ground at y 0, and at 2.5 on the
    /// platform, whose top is at 1 + 1 = 2.
    /// </summary>
    public static TheoryData<bool, float> Landings => new()
    {
        // over a platform, resting centre height
        { false, 0.5f },
        { true, 2.5f },
    };

    [Theory]
    [MemberData(nameof(Landings))]
    public void WithGravityABodyFallsAndRestsOnTheGroundOrOnWhatIsBelow(bool overPlatform, float restY)
    {
        var s = new PhysicsScene();
        if (overPlatform)
        {
            s.Box("platform", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
        }

        var o = s.Box("crate", new Vector3(0f, 8f, 0f), Vector3.One);
        var body = PhysicsScene.Body(o);
        body.UseGravity = true;
        var log = PhysicsScene.Log(o);

        s.Steps(150);

        Assert.Equal(restY, o.Transform.Position.Y, 0.01f);
        Assert.Equal(0f, body.Velocity.Y, 0.01f);
        Assert.Equal(0f, o.Transform.Position.X);
        // The ground is not a collider in the scene, so landing on it logs no collision, while the
        // platform logs exactly one however long the crate rests there.
        Assert.Equal(overPlatform ? 1 : 0, log.Collisions.Count);

        if (overPlatform)
        {
            // Pushed off the edge, it drops to the ground.
            body.Velocity = new Vector3(4f, 0f, 0f);
            // The platform's edge is at x 2, so the crate is clear of it once its centre passes
            // 2.5, which takes about 0.63 s of these two seconds at 4 m/s.
            s.Steps(100);
            Assert.Equal(0.5f, o.Transform.Position.Y, 0.01f);
            Assert.True(o.Transform.Position.X > 2.5f);
        }
    }
}
