namespace TowerBlade.Sdk.Ads;

/// <summary>
/// A rewarded ad of the primary network: load it, then show it once. Watched to its end it reports
/// the reward, then (when it closes) the close; closed early it reports only the close.
/// Notifications arrive on a worker thread.
/// </summary>
public sealed class RewardedAd
{
    private readonly PrimaryAdNetwork _network;
    private bool _loaded;

    internal RewardedAd(PrimaryAdNetwork network, string unitId)
    {
        _network = network;
        UnitId = unitId;
    }

    public string UnitId { get; }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action<string>? OnAdFailedToShow;
    public event Action? OnAdClosed;
    public event Action? OnUserEarnedReward;

    public bool IsLoaded() => _loaded;

    public void Load(AdRequest request)
    {
        _network.RewardedLoads++;
        var core = _network.Core;
        core.Answer(failure =>
        {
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

    public void Show()
    {
        var core = _network.Core;
        string? refused = !_loaded ? "The ad is not loaded" : core.IsShowing ? "Another ad is on screen" : null;
        if (refused is null)
        {
            bool earned = false;
            bool lateReward = core.Settings.RewardAfterClose;
            core.ShowFullScreen(true, UnitId,
                earned: () =>
                {
                    earned = true;
                    if (!lateReward) core.Raise(OnUserEarnedReward);
                },
                closed: () =>
                {
                    core.Raise(OnAdClosed);
                    if (earned && lateReward) core.Raise(OnUserEarnedReward);
                });
            _loaded = false;
            core.Raise(OnAdOpening);
            return;
        }
        var fail = OnAdFailedToShow;
        core.Raise(fail is null ? null : () => fail(refused));
    }
}
