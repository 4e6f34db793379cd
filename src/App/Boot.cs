using TowerBlade.Game.Analytics;
using TowerBlade.Engine;
using TowerBlade.Engine.Desktop;
using TowerBlade.Game;

namespace TowerBlade.App;

/// <summary>
/// Builds a runtime from the checked options, in an order that keeps the player's save safe and
/// every start-up message findable: the data folder's instance lock first (a second copy stops
/// there), then the log file, then the saved data, then the game. Each message goes through the
/// runtime's log once, so it appears once on the console and once in the log file.
/// </summary>
public sealed class Boot : IDisposable
{
    public const string LogFileName = "tower-blade.log";

    private readonly FileLogSink? _logFile;
    private readonly InstanceLock? _lock;

    private Boot(Runtime runtime, FileLogSink? logFile, InstanceLock? instanceLock, string firstScene)
    {
        Runtime = runtime;
        _logFile = logFile;
        _lock = instanceLock;
        FirstScene = firstScene;
    }

    public Runtime Runtime { get; }

    /// <summary>The scene the run starts in.</summary>
    public string FirstScene { get; }

    /// <summary>The log file of the run, or null when none could be opened anywhere.</summary>
    public string? LogPath => _logFile?.Path;

    /// <summary>
    /// Starts the runtime. Throws <see cref="StartupException"/> (exit 1) when another copy of the
    /// game is using the data folder, <see cref="OptionException"/> (exit 2) for an unknown scene.
    /// A physics warm-up begun earlier is waited for before the game's templates are registered
    /// (the first of them makes the runtime's physics world). Levels already read and checked from
    /// the same assets become the run's levels, so the first scene does not read the files again.
    /// </summary>
    public static Boot Start(AppOptions options, StartPlan plan, LaunchContext context, PhysicsHeadStart? physicsWarmUp = null, DataLevel[]? levels = null)
    {
        string dataDir = plan.DataFolder;
        var probe = context.Probe;
        bool folderWritable = false;
        try
        {
            Directory.CreateDirectory(dataDir);
            folderWritable = probe.CanWriteFolder(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The store says what is wrong with the folder, in the log, once it is open.
        }

        InstanceLock? instanceLock = null;
        if (folderWritable && InstanceLock.TryTake(dataDir, out instanceLock) == LockResult.Held)
            throw new StartupException(AlreadyRunning(dataDir), Program.ExitFailure);

        Runtime? runtime = null;
        FileLogSink? file = null;
        try
        {
            runtime = new Runtime(new RuntimeOptions
            {
                Seed = options.Seed ?? Environment.TickCount,
                Assets = plan.AssetsFolder is null ? null : new AssetLibrary(plan.AssetsFolder),
            });
            runtime.Log.AddSink(new ConsoleLogSink(context.Stdout, context.Stderr));
            file = OpenLogFile(dataDir, folderWritable, context);
            if (file is not null)
            {
                runtime.Log.AddSink(file);
                context.LogPath = file.Path;
            }

            IKeyValueStore store;
            try
            {
                store = SqliteStore.Open(dataDir, runtime.Log, probe);
            }
            catch (StoreBusyException)
            {
                throw new StartupException(AlreadyRunning(dataDir, "its save.db is locked by another program"), Program.ExitFailure);
            }
            runtime.Store = store;

            if (levels is not null) TowerBlade.Game.Tower.LevelFiles.Use(runtime, levels);
            runtime.SetService(new GameConfig
            {
                FixLevel = options.Level,
                Language = options.Lang,
                Headless = options.Headless,
                UseAdmob = options.AdProvider == AppOptions.PrimaryProvider,
                Offline = options.Offline,
                DataFolder = store is SqliteStore ? dataDir : null,
            });

            physicsWarmUp?.Finish();
            GameSetup.Register(runtime);
            TowerBlade.Engine.Desktop.CheckScene.Register(runtime);
            string scene = options.Scene ?? GameSetup.DefaultScene(runtime);
            if (!runtime.Scenes.Contains(scene))
            {
                var names = string.Join(", ", runtime.Scenes.Names.OrderBy(n => n, StringComparer.Ordinal));
                throw new OptionException("--scene", $"'{scene}' is not a scene; the scenes are: {names}");
            }
            runtime.Log.Info($"Tower Blade starting: scene '{scene}', saved data in {store.Location}, log in {file?.Path ?? "no file (none could be written)"}.");
            return new Boot(runtime, file, instanceLock, scene);
        }
        catch
        {
            runtime?.Dispose();
            file?.Dispose();
            instanceLock?.Dispose();
            throw;
        }
    }

    /// <summary>What a second copy says; <paramref name="detail"/> tells a lock by some other program from one by the game.</summary>
    public static string AlreadyRunning(string dataDir, string? detail = null) =>
        detail is null
            ? $"Tower Blade is already running with the data folder '{dataDir}'."
            : $"Tower Blade is already running with the data folder '{dataDir}' ({detail}).";

    /// <summary>The log in the data folder, or else in the fallback folder, so even a run that saves nothing leaves its story somewhere.</summary>
    private static FileLogSink? OpenLogFile(string dataDir, bool folderWritable, LaunchContext context)
    {
        var inData = Path.Combine(dataDir, LogFileName);
        if (folderWritable || (File.Exists(inData) && context.Probe.CanWriteFile(inData)))
        {
            var sink = TryOpen(inData);
            if (sink is not null) return sink;
        }
        try
        {
            Directory.CreateDirectory(context.FallbackLogFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
        return TryOpen(Path.Combine(context.FallbackLogFolder, LogFileName));
    }

    private static FileLogSink? TryOpen(string path)
    {
        try
        {
            return new FileLogSink(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Loads the first scene and the saved progress: headless at once, in a window on the build's own thread while the window opens.</summary>
    public void EnterFirstScene()
    {
        Runtime.LoadSceneNow(FirstScene);
        GameSetup.LoadSavedData(Runtime);
        AnalyticsBoot.Start(Runtime);
    }

    public void Dispose()
    {
        // A normal exit: the analytics hub pushes the player's counters and ends the session, and
        // every queued row is committed, before the runtime and the log close.
        AnalyticsBoot.Stop(Runtime);
        Runtime.Dispose();
        _logFile?.Dispose();
        _lock?.Dispose();
    }
}
