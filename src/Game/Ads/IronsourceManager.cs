using System.Collections;
using TowerBlade.Sdk.Ads;

namespace TowerBlade.Game.Ads;

/// <summary>
/// The mediation ad provider: adapts the mediation network to the ads facade. The network keeps a
/// rewarded video ready by itself and reports when its availability changes; this adapter never asks
/// it to load one. It starts the network, shows and hides its banner, loads and shows interstitials,
/// shows rewarded videos, and turns the network's notifications into calls of one-time callbacks.
/// A video request that cannot be served at once gets a short timeout instead of a load.
/// </summary>
/// <remarks>
/// Threads: the network reports on worker threads; every notification is handed through the
/// <see cref="MainThreadQueue"/>, so handlers, timeouts and operations all run on the main thread,
/// and a notification that arrives after this adapter is destroyed is dropped. A one-time slot is
/// overwritten by its operation (also with an absent callback), called by the matching
/// notification and emptied right after.
/// </remarks>
public sealed class IronsourceManager : Component
{
    // The network's application keys: configuration values of the build, one per mobile platform.
    public string andAppKey = "mediation-android-key";
    public string iosAppKey = "";

    public AdsEvent.NoParamEvent? InterClose;
    public AdsEvent.NoParamEvent? VideoRewarded;
    public AdsEvent.NoParamEvent? VideoClose;
    public AdsEvent.BoolEvent? VideoAvailabilityChange;
    public bool hasInit = false;

    /// <summary>Seconds of real time a video request with a callback waits for the video to become available.</summary>
    public const float OnlineWait = 3f;

    /// <summary>The wait when there is no network, and after a show that found no video.</summary>
    public const float ShortWait = 1f;

    private MediationAdNetwork? _agent;
    private MainThreadQueue? _queue;
    private readonly List<Routine> _timeouts = new();
    private bool _paused;
    private Action? _interReady, _interClosed, _videoClosed;
    private Action<MediationError>? _interFailed;
    private Action<bool>? _availabilityChanged;
    private Action<string>? _rewarded;

    private MediationAdNetwork Agent => _agent ??= AdNetworks.Mediation(Runtime);

    public void Init()
    {
        Agent.Init(andAppKey);
        Runtime.Log.Info("Init Ironsource [ANDROID]: " + andAppKey);
        Agent.ValidateIntegration();
        Agent.ShouldTrackNetworkState(true);
        Subscribe();
        LoadInter();
        LoadVideo(null);
        hasInit = true;
        _paused = Runtime.Time.HostPaused;
    }

    public bool CheckInter() => Agent.IsInterstitialReady();

    public void LoadInter()
    {
        Runtime.Log.Info("[Iron] Load Inter");
        Agent.LoadInterstitial();
    }

    public bool CheckVideo() => Agent.IsRewardedVideoAvailable();

    /// <summary>
    /// True when a video is available now. Otherwise false, and <paramref name="checkLoad"/> (when
    /// given) hears later whether one became available, or false when its wait (3 s, or 1 s with no
    /// network) runs out. Nothing is loaded here: the network keeps its video ready by itself.
    /// </summary>
    public bool LoadVideo(AdsEvent.BoolEvent? checkLoad)
    {
        Runtime.Log.Info("Ironsource loading video..");
        float wait;
        if (AdNetworks.Reachable(Runtime))
        {
            if (Agent.IsRewardedVideoAvailable())
            {
                Runtime.Log.Info("Video avaiable");
                return true;
            }
            if (checkLoad is null) return false;
            wait = OnlineWait;
        }
        else
        {
            Runtime.Log.Info("Error. Check internet connection!");
            wait = ShortWait;
        }
        VideoAvailabilityChange = checkLoad;
        StartTimeout(wait);
        return false;
    }

    public void ShowBanner()
    {
        Agent.LoadBanner(AdSize.Banner, AdPosition.Bottom);
        Agent.DisplayBanner();
        Runtime.Log.Info("ShowBanner");
    }

    public void HideBanner()
    {
        Agent.HideBanner();
        Runtime.Log.Info("HideBanner");
    }

    /// <summary>Shows a ready interstitial and keeps <paramref name="closeEvent"/>; with none ready, starts a load and returns false.</summary>
    public bool ShowInter(AdsEvent.NoParamEvent? closeEvent)
    {
        Runtime.Log.Info("[Ironsource] Show inter");
        if (!Agent.IsInterstitialReady())
        {
            LoadInter();
            return false;
        }
        InterClose = closeEvent;
        Agent.ShowInterstitial();
        return true;
    }

    public void ShowVideo(AdsEvent.NoParamEvent? rewardedEvent, AdsEvent.NoParamEvent? closeEvent)
    {
        Runtime.Log.Info("[Ironsource] Show video");
        if (Agent.IsRewardedVideoAvailable())
        {
            VideoRewarded = rewardedEvent;
            VideoClose = closeEvent;
            Agent.ShowRewardedVideo();
            return;
        }
        Runtime.Log.Info("error show video");
        StartTimeout(ShortWait);
    }

    private void StartTimeout(float seconds)
    {
        _timeouts.RemoveAll(r => !r.IsRunning);
        var routine = StartRoutine(AvailabilityTimeout(seconds));
        if (routine.IsRunning) _timeouts.Add(routine);
    }

    private IEnumerator AvailabilityTimeout(float seconds)
    {
        yield return Wait.RealSeconds(seconds);
        var callback = VideoAvailabilityChange;
        VideoAvailabilityChange = null;
        callback?.Invoke(false);
    }

    /// <summary>The window was minimised or restored: the network hears of it.</summary>
    protected override void Update()
    {
        if (!hasInit || Runtime.Time.HostPaused == _paused) return;
        _paused = Runtime.Time.HostPaused;
        Agent.OnApplicationPause(_paused);
    }

    protected override void OnDestroy()
    {
        if (!hasInit) return;
        var agent = Agent;
        agent.OnInterstitialAdReady -= _interReady;
        agent.OnInterstitialAdLoadFailed -= _interFailed;
        agent.OnInterstitialAdClosed -= _interClosed;
        agent.OnRewardedVideoAdClosed -= _videoClosed;
        agent.OnRewardedVideoAvailabilityChanged -= _availabilityChanged;
        agent.OnRewardedVideoAdRewarded -= _rewarded;
    }

    private void Subscribe()
    {
        var queue = _queue ??= MainThreadQueue.Of(Runtime);
        _interReady ??= () => queue.Post(() => { if (this.IsAlive()) Runtime.Log.Info("[Iron] Intertial ads ready"); });
        _interFailed ??= e => queue.Post(() => { if (this.IsAlive()) Runtime.Log.Warning("[Iron] Intertial load fail: " + e.Description); });
        _interClosed ??= () => queue.Post(() => { if (this.IsAlive()) InterstitialClosed(); });
        _videoClosed ??= () => queue.Post(() => { if (this.IsAlive()) RewardedVideoClosed(); });
        _availabilityChanged ??= available => queue.Post(() => { if (this.IsAlive()) AvailabilityChanged(available); });
        _rewarded ??= _ => queue.Post(() => { if (this.IsAlive()) Rewarded(); });
        var agent = Agent;
        agent.OnInterstitialAdReady += _interReady;
        agent.OnInterstitialAdLoadFailed += _interFailed;
        agent.OnInterstitialAdClosed += _interClosed;
        agent.OnRewardedVideoAdClosed += _videoClosed;
        agent.OnRewardedVideoAvailabilityChanged += _availabilityChanged;
        agent.OnRewardedVideoAdRewarded += _rewarded;
    }

    // ----- notification handlers (main thread) -----

    private void InterstitialClosed()
    {
        var callback = InterClose;
        InterClose = null;
        callback?.Invoke();
    }

    private void AvailabilityChanged(bool avaiable)
    {
        var callback = VideoAvailabilityChange;
        if (callback is null) return;
        VideoAvailabilityChange = null;
        foreach (var r in _timeouts) r.Stop();
        _timeouts.Clear();
        callback(avaiable);
    }

    private void RewardedVideoClosed()
    {
        var callback = VideoClose;
        VideoClose = null;
        if (callback is null) return;
        // The close goes to the back of the hand-off queue, so a reward the network reported with
        // it, in either order, reaches the game first.
        var queue = _queue!;
        queue.Post(() =>
        {
            if (this.IsAlive()) callback();
        });
    }

    private void Rewarded()
    {
        var callback = VideoRewarded;
        VideoRewarded = null;
        callback?.Invoke();
    }
}
