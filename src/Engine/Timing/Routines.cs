using System.Collections;

namespace TowerBlade.Engine;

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

    internal Routine(IEnumerator body) => _stack.Push(body);

    public void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        _stack.Clear();
    }

    /// <summary>Advances until the next wait; returns false when the routine has ended.</summary>
    internal bool MoveNext(GameTime time)
    {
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
                Runner.Runtime.Log.Error($"Routine{(Tag is null ? "" : $" '{Tag}'")}{(Owner is null ? "" : $" on {Owner}")} failed: {e.GetType().Name}: {e.Message}");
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

/// <summary>Runs routines of components and of the scheduler, segment by segment.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _frame = new();
    private readonly List<Routine> _physics = new();
    private readonly List<Routine> _slow = new();
    private readonly List<Routine> _added = new();
    private float _nextSlow;

    internal RoutineRunner(Runtime runtime) => Runtime = runtime;

    internal Runtime Runtime { get; }

    /// <summary>Game time between two resumes of the slow-update segment.</summary>
    public float SlowUpdateInterval { get; set; } = 0.1f;

    public int RunningCount => _frame.Count + _physics.Count + _slow.Count;

    public Routine Start(IEnumerator body, RoutineSegment segment, string? tag, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(body) { Runner = this, Owner = owner, Segment = segment, Tag = tag };
        if (owner is not null && (owner.Destroyed || !owner.GameObject.ActiveInHierarchy))
        {
            Runtime.Log.Warning($"Routine not started: {owner} is inactive.");
            r.Stop();
            return r;
        }
        // Runs at once up to its first wait, like a plain call.
        if (r.MoveNext(Runtime.Time)) ListFor(segment).Add(r);
        return r;
    }

    private List<Routine> ListFor(RoutineSegment s) => s switch
    {
        RoutineSegment.Physics => _physics,
        RoutineSegment.SlowUpdate => _slow,
        _ => _frame,
    };

    internal void ResumeFrame()
    {
        Resume(_frame, physicsStep: false);
        if (_slow.Count > 0 && Runtime.Time.Time + 1e-5f >= _nextSlow)
        {
            _nextSlow = Runtime.Time.Time + SlowUpdateInterval;
            Resume(_slow, physicsStep: false);
        }
    }

    internal void ResumePhysics() => Resume(_physics, physicsStep: true);

    private void Resume(List<Routine> list, bool physicsStep)
    {
        if (list.Count == 0) return;
        var time = Runtime.Time;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var r = list[i];
            if (!r.IsRunning) continue;
            if (!r.Ready(time, physicsStep)) continue;
            r.MoveNext(time);
        }
        list.RemoveAll(static r => !r.IsRunning);
    }

    internal void StopOwnedBy(Component owner)
    {
        StopWhere(_frame, owner);
        StopWhere(_physics, owner);
        StopWhere(_slow, owner);
    }

    private static void StopWhere(List<Routine> list, Component owner)
    {
        foreach (var r in list)
            if (ReferenceEquals(r.Owner, owner)) r.Stop();
    }

    internal int StopTagged(string tag)
    {
        int n = 0;
        foreach (var list in new[] { _frame, _physics, _slow })
            foreach (var r in list)
                if (r.IsRunning && r.Tag == tag) { r.Stop(); n++; }
        return n;
    }

    internal void StopAllGlobal()
    {
        foreach (var list in new[] { _frame, _physics, _slow })
            foreach (var r in list)
                if (r.Owner is null) r.Stop();
    }
}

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

    /// <summary>Stops every running routine with this tag; returns how many were stopped.</summary>
    public int KillByTag(string tag) => _runner.StopTagged(tag);

    public void Kill(Routine? routine) => routine?.Stop();

    public void KillAll() => _runner.StopAllGlobal();
}
