using Outbreak.Engine.Desktop;

namespace Outbreak.Host.Tests;

/// <summary>Mipmap levels made on the CPU, laid out as raylib uploads them.</summary>
public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(2, 2, 2, 16 + 4)]
    [InlineData(4, 1, 3, 16 + 8 + 4)]
    [InlineData(5, 3, 3, 60 + 8 + 4)]
    [InlineData(640, 360, 10, -1)]
    public void Every_level_down_to_one_texel_follows_the_one_above(int width, int height, int levels, int bytes)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        var chain = MipChain.Build(new byte[width * height * 4], width, height);
        if (bytes >= 0) Assert.Equal(bytes, chain.Length);
    }

    [Fact]
    public void A_level_averages_each_channel_of_the_two_by_two_block_above_it()
    {
        // 2x2: red, green / blue, white, half transparent where noted.
        byte[] pixels = [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 0, 255, 255, 255, 255];
        var chain = MipChain.Build(pixels, 2, 2);
        Assert.Equal(pixels, chain[..16]);
        Assert.Equal(new byte[] { 128, 128, 128, 191 }, chain[16..]);
    }

    [Fact]
    public void An_odd_side_keeps_its_last_row_and_a_one_wide_side_repeats()
    {
        // 3x1 grey ramp: level 1 is 1x1 from the first two texels; level 0 stays as given.
        byte[] pixels = [0, 0, 0, 0, 100, 100, 100, 100, 200, 200, 200, 200];
        var chain = MipChain.Build(pixels, 3, 1);
        Assert.Equal(new byte[] { 50, 50, 50, 50 }, chain[12..]);
    }

    [Fact]
    public void Pixels_or_room_that_do_not_fit_the_size_are_refused()
    {
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[15], 2, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => MipChain.Build([], 0, 1));
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[16], 2, 2, new byte[MipChain.Size(2, 2) - 1]));
    }
}
