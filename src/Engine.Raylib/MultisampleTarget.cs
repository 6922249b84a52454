using Raylib_cs;

namespace Emberfall.Engine.Raylib;

/// <summary>
/// The 3D scene's own framebuffer with four samples a pixel, resolved into the window before the
/// interface is drawn. The window itself has one sample, so the smoothing can be switched per frame
/// (raylib would fix it when the window is made) and the interface costs no more than it needs.
/// </summary>
sealed class MultisampleTarget : IDisposable
{
    const int Samples = 4;
    uint framebuffer, color, depth;
    int width, height;
    bool refused;

    /// <summary>Whether a framebuffer of this size is ready; false where the driver has none to give (asked once).</summary>
    public bool Ensure(int width, int height)
    {
        if (framebuffer != 0 && width == this.width && height == this.height) return true;
        // A minimised window has no size to give; that says nothing of the driver.
        if (refused || width <= 0 || height <= 0) return false;
        Release();
        if (!SystemGl.CreateMultisampleFramebuffer(width, height, Samples, out framebuffer, out color, out depth))
        {
            refused = true;
            return false;
        }
        (this.width, this.height) = (width, height);
        return true;
    }

    /// <summary>As raylib's texture mode takes a target: only the framebuffer and the size are read.</summary>
    public RenderTexture2D Target => new() { Id = framebuffer, Texture = new Texture2D { Width = width, Height = height } };

    /// <summary>Averages the samples into the window's framebuffer and leaves that bound.</summary>
    public void ResolveToWindow()
    {
        SystemGl.BindFramebuffer(SystemGl.ReadFramebuffer, framebuffer);
        SystemGl.BindFramebuffer(SystemGl.DrawFramebuffer, 0);
        SystemGl.Blit(0, 0, width, height, SystemGl.ColorBufferBit);
        Rlgl.DisableFramebuffer();
    }

    /// <summary>Frees the framebuffer (smoothing switched off, or the window closing).</summary>
    public void Release()
    {
        if (framebuffer == 0) return;
        SystemGl.DeleteFramebuffer(framebuffer, color, depth);
        framebuffer = color = depth = 0;
    }

    public void Dispose() => Release();
}
