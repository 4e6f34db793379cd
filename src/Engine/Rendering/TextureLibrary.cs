using System.Runtime.CompilerServices;

namespace TowerBlade.Engine;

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

/// <summary>
/// Named images that materials (<see cref="Material.Texture"/>) and UI images
/// (<see cref="UiImage.Sprite"/>) refer to. A name not registered here is looked up by the renderer
/// as an asset, "textures/NAME.png"; the renderer also knows a few shapes of its own: "circle" and
/// "soft" (a blurred dot).
/// </summary>
public sealed class TextureLibrary
{
    private static readonly ConditionalWeakTable<Runtime, TextureLibrary> ByRuntime = new();
    private readonly Dictionary<string, TextureImage> _images = new(StringComparer.Ordinal);

    public static TextureLibrary Of(Runtime runtime) => ByRuntime.GetValue(runtime, _ => new TextureLibrary());

    public void Register(string name, TextureImage image) => _images[name] = image;

    public bool TryGet(string name, out TextureImage image) => _images.TryGetValue(name, out image!);

    public bool Remove(string name) => _images.Remove(name);
}
