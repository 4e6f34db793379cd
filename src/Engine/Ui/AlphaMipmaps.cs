namespace TowerBlade.Engine.Ui;

/// <summary>
/// The mipmap chain of a gray + alpha glyph atlas, made on the CPU: each level halves the one above
/// (a box filter over 2×2 texels, rounding to nearest; an odd edge repeats its last texel), down
/// to 1×1. The font atlases are uploaded with their chain instead of asking the GL for one: on
/// software GL the first mipmap generation of a process costs tens of milliseconds, which the
/// fonts paid at every start. The gray channel is left at 255 (white ink); only coverage is filtered.
/// </summary>
public static class AlphaMipmaps
{
    /// <summary>Levels of a <paramref name="width"/>×<paramref name="height"/> texture's full chain, the base included.</summary>
    public static int LevelCount(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        int levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>
    /// The base level (<paramref name="grayAlpha"/>, two bytes a texel, rows top to bottom) followed
    /// by every smaller level, one after another as GL expects them uploaded.
    /// </summary>
    public static byte[] Build(ReadOnlySpan<byte> grayAlpha, int width, int height)
    {
        if (grayAlpha.Length != width * height * 2) throw new ArgumentException($"{width}x{height} gray + alpha needs {width * height * 2} bytes, got {grayAlpha.Length}", nameof(grayAlpha));
        int levels = LevelCount(width, height);
        long total = 0;
        for (int l = 0, w = width, h = height; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h * 2;
        var chain = new byte[total];
        grayAlpha.CopyTo(chain);
        int src = 0, sw = width, sh = height;
        int dst = width * height * 2;
        for (int l = 1; l < levels; l++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            for (int y = 0; y < dh; y++)
            {
                int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                for (int x = 0; x < dw; x++)
                {
                    int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                    int sum = chain[src + (y0 * sw + x0) * 2 + 1] + chain[src + (y0 * sw + x1) * 2 + 1]
                            + chain[src + (y1 * sw + x0) * 2 + 1] + chain[src + (y1 * sw + x1) * 2 + 1];
                    int at = dst + (y * dw + x) * 2;
                    chain[at] = 255;
                    chain[at + 1] = (byte)((sum + 2) / 4);
                }
            }
            src = dst;
            dst += dw * dh * 2;
            sw = dw;
            sh = dh;
        }
        return chain;
    }
}
