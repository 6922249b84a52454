using System.Numerics;
using Emberfall.Engine.Rendering;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;
using EngineMesh = Emberfall.Engine.Rendering.Mesh;

namespace Emberfall.Engine.Raylib;

/// <summary>A mesh as uploaded: one raylib mesh per sub-mesh, and the version it was made from.</summary>
sealed class GpuMesh
{
    public RlMesh[] Parts = [];
    public int Version = -1;
    public bool Valid;
}

/// <summary>Uploads engine meshes on first use and again whenever their version changes.</summary>
sealed unsafe class MeshCache : IDisposable
{
    readonly Dictionary<EngineMesh, GpuMesh> meshes = new(ReferenceEqualityComparer.Instance);
    readonly EngineLog log;

    public MeshCache(EngineLog log) => this.log = log;

    /// <summary>How many meshes are uploaded (or known to be undrawable).</summary>
    public int Count => meshes.Count;

    /// <summary>The meshes this cache holds.</summary>
    public IEnumerable<EngineMesh> Meshes => meshes.Keys;

    /// <summary>The uploaded copy, or null (with one warning) for a mesh that cannot be drawn.</summary>
    public GpuMesh? Get(EngineMesh mesh)
    {
        if (!meshes.TryGetValue(mesh, out GpuMesh? gpu))
        {
            gpu = new GpuMesh();
            meshes.Add(mesh, gpu);
        }
        if (gpu.Version != mesh.Version)
        {
            Release(gpu);
            gpu.Version = mesh.Version;
            gpu.Valid = !mesh.IsDegenerate();
            if (gpu.Valid) Upload(mesh, gpu);
            else log.WarningOnce($"mesh:{mesh.Name}", $"mesh '{mesh.Name}' has no triangles or bad indices; drawing a placeholder");
        }
        return gpu.Valid ? gpu : null;
    }

    void Upload(EngineMesh mesh, GpuMesh gpu)
    {
        Vector3[] v = mesh.Vertices;
        Vector3[] n = mesh.Normals.Length == v.Length ? mesh.Normals : SmoothNormals(mesh);
        Vector2[] uv = mesh.UVs;
        Color[] c = mesh.Colors;
        gpu.Parts = new RlMesh[mesh.SubMeshCount];
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            int[] indices = mesh.GetTriangles(s);
            // raylib indexes with 16 bits; bigger meshes go up as plain triangle lists.
            bool indexed = v.Length <= ushort.MaxValue;
            int count = indexed ? v.Length : indices.Length;
            var m = new RlMesh { VertexCount = count, TriangleCount = indices.Length / 3 };
            m.Vertices = Raylib_cs.Raylib.New<float>((uint)(count * 3));
            m.Normals = Raylib_cs.Raylib.New<float>((uint)(count * 3));
            m.TexCoords = Raylib_cs.Raylib.New<float>((uint)(count * 2));
            m.Colors = Raylib_cs.Raylib.New<byte>((uint)(count * 4));
            for (int i = 0; i < count; i++)
            {
                int src = indexed ? i : indices[Rewound(i)];
                Vector3 p = RaylibFrame.Point(v[src]), nn = RaylibFrame.Point(n[src]);
                m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
                m.Normals[i * 3] = nn.X; m.Normals[i * 3 + 1] = nn.Y; m.Normals[i * 3 + 2] = nn.Z;
                Vector2 t = src < uv.Length ? uv[src] : Vector2.Zero;
                m.TexCoords[i * 2] = t.X; m.TexCoords[i * 2 + 1] = 1f - t.Y;
                Raylib_cs.Color col = src < c.Length ? RaylibFrame.Color(c[src]) : new Raylib_cs.Color(255, 255, 255, 255);
                m.Colors[i * 4] = col.R; m.Colors[i * 4 + 1] = col.G; m.Colors[i * 4 + 2] = col.B; m.Colors[i * 4 + 3] = col.A;
            }
            if (indexed)
            {
                m.Indices = Raylib_cs.Raylib.New<ushort>((uint)indices.Length);
                for (int i = 0; i < indices.Length; i++) m.Indices[i] = (ushort)indices[Rewound(i)];
            }
            Raylib_cs.Raylib.UploadMesh(ref m, false);
            gpu.Parts[s] = m;
        }
    }

    /// <summary>
    /// Our front faces are clockwise on screen, raylib's counter-clockwise; mirroring z keeps the picture
    /// (and so the winding on screen), so each triangle's last two corners swap.
    /// </summary>
    static int Rewound(int i) => (i % 3) switch { 1 => i + 1, 2 => i - 1, _ => i };

    /// <summary>Frees a mesh's upload (baked meshes that were replaced, level meshes after a load); drawing it again uploads it again.</summary>
    public void Forget(EngineMesh mesh)
    {
        if (!meshes.Remove(mesh, out GpuMesh? gpu)) return;
        Release(gpu);
        gpu.Valid = false;
    }

    static Vector3[] SmoothNormals(EngineMesh mesh)
    {
        var copy = new EngineMesh { Vertices = mesh.Vertices, Triangles = mesh.Triangles };
        copy.RecalculateNormals();
        return copy.Normals;
    }

    static void Release(GpuMesh gpu)
    {
        foreach (RlMesh m in gpu.Parts) Raylib_cs.Raylib.UnloadMesh(m);
        gpu.Parts = [];
    }

    public void Dispose()
    {
        foreach (GpuMesh g in meshes.Values) Release(g);
        meshes.Clear();
    }
}
