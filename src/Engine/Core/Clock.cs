namespace TowerBlade.Engine;

/// <summary>The local calendar date and time as the game sees it (install dates, days played).</summary>
public interface IWallClock
{
    DateTime LocalNow { get; }
}

public sealed class SystemWallClock : IWallClock
{
#pragma warning disable RS0030 // the one sanctioned read of the system clock
    public DateTime LocalNow => DateTime.Now;
#pragma warning restore RS0030
}

/// <summary>A clock that tests and replays set by hand.</summary>
public sealed class FixedWallClock : IWallClock
{
    public FixedWallClock(DateTime now) => LocalNow = now;

    public DateTime LocalNow { get; set; }

    public void Advance(TimeSpan by) => LocalNow += by;
}
