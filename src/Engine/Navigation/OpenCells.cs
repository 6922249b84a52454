/*
 * Turns a heightfield into a flat, packed list of standing places and works on that list. From
 * fills the parallel arrays column by column, Link finds the neighbour each cell can step to in
 * four directions, and Keep makes a smaller list from a mask. Link's results are indices into the
 * instance that made them, so they do not fit the renumbered list Keep returns.
 */
namespace Emberfall.Engine.Navigation;

/// <summary>The walkable tops of a heightfield: per cell its ground height and the ceiling above it, column by column.</summary>
internal sealed class OpenCells
{
    /// <summary>
    /// Cells of column c run from ColumnStart[c] up to, but not including, ColumnStart[c + 1]; the
    /// extra last entry holds the total, so the last column needs no special case.
    /// </summary>
    public int[] ColumnStart = [];
    public float[] Y = [];
    public float[] Ceiling = [];
    public int[] Column = [];

    public int Count => Y.Length;

    public static OpenCells From(Heightfield field, float agentHeight)
    {
        int columns = field.Width * field.Depth;
        var start = new int[columns + 1];
        var y = new List<float>(columns);
        var ceiling = new List<float>(columns);
        var column = new List<int>(columns);
        for (int c = 0; c < columns; c++)
        {
            start[c] = y.Count;
            for (int s = field.Head(c); s >= 0; s = field.Next(s))
            {
                int above = field.Next(s);
                float floor = field.Top(s);
                // With nothing above, the ceiling is infinite and the height test below cannot
                // reject the cell.
                float ceil = above >= 0 ? field.Bottom(above) : float.PositiveInfinity;
                if (!field.Walkable(s) || ceil - floor < agentHeight) continue;
                y.Add(floor);
                ceiling.Add(ceil);
                column.Add(c);
            }
        }
        start[columns] = y.Count;
        return new OpenCells { ColumnStart = start, Y = y.ToArray(), Ceiling = ceiling.ToArray(), Column = column.ToArray() };
    }

    /// <summary>For each cell and direction, the neighbour's cell it can step to: within the step height, with headroom across.</summary>
    public int[] Link(int width, int depth, float stepHeight, float agentHeight)
    {
        var links = new int[Count * 4];
        for (int i = 0; i < Count; i++)
        {
            int col = Column[i], ix = col % width, iz = col / width;
            for (int dir = 0; dir < 4; dir++)
            {
                int best = -1;
                int nx = ix + NavMesh.DirX[dir], nz = iz + NavMesh.DirZ[dir];
                // As uint, -1 becomes a huge number, so one comparison rejects both sides of the
                // grid.
                if ((uint)nx < (uint)width && (uint)nz < (uint)depth)
                {
                    int ncol = nz * width + nx;
                    float bestDy = stepHeight + 1e-4f;
                    for (int j = ColumnStart[ncol]; j < ColumnStart[ncol + 1]; j++)
                    {
                        float dy = MathF.Abs(Y[j] - Y[i]);
                        // The gap both cells share: floors 0 and 0.4 under ceilings 3 and 2.2
                        // leave 2.2 - 0.4 = 1.8.
                        float headroom = MathF.Min(Ceiling[i], Ceiling[j]) - MathF.Max(Y[i], Y[j]);
                        // bestDy shrinks with each match, so the floor nearest in height wins, the
                        // later one on a tie.
                        if (dy <= bestDy && headroom >= agentHeight) { bestDy = dy; best = j; }
                    }
                }
                links[i * 4 + dir] = best;
            }
        }
        return links;
    }

    /// <summary>A copy with only the kept cells.</summary>
    public OpenCells Keep(bool[] keep, int columns)
    {
        int kept = 0;
        foreach (bool k in keep) if (k) kept++;
        var result = new OpenCells { ColumnStart = new int[columns + 1], Y = new float[kept], Ceiling = new float[kept], Column = new int[kept] };
        int o = 0;
        for (int c = 0; c < columns; c++)
        {
            result.ColumnStart[c] = o;
            for (int i = ColumnStart[c]; i < ColumnStart[c + 1]; i++)
            {
                // Dropped cells close up the numbering: with keep = true, false, true, old cell 2
                // becomes new cell 1.
                if (!keep[i]) continue;
                result.Y[o] = Y[i];
                result.Ceiling[o] = Ceiling[i];
                result.Column[o] = c;
                o++;
            }
        }
        result.ColumnStart[columns] = o;
        return result;
    }
}
