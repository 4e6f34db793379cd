using System.Runtime.InteropServices;
using Raylib_cs;

namespace TowerBlade.Engine.Desktop;

/// <summary>
/// Textures by name for materials and UI sprites: images registered in the runtime's
/// <see cref="TextureLibrary"/>, then asset files "textures/NAME.png", then the renderer's own
/// shapes ("circle", "soft", and the blob-shadow and trail-edge images it draws with).
/// A name that resolves to nothing is reported once and drawn plain.
/// </summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private sealed record Loaded(Texture2D Texture, TextureImage? Source, int Version);

    private readonly Runtime _runtime;
    private readonly Dictionary<string, Loaded?> _byName = new(StringComparer.Ordinal);

    public TextureCache(Runtime runtime)
    {
        _runtime = runtime;
        Shadow = Upload(MakeRadial(128, r => { float a = 1f - r * r; return a <= 0f ? 0f : a * a * (3f - 2f * a); }), true);
        Soft = Upload(MakeRadial(64, r => { float a = Math.Clamp(1f - r, 0f, 1f); return a * a; }), true);
        Circle = Upload(MakeRadial(128, r => Math.Clamp((1f - r) * 64f, 0f, 1f)), true);
        TrailEdge = Upload(MakeEdge(64), true);
    }

    /// <summary>A dark disc fading smoothly to nothing at its rim.</summary>
    public Texture2D Shadow { get; }
    /// <summary>A soft round dot (particles).</summary>
    public Texture2D Soft { get; }
    /// <summary>A crisp anti-aliased disc.</summary>
    public Texture2D Circle { get; }
    /// <summary>Across a trail: clear at both edges, solid in the middle.</summary>
    public Texture2D TrailEdge { get; }

    /// <summary>The texture of a name, or null when there is none.</summary>
    public Texture2D? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        switch (name)
        {
            case "circle": return Circle;
            case "soft": return Soft;
        }
        var lib = TextureLibrary.Of(_runtime);
        bool registered = lib.TryGet(name, out var image);
        if (_byName.TryGetValue(name, out var loaded))
        {
            if (loaded is null && !registered) return null;
            if (loaded is not null && (!registered || (ReferenceEquals(loaded.Source, image) && loaded.Version == image.Version)))
                return loaded.Texture;
            if (loaded is not null) Raylib.UnloadTexture(loaded.Texture);
        }
        Loaded? made = null;
        if (registered) made = new Loaded(Upload(image, false), image, image.Version);
        else if (_runtime.Assets.Exists($"textures/{name}.png"))
        {
            var file = Raylib.LoadImage(_runtime.Assets.PathOf($"textures/{name}.png"));
            var tex = file.Data == null ? default : WithMipmaps(file);
            Raylib.UnloadImage(file);
            if (tex.Id != 0)
            {
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                made = new Loaded(tex, null, 0);
            }
        }
        if (made is null) _runtime.Log.Error($"Texture '{name}' is neither registered nor an asset (textures/{name}.png); drawing without it.");
        _byName[name] = made;
        return made?.Texture;
    }

    public static Texture2D Upload(TextureImage image, bool mipmaps)
    {
        fixed (byte* p = image.Rgba)
        {
            var img = new Image { Data = p, Width = image.Width, Height = image.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = mipmaps ? WithMipmaps(img) : Raylib.LoadTextureFromImage(img);
            Raylib.SetTextureFilter(tex, mipmaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
    }

    /// <summary>
    /// Uploads an image with its mipmap chain made on the CPU (raylib's ImageMipmaps on a copy): on
    /// software GL the first mipmap generation of a process costs tens of milliseconds, paid at every start.
    /// </summary>
    private static Texture2D WithMipmaps(Image image)
    {
        var copy = Raylib.ImageCopy(image);
        Raylib.ImageMipmaps(ref copy);
        var tex = Raylib.LoadTextureFromImage(copy);
        Raylib.UnloadImage(copy);
        return tex;
    }

    /// <summary>A white image whose alpha is f(distance from the centre / radius).</summary>
    private static TextureImage MakeRadial(int size, Func<float, float> alpha)
    {
        var rgba = new byte[size * size * 4];
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float dx = (x - c) / c, dy = (y - c) / c;
            float r = MathF.Sqrt(dx * dx + dy * dy);
            int i = (y * size + x) * 4;
            rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
            rgba[i + 3] = FlatMesh.ToByte(Math.Clamp(alpha(r), 0f, 1f));
        }
        return new TextureImage(size, size, rgba);
    }

    private static TextureImage MakeEdge(int size)
    {
        var rgba = new byte[size * 4 * 4];
        for (int y = 0; y < 4; y++)
        for (int x = 0; x < size; x++)
        {
            float u = (x + 0.5f) / size;
            float d = MathF.Abs(u - 0.5f) * 2f; // 0 centre, 1 edge
            float a = Math.Clamp((1f - d) * 3f, 0f, 1f);
            int i = (y * size + x) * 4;
            rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
            rgba[i + 3] = FlatMesh.ToByte(a * a * (3f - 2f * a));
        }
        return new TextureImage(size, 4, rgba);
    }

    public void Dispose()
    {
        foreach (var l in _byName.Values)
            if (l is not null) Raylib.UnloadTexture(l.Texture);
        _byName.Clear();
        Raylib.UnloadTexture(Shadow);
        Raylib.UnloadTexture(Soft);
        Raylib.UnloadTexture(Circle);
        Raylib.UnloadTexture(TrailEdge);
    }
}
