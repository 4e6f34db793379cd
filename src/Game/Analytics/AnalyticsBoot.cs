using TowerBlade.Game.Core;
using TowerBlade.Sdk.Analytics;

namespace TowerBlade.Game.Analytics;

/// <summary>
/// Starts and ends a run's analytics. <see cref="Start"/> opens the service (analytics.db in the
/// run's data folder, or memory only) and makes the hub and the sink, which survive scene loads and
/// live for the run; the hub sends "Start_Session" on the first frame. <see cref="Stop"/>, at a normal
/// exit, destroys the hub (the user properties are pushed, then "End_Session" goes out), then the
/// sink, and closes the service, which commits every queued row. Both are safe to call twice.
/// Call them on the main thread, while the saved-data managers are alive.
/// </summary>
public static class AnalyticsBoot
{
    public static void Start(Runtime runtime)
    {
        using var scope = runtime.MakeCurrent();
        if (runtime.Service<AnalyticsService>() is null or { IsClosed: true })
            runtime.SetService(AnalyticsService.Open(runtime, GameConfig.Current.DataFolder));
        _ = GlobalEventManager.Instance;
        _ = FirebaseManager.Instance;
    }

    public static void Stop(Runtime runtime)
    {
        using var scope = runtime.MakeCurrent();
        foreach (var hub in runtime.FindAll<GlobalEventManager>(includeInactive: true))
            runtime.DestroyImmediate(hub.GameObject);
        foreach (var sink in runtime.FindAll<FirebaseManager>(includeInactive: true))
            runtime.DestroyImmediate(sink.GameObject);
        runtime.Service<AnalyticsService>()?.Dispose();
    }
}
