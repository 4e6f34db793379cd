namespace TowerBlade.Engine.Ui;

/// <summary>
/// Packs glyph images into one texture: shelves filled left to right, tallest glyphs first, each
/// image with <c>padding</c> clear pixels around it so filtering never bleeds between neighbours.
/// The atlas is the smallest power-of-two square (or half square) that takes everything, so no
/// glyph is ever dropped for want of room (raylib 5.5's own packer estimates the size from the
/// total area and can lose the last glyphs of a small set).
/// </summary>
public static class GlyphAtlas
{
    public static AtlasLayout Pack(IReadOnlyList<(int Width, int Height)> sizes, int padding, int maxSize = 16384)
    {
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].Height).ThenByDescending(i => sizes[i].Width).ToArray();
        long area = 0;
        int widest = 1;
        foreach (var s in sizes)
        {
            area += (long)(s.Width + 2 * padding) * (s.Height + 2 * padding);
            widest = Math.Max(widest, s.Width + 2 * padding);
        }
        int side = 64;
        while ((long)side * side < area || side < widest) side *= 2;
        for (; side <= maxSize; side *= 2)
        {
            foreach (int height in new[] { side / 2, side })
            {
                if (height < 1) continue;
                var positions = TryShelves(sizes, order, padding, side, height);
                if (positions is not null) return new AtlasLayout(side, height, positions);
            }
        }
        throw new InvalidOperationException($"{sizes.Count} glyphs do not fit in a {maxSize}x{maxSize} atlas");
    }

    private static (int, int)[]? TryShelves(IReadOnlyList<(int Width, int Height)> sizes, int[] order, int padding, int width, int height)
    {
        var positions = new (int, int)[sizes.Count];
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            int w = sizes[i].Width + 2 * padding, h = sizes[i].Height + 2 * padding;
            if (w > width) return null;
            if (x + w > width)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }
            if (y + h > height) return null;
            positions[i] = (x + padding, y + padding);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        return positions;
    }
}
