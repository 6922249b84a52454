namespace Emberfall.Engine.Rendering;

/// <summary>Draws the mesh of the object's mesh filter with one material per sub-mesh.</summary>
public sealed class MeshRenderer : Component
{
    public Material[] Materials = [];

    public bool CastShadows = true;

    public Material? Material
    {
        get => Materials.Length > 0 ? Materials[0] : null;
        set => Materials = value == null ? [] : [value];
    }
}
