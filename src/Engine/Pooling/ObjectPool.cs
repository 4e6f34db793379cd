using System.Numerics;

namespace TowerBlade.Engine.Pooling;

/// <summary>
/// Keeps built copies of templates for reuse. <see cref="Take"/> hands out an inactive copy
/// (building one when none is free), activated at a position and rotation; <see cref="Return"/>
/// deactivates it and keeps it. A copy can be returned at most once per take: a second return is
/// refused and logged. Copies destroyed with a scene are skipped.
/// </summary>
public sealed class ObjectPool
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, Stack<GameObject>> _free = new(StringComparer.Ordinal);
    private readonly Dictionary<int, PoolState> _state = new();

    private enum PoolState { Free, Taken }

    internal ObjectPool(Runtime runtime) => _runtime = runtime;

    /// <summary>Builds copies until <paramref name="count"/> free ones of the template exist.</summary>
    public void Preload(string template, int count)
    {
        var free = FreeFor(template);
        Prune(free);
        while (free.Count < count)
        {
            var o = _runtime.Instantiate(template);
            o.SetActive(false);
            _state[o.Id] = PoolState.Free;
            free.Push(o);
        }
    }

    public int FreeCount(string template)
    {
        if (!_free.TryGetValue(template, out var free)) return 0;
        Prune(free);
        return free.Count;
    }

    public GameObject Take(string template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var free = FreeFor(template);
        GameObject? o = null;
        while (free.Count > 0)
        {
            var candidate = free.Pop();
            if (!candidate.IsDestroyed && !candidate.DestroyQueued) { o = candidate; break; }
            _state.Remove(candidate.Id);
        }
        if (o is null)
        {
            o = _runtime.Instantiate(template, position, rotation, parent);
            o.SetActive(false);
        }
        else if (parent is not null || o.Transform.Parent is not null)
        {
            o.Transform.SetParent(parent, false);
        }
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = rotation;
        _state[o.Id] = PoolState.Taken;
        o.SetActive(true);
        return o;
    }

    public GameObject Take(string template) => Take(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>Deactivates and keeps a taken copy. Returns false (and logs) for a copy that is not out.</summary>
    public bool Return(GameObject? o)
    {
        if (o is null || o.IsDestroyed)
        {
            _runtime.Log.Warning("[Pool] return of a destroyed object ignored");
            return false;
        }
        if (o.TemplateName is null || !_state.TryGetValue(o.Id, out var state))
        {
            _runtime.Log.Warning($"[Pool] '{o.Name}' does not belong to a pool; return refused");
            return false;
        }
        if (state != PoolState.Taken)
        {
            _runtime.Log.Warning($"[Pool] '{o.Name}' was returned twice; second return refused");
            return false;
        }
        _state[o.Id] = PoolState.Free;
        o.SetActive(false);
        FreeFor(o.TemplateName).Push(o);
        return true;
    }

    public bool IsTaken(GameObject o) => _state.TryGetValue(o.Id, out var s) && s == PoolState.Taken;

    private Stack<GameObject> FreeFor(string template)
    {
        if (!_free.TryGetValue(template, out var s))
        {
            s = new Stack<GameObject>();
            _free[template] = s;
        }
        return s;
    }

    private void Prune(Stack<GameObject> free)
    {
        bool any = false;
        foreach (var o in free) if (o.IsDestroyed) { any = true; break; }
        if (!any) return;
        var keep = free.Where(o => !o.IsDestroyed).Reverse().ToArray();
        free.Clear();
        foreach (var o in keep) free.Push(o);
    }
}
