using Emberfall.Engine.Levels;
using Emberfall.Engine.Rendering;
using EngineMesh = Emberfall.Engine.Rendering.Mesh;

namespace Emberfall.Engine.Raylib;

/// <summary>
/// Which uploaded meshes a level load frees: those that are not registered assets (any level may draw
/// those again) and that the new level does not draw. Meshes built at run time or written inline in a
/// level would otherwise pile up on every reload. A freed mesh that is drawn later is uploaded again.
/// </summary>
sealed class MeshRetention
{
    readonly HashSet<EngineMesh> drawn = new(ReferenceEqualityComparer.Instance);
    readonly List<EngineMesh> stale = new();

    /// <summary>The cached meshes to free; the list is reused by the next call.</summary>
    public IReadOnlyList<EngineMesh> Stale(IEnumerable<EngineMesh> cached, AssetRegistry assets, RenderWorld world)
    {
        stale.Clear();
        IReadOnlyList<MeshRenderer> renderers = world.Renderers;
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i].Mesh is EngineMesh mesh) drawn.Add(mesh);
        IReadOnlyList<SkinnedMeshRenderer> skinned = world.SkinnedRenderers;
        for (int i = 0; i < skinned.Count; i++)
        {
            if (skinned[i].Mesh is EngineMesh mesh) drawn.Add(mesh);
            if (skinned[i].CoarseMesh is EngineMesh coarse) drawn.Add(coarse);
            if (skinned[i].ShadowMesh is EngineMesh shadow) drawn.Add(shadow);
        }
        foreach (EngineMesh mesh in cached)
            if (!assets.Contains(mesh) && !drawn.Contains(mesh)) stale.Add(mesh);
        drawn.Clear();
        return stale;
    }
}
