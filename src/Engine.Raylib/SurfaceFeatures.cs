using EngineMaterial = Emberfall.Engine.Rendering.Material;

namespace Emberfall.Engine.Raylib;

/// <summary>
/// What a material asks of the lit shader beyond plain colour. Each combination is its own compiled
/// program: a software rasteriser runs both sides of a branch, so a switch left in the shader would
/// cost every pixel of every surface.
/// </summary>
[Flags]
enum SurfaceFeatures
{
    None = 0,
    Grid = 1,
    FlatShading = 2,
    Textured = 4,
}

static class SurfaceFeaturesOf
{
    /// <summary>Every combination, for tables indexed by the flags.</summary>
    public const int Count = 8;

    public static SurfaceFeatures Material(EngineMaterial m) =>
        (m.Grid > 0f ? SurfaceFeatures.Grid : 0)
        | (m.FlatShading ? SurfaceFeatures.FlatShading : 0)
        | (m.Texture != null ? SurfaceFeatures.Textured : 0);

    /// <summary>The shader's switches for a combination.</summary>
    public static string Defines(SurfaceFeatures f) =>
        ((f & SurfaceFeatures.Grid) != 0 ? "#define GRID\n" : "")
        + ((f & SurfaceFeatures.FlatShading) != 0 ? "#define FLAT_SHADING\n" : "")
        + ((f & SurfaceFeatures.Textured) != 0 ? "#define TEXTURED\n" : "");
}
