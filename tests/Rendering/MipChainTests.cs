/*
 * Checks the mip chain builder, which returns all levels in one byte array, largest first: its
 * level count and total size, the averaging of texels, odd edges, and the refusal of short input.
 */
using PedalPeak.Platform.Backend.Raylib;
using PedalPeak.Platform.Rendering;

namespace PedalPeak.Tests.Rendering;

public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(256, 256, 9)]
    [InlineData(4096, 2048, 13)]   // the font atlas
    [InlineData(200, 200, 8)]      // the mini-map: 200, 100, 50, 25, 12, 6, 3, 1
    [InlineData(5, 1, 3)]
    public void A_full_chain_goes_down_to_one_texel(int w, int h, int levels)
    {
        Assert.Equal(levels, MipChain.LevelCount(w, h));
        long bytes = 0;
        // Sides halve rounding down but never below 1: 5×1 gives 5, 2 and 1 texels, 16 bytes at
        // two channels.
        for (int i = 0, lw = w, lh = h; i < levels; i++, lw = Math.Max(1, lw / 2), lh = Math.Max(1, lh / 2)) bytes += lw * lh * 2;
        Assert.Equal(bytes, MipChain.Build(new byte[w * h * 2], w, h, 2).Length);
    }

    [Fact]
    public void Each_level_averages_the_one_above_and_keeps_level_zero()
    {
        // 2×2 of two channels: the level below is their rounded mean, channel by channel.
        byte[] top = { 0, 255, 10, 255, 20, 0, 31, 0 };
        var chain = MipChain.Build(top, 2, 2, 2);
        Assert.Equal(top, chain[..8]);
        // The first channel is 61 / 4 = 15.25, giving 15; the second is 510 / 4 = 127.5, which
        // rounds up to 128.
        Assert.Equal(new byte[] { 15, 128 }, chain[8..]);
    }

    [Fact]
    public void An_odd_edge_is_left_out_and_narrow_levels_stay_in_range()
    {
        // 3×1 grey: level 1 is 1×1, the mean of the first two texels.
        var chain = MipChain.Build(new byte[] { 100, 200, 40 }, 3, 1, 1);
        Assert.Equal(new byte[] { 100, 200, 40, 150 }, chain);
        // With one value throughout, a read outside the level or a wrong divisor would show as
        // something other than 77.
        var flat = MipChain.Build(Enumerable.Repeat((byte)77, 7 * 5 * 4).ToArray(), 7, 5, 4);
        Assert.All(flat, b => Assert.Equal(77, b));
    }

    [Fact]
    public void Too_few_pixels_is_refused()
    {
        // 2×2 with four channels needs 16 bytes, one more than given.
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[15], 2, 2, 4));
    }
}
