using System.Numerics;

namespace TowerBlade.Engine.Ui;

/// <summary>
/// A UI root. Its children are laid out in a reference resolution and scaled to the screen by
/// blending the width and height ratios (0 = match width, 1 = match height), as mobile UIs do.
/// </summary>
public sealed class Canvas : Component
{
    public int SortingOrder { get; set; }
    public RenderMode RenderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);
    /// <summary>0 matches width, 1 matches height, in between blends them logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Screen pixels per canvas unit for a screen of the given size.</summary>
    public float ScaleFor(Vector2 screen)
    {
        float logW = MathF.Log2(screen.X / ReferenceResolution.X);
        float logH = MathF.Log2(screen.Y / ReferenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * Math.Clamp(MatchWidthOrHeight, 0f, 1f));
    }

    /// <summary>The canvas rectangle in canvas units: the screen divided by the scale.</summary>
    public Rect RectFor(Vector2 screen)
    {
        float s = ScaleFor(screen);
        return new Rect(Vector2.Zero, screen / s);
    }

    /// <summary>The canvas rectangle for the runtime's current screen.</summary>
    public Rect ReferenceRect => RectFor(Runtime.Screen.Size);
}
