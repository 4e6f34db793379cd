namespace TowerBlade.Sdk.Ads;

/// <summary>
/// Stand-in of the mediation ad network: one agent per runtime (<see cref="Of"/>) that loads and
/// shows interstitials, keeps a rewarded video ready by itself (the game only asks whether one is
/// available and hears when that changes), and shows a banner. Loads answer after
/// <see cref="AdNetworkSettings.Latency"/> seconds of real time, filled at
/// <see cref="AdNetworkSettings.FillRate"/>; a video that could not be had is tried again after
/// <see cref="AdNetworkSettings.RetryDelay"/>; offline everything fails. Notifications arrive on a
/// worker thread: whoever listens must bring them to the main thread. Calls are made on the main thread.
/// </summary>
public sealed class MediationAdNetwork
{
    internal const string LogName = "[MediationAds] ";
    private const string VideoPlacement = "DefaultRewardedVideo";

    private readonly AdNetworkCore _core;
    private readonly BannerStrip _banner = new();
    private bool _interstitialLoading;
    private bool _interstitialReady;
    private bool _videoLoading;
    private bool _videoAvailable;
    private bool _bannerLoaded;
    private bool _bannerShown;
    private int _bannerGeneration;
    private AdSize _bannerSize;
    private AdPosition _bannerPosition;

    public MediationAdNetwork(Runtime runtime, AdNetworkSettings? settings = null)
    {
        _core = new AdNetworkCore(runtime, settings ?? new AdNetworkSettings(), LogName);
    }

    /// <summary>The runtime's agent, made with <paramref name="settings"/> (or the defaults) on first use.</summary>
    public static MediationAdNetwork Of(Runtime runtime, AdNetworkSettings? settings = null)
    {
        var agent = runtime.Service<MediationAdNetwork>();
        if (agent is null)
        {
            agent = new MediationAdNetwork(runtime, settings);
            runtime.SetService(agent);
        }
        return agent;
    }

    public AdNetworkSettings Settings
    {
        get => _core.Settings;
        set => _core.Settings = value;
    }

    public int InitCount { get; private set; }
    public bool IsInitialized => InitCount > 0;
    public string? AppKey { get; private set; }
    public bool TracksNetworkState { get; private set; }
    public bool IsPaused { get; private set; }
    public int InterstitialLoads { get; private set; }
    public bool IsShowingAd => _core.IsShowing;
    public bool IsBannerVisible => _banner.IsVisible;

    /// <summary>How many listeners are on the agent's notifications (an adapter that leaves takes its own off).</summary>
    public int ListenerCount =>
        Count(OnInterstitialAdReady) + Count(OnInterstitialAdLoadFailed) + Count(OnInterstitialAdClosed) +
        Count(OnRewardedVideoAdClosed) + Count(OnRewardedVideoAvailabilityChanged) + Count(OnRewardedVideoAdRewarded);

    private static int Count(Delegate? d) => d?.GetInvocationList().Length ?? 0;

    public event Action? OnInterstitialAdReady;
    public event Action<MediationError>? OnInterstitialAdLoadFailed;
    public event Action? OnInterstitialAdClosed;
    public event Action? OnRewardedVideoAdClosed;
    public event Action<bool>? OnRewardedVideoAvailabilityChanged;
    public event Action<string>? OnRewardedVideoAdRewarded;

    /// <summary>Starts the agent with the application's key; from then on it keeps a rewarded video ready.</summary>
    public void Init(string appKey)
    {
        InitCount++;
        AppKey = appKey;
        _core.Runtime.Log.Info($"{LogName}started (app key '{appKey}').");
        FetchVideo();
    }

    /// <summary>Checks the integration and logs what it found.</summary>
    public void ValidateIntegration() =>
        _core.Runtime.Log.Info($"{LogName}integration: {(IsInitialized ? "started" : "not started")}, key '{AppKey}', interstitial and rewarded video adapters present.");

    /// <summary>With tracking on, a lost connection makes the rewarded video unavailable.</summary>
    public void ShouldTrackNetworkState(bool track) => TracksNetworkState = track;

    /// <summary>The application went to the background (true) or came back (false).</summary>
    public void OnApplicationPause(bool paused) => IsPaused = paused;

    public void LoadInterstitial()
    {
        if (_interstitialLoading) return;
        _interstitialLoading = true;
        InterstitialLoads++;
        _core.Answer(failure =>
        {
            _interstitialLoading = false;
            if (failure is null)
            {
                _interstitialReady = true;
                _core.Raise(OnInterstitialAdReady);
                return;
            }
            var error = new MediationError(_core.Settings.Online ? MediationError.NoFill : MediationError.NoConnection, failure);
            var listeners = OnInterstitialAdLoadFailed;
            _core.Raise(listeners is null ? null : () => listeners(error));
        });
    }

    public bool IsInterstitialReady() => _interstitialReady;

    public void ShowInterstitial()
    {
        if (!_interstitialReady || !_core.ShowFullScreen(false, "interstitial", () => { }, () => _core.Raise(OnInterstitialAdClosed))) return;
        _interstitialReady = false;
    }

    public bool IsRewardedVideoAvailable() => _videoAvailable && (!TracksNetworkState || _core.Settings.Online);

    public void ShowRewardedVideo()
    {
        if (!IsRewardedVideoAvailable()) return;
        bool earned = false;
        bool lateReward = _core.Settings.RewardAfterClose;
        if (!_core.ShowFullScreen(true, VideoPlacement,
            earned: () =>
            {
                earned = true;
                if (!lateReward) RaiseRewarded();
            },
            closed: () =>
            {
                _core.Raise(OnRewardedVideoAdClosed);
                if (earned && lateReward) RaiseRewarded();
            })) return;
        SetVideoAvailable(false);
        FetchVideo();
    }

    private void RaiseRewarded()
    {
        var listeners = OnRewardedVideoAdRewarded;
        _core.Raise(listeners is null ? null : () => listeners(VideoPlacement));
    }

    /// <summary>Loads a banner and shows it once it has loaded.</summary>
    public void LoadBanner(AdSize size, AdPosition position)
    {
        int generation = ++_bannerGeneration;
        _bannerSize = size;
        _bannerPosition = position;
        _bannerShown = true;
        _core.Answer(failure =>
        {
            if (generation != _bannerGeneration) return;
            _bannerLoaded = failure is null;
            RefreshBanner();
        });
    }

    public void DisplayBanner()
    {
        _bannerShown = true;
        RefreshBanner();
    }

    public void HideBanner()
    {
        _bannerShown = false;
        RefreshBanner();
    }

    private void RefreshBanner()
    {
        _banner.Hide(_core.Runtime);
        if (_bannerLoaded && _bannerShown) _banner.Show(_core.Runtime, LogName, _bannerSize, _bannerPosition, () => { });
    }

    /// <summary>Gets a rewarded video ready in the background, trying again after a while when none comes.</summary>
    private void FetchVideo()
    {
        if (_videoLoading || _videoAvailable) return;
        _videoLoading = true;
        _core.Answer(failure =>
        {
            _videoLoading = false;
            if (failure is null) SetVideoAvailable(true);
            else _core.After(_core.Settings.RetryDelay, FetchVideo);
        });
    }

    private void SetVideoAvailable(bool available)
    {
        if (_videoAvailable == available) return;
        _videoAvailable = available;
        var listeners = OnRewardedVideoAvailabilityChanged;
        _core.Raise(listeners is null ? null : () => listeners(available));
    }
}
