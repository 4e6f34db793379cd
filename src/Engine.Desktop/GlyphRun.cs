using System.Numerics;

namespace TowerBlade.Engine.Desktop;

/// <summary>
/// A text laid out into glyph quads: lines split (and, for the interface, wrapped and shrunk to its
/// box), aligned, and every glyph's atlas rectangle and place worked out. Drawing a run only walks its
/// lists, so a text that does not change costs no layout per frame; a run is reused for another text
/// by laying it out again into the same lists, which allocates nothing once they have grown.
/// </summary>
internal sealed class GlyphRun
{
    // Sized for a short text up front, so laying out a counter's next value allocates nothing.
    public List<GlyphLine> Lines { get; } = new(4);
    public List<GlyphQuad> Quads { get; } = new(24);
    /// <summary>The font size the text was laid out at (an interface text may have been shrunk to fit).</summary>
    public float Size { get; private set; }
    /// <summary>The frame the run was last drawn in (the cache recycles the longest unused).</summary>
    public int LastUsed { get; set; }

    public void Clear(float size)
    {
        Lines.Clear();
        Quads.Clear();
        Size = size;
    }

    /// <summary>Lays out one line of <paramref name="text"/> with its origin at <paramref name="offset"/>.</summary>
    public void AddLine(GameFonts fonts, FontChain chain, ReadOnlySpan<char> text, Vector2 offset)
    {
        int first = Quads.Count;
        fonts.Layout(chain, text, Size, Vector2.Zero, Quads);
        Lines.Add(new GlyphLine(offset, first, Quads.Count - first));
    }
}
