using System.Numerics;

namespace Emberfall.Engine.Navigation;

/// <summary>
/// A* over a mesh's rectangles, costed between the points where the path crosses each portal, then
/// the funnel pass that pulls the corridor tight so paths hug corners. Keeps its buffers between
/// queries; stamps instead of clearing, so a query costs only what it visits.
/// </summary>
internal sealed class PathSearch
{
    const float HeuristicWeight = 1.5f;
    readonly NavMesh mesh;
    readonly float[] g;
    readonly int[] parentEdge, parent;
    readonly int[] seen, closed;
    readonly Vector3[] entry;
    int stamp;
    // Sized for the mesh up front, so queries never grow them: a corridor visits each rectangle at most once.
    int[] heapNode;
    float[] heapKey;
    int heapCount;
    readonly Vector3[] lefts, rights;

    public PathSearch(NavMesh mesh)
    {
        this.mesh = mesh;
        int n = mesh.Rects.Length;
        g = new float[n];
        parentEdge = new int[n];
        parent = new int[n];
        seen = new int[n];
        closed = new int[n];
        entry = new Vector3[n];
        heapNode = new int[2 * n + 16];
        heapKey = new float[2 * n + 16];
        lefts = new Vector3[n + 2];
        rights = new Vector3[n + 2];
    }

    public void Find(int startRect, Vector3 start, int goalRect, Vector3 goal, NavPath path)
    {
        path.Clear();
        if (startRect == goalRect)
        {
            path.Add(start);
            path.Add(goal);
            path.Status = NavPathStatus.Complete;
            return;
        }
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            stamp = 1;
        }
        heapCount = 0;
        seen[startRect] = stamp;
        g[startRect] = 0f;
        parentEdge[startRect] = -1;
        entry[startRect] = start;
        Push(startRect, Vector3.Distance(start, goal));
        int best = startRect;
        float bestDistance = float.PositiveInfinity;
        bool found = false;
        NavPortal[] edges = mesh.Edges;
        while (heapCount > 0)
        {
            int u = Pop();
            if (closed[u] == stamp) continue;
            closed[u] = stamp;
            if (u == goalRect) { found = true; break; }
            float d = Vector3.DistanceSquared(mesh.ClosestPointInRect(u, goal), goal);
            if (d < bestDistance) { bestDistance = d; best = u; }
            Vector3 from = entry[u];
            for (int e = mesh.EdgeStart[u]; e < mesh.EdgeStart[u + 1]; e++)
            {
                int v = edges[e].Target;
                if (closed[v] == stamp) continue;
                Vector3 p = ClosestOnSegment(edges[e].Left, edges[e].Right, from);
                float ng = g[u] + Vector3.Distance(from, p);
                if (seen[v] == stamp && ng >= g[v]) continue;
                seen[v] = stamp;
                g[v] = ng;
                parentEdge[v] = e;
                parent[v] = u;
                entry[v] = p;
                // An inflated estimate: far fewer rectangles visited for paths about 1% longer, which string pulling shortens again.
                Push(v, ng + HeuristicWeight * Vector3.Distance(p, goal));
            }
        }
        int end = goalRect;
        if (!found)
        {
            end = best;
            goal = mesh.ClosestPointInRect(best, goal);
        }
        Funnel(startRect, start, end, goal, path);
        path.Status = found ? NavPathStatus.Complete : NavPathStatus.Partial;
    }

    static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        Vector3 ab = b - a;
        float len = ab.LengthSquared();
        if (len < 1e-12f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * t;
    }

    void Funnel(int startRect, Vector3 start, int endRect, Vector3 goal, NavPath path)
    {
        // The corridor's portals, start to goal; the first and last "portals" are the end points.
        int count = 0;
        for (int r = endRect; r != startRect; r = parent[r]) count++;
        int portals = count + 2;
        lefts[0] = rights[0] = start;
        int i = count;
        for (int r = endRect; r != startRect; r = parent[r])
        {
            NavPortal portal = mesh.Edges[parentEdge[r]];
            Inset(portal.Left, portal.Right, out lefts[i], out rights[i]);
            i--;
        }
        lefts[portals - 1] = rights[portals - 1] = goal;

        path.Add(start);
        Vector3 apex = start, left = start, right = start;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (i = 1; i < portals; i++)
        {
            Vector3 l = lefts[i], r = rights[i];
            // Tighten the right side unless it crosses the left, which then becomes a corner.
            if (Cross(apex, right, r) >= 0f)
            {
                if (Same(apex, right) || Cross(apex, left, r) < 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    path.Add(left);
                    apex = left;
                    apexIndex = leftIndex;
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (Cross(apex, left, l) <= 0f)
            {
                if (Same(apex, left) || Cross(apex, right, l) > 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    path.Add(right);
                    apex = right;
                    apexIndex = rightIndex;
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        path.Add(goal);
    }

    // A corner on a portal's very end lies on the mesh's edge, and the leg that leaves it runs along
    // that edge, where an agent a hair on the wrong side slides to a stop: the ends are drawn in a
    // little, so every leg keeps clear of the edges it turns around.
    const float PortalInset = 0.1f;

    static void Inset(Vector3 left, Vector3 right, out Vector3 insetLeft, out Vector3 insetRight)
    {
        Vector3 across = right - left;
        float length = MathF.Sqrt(across.X * across.X + across.Z * across.Z);
        float inset = MathF.Min(PortalInset, length * 0.25f);
        Vector3 shift = length > 1e-6f ? across * (inset / length) : Vector3.Zero;
        insetLeft = left + shift;
        insetRight = right - shift;
    }

    /// <summary>Which side of the ray from a through b the point c lies, in the ground plane: positive is left.</summary>
    static float Cross(Vector3 a, Vector3 b, Vector3 c) => (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);

    static bool Same(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z) < 1e-10f;

    void Push(int node, float key)
    {
        if (heapCount == heapNode.Length)
        {
            Array.Resize(ref heapNode, heapCount * 2);
            Array.Resize(ref heapKey, heapCount * 2);
        }
        int i = heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (heapKey[parent] <= key) break;
            heapNode[i] = heapNode[parent];
            heapKey[i] = heapKey[parent];
            i = parent;
        }
        heapNode[i] = node;
        heapKey[i] = key;
    }

    int Pop()
    {
        int top = heapNode[0];
        int lastNode = heapNode[--heapCount];
        float lastKey = heapKey[heapCount];
        int i = 0;
        while (true)
        {
            int child = i * 2 + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && heapKey[child + 1] < heapKey[child]) child++;
            if (heapKey[child] >= lastKey) break;
            heapNode[i] = heapNode[child];
            heapKey[i] = heapKey[child];
            i = child;
        }
        if (heapCount > 0)
        {
            heapNode[i] = lastNode;
            heapKey[i] = lastKey;
        }
        return top;
    }
}
