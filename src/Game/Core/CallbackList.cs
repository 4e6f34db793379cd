namespace TowerBlade.Game.Core;

/// <summary>
/// A hub callback list that behaves as the multicast delegate it stands in for: += appends, −= removes
/// the last equal (target, method) pair, and a raise runs the list as it stood when the raise began
/// (a handler added meanwhile waits for the next raise; one removed meanwhile still runs this time).
/// Unlike a multicast delegate it is one list kept for the hub's life, so subscribing and leaving
/// allocate nothing once it has room: the lists that enemies, coins and lights join and leave at
/// every spawn and kill are of this kind. A handler should be made once by its subscriber (a
/// delegate field) for its subscription to cost nothing; a method group written at the += makes a
/// new delegate each time.
/// </summary>
public abstract class CallbackList<T> where T : Delegate
{
    private readonly List<T> _handlers;
    // What a raise runs: the list as it stood when the raise began (one array kept for the outermost raise).
    private T[] _running;
    private int _depth;

    /// <summary>A list with room for <paramref name="room"/> handlers before it grows (and a raise before its copy grows).</summary>
    protected CallbackList(int room)
    {
        _handlers = new List<T>(room);
        _running = room > 0 ? new T[room] : [];
    }

    /// <summary>How many handlers are subscribed.</summary>
    public int Count => _handlers.Count;

    /// <summary>The subscribed handlers, in the order they run.</summary>
    public IReadOnlyList<T> Handlers => _handlers;

    internal void Add(T? handler)
    {
        if (handler is null) return;
        if (handler.HasSingleTarget)
        {
            _handlers.Add(handler);
            return;
        }
        foreach (var h in Delegate.EnumerateInvocationList(handler)) _handlers.Add(h);
    }

    internal void Remove(T? handler)
    {
        if (handler is null || _handlers.Count == 0) return;
        if (handler.HasSingleTarget)
        {
            for (int i = _handlers.Count - 1; i >= 0; i--)
                if (_handlers[i].Equals(handler)) { _handlers.RemoveAt(i); return; }
            return;
        }
        // A multicast handler goes as a delegate's −= takes it: its last whole run in the list.
        var parts = new List<T>();
        foreach (var h in Delegate.EnumerateInvocationList(handler)) parts.Add(h);
        for (int start = _handlers.Count - parts.Count; start >= 0; start--)
        {
            bool match = true;
            for (int k = 0; k < parts.Count && match; k++) match = _handlers[start + k].Equals(parts[k]);
            if (!match) continue;
            _handlers.RemoveRange(start, parts.Count);
            return;
        }
    }

    /// <summary>Runs <paramref name="run"/> on each handler as the list stood when the raise began.</summary>
    protected void Raise<TArg>(TArg arg, Action<T, TArg> run)
    {
        int n = _handlers.Count;
        if (n == 0) return;
        T[] snapshot;
        if (_depth == 0)
        {
            if (_running.Length < n) _running = new T[Math.Max(n, _running.Length * 2)];
            snapshot = _running;
        }
        else
        {
            // A raise inside a raise of the same list: its own copy.
            snapshot = new T[n];
        }
        _handlers.CopyTo(snapshot);
        _depth++;
        try
        {
            for (int i = 0; i < n; i++) run(snapshot[i], arg);
        }
        finally
        {
            _depth--;
            // Holds nothing past the raise (a subscriber that went may be collected).
            Array.Clear(snapshot, 0, n);
        }
    }
}
