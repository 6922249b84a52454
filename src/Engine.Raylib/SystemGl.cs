using System.Runtime.InteropServices;

namespace Emberfall.Engine.Raylib;

/// <summary>
/// The few OpenGL calls raylib has no binding for (depth comparison on a texture, copying depth between
/// framebuffers, multisampled framebuffers, the renderer's name), taken from the system's OpenGL library, the one raylib draws through. Where that
/// library or a call cannot be found, Available is false and callers keep to what raylib offers.
/// </summary>
static unsafe class SystemGl
{
    public const int Texture2D = 0x0DE1, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, DepthBufferBit = 0x0100, ColorBufferBit = 0x4000, Nearest = 0x2600;
    const int Framebuffer = 0x8D40, Renderbuffer = 0x8D41, ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, FramebufferComplete = 0x8CD5;
    const int Rgba8 = 0x8058, DepthComponent24 = 0x81A6, Renderer = 0x1F01;

    static readonly string[] libraries =
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];

    static delegate* unmanaged<int, uint, void> bindTexture;
    static delegate* unmanaged<int, int, int, void> texParameter;
    static delegate* unmanaged<int, uint, void> bindFramebuffer;
    static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> blitFramebuffer;
    static delegate* unmanaged<int, uint*, void> genFramebuffers, deleteFramebuffers, genRenderbuffers, deleteRenderbuffers;
    static delegate* unmanaged<int, uint, void> bindRenderbuffer;
    static delegate* unmanaged<int, int, int, int, int, void> renderbufferStorageMultisample;
    static delegate* unmanaged<int, int, int, uint, void> framebufferRenderbuffer;
    static delegate* unmanaged<int, int> checkFramebufferStatus;
    static delegate* unmanaged<int, byte*> getString;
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
            LoadMultisample(library);
            if (NativeLibrary.TryGetExport(library, "glGetString", out IntPtr text)) getString = (delegate* unmanaged<int, byte*>)text;
            return;
        }
    }

    static void LoadMultisample(IntPtr library)
    {
        if (!NativeLibrary.TryGetExport(library, "glGenFramebuffers", out IntPtr genF)
            || !NativeLibrary.TryGetExport(library, "glDeleteFramebuffers", out IntPtr deleteF)
            || !NativeLibrary.TryGetExport(library, "glGenRenderbuffers", out IntPtr genR)
            || !NativeLibrary.TryGetExport(library, "glDeleteRenderbuffers", out IntPtr deleteR)
            || !NativeLibrary.TryGetExport(library, "glBindRenderbuffer", out IntPtr bindR)
            || !NativeLibrary.TryGetExport(library, "glRenderbufferStorageMultisample", out IntPtr storage)
            || !NativeLibrary.TryGetExport(library, "glFramebufferRenderbuffer", out IntPtr attach)
            || !NativeLibrary.TryGetExport(library, "glCheckFramebufferStatus", out IntPtr status)) return;
        genFramebuffers = (delegate* unmanaged<int, uint*, void>)genF;
        deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)deleteF;
        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)genR;
        deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)deleteR;
        bindRenderbuffer = (delegate* unmanaged<int, uint, void>)bindR;
        renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)storage;
        framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)attach;
        checkFramebufferStatus = (delegate* unmanaged<int, int>)status;
    }

    /// <summary>The renderer's name as the driver gives it ("llvmpipe (LLVM 15.0.7, 256 bits)"), or null where it cannot be asked.</summary>
    public static string? RendererName => Available && getString != null ? Marshal.PtrToStringUTF8((IntPtr)getString(Renderer)) : null;

    /// <summary>
    /// A framebuffer with colour and depth of the given sample count, bound to nothing afterwards; false
    /// (and nothing left allocated) where the calls are missing or the driver refuses it.
    /// </summary>
    public static bool CreateMultisampleFramebuffer(int width, int height, int samples, out uint framebuffer, out uint color, out uint depth)
    {
        framebuffer = color = depth = 0;
        if (!Available || genFramebuffers == null) return false;
        uint f, c, d;
        genFramebuffers(1, &f);
        genRenderbuffers(1, &c);
        genRenderbuffers(1, &d);
        bindRenderbuffer(Renderbuffer, c);
        renderbufferStorageMultisample(Renderbuffer, samples, Rgba8, width, height);
        bindRenderbuffer(Renderbuffer, d);
        renderbufferStorageMultisample(Renderbuffer, samples, DepthComponent24, width, height);
        bindRenderbuffer(Renderbuffer, 0);
        bindFramebuffer(Framebuffer, f);
        framebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, c);
        framebufferRenderbuffer(Framebuffer, DepthAttachment, Renderbuffer, d);
        bool complete = checkFramebufferStatus(Framebuffer) == FramebufferComplete;
        bindFramebuffer(Framebuffer, 0);
        if (!complete)
        {
            DeleteFramebuffer(f, c, d);
            return false;
        }
        (framebuffer, color, depth) = (f, c, d);
        return true;
    }

    public static void DeleteFramebuffer(uint framebuffer, uint color, uint depth)
    {
        deleteFramebuffers(1, &framebuffer);
        deleteRenderbuffers(1, &color);
        deleteRenderbuffers(1, &depth);
    }

    public static void BindTexture(int target, uint texture) => bindTexture(target, texture);

    public static void TexParameter(int target, int name, int value) => texParameter(target, name, value);

    public static void BindFramebuffer(int target, uint framebuffer) => bindFramebuffer(target, framebuffer);

    /// <summary>Copies a rectangle of pixels (the same one) from the read to the draw framebuffer.</summary>
    public static void Blit(int x0, int y0, int x1, int y1, int mask) => blitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, mask, Nearest);
}
