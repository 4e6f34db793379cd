using BenchmarkDotNet.Attributes;
using TowerBlade.Game.Analytics;
using TowerBlade.Sdk.Analytics;

namespace TowerBlade.Bench;

/// <summary>
/// One analytics event ("Start_Level", two integer parameters) sent by game code through the hub and
/// the sink into analytics.db. <see cref="FrameSide"/> is what a frame pays: the hub builds the list
/// and the sink queues the row, with the writer thread held so that its work (JSON, SQLite) is not
/// counted. <see cref="CallToStoredRow"/> waits until the row is committed.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(10_000)]
public class AnalyticsBench
{
    private string _dir = null!;
    private Runtime _runtime = null!;
    private IDisposable _scope = null!;
    private AnalyticsService _service = null!;
    private GlobalEventManager _hub = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dir = Path.Combine(Path.GetTempPath(), "tb-bench-" + Guid.NewGuid().ToString("N"));
        _runtime = new Runtime(new RuntimeOptions { Store = new MemoryStore() });
        _scope = _runtime.MakeCurrent();
        _runtime.SetService(new GameConfig { DataFolder = _dir });
        _service = AnalyticsService.Open(_runtime, _dir);
        _runtime.SetService(_service);
        _ = PlayerData.Instance;
        AnalyticsBoot.Start(_runtime);
        _runtime.RunFrames(2);
        _hub = GlobalEventManager.Instance;
        _service.Flush();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        AnalyticsBoot.Stop(_runtime);
        _scope.Dispose();
        _runtime.Dispose();
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    [IterationSetup(Target = nameof(FrameSide))]
    public void HoldWriter() => _service.HoldWriter = true;

    [IterationCleanup(Target = nameof(FrameSide))]
    public void ReleaseWriter()
    {
        _service.HoldWriter = false;
        _service.Flush();
    }

    [Benchmark]
    public void FrameSide() => _hub.OnLevelStart();

    [Benchmark]
    public void CallToStoredRow()
    {
        _hub.OnLevelStart();
        _service.Flush();
    }
}
