namespace Emberfall.Engine.Physics;

/// <summary>
/// Sorts pair keys with their slots by bytes (least significant first), skipping bytes in which all
/// keys agree. Pair keys are two small collider ids, so only a few of the eight bytes vary and a step's
/// thousands of contacts sort in a few linear passes instead of a comparison sort. A resting pile
/// gives the same pairs in the same order step after step: then the last order is taken as it is.
/// </summary>
internal sealed class PairKeySort
{
    readonly int[] counts = new int[8 * 256];
    ulong[] spareKeys = new ulong[64];
    int[] spareSlots = new int[64];
    ulong[] lastKeysIn = [], lastKeysOut = [];
    int[] lastSlotsIn = [], lastSlotsOut = [];
    int lastCount = -1;

    /// <summary>Sorts the first <paramref name="count"/> keys ascending and moves the slots along.</summary>
    public void Sort(ulong[] keys, int[] slots, int count)
    {
        if (count < 32)
        {
            Array.Sort(keys, slots, 0, count);
            return;
        }
        if (count == lastCount && keys.AsSpan(0, count).SequenceEqual(lastKeysIn.AsSpan(0, count))
            && slots.AsSpan(0, count).SequenceEqual(lastSlotsIn.AsSpan(0, count)))
        {
            Array.Copy(lastKeysOut, keys, count);
            Array.Copy(lastSlotsOut, slots, count);
            return;
        }
        if (lastKeysIn.Length < count)
        {
            int size = Math.Max(count, keys.Length);
            lastKeysIn = new ulong[size];
            lastKeysOut = new ulong[size];
            lastSlotsIn = new int[size];
            lastSlotsOut = new int[size];
        }
        Array.Copy(keys, lastKeysIn, count);
        Array.Copy(slots, lastSlotsIn, count);
        lastCount = count;
        RadixSort(keys, slots, count);
        Array.Copy(keys, lastKeysOut, count);
        Array.Copy(slots, lastSlotsOut, count);
    }

    void RadixSort(ulong[] keys, int[] slots, int count)
    {
        if (spareKeys.Length < count)
        {
            spareKeys = new ulong[keys.Length];
            spareSlots = new int[keys.Length];
        }
        Array.Clear(counts);
        for (int i = 0; i < count; i++)
        {
            ulong k = keys[i];
            for (int b = 0; b < 8; b++) counts[b * 256 + (int)((k >> (b * 8)) & 0xFF)]++;
        }
        ulong[] fromKeys = keys, toKeys = spareKeys;
        int[] fromSlots = slots, toSlots = spareSlots;
        for (int b = 0; b < 8; b++)
        {
            int offset = b * 256;
            // A byte all keys share leaves the order as it is.
            if (counts[offset + (int)((keys[0] >> (b * 8)) & 0xFF)] == count) continue;
            int sum = 0;
            for (int d = 0; d < 256; d++)
            {
                int n = counts[offset + d];
                counts[offset + d] = sum;
                sum += n;
            }
            int shift = b * 8;
            for (int i = 0; i < count; i++)
            {
                ulong k = fromKeys[i];
                int at = counts[offset + (int)((k >> shift) & 0xFF)]++;
                toKeys[at] = k;
                toSlots[at] = fromSlots[i];
            }
            (fromKeys, toKeys) = (toKeys, fromKeys);
            (fromSlots, toSlots) = (toSlots, fromSlots);
        }
        if (fromKeys != keys)
        {
            Array.Copy(fromKeys, keys, count);
            Array.Copy(fromSlots, slots, count);
        }
    }
}
