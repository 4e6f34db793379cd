using System.Numerics;
using Raylib_cs;

namespace TowerBlade.Engine.Desktop;

/// <summary>
/// The desktop's pointer: the left mouse button, or the first touch where the platform reports
/// touches, at a position in pixels from the bottom-left corner of the game area (the bars of a
/// wide window and the DPI scale taken out, see <see cref="DesktopWindow"/>).
/// </summary>
internal sealed class MousePointer : IPointerSource
{
    private readonly DesktopWindow _window;

    public MousePointer(DesktopWindow window) => _window = window;

    public void Poll(Pointer pointer, Runtime runtime)
    {
        bool touching = Raylib.GetTouchPointCount() > 0;
        var raw = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        bool down = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
        var at = Letterbox.WindowToGame(Letterbox.CursorToFramebuffer(raw, _window.CursorScale), _window.Area);
        // raylib keeps only the button's state at the end of each poll, so a synthetic click shorter
        // than a frame is not seen at all; a person's click lasts several frames.
        pointer.Set(down, at);
    }
}
