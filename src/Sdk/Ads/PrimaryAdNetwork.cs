namespace TowerBlade.Sdk.Ads;

/// <summary>
/// Stand-in of the primary ad network: banners, interstitials and rewarded ads, each an object
/// that loads with a request and reports what happens through its notifications. One per runtime
/// (<see cref="Of"/>); nothing leaves the machine. Loads answer after
/// <see cref="AdNetworkSettings.Latency"/> seconds of real time, filled at
/// <see cref="AdNetworkSettings.FillRate"/>, and fail when offline. Notifications arrive on a worker
/// thread: whoever listens must bring them to the main thread. Every call is made on the main thread.
/// </summary>
public sealed class PrimaryAdNetwork
{
    internal const string LogName = "[PrimaryAds] ";

    public PrimaryAdNetwork(Runtime runtime, AdNetworkSettings? settings = null)
    {
        Core = new AdNetworkCore(runtime, settings ?? new AdNetworkSettings(), LogName);
    }

    internal AdNetworkCore Core { get; }

    /// <summary>The runtime's primary network, made with <paramref name="settings"/> (or the defaults) on first use.</summary>
    public static PrimaryAdNetwork Of(Runtime runtime, AdNetworkSettings? settings = null)
    {
        var network = runtime.Service<PrimaryAdNetwork>();
        if (network is null)
        {
            network = new PrimaryAdNetwork(runtime, settings);
            runtime.SetService(network);
        }
        return network;
    }

    public AdNetworkSettings Settings
    {
        get => Core.Settings;
        set => Core.Settings = value;
    }

    /// <summary>How many times the network was started.</summary>
    public int InitializeCount { get; private set; }

    public bool IsInitialized => InitializeCount > 0;

    /// <summary>Load requests made so far, by kind (for tests and the services check).</summary>
    public int BannerLoads { get; internal set; }
    public int InterstitialLoads { get; internal set; }
    public int RewardedLoads { get; internal set; }

    /// <summary>Whether a full-screen ad of this network is on screen.</summary>
    public bool IsShowingAd => Core.IsShowing;

    /// <summary>Starts the network. The application id may be empty (the network then uses the build's own).</summary>
    public void Initialize(string appId)
    {
        InitializeCount++;
        Core.Runtime.Log.Info($"{LogName}started (app id '{appId}').");
    }

    public BannerView CreateBannerView(string unitId, AdSize size, AdPosition position) => new(this, unitId, size, position);

    public InterstitialAd CreateInterstitial(string unitId) => new(this, unitId);

    public RewardedAd CreateRewardedAd(string unitId) => new(this, unitId);
}
