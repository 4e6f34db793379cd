using TowerBlade.Engine;
using TowerBlade.Game;

namespace TowerBlade.App;

/// <summary>Builds a runtime from the options: saved data, log file, game setup, first scene.</summary>
public sealed class Boot : IDisposable
{
    private readonly FileLogSink? _logFile;

    private Boot(Runtime runtime, FileLogSink? logFile, string firstScene)
    {
        Runtime = runtime;
        _logFile = logFile;
        FirstScene = firstScene;
    }

    public Runtime Runtime { get; }

    public static Boot Start(AppOptions options)
    {
        string dataDir = options.DataDir is null ? DataFolder.Default() : Path.GetFullPath(options.DataDir);
        var bootLog = new Log();
        var console = new ConsoleLogSink();
        bootLog.AddSink(console);
        var store = SqliteStore.Open(dataDir, bootLog);

        var runtime = new Runtime(new RuntimeOptions
        {
            Seed = options.Seed ?? Environment.TickCount,
            Store = store,
        });
        runtime.Log.AddSink(console);
        runtime.SetService(new GameConfig
        {
            FixLevel = options.Level,
            Language = options.Lang,
            Headless = options.Headless,
            DataFolder = store is SqliteStore ? dataDir : null,
        });
        foreach (var line in bootLog.Lines) runtime.Log.Write(line.Level, line.Text);

        FileLogSink? file = null;
        if (store is SqliteStore)
        {
            try
            {
                file = new FileLogSink(Path.Combine(dataDir, "tower-blade.log"));
                runtime.Log.AddSink(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                runtime.Log.Warning($"The log file in '{dataDir}' cannot be written ({e.Message}).");
            }
        }

        GameSetup.Register(runtime);
        TowerBlade.Engine.Desktop.CheckScene.Register(runtime);
        string scene = options.Scene ?? GameSetup.DefaultScene(runtime);
        if (!runtime.Scenes.Contains(scene))
        {
            var names = string.Join(", ", runtime.Scenes.Names.OrderBy(n => n, StringComparer.Ordinal));
            runtime.Dispose();
            file?.Dispose();
            throw new OptionException("--scene", $"'{scene}' is not a scene; the scenes are: {names}");
        }
        runtime.Log.Info($"Tower Blade starting: scene '{scene}', saved data in {store.Location}.");
        return new Boot(runtime, file, scene);
    }

    public string FirstScene { get; }

    /// <summary>Loads the first scene and the saved progress; the host calls it once its window (if any) is up.</summary>
    public void EnterFirstScene()
    {
        Runtime.LoadSceneNow(FirstScene);
        GameSetup.LoadSavedData(Runtime);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        _logFile?.Dispose();
    }
}
