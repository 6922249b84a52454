using System.Numerics;
using Emberfall.Engine;
using Emberfall.Engine.Physics;
using Emberfall.Engine.Rendering;

namespace Emberfall.Game;

public sealed partial class FractureTool
{
    /// <summary>One part of a mesh being cut: triangles with their own three vertices each, one index list per sub-mesh.</summary>
    public sealed class PartMesh
    {
        public List<Vector3> _Verticies = new();
        public List<Vector3> _Normals = new();
        public List<List<int>> _Triangles = new();
        public List<Vector2> _UVs = new();
        public Vector3[] Vertices = [];
        public Vector3[] Normals = [];
        public Vector2[] UV = [];
        public int[][] Triangles = [];
        public SceneObject? NewFracture;
        /// <summary>The extent of the part's own vertices (empty at the origin while it has none).</summary>
        public Bounds Bounds;

        bool hasVertices;

        /// <summary>The uncut mesh as the first part: its arrays as they are, one index array per sub-mesh.</summary>
        public static PartMesh FromMesh(Mesh mesh)
        {
            var part = new PartMesh
            {
                UV = (Vector2[])mesh.UVs.Clone(),
                Vertices = (Vector3[])mesh.Vertices.Clone(),
                Normals = (Vector3[])mesh.Normals.Clone(),
                Triangles = new int[mesh.SubMeshCount][],
                Bounds = mesh.Bounds,
            };
            for (int i = 0; i < mesh.SubMeshCount; i++) part.Triangles[i] = (int[])mesh.GetTriangles(i).Clone();
            return part;
        }

        public void AddTriangle(int submesh, Vector3 vert1, Vector3 vert2, Vector3 vert3, Vector3 normal1, Vector3 normal2, Vector3 normal3, Vector2 uv1, Vector2 uv2, Vector2 uv3)
        {
            while (_Triangles.Count <= submesh) _Triangles.Add(new List<int>());
            List<int> indices = _Triangles[submesh];
            indices.Add(_Verticies.Count);
            _Verticies.Add(vert1);
            indices.Add(_Verticies.Count);
            _Verticies.Add(vert2);
            indices.Add(_Verticies.Count);
            _Verticies.Add(vert3);
            _Normals.Add(normal1);
            _Normals.Add(normal2);
            _Normals.Add(normal3);
            _UVs.Add(uv1);
            _UVs.Add(uv2);
            _UVs.Add(uv3);
            Enclose(vert1);
            Enclose(vert2);
            Enclose(vert3);
        }

        // The box grows from the first vertex, not from the origin: a part far from its mesh's origin
        // would otherwise get an inflated box, and the next pass's planes would miss it.
        void Enclose(Vector3 point)
        {
            if (!hasVertices)
            {
                Bounds = new Bounds(point, Vector3.Zero);
                hasVertices = true;
                return;
            }
            Bounds = Bounds.FromMinMax(Vector3.Min(Bounds.Min, point), Vector3.Max(Bounds.Max, point));
        }

        public void FillArrays()
        {
            Vertices = _Verticies.ToArray();
            Normals = _Normals.ToArray();
            UV = _UVs.ToArray();
            Triangles = new int[_Triangles.Count][];
            for (int i = 0; i < _Triangles.Count; i++) Triangles[i] = _Triangles[i].ToArray();
        }

        /// <summary>Builds this part's piece under the tool's container, placed like the tool's object.</summary>
        public void MakeGameobject(FractureTool original)
        {
            SceneObject source = original.SceneObject;
            Scene scene = source.Scene;
            NewFracture = scene.CreateObject(source.Name);
            NewFracture.Layer = source.Layer;
            Transform piece = NewFracture.Transform;
            piece.SetPositionAndRotation(source.Transform.Position, source.Transform.Rotation);
            piece.LocalScale = source.Transform.LocalScale;
            piece.SetParent(original.NewFracturedObject!.Transform, keepWorldPlacement: true);

            Mesh sourceMesh = source.GetComponent<MeshFilter>()!.Mesh!;
            var mesh = new Mesh(sourceMesh.Name) { Vertices = Vertices, Normals = Normals, UVs = UV };
            mesh.SetSubMeshCount(Triangles.Length);
            for (int i = 0; i < Triangles.Length; i++) mesh.SetTriangles(Triangles[i], i);
            mesh.RecalculateBounds();
            Bounds = mesh.Bounds;

            NewFracture.AddComponent<MeshFilter>().Mesh = mesh;
            NewFracture.AddComponent<MeshRenderer>().Materials = source.GetComponent<MeshRenderer>()!.Materials;
            MeshCollider collider = NewFracture.AddComponent<MeshCollider>();
            collider.Convex = true;
            collider.Mesh = HullPoints.Of(mesh);
            NewFracture.AddComponent<RigidBody>();
        }
    }
}
