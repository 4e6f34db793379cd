using System.Numerics;
using BenchmarkDotNet.Attributes;
using TowerBlade.Engine;
using TowerBlade.Game;

namespace TowerBlade.Bench;

/// <summary>
/// The stress scene on the CPU, headless: one simulated frame of steady play (30 enemies, 40 pieces on
/// their colliders, every effect, 20 texts, the HUD), its physics step alone, and building that frame's
/// draw list for the play camera.
/// </summary>
[Config(typeof(ShortInProcessConfig))]
public class StressFrameBench
{
    private Runtime _runtime = null!;
    private Camera _camera = null!;
    private readonly DrawListBuilder _builder = new();
    private readonly DrawList _list = new();
    private static readonly Vector2 Screen = new(540f, 960f);

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { Seed = 12, ScreenWidth = 540, ScreenHeight = 960 });
        GameSetup.Register(_runtime);
        _runtime.LoadSceneNow(StressScene.Name);
        _runtime.RunFrames(240);
        _camera = Camera.Main(_runtime)!;
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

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
