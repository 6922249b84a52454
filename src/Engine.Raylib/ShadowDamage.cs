namespace Emberfall.Engine.Raylib;

/// <summary>
/// Where moving casters drew into the shadow map, as a grid of square tiles, so the next frame puts
/// back only those tiles from the static casters' cached depth instead of redrawing the whole map.
/// Rows of tiles with the same marks become one rectangle per run of marked tiles.
/// </summary>
sealed class ShadowDamage
{
    /// <summary>A rectangle of texels, min inclusive, max exclusive, origin at the bottom left (as the framebuffer).</summary>
    public readonly record struct Rect(int X0, int Y0, int X1, int Y1);

    readonly int size, tile, tiles;
    readonly ulong[] rows;
    Rect[] rects = new Rect[16];
    int rectCount;

    /// <param name="size">Texels across the map.</param>
    /// <param name="tile">Texels across a tile; the map holds at most 64 tiles across.</param>
    public ShadowDamage(int size, int tile)
    {
        this.size = size;
        this.tile = tile;
        tiles = (size + tile - 1) / tile;
        if (tiles > 64) throw new ArgumentOutOfRangeException(nameof(tile), "at most 64 tiles across");
        rows = new ulong[tiles];
    }

    public bool IsEmpty
    {
        get
        {
            foreach (ulong r in rows)
                if (r != 0) return false;
            return true;
        }
    }

    public void Clear() => Array.Clear(rows);

    /// <summary>Marks the tiles a square of texels around (x, y) touches; what lies off the map is ignored.</summary>
    public void Mark(float x, float y, float halfWidth)
    {
        int x0 = TileOf(x - halfWidth), x1 = TileOf(x + halfWidth), y0 = TileOf(y - halfWidth), y1 = TileOf(y + halfWidth);
        if (x1 < 0 || y1 < 0 || x0 >= tiles || y0 >= tiles) return;
        x0 = Math.Max(x0, 0); y0 = Math.Max(y0, 0);
        x1 = Math.Min(x1, tiles - 1); y1 = Math.Min(y1, tiles - 1);
        ulong bits = (x1 - x0 == 63 ? ulong.MaxValue : ((1UL << (x1 - x0 + 1)) - 1)) << x0;
        for (int r = y0; r <= y1; r++) rows[r] |= bits;
    }

    int TileOf(float texel) => (int)MathF.Floor(Math.Clamp(texel, -tile, size + tile) / tile);

    /// <summary>The marked area as rectangles of texels (valid until the next call).</summary>
    public ReadOnlySpan<Rect> Rectangles()
    {
        rectCount = 0;
        int r = 0;
        while (r < tiles)
        {
            ulong bits = rows[r];
            int end = r + 1;
            while (end < tiles && rows[end] == bits) end++;
            for (int x = 0; x < tiles && bits != 0;)
            {
                if ((bits & (1UL << x)) == 0) { x++; continue; }
                int run = x;
                while (run < tiles && (bits & (1UL << run)) != 0) run++;
                Add(new Rect(x * tile, r * tile, Math.Min(run * tile, size), Math.Min(end * tile, size)));
                bits &= ~(run - x == 64 ? ulong.MaxValue : ((1UL << (run - x)) - 1) << x);
                x = run;
            }
            r = end;
        }
        return rects.AsSpan(0, rectCount);
    }

    void Add(Rect rect)
    {
        if (rectCount == rects.Length) Array.Resize(ref rects, rectCount * 2);
        rects[rectCount++] = rect;
    }
}
