using System.Numerics;

namespace TowerBlade.Engine.Core;

/// <summary>
/// Owns all engine state: clocks, objects, physics, routines, tweens, pools, random, log, store
/// and backends. Game code reaches it through <see cref="Current"/>, which is per thread, so every
/// test can build its own runtime and run in parallel with the others.
/// </summary>
public sealed class Runtime : IDisposable
{
    [ThreadStatic] private static Runtime? _current;

    private readonly List<GameObject> _objects = new();
    private readonly ComponentList _updaters = new();
    private readonly ComponentList _lateUpdaters = new();
    private readonly ComponentList _fixedUpdaters = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _pendingAwake = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Component> _componentDestroyQueue = new();
    private int _batchDepth;
    private int _nextObjectId;
    private string? _pendingScene;
    private float _physicsAccumulator;
    private bool _objectsHaveHoles;
    private PhysicsWorld? _physics;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Random = new GameRandom(options.Seed);
        Store = options.Store ?? new MemoryStore();
        WallClock = options.WallClock ?? new SystemWallClock();
        Assets = options.Assets ?? AssetLibrary.FindDefault();
        Screen = new Screen(options.ScreenWidth, options.ScreenHeight);
        DelayedCalls = new DelayedCalls(this);
        Routines = new RoutineRunner(this);
        Scheduler = new Scheduler(Routines);
        Tweens = new TweenManager(this);
        Pool = new ObjectPool(this);
        Input = new Pointer();
        Audio = new AudioSystem(this);
    }

    /// <summary>The runtime of the calling thread; throws when none was made current.</summary>
    public static Runtime Current => _current ?? throw new InvalidOperationException("No runtime is current on this thread.");

    public static Runtime? CurrentOrNull => _current;

    /// <summary>Makes this runtime current on the calling thread until the returned scope is disposed.</summary>
    public IDisposable MakeCurrent()
    {
        var previous = _current;
        _current = this;
        return new Scope(previous);
    }

    /// <summary>The frame's own current-runtime scope: a struct, so a frame allocates nothing for it.</summary>
    internal readonly struct FrameScope(Runtime? previous) : IDisposable
    {
        public void Dispose() => _current = previous;
    }

    internal FrameScope EnterFrame()
    {
        var previous = _current;
        _current = this;
        return new FrameScope(previous);
    }

    private sealed class Scope(Runtime? previous) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            _current = previous;
        }
    }

    public GameTime Time { get; } = new();
    public GameRandom Random { get; }
    public Log Log { get; } = new();
    public IKeyValueStore Store { get; set; }
    public IWallClock WallClock { get; set; }
    public AssetLibrary Assets { get; }
    public Screen Screen { get; }
    public SceneRegistry Scenes { get; } = new();
    public TemplateRegistry Templates { get; } = new();
    public DelayedCalls DelayedCalls { get; }
    public RoutineRunner Routines { get; }
    public Scheduler Scheduler { get; }
    public TweenManager Tweens { get; }
    public ObjectPool Pool { get; }
    public Pointer Input { get; }
    public AudioSystem Audio { get; }
    public IPointerSource? PointerSource { get; set; }
    public IRenderBackend? Renderer { get; set; }

    /// <summary>
    /// Per-runtime services the host hands to the game (its launch settings, the stand-ins of
    /// outside services). One value per type; a test swaps one by setting it again.
    /// </summary>
    public T? Service<T>() where T : class => _services.TryGetValue(typeof(T), out var v) ? (T)v : null;

    /// <summary>Sets (or replaces) the per-runtime service of type <typeparamref name="T"/>.</summary>
    public void SetService<T>(T value) where T : class => _services[typeof(T)] = value;

    private readonly Dictionary<Type, object> _services = new();

    /// <summary>The physics world, made on first use.</summary>
    public PhysicsWorld Physics => _physics ??= new PhysicsWorld(this);

    internal bool HasPhysics => _physics is not null;

    /// <summary>The name of the scene loaded last (null before the first load).</summary>
    public string? CurrentScene { get; private set; }

    /// <summary>How many scene loads have completed; handy for tests.</summary>
    public int SceneLoadCount { get; private set; }

    /// <summary>Raised at the end of a frame after a scene has been built.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>Raised after a physics step, before contact callbacks (physics uses it internally).</summary>
    internal event Action? AfterPhysicsStep;

    internal int NextObjectId() => ++_nextObjectId;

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
            // Indexed, not foreach: enumerating the read-only list would allocate for every object.
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (!components[i].Destroyed && components[i] is T t) return t;
        }
        return null;
    }

    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (!components[i].Destroyed && components[i] is T t) list.Add(t);
        }
        return list;
    }

    public int Count<T>(bool includeInactive = false) where T : class
    {
        int n = 0;
        foreach (var o in _objects)
        {
            if (o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (!components[i].Destroyed && components[i] is T) n++;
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

    // ----- lifecycle -----

    internal void OnComponentAdded(Component c)
    {
        if (!c.GameObject.ActiveInHierarchy) return;
        if (_batchDepth > 0) { _pendingAwake.Add(c); return; }
        Activate(c);
    }

    private void Activate(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            if ((c.Hooks & LifecycleFlags.Update) != 0) _updaters.Add(c);
            if ((c.Hooks & LifecycleFlags.LateUpdate) != 0) _lateUpdaters.Add(c);
            if ((c.Hooks & LifecycleFlags.FixedUpdate) != 0) _fixedUpdaters.Add(c);
            Guard(c, Phase.Awake);
        }
        // A component (or object) destroyed by its own creation step is not enabled or started.
        if (c.Destroyed || c.DestroyQueued || c.GameObject.DestroyQueued) return;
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
        if ((c.Hooks & LifecycleFlags.Start) == 0) { c.Started = true; return; }
        c.StartQueued = true;
        _pendingStart.Add(c);
    }

    internal void OnObjectActiveChanged(GameObject o, bool active)
    {
        var comps = o.Components;
        if (comps.Count == 0) return;
        var copy = comps.ToArray();
        foreach (var c in copy)
        {
            if (c.Destroyed) continue;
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
                Routines.StopOwnedBy(c);
            }
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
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
        c.Destroyed = true;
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

    // ----- scenes -----

    /// <summary>Loads a scene at the end of this frame (or of the next frame when called between frames).</summary>
    public void LoadScene(string name)
    {
        if (!Scenes.Contains(name)) throw new KeyNotFoundException($"No scene named '{name}'.");
        _pendingScene = name;
    }

    /// <summary>Loads a scene at once; for the host's first scene and for tests.</summary>
    public void LoadSceneNow(string name)
    {
        var build = Scenes.Get(name) ?? throw new KeyNotFoundException($"No scene named '{name}'.");
        using var _ = MakeCurrent();
        foreach (var o in _objects.ToArray())
        {
            if (o.IsDestroyed || o.Transform.Parent is not null || o.SurvivesSceneLoads) continue;
            DestroyImmediate(o);
        }
        CompactObjects();
        CurrentScene = name;
        BeginBatch();
        try { build(this); }
        finally { EndBatch(); }
        SceneLoadCount++;
        SceneLoaded?.Invoke(name);
    }

    public bool IsSceneLoadPending => _pendingScene is not null;

    // ----- the frame -----

    /// <summary>
    /// Runs one frame of <paramref name="realDelta"/> seconds. The order, fixed here and nowhere else:
    /// input; as many physics steps as the accumulated game time allows (at most five, the rest is
    /// dropped), each running physics-step callbacks, physics-segment routines, the world step, then
    /// contact and trigger callbacks; first-frame steps; per-frame steps; routines resumed by this
    /// frame; delayed calls that are due; tweens; late steps; render; then deferred destruction and a
    /// pending scene load.
    /// </summary>
    public void Step(float realDelta)
    {
        using var _ = EnterFrame();
        Time.BeginFrame(realDelta);

        // 1. input
        PointerSource?.Poll(Input, this);
        Input.BeginFrame();

        // 2. physics steps
        _physicsAccumulator += Time.DeltaTime;
        float fixedDt = Time.FixedDeltaTime;
        int steps = 0;
        while (_physicsAccumulator >= fixedDt - 1e-6f)
        {
            if (steps == MaxPhysicsStepsPerFrame)
            {
                _physicsAccumulator = 0f;
                break;
            }
            _physicsAccumulator -= fixedDt;
            PhysicsStep(fixedDt);
            steps++;
        }
        if (_physicsAccumulator < 0f) _physicsAccumulator = 0f;

        // 3. first-frame steps
        RunPendingStarts();

        // 4. per-frame steps
        Walk(_updaters, Phase.Update);

        // 5. routines waiting on this frame
        Routines.ResumeFrame();

        // 6. delayed calls
        DelayedCalls.RunDue();

        // 7. tweens
        Tweens.Update();

        // 8. late steps
        Walk(_lateUpdaters, Phase.LateUpdate);

        // 9. render
        Audio.Update();
        Renderer?.Render(this);

        // 10. end of frame
        EndOfFrame();
    }

    public const int MaxPhysicsStepsPerFrame = 5;

    /// <summary>Frames at 60 Hz.</summary>
    public const float FrameTime = 1f / 60f;

    /// <summary>Runs <paramref name="frames"/> frames of 1/60 s, as a headless host does.</summary>
    public void RunFrames(int frames, float delta = FrameTime)
    {
        for (int i = 0; i < frames; i++) Step(delta);
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunSeconds(float seconds, float delta = FrameTime)
    {
        int frames = (int)MathF.Ceiling(seconds / delta - 1e-4f);
        RunFrames(frames, delta);
    }

    private void PhysicsStep(float dt)
    {
        Time.InPhysicsStep = true;
        try
        {
            Time.AdvanceFixed();
            Walk(_fixedUpdaters, Phase.FixedUpdate);
            Routines.ResumePhysics();
            _physics?.Step(dt);
            AfterPhysicsStep?.Invoke();
            _physics?.DispatchContacts();
        }
        finally
        {
            Time.InPhysicsStep = false;
        }
    }

    private void RunPendingStarts()
    {
        // Components queued while starting (created by a Start) start in the same pass.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            c.StartQueued = false;
            if (c.Destroyed || c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Guard(c, Phase.Start);
        }
        _pendingStart.Clear();
    }

    private enum Phase { Awake, OnEnable, OnDisable, Start, Update, LateUpdate, FixedUpdate }

    private void Walk(ComponentList list, Phase phase)
    {
        int n = list.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var c = list[i];
                if (c is null || !c.Started || !c.Enabled || !c.GameObject.ActiveInHierarchy) continue;
                Guard(c, phase);
            }
        }
        finally
        {
            list.EndWalk();
        }
    }

    /// <summary>One faulty component logs its error and the frame goes on.</summary>
    private void Guard(Component c, Phase phase)
    {
        try
        {
            switch (phase)
            {
                case Phase.Awake: c.Awake(); break;
                case Phase.OnEnable: c.OnEnable(); break;
                case Phase.OnDisable: c.OnDisable(); break;
                case Phase.Start: c.Start(); break;
                case Phase.Update: c.Update(); break;
                case Phase.LateUpdate: c.LateUpdate(); break;
                case Phase.FixedUpdate: c.FixedUpdate(); break;
            }
        }
        catch (Exception e) when (!ThrowComponentErrors)
        {
            Log.Error($"{c}: {phase} failed: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>Tests set this to see a component's exception instead of a log line.</summary>
    public bool ThrowComponentErrors { get; set; }

    private void EndOfFrame()
    {
        Input.EndFrame();
        if (_componentDestroyQueue.Count > 0)
        {
            var comps = _componentDestroyQueue.ToArray();
            _componentDestroyQueue.Clear();
            foreach (var c in comps)
            {
                if (c.Destroyed) continue;
                DestroyComponentNow(c, callDisable: true);
                c.GameObject.RemoveComponent(c);
            }
        }
        while (_destroyQueue.Count > 0)
        {
            var list = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in list) DestroyImmediate(o);
        }
        if (_objectsHaveHoles) CompactObjects();
        if (_pendingScene is { } scene)
        {
            _pendingScene = null;
            LoadSceneNow(scene);
        }
    }

    private void CompactObjects()
    {
        _objects.RemoveAll(o => o.IsDestroyed);
        _objectsHaveHoles = false;
    }

    public void Dispose()
    {
        _physics?.Dispose();
        Audio.Dispose();
        if (Store is IDisposable d) d.Dispose();
    }
}
