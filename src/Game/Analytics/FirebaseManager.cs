using System.Globalization;
using TowerBlade.Game.Core;
using TowerBlade.Sdk.Analytics;

namespace TowerBlade.Game.Analytics;

/// <summary>
/// The analytics sink: subscribes to the hub's two lists and hands events and user properties to
/// the runtime's <see cref="AnalyticsService"/> (a memory-only one when the host set none).
/// <para>
/// At creation it subscribes, unless another sink already serves this runtime, in which case it
/// destroys its object and subscribes nothing (so two sinks never send an event twice, and two
/// arriving together in one scene still leave one). On its first frame it starts the service's
/// dependency check; the check completes on a worker thread, where it only logs a failure or keeps
/// the application handle in <see cref="app"/>. Events go to the service whether or not the check has
/// completed. At destruction it unsubscribes from the hub, so a hub that outlives it and meets a new
/// sink does not send each event once per sink it ever had.
/// </para>
/// </summary>
public sealed class FirebaseManager : SceneSingleton<FirebaseManager>
{
    /// <summary>The names of the user properties.</summary>
    public static class Propety
    {
        public const string RETENT = "Retent";
        public const string DAYS_PLAYED = "Days_Play";
        public const string CLICK_PLAY = "Click_Play";
        public const string SESSION_TOTAL = "Session_Total";
    }

    /// <summary>The service's default application, once the dependency check has succeeded (written on a worker thread).</summary>
    public volatile AnalyticsApp? app;

    private const string DependencyFailure = "Could not resolve all Firebase dependencies: {0}";

    private AnalyticsService? _service;
    private GlobalEventManager? _hub;
    private bool _serving;

    /// <summary>The dependency check and its completion, once started (tests await it).</summary>
    public Task? DependencyCheck { get; private set; }

    /// <summary>True when this sink is the one subscribed to the hub.</summary>
    public bool IsServing => _serving;

    protected override void Awake()
    {
        foreach (var other in Runtime.FindAll<FirebaseManager>(includeInactive: true))
        {
            if (!ReferenceEquals(other, this) && other._serving)
            {
                Runtime.Destroy(GameObject);
                return;
            }
        }
        _service = AnalyticsService.For(Runtime);
        _hub = GlobalEventManager.Instance;
        _hub.GlobalEvent += SendLogEvents;
        _hub.UpdateProperties += SetUserProperties;
        _serving = true;
    }

    protected override void Start()
    {
        if (!_serving || _service is null) return;
        DependencyCheck = CheckDependencies(_service, Runtime.Log);
    }

    private async Task CheckDependencies(AnalyticsService service, Log log)
    {
        DependencyStatus status;
        try
        {
            status = await service.CheckAndFixDependenciesAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            log.Error(string.Format(CultureInfo.InvariantCulture, DependencyFailure, e.GetBaseException().Message));
            return;
        }
        // From here on a worker thread: log or keep the handle, nothing else.
        if (status != DependencyStatus.Available)
        {
            log.Error(string.Format(CultureInfo.InvariantCulture, DependencyFailure, status));
            return;
        }
        app = service.DefaultInstance;
    }

    protected override void OnDestroy()
    {
        if (_serving && _hub.IsAlive())
        {
            _hub!.GlobalEvent -= SendLogEvents;
            _hub.UpdateProperties -= SetUserProperties;
        }
        _serving = false;
        _hub = null;
        base.OnDestroy();
    }

    private void SendLogEvents(object? _name, object? _params)
    {
        if (_service is null || _name is not string name) return;
        if (_params is AnalyticsParameter[] list) _service.LogEvent(name, list);
        else _service.LogEvent(name);
    }

    private void SetUserProperties()
    {
        if (_service is null) return;
        var data = PlayerData.Instance;
        _service.SetUserProperty(Propety.RETENT, data.RETENT.ToString(CultureInfo.InvariantCulture));
        _service.SetUserProperty(Propety.DAYS_PLAYED, data.DAYS.ToString(CultureInfo.InvariantCulture));
        _service.SetUserProperty(Propety.CLICK_PLAY, data.CLICK_PLAY.ToString(CultureInfo.InvariantCulture));
        _service.SetUserProperty(Propety.SESSION_TOTAL, data.SECTION.ToString(CultureInfo.InvariantCulture));
    }
}
