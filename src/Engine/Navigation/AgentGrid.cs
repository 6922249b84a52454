using System.Numerics;

namespace Emberfall.Engine.Navigation;

/// <summary>
/// The active agents, and once per frame a snapshot of where they stand hashed into 2 m buckets, so
/// each agent finds its neighbours for avoidance without searching them all. Allocation-free once sized.
/// </summary>
internal sealed class AgentGrid
{
    const float BucketSize = 2f;
    const int BucketCount = 1024;   // a power of two
    readonly int[] heads = new int[BucketCount];
    NavAgent[] list = new NavAgent[16];
    Vector3[] positions = new Vector3[16];
    float[] radii = new float[16];
    int[] next = new int[16];
    int count, builtFrame = -1;

    public int Count => count;

    public void Add(NavAgent agent)
    {
        if (agent.GridIndex >= 0) return;
        if (count == list.Length)
        {
            int size = count * 2;
            Array.Resize(ref list, size);
            Array.Resize(ref positions, size);
            Array.Resize(ref radii, size);
            Array.Resize(ref next, size);
        }
        agent.GridIndex = count;
        list[count++] = agent;
        builtFrame = -1;
    }

    public void Remove(NavAgent agent)
    {
        int i = agent.GridIndex;
        if (i < 0) return;
        NavAgent last = list[--count];
        list[i] = last;
        last.GridIndex = i;
        list[count] = null!;
        agent.GridIndex = -1;
        builtFrame = -1;
    }

    /// <summary>Every agent finds its cell on the new mesh again.</summary>
    public void MeshChanged()
    {
        for (int i = 0; i < count; i++) list[i].MeshChanged();
    }

    public void Refresh(int frame)
    {
        if (frame == builtFrame) return;
        builtFrame = frame;
        Array.Fill(heads, -1);
        for (int i = 0; i < count; i++)
        {
            Vector3 p = list[i].Transform.Position;
            positions[i] = p;
            radii[i] = float.IsFinite(list[i].Radius) ? MathF.Max(0f, list[i].Radius) : 0f;
            int b = Bucket(Cell(p.X), Cell(p.Z));
            next[i] = heads[b];
            heads[b] = i;
        }
    }

    static int Cell(float v) => (int)MathF.Floor(v / BucketSize);

    static int Bucket(int x, int z) => (x * 73856093 ^ z * 19349663) & (BucketCount - 1);

    /// <summary>Calls the visitor for every other agent whose bucket is within range of the point.</summary>
    public void ForEachNear<TVisitor>(Vector3 p, float range, NavAgent self, ref TVisitor visitor) where TVisitor : struct, INeighbourVisitor
    {
        int x0 = Cell(p.X - range), x1 = Cell(p.X + range), z0 = Cell(p.Z - range), z1 = Cell(p.Z + range);
        // Wide queries would visit buckets twice once the hash wraps; cap them.
        if (x1 - x0 > 4) { x0 = Cell(p.X) - 2; x1 = x0 + 4; }
        if (z1 - z0 > 4) { z0 = Cell(p.Z) - 2; z1 = z0 + 4; }
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
                for (int i = heads[Bucket(x, z)]; i >= 0; i = next[i])
                {
                    if (list[i] == self) continue;
                    Vector3 q = positions[i];
                    // Buckets far apart may share a slot; only the true cell counts.
                    if (Cell(q.X) != x || Cell(q.Z) != z) continue;
                    visitor.Visit(q, radii[i]);
                }
    }
}

internal interface INeighbourVisitor
{
    void Visit(Vector3 position, float radius);
}
