namespace Emberfall.Engine.Raylib;

/// <summary>
/// Turns on the GPU's depth comparison for the shadow map, which raylib has no call for: with it a
/// single shadow tap compares and filters four texels in hardware. Where the system's OpenGL calls
/// cannot be reached the shader compares by hand.
/// </summary>
static class DepthCompare
{
    const int CompareMode = 0x884C, CompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;
    const int MinFilter = 0x2801, MagFilter = 0x2800, Linear = 0x2601;

    /// <summary>Sets comparison and bilinear filtering on a depth texture; false when the platform's OpenGL could not be reached.</summary>
    public static bool Enable(uint texture)
    {
        if (!SystemGl.Available) return false;
        SystemGl.BindTexture(SystemGl.Texture2D, texture);
        SystemGl.TexParameter(SystemGl.Texture2D, CompareMode, CompareRefToTexture);
        SystemGl.TexParameter(SystemGl.Texture2D, CompareFunc, LessOrEqual);
        SystemGl.TexParameter(SystemGl.Texture2D, MinFilter, Linear);
        SystemGl.TexParameter(SystemGl.Texture2D, MagFilter, Linear);
        SystemGl.BindTexture(SystemGl.Texture2D, 0);
        return true;
    }
}
