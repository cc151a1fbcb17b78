/*
 * Pins which renderer strings GlInfo.IsSoftware counts as software; the radeonsi row contains
 * "LLVM 15.0.6" just as the llvmpipe row does, yet must give false, so matching on LLVM alone
 * would fail.
 */
using LimoStrike.Desktop.Window;

namespace LimoStrike.Desktop.Tests.Window;

public sealed class GlInfoTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Mesa X11 swrast", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce GTX 1060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 580 (radeonsi, polaris10, LLVM 15.0.6)", false)]
    public void Software_rasterizers_are_told_from_graphics_cards(string renderer, bool software)
    {
        Assert.Equal(software, GlInfo.IsSoftware(renderer));
    }
}
