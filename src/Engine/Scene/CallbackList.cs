namespace Emberfall.Engine;

/// <summary>
/// The components that receive one kind of callback, in registration order. Removal leaves a hole
/// that is compacted before the next pass and at the end of the frame, so lists can change while a
/// pass runs.
/// </summary>
internal sealed class CallbackList
{
    readonly List<Component?> items = new();
    readonly Dictionary<Component, int> slots = new(ReferenceEqualityComparer.Instance);
    int holes;

    public int Count => items.Count;

    public Component? this[int index] => items[index];

    public void Add(Component component)
    {
        if (slots.TryAdd(component, items.Count)) items.Add(component);
    }

    public void Remove(Component component)
    {
        if (!slots.Remove(component, out int slot)) return;
        items[slot] = null;
        holes++;
    }

    public void Compact()
    {
        if (holes == 0) return;
        int write = 0;
        for (int read = 0; read < items.Count; read++)
        {
            Component? c = items[read];
            if (c == null) continue;
            items[write] = c;
            slots[c] = write;
            write++;
        }
        items.RemoveRange(write, items.Count - write);
        holes = 0;
    }
}
