using System.Diagnostics;
using System.Numerics;

namespace TowerBlade.Engine.Core;

/// <summary>The object registry: creating and finding objects, finding components, instantiating templates.</summary>
public sealed partial class Runtime
{
    // ----- objects -----

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var o = new GameObject(this, name);
        _objects.Add(o);
        if (parent is not null) o.Transform.SetParent(parent, false);
        o.SetInitialActive();
        return o;
    }

    public GameObject CreateObject(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var o = CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalRotation = rotation;
        return o;
    }

    /// <summary>Every object not yet destroyed, in creation order (a fresh list).</summary>
    public List<GameObject> AllObjects()
    {
        var list = new List<GameObject>(_objects.Count);
        foreach (var o in _objects)
            if (!o.IsDestroyed) list.Add(o);
        return list;
    }

    public GameObject? FindObject(string name)
    {
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Name == name) return o;
        return null;
    }

    public List<GameObject> FindObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var o in _objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.Tag == tag) list.Add(o);
        return list;
    }

    internal int RootIndexOf(GameObject o)
    {
        int i = 0;
        foreach (var x in _objects)
        {
            if (x.IsDestroyed || x.Transform.Parent is not null) continue;
            if (ReferenceEquals(x, o)) return i;
            i++;
        }
        return -1;
    }

    /// <summary>Bumped when sibling order changes (the UI draws in that order).</summary>
    public int HierarchyVersion { get; private set; }

    internal void NotifyHierarchyOrderChanged() => HierarchyVersion++;

    // ----- finding components -----

    /// <summary>The first live component of type T on an active object, in creation order.</summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (!comps[i].Destroyed && comps[i] is T t) return t;
        }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (!comps[i].Destroyed && comps[i] is T t) list.Add(t);
        }
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the live components of type T, as <see cref="FindAll{T}(bool)"/> does, without making a list.</summary>
    public void FindAll<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            // Indexed, not foreach: the interface's enumerator would be a fresh object per object walked.
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (!comps[i].Destroyed && comps[i] is T t) into.Add(t);
        }
    }

    public int Count<T>(bool includeInactive = false) where T : class
    {
        int n = 0;
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (!comps[i].Destroyed && comps[i] is T) n++;
        }
        return n;
    }

    // ----- templates -----

    /// <summary>Builds a fresh copy of a template; every creation step of the copy runs after it is whole.</summary>
    public GameObject Instantiate(string template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var build = Templates.Get(template) ?? throw new KeyNotFoundException($"No template named '{template}'.");
        BeginBatch();
        GameObject o;
        try
        {
            o = build(this);
            o.TemplateName = template;
            if (parent is not null) o.Transform.SetParent(parent, false);
            o.Transform.LocalPosition = position;
            o.Transform.LocalRotation = rotation;
        }
        finally
        {
            EndBatch();
        }
        return o;
    }

    public GameObject Instantiate(string template) => Instantiate(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>
    /// Holds back creation steps until the matching <see cref="EndBatch"/>, so that a scene or a
    /// template is complete before any of its components wakes up.
    /// </summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (_batchDepth == 0) throw new InvalidOperationException("EndBatch without BeginBatch.");
        if (--_batchDepth > 0) return;
        try
        {
            for (int i = 0; i < _pendingAwake.Count; i++)
            {
                var c = _pendingAwake[i];
                if (!c.Destroyed && !c.Awoken && c.GameObject.ActiveInHierarchy) Activate(c);
            }
        }
        finally
        {
            _pendingAwake.Clear();
        }
    }

    /// <summary>Adds a component whose creation step runs before this returns, even while a scene or template is being built.</summary>
    public T AddComponentNow<T>(GameObject o) where T : Component, new()
    {
        int depth = _batchDepth;
        _batchDepth = 0;
        try { return o.AddComponent<T>(); }
        finally { _batchDepth = depth; }
    }
}
