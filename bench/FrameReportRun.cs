using System.Globalization;
using TowerBlade.Engine;
using TowerBlade.Engine.Desktop;
using TowerBlade.Game;

namespace TowerBlade.Bench;

/// <summary>
/// The frame report with the knobs the game's own <c>--frame-report N</c> does not offer, for measuring:
/// <c>dotnet run -c Release --project bench -- frame-report SCENE FRAMES [--window WxH] [--headless] [--warmup N] [--fullscreen] [--batching] [--figures] [--census] [--msaa|--no-msaa] [--no-code-warmup] [--screenshot FILE]</c>.
/// Both run through <see cref="DesktopFrameReport.Run"/>; this one on a bare runtime (no saved data, a fixed seed).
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

        // Measures what compiling a scene's frame code at its load saves the first frames.
        if (args.Contains("--no-code-warmup")) FrameCodeWarmup.Enabled = false;
        using var runtime = new Runtime(new RuntimeOptions { Seed = 12, ScreenWidth = 540, ScreenHeight = 960 });
        runtime.Log.AddSink(new ConsoleLogSink());
        GameSetup.Register(runtime);
        if (args.Contains("--census"))
        {
            runtime.LoadSceneNow(scene);
            runtime.RunFrames(60);
            Census(runtime);
            return 0;
        }
        if (headless)
        {
            runtime.LoadSceneNow(scene);
            return DesktopFrameReport.Run(runtime, null, frames, Console.Out, warmup);
        }
        var options = new WindowedOptions
        {
            Width = size?.Width,
            Height = size?.Height,
            Fullscreen = args.Contains("--fullscreen"),
            Audio = false,
            Multisample = args.Contains("--msaa") ? true : args.Contains("--no-msaa") ? false : null,
            Texts = GameSetup.DisplayTexts(runtime),
            OnStart = (rt, session) =>
            {
                rt.LoadSceneNow(scene);
                session.Renderer.FrameFiguresShown = args.Contains("--figures");
                session.Renderer.Batching = args.Contains("--batching");
                if (Option(args, "--screenshot") is { } shot)
                {
                    int seen = 0;
                    rt.Profile.FrameEnded += _ => { if (++seen == 100) session.Renderer.RequestScreenshot(shot); };
                }
            },
        };
        return DesktopFrameReport.Run(runtime, options, frames, Console.Out, warmup);
    }

    /// <summary>Prints what the main camera draws, grouped by mesh and material, most draws first.</summary>
    private static void Census(Runtime runtime)
    {
        var builder = new DrawListBuilder();
        var list = new DrawList();
        builder.BeginFrame();
        builder.Build(runtime, Camera.Main(runtime)!, new System.Numerics.Vector2(540f, 960f), list);
        long before = GC.GetAllocatedBytesForCurrentThread();
        builder.BeginFrame();
        builder.Build(runtime, Camera.Main(runtime)!, new System.Numerics.Vector2(540f, 960f), list);
        Console.WriteLine($"a second draw list allocated {GC.GetAllocatedBytesForCurrentThread() - before} B");
        Console.WriteLine($"opaque {list.Opaque.Count}, transparent {list.Transparent.Count}, shadows {list.Shadows.Count}, particles {list.Particles.Count}, texts {list.Texts.Count}");
        foreach (var g in list.Opaque.GroupBy(d => (d.Mesh.Name, d.Material.Name)).OrderByDescending(g => g.Count()).Take(25))
            Console.WriteLine($"  {g.Count(),4}  {g.Key.Item1} / {g.Key.Item2}");
        foreach (var g in list.Opaque.GroupBy(d => Root(d.Renderer.GameObject)).OrderByDescending(g => g.Sum(d => d.Mesh.SubMeshes[d.SubMesh].Length)))
            Console.WriteLine($"  root {g.Key,-28} draws {g.Count(),4}  triangles {g.Sum(d => d.Mesh.SubMeshes[d.SubMesh].Length / 3),7}");
        Console.WriteLine($"distinct meshes {list.Opaque.Select(d => d.Mesh).Distinct().Count()}, distinct materials {list.Opaque.Select(d => d.Material).Distinct().Count()}");
        // What the GPU gets: the corners shared where position, colour (and a texture's coordinate) agree.
        long triangles = 0, shared = 0;
        foreach (var d in list.Opaque)
        {
            var s = SharedMesh.From(d.Mesh, d.SubMesh, d.Material.Texture is not null);
            triangles += s.TriangleCount;
            shared += s.VertexCount;
        }
        Console.WriteLine($"triangles {triangles}, vertices {shared} (unrolled flat they were {triangles * 3})");
        // Faces inside other solids of their sub-mesh, which the opaque copies of a scene's meshes leave out.
        long enclosed = 0;
        foreach (var d in list.Opaque)
            if (EnclosedFaces.Find(d.Mesh, d.SubMesh) is { } hidden) enclosed += hidden.Count(h => h);
        Console.WriteLine($"enclosed triangles {enclosed}");
    }

    private static string Root(GameObject o)
    {
        var t = o.Transform;
        while (t.Parent is not null) t = t.Parent;
        return t.GameObject.Name;
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
