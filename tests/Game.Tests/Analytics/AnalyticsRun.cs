using TowerBlade.Game.Analytics;
using TowerBlade.Sdk.Analytics;

namespace TowerBlade.Game.Tests.Analytics;

/// <summary>One headless run with its own runtime, saved data in memory and an analytics service (memory only unless a folder is given).</summary>
internal sealed class AnalyticsRun : IDisposable
{
    private readonly IDisposable _scope;

    public AnalyticsRun(string? folder = null, DependencyStatus dependencies = DependencyStatus.Available)
    {
        Store = new MemoryStore();
        Runtime = new Runtime(new RuntimeOptions { Store = Store, WallClock = new FixedWallClock(new DateTime(2026, 2, 9, 10, 30, 0)) });
        _scope = Runtime.MakeCurrent();
        Runtime.SetService(new GameConfig { DataFolder = folder });
        Service = AnalyticsService.Open(Runtime, folder, logNames: false);
        Service.Dependencies = dependencies;
        Runtime.SetService(Service);
        Runtime.Scenes.Register("Tower", _ => { });
    }

    public Runtime Runtime { get; }
    public MemoryStore Store { get; }
    public AnalyticsService Service { get; }

    public GlobalEventManager Hub => GlobalEventManager.Instance;

    /// <summary>Starts analytics as the host does and runs the first frame (the session starts there).</summary>
    public AnalyticsRun Boot(float firstFrame = Runtime.FrameTime)
    {
        AnalyticsBoot.Start(Runtime);
        Runtime.Step(firstFrame);
        return this;
    }

    /// <summary>The events received after "Start_Session".</summary>
    public List<AnalyticsRecord> EventsAfterStart() =>
        Service.Events.Where(e => e.Name != FirebaseEventName.START_SESSION).ToList();

    public int Count(string eventName) => Service.Events.Count(e => e.Name == eventName);

    public void Dispose()
    {
        Service.Dispose();
        _scope.Dispose();
        Runtime.Dispose();
    }
}
