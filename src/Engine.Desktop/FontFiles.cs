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
