/*
 * Checks that multisampling follows an explicit choice first and otherwise depends on whether the
 * renderer's name reveals software rendering.
 */
using Varn.Engine.Raylib;

namespace Varn.Engine.Tests.Rendering;

public sealed class RendererKindTests
{
    /// <summary>
    /// A null choice leaves it to the name, and an empty name counts as hardware. The radeonsi row
    /// mentions LLVM and must still be true, so that word alone cannot decide, while llvmpipe must
    /// be found even inside the longer zink name.
    /// </summary>
    [Theory]
    [InlineData(null, "llvmpipe (LLVM 15.0.6, 256 bits)", false)]
    [InlineData(null, "softpipe", false)]
    [InlineData(null, "Mesa Offscreen / swrast", false)]
    [InlineData(null, "zink Vulkan 1.3(llvmpipe (LLVM 15.0.7, 256 bits) (LLVM_DRIVER_ID))", false)]
    [InlineData(null, "Google SwiftShader", false)]
    [InlineData(null, "Microsoft Basic Render Driver", false)]
    [InlineData(null, "GDI Generic", false)]
    [InlineData(null, "Apple Software Renderer", false)]
    [InlineData(null, "NVIDIA GeForce RTX 3060/PCIe/SSE2", true)]
    [InlineData(null, "AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7, DRM 3.49, 6.1.0)", true)]
    [InlineData(null, "Mesa Intel(R) UHD Graphics 620 (KBL GT2)", true)]
    [InlineData(null, "Apple M1", true)]
    [InlineData(null, "", true)]
    [InlineData(true, "llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData(false, "NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    public void MultisamplingIsOffOnlyOnSoftwareRenderersUnlessAskedFor(bool? asked, string renderer, bool expected)
    {
        Assert.Equal(expected, RendererKind.Multisampling(asked, renderer));
    }
}
