/*
 * Checks the number of mipmap levels and the bytes that AlphaMipmaps.Build lays out for a small
 * gray and alpha image.
 */
namespace TowerBlade.Engine.Tests.Ui;

public class AlphaMipmapsTests
{
    /// <summary>
    /// The larger side decides: 1024 halves ten times to reach 1, which with the base makes 11
    /// levels. Odd sizes round down, so 3 goes straight to 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(512, 512, 10)]
    [InlineData(1024, 512, 11)]
    [InlineData(256, 128, 9)]
    [InlineData(3, 3, 2)]
    public void The_chain_runs_down_to_one_texel(int width, int height, int levels) =>
        Assert.Equal(levels, AlphaMipmaps.LevelCount(width, height));

    [Fact]
    public void Each_level_averages_the_coverage_of_the_four_texels_above_it_and_keeps_the_ink_white()
    {
        // 4×2 alpha: a glyph's edge, full on the left, empty on the right, with one odd texel.
        byte[] alpha = { 255, 255, 0, 0, 255, 251, 0, 8 };
        // Two bytes for each texel, gray first, so even offsets hold gray and odd ones coverage.
        var baseLevel = alpha.SelectMany(a => new byte[] { 255, a }).ToArray();

        var chain = AlphaMipmaps.Build(baseLevel, 4, 2);

        // 4×2, then 2×1, then 1×1, one after another.
        Assert.Equal((8 + 2 + 1) * 2, chain.Length);
        Assert.Equal(baseLevel, chain[..16]);
        var gray = chain.Where((_, i) => i % 2 == 0).ToArray();
        var coverage = chain.Where((_, i) => i % 2 == 1).ToArray();
        Assert.All(gray, g => Assert.Equal(255, g));
        // The first 8 coverage values are the base level; these three are the 2×1 and 1×1 levels.
        Assert.Equal(new byte[] { 254, 2, 128 }, coverage[8..]); // (255+255+255+251)/4 = 254, (0+0+0+8)/4 = 2, (254+2)/4·2 = 128
    }

    [Fact]
    public void An_atlas_of_the_wrong_size_is_refused() =>
        Assert.Throws<ArgumentException>(() => AlphaMipmaps.Build(new byte[10], 4, 2));
}
