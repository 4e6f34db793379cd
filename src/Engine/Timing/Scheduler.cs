using System.Collections;

namespace TowerBlade.Engine.Timing;

/// <summary>
/// The game-wide routine scheduler: routines owned by no component, on the per-frame,
/// physics-step or slow-update segment, optionally tagged so a group can be killed at once.
/// </summary>
public sealed class Scheduler
{
    private readonly RoutineRunner _runner;

    internal Scheduler(RoutineRunner runner) => _runner = runner;

    public Routine Run(IEnumerator body, RoutineSegment segment = RoutineSegment.Frame, string? tag = null) =>
        _runner.Start(body, segment, tag, null);

    public Routine Run(IEnumerator body, string tag) => Run(body, RoutineSegment.Frame, tag);

    /// <summary>
    /// Calls <paramref name="call"/>(<paramref name="state"/>) once after <paramref name="seconds"/> of
    /// game time, on <paramref name="segment"/>: the same timing and turn as running a routine that
    /// waits the seconds and then makes the call, without the routine's objects (nothing is allocated
    /// once warm; pass a delegate that is made once, such as a static method, and a state that is
    /// kept: an object to act on, or a reused record of what to undo). The call is made even if the
    /// state is an object destroyed meanwhile; it cannot be stopped on its own; <see cref="KillAll"/>
    /// stops it.
    /// </summary>
    public void After<T>(float seconds, Action<T> call, T state, RoutineSegment segment = RoutineSegment.Frame) where T : class =>
        _runner.StartTimed(call, state, seconds, segment);

    /// <summary>Stops every running routine with this tag; returns how many were stopped.</summary>
    public int KillByTag(string tag) => _runner.StopTagged(tag);

    public void Kill(Routine? routine) => routine?.Stop();

    public void KillAll() => _runner.StopAllGlobal();
}
