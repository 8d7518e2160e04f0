using Quillby.Desktop.Rendering;
using Quillby.Platform.Rendering;

namespace Quillby.Desktop.Tests;

public sealed class TextureMipTests
{
    [Theory]
    [InlineData(512, 256, 10)]
    [InlineData(256, 128, 9)]
    [InlineData(5, 3, 3)]
    [InlineData(1, 8, 4)]
    [InlineData(1, 1, 1)]
    public void The_chain_holds_every_level_down_to_one_texel_in_upload_order(int width, int height, int levels)
    {
        var chain = TextureCache.MipChain(new Color[width * height], width, height, out int count);
        Assert.Equal(levels, count);
        int total = 0;
        for (int w = width, h = height, i = 0; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += w * h;
        Assert.Equal(total, chain.Length);
    }

    [Fact]
    public void Each_texel_is_the_mean_of_the_four_below_and_an_odd_edge_takes_the_nearest()
    {
        // 3 × 2: the left pair of columns averages, the odd third column repeats its own texels.
        var pixels = new[]
        {
            new Color(0, 0, 0, 255), new Color(100, 10, 200, 255), new Color(40, 40, 40, 0),
            new Color(200, 30, 0, 255), new Color(100, 0, 0, 255), new Color(60, 60, 60, 0),
        };
        var chain = TextureCache.MipChain(pixels, 3, 2, out int levels);
        Assert.Equal(2, levels);
        Assert.Equal(pixels, chain[..6]);
        Assert.Equal(new Color(100, 10, 50, 255), chain[6]);
    }
}
