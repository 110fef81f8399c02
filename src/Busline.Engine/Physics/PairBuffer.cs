namespace Busline.Engine;

/// <summary>A growable array of collider pairs, reused every step (PERF: no per-step allocation once warm).</summary>
internal sealed class PairBuffer
{
    private ContactPair[] items = new ContactPair[256];

    public int Count { get; private set; }

    public ref ContactPair this[int index] => ref items[index];

    public void Add(Collider a, Collider b)
    {
        if (Count == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
        }

        items[Count++] = new ContactPair { A = a, B = b };
    }

    /// <summary>Forgets the pairs; the references are cleared so that destroyed colliders can be collected.</summary>
    public void Clear()
    {
        Array.Clear(items, 0, Count);
        Count = 0;
    }
}
