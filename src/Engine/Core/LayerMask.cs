/*
 * Packs layers into one int, bit n for layer n, with implicit conversions so masks and ints
 * interchange.
 */
namespace Emberfall.Engine;

/// <summary>A set of the 32 physics layers that filters casts and overlap queries.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    public int Value;

    public LayerMask(int value) => Value = value;

    /// <summary>
    /// In two's complement, -1 has all 32 bits set.
    /// </summary>
    public static LayerMask Everything => new(-1);
    public static LayerMask Nothing => new(0);

    public static LayerMask Of(params int[] layers)
    {
        int value = 0;
        // Of(0, 3) gives 1 | 8 = 9; no layers gives Nothing.
        foreach (int layer in layers) value |= 1 << layer;
        return new LayerMask(value);
    }

    /// <summary>
    /// C# shifts an int by the count's low five bits, so without the range check layer 32 would
    /// test bit 0.
    /// </summary>
    public readonly bool Contains(int layer) => layer >= 0 && layer < 32 && (Value & (1 << layer)) != 0;

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);

    public readonly bool Equals(LayerMask other) => Value == other.Value;

    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);

    public override readonly int GetHashCode() => Value;

    public override readonly string ToString() => $"LayerMask(0x{Value:X8})";
}
