using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Physics;
using Emberfall.Engine.Rendering;

namespace Emberfall.Game;

/// <summary>
/// A mesh stored in level data (the pieces of a broken version written by the fracture command).
/// On activation it hands the mesh to the object's filter and the corners to its convex collider.
/// The mesh is built once per game under <see cref="MeshName"/> and shared by every later copy, so
/// a break neither builds nor uploads it again.
/// </summary>
public sealed class BakedMesh : Component, ILevelCheck
{
    /// <summary>Unique per piece; copies of the same piece share the mesh built under this name.</summary>
    public string MeshName = "";
    public Vector3[] Vertices = [];
    public Vector3[] Normals = [];
    public Vector2[] UV = [];
    /// <summary>One index list per sub-mesh.</summary>
    public int[][] Triangles = [];

    protected override void OnActivate()
    {
        Mesh? mesh = Scene.Engine.Assets.Get<Mesh>(MeshName);
        if (mesh == null)
        {
            string? problem = FindLevelProblem();
            if (problem != null)
            {
                LevelErrors.Disable(this, problem);
                return;
            }
            mesh = Build();
        }
        MeshFilter? filter = GetComponent<MeshFilter>();
        if (filter != null) filter.Mesh = mesh;
        MeshCollider? collider = GetComponent<MeshCollider>();
        if (collider != null) collider.Mesh = Scene.Engine.Assets.Get<Mesh>(HullName) ?? Register(HullName, HullPoints.Of(mesh));
    }

    string HullName => MeshName + " hull";

    Mesh Build()
    {
        var mesh = new Mesh(MeshName) { Vertices = Vertices, Normals = Normals, UVs = UV };
        mesh.SetSubMeshCount(Triangles.Length);
        for (int i = 0; i < Triangles.Length; i++) mesh.SetTriangles(Triangles[i], i);
        return Register(MeshName, mesh);
    }

    Mesh Register(string name, Mesh mesh)
    {
        Scene.Engine.Assets.Register(name, mesh);
        return mesh;
    }

    public string? FindLevelProblem()
    {
        if (MeshName.Length == 0) return "field 'BakedMesh.MeshName' is empty";
        if (Normals.Length != Vertices.Length) return $"field 'BakedMesh.Normals' has {Normals.Length} entries for {Vertices.Length} vertices";
        if (UV.Length != Vertices.Length) return $"field 'BakedMesh.UV' has {UV.Length} entries for {Vertices.Length} vertices";
        for (int s = 0; s < Triangles.Length; s++)
        {
            if (Triangles[s].Length % 3 != 0) return $"field 'BakedMesh.Triangles[{s}]' has {Triangles[s].Length} indices, not a multiple of 3";
            foreach (int i in Triangles[s])
                if ((uint)i >= (uint)Vertices.Length) return $"field 'BakedMesh.Triangles[{s}]' has index {i} beyond the {Vertices.Length} vertices";
        }
        return null;
    }
}
