using System.Numerics;

namespace TowerBlade.Engine.Rendering;

/// <summary>
/// Keeps the game portrait in any window: a window wider than 9:16 shows a centred 9:16 game with
/// bars at the sides; a taller one uses its whole area (a tall phone) down to 9:21, beyond which bars
/// appear above and below. Also converts window positions to the game's pointer coordinates.
/// </summary>
public static class Letterbox
{
    /// <summary>Widest shape the game takes (width / height).</summary>
    public const float WidestAspect = 9f / 16f;
    /// <summary>Tallest shape the game takes.</summary>
    public const float TallestAspect = 9f / 21f;

    public static GameArea Fit(int windowWidth, int windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new GameArea(0, 0, Math.Max(0, windowWidth), Math.Max(0, windowHeight));
        float aspect = windowWidth / (float)windowHeight;
        int w = windowWidth, h = windowHeight;
        if (aspect > WidestAspect) w = Math.Max(1, (int)MathF.Round(windowHeight * WidestAspect));
        else if (aspect < TallestAspect) h = Math.Max(1, (int)MathF.Round(windowWidth / TallestAspect));
        return new GameArea((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>
    /// A position in framebuffer pixels from the window's top-left corner → pixels from the game
    /// area's bottom-left corner (what <see cref="Pointer"/> reports). Points outside the area stay
    /// outside (a drag may leave the game and come back).
    /// </summary>
    public static Vector2 WindowToGame(Vector2 window, GameArea area) =>
        new(window.X - area.X, area.Y + area.Height - window.Y);

    /// <summary>The inverse of <see cref="WindowToGame"/>.</summary>
    public static Vector2 GameToWindow(Vector2 game, GameArea area) =>
        new(game.X + area.X, area.Y + area.Height - game.Y);

    /// <summary>
    /// A cursor position as the windowing system reports it (in its window coordinates) → framebuffer
    /// pixels. Where window coordinates are pixels (Windows, X11) the scale is 1; where they are
    /// logical points (macOS) it is the framebuffer size over the window size.
    /// </summary>
    public static Vector2 CursorToFramebuffer(Vector2 cursor, Vector2 framebufferPerWindowUnit) => cursor * framebufferPerWindowUnit;
}
