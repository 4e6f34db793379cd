using System.Runtime.CompilerServices;

namespace TowerBlade.Engine.Rendering;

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
