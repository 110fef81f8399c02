/*
 * Keeps each member's position on the component itself, in the slot field that kind selects, so
 * Add and Remove need no search. Remove nulls the entry but leaves Count alone, so a walk from 0
 * to Count must skip nulls. Compact closes the gaps and rewrites the slots; since that moves
 * entries, it must not run during a walk.
 */
namespace Busline.Engine;

/// <summary>
/// Components that get one per-frame hook, in the order they joined. Removal leaves a hole so that a
/// list being walked never shifts under the walker; holes are squeezed out between frames.
/// </summary>
internal sealed class HookList
{
    private readonly HookMask kind;
    private Component?[] items = new Component?[64];
    private int holes;

    public HookList(HookMask kind) => this.kind = kind;

    public int Count { get; private set; }

    public Component? this[int index] => items[index];

    public void Add(Component c)
    {
        // A slot of 0 or more means c is already in this list, so a second Add changes nothing.
        if (Slot(c) >= 0)
        {
            return;
        }

        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[Count] = c;
        SetSlot(c, Count);
        Count++;
    }

    public void Remove(Component c)
    {
        var slot = Slot(c);
        if (slot < 0)
        {
            return;
        }

        items[slot] = null;
        SetSlot(c, -1);
        holes++;
    }

    public void Compact()
    {
        if (holes == 0)
        {
            return;
        }

        // With A, B, C and B removed, C moves from slot 2 to 1 and Count drops from 3 to 2. w
        // never passes i, so no unread entry is overwritten.
        var w = 0;
        for (var i = 0; i < Count; i++)
        {
            var c = items[i];
            if (c is null)
            {
                continue;
            }

            items[w] = c;
            SetSlot(c, w);
            w++;
        }

        Array.Clear(items, w, Count - w);
        Count = w;
        holes = 0;
    }

    private int Slot(Component c) => kind switch
    {
        HookMask.Frame => c.FrameSlot,
        HookMask.PhysicsStep => c.PhysicsSlot,
        _ => c.LateSlot,
    };

    private void SetSlot(Component c, int slot)
    {
        switch (kind)
        {
            case HookMask.Frame:
                c.FrameSlot = slot;
                break;
            case HookMask.PhysicsStep:
                c.PhysicsSlot = slot;
                break;
            default:
                c.LateSlot = slot;
                break;
        }
    }
}
