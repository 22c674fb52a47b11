/*
 * Checks that DeviceRating.Of places a renderer by its name: software renderers, a no-op device
 * and an empty name low, graphics processors high.
 */
using Engine.Desktop;
using Xunit;

namespace Engine.Tests.Desktop;

public class DeviceRatingTests
{
    // The first quality level comes from the score: up to 100 Low, 200 Medium, 400 High, above that Ultra.
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", 100, 0)]
    [InlineData("softpipe", 100, 0)]
    [InlineData("Software Rasterizer", 100, 0)]
    [InlineData("SwiftShader Device (Subzero)", 100, 0)]
    [InlineData("Microsoft Basic Render Driver", 100, 0)]
    [InlineData("NOOP", 100, 0)]
    [InlineData("", 100, 0)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", 400, 200)]
    [InlineData("AMD Radeon RX 6600 (radeonsi, navi23, LLVM 15.0.7, DRM 3.49)", 400, 200)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", 400, 200)]
    [InlineData("Apple M1", 400, 200)]
    public void A_software_rasteriser_rates_in_the_low_level_and_a_graphics_processor_in_the_high_one(string renderer, int atMost, int above)
    {
        // One graphics processor row contains LLVM as well, so that word alone must not mark a
        // software renderer.
        int rating = DeviceRating.Of(renderer);
        // InRange includes both ends, so the added 1 makes the lower bound exclusive: 400 and 200
        // accept 201 to 400.
        Assert.InRange(rating, above + 1, atMost);
    }
}
