using System.Numerics;
using Busline.Engine;

namespace Busline;

/// <summary>
/// Assembles one roadside animal: the model's parts under "model", its animator with the states "idle",
/// "walk", "eat" and "die" (each entered by the trigger of its name), a kinematic body with a trigger the
/// bus can touch, and, for a walker, the spline mover on its path with the path's waypoint events.
/// </summary>
internal static class AnimalBuilder
{
    public static SceneObject Animal(SceneObject parent, string name, AnimalKind kind, AnimalModels models, Vector3 at, float yaw)
    {
        var p = models.Of(kind);
        var a = parent.CreateChild(name);
        a.Transform.SetPositionAndRotation(at, MathUtil.Euler(0f, yaw, 0f));
        a.AddComponent(new RigidBody { IsKinematic = true });
        var box = a.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = p.Size;
        box.Center = new Vector3(0f, p.Size.Y / 2f, 0f);

        var model = a.CreateChild("model");
        Part(model, "body", p.Body, p.BodyAt, models);
        Part(model, "head", p.Head, p.HeadAt, models);
        for (var i = 0; i < p.Hips.Length; i++)
        {
            Part(model, "leg" + i, p.Leg, p.Hips[i], models);
        }

        if (p.Tail is not null)
        {
            Part(model, "tail", p.Tail, p.TailAt, models);
        }

        // PERF: the parts carry no colliders and nothing reads them back, so an animal no camera sees keeps
        // its states going without being posed (most of them graze in parks far from the bus).
        var anim = a.AddComponent(new Animator { CullingMode = AnimatorCullingMode.CullUpdateTransforms });
        // Each state is entered by the trigger of its name, so the names are the controller's triggers.
        State(anim, AnimalController.IdleTrigger, p.Idle);
        State(anim, AnimalController.WalkTrigger, p.Walk);
        State(anim, AnimalController.EatTrigger, p.Eat);
        State(anim, AnimalController.DieTrigger, p.Die);

        return a;
    }

    /// <summary>Makes the animal walk a path (from its waypoint <paramref name="start"/>), with events at waypoints.</summary>
    public static void Walker(SceneObject animal, SceneObject path, int start, SplineLoopMode mode, AnimalWaypointEvents.Act[] acts)
    {
        animal.AddComponent(new SplineMover
        {
            Path = path,
            StartPoint = start,
            LoopMode = mode,
            StartOnStart = true,
            MoveToPath = false,
            Speed = AnimalController.WalkSpeed,
        });
        animal.AddComponent(new AnimalWaypointEvents { Acts = acts });
    }

    /// <summary>The animal's behaviour: its start state and what the bus's touch does.</summary>
    public static AnimalController Behaviour(SceneObject animal, bool walking, bool idle, bool eating)
    {
        var c = animal.AddComponent(new AnimalController { isWalking = walking, isIdle = idle, isEating = eating });
        animal.AddComponent<AnimalTouch>();
        return c;
    }

    private static void State(Animator anim, string name, AnimationClip clip)
    {
        anim.AddState(name, clip);
        anim.AddTransition(null, name, AnimatorCondition.Trigger(name));
    }

    private static void Part(SceneObject model, string name, Mesh mesh, Vector3 at, AnimalModels models)
    {
        var part = model.CreateChild(name);
        part.Transform.LocalPosition = at;
        part.AddComponent(new MeshRenderer { Mesh = mesh, Material = models.Material, MaxDrawDistance = 120f });
    }
}
