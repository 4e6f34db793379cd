namespace TowerBlade.Game.Ui;

/// <summary>
/// Draws the UI canvas through the main camera and, on screens taller than 2:1, scales it by the
/// screen's width alone so nothing is cut off at the sides.
/// </summary>
public sealed class CanvasAutoScale : Component
{
    public Canvas? canvas;

    /// <summary>The canvas carries its own scaler settings (reference resolution and match).</summary>
    public Canvas? scaler => canvas;

    protected override void Awake()
    {
        canvas ??= GameObject.GetComponent<Canvas>();
        if (canvas is null) return;
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        if ((float)Runtime.Screen.Height / Runtime.Screen.Width > 2f) canvas.MatchWidthOrHeight = 0f;
    }
}
