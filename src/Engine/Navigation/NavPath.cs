using System.Numerics;

namespace Emberfall.Engine.Navigation;

/// <summary>A path over the mesh: its corners from start to end, and whether it reaches the goal.
/// Reuse one instance for repeated queries; it keeps its buffer.</summary>
public sealed class NavPath
{
    Vector3[] corners = new Vector3[64];

    public int CornerCount { get; private set; }

    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    public ReadOnlySpan<Vector3> Corners => corners.AsSpan(0, CornerCount);

    public Vector3 this[int index] => (uint)index < (uint)CornerCount ? corners[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Metres along the path from the first corner to the last.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < CornerCount; i++) sum += Vector3.Distance(corners[i - 1], corners[i]);
            return sum;
        }
    }

    public void Clear()
    {
        CornerCount = 0;
        Status = NavPathStatus.Invalid;
    }

    internal void Add(Vector3 corner)
    {
        // Collinear or repeated corners only make agents stutter.
        if (CornerCount > 0 && Vector3.DistanceSquared(corners[CornerCount - 1], corner) < 1e-6f) return;
        if (CornerCount == corners.Length) Array.Resize(ref corners, corners.Length * 2);
        corners[CornerCount++] = corner;
    }

    internal void SetLast(Vector3 corner)
    {
        if (CornerCount == 0) Add(corner);
        else corners[CornerCount - 1] = corner;
    }

    internal void CopyFrom(NavPath other)
    {
        if (corners.Length < other.CornerCount) corners = new Vector3[other.corners.Length];
        Array.Copy(other.corners, corners, other.CornerCount);
        CornerCount = other.CornerCount;
        Status = other.Status;
    }
}
