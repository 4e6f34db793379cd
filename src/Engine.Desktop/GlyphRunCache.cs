using System.Numerics;

namespace TowerBlade.Engine.Desktop;

/// <summary>
/// Laid-out texts by what decides their layout (text, font, size, box, alignment). A text is laid
/// out the first time it is drawn and reused after. The cache holds a fixed number of runs made up
/// front: when it is full, the run unused for longest is laid out again for the new text, so a text
/// that keeps changing (a counter) allocates nothing and cannot fill memory. It empties when the fonts
/// gain glyphs (their atlases are rebuilt).
/// </summary>
internal sealed class GlyphRunCache
{
    public const int Capacity = 256;

    private readonly record struct Key(string Text, FontChain Chain, float Size, float Width, float Height, TextAlign Align, bool Interface);

    private readonly GameFonts _fonts;
    private readonly Dictionary<Key, GlyphRun> _runs = new(Capacity);
    private readonly Stack<GlyphRun> _free = new(Capacity);
    private readonly List<Range> _ranges = new();
    private int _fontsVersion;
    private int _frame;

    public GlyphRunCache(GameFonts fonts)
    {
        _fonts = fonts;
        _fontsVersion = fonts.Version;
        for (int i = 0; i < Capacity; i++) _free.Push(new GlyphRun());
    }

    public int Count => _runs.Count;

    /// <summary>Call once a frame: runs used this frame are the last to be recycled.</summary>
    public void BeginFrame() => _frame++;

    private bool TryGet(in Key key, out GlyphRun run)
    {
        if (_fontsVersion != _fonts.Version)
        {
            foreach (var r in _runs.Values) _free.Push(r);
            _runs.Clear();
            _fontsVersion = _fonts.Version;
        }
        if (_runs.TryGetValue(key, out run!))
        {
            run.LastUsed = _frame;
            return true;
        }
        return false;
    }

    private GlyphRun Take(in Key key, float size)
    {
        if (!_free.TryPop(out var run))
        {
            Key oldest = default;
            int oldestFrame = int.MaxValue;
            foreach (var (k, r) in _runs)
                if (r.LastUsed < oldestFrame) { oldestFrame = r.LastUsed; oldest = k; }
            _runs.Remove(oldest, out run!);
        }
        run.Clear(size);
        run.LastUsed = _frame;
        _runs[key] = run;
        return run;
    }

    /// <summary>
    /// A 3D text laid out at <paramref name="size"/> around its anchor: lines split at line breaks,
    /// the block centred vertically on the anchor, each line aligned at x = 0.
    /// </summary>
    public GlyphRun World(FontChain chain, string text, float size, TextAlign align)
    {
        var key = new Key(text, chain, size, 0f, 0f, align, false);
        if (TryGet(key, out var run)) return run;
        _fonts.Require(text);
        _fonts.WrapRanges(chain, text, size, 0f, _ranges);
        run = Take(key, size);
        float lineH = GameFonts.LineHeight(size);
        float totalH = lineH * _ranges.Count;
        for (int i = 0; i < _ranges.Count; i++)
        {
            var line = text.AsSpan()[_ranges[i]];
            float w = _fonts.Measure(chain, line, size);
            float x0 = align switch { TextAlign.Left => 0f, TextAlign.Right => -w, _ => -w * 0.5f };
            run.AddLine(_fonts, chain, line, new Vector2(x0, -totalH * 0.5f + i * lineH));
        }
        return run;
    }

    /// <summary>
    /// An interface text in a box of <paramref name="width"/> × <paramref name="height"/> pixels:
    /// wrapped at the width, shrunk (to about two thirds at most) while too tall, centred vertically
    /// and aligned in the box. Line offsets are from the box's top-left corner.
    /// </summary>
    public GlyphRun Box(FontChain chain, string text, float fontSize, float width, float height, TextAlign align)
    {
        var key = new Key(text, chain, fontSize, width, height, align, true);
        if (TryGet(key, out var run)) return run;
        _fonts.Require(text);
        float size = MathF.Max(1f, fontSize);
        _fonts.WrapRanges(chain, text, size, width, _ranges);
        for (int step = 0; step < 7 && _ranges.Count * GameFonts.LineHeight(size) > height * 1.02f && height > 0f; step++)
        {
            size *= 0.94f;
            _fonts.WrapRanges(chain, text, size, width, _ranges);
        }
        run = Take(key, size);
        float lineH = GameFonts.LineHeight(size);
        float top = (height - lineH * _ranges.Count) * 0.5f;
        for (int i = 0; i < _ranges.Count; i++)
        {
            var line = text.AsSpan()[_ranges[i]];
            float w = _fonts.Measure(chain, line, size);
            float x = align switch { TextAlign.Left => 0f, TextAlign.Right => width - w, _ => (width - w) * 0.5f };
            run.AddLine(_fonts, chain, line, new Vector2(x, top + i * lineH));
        }
        return run;
    }
}
