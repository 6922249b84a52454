using System.Numerics;

namespace Emberfall.Engine.Navigation;

/// <summary>
/// Columns of solid spans over an xz grid: the baker's first stage. Each column keeps its spans sorted
/// bottom to top, merged where they touch, with a flag for whether the top surface is walkable.
/// </summary>
internal sealed class Heightfield
{
    const int None = -1;
    // Spans whose tops are this close share their walkable flag, so a steep sliver does not spoil a floor.
    const float FlagMergeHeight = 0.05f;

    public readonly float OriginX, OriginZ, CellSize;
    public readonly int Width, Depth;
    readonly float minWalkableNormalY;
    readonly int[] head;
    float[] spanMin, spanMax;
    bool[] spanWalkable;
    int[] spanNext;
    int spanCount, freeList = None;

    public Heightfield(float originX, float originZ, int width, int depth, float cellSize, float maxSlopeDegrees)
    {
        OriginX = originX;
        OriginZ = originZ;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        minWalkableNormalY = MathF.Cos(maxSlopeDegrees * MathF.PI / 180f) - 1e-4f;
        head = new int[width * depth];
        Array.Fill(head, None);
        // Most columns hold one span (the ground) and some a few more.
        int capacity = Math.Max(1024, width * depth + width * depth / 4);
        spanMin = new float[capacity];
        spanMax = new float[capacity];
        spanWalkable = new bool[capacity];
        spanNext = new int[capacity];
    }

    public int Head(int column) => head[column];

    public int Next(int span) => spanNext[span];

    public float Bottom(int span) => spanMin[span];

    public float Top(int span) => spanMax[span];

    public bool Walkable(int span) => spanWalkable[span];

    /// <summary>Rasterises a solid box: for each column centre inside its footprint, the vertical extent it covers.</summary>
    public void AddBox(in NavBox box)
    {
        Quaternion rotation = box.UnitRotation;
        Vector3 ax = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 ay = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 az = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 h = Vector3.Abs(box.HalfExtents);
        // A wall thinner than a cell could fall between column centres; widen its horizontal axes to half a cell.
        float minHalf = CellSize * 0.5f;
        if (MathF.Abs(ax.Y) < 0.7f) h.X = MathF.Max(h.X, minHalf);
        if (MathF.Abs(ay.Y) < 0.7f) h.Y = MathF.Max(h.Y, minHalf);
        if (MathF.Abs(az.Y) < 0.7f) h.Z = MathF.Max(h.Z, minHalf);

        float reachX = MathF.Abs(ax.X) * h.X + MathF.Abs(ay.X) * h.Y + MathF.Abs(az.X) * h.Z;
        float reachZ = MathF.Abs(ax.Z) * h.X + MathF.Abs(ay.Z) * h.Y + MathF.Abs(az.Z) * h.Z;
        ColumnRange(box.Center.X - reachX, box.Center.X + reachX, OriginX, Width, out int x0, out int x1);
        ColumnRange(box.Center.Z - reachZ, box.Center.Z + reachZ, OriginZ, Depth, out int z0, out int z1);

        for (int iz = z0; iz <= z1; iz++)
        {
            float z = OriginZ + (iz + 0.5f) * CellSize - box.Center.Z;
            for (int ix = x0; ix <= x1; ix++)
            {
                float x = OriginX + (ix + 0.5f) * CellSize - box.Center.X;
                // The vertical line through the column centre against the box's three slabs.
                float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
                Vector3 exitNormal = Vector3.UnitY;
                if (!Slab(ax, h.X, x, z, box.Center.Y, ref tMin, ref tMax, ref exitNormal)) continue;
                if (!Slab(ay, h.Y, x, z, box.Center.Y, ref tMin, ref tMax, ref exitNormal)) continue;
                if (!Slab(az, h.Z, x, z, box.Center.Y, ref tMin, ref tMax, ref exitNormal)) continue;
                if (tMax < tMin) continue;
                AddSpan(iz * Width + ix, tMin, tMax, exitNormal.Y >= minWalkableNormalY);
            }
        }
    }

    static bool Slab(Vector3 axis, float half, float x, float z, float centerY, ref float tMin, ref float tMax, ref Vector3 exitNormal)
    {
        // Along the line (x, t, z) the box coordinate on this axis is offset + axis.Y * t.
        float offset = axis.X * x + axis.Z * z - axis.Y * centerY;
        if (MathF.Abs(axis.Y) < 1e-6f) return MathF.Abs(offset) <= half;
        float a = (-half - offset) / axis.Y, b = (half - offset) / axis.Y;
        Vector3 normalAtB = axis;
        if (a > b) { (a, b) = (b, a); normalAtB = -axis; }
        if (a > tMin) tMin = a;
        if (b < tMax) { tMax = b; exitNormal = normalAtB; }
        return tMin <= tMax;
    }

    /// <summary>Rasterises a triangle: the triangle clipped to each column's square gives the span it covers.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        float len = n.Length();
        if (len < 1e-12f) return;
        // Winding is not trusted: either face pointing up counts as a floor.
        bool walkable = MathF.Abs(n.Y) / len >= minWalkableNormalY;
        ColumnRange(MathF.Min(a.X, MathF.Min(b.X, c.X)), MathF.Max(a.X, MathF.Max(b.X, c.X)), OriginX, Width, out int x0, out int x1);
        ColumnRange(MathF.Min(a.Z, MathF.Min(b.Z, c.Z)), MathF.Max(a.Z, MathF.Max(b.Z, c.Z)), OriginZ, Depth, out int z0, out int z1);
        Span<Vector3> poly = stackalloc Vector3[12];
        Span<Vector3> tmp = stackalloc Vector3[12];
        for (int iz = z0; iz <= z1; iz++)
        {
            float cz0 = OriginZ + iz * CellSize, cz1 = cz0 + CellSize;
            for (int ix = x0; ix <= x1; ix++)
            {
                float cx0 = OriginX + ix * CellSize, cx1 = cx0 + CellSize;
                poly[0] = a; poly[1] = b; poly[2] = c;
                int count = 3;
                count = Clip(poly, count, tmp, 0, cx0, 1f);
                count = Clip(tmp, count, poly, 0, cx1, -1f);
                count = Clip(poly, count, tmp, 2, cz0, 1f);
                count = Clip(tmp, count, poly, 2, cz1, -1f);
                if (count < 3) continue;
                float lo = poly[0].Y, hi = poly[0].Y;
                for (int i = 1; i < count; i++)
                {
                    lo = MathF.Min(lo, poly[i].Y);
                    hi = MathF.Max(hi, poly[i].Y);
                }
                AddSpan(iz * Width + ix, lo, hi, walkable);
            }
        }
    }

    /// <summary>Keeps the part of a polygon on the side sign * (p[axis] - plane) >= 0.</summary>
    static int Clip(ReadOnlySpan<Vector3> input, int count, Span<Vector3> output, int axis, float plane, float sign)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            Vector3 p = input[i], q = input[(i + 1) % count];
            float dp = sign * ((axis == 0 ? p.X : p.Z) - plane);
            float dq = sign * ((axis == 0 ? q.X : q.Z) - plane);
            if (dp >= 0f) output[n++] = p;
            if ((dp >= 0f) != (dq >= 0f)) output[n++] = p + (q - p) * (dp / (dp - dq));
        }
        return n;
    }

    void ColumnRange(float min, float max, float origin, int count, out int first, out int last)
    {
        first = Math.Max(0, (int)MathF.Floor((min - origin) / CellSize));
        last = Math.Min(count - 1, (int)MathF.Floor((max - origin) / CellSize));
    }

    void AddSpan(int column, float min, float max, bool walkable)
    {
        int prev = None, cur = head[column];
        while (cur != None)
        {
            if (spanMin[cur] > max) break;
            if (spanMax[cur] < min)
            {
                prev = cur;
                cur = spanNext[cur];
                continue;
            }
            // Overlap: the merged span keeps the flag of whichever top is higher.
            if (spanMax[cur] > max + FlagMergeHeight) walkable = spanWalkable[cur];
            else if (MathF.Abs(spanMax[cur] - max) <= FlagMergeHeight) walkable |= spanWalkable[cur];
            min = MathF.Min(min, spanMin[cur]);
            max = MathF.Max(max, spanMax[cur]);
            int next = spanNext[cur];
            Free(cur);
            if (prev == None) head[column] = next;
            else spanNext[prev] = next;
            cur = next;
        }
        int s = Allocate();
        spanMin[s] = min;
        spanMax[s] = max;
        spanWalkable[s] = walkable;
        spanNext[s] = cur;
        if (prev == None) head[column] = s;
        else spanNext[prev] = s;
    }

    int Allocate()
    {
        if (freeList != None)
        {
            int s = freeList;
            freeList = spanNext[s];
            return s;
        }
        if (spanCount == spanMin.Length)
        {
            int size = spanCount * 2;
            Array.Resize(ref spanMin, size);
            Array.Resize(ref spanMax, size);
            Array.Resize(ref spanWalkable, size);
            Array.Resize(ref spanNext, size);
        }
        return spanCount++;
    }

    void Free(int s)
    {
        spanNext[s] = freeList;
        freeList = s;
    }
}
