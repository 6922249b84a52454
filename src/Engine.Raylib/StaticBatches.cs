using System.Numerics;
using System.Runtime.CompilerServices;
using Emberfall.Engine.Rendering;
using EngineMaterial = Emberfall.Engine.Rendering.Material;
using EngineMesh = Emberfall.Engine.Rendering.Mesh;

namespace Emberfall.Engine.Raylib;

/// <summary>
/// Renderers marked Static, baked together in world space: one mesh per material, shadow casting and
/// square cell of the ground plan (so what is out of view or out of the shadow square is still
/// culled, and lights reach only the cells they touch), split where raylib's 16-bit indices run out. Re-baked whenever a member is added,
/// removed, moved, or given another mesh or materials.
/// </summary>
sealed class StaticBatches
{
    public sealed class Chunk
    {
        public required EngineMesh Mesh;
        public required EngineMaterial Material;
        public bool CastShadows;
        public Vector3 Center;
        public float Radius;
    }

    readonly List<Chunk> chunks = new();
    readonly HashSet<MeshRenderer> members = new(ReferenceEqualityComparer.Instance);
    /// <summary>Width of a cell in metres: a few rooms or a street's length.</summary>
    const float CellSize = 24f;

    readonly Dictionary<(EngineMaterial, bool, int, int), MeshCombiner> combiners = new();
    readonly MeshCache meshes;
    long signature = long.MinValue;

    public StaticBatches(MeshCache meshes) => this.meshes = meshes;

    public IReadOnlyList<Chunk> Chunks => chunks;

    public bool IsMember(MeshRenderer r) => members.Count > 0 && members.Contains(r);

    /// <summary>Re-bakes when the static renderers changed; true when it did (old baked meshes are then gone).</summary>
    public bool Update(RenderWorld world)
    {
        long sig = 17;
        IReadOnlyList<MeshRenderer> renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (!r.Static || !r.IsActiveAndEnabled) continue;
            EngineMesh? mesh = r.Mesh;
            sig = sig * 31 + RuntimeHelpers.GetHashCode(r);
            sig = sig * 31 + r.Transform.Version;
            sig = sig * 31 + (mesh == null ? 0 : RuntimeHelpers.GetHashCode(mesh) + mesh.Version);
            sig = sig * 31 + RuntimeHelpers.GetHashCode(r.Materials) + (r.CastShadows ? 1 : 0);
        }
        if (sig == signature) return false;
        signature = sig;
        Rebuild(renderers);
        return true;
    }

    void Rebuild(IReadOnlyList<MeshRenderer> renderers)
    {
        foreach (Chunk c in chunks) meshes.Forget(c.Mesh);
        chunks.Clear();
        members.Clear();
        foreach (MeshCombiner c in combiners.Values) c.Clear();
        for (int i = 0; i < renderers.Count; i++)
        {
            MeshRenderer r = renderers[i];
            if (!r.Static || !r.IsActiveAndEnabled || !Bakeable(r, out EngineMesh mesh)) continue;
            members.Add(r);
            Matrix4x4 placement = r.Transform.LocalToWorldMatrix;
            Vector3 center = Vector3.Transform(mesh.Bounds.Center, placement);
            int cellX = (int)MathF.Floor(center.X / CellSize), cellZ = (int)MathF.Floor(center.Z / CellSize);
            for (int part = 0; part < mesh.SubMeshCount; part++)
            {
                EngineMaterial material = r.Materials[Math.Min(part, r.Materials.Length - 1)];
                var key = (material, r.CastShadows, cellX, cellZ);
                if (!combiners.TryGetValue(key, out MeshCombiner? combiner)) combiners[key] = combiner = new MeshCombiner();
                if (combiner.VertexCount + mesh.Vertices.Length > ushort.MaxValue) Flush(key, combiner);
                combiner.Add(mesh, part, placement);
            }
        }
        foreach (KeyValuePair<(EngineMaterial, bool, int, int), MeshCombiner> pair in combiners)
            if (!pair.Value.IsEmpty) Flush(pair.Key, pair.Value);
    }

    /// <summary>Opaque materials on a sound mesh small enough for one chunk; anything else draws on its own.</summary>
    static bool Bakeable(MeshRenderer r, out EngineMesh mesh)
    {
        mesh = r.Mesh!;
        if (mesh == null || r.Materials.Length == 0 || mesh.Vertices.Length > ushort.MaxValue || mesh.IsDegenerate()) return false;
        foreach (EngineMaterial? m in r.Materials)
            if (m == null || m.Transparent) return false;
        return true;
    }

    void Flush((EngineMaterial Material, bool Casts, int X, int Z) key, MeshCombiner combiner)
    {
        EngineMesh baked = combiner.ToMesh($"static {key.Material.Name} {chunks.Count}");
        combiner.Clear();
        Bounds b = baked.Bounds;
        chunks.Add(new Chunk { Mesh = baked, Material = key.Material, CastShadows = key.Casts, Center = b.Center, Radius = b.Extents.Length() });
    }
}
