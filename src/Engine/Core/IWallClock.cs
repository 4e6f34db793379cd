namespace TowerBlade.Engine.Core;

/// <summary>The local calendar date and time as the game sees it (install dates, days played).</summary>
public interface IWallClock
{
    DateTime LocalNow { get; }
}
