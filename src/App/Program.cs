using TowerBlade.Game.Analytics;
using TowerBlade.Engine;
using TowerBlade.Engine.Desktop;
using TowerBlade.Game;

namespace TowerBlade.App;

/// <summary>
/// The executable. Exit codes: 0 a run that ended as asked; 1 the game could not do what was asked
/// (no display, another copy running, a screenshot that could not be saved); 2 a bad option or
/// environment override, found before anything started; 70 an unexpected failure, reported in one
/// line with the details in the log file. No path prints a raw stack trace.
/// </summary>
public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitBadOption = 2;
    /// <summary>An internal software error (the BSD sysexits value EX_SOFTWARE).</summary>
    public const int ExitCrash = 70;

    public static int Main(string[] args)
    {
        var context = new LaunchContext();
        // A failure on another thread would end the process with a trace on stderr; say it our way first.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            Crash(e.ExceptionObject as Exception ?? new InvalidOperationException(e.ExceptionObject?.ToString()), context);
            Environment.Exit(ExitCrash);
        };
        return Run(args, context);
    }

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr) =>
        Run(args, new LaunchContext { Stdout = stdout, Stderr = stderr });

    /// <summary>Runs the game as the command line asks; whatever escapes becomes one line and exit code 70.</summary>
    public static int Run(IReadOnlyList<string> args, LaunchContext context)
    {
        try
        {
            return RunUnguarded(args, context);
        }
        catch (Exception e)
        {
            return Crash(e, context);
        }
    }

    /// <summary>Writes the whole failure to the log file and one line naming it and the log to stderr.</summary>
    internal static int Crash(Exception e, LaunchContext context)
    {
        string? log = context.LogPath ?? Path.Combine(context.FallbackLogFolder, Boot.LogFileName);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(log)!);
            File.AppendAllText(log, $"[Crash] {e}{Environment.NewLine}");
        }
        catch (Exception)
        {
            log = null; // nowhere to write the details: the one line is all there is
        }
        var what = $"{e.GetType().Name}: {FirstLine(e.Message)}";
        try
        {
            context.Stderr.WriteLine(log is null
                ? $"TowerBlade: the game stopped on an unexpected error ({what})."
                : $"TowerBlade: the game stopped on an unexpected error ({what}); the details are in {log}");
        }
        catch (IOException) { }
        return ExitCrash;
    }

    private static string FirstLine(string text)
    {
        int nl = text.IndexOfAny(['\r', '\n']);
        return nl < 0 ? text : text[..nl];
    }

    private static int RunUnguarded(IReadOnlyList<string> args, LaunchContext context)
    {
        var stdout = context.Stdout;
        var stderr = context.Stderr;
        AppOptions options;
        StartPlan plan;
        try
        {
            options = AppOptions.Parse(args);
            if (options.Help)
            {
                stdout.Write(AppOptions.HelpText());
                return ExitOk;
            }
            plan = StartChecks.Check(options, context);
        }
        catch (OptionException e)
        {
            stderr.WriteLine($"TowerBlade: {e.Message}");
            return ExitBadOption;
        }

        if (options.AnalyticsReport) return AnalyticsReport.Run(plan.DataFolder, stdout, stderr);
        if (options.CheckLevels) return LevelCheck.Run(options.CheckLevelsDir, stdout, stderr);

        // The physics warm-up runs on a thread of its own beside the level files and the saves; the
        // boot waits for it before the game makes its first physics object.
        var physicsWarmUp = options.Replay is null && options.BalanceReport is null ? PhysicsHeadStart.Begin() : null;
        // So do the display check and the graphics probe of a windowed run; the host takes their answer.
        using var display = !options.Headless && options.Replay is null && options.BalanceReport is null ? DisplayHeadStart.Begin() : null;

        // The saves are opened after the level files are read; SQLite gets ready meanwhile.
        SqliteStore.WarmUp();

        // The game's scene shows the blades' pictures in its shop: they are drawn on other threads
        // while the levels are read, the window opens and the scene is built.
        bool gameSceneFirst = options.Replay is null && options.BalanceReport is null && (options.Scene ?? TowerBlade.Game.Tower.TowerScene.Name) == TowerBlade.Game.Tower.TowerScene.Name;
        if (gameSceneFirst) TowerBlade.Game.Content.BladePictures.StartAll();

        // The game in its window: the window is made (hidden) on this thread while, on another, the
        // level files are checked, the saves opened, the game registered and the first scene's build
        // and the fonts begun. The checks come in the order they take below, and a start that stops
        // closes the window again before it says why: the player sees the message and no window.
        if (!options.Headless && options.Replay is null && options.BalanceReport is null && options.FrameReport is null && display is not null)
            return RunWindowFirst(options, plan, context, physicsWarmUp, display, gameSceneFirst);

        // The levels are checked before anything starts: a bad file stops the game here, with
        // every problem named, before a window opens or the saves are touched.
        var levels = LevelLibrary.Read(plan.AssetsFolder is null ? AssetLibrary.FindDefault() : new AssetLibrary(plan.AssetsFolder));
        if (!levels.IsValid) return LevelProblems(levels, stderr);

        if (options.Replay is { } replay)
            return PlayTools.Replay(replay, plan.AssetsFolder is null ? null : new AssetLibrary(plan.AssetsFolder), stdout, stderr);
        if (options.BalanceReport is { } reportDir)
            return TowerBlade.BalanceReport.BalanceRun.Run(reportDir, options.Levels.First, options.Levels.Last, options.Runs, options.Seed ?? 1,
                plan.AssetsFolder is null ? null : new AssetLibrary(plan.AssetsFolder), stdout, stderr);

        string why = "";
        if (!options.Headless && !(display is null ? DisplayCheck.HasDisplay(out why) : display.HasDisplay(out why)))
            return NoWindow(why, stderr);

        Boot boot;
        try
        {
            boot = Boot.Start(options, plan, context, physicsWarmUp, levels.Levels);
        }
        catch (Exception e) when (e is OptionException or StartupException)
        {
            return BootStopped(e, stderr);
        }
        // The scene's three environments have their meshes built on the thread pool while the
        // window opens (the scene takes them when it is built).
        if (gameSceneFirst) TowerBlade.Game.Content.EnvironmentModels.StartBuilding();
        if (options.FrameReport is { } reportFrames) return RunFrameReport(boot, options, plan, context, reportFrames, display);
        using var _ = boot;
        var runtime = boot.Runtime;
        context.AfterBoot?.Invoke(runtime);
        var tools = PlayTools.For(options, boot.FirstScene);

        // Only headless runs come this far: the game's window runs through RunWindowFirst.
        tools.Install(runtime);
        boot.EnterFirstScene();
        if (tools.HeadlessFrames() is { } toolFrames && (options.Autoplay is not null || options.Monkey || options.Record is not null))
        {
            tools.RunHeadless(runtime, toolFrames);
            runtime.Log.Info($"Ran {runtime.Time.FrameCount} frames headless ({runtime.Time.Time:0.00} s of game time) in scene '{runtime.CurrentScene}'.");
            return tools.Finish(runtime, ExitOk, stdout, stderr);
        }
        return tools.Finish(runtime, RunHeadless(runtime, options), stdout, stderr);
    }

    /// <summary>What a boot that stopped says: a bad option (exit 2), or another copy running or a locked save (its own code).</summary>
    private static int BootStopped(Exception e, TextWriter stderr)
    {
        if (e is StartupException startup)
        {
            stderr.WriteLine(startup.Message);
            return startup.ExitCode;
        }
        stderr.WriteLine($"TowerBlade: {e.Message}");
        return ExitBadOption;
    }

    private static int LevelProblems(LevelLibrary levels, TextWriter stderr)
    {
        foreach (var problem in levels.Problems) stderr.WriteLine($"TowerBlade: {problem}");
        return ExitBadOption;
    }

    private static int NoWindow(string why, TextWriter stderr)
    {
        stderr.WriteLine($"TowerBlade: the game window cannot open: {why}; to play without a window: dotnet run --project src/App -- --headless --frames 600");
        return ExitFailure;
    }

    /// <summary>The windowed game with its window made beside the start (see <see cref="WindowFirst"/>), from the level files to the run's end.</summary>
    private static int RunWindowFirst(AppOptions options, StartPlan plan, LaunchContext context, PhysicsHeadStart? physicsWarmUp, DisplayHeadStart display, bool gameSceneFirst)
    {
        var stderr = context.Stderr;
        WindowStart started;
        try
        {
            started = WindowFirst.Run(display, multisample: null, new WindowedOptions().Title, () => BeginWindowed(options, plan, context, physicsWarmUp, display, gameSceneFirst));
        }
        catch (Exception e) when (e is OptionException or StartupException)
        {
            return BootStopped(e, stderr);
        }
        try
        {
            if (!started.Levels.IsValid) return LevelProblems(started.Levels, stderr);
            if (started.Boot is not { } boot)
            {
                display.HasDisplay(out string why);
                return NoWindow(why, stderr);
            }
            using (boot)
            {
                int rc = Windowed.Run(boot.Runtime, started.Window!, started.Host);
                return started.Tools!.Finish(boot.Runtime, rc == 0 ? ExitOk : ExitFailure, context.Stdout, stderr);
            }
        }
        finally
        {
            // The window made ahead closes here when the start stopped, or the host failed before taking it over.
            WindowFirst.Abandon();
        }
    }

    /// <summary>What the start-up thread of a windowed run made: the levels read, and when they are sound and there is a display, the booted game and its host's start.</summary>
    private sealed record WindowStart(LevelLibrary Levels, Boot? Boot = null, PlayTools? Tools = null, WindowedOptions? Window = null, HostStart? Host = null);

    /// <summary>
    /// The start-up thread's part of a windowed run, in the order the main thread would take: the
    /// level files (a bad one stops here), the display (none: stop, the saves untouched), the boot
    /// (another copy running or an unknown scene throws), then the host's start before the window.
    /// </summary>
    private static WindowStart BeginWindowed(AppOptions options, StartPlan plan, LaunchContext context, PhysicsHeadStart? physicsWarmUp, DisplayHeadStart display, bool gameSceneFirst)
    {
        var levels = LevelLibrary.Read(plan.AssetsFolder is null ? AssetLibrary.FindDefault() : new AssetLibrary(plan.AssetsFolder));
        if (!levels.IsValid || !display.HasDisplay(out _)) return new WindowStart(levels);
        var boot = Boot.Start(options, plan, context, physicsWarmUp, levels.Levels);
        try
        {
            if (gameSceneFirst) TowerBlade.Game.Content.EnvironmentModels.StartBuilding();
            context.AfterBoot?.Invoke(boot.Runtime);
            var tools = PlayTools.For(options, boot.FirstScene);
            var window = Window(options, plan, boot, tools, display);
            return new WindowStart(levels, boot, tools, window, DesktopHost.Begin(boot.Runtime, window));
        }
        catch
        {
            boot.Dispose();
            throw;
        }
    }

    /// <summary>The game's window: the first scene built while it opens, F5 reloading the levels, F3 the frame-rate readout and the live frame figures.</summary>
    private static WindowedOptions Window(AppOptions options, StartPlan plan, Boot boot, PlayTools tools, DisplayHeadStart? display) => new()
    {
        Display = display,
        Width = options.WindowWidth,
        Height = options.WindowHeight,
        Frames = options.Frames,
        Seconds = options.Seconds,
        Screenshot = plan.Screenshot,
        // The glyphs of the current language join once the first scene has brought the language in;
        // the renderer's look check shows five scripts of its own.
        Texts = boot.FirstScene == CheckScene.Name ? GameSetup.DisplayTexts(boot.Runtime).Concat(CheckScene.Texts) : GameSetup.DisplayTexts(boot.Runtime),
        // The first scene is built while the window opens; the fonts then follow its language.
        FirstScene = _ =>
        {
            tools.Install(boot.Runtime);
            boot.EnterFirstScene();
        },
        OnStart = (_, session) => LanguageGlyphs.Follow(boot.Runtime, session.Fonts),
        OnReload = GameSetup.ReloadLevels,
        OnFrameRateKey = ToggleFrameFigures,
    };

    /// <summary>F3: the game's smoothed frame rate and, over it, the frame report's live figures, shown and hidden together.</summary>
    private static void ToggleFrameFigures(Runtime runtime)
    {
        TowerBlade.Game.Ui.GlobalSetting.ToggleFrameRate(runtime);
        if (runtime.Renderer is RaylibRenderer renderer) renderer.FrameFiguresShown = !renderer.FrameFiguresShown;
    }

    /// <summary>
    /// <c>--frame-report N</c>: the first scene for a warm-up and N measured frames, in the window or
    /// headless, then the summary. The summary is printed after the run has closed (its log lines and
    /// the analytics' last words come first), so its totals are the last line on the console.
    /// </summary>
    private static int RunFrameReport(Boot boot, AppOptions options, StartPlan plan, LaunchContext context, int frames, DisplayHeadStart? display)
    {
        var summary = new StringWriter(System.Globalization.CultureInfo.InvariantCulture);
        int rc;
        using (boot)
        {
            var runtime = boot.Runtime;
            context.AfterBoot?.Invoke(runtime);
            var tools = PlayTools.For(options, boot.FirstScene);
            WindowedOptions? window = null;
            if (options.Headless)
            {
                tools.Install(runtime);
                boot.EnterFirstScene();
            }
            else
            {
                window = Window(options, plan, boot, tools, display);
            }
            rc = DesktopFrameReport.Run(runtime, window, frames, summary);
            rc = tools.Finish(runtime, rc == 0 ? ExitOk : ExitFailure, context.Stdout, context.Stderr);
        }
        context.Stdout.Write(summary.ToString());
        context.Stdout.Flush();
        return rc;
    }

    private static int RunHeadless(Runtime runtime, AppOptions options)
    {
        int? frames = options.Frames;
        if (options.Seconds is { } s) frames = Math.Max(frames ?? 0, (int)MathF.Ceiling(s / Runtime.FrameTime - 1e-4f));
        if (frames is null)
        {
            runtime.Log.Info("Running headless until stopped (Ctrl+C); use --frames N to stop on its own.");
            while (true) runtime.Step(Runtime.FrameTime);
        }
        runtime.RunFrames(frames.Value);
        runtime.Log.Info($"Ran {frames.Value} frames headless ({runtime.Time.Time:0.00} s of game time) in scene '{runtime.CurrentScene}'.");
        return ExitOk;
    }
}
