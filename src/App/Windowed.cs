using TowerBlade.Engine;
using TowerBlade.Engine.Desktop;

namespace TowerBlade.App;

/// <summary>Opens the desktop window for a runtime; the command line decides what runs in it.</summary>
public static class Windowed
{
    public static int Run(Runtime runtime, WindowedOptions options) => DesktopHost.Run(runtime, options);

    /// <summary>
    /// The renderer's own look-check scene: "--check-scene [--frames N] [--screenshot FILE] [--window WxH]".
    /// </summary>
    public static int RunCheckScene(string[] args)
    {
        int? frames = null;
        string? shot = null;
        (int W, int H)? size = null;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out int n) && n > 0:
                    frames = n; i++; break;
                case "--screenshot" when i + 1 < args.Length:
                    shot = args[++i]; break;
                case "--window" when i + 1 < args.Length && WindowedOptions.ParseSize(args[i + 1]) is { } s:
                    size = s; i++; break;
                default:
                    Console.Error.WriteLine($"check scene: unknown or malformed option '{args[i]}'");
                    return 64;
            }
        }
        using var runtime = new Runtime();
        runtime.Log.AddSink(new ConsoleLogSink());
        CheckScene.Register(runtime);
        return DesktopHost.Run(runtime, new WindowedOptions
        {
            Width = size?.W,
            Height = size?.H,
            Frames = frames,
            Screenshot = shot,
            Texts = CheckScene.Texts,
            OnStart = (rt, _) => rt.LoadSceneNow(CheckScene.Name),
        });
    }
}
