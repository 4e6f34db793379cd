namespace TowerBlade.Engine.Timing;

/// <summary>
/// Calls scheduled by name on a component, in game time: once after a delay, or repeating.
/// A call is dropped when its component is destroyed. Cancelling by name removes every pending
/// call of that name on that component.
/// </summary>
public sealed class DelayedCalls
{
    private readonly Runtime _runtime;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _due = new();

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
        _entries.Add(new Entry
        {
            Owner = owner,
            Name = name,
            Call = call,
            DueAt = _runtime.Time.Time + MathF.Max(0f, delay),
            Interval = interval,
            Order = ++_order,
        });
    }

    /// <summary>A call not owned by a component; dropped when <paramref name="target"/> is destroyed.</summary>
    internal void ScheduleGlobal(Action call, float delay, GameObject? target)
    {
        _entries.Add(new Entry { Target = target, Name = "", Call = call, DueAt = _runtime.Time.Time + MathF.Max(0f, delay), Interval = -1f, Order = ++_order });
    }

    internal void Cancel(Component owner, string name)
    {
        foreach (var e in _entries)
            if (ReferenceEquals(e.Owner, owner) && e.Name == name) e.Cancelled = true;
        _entries.RemoveAll(e => e.Cancelled);
    }

    internal void CancelAll(Component owner)
    {
        bool any = false;
        foreach (var e in _entries)
            if (ReferenceEquals(e.Owner, owner)) { e.Cancelled = true; any = true; }
        if (any) _entries.RemoveAll(e => e.Cancelled);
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
        if (n > 0) _entries.RemoveAll(static e => e.Cancelled);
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
        _entries.RemoveAll(static e => e.Cancelled);
    }
}
