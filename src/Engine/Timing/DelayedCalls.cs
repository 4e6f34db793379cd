namespace TowerBlade.Engine.Timing;

/// <summary>
/// Calls scheduled by name on a component, in game time: once after a delay, or repeating.
/// A call is dropped when its component is destroyed. Cancelling by name removes every pending
/// call of that name on that component.
/// </summary>
/// <remarks>
/// Entries are kept for reuse: a call that ran, was cancelled or was dropped goes back to a free
/// list and the next schedule refills it, so steady play schedules and runs calls without
/// allocating. An entry finished while the due calls run is only given back once they are done, as
/// the list of due calls still holds it.
/// </remarks>
public sealed class DelayedCalls
{
    private readonly Runtime _runtime;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();
    private readonly Stack<Entry> _free = new();
    // Entries finished while the due calls run, given back once they are done.
    private readonly List<Entry> _retired = new();
    private bool _running;

    internal DelayedCalls(Runtime runtime) => _runtime = runtime;

    private sealed class Entry
    {
        public Component? Owner;
        public object? Target;
        public string Name = "";
        public Action Call = null!;
        public float DueAt;
        public float Interval;
        public bool Cancelled;
        public long Order;
    }

    private long _order;

    public int PendingCount => _entries.Count;

    internal void Schedule(Component owner, string name, Action call, float delay, float interval)
    {
        ArgumentNullException.ThrowIfNull(call);
        if (owner.Destroyed) return;
        var e = Rent();
        e.Owner = owner;
        e.Name = name;
        e.Call = call;
        e.DueAt = _runtime.Time.Time + MathF.Max(0f, delay);
        e.Interval = interval;
        e.Order = ++_order;
        _entries.Add(e);
    }

    private Entry Rent()
    {
        if (!_free.TryPop(out var e)) return new Entry();
        e.Cancelled = false;
        return e;
    }

    /// <summary>Drops the cancelled entries, keeping the order of the rest, and keeps them for reuse.</summary>
    private void RemoveCancelled()
    {
        int kept = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (!e.Cancelled) { _entries[kept++] = e; continue; }
            // The due list may still hold it while the due calls run: it is given back afterwards.
            if (_running) _retired.Add(e);
            else Free(e);
        }
        _entries.RemoveRange(kept, _entries.Count - kept);
    }

    private void Free(Entry e)
    {
        e.Owner = null;
        e.Target = null;
        e.Call = null!;
        e.Name = "";
        _free.Push(e);
    }

    /// <summary>A call not owned by a component; dropped when <paramref name="target"/> is destroyed.</summary>
    internal void ScheduleGlobal(Action call, float delay, GameObject? target)
    {
        var e = Rent();
        e.Target = target;
        e.Name = "";
        e.Call = call;
        e.DueAt = _runtime.Time.Time + MathF.Max(0f, delay);
        e.Interval = -1f;
        e.Order = ++_order;
        _entries.Add(e);
    }

    internal void Cancel(Component owner, string name)
    {
        foreach (var e in _entries)
            if (ReferenceEquals(e.Owner, owner) && e.Name == name) e.Cancelled = true;
        RemoveCancelled();
    }

    internal void CancelAll(Component owner)
    {
        bool any = false;
        foreach (var e in _entries)
            if (ReferenceEquals(e.Owner, owner)) { e.Cancelled = true; any = true; }
        if (any) RemoveCancelled();
    }

    /// <summary>
    /// Cancels every pending call owned by a component of <paramref name="root"/> or of an object
    /// under it, and every unowned call aimed at one of those objects (a delayed destroy, say).
    /// </summary>
    public int CancelOn(GameObject root)
    {
        int n = 0;
        foreach (var e in _entries)
        {
            if (e.Cancelled) continue;
            var o = e.Owner?.GameObject ?? e.Target as GameObject;
            if (!IsUnder(o, root)) continue;
            e.Cancelled = true;
            n++;
        }
        if (n > 0) RemoveCancelled();
        return n;
    }

    private static bool IsUnder(GameObject? o, GameObject root)
    {
        for (var t = o?.Transform; t is not null; t = t.Parent)
            if (ReferenceEquals(t.GameObject, root)) return true;
        return false;
    }

    internal bool IsScheduled(Component owner, string name)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && e.Name == name) return true;
        return false;
    }

    internal void RunDue()
    {
        if (_entries.Count == 0) return;
        float now = _runtime.Time.Time;
        _due.Clear();
        foreach (var e in _entries)
            if (!e.Cancelled && e.DueAt <= now + 1e-5f) _due.Add(e);
        if (_due.Count == 0) return;
        _due.Sort(static (a, b) => a.DueAt != b.DueAt ? a.DueAt.CompareTo(b.DueAt) : a.Order.CompareTo(b.Order));
        _running = true;
        try
        {
            RunCalls();
        }
        finally
        {
            _running = false;
            RemoveCancelled();
            foreach (var e in _retired) Free(e);
            _retired.Clear();
            _due.Clear();
        }
    }

    private void RunCalls()
    {
        foreach (var e in _due)
        {
            if (e.Cancelled) continue;
            if (e.Owner is { Destroyed: true } || e.Target is GameObject { IsDestroyed: true })
            {
                e.Cancelled = true;
                continue;
            }
            if (e.Interval > 0f) e.DueAt += e.Interval;
            else e.Cancelled = true;
            try { e.Call(); }
            catch (Exception ex) when (!_runtime.ThrowComponentErrors)
            {
                _runtime.Log.Error($"Delayed call '{e.Name}' on {e.Owner} failed: {ex.GetType().Name}: {ex.Message}");
            }
        }
    }
}
