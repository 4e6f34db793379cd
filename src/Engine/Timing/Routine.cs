using System.Collections;

namespace TowerBlade.Engine.Timing;

/// <summary>
/// A running routine: an iterator resumed by the runtime. Nested iterators run to their end before
/// the outer one resumes; yielding another <see cref="Routine"/> waits for it to finish.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    internal RoutineRunner Runner = null!;
    internal Component? Owner;
    internal RoutineSegment Segment;
    internal float WakeAt;
    internal bool WakeReal;
    internal bool WaitsPhysics;
    internal long PhysicsMark;
    internal Func<bool>? Until;
    internal Routine? WaitsFor;

    public string? Tag { get; internal set; }
    public bool IsRunning { get; private set; } = true;

    // A timed call instead of an iterator: waits TimedDelay of game time, then hands TimedState to
    // TimedCall once, through TimedInvoke (made once per state type, so it knows the call's type).
    // The runner keeps these routines for reuse and never hands them out.
    internal Delegate? TimedCall;
    internal object? TimedState;
    internal Action<Delegate, object>? TimedInvoke;
    internal float TimedDelay;
    private bool _timedWaiting;

    internal Routine(IEnumerator body) => _stack.Push(body);

    internal Routine() { }

    /// <summary>Makes a kept routine the timed call <paramref name="call"/>(<paramref name="state"/>) after <paramref name="seconds"/>.</summary>
    internal void ResetTimed<T>(Action<T> call, T state, float seconds, RoutineSegment segment) where T : class
    {
        TimedCall = call;
        TimedState = state;
        TimedInvoke = TimedInvoker<T>.Invoke;
        TimedDelay = seconds;
        _timedWaiting = false;
        Segment = segment;
        Owner = null;
        Tag = null;
        WakeAt = 0f;
        WakeReal = false;
        WaitsPhysics = false;
        Until = null;
        WaitsFor = null;
        IsRunning = true;
    }

    /// <summary>Lets go of what a finished timed call held (it stays with the runner for reuse).</summary>
    internal void ClearTimed()
    {
        TimedCall = null;
        TimedState = null;
        TimedInvoke = null;
    }

    private static class TimedInvoker<T> where T : class
    {
        public static readonly Action<Delegate, object> Invoke = static (call, state) => ((Action<T>)call)((T)state);
    }

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _stack.Clear();
    }

    /// <summary>Advances until the next wait; returns false when the routine has ended.</summary>
    internal bool MoveNext(GameTime time)
    {
        if (TimedCall is not null) return MoveTimed(time);
        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e) when (!Runner.Runtime.ThrowComponentErrors)
            {
                LogFailure(e);
                Stop();
                return false;
            }
            if (!IsRunning) return false; // stopped itself while running
            if (!more)
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return true;
                case Wait.WaitSeconds w:
                    WakeReal = w.Real;
                    WakeAt = (w.Real ? (float)time.RealTimeSinceStartup : time.Time) + w.Duration;
                    return true;
                case Wait.WaitPhysics:
                    WaitsPhysics = true;
                    PhysicsMark = time.PhysicsStepCount;
                    return true;
                case Wait.WaitUntil u:
                    Until = u.Condition;
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Routine other:
                    WaitsFor = other;
                    return true;
                default:
                    return true; // unknown yields wait one resume
            }
        }
        IsRunning = false;
        return false;
    }

    // The timed call steps as the routine { yield return Wait.Seconds(delay); call(state); } would.
    private bool MoveTimed(GameTime time)
    {
        if (!IsRunning) return false;
        if (!_timedWaiting)
        {
            _timedWaiting = true;
            WakeReal = false;
            WakeAt = time.Time + TimedDelay;
            return true;
        }
        try
        {
            TimedInvoke!(TimedCall!, TimedState!);
        }
        catch (Exception e) when (!Runner.Runtime.ThrowComponentErrors)
        {
            LogFailure(e);
        }
        IsRunning = false;
        return false;
    }

    private void LogFailure(Exception e) =>
        Runner.Runtime.Log.Error($"Routine{(Tag is null ? "" : $" '{Tag}'")}{(Owner is null ? "" : $" on {Owner}")} failed: {e.GetType().Name}: {e.Message}");

    internal bool Ready(GameTime time, bool physicsStep)
    {
        if (WaitsFor is not null)
        {
            if (WaitsFor.IsRunning) return false;
            WaitsFor = null;
        }
        if (WaitsPhysics)
        {
            if (time.PhysicsStepCount <= PhysicsMark) return false;
            WaitsPhysics = false;
            return true;
        }
        if (WakeAt > 0f)
        {
            float now = WakeReal ? (float)time.RealTimeSinceStartup : (physicsStep ? time.FixedTime : time.Time);
            if (now + 1e-5f < WakeAt) return false;
            WakeAt = 0f;
        }
        if (Until is not null)
        {
            bool ok;
            try { ok = Until(); }
            catch (Exception e) when (!Runner.Runtime.ThrowComponentErrors)
            {
                Runner.Runtime.Log.Error($"Routine wait condition failed: {e.Message}");
                Stop();
                return false;
            }
            if (!ok) return false;
            Until = null;
        }
        return true;
    }
}
