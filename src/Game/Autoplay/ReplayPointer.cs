using System.Numerics;

namespace TowerBlade.Game.Autoplay;

/// <summary>Feeds a recorded run's pointer back, one sample a frame; after the last it stays where it was.</summary>
public sealed class ReplayPointer(Replay replay) : IPointerSource
{
    private int _next;

    public int Played => _next;

    public void Poll(Pointer pointer, Runtime runtime)
    {
        if (_next >= replay.Samples.Count) { pointer.Set(pointer.IsDown, pointer.Position); return; }
        var s = replay.Samples[_next++];
        pointer.Set(s.Down, new Vector2(s.X, s.Y));
    }
}
