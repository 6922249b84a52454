using System.Numerics;
using Emberfall.Engine.Physics;

namespace Emberfall.Engine.Navigation;

/// <summary>
/// Collects what the baker needs from a scene: the static colliders (no rigid body, not triggers, not
/// part of an agent) on the walkable layers. Boxes stay boxes, meshes give their triangles, spheres and capsules become the
/// boxes around them.
/// </summary>
internal static class SceneGeometry
{
    public static NavGeometry Collect(Scene scene, LayerMask walkableLayers)
    {
        var geometry = new NavGeometry();
        foreach (Collider collider in scene.FindComponents<Collider>())
        {
            if (!collider.IsActiveAndEnabled || collider.IsTrigger || collider.AttachedRigidBody != null) continue;
            // An agent's own body is not level geometry, rigid body or not.
            if (collider.GetComponentInParent<NavAgent>() != null) continue;
            if (!walkableLayers.Contains(collider.SceneObject.Layer)) continue;
            Transform t = collider.Transform;
            Vector3 scale = Vector3.Abs(t.LossyScale);
            switch (collider)
            {
                case BoxCollider box:
                    geometry.AddBox(t.TransformPoint(box.Center), Vector3.Abs(box.Size) * scale, t.Rotation);
                    break;
                case SphereCollider sphere:
                    geometry.AddBox(t.TransformPoint(sphere.Center), new Vector3(2f * MathF.Abs(sphere.Radius)) * MaxComponent(scale), t.Rotation);
                    break;
                case CapsuleCollider capsule:
                    AddCapsule(geometry, capsule, t, scale);
                    break;
                case MeshCollider { Mesh: { } mesh } when !mesh.IsDegenerate():
                    AddMesh(geometry, mesh, t.LocalToWorldMatrix);
                    break;
            }
        }
        return geometry;
    }

    static float MaxComponent(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));

    static void AddCapsule(NavGeometry geometry, CapsuleCollider capsule, Transform t, Vector3 scale)
    {
        float diameter = 2f * MathF.Abs(capsule.Radius);
        float length = MathF.Max(MathF.Abs(capsule.Height), diameter);
        Vector3 size = capsule.Direction switch
        {
            0 => new Vector3(length, diameter, diameter),
            2 => new Vector3(diameter, diameter, length),
            _ => new Vector3(diameter, length, diameter),
        };
        geometry.AddBox(t.TransformPoint(capsule.Center), size * scale, t.Rotation);
    }

    static void AddMesh(NavGeometry geometry, Rendering.Mesh mesh, Matrix4x4 toWorld)
    {
        Vector3[] vertices = mesh.Vertices;
        int[] indices = mesh.Triangles;
        for (int i = 0; i + 2 < indices.Length; i += 3)
            geometry.AddTriangle(Vector3.Transform(vertices[indices[i]], toWorld), Vector3.Transform(vertices[indices[i + 1]], toWorld), Vector3.Transform(vertices[indices[i + 2]], toWorld));
    }
}
