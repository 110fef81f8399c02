/*
 * Turns the contact hooks of the scene object it is attached to into lists a test can assert on.
 * The three trigger hooks append to one list, which Count and Sequence read back, while collisions
 * go to a list of their own. This class only appends, so entries stay in the order the hooks ran.
 */
using System.Numerics;

namespace Busline.Engine.Tests.Physics;

/// <summary>Records every contact hook with the physics step it came in. Collision values are copied, since the world reuses them.</summary>
internal sealed class ContactLog : Component
{
    public List<(string Kind, Collider Other, long Step)> Triggers { get; } = new();

    public List<Hit> Collisions { get; } = new();

    /// <summary>
    /// Runs inside the begin hook, after the entry is added, so the callback already finds its own
    /// event in Triggers. Null means nothing runs.
    /// </summary>
    public Action<Collider>? OnBegin { get; set; }

    /// <summary>
    /// Matches the kind exactly, so anything but "begin", "stay" or "end" gives 0.
    /// </summary>
    public int Count(string kind)
    {
        var n = 0;
        foreach (var t in Triggers)
        {
            if (t.Kind == kind)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>The kinds in order, e.g. "begin stay stay end".</summary>
    public string Sequence => string.Join(' ', Triggers.Select(t => t.Kind));

    protected internal override void OnTriggerBegin(Collider other)
    {
        Triggers.Add(("begin", other, Time.PhysicsStepCount));
        OnBegin?.Invoke(other);
    }

    protected internal override void OnTriggerStay(Collider other) => Triggers.Add(("stay", other, Time.PhysicsStepCount));

    protected internal override void OnTriggerEnd(Collider other) => Triggers.Add(("end", other, Time.PhysicsStepCount));

    protected internal override void OnCollision(Collision c) =>
        Collisions.Add(new Hit(c.Collider, c.RigidBody, c.SceneObject, c.RelativeVelocity, c.RelativeSpeed, c.Normal, c.Point, Time.PhysicsStepCount));

    public readonly record struct Hit(
        Collider Other, RigidBody? Body, SceneObject Object, Vector3 RelativeVelocity, float RelativeSpeed, Vector3 Normal, Vector3 Point, long Step);
}
