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

    /// <summary>One part holding every sub-mesh, its vertices tagged with bone and sub-mesh, drawn by the skinned shaders.</summary>
    public bool Skinned;

    /// <summary>For a skinned mesh, one more than the highest bone index its vertices use.</summary>
    public int BoneCount;

    /// <summary>For a skinned mesh, what the shadow pass draws: positions and bones, shared corners welded.</summary>
    public RlMesh DepthPart;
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
        Vector3[] n = mesh.Normals.Length == mesh.Vertices.Length ? mesh.Normals : SmoothNormals(mesh);
        if (mesh.BoneIndices.Length == mesh.Vertices.Length)
        {
            gpu.Parts = [UploadSkinned(mesh, n)];
            gpu.DepthPart = UploadDepth(mesh) ?? gpu.Parts[0];
            gpu.Skinned = true;
            gpu.BoneCount = mesh.BoneIndices.Length == 0 ? 0 : mesh.BoneIndices.Max() + 1;
            return;
        }
        gpu.Skinned = false;
        gpu.Parts = new RlMesh[mesh.SubMeshCount];
        int vertexCount = mesh.Vertices.Length;
        // raylib indexes with 16 bits; bigger meshes go up as plain triangle lists.
        bool indexed = vertexCount <= ushort.MaxValue;
        int[] all = indexed ? Enumerable.Range(0, vertexCount).ToArray() : [];
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            int[] indices = mesh.GetTriangles(s);
            gpu.Parts[s] = indexed ? Make(mesh, n, all, indices, null) : Make(mesh, n, indices, null, null);
        }
    }

    /// <summary>
    /// All sub-meshes in one draw: each vertex carries its bone and its sub-mesh (which picks its
    /// material's colour in the shader) in the second texture coordinates. A vertex that two sub-meshes
    /// share is uploaded once for each.
    /// </summary>
    static RlMesh UploadSkinned(EngineMesh mesh, Vector3[] normals)
    {
        int[] bones = mesh.BoneIndices;
        var sources = new List<int>(mesh.Vertices.Length);
        var indices = new List<int>();
        var tags = new List<Vector2>(mesh.Vertices.Length);
        var remap = new int[mesh.Vertices.Length];
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            Array.Fill(remap, -1);
            foreach (int t in mesh.GetTriangles(s))
            {
                if (remap[t] < 0)
                {
                    remap[t] = sources.Count;
                    sources.Add(t);
                    tags.Add(new Vector2(bones[t], s));
                }
                indices.Add(remap[t]);
            }
        }
        if (sources.Count <= ushort.MaxValue) return Make(mesh, normals, sources.ToArray(), indices.ToArray(), tags.ToArray());
        // Too many for 16-bit indices: a triangle list in the original corner order (Make turns it round).
        int[] expanded = new int[indices.Count];
        var expandedTags = new Vector2[indices.Count];
        for (int i = 0; i < indices.Count; i++)
        {
            expanded[i] = sources[indices[i]];
            expandedTags[i] = tags[indices[i]];
        }
        return Make(mesh, normals, expanded, null, expandedTags);
    }

    /// <summary>The welded depth copy of a skinned mesh; null when its corners need more than 16-bit indices.</summary>
    static RlMesh? UploadDepth(EngineMesh mesh)
    {
        DepthCorners.Welded welded = DepthCorners.Weld(mesh);
        int count = welded.Positions.Length;
        if (count > ushort.MaxValue) return null;
        var m = new RlMesh { VertexCount = count, TriangleCount = welded.Indices.Length / 3 };
        m.Vertices = Raylib_cs.Raylib.New<float>((uint)(count * 3));
        m.TexCoords2 = Raylib_cs.Raylib.New<float>((uint)(count * 2));
        for (int i = 0; i < count; i++)
        {
            Vector3 p = RaylibFrame.Point(welded.Positions[i]);
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            m.TexCoords2[i * 2] = welded.Bones[i];
            m.TexCoords2[i * 2 + 1] = 0f;
        }
        m.Indices = Raylib_cs.Raylib.New<ushort>((uint)welded.Indices.Length);
        for (int i = 0; i < welded.Indices.Length; i++) m.Indices[i] = (ushort)welded.Indices[Rewound(i)];
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        return m;
    }

    /// <summary>
    /// One raylib mesh of the given source vertices. With indices (into sources) it is indexed;
    /// without, sources is a triangle list, turned round here. tags fill the second texture coordinates.
    /// </summary>
    static RlMesh Make(EngineMesh mesh, Vector3[] n, int[] sources, int[]? indices, Vector2[]? tags)
    {
        Vector3[] v = mesh.Vertices;
        Vector2[] uv = mesh.UVs;
        Color[] c = mesh.Colors;
        int count = sources.Length;
        int triangles = (indices?.Length ?? count) / 3;
        var m = new RlMesh { VertexCount = count, TriangleCount = triangles };
        m.Vertices = Raylib_cs.Raylib.New<float>((uint)(count * 3));
        m.Normals = Raylib_cs.Raylib.New<float>((uint)(count * 3));
        m.TexCoords = Raylib_cs.Raylib.New<float>((uint)(count * 2));
        m.Colors = Raylib_cs.Raylib.New<byte>((uint)(count * 4));
        if (tags != null) m.TexCoords2 = Raylib_cs.Raylib.New<float>((uint)(count * 2));
        for (int i = 0; i < count; i++)
        {
            int src = sources[indices != null ? i : Rewound(i)];
            Vector3 p = RaylibFrame.Point(v[src]), nn = RaylibFrame.Point(n[src]);
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            m.Normals[i * 3] = nn.X; m.Normals[i * 3 + 1] = nn.Y; m.Normals[i * 3 + 2] = nn.Z;
            Vector2 t = src < uv.Length ? uv[src] : Vector2.Zero;
            m.TexCoords[i * 2] = t.X; m.TexCoords[i * 2 + 1] = 1f - t.Y;
            Raylib_cs.Color col = src < c.Length ? RaylibFrame.Color(c[src]) : new Raylib_cs.Color(255, 255, 255, 255);
            m.Colors[i * 4] = col.R; m.Colors[i * 4 + 1] = col.G; m.Colors[i * 4 + 2] = col.B; m.Colors[i * 4 + 3] = col.A;
            if (tags != null)
            {
                Vector2 tag = tags[indices != null ? i : Rewound(i)];
                m.TexCoords2[i * 2] = tag.X; m.TexCoords2[i * 2 + 1] = tag.Y;
            }
        }
        if (indices != null)
        {
            m.Indices = Raylib_cs.Raylib.New<ushort>((uint)indices.Length);
            for (int i = 0; i < indices.Length; i++) m.Indices[i] = (ushort)indices[Rewound(i)];
        }
        Raylib_cs.Raylib.UploadMesh(ref m, false);
        return m;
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
        // A depth copy that could not be welded is the colour part itself, freed once.
        if (gpu.Skinned && gpu.Parts.Length > 0 && gpu.DepthPart.VaoId != gpu.Parts[0].VaoId) Raylib_cs.Raylib.UnloadMesh(gpu.DepthPart);
        foreach (RlMesh m in gpu.Parts) Raylib_cs.Raylib.UnloadMesh(m);
        gpu.Parts = [];
        gpu.DepthPart = default;
    }

    public void Dispose()
    {
        foreach (GpuMesh g in meshes.Values) Release(g);
        meshes.Clear();
    }
}
