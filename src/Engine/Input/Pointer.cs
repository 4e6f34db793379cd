using System.Numerics;

namespace TowerBlade.Engine.Input;

/// <summary>
/// The one pointer the game reads: down, went down this frame, went up this frame, and the
/// position in pixels from the bottom-left corner of the game's screen.
/// </summary>
public sealed class Pointer
{
    private bool _down;
    private bool _wasDown;
    private bool _downEdge;
    private bool _upEdge;

    public bool IsDown => _down;
    public bool WentDown { get; private set; }
    public bool WentUp { get; private set; }
    public Vector2 Position { get; private set; }

    /// <summary>Set by the pointer source during polling.</summary>
    public void Set(bool down, Vector2 position)
    {
        if (down && !_down) _downEdge = true;
        if (!down && _down) _upEdge = true;
        _down = down;
        Position = position;
    }

    internal void BeginFrame()
    {
        WentDown = _downEdge || (_down && !_wasDown);
        WentUp = _upEdge || (!_down && _wasDown);
        _downEdge = _upEdge = false;
    }

    internal void EndFrame() => _wasDown = _down;
}
