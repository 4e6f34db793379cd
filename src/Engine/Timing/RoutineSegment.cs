using System.Collections;

namespace TowerBlade.Engine.Timing;

/// <summary>Where a routine is resumed.</summary>
public enum RoutineSegment
{
    /// <summary>Once per frame, after the per-frame steps.</summary>
    Frame,
    /// <summary>In every physics step, before the world steps.</summary>
    Physics,
    /// <summary>About every 0.1 s of game time, after the frame segment.</summary>
    SlowUpdate,
}
