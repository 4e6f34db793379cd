using System.Numerics;
using BenchmarkDotNet.Attributes;
using TowerBlade.Engine;
using TowerBlade.Game;

namespace TowerBlade.Bench;

/// <summary>
/// The gallery's busiest pages on the CPU: one simulated frame (animators, particles, tweens) and
/// building that frame's draw list, to hold against the renderer's 1 ms draw-list budget.
/// </summary>
[Config(typeof(ShortInProcessConfig))]
public class GalleryFrameBench
{
    private Runtime _runtime = null!;
    private Camera _camera = null!;
    private readonly DrawListBuilder _builder = new();
    private readonly DrawList _list = new();
    private static readonly Vector2 Screen = new(540f, 960f);

    /// <summary>1: play view with climbing enemies; 3: end view with fireworks; 7: effects.</summary>
    [Params(1, 3, 7)]
    public int Page { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Environment.SetEnvironmentVariable(GalleryScene.PageVariable, Page.ToString(System.Globalization.CultureInfo.InvariantCulture));
        _runtime = new Runtime(new RuntimeOptions { ScreenWidth = 540, ScreenHeight = 960 });
        using (_runtime.MakeCurrent()) GalleryScene.Register(_runtime);
        _runtime.LoadSceneNow(GalleryScene.Name);
        _runtime.RunFrames(90);
        _camera = Camera.Main(_runtime)!;
        _builder.BeginFrame();
        _builder.Build(_runtime, _camera, Screen, _list);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Environment.SetEnvironmentVariable(GalleryScene.PageVariable, null);
        _runtime.Dispose();
    }

    [Benchmark]
    public void SimulateFrame() => _runtime.Step(Runtime.FrameTime);

    [Benchmark]
    public int BuildDrawList()
    {
        _builder.BeginFrame();
        _builder.Build(_runtime, _camera, Screen, _list);
        return _list.Opaque.Count;
    }
}
