using TowerBlade.Engine;
using TowerBlade.Engine.Desktop;
using TowerBlade.Game;

namespace TowerBlade.App;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitBadOption = 2;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        AppOptions options;
        try
        {
            options = AppOptions.Parse(args);
        }
        catch (OptionException e)
        {
            stderr.WriteLine($"TowerBlade: {e.Message}");
            stderr.WriteLine("Run with --help to see the options.");
            return ExitBadOption;
        }
        if (options.Help)
        {
            stdout.WriteLine(AppOptions.Usage);
            return ExitOk;
        }

        if (!options.Headless && !DisplayCheck.HasDisplay(out var why))
        {
            stderr.WriteLine($"TowerBlade: the game window cannot open: {why}.");
            stderr.WriteLine("Play without a window instead: dotnet run --project src/App -- --headless --frames 600");
            return ExitFailure;
        }

        Boot boot;
        try
        {
            boot = Boot.Start(options);
        }
        catch (OptionException e)
        {
            stderr.WriteLine($"TowerBlade: {e.Message}");
            return ExitBadOption;
        }
        using var _ = boot;
        var runtime = boot.Runtime;

        if (options.Headless)
        {
            boot.EnterFirstScene();
            return RunHeadless(runtime, options);
        }

        int rc = Windowed.Run(runtime, new WindowedOptions
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Frames = options.Frames,
            Seconds = options.Seconds,
            Screenshot = options.Screenshot is null ? null : Path.GetFullPath(options.Screenshot),
            Texts = GameSetup.DisplayTexts(runtime).Concat(CheckScene.Texts),
            OnStart = (_, _) => boot.EnterFirstScene(),
            OnReload = GameSetup.ReloadLevels,
            OnFrameRateKey = TowerBlade.Game.Ui.GlobalSetting.ToggleFrameRate,
        });
        return rc == 0 ? ExitOk : ExitFailure;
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
