/*
 * Checks how ShadowDamage turns marked squares of a shadow map into rectangles of whole tiles to
 * redraw. One test marks a single square and expects one exact rectangle; the other marks several
 * and counts how often the result covers the tiles. Rectangles are in texels, with X1 and Y1
 * exclusive.
 */
using Emberfall.Engine.Raylib;

namespace Emberfall.Integration.Tests.Rendering;

public class ShadowDamageTests
{
    // Squares of texels (centre and half width) on a 2048 map of 64-texel tiles, and the tiles they must bring back.
    [Theory]
    [InlineData(100f, 100f, 10f, 64, 64, 128, 128)]
    [InlineData(64f, 64f, 1f, 0, 0, 128, 128)]
    [InlineData(2040f, 5f, 30f, 1984, 0, 2048, 64)]
    [InlineData(-20f, 1000f, 30f, 0, 960, 64, 1088)]
    public void AMarkedSquareComesBackAsTheTilesItTouches(float x, float y, float half, int x0, int y0, int x1, int y1)
    {
        var damage = new ShadowDamage(2048, 64);
        damage.Mark(x, y, half);
        Assert.Equal(new ShadowDamage.Rect(x0, y0, x1, y1), Assert.Single(damage.Rectangles().ToArray()));
    }

    [Fact]
    public void MarksMergeIntoRectanglesThatCoverThemOnceAndClearLeavesNothing()
    {
        var damage = new ShadowDamage(2048, 64);
        (float X, float Y, float Half)[] marks = [(300, 300, 100), (500, 320, 50), (1500, 1800, 20), (300, 450, 10), (-500, -500, 10), (9000, 10, 10)];
        foreach ((float x, float y, float half) in marks) damage.Mark(x, y, half);
        ShadowDamage.Rect[] rects = damage.Rectangles().ToArray();

        // 2048 / 64 gives 32 tiles a side. The first and fourth marks both touch tile (4, 6),
        // which must still be counted once, and the last two marks lie off the map and add
        // nothing.
        var covered = new int[32, 32];
        foreach (ShadowDamage.Rect r in rects)
        {
            Assert.True(r.X0 >= 0 && r.Y0 >= 0 && r.X1 <= 2048 && r.Y1 <= 2048 && r.X0 < r.X1 && r.Y0 < r.Y1, $"{r}");
            for (int ty = r.Y0 / 64; ty < r.Y1 / 64; ty++)
                for (int tx = r.X0 / 64; tx < r.X1 / 64; tx++) covered[tx, ty]++;
        }
        for (int ty = 0; ty < 32; ty++)
            for (int tx = 0; tx < 32; tx++)
            {
                // The comparisons are strict, so a tile that only shares a border with a square is
                // not marked.
                bool marked = marks.Any(m => tx * 64 < m.X + m.Half && (tx + 1) * 64 > m.X - m.Half && ty * 64 < m.Y + m.Half && (ty + 1) * 64 > m.Y - m.Half);
                Assert.True(covered[tx, ty] == (marked ? 1 : 0), $"tile {tx},{ty} covered {covered[tx, ty]} times, marked {marked}");
            }
        // Rows of tiles marked alike come back as one rectangle each run.
        Assert.True(rects.Length <= 8, $"{rects.Length} rectangles");

        damage.Clear();
        Assert.True(damage.IsEmpty);
        Assert.Empty(damage.Rectangles().ToArray());
    }
}
