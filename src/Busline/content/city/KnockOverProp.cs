using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// A light street prop (a lamp post) that a vehicle knocks over: on a hit it stops being solid, tips over
/// about its foot in the direction it was hit, lies there for a moment and is then cleared away. Sits on
/// the prop's collider object, whose collider should give way (<see cref="Collider.BreakawayMass"/>) so
/// the vehicle is not stopped at it. The standing prop is drawn with the merged scenery; on the hit its
/// share of that mesh is folded away and a copy of its own falls in its place.
/// </summary>
public sealed class KnockOverProp : Component
{
    /// <summary>Seconds the prop takes to fall flat.</summary>
    public const float FallSeconds = 0.8f;

    /// <summary>Seconds it lies on the ground before it is cleared.</summary>
    public const float LieSeconds = 2.5f;

    /// <summary>Slower knocks (m/s) leave it standing: a bus nudging a post at walking pace is stopped by it.</summary>
    public float MinSpeed = 1f;

    /// <summary>Where the prop stands on the ground, and which way it faces (degrees).</summary>
    public Vector3 Foot;

    public float Yaw;

    /// <summary>The prop's share of the merged scenery, hidden when it falls.</summary>
    internal CityMeshPiece[] Merged = [];

    /// <summary>Meshes (in the prop's own space, foot at the origin) and materials of the falling copy.</summary>
    internal (Mesh Mesh, Material Material)[] Looks = [];

    private SceneObject? fallen;

    /// <summary>The prop has been hit and is falling, lying or gone.</summary>
    public bool Fallen { get; private set; }

    /// <summary>Horizontal direction the prop falls towards (zero while it stands).</summary>
    public Vector3 FallDirection { get; private set; }

    /// <summary>The falling copy while it is there.</summary>
    public SceneObject? FallingCopy => fallen;

    protected override void OnCollision(Collision collision)
    {
        if (Fallen || collision.RigidBody is null)
        {
            return;
        }

        var push = collision.RelativeVelocity;
        push.Y = 0f;
        var speed = push.Length();
        if (speed < MinSpeed)
        {
            return;
        }

        Fallen = true;
        FallDirection = push / speed;
        var collider = GetComponent<Collider>();
        if (collider is not null)
        {
            collider.Enabled = false;
        }

        foreach (var piece in Merged)
        {
            piece.Hide();
        }

        fallen = (SceneObject.Transform.Parent?.SceneObject ?? SceneObject).CreateChild("FallenProp");
        fallen.Transform.SetPositionAndRotation(Foot, MathUtil.Euler(0f, Yaw, 0f));
        foreach (var (mesh, material) in Looks)
        {
            var holder = fallen.CreateChild(mesh.Name);
            var renderer = holder.AddComponent<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Material = material;
        }

        StartRoutine(Fall());
    }

    private IEnumerator<Wait> Fall()
    {
        var visual = fallen!.Transform;
        var start = visual.Rotation;
        var axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, FallDirection));

        // Falls like a rod hinged at its foot: slow at first, fast at the end.
        var t = 0f;
        while (t < FallSeconds)
        {
            t += Time.DeltaTime;
            var k = MathF.Min(t / FallSeconds, 1f);
            visual.Rotation = Quaternion.CreateFromAxisAngle(axis, MathF.PI * 0.5f * k * k) * start;
            yield return Wait.Frame;
        }

        yield return Wait.Scaled(LieSeconds);
        fallen.Destroy();
        fallen = null;
        SceneObject.SetActive(false);
    }
}
