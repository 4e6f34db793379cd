using System.Collections;

namespace TowerBlade.Engine.Timing;

/// <summary>Runs routines of components and of the scheduler, segment by segment.</summary>
public sealed class RoutineRunner
{
    private readonly List<Routine> _frame = new();
    private readonly List<Routine> _physics = new();
    private readonly List<Routine> _slow = new();
    private readonly List<Routine> _added = new();
    // Timed calls that ended, kept to be refilled by the next one.
    private readonly Stack<Routine> _freeTimed = new();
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

    /// <summary>
    /// Calls <paramref name="call"/>(<paramref name="state"/>) after <paramref name="seconds"/> of game
    /// time, resumed on <paramref name="segment"/> in turn with the routines started around it, as a
    /// routine that waits those seconds and then makes the call would be. It has no handle (stopping
    /// all of the scheduler's routines stops it too), so the runner reuses it once it is over: once
    /// warm, a timed call allocates nothing.
    /// </summary>
    internal void StartTimed<T>(Action<T> call, T state, float seconds, RoutineSegment segment) where T : class
    {
        ArgumentNullException.ThrowIfNull(call);
        ArgumentNullException.ThrowIfNull(state);
        if (!_freeTimed.TryPop(out var r)) r = new Routine { Runner = this };
        r.ResetTimed(call, state, seconds, segment);
        if (r.MoveNext(Runtime.Time)) ListFor(segment).Add(r);
        else Recycle(r);
    }

    private void Recycle(Routine r)
    {
        if (r.TimedCall is null) return;
        r.ClearTimed();
        _freeTimed.Push(r);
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
        // Drop the routines that ended, keeping the order of the rest; timed calls go back for reuse.
        int kept = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (r.IsRunning) list[kept++] = r;
            else Recycle(r);
        }
        list.RemoveRange(kept, list.Count - kept);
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
