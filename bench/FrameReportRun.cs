using System.Globalization;
using TowerBlade.Engine;
using TowerBlade.Engine.Desktop;
using TowerBlade.Game;

namespace TowerBlade.Bench;

/// <summary>
/// The frame report outside the game's command line, for measuring: 
/// <c>dotnet run -c Release --project bench -- frame-report SCENE FRAMES [--window WxH] [--headless] [--warmup N] [--fullscreen]</c>.
/// </summary>
public static class FrameReportRun
{
    public static int Run(string[] args)
    {
        string scene = args.Length > 1 ? args[1] : StressScene.Name;
        int frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 600;
        bool headless = args.Contains("--headless");
        int warmup = Option(args, "--warmup") is { } w ? int.Parse(w, CultureInfo.InvariantCulture) : FrameReport.DefaultWarmup;
        var size = Option(args, "--window") is { } s ? WindowedOptions.ParseSize(s) : null;

        using var runtime = new Runtime(new RuntimeOptions { Seed = 12, ScreenWidth = 540, ScreenHeight = 960 });
        runtime.Log.AddSink(new ConsoleLogSink());
        GameSetup.Register(runtime);
        if (headless)
        {
            runtime.LoadSceneNow(scene);
            return FrameReport.RunHeadless(runtime, frames, Console.Out, warmup);
        }
        var options = new WindowedOptions
        {
            Width = size?.Width,
            Height = size?.Height,
            Fullscreen = args.Contains("--fullscreen"),
            Audio = false,
            Texts = GameSetup.DisplayTexts(runtime),
            OnStart = (rt, _) => rt.LoadSceneNow(scene),
        };
        return DesktopHost.Run(runtime, DesktopFrameReport.Wire(options, frames, Console.Out, warmup));
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
