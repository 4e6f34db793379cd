using Raylib_cs;

namespace TowerBlade.Engine.Desktop;

/// <summary>One glyph of a laid-out text: its atlas, where it is in the atlas, and where it goes relative to its line's origin (y down).</summary>
internal readonly record struct GlyphQuad(Texture2D Texture, Rectangle Source, Rectangle Target);
