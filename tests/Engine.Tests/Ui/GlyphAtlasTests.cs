/*
 * Packs glyphs of random sizes with GlyphAtlas.Pack and checks that each padded box lies inside
 * the atlas and overlaps no other.
 */
using TowerBlade.Engine;

namespace TowerBlade.Engine.Tests.Ui;

public class GlyphAtlasTests
{
    [Theory]
    // how many glyphs, the largest glyph size, padding, seed
    [InlineData(5, 64, 4, 1)]   // the handful of CJK glyphs raylib's own packer lost one of
    [InlineData(1, 10, 0, 2)]
    [InlineData(113, 90, 4, 3)]
    [InlineData(900, 72, 4, 4)]
    public void Every_glyph_gets_its_own_padded_place_inside_the_atlas(int count, int max, int padding, int seed)
    {
        // A fixed seed for each row gives the same sizes on every run, so a failure can be
        // repeated.
        var random = new GameRandom(seed);
        var sizes = Enumerable.Range(0, count).Select(_ => (random.Range(0, max + 1), random.Range(max / 2, max + 1))).ToArray();

        var layout = GlyphAtlas.Pack(sizes, padding);

        Assert.True(IsPowerOfTwo(layout.Width) && IsPowerOfTwo(layout.Height));
        var boxes = new List<(int X0, int Y0, int X1, int Y1)>();
        for (int i = 0; i < count; i++)
        {
            var (x, y) = layout.Positions[i];
            // Positions give the glyph's own corner, without padding: at x = 4, width 10 and
            // padding 4, the box runs from 0 to 18.
            var box = (x - padding, y - padding, x + sizes[i].Item1 + padding, y + sizes[i].Item2 + padding);
            Assert.True(box.Item1 >= 0 && box.Item2 >= 0 && box.Item3 <= layout.Width && box.Item4 <= layout.Height, $"glyph {i} outside");
            boxes.Add(box);
        }
        for (int i = 0; i < boxes.Count; i++)
        for (int j = i + 1; j < boxes.Count; j++)
        {
            var a = boxes[i];
            var b = boxes[j];
            // Strict comparisons let boxes touch along an edge.
            bool overlap = a.X0 < b.X1 && b.X0 < a.X1 && a.Y0 < b.Y1 && b.Y0 < a.Y1;
            Assert.False(overlap, $"glyphs {i} and {j} overlap");
        }
    }

    /// <summary>
    /// A power of two has a single bit set: 8 &amp; 7 is 0, but 6 &amp; 5 is 4.
    /// </summary>
    private static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;
}
