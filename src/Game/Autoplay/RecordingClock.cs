namespace TowerBlade.Game.Autoplay;

/// <summary>
/// The wall clock of a recorded run: it tells the real time, and the first reading — the one the
/// saved data takes at start (the install date, the day played) — goes into the replay, whose
/// fixed clock then gives the same reading back.
/// </summary>
public sealed class RecordingClock(IWallClock inner, Replay into) : IWallClock
{
    private bool _read;

    public DateTime LocalNow
    {
        get
        {
            var now = inner.LocalNow;
            if (!_read)
            {
                _read = true;
                into.Clock = now;
            }
            return now;
        }
    }
}
