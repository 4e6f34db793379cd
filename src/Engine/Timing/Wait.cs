using System.Collections;

namespace TowerBlade.Engine.Timing;

/// <summary>What a routine can yield. <c>yield return null</c> waits for the next resume of its segment.</summary>
public abstract class Wait
{
    /// <summary>Waits <paramref name="seconds"/> of game (scaled) time.</summary>
    public static Wait Seconds(float seconds) => new WaitSeconds(seconds, real: false);

    /// <summary>Waits <paramref name="seconds"/> of real time, running while the game's time is scaled or stopped.</summary>
    public static Wait RealSeconds(float seconds) => new WaitSeconds(seconds, real: true);

    /// <summary>Waits until the next physics step.</summary>
    public static readonly Wait PhysicsStep = new WaitPhysics();

    /// <summary>Waits until <paramref name="condition"/> is true, checked at each resume.</summary>
    public static Wait Until(Func<bool> condition) => new WaitUntil(condition);

    internal sealed class WaitSeconds(float seconds, bool real) : Wait
    {
        public readonly float Duration = seconds;
        public readonly bool Real = real;
    }

    internal sealed class WaitPhysics : Wait;

    internal sealed class WaitUntil(Func<bool> condition) : Wait
    {
        public readonly Func<bool> Condition = condition;
    }
}
