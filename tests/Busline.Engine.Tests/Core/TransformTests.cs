/*
 * Checks how a scene object's pose holds together: Euler angles against quaternions, local against
 * world values, and the matrix against point conversion. Each test takes a scene from a new
 * engine, builds a small hierarchy, changes it through one property or method and reads the result
 * back through another. The expected numbers follow from +Z as forward, +X as right, +Y as up and
 * angles in degrees. The last test leaves poses aside and covers lookup by index, name and path,
 * and how the active flag passes down the tree.
 */
using System.Numerics;

namespace Busline.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Measures the distance between the two points, so the tolerance bounds the combined error of
    /// the three components, not each one separately.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Builds another engine on each call, so a test that relates several objects must keep one
    /// returned scene and create them all there.
    /// </summary>
    private static Scene NewScene() => new GameEngine().Scenes.Active;

    [Fact]
    public void YawTurnsForwardTowardsRightAsSeenFromAbove()
    {
        var t = NewScene().CreateObject("o").Transform;
        t.LocalEulerAngles = new Vector3(0, 90, 0);
        // A yaw of 90 degrees carries +Z onto +X and +X onto -Z, while the turning axis +Y stays
        // put.
        Near(Vector3.UnitX, t.Forward);
        Near(-Vector3.UnitZ, t.Right);
        Near(Vector3.UnitY, t.Up);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 60)]
    [InlineData(350, 10, 5)]
    [InlineData(0, 270, 0)]
    [InlineData(10, 200, 300)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var back = MathUtil.ToEuler(MathUtil.Euler(x, y, z));
        var again = MathUtil.Euler(back);
        // Compares rotations first, since different angle triples can describe the same one. The
        // next check is stricter: the triple itself must come back in its 0 to 360 form, so 350
        // may not return as -10.
        Assert.True(MathUtil.Angle(MathUtil.Euler(x, y, z), again) < 0.01f);
        Near(new Vector3(x, y, z), back, 0.01f);
    }

    [Fact]
    public void EulerAnglesDescribeTheLocalRotationHoweverItLastChanged()
    {
        var scene = NewScene();
        var t = scene.CreateObject("o").Transform;
        var yaw90 = scene.CreateObject("turned").Transform;
        yaw90.LocalEulerAngles = new Vector3(0, 90, 0);

        t.LocalEulerAngles = new Vector3(0, 30, 0);
        Near(new Vector3(0, 30, 0), t.LocalEulerAngles, 0.01f);

        // Changed some other way, then the same angles again: each must show.
        t.LocalRotation = MathUtil.Euler(0, 60, 0);
        Near(new Vector3(0, 60, 0), t.LocalEulerAngles, 0.01f);
        t.LocalEulerAngles = new Vector3(0, 30, 0);
        Near(new Vector3(0, 30, 0), t.LocalEulerAngles, 0.01f);
        t.Rotate(new Vector3(0, 15, 0));
        Near(new Vector3(0, 45, 0), t.LocalEulerAngles, 0.01f);

        t.LocalEulerAngles = new Vector3(0, 30, 0);
        t.SetParent(yaw90);
        // Reparenting keeps the world yaw of 30, so below a parent turned by 90 the local yaw is
        // 30 - 90 = -60, reported as 300.
        Near(new Vector3(0, 300, 0), t.LocalEulerAngles, 0.01f);
        t.LocalEulerAngles = new Vector3(0, 30, 0);
        // Now the local yaw is set to 30, and the world yaw becomes 90 + 30 = 120.
        Near(new Vector3(0, 120, 0), t.EulerAngles, 0.01f);
    }

    [Fact]
    public void ChildWorldPoseFollowsParentAndReparentingKeepsIt()
    {
        var scene = NewScene();
        var parent = scene.CreateObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = parent.CreateChild("c");
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // Scale acts first, then rotation, then translation: (0, 0, 1) doubles to (0, 0, 2), the
        // yaw of 90 turns it to (2, 0, 0), and the parent's position adds 10.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        parent.Transform.Position = new Vector3(0, 0, 0);
        Near(new Vector3(2, 0, 0), child.Transform.Position);

        var other = scene.CreateObject("other");
        other.Transform.Position = new Vector3(5, 5, 5);
        child.Transform.SetParent(other.Transform);
        Near(new Vector3(2, 0, 0), child.Transform.Position);
        // The child has no turn of its own; it faces +X because it kept the yaw inherited from its
        // former parent.
        Near(Vector3.UnitX, child.Transform.Forward);
        Assert.Same(child, scene.Find("other/c"));
        Assert.Null(scene.Find("p/c"));

        child.Transform.Position = new Vector3(1, 2, 3);
        Near(new Vector3(1, 2, 3), child.Transform.Position);
        // The child already hangs below this object, so the reverse link would close a loop in the
        // hierarchy.
        Assert.Throws<InvalidOperationException>(() => other.Transform.SetParent(child.Transform));
    }

    [Fact]
    public void LocalToWorldCarriesPointsAsTransformPointDoes()
    {
        var scene = NewScene();
        var parent = scene.CreateObject("p").Transform;
        parent.Position = new Vector3(3, -1, 7);
        parent.LocalEulerAngles = new Vector3(10, 35, -20);
        parent.LocalScale = new Vector3(2, 0.5f, 3);
        var child = scene.CreateObject("c", parent.SceneObject).Transform;
        child.LocalPosition = new Vector3(1, 2, -4);
        child.LocalEulerAngles = new Vector3(-30, 120, 5);
        child.LocalScale = new Vector3(1.5f, 1, 0.25f);

        foreach (var t in new[] { parent, child })
        {
            var m = t.LocalToWorld;
            var composed = Matrix4x4.CreateScale(t.LossyScale) * Matrix4x4.CreateFromQuaternion(t.Rotation) *
                           Matrix4x4.CreateTranslation(t.Position);
            // Demands exact equality, not closeness. The parent's uneven scale over a rotated
            // child would put shear into a plain product of the two matrices, which scale *
            // rotation * translation cannot express, so the matrix has to be built from the lossy
            // scale.
            Assert.True(m == composed, $"{m} is not scale * rotation * translation {composed}");
            foreach (var p in new[] { Vector3.Zero, Vector3.UnitX, new Vector3(-2, 5, 0.5f) })
            {
                Near(t.TransformPoint(p), Vector3.Transform(p, m), 1e-3f);
            }
        }
    }

    [Fact]
    public void LookAtAndPointConversions()
    {
        var t = NewScene().CreateObject("o").Transform;
        t.Position = new Vector3(1, 0, 1);
        t.LookAt(new Vector3(1, 0, -5));
        Near(-Vector3.UnitZ, t.Forward);
        var world = t.TransformPoint(new Vector3(0, 0, 2));
        // Facing -Z from (1, 0, 1), two units ahead is z = 1 - 2 = -1.
        Near(new Vector3(1, 0, -1), world);
        Near(new Vector3(0, 0, 2), t.InverseTransformPoint(world));
        // Exactly opposite vectors leave the sign of the half turn open; the tiny push towards +X
        // settles it as positive.
        Assert.Equal(180f, MathUtil.SignedAngle(Vector3.UnitZ, -Vector3.UnitZ + new Vector3(1e-4f, 0, 0), Vector3.UnitY), 1);
        Assert.Equal(90f, MathUtil.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);
    }

    [Fact]
    public void ChildrenByIndexAndNameAndActiveInHierarchy()
    {
        var scene = NewScene();
        var root = scene.CreateObject("root");
        var a = root.CreateChild("a");
        var b = root.CreateChild("b");
        var deep = b.CreateChild("deep");
        Assert.Same(a, root.GetChild(0));
        Assert.Same(b, root.FindChild("b"));
        Assert.Equal("root/b/deep", deep.Path);

        root.SetActive(false);
        // Switching off an ancestor hides the whole subtree but leaves the descendants' own flags
        // set.
        Assert.False(deep.ActiveInHierarchy);
        Assert.True(deep.ActiveSelf);
        b.SetActive(false);
        root.SetActive(true);
        // Because b was switched off by itself in the meantime, switching the root on brings back
        // a but not what lies below b.
        Assert.True(a.ActiveInHierarchy);
        Assert.False(deep.ActiveInHierarchy);
        b.SetActive(true);
        Assert.True(deep.ActiveInHierarchy);
    }
}
