using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Busline.Engine;

/// <summary>
/// Keeps which collider pairs touch from step to step and tells the objects about it. Trigger contacts:
/// begin on the first step of an overlap, stay on every later step of it (not on the begin step), end on
/// the first step without it or as soon as either collider is disabled, destroyed or deactivated. Solid
/// contacts report one <see cref="Collision"/> per side on the first step of a contact. Every contact goes
/// to the objects of both colliders, and to the object of each collider's rigid body when that is another
/// object.
/// <para>
/// During a step the solver and trigger pass record what touches; <see cref="EndStep"/> then ends the
/// pairs that no longer touch and sends everything. PERF: pair state, queued events and the
/// <see cref="Collision"/> objects handed out are kept and reused, so a warm world allocates nothing.
/// </para>
/// </summary>
internal sealed class ContactReporter
{
    private readonly Dictionary<long, PairState> pairs = new();
    private readonly List<ContactEvent> queue = new();
    private readonly List<ContactEvent> stepEvents = new();
    private readonly List<Collision> collisionPool = new();
    private int collisionsUsed;
    private long step;
    private bool draining;

    /// <summary>Starts recording a new step; the collisions handed out in the last one are reused.</summary>
    public void BeginStep()
    {
        step++;
        collisionsUsed = 0;
    }

    /// <summary>
    /// Pairs that did not touch this step end (their trigger ends go out before this step's news), then
    /// everything recorded this step is sent.
    /// </summary>
    public void EndStep()
    {
        foreach (var kv in pairs)
        {
            var s = kv.Value;
            if (s.Step == step)
            {
                continue;
            }

            pairs.Remove(kv.Key);
            if (s.IsTrigger && s.Begun)
            {
                queue.Add(new ContactEvent { Kind = ContactKind.TriggerEnd, Key = kv.Key, A = s.A, B = s.B });
            }
        }

        for (var i = 0; i < stepEvents.Count; i++)
        {
            queue.Add(stepEvents[i]);
        }

        stepEvents.Clear();
        Drain();
    }

    /// <summary>A collider left the world: its pairs are forgotten and its trigger overlaps end now.</summary>
    public void ColliderRemoved(Collider c)
    {
        // Removing while enumerating is allowed for Dictionary; the ends go out once the scan is done.
        foreach (var kv in pairs)
        {
            var s = kv.Value;
            if (s.A != c && s.B != c)
            {
                continue;
            }

            pairs.Remove(kv.Key);
            if (s.IsTrigger && s.Begun)
            {
                queue.Add(new ContactEvent { Kind = ContactKind.TriggerEnd, Key = kv.Key, A = s.A, B = s.B });
            }
        }

        Drain();
    }

    /// <summary>Records that a solid pair touches this step; the first step of a contact queues its collisions and returns true.</summary>
    public bool Solid(Collider a, RigidBody ba, Collider b, RigidBody? bb, Vector3 normal, Vector3 point)
    {
        var key = Key(a, b);
        ref var s = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, key, out var exists);
        if (exists && !s.IsTrigger)
        {
            s.Step = step;
            return false;
        }

        if (exists && s.Begun)
        {
            // The pair was a trigger overlap until a collider stopped being a trigger.
            stepEvents.Add(new ContactEvent { Kind = ContactKind.TriggerEnd, Key = key, A = s.A, B = s.B });
        }

        s = new PairState { A = a, B = b, IsTrigger = false, Step = step, Begun = true };
        var va = ba.PointVelocityBeforeContacts(point);
        var vb = bb?.PointVelocityBeforeContacts(point) ?? Vector3.Zero;
        var forA = RentCollision();
        forA.Collider = b;
        forA.RigidBody = bb;
        forA.ThisCollider = a;
        forA.RelativeVelocity = vb - va;
        forA.Point = point;
        forA.Normal = normal;
        var forB = RentCollision();
        forB.Collider = a;
        forB.RigidBody = ba;
        forB.ThisCollider = b;
        forB.RelativeVelocity = va - vb;
        forB.Point = point;
        forB.Normal = -normal;
        stepEvents.Add(new ContactEvent { Kind = ContactKind.Collision, Key = key, A = a, B = b, ForA = forA, ForB = forB });
        return true;
    }

    /// <summary>Records that a trigger pair overlaps this step: a begin the first time, a stay on later steps.</summary>
    public void Trigger(Collider a, Collider b)
    {
        var key = Key(a, b);
        ref var s = ref CollectionsMarshal.GetValueRefOrAddDefault(pairs, key, out var exists);
        if (exists && s.IsTrigger)
        {
            if (s.Step != step)
            {
                s.Step = step;
                stepEvents.Add(new ContactEvent { Kind = ContactKind.TriggerStay, Key = key, A = s.A, B = s.B });
            }

            return;
        }

        s = new PairState { A = a, B = b, IsTrigger = true, Step = step };
        stepEvents.Add(new ContactEvent { Kind = ContactKind.TriggerBegin, Key = key, A = a, B = b });
    }

    private static long Key(Collider a, Collider b)
    {
        var lo = Math.Min(a.Id, b.Id);
        var hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    private Collision RentCollision()
    {
        if (collisionsUsed == collisionPool.Count)
        {
            collisionPool.Add(new Collision());
        }

        return collisionPool[collisionsUsed++];
    }

    /// <summary>
    /// Sends queued contacts. Handlers may switch colliders off, which queues more ends; those go out in
    /// the same pass, after the contact being handled.
    /// </summary>
    private void Drain()
    {
        if (draining)
        {
            return;
        }

        draining = true;
        try
        {
            for (var i = 0; i < queue.Count; i++)
            {
                Dispatch(queue[i]);
            }
        }
        finally
        {
            queue.Clear();
            draining = false;
        }
    }

    private void Dispatch(in ContactEvent e)
    {
        switch (e.Kind)
        {
            case ContactKind.TriggerBegin:
            case ContactKind.TriggerStay:
            {
                // Skip news about a pair that a handler has ended in the meantime.
                ref var s = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, e.Key);
                if (Unsafe.IsNullRef(ref s) || !s.IsTrigger)
                {
                    return;
                }

                if (e.Kind == ContactKind.TriggerBegin)
                {
                    s.Begun = true;
                }
                else if (!s.Begun)
                {
                    return;
                }

                SendTrigger(e.Kind, e.A, e.B);
                break;
            }

            case ContactKind.TriggerEnd:
                SendTrigger(e.Kind, e.A, e.B);
                break;
            default:
                if (!e.A.Registered || !e.B.Registered)
                {
                    return;
                }

                SendCollision(e.A, e.ForA!);
                SendCollision(e.B, e.ForB!);
                break;
        }
    }

    private static void SendTrigger(ContactKind kind, Collider a, Collider b)
    {
        SendTriggerTo(kind, a.SceneObject, b);
        var abo = a.CachedBody?.SceneObject;
        if (abo is not null && abo != a.SceneObject)
        {
            SendTriggerTo(kind, abo, b);
        }

        SendTriggerTo(kind, b.SceneObject, a);
        var bbo = b.CachedBody?.SceneObject;
        if (bbo is not null && bbo != b.SceneObject)
        {
            SendTriggerTo(kind, bbo, a);
        }
    }

    private static void SendTriggerTo(ContactKind kind, SceneObject receiver, Collider other)
    {
        switch (kind)
        {
            case ContactKind.TriggerBegin:
                receiver.SendTriggerBegin(other);
                break;
            case ContactKind.TriggerStay:
                receiver.SendTriggerStay(other);
                break;
            default:
                receiver.SendTriggerEnd(other);
                break;
        }
    }

    private static void SendCollision(Collider self, Collision collision)
    {
        self.SceneObject.SendCollision(collision);
        var bo = self.CachedBody?.SceneObject;
        if (bo is not null && bo != self.SceneObject)
        {
            bo.SendCollision(collision);
        }
    }
}
