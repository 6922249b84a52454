using System.Numerics;

namespace Emberfall.Engine.Navigation;

public sealed partial class NavMesh
{
    /// <summary>How far from the mesh a path's start may be and still be snapped onto it.</summary>
    public const float StartSnapDistance = 3f;

    /// <summary>
    /// The shortest path from one point to another. A goal off the mesh is replaced by its nearest
    /// point; an unreachable goal gives a partial path to the reachable point nearest to it.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        path.Clear();
        int startCell = NearestCell(from, StartSnapDistance, out Vector3 start);
        if (startCell < 0) return false;
        int goalCell = NearestCell(to, float.PositiveInfinity, out Vector3 goal);
        if (goalCell < 0) return false;
        search.Find(CellRect[startCell], start, CellRect[goalCell], goal, path);
        return true;
    }

    /// <summary>
    /// Walks a straight line over the mesh surface from one point toward another. True when an edge
    /// of the mesh stops it before the end; the hit is then the stopping point and the edge's normal.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit)
    {
        hit = default;
        int cell = FindCell(from, Settings.AgentHeight * 0.5f);
        if (cell < 0)
        {
            // Off the mesh, the ray is stopped where it starts.
            hit = new NavMeshHit { Position = from, Hit = true };
            return true;
        }
        var start = new Vector2(from.X, from.Z);
        var end = new Vector2(to.X, to.Z);
        int last = Trace(cell, start, end, out float t, out int blockedDir);
        Vector2 stop = Vector2.Lerp(start, end, t);
        hit.Position = new Vector3(stop.X, CellY[last], stop.Y);
        hit.Distance = Vector2.Distance(start, stop);
        if (blockedDir < 0) return false;
        hit.Normal = new Vector3(-DirX[blockedDir], 0f, -DirZ[blockedDir]);
        hit.Hit = true;
        return true;
    }

    /// <summary>
    /// Steps from cell to linked cell along a segment in the ground plane. Returns the last cell
    /// reached; t is the fraction travelled, and blockedDir the direction that had no link (-1 when
    /// the whole segment was walked).
    /// </summary>
    internal int Trace(int cell, Vector2 from, Vector2 to, out float t, out int blockedDir)
    {
        t = 1f;
        blockedDir = -1;
        int column = CellColumn[cell];
        int ix = column % Width, iz = column / Width;
        Vector2 d = to - from;
        int stepX = d.X > 0 ? 1 : d.X < 0 ? -1 : 0;
        int stepZ = d.Y > 0 ? 1 : d.Y < 0 ? -1 : 0;
        float tDeltaX = stepX != 0 ? CellSize / MathF.Abs(d.X) : float.PositiveInfinity;
        float tDeltaZ = stepZ != 0 ? CellSize / MathF.Abs(d.Y) : float.PositiveInfinity;
        float fx = (from.X - OriginX) / CellSize - ix, fz = (from.Y - OriginZ) / CellSize - iz;
        float tMaxX = stepX > 0 ? (1f - fx) * tDeltaX : stepX < 0 ? fx * tDeltaX : float.PositiveInfinity;
        float tMaxZ = stepZ > 0 ? (1f - fz) * tDeltaZ : stepZ < 0 ? fz * tDeltaZ : float.PositiveInfinity;
        int guard = Width + Depth + 4;
        while (guard-- > 0)
        {
            bool alongX = tMaxX <= tMaxZ;
            float tNext = alongX ? tMaxX : tMaxZ;
            // A segment that ends on a cell border has arrived; it need not enter the next cell.
            if (tNext >= 1f - 1e-5f) break;
            int dir = alongX ? (stepX > 0 ? 2 : 0) : (stepZ > 0 ? 1 : 3);
            int next = Links[cell * 4 + dir];
            if (next < 0)
            {
                t = MathF.Max(0f, tNext);
                blockedDir = dir;
                return cell;
            }
            cell = next;
            if (alongX) tMaxX += tDeltaX;
            else tMaxZ += tDeltaZ;
        }
        return cell;
    }

    /// <summary>
    /// Moves from a point in a cell toward a target in the ground plane, sliding along edges that
    /// block the way. Returns the cell reached and its new position (with the ground height).
    /// </summary>
    internal int MoveAlongSurface(int cell, Vector3 from, Vector3 target, out Vector3 result)
    {
        var start = new Vector2(from.X, from.Z);
        var end = new Vector2(target.X, target.Z);
        for (int attempt = 0; attempt < 3; attempt++)
        {
            cell = Trace(cell, start, end, out float t, out int blockedDir);
            if (blockedDir < 0)
            {
                start = end;
                break;
            }
            // Stop just short of the edge and keep only the motion along it.
            Vector2 normal = new(-DirX[blockedDir], -DirZ[blockedDir]);
            Vector2 hit = Vector2.Lerp(start, end, t) + normal * 1e-3f;
            Vector2 rest = end - hit;
            rest -= normal * Vector2.Dot(rest, normal);
            start = hit;
            end = hit + rest;
            if (rest.LengthSquared() < 1e-10f) break;
        }
        result = new Vector3(start.X, GroundHeight(cell, start.X, start.Y), start.Y);
        return cell;
    }

    /// <summary>
    /// The ground height at a point of a cell, blended toward the linked neighbours on each axis, so
    /// ramps and stairs are smooth slopes rather than a staircase of cell heights.
    /// </summary>
    internal float GroundHeight(int cell, float x, float z)
    {
        int column = CellColumn[cell];
        float fx = (x - OriginX) / CellSize - (column % Width) - 0.5f;
        float fz = (z - OriginZ) / CellSize - (column / Width) - 0.5f;
        float y = CellY[cell], height = y;
        int nx = Links[cell * 4 + (fx >= 0f ? 2 : 0)];
        if (nx >= 0) height += (CellY[nx] - y) * MathF.Min(MathF.Abs(fx), 0.5f);
        int nz = Links[cell * 4 + (fz >= 0f ? 1 : 3)];
        if (nz >= 0) height += (CellY[nz] - y) * MathF.Min(MathF.Abs(fz), 0.5f);
        return height;
    }

    /// <summary>The point of a rectangle nearest to p in the ground plane, at the ground height there.</summary>
    internal Vector3 ClosestPointInRect(int r, Vector3 p)
    {
        NavRect rect = Rects[r];
        float minX = OriginX + rect.X * CellSize, minZ = OriginZ + rect.Z * CellSize;
        float x = Math.Clamp(p.X, minX, minX + rect.W * CellSize - 1e-4f);
        float z = Math.Clamp(p.Z, minZ, minZ + rect.H * CellSize - 1e-4f);
        int lx = Math.Clamp((int)((x - minX) / CellSize), 0, rect.W - 1);
        int lz = Math.Clamp((int)((z - minZ) / CellSize), 0, rect.H - 1);
        return new Vector3(x, CellY[RectCells[rect.FirstCell + lz * rect.W + lx]], z);
    }
}
