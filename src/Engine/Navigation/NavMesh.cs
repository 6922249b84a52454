using System.Numerics;

namespace Emberfall.Engine.Navigation;

/// <summary>
/// A baked walkable mesh: a grid of walkable cells (several per column where floors stack), each with
/// its ground height and links to the neighbouring cells an agent can step to, grouped into
/// rectangles whose shared edges (portals) form the graph that paths are searched on.
/// </summary>
public sealed partial class NavMesh
{
    // Neighbour directions: -x, +z, +x, -z.
    internal static readonly int[] DirX = { -1, 0, 1, 0 };
    internal static readonly int[] DirZ = { 0, 1, 0, -1 };

    internal readonly float OriginX, OriginZ, CellSize;
    internal readonly int Width, Depth;
    internal readonly int[] ColumnStart;   // Width * Depth + 1 prefix offsets into the cell arrays
    internal readonly float[] CellY;
    internal readonly int[] CellColumn;
    internal readonly int[] Links;         // 4 per cell, -1 where the agent cannot step
    internal readonly int[] CellRect;
    internal readonly NavRect[] Rects;
    internal readonly int[] RectCells;     // each rectangle's cells, row by row
    internal readonly int[] EdgeStart;     // per rectangle, into the edge arrays
    internal readonly NavPortal[] Edges;
    readonly PathSearch search;

    internal NavMesh(NavigationSettings settings, float originX, float originZ, float cellSize, int width, int depth,
        int[] columnStart, float[] cellY, int[] cellColumn, int[] links, int[] cellRect,
        NavRect[] rects, int[] rectCells, int[] edgeStart, NavPortal[] edges)
    {
        Settings = settings;
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cellSize;
        Width = width;
        Depth = depth;
        ColumnStart = columnStart;
        CellY = cellY;
        CellColumn = cellColumn;
        Links = links;
        CellRect = cellRect;
        Rects = rects;
        RectCells = rectCells;
        EdgeStart = edgeStart;
        Edges = edges;
        search = new PathSearch(this);
    }

    /// <summary>A mesh with no walkable cells: every query misses.</summary>
    internal static NavMesh Empty(NavigationSettings settings) =>
        new(settings, 0f, 0f, settings.CellSize, 0, 0, new int[1], [], [], [], [], [], [], new int[1], []);

    /// <summary>The settings it was baked with.</summary>
    public NavigationSettings Settings { get; }

    public int CellCount => CellY.Length;

    public int PolygonCount => Rects.Length;

    public bool IsEmpty => CellY.Length == 0;

    internal int Link(int cell, int dir) => Links[cell * 4 + dir];

    internal Vector3 CellCenter(int cell)
    {
        int column = CellColumn[cell];
        return new Vector3(OriginX + (column % Width + 0.5f) * CellSize, CellY[cell], OriginZ + (column / Width + 0.5f) * CellSize);
    }

    internal bool ColumnOf(float x, float z, out int ix, out int iz)
    {
        ix = (int)MathF.Floor((x - OriginX) / CellSize);
        iz = (int)MathF.Floor((z - OriginZ) / CellSize);
        return (uint)ix < (uint)Width && (uint)iz < (uint)Depth;
    }

    /// <summary>The cell under a point: in its column, the one whose ground is nearest in height, within the tolerance.</summary>
    internal int FindCell(Vector3 p, float verticalTolerance)
    {
        int cell = FindCellInColumn(p.X, p.Z, p.Y, verticalTolerance);
        if (cell >= 0) return cell;
        // A point on a cell border (path corners are) belongs to whichever side is walkable.
        const float Nudge = 1e-3f;
        for (int i = 0; i < NudgeX.Length && cell < 0; i++)
            cell = FindCellInColumn(p.X + NudgeX[i] * Nudge, p.Z + NudgeZ[i] * Nudge, p.Y, verticalTolerance);
        return cell;
    }

    static readonly float[] NudgeX = { -1, 1, 0, 0, -1, 1, -1, 1 };
    static readonly float[] NudgeZ = { 0, 0, -1, 1, -1, -1, 1, 1 };

    int FindCellInColumn(float x, float z, float y, float verticalTolerance)
    {
        if (!ColumnOf(x, z, out int ix, out int iz)) return -1;
        int column = iz * Width + ix;
        var p = new Vector3(x, y, z);
        int best = -1;
        float bestDy = verticalTolerance;
        for (int c = ColumnStart[column]; c < ColumnStart[column + 1]; c++)
        {
            float dy = MathF.Abs(CellY[c] - p.Y);
            if (dy <= bestDy) { bestDy = dy; best = c; }
        }
        return best;
    }

    /// <summary>Whether a point lies on the mesh, its height within the tolerance of the ground.</summary>
    public bool IsOnMesh(Vector3 point, float verticalTolerance = 0.5f) => FindCell(point, verticalTolerance) >= 0;

    /// <summary>The nearest point of the mesh within maxDistance of a point.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavMeshHit hit)
    {
        hit = default;
        int cell = NearestCell(point, maxDistance, out Vector3 nearest);
        if (cell < 0) return false;
        hit = new NavMeshHit { Position = nearest, Distance = Vector3.Distance(point, nearest), Hit = true };
        return true;
    }

    /// <summary>Searches rings of columns outward until no nearer cell can exist.</summary>
    internal int NearestCell(Vector3 p, float maxDistance, out Vector3 nearest)
    {
        nearest = p;
        if (IsEmpty || !EngineMath.IsFinite(p)) return -1;
        bool bounded = float.IsFinite(maxDistance);
        float maxD = bounded ? MathF.Max(0f, maxDistance) : (Width + Depth) * CellSize;
        // A point outside the grid starts its search at the grid's nearest border.
        int sx = Math.Clamp((int)MathF.Floor((p.X - OriginX) / CellSize), 0, Width - 1);
        int sz = Math.Clamp((int)MathF.Floor((p.Z - OriginZ) / CellSize), 0, Depth - 1);
        int maxRing = Math.Min((int)MathF.Ceiling(maxD / CellSize) + 1, Math.Max(Width, Depth));
        int best = -1;
        float bestSq = bounded ? maxD * maxD : float.PositiveInfinity;
        for (int ring = 0; ring <= maxRing; ring++)
        {
            float ringDist = (ring - 1) * CellSize;
            if (best >= 0 && ringDist > 0f && ringDist * ringDist > bestSq) break;
            for (int dz = -ring; dz <= ring; dz++)
            {
                int iz = sz + dz;
                if ((uint)iz >= (uint)Depth) continue;
                bool edgeRow = dz == -ring || dz == ring;
                int step = edgeRow ? 1 : 2 * ring;
                for (int dx = -ring; dx <= ring; dx += Math.Max(step, 1))
                {
                    int ix = sx + dx;
                    if ((uint)ix >= (uint)Width) continue;
                    int column = iz * Width + ix;
                    int end = ColumnStart[column + 1];
                    if (ColumnStart[column] == end) continue;
                    float minX = OriginX + ix * CellSize, minZ = OriginZ + iz * CellSize;
                    float qx = Math.Clamp(p.X, minX, minX + CellSize), qz = Math.Clamp(p.Z, minZ, minZ + CellSize);
                    for (int c = ColumnStart[column]; c < end; c++)
                    {
                        var q = new Vector3(qx, CellY[c], qz);
                        float dSq = Vector3.DistanceSquared(p, q);
                        if (dSq <= bestSq) { bestSq = dSq; best = c; nearest = q; }
                    }
                }
            }
        }
        return best;
    }

    /// <summary>The ground height under a point, in the cell nearest to its height; false off the mesh.</summary>
    public bool TryGetGroundHeight(Vector3 point, float verticalTolerance, out float height)
    {
        int cell = FindCell(point, verticalTolerance);
        height = cell >= 0 ? CellY[cell] : point.Y;
        return cell >= 0;
    }
}

/// <summary>A rectangle of walkable cells; the unit of the path graph.</summary>
internal readonly record struct NavRect(int X, int Z, int W, int H, int FirstCell, int CellCount);

/// <summary>An edge of the path graph: the shared border from one rectangle into the next, seen walking out.</summary>
internal readonly record struct NavPortal(int Target, Vector3 Left, Vector3 Right);
