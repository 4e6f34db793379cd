using System.Collections;
using TowerBlade.Sdk.Ads;

namespace TowerBlade.Game.Ads;

/// <summary>
/// The primary ad provider: adapts the primary network to the ads facade. It owns a standard
/// banner, a smart banner, an interstitial and a rewarded ad; turns their notifications into log
/// lines and into calls of one-time callbacks handed in by the facade; and keeps an interstitial and
/// a rewarded video loaded with a status routine that retries on a schedule.
/// </summary>
/// <remarks>
/// Threads: the network reports on worker threads; every notification is handed through the
/// <see cref="MainThreadQueue"/>, so the handlers, the status routine and every operation run on the
/// main thread, and a notification that arrives after this adapter is destroyed is dropped.
/// A callback slot is one-time: an operation fills it (a given callback replaces the one stored, an
/// absent one leaves it), the matching notification calls it and empties it.
/// </remarks>
public sealed class AdmobManager : Component
{
    // The publisher's ids: configuration values of the build, one set per mobile platform.
    public string Android_Id = "primary-android-app";
    public string Android_Banner = "primary-android/banner";
    public string Android_Inter = "primary-android/interstitial";
    public string Android_Video = "primary-android/rewarded";
    public string Ios_Id = "";
    public string Ios_Banner = "";
    public string Ios_Inter = "";
    public string Ios_Video = "";

    public BannerView? bannerView;
    public BannerView? smartBannerView;
    public InterstitialAd? interstitial;
    public RewardedAd? rewardedAd;
    public bool hasInit;
    public bool loadingVideo;
    public bool loadingInter;
    public bool videoAvailable;
    public AdsEvent.OneParamsEvent? evtLoadInter;
    public AdsEvent.NoParamEvent? evtOpenInter;
    public AdsEvent.NoParamEvent? evtCloseInter;
    public AdsEvent.BoolEvent? evtLoadVideo;
    public AdsEvent.NoParamEvent? evtRewardedVideo;
    public AdsEvent.NoParamEvent? evtCloseVideo;

    /// <summary>Prefix of every log line of this class.</summary>
    public static readonly string TAG = "[AdmobManagers]";

    public Routine? statustask;
    public int timeRequest;
    public float timeStartRequestLoadvideo;

    /// <summary>Seconds of real time between two passes of the status routine.</summary>
    public const float StatusInterval = 0.5f;
    // One wait for every pass (a wait holds only its length): a new one each half second was the
    // only allocation left in a steady frame of play.
    private static readonly Wait StatusWait = Wait.RealSeconds(StatusInterval);

    /// <summary>The n-th retry of the status routine waits until the run is 30·n seconds old.</summary>
    public const float RetrySpacing = 30f;

    /// <summary>Seconds of real time a video load asked for with a callback may take before the callback hears false.</summary>
    public const float LoadTimeout = 5f;

    private PrimaryAdNetwork? _network;
    private Relays? _relays;

    private PrimaryAdNetwork Network => _network ??= AdNetworks.Primary(Runtime);

    /// <summary>Starts the network, makes the ad objects and starts the status routine (whose first pass loads).</summary>
    public void Init()
    {
        var relays = EnsureRelays();
        Network.Initialize("");
        bannerView = Network.CreateBannerView(Android_Banner, AdSize.Banner, AdPosition.Bottom);
        relays.Listen(bannerView, true, smart: false);
        smartBannerView = Network.CreateBannerView(Android_Banner, AdSize.SmartBanner, AdPosition.Bottom);
        relays.Listen(smartBannerView, true, smart: true);
        interstitial = Network.CreateInterstitial(Android_Inter);
        relays.Listen(interstitial, true);
        rewardedAd = Network.CreateRewardedAd(Android_Video);
        relays.Listen(rewardedAd, true);
        loadingInter = false;
        hasInit = true;
        loadingVideo = false;
        statustask = StartRoutine(Status());
    }

    public bool CheckInter() => interstitial is not null && interstitial.IsLoaded();

    public bool CheckVideo() => rewardedAd is not null && rewardedAd.IsLoaded();

    /// <summary>True at once when an interstitial is loaded; else starts a load (unless one is under way), keeps <paramref name="loadEvent"/> and returns false.</summary>
    public bool LoadInter(AdsEvent.OneParamsEvent? loadEvent)
    {
        if (CheckInter()) return true;
        if (!loadingInter)
        {
            var relays = EnsureRelays();
            interstitial = Network.CreateInterstitial(Android_Inter);
            relays.Listen(interstitial, true);
            interstitial.Load(new AdRequest());
            loadingInter = true;
        }
        if (loadEvent is not null) evtLoadInter = loadEvent;
        return false;
    }

    /// <summary>True at once when a rewarded video is loaded; else starts a load (unless one is under way), keeps <paramref name="callback"/> and returns false.</summary>
    public bool LoadVideo(AdsEvent.BoolEvent? callback)
    {
        if (CheckVideo()) return true;
        if (!loadingVideo)
        {
            Log(" request load video");
            var relays = EnsureRelays();
            rewardedAd = Network.CreateRewardedAd(Android_Video);
            relays.Listen(rewardedAd, true);
            rewardedAd.Load(new AdRequest());
            loadingVideo = true;
        }
        if (callback is not null)
        {
            evtLoadVideo = callback;
            timeStartRequestLoadvideo = (float)Runtime.Time.RealTimeSinceStartup;
        }
        return false;
    }

    public void ShowBanner(bool isShow) => ShowOrHide(bannerView, isShow);

    public void ShowSmartBanner(bool isShow) => ShowOrHide(smartBannerView, isShow);

    private static void ShowOrHide(BannerView? banner, bool isShow)
    {
        if (banner is null) return;
        if (isShow)
        {
            banner.Load(new AdRequest());
            banner.Show();
        }
        else banner.Hide();
    }

    /// <summary>False when no interstitial is loaded (nothing is kept); else keeps the callbacks, shows it and returns true.</summary>
    public bool ShowInter(AdsEvent.NoParamEvent? openEvent, AdsEvent.NoParamEvent? closeEvent)
    {
        if (!CheckInter()) return false;
        if (openEvent is not null) evtOpenInter = openEvent;
        if (closeEvent is not null) evtCloseInter = closeEvent;
        interstitial!.Show();
        return true;
    }

    /// <summary>Shows the loaded rewarded video with these callbacks; with none loaded, starts a load and calls nothing.</summary>
    public void ShowVideo(AdsEvent.NoParamEvent? rewardEvent, AdsEvent.NoParamEvent? closeEvent)
    {
        if (!CheckVideo())
        {
            LoadVideo(null);
            return;
        }
        if (rewardEvent is not null) evtRewardedVideo = rewardEvent;
        if (closeEvent is not null) evtCloseVideo = closeEvent;
        rewardedAd!.Show();
    }

    /// <summary>
    /// Every half second of real time: notes when the rewarded video turns loaded or not, retries
    /// the loads on the schedule (the n-th retry once the run is 30·n seconds old; the count starts
    /// again when a video becomes available), and times out a video load that has a waiting callback.
    /// </summary>
    private IEnumerator Status()
    {
        while (true)
        {
            bool loaded = CheckVideo();
            if (loaded != videoAvailable)
            {
                videoAvailable = loaded;
                if (loaded) timeRequest = 0;
                Log(" video change state: " + (loaded ? "True" : "False"));
            }
            double now = Runtime.Time.RealTimeSinceStartup;
            // A pass at the run's very first instant still counts as past the zeroth slot.
            if (timeRequest == 0 || now > RetrySpacing * timeRequest)
            {
                if (!CheckVideo()) LoadVideo(null);
                if (!CheckInter()) LoadInter(null);
                timeRequest++;
            }
            if (loadingVideo && now - timeStartRequestLoadvideo > LoadTimeout) TimeOutVideoLoad();
            yield return StatusWait;
        }
    }

    /// <summary>
    /// The caller waiting on a slow video load hears false, once: its callback is emptied, so the
    /// load's later end cannot tell it true after it was told false. The load itself goes on.
    /// </summary>
    private void TimeOutVideoLoad()
    {
        var callback = evtLoadVideo;
        if (callback is null) return;
        evtLoadVideo = null;
        callback(false);
        Log(" loading timeout");
    }

    protected override void OnDestroy()
    {
        if (!hasInit) return;
        var relays = EnsureRelays();
        if (bannerView is not null) relays.Listen(bannerView, false, smart: false);
        if (smartBannerView is not null) relays.Listen(smartBannerView, false, smart: true);
        if (interstitial is not null) relays.Listen(interstitial, false);
        if (rewardedAd is not null) relays.Listen(rewardedAd, false);
        bannerView?.Destroy();
        interstitial?.Destroy();
        StopRoutine(statustask);
    }

    private void Log(string text) => Runtime.Log.Info(TAG + text);

    private void Warn(string text) => Runtime.Log.Warning(TAG + text);

    // ----- notification handlers (main thread) -----

    private void InterLoaded()
    {
        Log(" inter load success");
        var callback = evtLoadInter;
        evtLoadInter = null;
        loadingInter = false;
        callback?.Invoke(true);
    }

    private void InterFailed(string message)
    {
        Warn(" inter load fail: " + message);
        var callback = evtLoadInter;
        evtLoadInter = null;
        loadingInter = false;
        callback?.Invoke(false);
    }

    private void InterOpening()
    {
        Log(" open banner");
        var callback = evtOpenInter;
        evtOpenInter = null;
        callback?.Invoke();
    }

    private void InterClosed()
    {
        Log(" close banner");
        var callback = evtCloseInter;
        evtCloseInter = null;
        callback?.Invoke();
    }

    private void VideoLoaded()
    {
        Log(" video load success");
        var callback = evtLoadVideo;
        evtLoadVideo = null;
        loadingVideo = false;
        callback?.Invoke(true);
    }

    private void VideoFailed(string message)
    {
        Warn(" video load fail: " + message);
        var callback = evtLoadVideo;
        evtLoadVideo = null;
        loadingVideo = false;
        callback?.Invoke(false);
    }

    private void VideoClosed()
    {
        Log(" video closed");
        var callback = evtCloseVideo;
        evtCloseVideo = null;
        // The close goes to the back of the hand-off queue, so a reward the network reported with
        // it, in either order, reaches the game first.
        if (callback is not null) _relays!.Later(callback);
    }

    private void VideoRewarded()
    {
        Log(" video rewarded");
        var callback = evtRewardedVideo;
        evtRewardedVideo = null;
        callback?.Invoke();
    }

    private Relays EnsureRelays() => _relays ??= new Relays(this, MainThreadQueue.Of(Runtime));

    /// <summary>
    /// The listeners this adapter puts on the network's ad objects: each hands its notification to
    /// the main-thread queue. Made once, so the same delegates can be taken off again.
    /// </summary>
    private sealed class Relays
    {
        private readonly AdmobManager _owner;
        private readonly MainThreadQueue _queue;
        private readonly Action _bannerLoaded, _bannerOpening, _bannerClosed, _bannerLeave;
        private readonly Action<string> _bannerFailed;
        private readonly Action _smartLoaded, _smartOpening, _smartClosed, _smartLeave;
        private readonly Action<string> _smartFailed;
        private readonly Action _interLoaded, _interOpening, _interClosed, _interLeave;
        private readonly Action<string> _interFailed;
        private readonly Action _videoLoaded, _videoOpening, _videoClosed, _videoRewarded;
        private readonly Action<string> _videoFailed, _videoShowFailed;

        public Relays(AdmobManager owner, MainThreadQueue queue)
        {
            _owner = owner;
            _queue = queue;
            _bannerLoaded = On(() => owner.Log(" banner load success"));
            _bannerFailed = On<string>(m => owner.Warn(" banner load fail: " + m));
            _bannerOpening = On(() => owner.Log(" banner clicked"));
            _bannerClosed = On(() => owner.Log(" banner returned"));
            _bannerLeave = On(() => owner.Log(" banner leave"));
            _smartLoaded = On(() => owner.Log(" banner load success"));
            _smartFailed = On<string>(m => owner.Warn(" smart banner load fail: " + m));
            _smartOpening = On(() => owner.Log(" smart banner clicked"));
            _smartClosed = On(() => owner.Log(" smart banner returned"));
            _smartLeave = On(() => owner.Log(" smart banner leave"));
            _interLoaded = On(owner.InterLoaded);
            _interFailed = On<string>(owner.InterFailed);
            _interOpening = On(owner.InterOpening);
            _interClosed = On(owner.InterClosed);
            _interLeave = On(() => owner.Log(" banner leave"));
            _videoLoaded = On(owner.VideoLoaded);
            _videoFailed = On<string>(owner.VideoFailed);
            _videoOpening = On(() => owner.Log(" video is show"));
            _videoShowFailed = On<string>(m => owner.Warn(" video show fail: " + m));
            _videoClosed = On(owner.VideoClosed);
            _videoRewarded = On(owner.VideoRewarded);
        }

        /// <summary>Runs <paramref name="callback"/> on a later drain of the queue, if the adapter still lives.</summary>
        public void Later(AdsEvent.NoParamEvent callback) => _queue.Post(() =>
        {
            if (_owner.IsAlive()) callback();
        });

        private Action On(Action handler) => () => _queue.Post(() =>
        {
            if (_owner.IsAlive()) handler();
        });

        private Action<T> On<T>(Action<T> handler) => value => _queue.Post(() =>
        {
            if (_owner.IsAlive()) handler(value);
        });

        public void Listen(BannerView b, bool on, bool smart)
        {
            if (on)
            {
                b.OnAdLoaded += smart ? _smartLoaded : _bannerLoaded;
                b.OnAdFailedToLoad += smart ? _smartFailed : _bannerFailed;
                b.OnAdOpening += smart ? _smartOpening : _bannerOpening;
                b.OnAdClosed += smart ? _smartClosed : _bannerClosed;
                b.OnAdLeavingApplication += smart ? _smartLeave : _bannerLeave;
            }
            else
            {
                b.OnAdLoaded -= smart ? _smartLoaded : _bannerLoaded;
                b.OnAdFailedToLoad -= smart ? _smartFailed : _bannerFailed;
                b.OnAdOpening -= smart ? _smartOpening : _bannerOpening;
                b.OnAdClosed -= smart ? _smartClosed : _bannerClosed;
                b.OnAdLeavingApplication -= smart ? _smartLeave : _bannerLeave;
            }
        }

        public void Listen(InterstitialAd ad, bool on)
        {
            if (on)
            {
                ad.OnAdLoaded += _interLoaded;
                ad.OnAdFailedToLoad += _interFailed;
                ad.OnAdOpening += _interOpening;
                ad.OnAdClosed += _interClosed;
                ad.OnAdLeavingApplication += _interLeave;
            }
            else
            {
                ad.OnAdLoaded -= _interLoaded;
                ad.OnAdFailedToLoad -= _interFailed;
                ad.OnAdOpening -= _interOpening;
                ad.OnAdClosed -= _interClosed;
                ad.OnAdLeavingApplication -= _interLeave;
            }
        }

        public void Listen(RewardedAd ad, bool on)
        {
            if (on)
            {
                ad.OnAdLoaded += _videoLoaded;
                ad.OnAdFailedToLoad += _videoFailed;
                ad.OnAdOpening += _videoOpening;
                ad.OnAdFailedToShow += _videoShowFailed;
                ad.OnAdClosed += _videoClosed;
                ad.OnUserEarnedReward += _videoRewarded;
            }
            else
            {
                ad.OnAdLoaded -= _videoLoaded;
                ad.OnAdFailedToLoad -= _videoFailed;
                ad.OnAdOpening -= _videoOpening;
                ad.OnAdFailedToShow -= _videoShowFailed;
                ad.OnAdClosed -= _videoClosed;
                ad.OnUserEarnedReward -= _videoRewarded;
            }
        }
    }
}
