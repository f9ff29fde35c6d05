/*
 * Feeds renderer names to GpuFlush.IsSoftware and checks the verdict. The AMD row contains "LLVM"
 * just as the llvmpipe row does, yet must give false, so that word alone cannot decide; an empty
 * name must count as a GPU.
 */
using Platform.Rendering;

namespace Platform.Tests.Rendering;

/// <summary>Only a renderer that draws on the processor gets its draws handed over mid-frame.</summary>
public class GpuFlushTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer (swrast)", true)]
    [InlineData("SwiftShader Device (Subzero) (0x0000C0DE)", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.6, DRM 3.49)", false)]
    [InlineData("", false)]
    public void Software_renderers_are_told_apart_from_GPUs(string renderer, bool software) =>
        Assert.Equal(software, GpuFlush.IsSoftware(renderer));
}
