/*
 * Reads the system's local time afresh on each access, caching nothing.
 */
namespace TowerBlade.Engine.Core;

public sealed class SystemWallClock : IWallClock
{
#pragma warning disable RS0030 // the one sanctioned read of the system clock
    public DateTime LocalNow => DateTime.Now;
#pragma warning restore RS0030
}
