using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace TowerBlade.Engine.Desktop;

/// <summary>
/// The font files the game draws with, as asset names: for regular and for bold text a chain of
/// files, where the first file that has a character draws it. Files named in both chains are loaded
/// once. Atlases are made at <see cref="Size"/> pixels and scaled to the size asked for.
/// </summary>
public sealed record FontFiles
{
    public IReadOnlyList<string> Regular { get; init; } = new[] { "fonts/NotoSans-Regular.ttf", "fonts/DroidSansFallbackFull.ttf", "fonts/NanumSquareRoundR.ttf" };
    public IReadOnlyList<string> Bold { get; init; } = new[] { "fonts/NotoSans-Bold.ttf", "fonts/DroidSansFallbackFull.ttf", "fonts/NanumSquareRoundB.ttf" };
    public int Size { get; init; } = 80;
}

/// <summary>What loading the fonts cost.</summary>
public sealed record FontLoadReport(double Milliseconds, long AtlasBytes, long ManagedBytes, int Glyphs, int Missing);

/// <summary>One loaded font file: its raylib font, made with exactly the code points it is to draw.</summary>
internal sealed unsafe class FontFace : IDisposable
{
    private readonly Dictionary<int, int> _glyphOf = new();

    private byte[]? _file;

    public FontFace(string asset, string path, FontCoverage coverage, int size)
    {
        Asset = asset;
        Path = path;
        Coverage = coverage;
        Size = size;
    }

    public string Asset { get; }
    public string Path { get; }
    public FontCoverage Coverage { get; }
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
    /// (Re)loads the face with exactly <paramref name="codepoints"/>: raylib rasterises the glyphs
    /// (LoadFontData, what LoadFontEx uses inside) and we pack the atlas ourselves
    /// (<see cref="GlyphAtlas"/>), because raylib 5.5's packer can drop the last glyphs of a small
    /// set without a word. A face that fails to load, or any glyph that comes back without an image,
    /// is logged as an error.
    /// </summary>
    public void Load(IEnumerable<int> codepoints, Log log)
    {
        Unload();
        Codepoints.Clear();
        foreach (int c in codepoints) Codepoints.Add(c);
        if (Codepoints.Count == 0) return;
        var cps = Codepoints.ToArray();
        _file ??= File.ReadAllBytes(Path);
        GlyphInfo* glyphs;
        fixed (byte* data = _file)
        fixed (int* list = cps)
            glyphs = Raylib.LoadFontData(data, _file.Length, Size, list, cps.Length, FontType.Default);
        if (glyphs == null)
        {
            log.Error($"Font '{Asset}' could not be read; its {cps.Length} characters will be missing.");
            Codepoints.Clear();
            return;
        }
        const int padding = 4;
        var sizes = new (int, int)[cps.Length];
        for (int i = 0; i < cps.Length; i++) sizes[i] = (glyphs[i].Image.Width, glyphs[i].Image.Height);
        var layout = GlyphAtlas.Pack(sizes, padding);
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
        Texture2D texture;
        fixed (byte* px = pixels)
        {
            var atlas = new Image { Data = px, Width = layout.Width, Height = layout.Height, Mipmaps = 1, Format = PixelFormat.UncompressedGrayAlpha };
            texture = Raylib.LoadTextureFromImage(atlas);
        }
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Font = new Font { BaseSize = Size, GlyphCount = cps.Length, GlyphPadding = padding, Texture = texture, Recs = recs, Glyphs = glyphs };
        IsLoaded = true;
        _glyphOf.Clear();
        for (int i = 0; i < cps.Length; i++)
            if (!lost.Contains(cps[i])) _glyphOf[cps[i]] = i;
        foreach (int c in lost) Codepoints.Remove(c);
        log.Info($"Font '{Asset}': {cps.Length} glyphs at {Size} px, atlas {layout.Width}x{layout.Height}.");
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

/// <summary>
/// The game's fonts: Noto Sans (regular and bold) for Latin, Vietnamese and Cyrillic, Droid Sans
/// Fallback behind both for Chinese and Japanese, and Nanum Square Round for Korean. Each file is loaded with only the code points
/// it is to draw, picked from the texts the game will show (<see cref="Codepoints.Collect(IEnumerable{string})"/>)
/// and the files' own character maps. A text drawn later with characters not loaded yet gets them
/// added (the face is rebuilt before the next frame); a character no font has is logged as an error
/// once and drawn as '?', never as a blank.
/// </summary>
public sealed unsafe class GameFonts : IDisposable
{
    private readonly Log _log;
    private readonly FontFace[] _faces;
    private readonly HashSet<int> _known = new();
    private readonly HashSet<int> _reportedMissing = new();
    private readonly HashSet<int> _pending = new();

    private GameFonts(Log log, FontFace[] faces, FontChain regular, FontChain bold)
    {
        _log = log;
        _faces = faces;
        Regular = regular;
        Bold = bold;
    }

    internal FontChain Regular { get; }
    internal FontChain Bold { get; }
    public FontLoadReport? Report { get; private set; }

    /// <summary>Loads the fonts for <paramref name="texts"/> (needs the window's graphics context).</summary>
    public static GameFonts Load(AssetLibrary assets, IEnumerable<string> texts, Log log, FontFiles? files = null)
    {
        files ??= new FontFiles();
        var clock = Stopwatch.StartNew();
        long managedBefore = GC.GetTotalMemory(false);
        var byAsset = new Dictionary<string, FontFace>(StringComparer.Ordinal);
        FontFace Face(string asset)
        {
            if (!byAsset.TryGetValue(asset, out var f))
                byAsset[asset] = f = new FontFace(asset, assets.PathOf(asset), FontCoverage.Read(assets.PathOf(asset)), files.Size);
            return f;
        }
        var regular = new FontChain(files.Regular.Select(Face).ToArray());
        var bold = new FontChain(files.Bold.Select(Face).ToArray());
        var fonts = new GameFonts(log, byAsset.Values.ToArray(), regular, bold);
        var cps = Codepoints.Collect(texts);
        fonts.LoadAll(cps);
        clock.Stop();
        int glyphs = fonts._faces.Sum(f => f.Codepoints.Count);
        long atlas = fonts._faces.Sum(f => f.AtlasBytes);
        long images = fonts._faces.Sum(f => f.GlyphImageBytes);
        fonts.Report = new FontLoadReport(clock.Elapsed.TotalMilliseconds, atlas, images + GC.GetTotalMemory(false) - managedBefore, glyphs, fonts._reportedMissing.Count);
        log.Info($"Fonts: {glyphs} glyphs for {cps.Length} characters in {clock.Elapsed.TotalMilliseconds:F0} ms; atlases {atlas / 1048576.0:F1} MB on the GPU, {fonts.Report.ManagedBytes / 1048576.0:F1} MB in memory.");
        return fonts;
    }

    /// <summary>Assigns each code point to the first face of each chain that has it, and loads every face with its share.</summary>
    private void LoadAll(IReadOnlyList<int> cps)
    {
        foreach (int c in cps) _known.Add(c);
        var share = _faces.ToDictionary(f => f, _ => new SortedSet<int>());
        var missingEverywhere = new HashSet<int>(cps);
        foreach (var chain in new[] { Regular, Bold })
        {
            var plan = FontPlan.Assign(cps, chain.Faces.Select(f => f.Coverage).ToArray());
            for (int i = 0; i < chain.Faces.Length; i++) share[chain.Faces[i]].UnionWith(plan.PerFont[i]);
            missingEverywhere.IntersectWith(plan.Missing);
        }
        foreach (var f in _faces) f.Load(share[f], _log);
        ReportMissing(missingEverywhere.Order());
    }

    private void ReportMissing(IEnumerable<int> missing)
    {
        var fresh = missing.Where(c => _reportedMissing.Add(c)).ToList();
        if (fresh.Count > 0) _log.Error($"No font has a glyph for {Describe(fresh)}; drawn as '?'.");
    }

    internal static string Describe(IEnumerable<int> cps) =>
        string.Join(", ", cps.Take(12).Select(c => $"U+{c:X4} '{char.ConvertFromUtf32(c)}'")) + (cps.Skip(12).Any() ? ", ..." : "");

    /// <summary>Notes the characters of a text; those not loaded yet are added before the next frame.</summary>
    public void Require(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            int c = rune.Value;
            if (c < 0x20 || _known.Contains(c)) continue;
            _pending.Add(c);
        }
    }

    /// <summary>Rebuilds the faces that gained characters (between frames).</summary>
    public void ApplyPending()
    {
        if (_pending.Count == 0) return;
        var add = _pending.ToArray();
        _pending.Clear();
        // Texts may arrive decomposed; the fonts hold the composed letters.
        var composed = Codepoints.Collect(new[] { new string(add.SelectMany(c => char.ConvertFromUtf32(c)).ToArray()) });
        var all = _known.Union(composed).Order().ToArray();
        var clock = Stopwatch.StartNew();
        LoadAll(all);
        _log.Info($"Fonts: added {add.Length} characters shown for the first time ({clock.Elapsed.TotalMilliseconds:F0} ms).");
    }

    public void Dispose()
    {
        foreach (var f in _faces) f.Dispose();
    }

    // ----- layout -----

    internal static float LineHeight(float size) => size * 1.22f;

    /// <summary>The glyph that draws a code point: the first face that has it, else '?'.</summary>
    internal GlyphRef Resolve(FontChain chain, int codepoint)
    {
        if (chain.TryResolve(codepoint, out var g)) return g;
        if (!_known.Contains(codepoint)) _pending.Add(codepoint);
        else if (_reportedMissing.Add(codepoint)) _log.Error($"No font has a glyph for {Describe(new[] { codepoint })}; drawn as '?'.");
        chain.TryResolve('?', out g);
        return g;
    }

    internal static float Advance(GlyphRef g, float size)
    {
        var f = g.Face.Font;
        float adv = f.Glyphs[g.Index].AdvanceX;
        if (adv == 0) adv = f.Recs[g.Index].Width;
        return adv * size / g.Face.Size;
    }

    internal float Measure(FontChain chain, string line, float size)
    {
        float w = 0f;
        foreach (var rune in line.EnumerateRunes())
        {
            if (rune.Value < 0x20) continue;
            var g = Resolve(chain, rune.Value);
            if (g.Face is not null) w += Advance(g, size);
        }
        return w;
    }

    /// <summary>Calls <paramref name="quad"/> for each glyph of a line whose top-left corner is at <paramref name="origin"/> (y down).</summary>
    internal void Layout(FontChain chain, string line, float size, Vector2 origin, Action<Texture2D, Rectangle, Rectangle> quad)
    {
        float x = origin.X;
        foreach (var rune in line.EnumerateRunes())
        {
            if (rune.Value < 0x20) continue;
            var g = Resolve(chain, rune.Value);
            if (g.Face is null) continue;
            var f = g.Face.Font;
            float k = size / g.Face.Size;
            var info = f.Glyphs[g.Index];
            var rec = f.Recs[g.Index];
            if (rune.Value != ' ' && rec.Width > 0 && rec.Height > 0)
            {
                float pad = f.GlyphPadding;
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2 * pad, rec.Height + 2 * pad);
                var dst = new Rectangle(x + (info.OffsetX - pad) * k, origin.Y + (info.OffsetY - pad) * k, src.Width * k, src.Height * k);
                quad(f.Texture, src, dst);
            }
            x += Advance(g, size);
        }
    }

    /// <summary>Splits a text into lines no wider than <paramref name="maxWidth"/>: at spaces, or between CJK characters.</summary>
    internal List<string> Wrap(FontChain chain, string text, float size, float maxWidth)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (maxWidth <= 0f || Measure(chain, paragraph, size) <= maxWidth) { lines.Add(paragraph); continue; }
            var line = new StringBuilder();
            var word = new StringBuilder();
            void FlushWord()
            {
                if (word.Length == 0) return;
                string candidate = line.ToString() + word;
                if (line.Length > 0 && Measure(chain, candidate.TrimEnd(), size) > maxWidth)
                {
                    lines.Add(line.ToString().TrimEnd());
                    line.Clear();
                }
                line.Append(word);
                word.Clear();
            }
            foreach (var rune in paragraph.EnumerateRunes())
            {
                word.Append(rune.ToString());
                if (rune.Value == ' ' || IsCjk(rune.Value)) FlushWord();
            }
            FlushWord();
            if (line.Length > 0) lines.Add(line.ToString().TrimEnd());
        }
        return lines;
    }

    private static bool IsCjk(int c) =>
        c is >= 0x2E80 and <= 0x9FFF or >= 0xAC00 and <= 0xD7AF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000 and <= 0x2FFFF;
}
