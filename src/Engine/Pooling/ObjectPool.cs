using System.Numerics;

namespace TowerBlade.Engine.Pooling;

/// <summary>
/// Keeps built copies of templates for reuse. <see cref="Take"/> hands out an inactive copy
/// (building one when none is free), activated at a position and rotation; <see cref="Return"/>
/// deactivates it and keeps it. A copy can be returned at most once per take: a second return is
/// refused and logged. Copies destroyed with a scene are skipped.
/// </summary>
/// <remarks>
/// A returned copy carries nothing of its last use into the next: its routines, its delayed calls
/// and the tweens aimed at it (or at anything under it) are stopped when it goes back, and none of
/// their callbacks run. A copy destroyed while taken out is forgotten at its destruction (the
/// runtime tells the pool), so it never counts as taken again.
/// </remarks>
public sealed class ObjectPool
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, Stack<GameObject>> _free = new(StringComparer.Ordinal);
    private readonly Dictionary<int, GameObject> _taken = new();
    private readonly HashSet<int> _freeIds = new();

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
            _freeIds.Add(o.Id);
            free.Push(o);
        }
    }

    public int FreeCount(string template)
    {
        if (!_free.TryGetValue(template, out var free)) return 0;
        Prune(free);
        return free.Count;
    }

    /// <summary>How many copies of the template are out (taken and neither returned nor destroyed).</summary>
    public int TakenCount(string template)
    {
        int n = 0;
        foreach (var o in _taken.Values)
            if (string.Equals(o.TemplateName, template, StringComparison.Ordinal)) n++;
        return n;
    }

    public GameObject Take(string template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var free = FreeFor(template);
        GameObject? o = null;
        while (free.Count > 0)
        {
            var candidate = free.Pop();
            _freeIds.Remove(candidate.Id);
            if (!candidate.IsDestroyed && !candidate.DestroyQueued) { o = candidate; break; }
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
        _taken[o.Id] = o;
        o.SetActive(true);
        return o;
    }

    public GameObject Take(string template) => Take(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>
    /// Deactivates and keeps a taken copy, stopping its routines, delayed calls and tweens.
    /// Returns false (and logs) for a copy that is not out.
    /// </summary>
    public bool Return(GameObject? o)
    {
        if (o is null || o.IsDestroyed)
        {
            _runtime.Log.Warning("[Pool] return of a destroyed object ignored");
            return false;
        }
        if (!_taken.ContainsKey(o.Id))
        {
            _runtime.Log.Warning(o.TemplateName is not null && _freeIds.Contains(o.Id)
                ? $"[Pool] '{o.Name}' was returned twice; second return refused"
                : $"[Pool] '{o.Name}' does not belong to a pool; return refused");
            return false;
        }
        _taken.Remove(o.Id);
        _freeIds.Add(o.Id);
        o.SetActive(false);
        StopEverythingOn(o);
        FreeFor(o.TemplateName!).Push(o);
        return true;
    }

    public bool IsTaken(GameObject o) => _taken.ContainsKey(o.Id);

    /// <summary>Called by the runtime as a pooled object is destroyed: the pool lets go of it.</summary>
    internal void Forget(GameObject o)
    {
        _taken.Remove(o.Id);
        // A destroyed free copy stays in its stack until the next take or count skips it.
    }

    private void StopEverythingOn(GameObject o)
    {
        _runtime.Tweens.KillOn(o);
        _runtime.DelayedCalls.CancelOn(o);
        // Deactivation already stops the routines of active components; this also catches those of
        // components that were disabled or under an inactive child when the copy went back.
        StopRoutinesUnder(o.Transform);
    }

    private void StopRoutinesUnder(Transform t)
    {
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++) _runtime.Routines.StopOwnedBy(components[i]);
        for (int i = 0; i < t.ChildCount; i++) StopRoutinesUnder(t.GetChild(i));
    }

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
        var all = free.Reverse().ToArray();
        free.Clear();
        foreach (var o in all)
        {
            if (o.IsDestroyed) _freeIds.Remove(o.Id);
            else free.Push(o);
        }
    }
}
