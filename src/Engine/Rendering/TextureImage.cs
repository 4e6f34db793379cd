using System.Runtime.CompilerServices;

namespace TowerBlade.Engine.Rendering;

/// <summary>An image made in code: RGBA bytes, rows from the top.</summary>
public sealed class TextureImage
{
    public TextureImage(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "an image needs a positive size");
        if (rgba.Length != width * height * 4) throw new ArgumentException($"expected {width * height * 4} bytes of RGBA, got {rgba.Length}");
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }
    /// <summary>Bumped by <see cref="MarkChanged"/> after editing the bytes, so the renderer re-uploads.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;
}
