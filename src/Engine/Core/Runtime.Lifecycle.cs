/*
 * Drives components from waking to destruction, recording progress in flags on the component so
 * that repeated or re-entrant calls do not rerun a step. Adding a component or activating its
 * object leads to Activate, or to _pendingAwake while a batch is open, which EndBatch drains.
 * Start steps wait in _pendingStart for the frame's start pass. Destroy only queues; EndOfFrame
 * empties the two queues through DestroyImmediate and DestroyComponentNow. Callbacks may change
 * the hierarchy, hence the copied lists and the flags set before each call.
 */
using System.Diagnostics;
using System.Numerics;

namespace TowerBlade.Engine.Core;

/// <summary>Component lifecycle: creation, activation, enabling and (deferred) destruction.</summary>
public sealed partial class Runtime
{
    // ----- lifecycle -----

    internal void OnComponentAdded(Component c)
    {
        // On an inactive object nothing happens yet; OnObjectActiveChanged wakes the component
        // when the object becomes active.
        if (!c.GameObject.ActiveInHierarchy) return;
        if (_batchDepth > 0) { _pendingAwake.Add(c); return; }
        Activate(c);
    }

    private void Activate(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            // Joining the walk lists before Awake is harmless: Walk skips a component until
            // Started is set.
            if ((c.Hooks & LifecycleFlags.Update) != 0) _updaters.Add(c);
            if ((c.Hooks & LifecycleFlags.LateUpdate) != 0) _lateUpdaters.Add(c);
            if ((c.Hooks & LifecycleFlags.FixedUpdate) != 0) _fixedUpdaters.Add(c);
            Guard(c, Phase.Awake);
        }
        // A component (or object) destroyed by its own creation step is not enabled or started.
        if (c.Destroyed || c.DestroyQueued || c.GameObject.DestroyQueued) return;
        // Tested after Awake, which may itself have disabled the component, hidden its object or
        // already triggered OnEnable.
        if (c.Enabled && !c.EnabledCalled && c.GameObject.ActiveInHierarchy)
        {
            c.EnabledCalled = true;
            Guard(c, Phase.OnEnable);
            QueueStart(c);
        }
    }

    private void QueueStart(Component c)
    {
        if (c.Started || c.StartQueued) return;
        // Without a Start step it counts as started at once, or Walk would pass over it forever.
        if ((c.Hooks & LifecycleFlags.Start) == 0) { c.Started = true; return; }
        // Prevents a second queue entry. RunPendingStarts clears it even when it skips an inactive
        // component, so enabling that one later queues it again.
        c.StartQueued = true;
        _pendingStart.Add(c);
    }

    internal void OnObjectActiveChanged(GameObject o, bool active)
    {
        var comps = o.Components;
        int count = comps.Count;
        if (count == 0) return;
        // A callback may add or remove components: walk a copy, rented so that showing and hiding
        // pooled objects in play allocates nothing.
        var copy = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
        for (int i = 0; i < count; i++) copy[i] = comps[i];
        try
        {
            for (int i = 0; i < count; i++) ActiveChanged(copy[i], active);
        }
        finally
        {
            // Cleared before going back to the shared pool, which would otherwise keep these
            // components reachable.
            Array.Clear(copy, 0, count);
            System.Buffers.ArrayPool<Component>.Shared.Return(copy);
        }
    }

    private void ActiveChanged(Component c, bool active)
    {
        // An earlier callback in the same pass may have destroyed this one, which the copy still
        // holds.
        if (c.Destroyed) return;
        if (active)
        {
            if (!c.Awoken)
            {
                if (_batchDepth > 0) _pendingAwake.Add(c);
                else Activate(c);
            }
            else if (c.Enabled && !c.EnabledCalled)
            {
                c.EnabledCalled = true;
                Guard(c, Phase.OnEnable);
                QueueStart(c);
            }
        }
        else
        {
            if (c.EnabledCalled)
            {
                c.EnabledCalled = false;
                Guard(c, Phase.OnDisable);
            }
            // Hiding the object ends the component's routines, even if it was disabled;
            // OnComponentEnabledChanged does not stop them.
            Routines.StopOwnedBy(c);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        // Before waking or while hidden, only the Enabled value matters; Activate or ActiveChanged
        // reads it later.
        if (!c.Awoken || !c.GameObject.ActiveInHierarchy) return;
        if (c.Enabled && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            Guard(c, Phase.OnEnable);
            QueueStart(c);
        }
        else if (!c.Enabled && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Guard(c, Phase.OnDisable);
        }
    }

    /// <summary>Destroys an object and its children at the end of the frame.</summary>
    public void Destroy(GameObject? o)
    {
        if (o is null || o.IsDestroyed || o.DestroyQueued) return;
        o.DestroyQueued = true;
        _destroyQueue.Add(o);
    }

    /// <summary>Destroys an object after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(GameObject? o, float delay)
    {
        if (o is null || o.IsDestroyed) return;
        if (delay <= 0f) { Destroy(o); return; }
        var target = o;
        // When the call comes due, Destroy checks the target again, so an object already gone or
        // queued is ignored.
        DelayedCalls.ScheduleGlobal(() => Destroy(target), delay, target);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component? c)
    {
        if (c is null || c.Destroyed || c.DestroyQueued) return;
        c.DestroyQueued = true;
        _componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys at once, running the destruction steps now. Prefer <see cref="Destroy(GameObject)"/>.</summary>
    public void DestroyImmediate(GameObject o)
    {
        if (o.IsDestroyed) return;
        // Disable first (whole subtree), then destroy steps, then detach.
        DisableTree(o);
        DestroyTree(o);
        o.Transform.Parent?.RemoveChildInternal(o.Transform);
        // The object stays in _objects, where queries skip it by IsDestroyed, until CompactObjects
        // removes it.
        _objectsHaveHoles = true;
    }

    private void DisableTree(GameObject o)
    {
        foreach (var c in o.Components.ToArray())
        {
            if (c.Destroyed) continue;
            if (c.EnabledCalled)
            {
                c.EnabledCalled = false;
                Guard(c, Phase.OnDisable);
            }
        }
        foreach (var child in o.Transform.Children.ToArray()) DisableTree(child.GameObject);
    }

    private void DestroyTree(GameObject o)
    {
        // DisableTree has already run OnDisable over the whole subtree, so it is not asked for
        // here.
        foreach (var c in o.Components.ToArray()) DestroyComponentNow(c, callDisable: false);
        foreach (var child in o.Transform.Children.ToArray()) DestroyTree(child.GameObject);
        o.IsDestroyed = true;
        if (o.TemplateName is not null) Pool.Forget(o);
        o.RefreshActive();
    }

    private void DestroyComponentNow(Component c, bool callDisable)
    {
        if (c.Destroyed) return;
        if (callDisable && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            Guard(c, Phase.OnDisable);
        }
        bool awoken = c.Awoken;
        // Set before OnDestroy so that a nested destroy of the same component returns at the top.
        c.Destroyed = true;
        // A component that never woke gets no OnDestroy. Exceptions are logged even with
        // ThrowComponentErrors set, so the clean-up below still runs.
        if (awoken)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { Log.Error($"{c}: destruction step failed: {e.Message}"); }
        }
        _updaters.Remove(c);
        _lateUpdaters.Remove(c);
        _fixedUpdaters.Remove(c);
        Routines.StopOwnedBy(c);
        DelayedCalls.CancelAll(c);
    }
}
