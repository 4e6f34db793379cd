using System.Numerics;

namespace TowerBlade.Engine.Input;

/// <summary>
/// A pointer driven by a script of presses, moves and releases, one step per frame, for tests
/// and the headless autoplayer.
/// </summary>
public sealed class ScriptedPointer : IPointerSource
{
    private readonly Queue<(bool Down, Vector2 Position)> _steps = new();
    private (bool Down, Vector2 Position) _last;

    public int Pending => _steps.Count;

    public ScriptedPointer Press(Vector2 at) { _steps.Enqueue((true, at)); return this; }
    public ScriptedPointer Release() { _steps.Enqueue((false, _steps.Count > 0 ? _steps.Last().Position : _last.Position)); return this; }
    public ScriptedPointer Hold(int frames) { for (int i = 0; i < frames; i++) _steps.Enqueue(_steps.Count > 0 ? _steps.Last() : _last); return this; }

    /// <summary>Presses at <paramref name="from"/>, moves over <paramref name="frames"/> frames to <paramref name="to"/>, and releases.</summary>
    public ScriptedPointer Drag(Vector2 from, Vector2 to, int frames)
    {
        frames = Math.Max(1, frames);
        _steps.Enqueue((true, from));
        for (int i = 1; i <= frames; i++) _steps.Enqueue((true, Vector2.Lerp(from, to, (float)i / frames)));
        _steps.Enqueue((false, to));
        return this;
    }

    public void Poll(Pointer pointer, Runtime runtime)
    {
        if (_steps.Count > 0) _last = _steps.Dequeue();
        pointer.Set(_last.Down, _last.Position);
    }
}
