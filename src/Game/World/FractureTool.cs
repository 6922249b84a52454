using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Physics;
using Emberfall.Engine.Rendering;

namespace Emberfall.Game;

/// <summary>
/// Cuts its object's mesh with random planes into capped pieces, each with a renderer, a convex
/// collider and a rigid body, under a new container next to the object: the broken version of a prop.
/// Runs on demand (<see cref="DestroyMesh"/>); the fracture command stores the result as a template.
/// </summary>
public sealed partial class FractureTool : Component, ILevelCheck
{
    public int Fractures = 2;
    public float MinFracturedSize = 0.2f;
    public SceneObject? NewFracturedObject;
    public bool edgeSet;
    public Vector3 edgeVertex;
    public Vector2 edgeUV;
    public Plane edgePlane;

    /// <summary>The grown box a cutting plane's point is drawn from reaches this far past the part on each side.</summary>
    const float PlaneMargin = 0.15f;

    public void DestroyMesh()
    {
        Mesh mesh = GetComponent<MeshFilter>()!.Mesh!;
        mesh.RecalculateBounds();
        if (NewFracturedObject != null) Scene.RemoveNow(NewFracturedObject);

        NewFracturedObject = Scene.CreateObject(SceneObject.Name + " Fractured");
        NewFracturedObject.Transform.Position = Transform.Position;

        var parts = new List<PartMesh> { PartMesh.FromMesh(mesh) };
        for (int pass = 0; pass < Fractures; pass++)
        {
            var next = new List<PartMesh>(parts.Count * 2);
            foreach (PartMesh part in parts)
            {
                Bounds grown = part.Bounds;
                grown.Extents += new Vector3(PlaneMargin);
                Vector3 normal = Random.OnUnitSphere();
                Vector3 min = grown.Min, max = grown.Max;
                float x = Random.Range(min.X, max.X);
                float y = Random.Range(min.Y, max.Y);
                float z = Random.Range(min.Z, max.Z);
                Plane plane = PlaneThrough(new Vector3(x, y, z), normal);
                next.Add(GenerateMesh(part, plane, true));
                next.Add(GenerateMesh(part, plane, false));
            }
            parts = next;
        }
        foreach (PartMesh part in parts) part.MakeGameobject(this);
        DestroySmallFractures();
    }

    /// <summary>The part of original on the plane's positive side (left) or on the other side, its cut closed by a cap.</summary>
    public PartMesh GenerateMesh(PartMesh original, Plane plane, bool left)
    {
        var part = new PartMesh();
        Vector3[] v = original.Vertices, n = original.Normals;
        Vector2[] uv = original.UV;
        Span<bool> side = stackalloc bool[3];
        Span<int> corner = stackalloc int[3];
        for (int subMesh = 0; subMesh < original.Triangles.Length; subMesh++)
        {
            int[] triangles = original.Triangles[subMesh];
            edgeSet = false;
            for (int j = 0; j + 2 < triangles.Length; j += 3)
            {
                int count = 0;
                for (int k = 0; k < 3; k++)
                {
                    corner[k] = triangles[j + k];
                    side[k] = OnPositiveSide(plane, v[corner[k]]) == left;
                    if (side[k]) count++;
                }
                if (count == 0) continue;
                if (count == 3)
                {
                    int a = corner[0], b = corner[1], c = corner[2];
                    part.AddTriangle(subMesh, v[a], v[b], v[c], n[a], n[b], n[c], uv[a], uv[b], uv[c]);
                    continue;
                }

                int lone = side[1] == side[2] ? 0 : side[0] == side[2] ? 1 : 2;
                int s = corner[lone], s1 = corner[(lone + 1) % 3], s2 = corner[(lone + 2) % 3];
                Vector3 p1 = Cut(plane, v[s], v[s1], out float lerp1);
                Vector3 p2 = Cut(plane, v[s], v[s2], out float lerp2);
                Vector2 uv1 = Vector2.Lerp(uv[s], uv[s1], lerp1), uv2 = Vector2.Lerp(uv[s], uv[s2], lerp2);
                Vector3 n1 = Vector3.Lerp(n[s], n[s1], lerp1), n2 = Vector3.Lerp(n[s], n[s2], lerp2);

                AddEdge(subMesh, part, left ? -plane.Normal : plane.Normal, p1, p2, uv1, uv2);

                if (count == 1)
                {
                    part.AddTriangle(subMesh, v[s], p1, p2, n[s], n1, n2, uv[s], uv1, uv2);
                }
                else
                {
                    part.AddTriangle(subMesh, p1, v[s1], v[s2], n1, n[s1], n[s2], uv1, uv[s1], uv[s2]);
                    part.AddTriangle(subMesh, p1, v[s2], p2, n1, n[s2], n2, uv1, uv[s2], uv2);
                }
            }
        }
        part.FillArrays();
        return part;
    }

    /// <summary>One segment of a cut outline: the first fixes the fan's anchor, each later one adds a cap triangle.</summary>
    public void AddEdge(int subMesh, PartMesh partMesh, Vector3 normal, Vector3 vertex1, Vector3 vertex2, Vector2 uv1, Vector2 uv2)
    {
        if (!edgeSet)
        {
            edgeSet = true;
            edgeVertex = vertex1;
            edgeUV = uv1;
            return;
        }
        edgePlane = Plane.CreateFromVertices(edgeVertex, vertex1, vertex2);
        if (OnPositiveSide(edgePlane, edgeVertex + normal))
            partMesh.AddTriangle(subMesh, edgeVertex, vertex1, vertex2, normal, normal, normal, edgeUV, uv1, uv2);
        else
            partMesh.AddTriangle(subMesh, edgeVertex, vertex2, vertex1, normal, normal, normal, edgeUV, uv1, uv2);
    }

    /// <summary>Removes, at once, the pieces whose mesh is smaller than the limit on all three axes.</summary>
    public void DestroySmallFractures()
    {
        Transform container = NewFracturedObject!.Transform;
        for (int i = container.ChildCount - 1; i >= 0; i--)
        {
            SceneObject piece = container.GetChild(i).SceneObject;
            Mesh? mesh = piece.GetComponent<MeshFilter>()?.Mesh;
            if (mesh == null) continue;
            mesh.RecalculateBounds();
            Vector3 size = mesh.Bounds.Size;
            if (size.X < MinFracturedSize && size.Y < MinFracturedSize && size.Z < MinFracturedSize)
            {
                Scene.RemoveNow(piece);
                Log.Info("Destroyed a small fracture for optimization");
            }
        }
    }

    public string? FindLevelProblem()
    {
        Mesh? mesh = GetComponent<MeshFilter>()?.Mesh;
        if (mesh == null) return "field 'MeshFilter.Mesh': the fracture tool needs a mesh to cut";
        if (GetComponent<MeshRenderer>() == null) return "no MeshRenderer to give the pieces their materials";
        if (mesh.Normals.Length != mesh.Vertices.Length || mesh.UVs.Length != mesh.Vertices.Length)
            return $"mesh '{mesh.Name}' needs one normal and one texture coordinate per vertex to be cut";
        return null;
    }

    /// <summary>Points on the plane count to the negative side.</summary>
    static bool OnPositiveSide(Plane plane, Vector3 point) => Vector3.Dot(plane.Normal, point) + plane.D > 0f;

    static Plane PlaneThrough(Vector3 point, Vector3 normal)
    {
        Vector3 n = Vector3.Normalize(normal);
        return new Plane(n, -Vector3.Dot(n, point));
    }

    /// <summary>Where the edge from a towards b meets the plane, and how far along the edge that is (0..1).</summary>
    static Vector3 Cut(Plane plane, Vector3 a, Vector3 b, out float fraction)
    {
        Vector3 edge = b - a;
        float length = edge.Length();
        Vector3 direction = length > 0f ? edge / length : Vector3.Zero;
        float along = Vector3.Dot(direction, plane.Normal);
        float enter = MathF.Abs(along) < 1e-6f ? 0f : (-Vector3.Dot(a, plane.Normal) - plane.D) / along;
        fraction = length > 0f ? EngineMath.Clamp01(enter / length) : 0f;
        return a + direction * enter;
    }
}
