using System.Numerics;
using Raylib_cs;

namespace TowerBlade.Engine.Desktop;

/// <summary>
/// The window's geometry for the current frame: its framebuffer size, the portrait game area inside
/// it, and how cursor coordinates map to framebuffer pixels.
/// <para>
/// High DPI: the window is made with FLAG_WINDOW_HIGHDPI, so at 125 % or 150 % scaling the
/// framebuffer has the real pixel count. raylib 5.5 then divides mouse positions by the scale
/// (SetMouseScale(1/scale) at start-up) and draws 2D through a matching scale matrix; but after the
/// first resize it sets its "screen" size to the raw window size while keeping both scales, so the
/// mouse ends up short of where it is (at 150 %, two thirds of the way) and 2D drawing overshoots.
/// We step around all of it: the mouse scale is reset to 1 every frame, so raylib hands over the raw
/// cursor in window coordinates, and we convert those ourselves. On Windows and X11 window coordinates
/// are framebuffer pixels; on macOS they are points, and the framebuffer holds
/// GetWindowScaleDPI() pixels per point. The framebuffer size is GetRenderWidth/Height, which raylib
/// keeps right through resizes; and every frame the renderer sets its own pixel projection instead of
/// relying on raylib's screen scale.
/// </para>
/// </summary>
internal sealed class DesktopWindow
{
    public int FramebufferWidth { get; private set; }
    public int FramebufferHeight { get; private set; }
    public GameArea Area { get; private set; }
    public Vector2 CursorScale { get; private set; } = Vector2.One;
    public Vector2 DpiScale { get; private set; } = Vector2.One;

    /// <summary>Reads the window's size and scale; call at the start of every frame.</summary>
    public void Refresh()
    {
        var dpi = Raylib.GetWindowScaleDPI();
        if (!(dpi.X > 0f) || !(dpi.Y > 0f)) dpi = Vector2.One;
        DpiScale = dpi;
        int fbw = Raylib.GetRenderWidth(), fbh = Raylib.GetRenderHeight();
        if (fbw <= 0 || fbh <= 0)
        {
            fbw = (int)(Raylib.GetScreenWidth() * dpi.X);
            fbh = (int)(Raylib.GetScreenHeight() * dpi.Y);
        }
        FramebufferWidth = Math.Max(1, fbw);
        FramebufferHeight = Math.Max(1, fbh);
        CursorScale = OperatingSystem.IsMacOS() ? dpi : Vector2.One;
        Area = Letterbox.Fit(FramebufferWidth, FramebufferHeight);
        Raylib.SetMouseScale(1f, 1f);
        Raylib.SetMouseOffset(0, 0);
    }

    /// <summary>The game area's bottom-left corner in GL viewport coordinates (from the framebuffer's bottom-left).</summary>
    public (int X, int Y) AreaGlOrigin => (Area.X, FramebufferHeight - Area.Y - Area.Height);
}
