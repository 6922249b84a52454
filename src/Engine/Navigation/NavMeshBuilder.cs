/*
 * Turns boxes and triangles into a navigation mesh in one pass, holding no state between bakes.
 * Build sizes a grid around the finite geometry, rasterises it and extracts the open cells, then
 * links them, since Erode finds boundaries by their missing links. Erosion drops cells, so links
 * are computed afresh before Group claims the survivors into rectangles. Portals come last because
 * an edge names its target rectangle by index, and that may be one found later. Throughout, a
 * cell's four links sit at cell * 4 + dir in the order -x, +z, +x, -z, with a negative value for
 * no link.
 */
using System.Numerics;

namespace Emberfall.Engine.Navigation;

/// <summary>
/// Bakes a walkable mesh from solid geometry: rasterise into columns of spans, keep the tops with
/// headroom and a gentle slope, link neighbours within a step, erode by the agent's radius, then group
/// the cells into rectangles and find the portals between them.
/// </summary>
internal static class NavMeshBuilder
{
    /// <summary>
    /// Longest rectangle side in cells; it also sizes the row buffers in Group, so the walk along
    /// +x must stop there.
    /// </summary>
    const int MaxRectSide = 128;

    /// <summary>
    /// Gives an empty mesh when no finite geometry exists; warning stays null unless the cells had
    /// to be coarsened.
    /// </summary>
    public static NavMesh Build(NavGeometry geometry, NavigationSettings requested, out string? warning)
    {
        warning = null;
        NavigationSettings s = requested.Sanitised();
        if (!GeometryBounds(geometry, out Vector3 min, out Vector3 max)) return NavMesh.Empty(s);

        float cs = s.CellSize;
        // One cell of margin on each side keeps the geometry off the grid's border.
        float sizeX = max.X - min.X + 2 * cs, sizeZ = max.Z - min.Z + 2 * cs;
        if (sizeX / cs * (sizeZ / cs) > s.MaxCells)
        {
            // Solves for the cell size that just meets MaxCells, then adds 1% to leave room for
            // rounding up. For 1000 x 1000 m and 2,000,000 cells: sqrt(0.5) * 1.01 is about 0.714
            // m, giving 1402 x 1402 = 1,965,604 columns.
            cs = MathF.Sqrt(sizeX * sizeZ / s.MaxCells) * 1.01f;
            warning = $"navigation: the level is {sizeX:0} x {sizeZ:0} m, too large for {s.CellSize} m cells; baked with {cs:0.00} m cells";
        }
        float ox = min.X - cs, oz = min.Z - cs;
        int width = Math.Max(1, (int)MathF.Ceiling(sizeX / cs) + 1), depth = Math.Max(1, (int)MathF.Ceiling(sizeZ / cs) + 1);

        var field = new Heightfield(ox, oz, width, depth, cs, s.MaxSlope);
        foreach (NavBox box in geometry.Boxes)
            if (Finite(box)) field.AddBox(box);
        // Three vertices make a triangle; one or two left over at the end are ignored, as is a
        // triangle with any non-finite vertex.
        List<Vector3> tris = geometry.Triangles;
        for (int i = 0; i + 2 < tris.Count; i += 3)
            if (EngineMath.IsFinite(tris[i]) && EngineMath.IsFinite(tris[i + 1]) && EngineMath.IsFinite(tris[i + 2])) field.AddTriangle(tris[i], tris[i + 1], tris[i + 2]);

        var cells = OpenCells.From(field, s.AgentHeight);
        int[] links = cells.Link(width, depth, s.StepHeight, s.AgentHeight);
        bool[] keep = Erode(cells, links, s.AgentRadius / cs);
        cells = cells.Keep(keep, width * depth);
        links = cells.Link(width, depth, s.StepHeight, s.AgentHeight);
        return Group(s, ox, oz, cs, width, depth, cells, links);
    }

    static bool Finite(in NavBox b) => EngineMath.IsFinite(b.Center) && EngineMath.IsFinite(b.HalfExtents) && EngineMath.IsFinite(b.Rotation);

    /// <summary>
    /// World-space bounds of the finite input. Returns false when nothing finite was found, as min
    /// then still exceeds max.
    /// </summary>
    static bool GeometryBounds(NavGeometry g, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.PositiveInfinity);
        max = new Vector3(float.NegativeInfinity);
        foreach (NavBox b in g.Boxes)
        {
            if (!Finite(b)) continue;
            Vector3 h = Vector3.Abs(b.HalfExtents);
            for (int i = 0; i < 8; i++)
            {
                // The three low bits of i pick the signs, so i = 5 is the corner +x, -y, +z.
                var corner = new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
                Vector3 w = b.Center + Vector3.Transform(corner, b.UnitRotation);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        foreach (Vector3 v in g.Triangles)
        {
            if (!EngineMath.IsFinite(v)) continue;
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        return min.X <= max.X && min.Z <= max.Z;
    }

    /// <summary>Distance to the nearest boundary cell (a 2-3 chamfer, in half cells); cells nearer than the radius go.</summary>
    static bool[] Erode(OpenCells cells, int[] links, float radiusInCells)
    {
        int n = cells.Count;
        var keep = new bool[n];
        // A boundary cell's centre is already half a cell from the edge, hence the 0.5; doubling
        // converts to half cells, and the small tolerance lets exact distances pass. Radius 0.5 m
        // with 0.25 m cells gives 2 * 1.5 - 0.001 = 2.999, so distances 0 and 2 go while 3 and up
        // stay.
        float threshold = 2f * (radiusInCells - 0.5f) - 1e-3f;
        if (threshold <= 0f)
        {
            Array.Fill(keep, true);
            return keep;
        }
        var dist = new int[n];
        for (int i = 0; i < n; i++)
        {
            bool inside = links[i * 4] >= 0 && links[i * 4 + 1] >= 0 && links[i * 4 + 2] >= 0 && links[i * 4 + 3] >= 0;
            // Cells missing any link seed the distance at 0. Half of int.MaxValue stands for
            // unreached, so adding 2 or 3 cannot overflow.
            dist[i] = inside ? int.MaxValue / 2 : 0;
        }
        // Cells are stored column by column in row-major order, so index order is a raster scan.
        for (int i = 0; i < n; i++)
        {
            // This pass pulls distances from the -x and -z sides, whose indices are lower and so
            // already updated. Diagonals cost 3 and are reached through two links, which keeps the
            // distance on connected ground where floors stack.
            int d = dist[i];
            int a = links[i * 4 + 0];
            if (a >= 0) { d = Math.Min(d, dist[a] + 2); int aa = links[a * 4 + 3]; if (aa >= 0) d = Math.Min(d, dist[aa] + 3); }
            int b = links[i * 4 + 3];
            if (b >= 0) { d = Math.Min(d, dist[b] + 2); int bb = links[b * 4 + 2]; if (bb >= 0) d = Math.Min(d, dist[bb] + 3); }
            dist[i] = d;
        }
        // The mirrored pass runs backwards to bring in distances from +x and +z; both are needed
        // before comparing with the threshold.
        for (int i = n - 1; i >= 0; i--)
        {
            int d = dist[i];
            int a = links[i * 4 + 2];
            if (a >= 0) { d = Math.Min(d, dist[a] + 2); int aa = links[a * 4 + 1]; if (aa >= 0) d = Math.Min(d, dist[aa] + 3); }
            int b = links[i * 4 + 1];
            if (b >= 0) { d = Math.Min(d, dist[b] + 2); int bb = links[b * 4 + 0]; if (bb >= 0) d = Math.Min(d, dist[bb] + 3); }
            dist[i] = d;
        }
        for (int i = 0; i < n; i++) keep[i] = dist[i] >= threshold;
        return keep;
    }

    /// <summary>Greedy rectangles of mutually linked cells, then the portals along their sides.</summary>
    static NavMesh Group(NavigationSettings s, float ox, float oz, float cs, int width, int depth, OpenCells cells, int[] links)
    {
        int n = cells.Count;
        var cellRect = new int[n];
        Array.Fill(cellRect, -1);
        var rects = new List<NavRect>();
        var rectCells = new int[n];
        int filled = 0;
        Span<int> prevRow = new int[MaxRectSide], row = new int[MaxRectSide];
        for (int start = 0; start < n; start++)
        {
            if (cellRect[start] >= 0) continue;
            int id = rects.Count, first = filled;
            int w = 0;
            // The start is the lowest free index, so growing toward +x and then +z is enough. The
            // row ends at a missing link, a claimed cell or the size cap.
            for (int c = start; c >= 0 && cellRect[c] < 0 && w < MaxRectSide; c = links[c * 4 + 2]) row[w++] = c;
            int h = 0;
            while (true)
            {
                // Claiming the row before testing the next gives height 1 at least, and stores
                // cells so that column k of row j is at first + j * w + k, which AddPortals relies
                // on.
                for (int k = 0; k < w; k++) { cellRect[row[k]] = id; rectCells[filled++] = row[k]; }
                h++;
                // NextRow overwrites row while reading the one below, so it needs a copy.
                row[..w].CopyTo(prevRow);
                if (h == MaxRectSide || !NextRow(prevRow[..w], row, links, cellRect)) break;
            }
            int column = cells.Column[start];
            rects.Add(new NavRect(column % width, column / width, w, h, first, filled - first));
        }

        // Prefix offsets: the edges of rectangle r run from edgeStart[r] up to edgeStart[r + 1].
        var edgeStart = new int[rects.Count + 1];
        var edges = new List<NavPortal>();
        for (int r = 0; r < rects.Count; r++)
        {
            edgeStart[r] = edges.Count;
            NavRect rect = rects[r];
            for (int dir = 0; dir < 4; dir++) AddPortals(rect, dir, ox, oz, cs, cells, links, cellRect, rectCells, edges);
        }
        edgeStart[rects.Count] = edges.Count;

        return new NavMesh(s, ox, oz, cs, width, depth, cells.ColumnStart, cells.Y, cells.Column, links, cellRect,
            rects.ToArray(), rectCells, edgeStart, edges.ToArray());
    }

    /// <summary>The next row up (+z) joins the rectangle when every cell is free and linked both ways.</summary>
    static bool NextRow(ReadOnlySpan<int> below, Span<int> row, int[] links, int[] cellRect)
    {
        for (int k = 0; k < below.Length; k++)
        {
            int up = links[below[k] * 4 + 1];
            if (up < 0 || cellRect[up] >= 0) return false;
            // The cell above must also be the +x neighbour of the one just placed; otherwise a row
            // could mix cells that are not linked side by side. On failure row is left partly
            // written, and the caller discards it.
            if (k > 0 && links[row[k - 1] * 4 + 2] != up) return false;
            row[k] = up;
        }
        return true;
    }

    /// <summary>
    /// Walks one side and merges consecutive cells leading to the same rectangle into one portal.
    /// Targets 5, 5, -1, 7 give a portal over 0 to 2 into 5 and one over 3 to 4 into 7.
    /// </summary>
    static void AddPortals(NavRect rect, int dir, float ox, float oz, float cs, OpenCells cells, int[] links, int[] cellRect, int[] rectCells, List<NavPortal> edges)
    {
        // The side's cells in order of increasing x or z.
        int count = dir is 0 or 2 ? rect.H : rect.W;
        int runTarget = -1, runStart = -1, runFirstCell = -1, runFirstNeighbour = -1;
        int prevCell = -1, prevNeighbour = -1;
        // The extra step at k == count has target -1, which closes a run reaching the end of the
        // side.
        for (int k = 0; k <= count; k++)
        {
            int cell = -1, neighbour = -1, target = -1;
            if (k < count)
            {
                // Index within the row-by-row cell list. For W = 4, H = 3: -x gives 0, 4, 8; +x
                // gives 3, 7, 11; -z gives 0 to 3; +z gives 8 to 11.
                int local = dir switch
                {
                    0 => k * rect.W,
                    2 => k * rect.W + rect.W - 1,
                    3 => k,
                    _ => (rect.H - 1) * rect.W + k,
                };
                cell = rectCells[rect.FirstCell + local];
                neighbour = links[cell * 4 + dir];
                if (neighbour >= 0) target = cellRect[neighbour];
            }
            if (target != runTarget)
            {
                // Cell k is already past the run, so the far end takes its height from the
                // previous pair; each end averages the cells on both sides of the border.
                if (runTarget >= 0)
                    edges.Add(Portal(rect, dir, runStart, k, runTarget, ox, oz, cs,
                        (cells.Y[runFirstCell] + cells.Y[runFirstNeighbour]) * 0.5f, (cells.Y[prevCell] + cells.Y[prevNeighbour]) * 0.5f));
                runTarget = target;
                runStart = k;
                runFirstCell = cell;
                runFirstNeighbour = neighbour;
            }
            prevCell = cell;
            prevNeighbour = neighbour;
        }
    }

    /// <summary>
    /// Places the ends on cell borders, with from inclusive and to exclusive, so a run of one cell
    /// is one cell size wide.
    /// </summary>
    static NavPortal Portal(NavRect rect, int dir, int from, int to, int target, float ox, float oz, float cs, float yFrom, float yTo)
    {
        Vector3 p, q;
        if (dir is 0 or 2)
        {
            float x = ox + (rect.X + (dir == 2 ? rect.W : 0)) * cs;
            p = new Vector3(x, yFrom, oz + (rect.Z + from) * cs);
            q = new Vector3(x, yTo, oz + (rect.Z + to) * cs);
        }
        else
        {
            float z = oz + (rect.Z + (dir == 1 ? rect.H : 0)) * cs;
            p = new Vector3(ox + (rect.X + from) * cs, yFrom, z);
            q = new Vector3(ox + (rect.X + to) * cs, yTo, z);
        }
        // Left is the end on the left hand of someone walking out through the side.
        float outX = NavMesh.DirX[dir], outZ = NavMesh.DirZ[dir];
        Vector3 along = q - p;
        // The sign of the horizontal cross product tells the hand: going out toward +x, the +z end
        // q is left; toward +z, the -x end p is.
        bool qIsLeft = outX * along.Z - outZ * along.X > 0f;
        return qIsLeft ? new NavPortal(target, q, p) : new NavPortal(target, p, q);
    }
}
