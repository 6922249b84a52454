namespace Emberfall.Engine.Rendering;

/// <summary>How a surface looks. Shared between renderers unless copied.</summary>
public sealed class Material
{
    public string Name = "material";
    public Color Color = Color.White;

    /// <summary>Light the surface gives off itself, added after lighting.</summary>
    public Color Emission = Color.Black;

    /// <summary>Named texture asset, or null.</summary>
    public string? Texture;

    /// <summary>Drawn in the transparent pass with its colour's alpha.</summary>
    public bool Transparent;

    /// <summary>Faceted shading from face normals instead of the mesh's smooth ones.</summary>
    public bool FlatShading;

    /// <summary>Cell size in metres of a faint grid and colour variation laid on the surface in world space (0: none).</summary>
    public float Grid;

    public Material Copy() => (Material)MemberwiseClone();
}
