using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Game.Content;

/// <summary>An RGBA image made in code: 4 bytes a pixel, rows from the top, straight (not premultiplied) alpha.</summary>
public sealed record Picture(int Width, int Height, byte[] Rgba)
{
    /// <summary>The alpha of a pixel, 0..255.</summary>
    public byte AlphaAt(int x, int y) => Rgba[(y * Width + x) * 4 + 3];

    /// <summary>How many pixels are not fully transparent.</summary>
    public int CoveredPixels()
    {
        int n = 0;
        for (int i = 3; i < Rgba.Length; i += 4)
            if (Rgba[i] != 0) n++;
        return n;
    }
}
