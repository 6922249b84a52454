using System.Runtime.InteropServices;

namespace Emberfall.Engine.Raylib;

/// <summary>
/// The few OpenGL calls raylib has no binding for (depth comparison on a texture, copying depth between
/// framebuffers), taken from the system's OpenGL library, the one raylib draws through. Where that
/// library or a call cannot be found, Available is false and callers keep to what raylib offers.
/// </summary>
static unsafe class SystemGl
{
    public const int Texture2D = 0x0DE1, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, DepthBufferBit = 0x0100, Nearest = 0x2600;

    static readonly string[] libraries =
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];

    static delegate* unmanaged<int, uint, void> bindTexture;
    static delegate* unmanaged<int, int, int, void> texParameter;
    static delegate* unmanaged<int, uint, void> bindFramebuffer;
    static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> blitFramebuffer;
    static bool loaded;

    /// <summary>Whether the calls were found (looked up once, on the window's thread).</summary>
    public static bool Available
    {
        get
        {
            if (!loaded) Load();
            return bindTexture != null;
        }
    }

    static void Load()
    {
        loaded = true;
        foreach (string name in libraries)
        {
            if (!NativeLibrary.TryLoad(name, out IntPtr library)) continue;
            if (!NativeLibrary.TryGetExport(library, "glBindTexture", out IntPtr bind)
                || !NativeLibrary.TryGetExport(library, "glTexParameteri", out IntPtr parameter)
                || !NativeLibrary.TryGetExport(library, "glBindFramebuffer", out IntPtr framebuffer)
                || !NativeLibrary.TryGetExport(library, "glBlitFramebuffer", out IntPtr blit)) continue;
            bindTexture = (delegate* unmanaged<int, uint, void>)bind;
            texParameter = (delegate* unmanaged<int, int, int, void>)parameter;
            bindFramebuffer = (delegate* unmanaged<int, uint, void>)framebuffer;
            blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)blit;
            return;
        }
    }

    public static void BindTexture(int target, uint texture) => bindTexture(target, texture);

    public static void TexParameter(int target, int name, int value) => texParameter(target, name, value);

    public static void BindFramebuffer(int target, uint framebuffer) => bindFramebuffer(target, framebuffer);

    /// <summary>Copies a rectangle of pixels (the same one) from the read to the draw framebuffer.</summary>
    public static void Blit(int x0, int y0, int x1, int y1, int mask) => blitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, mask, Nearest);
}
