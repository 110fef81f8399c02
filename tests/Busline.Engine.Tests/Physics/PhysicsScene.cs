/*
 * Gives each test an engine of its own. Box and Sphere put colliders into the active scene, Body
 * and Log attach components to the objects they return, and Steps then advances the simulation,
 * after which tests read the state back from the components or query World.
 */
using System.Numerics;

namespace Busline.Engine.Tests.Physics;

/// <summary>An engine with an empty scene and helpers to build boxes and spheres; every frame is one physics step.</summary>
internal sealed class PhysicsScene
{
    /// <summary>
    /// Frame length in seconds, so 50 steps simulate one second.
    /// </summary>
    public const float Dt = 0.02f;

    public GameEngine Engine { get; } = new(new EngineOptions { RethrowHookExceptions = true });

    public Scene Scene => Engine.Scenes.Active;

    public PhysicsWorld World => Engine.Physics;

    public long StepCount => Engine.Time.PhysicsStepCount;

    /// <summary>
    /// The position is in world space even under a parent: a child placed at x = 12 below a parent
    /// at 12 stays at 12.
    /// </summary>
    public SceneObject Box(string name, Vector3 position, Vector3 size, float yawDegrees = 0f, bool trigger = false, SceneObject? parent = null)
    {
        var o = Scene.CreateObject(name, parent);
        o.Transform.Position = position;
        o.Transform.Rotation = MathUtil.Euler(0f, yawDegrees, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }

    public SceneObject Sphere(string name, Vector3 position, float radius, bool trigger = false, SceneObject? parent = null)
    {
        var o = Scene.CreateObject(name, parent);
        o.Transform.Position = position;
        var s = o.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        return o;
    }

    public static RigidBody Body(SceneObject o, Vector3 velocity = default, bool kinematic = false)
    {
        var b = o.AddComponent<RigidBody>();
        b.Velocity = velocity;
        b.IsKinematic = kinematic;
        return b;
    }

    /// <summary>
    /// Attach the log before stepping, since contacts from earlier steps are not recorded.
    /// </summary>
    public static ContactLog Log(SceneObject o) => o.AddComponent<ContactLog>();

    /// <summary>Runs frames of exactly one physics step each.</summary>
    public void Steps(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Engine.RunFrame(Dt);
        }
    }
}
