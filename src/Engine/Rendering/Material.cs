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

    public Material Copy() => (Material)MemberwiseClone();
}
