using System.Numerics;
using BenchmarkDotNet.Attributes;
using TowerBlade.Engine;

namespace TowerBlade.Bench;

/// <summary>One frame of a busy scene: 1,000 objects, each with a per-frame step and a running tween.</summary>
[MemoryDiagnoser]
public class RuntimeFrameBench
{
    private Runtime _runtime = null!;

    private sealed class Spinner : Component
    {
        public float Speed = 1f;
        protected internal override void Update()
        {
            var p = Transform.LocalPosition;
            p.X += Speed * Runtime.Time.DeltaTime;
            Transform.LocalPosition = p;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime();
        for (int i = 0; i < 1000; i++)
        {
            var o = _runtime.CreateObject("o" + i);
            o.AddComponent<Spinner>().Speed = i * 0.001f;
            o.Transform.DoMoveY(5f, 1f + i * 0.001f).SetLoops(-1, LoopType.Yoyo);
        }
        // Warm up so every first-frame step and tween start has happened.
        _runtime.RunFrames(120);
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark]
    public void Frame() => _runtime.Step(Runtime.FrameTime);
}

/// <summary>One committed write to the saved-data store on disk.</summary>
[MemoryDiagnoser]
public class StoreWriteBench
{
    private string _dir = null!;
    private IKeyValueStore _store = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "tb-bench-" + Guid.NewGuid().ToString("N"));
        _store = SqliteStore.Open(_dir, new Log());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ((IDisposable)_store).Dispose();
        Directory.Delete(_dir, true);
    }

    [Benchmark]
    public void SetInt() => _store.SetInt("gold", _n++);
}
