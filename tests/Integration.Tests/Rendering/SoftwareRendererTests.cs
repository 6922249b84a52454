/*
 * Checks that SoftwareRenderer.Is tells processor rasterisers from graphics hardware by the
 * renderer's name alone.
 */
using Emberfall.Engine.Raylib;

namespace Emberfall.Integration.Tests.Rendering;

public class SoftwareRendererTests
{
    /// <summary>
    /// Naming LLVM is not enough to count as software, since a hardware driver's string can contain
    /// it too. An empty or null name counts as hardware.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce GTX 1650/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7, DRM 3.49)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Anti_aliasing_on_auto_is_left_off_only_where_the_processor_rasterises(string? renderer, bool software) =>
        Assert.Equal(software, SoftwareRenderer.Is(renderer));
}
