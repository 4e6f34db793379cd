using System.Diagnostics;
using System.Numerics;

namespace TowerBlade.Engine.Core;

/// <summary>
/// Owns all engine state: clocks, objects, physics, routines, tweens, pools, random, log, store
/// and backends. Game code reaches it through <see cref="Current"/>, which is per thread, so every
/// test can build its own runtime and run in parallel with the others.
/// </summary>
/// <remarks>
/// Split by concern: this file holds its state, services and disposal; Runtime.Objects.cs the object
/// registry, component queries and templates; Runtime.Lifecycle.cs creation, activation and
/// destruction; Runtime.Scenes.cs scene loads; Runtime.Frame.cs the frame and its order.
/// </remarks>
public sealed partial class Runtime : IDisposable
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

    public void Dispose()
    {
        _physics?.Dispose();
        Audio.Dispose();
        if (Store is IDisposable d) d.Dispose();
    }
}
