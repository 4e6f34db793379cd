/*
 * Measures what the CPU spends turning a scene into draw data, once for the 3D view and once for
 * the UI, under a short job configuration that other benchmarks here also use. Both benchmarks
 * build their scene in Setup and never step the runtime, so every invocation sees the same
 * objects. The builder and the output lists live in fields and are reused, which keeps list growth
 * out of the steady-state figures.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using TowerBlade.Engine;

namespace TowerBlade.Bench;

/// <summary>A short job run in this process, with allocations measured: quick to run while tuning.</summary>
public sealed class ShortInProcessConfig : ManualConfig
{
    public ShortInProcessConfig()
    {
        // Running in the host process skips building a separate executable, but static state is
        // then shared with whatever ran before. A short run takes few iterations, so small
        // differences between results may be noise.
        AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
        // Classes that use this config get the allocation columns without a MemoryDiagnoser
        // attribute of their own.
        AddDiagnoser(MemoryDiagnoser.Default);
    }
}

/// <summary>
/// CPU cost of one frame's draw list for a busy scene: 200 mesh renderers (a fifth transparent,
/// some out of view), 2,000 live particles, a blade trail and blob shadows, seen by the game camera.
/// </summary>
[Config(typeof(ShortInProcessConfig))]
public class RenderDrawListBench
{
    private Runtime _runtime = null!;
    private Camera _camera = null!;
    private readonly DrawListBuilder _builder = new();
    private readonly DrawList _list = new();
    private static readonly Vector2 Screen = new(540f, 960f);

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { ScreenWidth = 540, ScreenHeight = 960 });
        var cam = _runtime.CreateObject("camera", new Vector3(0f, 14.25f, -19.82f), Euler.ToQuaternion(10f, 0f, 0f));
        _camera = cam.AddComponent<Camera>();
        // Eight cubes with edges from 0.5 to 1.9.
        var meshes = Enumerable.Range(0, 8).Select(i => Cube(0.5f + i * 0.2f)).ToArray();
        var opaque = new Material("stone", new Color(0.9f, 0.85f, 0.75f));
        var glass = new Material("glass", new Color(1f, 1f, 1f, 0.5f));
        // The fixed seed makes runs comparable; adding or reordering Range calls below changes the
        // whole scene.
        var random = new GameRandom(3);
        for (int i = 0; i < 200; i++)
        {
            var at = new Vector3(random.Range(-12f, 12f), random.Range(0f, 22f), random.Range(-6f, 20f));
            var o = _runtime.CreateObject($"piece {i}", at, Euler.ToQuaternion(0f, random.Range(0f, 360f), 0f));
            o.AddComponent<MeshFilter>().Mesh = meshes[i % meshes.Length];
            var r = o.AddComponent<MeshRenderer>();
            // Every fifth object is glass, 40 of 200, and every third casts a blob shadow, 67 of
            // 200. The two overlap at multiples of 15.
            r.Material = i % 5 == 0 ? glass : opaque;
            r.BlobShadow = i % 3 == 0;
        }
        for (int s = 0; s < 2; s++)
        {
            var fx = _runtime.CreateObject($"fx {s}", new Vector3(s * 3f - 1.5f, 10f, -5f), Quaternion.Identity);
            var ps = fx.AddComponent<ParticleSystem>();
            ps.PlayOnAwake = false;
            ps.MaxParticles = 1000;
            // The lifetime far exceeds the half second simulated below, so the burst is still
            // alive when measured; the simulation only spreads the particles out from the emitter.
            ps.StartLifetime = 100f;
            ps.SpreadAngle = 180f;
            ps.StartSpeed = new FloatRange(1f, 4f);
            ps.Emit(1000);
            ps.Simulate(0.5f);
        }
        var trail = _runtime.CreateObject("blade").AddComponent<TrailRenderer>();
        trail.Time = 100f;
        // Samples run from 0 to 39 × 0.016 = 0.624 s, well inside the trail time of 100 s, so none
        // is old enough to expire.
        for (int i = 0; i < 40; i++) trail.Sample(new Vector3(-4f + i * 0.2f, 12f - i * 0.1f, -6f), i * 0.016f);
        _builder.BeginFrame();
        _builder.Build(_runtime, _camera, Screen, _list); // grow the lists once
    }

    [Benchmark]
    public int BuildFrame()
    {
        // BeginFrame comes before each Build, as in Setup. The visibility report is timed along
        // with the list.
        _builder.BeginFrame();
        _builder.Build(_runtime, _camera, Screen, _list);
        _builder.ReportVisibility(_runtime);
        return _list.Opaque.Count + _list.Transparent.Count + _list.Particles.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    private static Mesh Cube(float size)
    {
        var pos = new List<Vector3>();
        var tri = new List<int>();
        foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // The helper axis must not be parallel to the normal, or the cross product would be
            // zero: the ±Y faces take X, the others Y.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int b = pos.Count;
            // Each face has its own four corners, 24 in all, at ±size / 2. Since u × v = n, both
            // triangles turn the same way seen from outside on all six faces.
            foreach (var (su, sv) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) }) pos.Add((n + u * su + v * sv) * 0.5f * size);
            tri.AddRange(new[] { b, b + 1, b + 2, b, b + 2, b + 3 });
        }
        var m = new Mesh("cube");
        m.SetVertices(pos.ToArray());
        m.SetTriangles(tri.ToArray());
        return m;
    }
}

/// <summary>CPU cost of laying out a game screen's UI (about 40 elements over two canvases) and turning it into draw commands.</summary>
[Config(typeof(ShortInProcessConfig))]
public class RenderUiBench
{
    private Runtime _runtime = null!;
    private readonly List<UiElement> _elements = new();
    private readonly List<UiDrawCommand> _commands = new();

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime(new RuntimeOptions { ScreenWidth = 540, ScreenHeight = 960 });
        for (int c = 0; c < 2; c++)
        {
            var canvas = _runtime.CreateObject($"canvas {c}").AddComponent<Canvas>();
            canvas.SortingOrder = c;
            for (int i = 0; i < 10; i++)
            {
                var panel = _runtime.CreateObject($"panel {i}", canvas.Transform);
                var r = panel.AddComponent<RectTransform>();
                // Panels sit 120 apart and are 100 high, from y = -600 to 480, so neighbours in a
                // canvas leave a gap of 20.
                r.AnchoredPosition = new Vector2(0f, i * 120f - 600f);
                r.SizeDelta = new Vector2(600f, 100f);
                panel.AddComponent<UiImage>().CornerRadius = 30f;
                var label = _runtime.CreateObject("label", panel.Transform);
                label.AddComponent<RectTransform>().Stretch();
                label.AddComponent<UiText>().Text = $"Item {i}";
            }
        }
    }

    [Benchmark]
    public int LayOutAndBuild()
    {
        // Collect fills the element list that Build then reads, so the order matters. Setup does
        // not warm these lists; they grow during the first invocations.
        UiLayout.Collect(_runtime, _runtime.Screen.Size, _elements);
        UiDrawListBuilder.Build(_elements, _commands);
        return _commands.Count;
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();
}
