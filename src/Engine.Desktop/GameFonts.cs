using System.Diagnostics;
using System.Numerics;
using System.Text;
using Raylib_cs;

namespace TowerBlade.Engine.Desktop;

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

    /// <summary>Bumped whenever the faces are rebuilt (their atlases and glyph indices change), so laid-out texts are redone.</summary>
    internal int Version { get; private set; }

    internal FontChain Regular { get; }
    internal FontChain Bold { get; }
    public FontLoadReport? Report { get; private set; }

    /// <summary>Loads the fonts for <paramref name="texts"/> (needs the window's graphics context).</summary>
    public static GameFonts Load(AssetLibrary assets, IEnumerable<string> texts, Log log, FontFiles? files = null) =>
        Prepare(assets, texts, log, files).Finish();

    /// <summary>
    /// Starts the CPU side of <see cref="Load"/> on a thread of its own (reading the font files and
    /// their character maps, collecting the characters, rasterising, packing, the mipmaps), so it
    /// runs while the window opens; <see cref="PreparedFonts.Finish"/> on the graphics context's thread
    /// uploads the atlases. Needs no window.
    /// </summary>
    public static PreparedFonts Begin(AssetLibrary assets, IEnumerable<string> texts, Log log, FontFiles? files = null) =>
        new(() => Prepare(assets, texts, log, files));

    internal static FontsInMemory Prepare(AssetLibrary assets, IEnumerable<string> texts, Log log, FontFiles? files)
    {
        files ??= new FontFiles();
        var clock = Stopwatch.StartNew();
        long managedBefore = GC.GetTotalMemory(false);
        var byAsset = new Dictionary<string, FontFace>(StringComparer.Ordinal);
        FontFace Face(string asset)
        {
            if (!byAsset.TryGetValue(asset, out var f))
                byAsset[asset] = f = new FontFace(asset, assets.PathOf(asset), files.Size);
            return f;
        }
        var regular = new FontChain(files.Regular.Select(Face).ToArray());
        var bold = new FontChain(files.Bold.Select(Face).ToArray());
        var fonts = new GameFonts(log, byAsset.Values.ToArray(), regular, bold);
        var cps = Codepoints.Collect(texts);
        var plan = fonts.PlanLoad(cps);
        clock.Stop();
        return new FontsInMemory(fonts, cps.Length, plan, clock.Elapsed.TotalMilliseconds, managedBefore);
    }

    /// <summary>The fonts of <see cref="Prepare"/>, rasterised and waiting for their upload.</summary>
    internal sealed class FontsInMemory(GameFonts fonts, int characters, LoadPlan plan, double preparing, long managedBefore)
    {
        private bool _done;

        /// <summary>Uploads the atlases, logs and reports the load (on the graphics context's thread).</summary>
        public GameFonts Finish()
        {
            _done = true;
            var clock = Stopwatch.StartNew();
            fonts.ApplyLoad(plan);
            clock.Stop();
            double ms = preparing + clock.Elapsed.TotalMilliseconds;
            int glyphs = fonts._faces.Sum(f => f.Codepoints.Count);
            long atlas = fonts._faces.Sum(f => f.AtlasBytes);
            long images = fonts._faces.Sum(f => f.GlyphImageBytes);
            fonts.Report = new FontLoadReport(ms, atlas, images + GC.GetTotalMemory(false) - managedBefore, glyphs, fonts._reportedMissing.Count);
            fonts._log.Info($"Fonts: {glyphs} glyphs for {characters} characters in {ms:F0} ms; atlases {atlas / 1048576.0:F1} MB on the GPU, {fonts.Report.ManagedBytes / 1048576.0:F1} MB in memory.");
            return fonts;
        }

        /// <summary>Frees what was never uploaded (the window did not open).</summary>
        public void Drop()
        {
            if (_done) return;
            _done = true;
            foreach (var r in plan.Rasters) r?.Free();
        }
    }

    /// <summary>What a load changes: the characters it makes known, the new glyphs of each face whose share changed (null: kept as it is) and the characters no face has.</summary>
    internal sealed record LoadPlan(IReadOnlyList<int> Codepoints, FaceRaster?[] Rasters, int[] MissingEverywhere);

    /// <summary>Assigns each code point to the first face of each chain that has it, and loads every face with its share.</summary>
    private void LoadAll(IReadOnlyList<int> cps) => ApplyLoad(PlanLoad(cps));

    /// <summary>The CPU side of <see cref="LoadAll"/>: reads only the faces, so it may run on any thread while nothing else uses them.</summary>
    private LoadPlan PlanLoad(IReadOnlyList<int> cps)
    {
        var share = _faces.ToDictionary(f => f, _ => new SortedSet<int>());
        var missingEverywhere = new HashSet<int>(cps);
        foreach (var chain in new[] { Regular, Bold })
        {
            var plan = FontPlan.Assign(cps, chain.Faces.Length, i => chain.Faces[i].Coverage);
            for (int i = 0; i < chain.Faces.Length; i++) share[chain.Faces[i]].UnionWith(plan.PerFont[i]);
            missingEverywhere.IntersectWith(plan.Missing);
        }
        // A face whose share is what it already holds keeps its atlas: a new language rebuilds only
        // the faces of its script.
        var rasters = new FaceRaster?[_faces.Length];
        for (int i = 0; i < _faces.Length; i++)
        {
            var f = _faces[i];
            bool unchanged = f.Codepoints.SetEquals(share[f]) && (f.IsLoaded || share[f].Count == 0);
            if (!unchanged) rasters[i] = f.Rasterise(share[f]);
        }
        return new LoadPlan(cps, rasters, missingEverywhere.Order().ToArray());
    }

    /// <summary>The GPU side of <see cref="LoadAll"/>, on the graphics context's thread.</summary>
    private void ApplyLoad(LoadPlan plan)
    {
        Version++;
        foreach (int c in plan.Codepoints) _known.Add(c);
        for (int i = 0; i < _faces.Length; i++)
            if (plan.Rasters[i] is { } r) _faces[i].Apply(r, _log);
        ReportMissing(plan.MissingEverywhere);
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

    internal float Measure(FontChain chain, string line, float size) => Measure(chain, line.AsSpan(), size);

    internal float Measure(FontChain chain, ReadOnlySpan<char> line, float size)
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

    /// <summary>Adds the glyph quads of a line whose top-left corner is at <paramref name="origin"/> (y down) to <paramref name="into"/>; allocates nothing once the list has grown.</summary>
    internal void Layout(FontChain chain, ReadOnlySpan<char> line, float size, Vector2 origin, List<GlyphQuad> into)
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
                into.Add(new GlyphQuad(f.Texture, src, dst));
            }
            x += Advance(g, size);
        }
    }

    /// <summary>
    /// Splits a text into lines no wider than <paramref name="maxWidth"/> (0: no limit), as
    /// <see cref="Wrap"/> does, but as ranges of the text in <paramref name="into"/>, allocating nothing.
    /// </summary>
    internal void WrapRanges(FontChain chain, string text, float size, float maxWidth, List<Range> into)
    {
        into.Clear();
        int start = 0;
        while (start <= text.Length)
        {
            int nl = text.IndexOf('\n', start);
            int end = nl < 0 ? text.Length : nl;
            WrapParagraph(chain, text, start, end, size, maxWidth, into);
            if (nl < 0) break;
            start = nl + 1;
        }
    }

    private void WrapParagraph(FontChain chain, string text, int start, int end, float size, float maxWidth, List<Range> into)
    {
        var span = text.AsSpan();
        if (maxWidth <= 0f || Measure(chain, span[start..end], size) <= maxWidth)
        {
            into.Add(new Range(start, end));
            return;
        }
        int lineStart = start, lineEnd = start, wordEnd = start;
        int i = start;
        while (i < end)
        {
            Rune.DecodeFromUtf16(span[i..end], out var rune, out int used);
            i += used;
            wordEnd = i;
            if (rune.Value == ' ' || IsCjk(rune.Value) || i >= end)
            {
                // The word [lineEnd, wordEnd) joins the line unless the line then overflows.
                if (lineEnd > lineStart && Measure(chain, span[lineStart..wordEnd].TrimEnd(), size) > maxWidth)
                {
                    into.Add(Trimmed(span, lineStart, lineEnd));
                    lineStart = lineEnd;
                }
                lineEnd = wordEnd;
            }
        }
        if (lineEnd > lineStart) into.Add(Trimmed(span, lineStart, lineEnd));
    }

    private static Range Trimmed(ReadOnlySpan<char> text, int start, int end)
    {
        while (end > start && char.IsWhiteSpace(text[end - 1])) end--;
        return new Range(start, end);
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

/// <summary>
/// The fonts' CPU side (<see cref="GameFonts.Begin"/>) on a thread of its own, started before the
/// window so that it overlaps the window's creation; <see cref="Finish"/> uploads the atlases.
/// </summary>
public sealed class PreparedFonts : IDisposable
{
    private readonly WorkerThread _worker;
    private GameFonts.FontsInMemory? _result;

    internal PreparedFonts(Func<GameFonts.FontsInMemory> prepare) =>
        _worker = WorkerThread.Start("fonts", () => _result = prepare());

    /// <summary>Waits for the CPU side and uploads the atlases (on the graphics context's thread); a failure in the CPU side is thrown here.</summary>
    public GameFonts Finish()
    {
        _worker.Join();
        return _result!.Finish();
    }

    /// <summary>Waits for the CPU side and frees what was never uploaded.</summary>
    public void Dispose()
    {
        _worker.Dispose();
        _result?.Drop();
    }
}
