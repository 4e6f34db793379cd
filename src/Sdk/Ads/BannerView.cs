namespace TowerBlade.Sdk.Ads;

/// <summary>
/// A banner of the primary network. <see cref="Load"/> fetches an ad; once loaded it is drawn while
/// shown. Pressing it opens the ad, which leaves the application and comes back. Notifications
/// arrive on a worker thread.
/// </summary>
public sealed class BannerView
{
    private readonly PrimaryAdNetwork _network;
    private readonly BannerStrip _strip = new();
    private bool _loaded;
    private bool _shown = true;
    private bool _destroyed;

    internal BannerView(PrimaryAdNetwork network, string unitId, AdSize size, AdPosition position)
    {
        _network = network;
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    public string UnitId { get; }
    public AdSize Size { get; }
    public AdPosition Position { get; }

    public event Action? OnAdLoaded;
    public event Action<string>? OnAdFailedToLoad;
    public event Action? OnAdOpening;
    public event Action? OnAdClosed;
    public event Action? OnAdLeavingApplication;

    /// <summary>Whether the banner is on screen now.</summary>
    public bool IsVisible => _strip.IsVisible;

    public void Load(AdRequest request)
    {
        if (_destroyed) return;
        _network.BannerLoads++;
        var core = _network.Core;
        core.Answer(failure =>
        {
            if (_destroyed) return;
            if (failure is null)
            {
                _loaded = true;
                Refresh();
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
        if (_destroyed) return;
        _shown = true;
        Refresh();
    }

    public void Hide()
    {
        _shown = false;
        Refresh();
    }

    public void Destroy()
    {
        _destroyed = true;
        _shown = false;
        Refresh();
    }

    private void Refresh()
    {
        var core = _network.Core;
        if (_loaded && _shown && !_destroyed) _strip.Show(core.Runtime, core.Name, Size, Position, Click);
        else _strip.Hide(core.Runtime);
    }

    /// <summary>A press on the banner: the ad opens, takes the player out of the game and returns.</summary>
    public void Click()
    {
        if (!_strip.IsVisible) return;
        var core = _network.Core;
        core.Raise(OnAdOpening);
        core.Raise(OnAdLeavingApplication);
        core.Raise(OnAdClosed);
    }
}
