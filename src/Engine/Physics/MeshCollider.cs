using System.Numerics;
using Emberfall.Engine.Rendering;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Emberfall.Engine.Physics;

/// <summary>
/// A collider from a mesh. Non-convex: the exact triangles, for level geometry and static or kinematic
/// bodies (each triangle is a broad-phase entry, so prefer boxes for simple blocks). Triangles are
/// one-sided: they face where cross(b - a, c - a) points, as the mesh's normals do, and rays and bodies
/// coming from behind pass through. Convex: the hull of the vertices, for moving pieces (keep it to a
/// few hundred vertices).
/// </summary>
public sealed class MeshCollider : Collider
{
    public Mesh? Mesh;
    public bool Convex;

    Mesh? builtMesh;
    int builtMeshVersion = -1;
    bool builtConvex;

    internal override string? BuildShapes(List<RigidBodyShape> into, in Matrix4x4 relativePose, Vector3 scale, Vector3 centerOfMassOffset)
    {
        builtMesh = Mesh;
        builtMeshVersion = Mesh?.Version ?? -1;
        builtConvex = Convex;
        if (Mesh == null) return "mesh collider has no mesh";
        Vector3[] vertices = Mesh.Vertices;
        if (Convex) return BuildHull(into, vertices, relativePose, scale, centerOfMassOffset);
        if (Mesh.IsDegenerate()) return $"mesh '{Mesh.Name}' is degenerate (fewer than 3 vertices, a broken index list or no triangles)";

        // Triangles live directly in the body frame: scale, then the collider's pose relative to the body.
        Matrix4x4 toBody = Matrix4x4.CreateScale(scale) * relativePose;
        var points = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            Vector3 p = Vector3.Transform(vertices[i], toBody) - centerOfMassOffset;
            if (!PhysicsWorld.IsFinite(p)) return $"mesh '{Mesh.Name}' has a vertex that is not a finite number";
            points[i] = p;
        }
        TriangleMesh triangles;
        try
        {
            triangles = new TriangleMesh(points, Mesh.Triangles, ignoreDegenerated: true);
        }
        catch (Exception e) when (e is TriangleMesh.DegenerateTriangleException or ArgumentException or InvalidOperationException)
        {
            return $"mesh '{Mesh.Name}' cannot make a triangle mesh: {e.Message}";
        }
        if (triangles.Indices.Length == 0) return $"mesh '{Mesh.Name}' has only degenerate triangles";
        for (int i = 0; i < triangles.Indices.Length; i++) into.Add(new ColliderTriangle(this, triangles, i));
        return null;
    }

    string? BuildHull(List<RigidBodyShape> into, Vector3[] vertices, in Matrix4x4 relativePose, Vector3 scale, Vector3 centerOfMassOffset)
    {
        if (vertices.Length < 4) return $"mesh '{Mesh!.Name}' has {vertices.Length} vertices, too few for a convex hull";
        var points = new JVector[vertices.Length];
        Vector3 min = vertices[0] * scale, max = min;
        for (int i = 0; i < vertices.Length; i++)
        {
            Vector3 p = vertices[i] * scale;
            if (!PhysicsWorld.IsFinite(p)) return $"mesh '{Mesh!.Name}' has a vertex that is not a finite number";
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
            points[i] = p;
        }
        Vector3 extent = max - min;
        if (extent.X <= 1e-5f || extent.Y <= 1e-5f || extent.Z <= 1e-5f) return $"mesh '{Mesh!.Name}' is flat and has no volume for a convex hull";
        into.Add(Place(new OwnedHull(this, points), relativePose, Vector3.Zero, Quaternion.Identity, centerOfMassOffset));
        return null;
    }

    internal override float Reach(Vector3 scale) =>
        Mesh == null ? 0f : MathF.Max((Mesh.Bounds.Min * scale).Length(), (Mesh.Bounds.Max * scale).Length());

    internal override string SizeFields => $"Mesh '{Mesh?.Name}' (bounds {Mesh?.Bounds.Min} to {Mesh?.Bounds.Max})";

    internal override bool ParametersChanged() => builtMesh != Mesh || builtConvex != Convex || (Mesh != null && Mesh.Version != builtMeshVersion);

    internal override void DrawOutline(DebugDraw draw, Color color)
    {
        if (Mesh == null || Mesh.IsDegenerate()) return;
        Matrix4x4 m = Transform.LocalToWorldMatrix;
        Vector3[] v = Mesh.Vertices;
        int[] t = Mesh.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3 a = Vector3.Transform(v[t[i]], m), b = Vector3.Transform(v[t[i + 1]], m), c = Vector3.Transform(v[t[i + 2]], m);
            draw.Line(a, b, color);
            draw.Line(b, c, color);
            draw.Line(c, a, color);
        }
    }
}
