using System.Numerics;

namespace Emberfall.Engine;

/// <summary>The engine's seeded random source (xorshift128+), so runs with the same seed repeat.</summary>
public sealed class SeededRandom
{
    ulong s0, s1;

    public SeededRandom(int seed = 1) => Reseed(seed);

    public void Reseed(int seed)
    {
        // splitmix64 spreads the seed over both state words.
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        s0 = Mix(ref z);
        s1 = Mix(ref z);
        if (s0 == 0 && s1 == 0) s1 = 1;
    }

    /// <summary>The generator's whole state, so a replay can start where a level started mid-session.</summary>
    public (ulong, ulong) State
    {
        get => (s0, s1);
        set => (s0, s1) = value == (0UL, 0UL) ? (0UL, 1UL) : value;
    }

    static ulong Mix(ref ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        ulong x = z;
        x = (x ^ (x >> 30)) * 0xBF58476D1CE4E5B9UL;
        x = (x ^ (x >> 27)) * 0x94D049BB133111EBUL;
        return x ^ (x >> 31);
    }

    ulong Next()
    {
        ulong x = s0, y = s1;
        s0 = y;
        x ^= x << 23;
        s1 = x ^ y ^ (x >> 17) ^ (y >> 26);
        return s1 + y;
    }

    /// <summary>A uniform float in [0, 1).</summary>
    public float Value() => (Next() >> 40) * (1f / (1 << 24));

    /// <summary>A uniform float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>A uniform integer in [min, max) (max exclusive); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        return min + (int)(Next() % (ulong)(max - min));
    }

    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    public Vector3 OnUnitSphere()
    {
        while (true)
        {
            Vector3 p = InsideUnitSphere();
            float sq = p.LengthSquared();
            if (sq > 1e-6f) return p / MathF.Sqrt(sq);
        }
    }

    public Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (p.LengthSquared() <= 1f) return p;
        }
    }

    public Quaternion Rotation() => EngineMath.Euler(Range(0f, 360f), Range(0f, 360f), Range(0f, 360f));
}
