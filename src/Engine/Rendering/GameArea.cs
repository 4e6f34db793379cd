using System.Numerics;

namespace TowerBlade.Engine.Rendering;

/// <summary>The game's rectangle inside a window, in framebuffer pixels from the window's top-left corner.</summary>
public readonly record struct GameArea(int X, int Y, int Width, int Height)
{
    public Vector2 Size => new(Width, Height);

    /// <summary>Whether the window shows bars beside (or above and below) the game.</summary>
    public bool IsLetterboxed(int windowWidth, int windowHeight) => Width != windowWidth || Height != windowHeight;
}
