namespace TowerBlade.Engine.Core;

/// <summary>A clock that tests and replays set by hand.</summary>
public sealed class FixedWallClock : IWallClock
{
    public FixedWallClock(DateTime now) => LocalNow = now;

    public DateTime LocalNow { get; set; }

    public void Advance(TimeSpan by) => LocalNow += by;
}
