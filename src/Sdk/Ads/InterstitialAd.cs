namespace TowerBlade.Sdk.Ads;

/// <summary>
/// An interstitial of the primary network: load it, then show it once; it is spent when it closes.
/// Notifications arrive on a worker thread.
/// </summary>
public sealed class InterstitialAd
{
    private readonly PrimaryAdNetwork _network;
    private bool _loaded;
    private bool _destroyed;

    internal InterstitialAd(PrimaryAdNetwork network, string unitId)
    {
        _network = network;
        UnitId = unitId;
    }

    public string UnitId { get; }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    public bool IsLoaded() => _loaded && !_destroyed;

    public void Load(AdRequest request)
    {
        if (_destroyed) return;
        _network.InterstitialLoads++;
        var core = _network.Core;
        core.Answer(failure =>
        {
            if (_destroyed) return;
            if (failure is null)
            {
                _loaded = true;
                core.Raise(OnAdLoaded);
            }
            else
            {
                var listeners = OnAdFailedToLoad;
                core.Raise(listeners is null ? null : () => listeners(failure));
            }
        });
    }

    /// <summary>Shows the loaded ad over the game; does nothing when it is not loaded (or another ad is up).</summary>
    public void Show()
    {
        if (!IsLoaded()) return;
        var core = _network.Core;
        if (!core.ShowFullScreen(false, UnitId, () => { }, () => core.Raise(OnAdClosed), () => core.Raise(OnAdLeavingApplication)))
        {
            core.Runtime.Log.Warning($"{core.Name}an interstitial cannot show while another ad is on screen.");
            return;
        }
        _loaded = false;
        core.Raise(OnAdOpening);
    }

    public void Destroy()
    {
        _destroyed = true;
        _loaded = false;
    }
}
