namespace Emberfall.Engine.Raylib;

/// <summary>Tells from the driver's renderer name whether the processor rasterises (no graphics card drawing).</summary>
static class SoftwareRenderer
{
    static readonly string[] names = ["llvmpipe", "softpipe", "swrast", "SwiftShader", "Software Rasterizer", "GDI Generic", "lavapipe"];

    public static bool Is(string? rendererName)
    {
        if (rendererName == null) return false;
        foreach (string name in names)
            if (rendererName.Contains(name, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }
}
