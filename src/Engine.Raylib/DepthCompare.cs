using System.Runtime.InteropServices;

namespace Emberfall.Engine.Raylib;

/// <summary>
/// Turns on the GPU's depth comparison for the shadow map, which raylib has no call for: with it a
/// single shadow tap compares and filters four texels in hardware. Uses the system's OpenGL library
/// (the one raylib draws through); where that cannot be found the shader compares by hand.
/// </summary>
static unsafe class DepthCompare
{
    const int Texture2D = 0x0DE1, CompareMode = 0x884C, CompareFunc = 0x884D, CompareRefToTexture = 0x884E, LessOrEqual = 0x0203;
    const int MinFilter = 0x2801, MagFilter = 0x2800, Linear = 0x2601;

    static readonly string[] libraries =
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];

    /// <summary>Sets comparison and bilinear filtering on a depth texture; false when the platform's OpenGL could not be reached.</summary>
    public static bool Enable(uint texture)
    {
        foreach (string name in libraries)
        {
            if (!NativeLibrary.TryLoad(name, out IntPtr library)) continue;
            if (!NativeLibrary.TryGetExport(library, "glBindTexture", out IntPtr bind) || !NativeLibrary.TryGetExport(library, "glTexParameteri", out IntPtr parameter)) continue;
            var bindTexture = (delegate* unmanaged<int, uint, void>)bind;
            var texParameter = (delegate* unmanaged<int, int, int, void>)parameter;
            bindTexture(Texture2D, texture);
            texParameter(Texture2D, CompareMode, CompareRefToTexture);
            texParameter(Texture2D, CompareFunc, LessOrEqual);
            texParameter(Texture2D, MinFilter, Linear);
            texParameter(Texture2D, MagFilter, Linear);
            bindTexture(Texture2D, 0);
            return true;
        }
        return false;
    }
}
