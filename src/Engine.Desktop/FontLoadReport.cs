using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace TowerBlade.Engine.Desktop;

/// <summary>What loading the fonts cost.</summary>
public sealed record FontLoadReport(double Milliseconds, long AtlasBytes, long ManagedBytes, int Glyphs, int Missing);

/// <summary>One loaded font file: its raylib font, made with exactly the code points it is to draw.</summary>
internal sealed unsafe class FontFace : IDisposable
{
    private readonly Dictionary<int, int> _glyphOf = new();

    private byte[]? _file;

    private FontCoverage? _coverage;

    public FontFace(string asset, string path, int size)
    {
        Asset = asset;
        Path = path;
        Size = size;
    }

    public string Asset { get; }
    public string Path { get; }
    /// <summary>The file's character map, read on first use (a face no text reaches is never opened).</summary>
    public FontCoverage Coverage => _coverage ??= FontCoverage.Read(_file ??= File.ReadAllBytes(Path));
    public int Size { get; }
    public Font Font { get; private set; }
    public bool IsLoaded { get; private set; }
    /// <summary>The code points this face was loaded with (what it draws).</summary>
    public SortedSet<int> Codepoints { get; } = new();
    /// <summary>GPU bytes of the atlas with its mipmaps (gray + alpha).</summary>
    public long AtlasBytes => IsLoaded ? (long)Font.Texture.Width * Font.Texture.Height * 2 * 4 / 3 : 0;
    /// <summary>CPU bytes raylib keeps: the glyph images.</summary>
    public long GlyphImageBytes
    {
        get
        {
            if (!IsLoaded) return 0;
            long n = 0;
            for (int i = 0; i < Font.GlyphCount; i++) n += (long)Font.Glyphs[i].Image.Width * Font.Glyphs[i].Image.Height;
            return n;
        }
    }

    /// <summary>
    /// The CPU half of a load, safe on any thread: raylib rasterises the glyphs (LoadFontData, what
    /// LoadFontEx uses inside; stb_truetype on its own memory, no GL and no state of raylib's) and we
    /// pack the atlas ourselves (<see cref="GlyphAtlas"/>), because raylib 5.5's packer can drop the
    /// last glyphs of a small set without a word, and make its mipmaps. The face itself is left as it
    /// is until <see cref="Apply"/>.
    /// </summary>
    public FaceRaster Rasterise(IEnumerable<int> codepoints)
    {
        var cps = new SortedSet<int>(codepoints).ToArray();
        if (cps.Length == 0) return new FaceRaster(cps);
        _file ??= File.ReadAllBytes(Path);
        GlyphInfo* glyphs;
        fixed (byte* data = _file)
        fixed (int* list = cps)
            glyphs = Raylib.LoadFontData(data, _file.Length, Size, list, cps.Length, FontType.Default);
        if (glyphs == null) return new FaceRaster(cps) { Failed = true };
        var sizes = new (int, int)[cps.Length];
        for (int i = 0; i < cps.Length; i++) sizes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
        var layout = GlyphAtlas.Pack(sizes, FaceRaster.Padding);
        // Gray + alpha: white ink whose coverage is the alpha, as raylib's own atlases are.
        var pixels = new byte[layout.Width * layout.Height * 2];
        for (int p = 0; p < pixels.Length; p += 2) pixels[p] = 255;
        var recs = (Rectangle*)Raylib.MemAlloc((uint)(cps.Length * sizeof(Rectangle)));
        var lost = new List<int>();
        for (int i = 0; i < cps.Length; i++)
        {
            var img = glyphs[i].Image;
            var (x, y) = layout.Positions[i];
            recs[i] = new Rectangle(x, y, img.Width, img.Height);
            bool blank = img.Data == null || img.Width <= 0 || img.Height <= 0;
            if (blank && !IsSpace(cps[i])) lost.Add(cps[i]);
            if (blank || img.Data == null) continue;
            var src = (byte*)img.Data;
            for (int row = 0; row < img.Height; row++)
            for (int col = 0; col < img.Width; col++)
                pixels[((y + row) * layout.Width + x + col) * 2 + 1] = src[row * img.Width + col];
        }
        return new FaceRaster(cps)
        {
            Glyphs = glyphs,
            Recs = recs,
            Width = layout.Width,
            Height = layout.Height,
            Chain = AlphaMipmaps.Build(pixels, layout.Width, layout.Height),
            Lost = lost,
        };
    }

    /// <summary>
    /// The GPU half of a load, on the thread of the graphics context: drops what the face held,
    /// uploads the atlas of <paramref name="raster"/> and takes its glyphs. A face that failed to
    /// load, or any glyph that came back without an image, is logged as an error.
    /// </summary>
    public void Apply(FaceRaster raster, Log log)
    {
        Unload();
        Codepoints.Clear();
        foreach (int c in raster.Codepoints) Codepoints.Add(c);
        if (Codepoints.Count == 0) return;
        var cps = raster.Codepoints;
        if (raster.Failed)
        {
            log.Error($"Font '{Asset}' could not be read; its {cps.Length} characters will be missing.");
            Codepoints.Clear();
            return;
        }
        Texture2D texture;
        fixed (byte* px = raster.Chain)
        {
            var atlas = new Image { Data = px, Width = raster.Width, Height = raster.Height, Mipmaps = AlphaMipmaps.LevelCount(raster.Width, raster.Height), Format = PixelFormat.UncompressedGrayAlpha };
            texture = Raylib.LoadTextureFromImage(atlas);
        }
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Font = new Font { BaseSize = Size, GlyphCount = cps.Length, GlyphPadding = FaceRaster.Padding, Texture = texture, Recs = raster.Recs, Glyphs = raster.Glyphs };
        raster.Taken();
        IsLoaded = true;
        var lost = raster.Lost;
        _glyphOf.Clear();
        for (int i = 0; i < cps.Length; i++)
            if (!lost.Contains(cps[i])) _glyphOf[cps[i]] = i;
        foreach (int c in lost) Codepoints.Remove(c);
        log.Info($"Font '{Asset}': {cps.Length} glyphs at {Size} px, atlas {raster.Width}x{raster.Height}.");
        if (lost.Count > 0)
            log.Error($"Font '{Asset}' came back without images for {lost.Count} of its characters: {GameFonts.Describe(lost)}.");
        if (Environment.GetEnvironmentVariable("TOWERBLADE_DUMP_ATLAS") is { Length: > 0 } dump)
        {
            var copy = Raylib.LoadImageFromTexture(texture);
            Raylib.ExportImage(copy, System.IO.Path.Combine(dump, System.IO.Path.GetFileNameWithoutExtension(Asset) + ".png"));
            Raylib.UnloadImage(copy);
        }
    }

    private static bool IsSpace(int c) => c is 0x20 or 0xA0 or 0x3000 || (c >= 0x2000 && c <= 0x200B);

    public bool TryGlyph(int codepoint, out int index) => _glyphOf.TryGetValue(codepoint, out index);

    public void Unload()
    {
        if (!IsLoaded) return;
        Raylib.UnloadFont(Font);
        IsLoaded = false;
        _glyphOf.Clear();
    }

    public void Dispose() => Unload();
}

/// <summary>
/// A face's glyphs rasterised and its atlas (with mipmaps) made in memory, waiting for
/// <see cref="FontFace.Apply"/> to upload it; what nobody took is freed by <see cref="Free"/>.
/// </summary>
internal sealed unsafe class FaceRaster
{
    public const int Padding = 4;

    public FaceRaster(int[] codepoints) => Codepoints = codepoints;

    /// <summary>The code points asked for, ascending; the glyphs are in this order.</summary>
    public int[] Codepoints { get; }
    public bool Failed { get; init; }
    public GlyphInfo* Glyphs { get; set; }
    public Rectangle* Recs { get; set; }
    public int Width { get; init; }
    public int Height { get; init; }
    /// <summary>The atlas, gray + alpha, with its mipmap levels after it.</summary>
    public byte[] Chain { get; init; } = Array.Empty<byte>();
    /// <summary>Code points whose glyph came back without an image (spaces aside).</summary>
    public List<int> Lost { get; init; } = new();

    /// <summary>The face owns the glyphs and rectangles now.</summary>
    public void Taken()
    {
        Glyphs = null;
        Recs = null;
    }

    public void Free()
    {
        if (Glyphs != null) Raylib.UnloadFontData(Glyphs, Codepoints.Length);
        if (Recs != null) Raylib.MemFree(Recs);
        Taken();
    }
}

/// <summary>A glyph picked for a code point: the face that draws it and its index there.</summary>
internal readonly record struct GlyphRef(FontFace Face, int Index);

/// <summary>A chain of faces: the first that has a glyph draws it.</summary>
internal sealed class FontChain
{
    public FontChain(params FontFace[] faces) => Faces = faces;

    public FontFace[] Faces { get; }

    public bool TryResolve(int codepoint, out GlyphRef glyph)
    {
        foreach (var f in Faces)
        {
            if (f.TryGlyph(codepoint, out int i)) { glyph = new GlyphRef(f, i); return true; }
        }
        glyph = default;
        return false;
    }
}
