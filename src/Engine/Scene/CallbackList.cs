using System.Runtime.CompilerServices;

namespace Emberfall.Engine;

/// <summary>
/// The components that receive one kind of callback, in registration order. Removal leaves a hole
/// that is compacted before the next pass and at the end of the frame, so lists can change while a
/// pass runs. Each component keeps its own place in every list, so joining and leaving (which every
/// pooled copy does each time it is taken and given back) looks nothing up.
/// </summary>
internal sealed class CallbackList
{
    readonly List<Component?> items = new();
    readonly int kind;
    int holes;
    // Where the first hole is: what stands before it keeps its place, and compacting does not touch it
    // (a copy spawned and given back sits near the end, behind everything that lives for the level).
    int firstHole = int.MaxValue;

    /// <param name="kind">This list's own entry in <see cref="Component.CallbackSlots"/>, 0 to <see cref="CallbackSlots.Kinds"/> - 1.</param>
    public CallbackList(int kind) => this.kind = kind;

    public int Count => items.Count;

    public Component? this[int index] => items[index];

    public void Add(Component component)
    {
        ref int slot = ref component.CallbackSlots[kind];
        if (slot != 0) return;
        items.Add(component);
        slot = items.Count;
    }

    public void Remove(Component component)
    {
        ref int slot = ref component.CallbackSlots[kind];
        if (slot == 0) return;
        items[slot - 1] = null;
        firstHole = Math.Min(firstHole, slot - 1);
        slot = 0;
        holes++;
    }

    public void Compact()
    {
        if (holes == 0) return;
        int write = firstHole;
        for (int read = firstHole; read < items.Count; read++)
        {
            Component? c = items[read];
            if (c == null) continue;
            items[write] = c;
            write++;
            c.CallbackSlots[kind] = write;
        }
        items.RemoveRange(write, items.Count - write);
        holes = 0;
        firstHole = int.MaxValue;
    }
}

/// <summary>A component's places in the scene's callback lists: one past its index, 0 while it is in none.</summary>
[InlineArray(Kinds)]
internal struct CallbackSlots
{
    public const int Kinds = 5;
    int first;
}
