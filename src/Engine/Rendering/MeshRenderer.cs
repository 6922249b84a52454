namespace Emberfall.Engine.Rendering;

/// <summary>Draws the mesh of the object's mesh filter with one material per sub-mesh.</summary>
public sealed class MeshRenderer : Component
{
    public Material[] Materials = [];

    public bool CastShadows = true;

    /// <summary>
    /// Never moves, changes mesh or material while the level runs (walls, floors, kerbs): the window
    /// bakes such renderers together per material. Moving one anyway still shows right, but re-bakes.
    /// </summary>
    public bool Static;

    MeshFilter? filter;

    /// <summary>The mesh of the object's mesh filter, or null when there is none.</summary>
    public Mesh? Mesh
    {
        get
        {
            if (filter == null || filter.IsRemoved) filter = SceneObject.GetComponent<MeshFilter>();
            return filter?.Mesh;
        }
    }

    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set => Materials = value == null ? [] : [value];
    }
}
