using System.Collections;
using System.Reflection;

namespace TowerBlade.Engine.Core;

/// <summary>
/// A piece of behaviour on an object. The runtime calls, in this order of a component's life:
/// <see cref="Awake"/> (when added to an active object, or when its object first becomes active),
/// <see cref="OnEnable"/>, <see cref="Start"/> (once, before its first <see cref="Update"/>),
/// then every frame <see cref="Update"/> and <see cref="LateUpdate"/>, every physics step
/// <see cref="FixedUpdate"/>, contacts as they begin, and finally <see cref="OnDisable"/> and
/// <see cref="OnDestroy"/>. All calls arrive on the main thread.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool EnabledCalled;
    internal bool Destroyed;
    internal bool DestroyQueued;
    internal LifecycleFlags Hooks;

    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public Runtime Runtime => GameObject.Runtime;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>True once the component has been destroyed; such a reference tests as absent.</summary>
    public bool IsDestroyed => Destroyed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (Destroyed) return;
            GameObject.Runtime.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !Destroyed && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>A contact with another collider began (once per touching episode).</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>A trigger volume began to overlap another collider (reported to both objects).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }

    /// <summary>The object's renderer left every camera's view.</summary>
    protected internal virtual void OnBecameInvisible() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    // ----- delayed calls -----

    /// <summary>Calls <paramref name="call"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string name, Action call, float delay) => Runtime.DelayedCalls.Schedule(this, name, call, delay, -1f);

    /// <summary>Calls <paramref name="call"/> after <paramref name="delay"/>, then every <paramref name="interval"/> seconds.</summary>
    public void InvokeRepeating(string name, Action call, float delay, float interval) => Runtime.DelayedCalls.Schedule(this, name, call, delay, interval);

    public void CancelInvoke(string name) => Runtime.DelayedCalls.Cancel(this, name);
    public void CancelInvoke() => Runtime.DelayedCalls.CancelAll(this);
    public bool IsInvoking(string name) => Runtime.DelayedCalls.IsScheduled(this, name);

    // ----- routines -----

    /// <summary>Starts a routine owned by this component; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator body) => Runtime.Routines.Start(body, RoutineSegment.Frame, null, this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Runtime.Routines.StopOwnedBy(this);

    public override string ToString() => $"{GetType().Name} on '{GameObject?.Name}'";
}

[Flags]
internal enum LifecycleFlags
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
    Start = 8,
}

internal static class LifecycleHooks
{
    private static readonly Dictionary<Type, LifecycleFlags> Cache = new();
    private static readonly object Gate = new();

    public static LifecycleFlags For(Type type)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var flags)) return flags;
            // A kind of component new to the process: its frame code is compiled meanwhile.
            FrameCodeWarmup.Queue(type);
            flags = LifecycleFlags.None;
            if (Overrides(type, nameof(Component.Update))) flags |= LifecycleFlags.Update;
            if (Overrides(type, nameof(Component.LateUpdate))) flags |= LifecycleFlags.LateUpdate;
            if (Overrides(type, nameof(Component.FixedUpdate))) flags |= LifecycleFlags.FixedUpdate;
            if (Overrides(type, nameof(Component.Start))) flags |= LifecycleFlags.Start;
            Cache[type] = flags;
            return flags;
        }
    }

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
