using System.Numerics;

namespace TowerBlade.Engine.Desktop;

/// <summary>A line of a laid-out text: its origin relative to the text's box, and its glyphs in <see cref="GlyphRun.Quads"/>.</summary>
internal readonly record struct GlyphLine(Vector2 Offset, int First, int Count);
