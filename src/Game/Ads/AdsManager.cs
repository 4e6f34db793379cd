namespace TowerBlade.Game.Ads;

/// <summary>
/// The only door through which the game asks for ads: a banner, an interstitial between levels and
/// a rewarded video. It forwards every request to one provider, chosen once by
/// <see cref="useAdmob"/>: the primary one (<see cref="AdmobManager"/>) or the mediation one
/// (<see cref="IronsourceManager"/>); the other is never started and hears nothing.
/// </summary>
/// <remarks>
/// Every operation returns at once. Callbacks come later, on the main thread: for a shown video the
/// reward (when earned) before the close, each at most once; for a shown interstitial the close,
/// once. When nothing is ready, nothing is shown and no callback is called, so offer a video only
/// while <see cref="CheckVideo"/> is true.
/// Put it in a scene with <c>AddComponent&lt;AdsManager&gt;()</c> (set <see cref="useAdmob"/> while
/// the scene is being built), or let <c>AdsManager.Instance</c> make one that lives for the run; the
/// choice defaults to the launch settings (<see cref="GameConfig.UseAdmob"/>). The provider
/// components go on the same object when the scene does not supply them.
/// </remarks>
public sealed class AdsManager : SceneSingleton<AdsManager>
{
    /// <summary>True: every request goes to <see cref="admob"/>; false: to <see cref="iron"/>.</summary>
    public bool useAdmob = Runtime.CurrentOrNull?.Service<GameConfig>()?.UseAdmob ?? GameConfig.Default.UseAdmob;

    public IronsourceManager? iron;
    public AdmobManager? admob;

    /// <summary>Prefix of the facade's log lines.</summary>
    public readonly string TAG = "[AdsManager] ";

    protected override void Awake()
    {
        if (Runtime.Count<AdsManager>() > 1)
        {
            Runtime.Destroy(GameObject);
            return;
        }
        if (useAdmob)
        {
            admob ??= GetComponent<AdmobManager>() ?? AddComponent<AdmobManager>();
            admob.Init();
        }
        else
        {
            iron ??= GetComponent<IronsourceManager>() ?? AddComponent<IronsourceManager>();
            iron.Init();
        }
    }

    public void ShowBanner(bool show)
    {
        if (useAdmob)
        {
            if (Admob() is { } a) a.ShowBanner(show);
        }
        else if (Iron() is { } i)
        {
            if (show) i.ShowBanner();
            else i.HideBanner();
        }
    }

    public void LoadInter()
    {
        if (useAdmob) Admob()?.LoadInter(null);
        else Iron()?.LoadInter();
    }

    /// <summary>True when an interstitial was ready and is now on screen; <paramref name="closeEvent"/> then hears its close, once.</summary>
    public bool ShowInter(AdsEvent.NoParamEvent? closeEvent)
    {
        Runtime.Log.Info(TAG + "ShowInter");
        if (useAdmob) return Admob()?.ShowInter(null, closeEvent) ?? false;
        return Iron()?.ShowInter(closeEvent) ?? false;
    }

    /// <summary>True when a rewarded video is ready now; else <paramref name="checkLoad"/>, when given, hears the outcome later.</summary>
    public bool LoadVideo(AdsEvent.BoolEvent? checkLoad)
    {
        if (useAdmob) return Admob()?.LoadVideo(checkLoad) ?? false;
        return Iron()?.LoadVideo(checkLoad) ?? false;
    }

    /// <summary>Shows a rewarded video: <paramref name="rewardedCallback"/> when it was watched to the end, then <paramref name="closeCallback"/>.</summary>
    public void ShowVideo(AdsEvent.NoParamEvent? rewardedCallback, AdsEvent.NoParamEvent? closeCallback)
    {
        Runtime.Log.Info(TAG + "ShowVideo");
        if (useAdmob) Admob()?.ShowVideo(rewardedCallback, closeCallback);
        else Iron()?.ShowVideo(rewardedCallback, closeCallback);
    }

    public bool CheckInter()
    {
        if (useAdmob) return Admob() is { interstitial: { } ad } && ad.IsLoaded();
        return Iron()?.CheckInter() ?? false;
    }

    public bool CheckVideo()
    {
        if (useAdmob) return Admob() is { rewardedAd: { } ad } && ad.IsLoaded();
        return Iron()?.CheckVideo() ?? false;
    }

    /// <summary>Whether the device has any network; logs an error when it has none. <paramref name="useCoolDown"/> changes nothing.</summary>
    public bool CheckConnection(bool useCoolDown)
    {
        if (AdNetworks.Reachable(Runtime)) return true;
        Runtime.Log.Error(TAG + "Internet not available");
        return false;
    }

    private AdmobManager? Admob()
    {
        if (admob.IsAlive()) return admob;
        Runtime.Log.Warning(TAG + "no primary ad provider");
        return null;
    }

    private IronsourceManager? Iron()
    {
        if (iron.IsAlive()) return iron;
        Runtime.Log.Warning(TAG + "no mediation ad provider");
        return null;
    }
}
