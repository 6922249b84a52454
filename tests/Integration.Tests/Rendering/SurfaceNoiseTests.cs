using Emberfall.Engine.Raylib;

namespace Emberfall.Integration.Tests.Rendering;

public class SurfaceNoiseTests
{
    // Texels are (random, patch) pairs, row by row; the texture repeats, so the last column meets the first.
    static int Patch(byte[] texels, int x, int y) => texels[((y % SurfaceNoise.Size) * SurfaceNoise.Size + x % SurfaceNoise.Size) * 2 + 1];

    [Fact]
    public void PatchesAreBroadAndSmoothAndMeetThemselvesWithoutASeamWhereTheTextureRepeats()
    {
        byte[] texels = SurfaceNoise.Texels(seed: 17);
        int inner = 0, wrap = 0, low = 255, high = 0;
        for (int y = 0; y < SurfaceNoise.Size; y++)
            for (int x = 0; x < SurfaceNoise.Size; x++)
            {
                int p = Patch(texels, x, y);
                low = Math.Min(low, p);
                high = Math.Max(high, p);
                int step = Math.Max(Math.Abs(p - Patch(texels, x + 1, y)), Math.Abs(p - Patch(texels, x, y + 1)));
                if (x == SurfaceNoise.Size - 1 || y == SurfaceNoise.Size - 1) wrap = Math.Max(wrap, step);
                else inner = Math.Max(inner, step);
            }
        Assert.True(high - low > 96, $"patches span only {low}..{high}");
        // The steepest eased slope of both octaves is about 42 levels per texel; random values side by side would jump by far more.
        Assert.True(inner <= 48, $"patches jump by {inner} between neighbouring texels");
        Assert.True(wrap <= inner + 1, $"a seam where the texture repeats: a step of {wrap} against {inner} inside");
    }

    [Fact]
    public void TheSameSeedGivesTheSameTextureAndTheRandomChannelVariesPerTexel()
    {
        byte[] a = SurfaceNoise.Texels(seed: 17), b = SurfaceNoise.Texels(seed: 17);
        Assert.Equal(a, b);
        int repeats = 0;
        for (int i = 2; i < a.Length; i += 2)
            if (a[i] == a[i - 2]) repeats++;
        // Independent bytes repeat their neighbour about once in 256.
        Assert.True(repeats < a.Length / 2 / 64, $"{repeats} neighbouring random texels are equal");
    }
}
