using System.Numerics;

namespace TowerBlade.Sdk.Ads;

/// <summary>
/// A full-screen ad drawn over the whole game: an interstitial card with a close button, or a
/// rewarded video with a countdown and a progress bar. The video's reward is earned only when its
/// countdown reaches zero; its close button ends it at any time, early without the reward. In a
/// headless run the ad finishes by itself after its length (a video earns its reward first).
/// Presses on the ad never reach the game under it.
/// </summary>
internal sealed class FullScreenAdView : Component
{
    /// <summary>Name of the close button's object (tests press it to close an ad early).</summary>
    public const string CloseButtonName = "AdClose";

    private Action _earned = null!;
    private Action _closed = null!;
    private bool _rewarded;
    private bool _headless;
    private float _length;
    private float _elapsed;
    private bool _earnedOnce;
    private bool _closedOnce;
    private UiText? _countdown;
    private UiImage? _bar;
    private UiText? _status;

    public bool Rewarded => _rewarded;

    /// <summary>True from the moment the ad is closed (its canvas goes at the end of the frame).</summary>
    public bool IsClosed => _closedOnce;
    public float Remaining => MathF.Max(0f, _length - _elapsed);

    public static FullScreenAdView Open(Runtime rt, string network, string unitId, bool rewarded, float length, bool headless, Action earned, Action closed, Action? clicked = null)
    {
        var root = AdScreens.Canvas(rt, rewarded ? "RewardedAd" : "InterstitialAd", AdScreens.FullScreenOrder);
        var shade = UiBuild.Panel(rt, root, "Shade", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, AdScreens.Shade, 0f);
        shade.GetComponent<RectTransform>()!.Stretch();

        var view = root.AddComponent<FullScreenAdView>();
        view._rewarded = rewarded;
        view._headless = headless;
        view._length = MathF.Max(0f, length);
        view._earned = earned;
        view._closed = closed;

        var card = UiBuild.Panel(rt, root, "Card", new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(900f, 1300f), AdScreens.Card, 48f);
        AdScreens.Text(rt, card, "Kind", rewarded ? "REWARDED VIDEO" : "SPONSORED", 44f, AdScreens.Ink, new Vector2(0.5f, 1f), new Vector2(0f, -80f), new Vector2(800f, 70f));
        var screen = UiBuild.Panel(rt, card, "Screen", new Vector2(0.5f, 1f), new Vector2(0f, -470f), new Vector2(780f, 600f), AdScreens.Screen, 28f);
        AdScreens.Text(rt, screen, "Title", rewarded ? "Blade Master Deluxe" : "Castle Clash of Blades", 58f, Color.White, new Vector2(0.5f, 0.5f), new Vector2(0f, 60f), new Vector2(740f, 90f));
        AdScreens.Text(rt, screen, "Pitch", "A test ad from " + network.Trim().Trim('[', ']'), 36f, AdScreens.Accent, new Vector2(0.5f, 0.5f), new Vector2(0f, -40f), new Vector2(740f, 60f));
        AdScreens.Text(rt, card, "Unit", unitId, 28f, AdScreens.Ink.WithAlpha(0.55f), new Vector2(0.5f, 0f), new Vector2(0f, 60f), new Vector2(800f, 40f));

        if (rewarded)
        {
            view._countdown = AdScreens.Text(rt, card, "Countdown", "", 64f, AdScreens.Ink, new Vector2(0.5f, 0f), new Vector2(0f, 420f), new Vector2(800f, 90f));
            var track = UiBuild.Panel(rt, card, "Track", new Vector2(0.5f, 0f), new Vector2(0f, 300f), new Vector2(760f, 36f), AdScreens.Ink.WithAlpha(0.15f), 18f);
            var bar = UiBuild.Panel(rt, track, "Progress", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, AdScreens.Accent, 18f);
            bar.GetComponent<RectTransform>()!.Stretch();
            view._bar = bar.GetComponent<UiImage>()!;
            view._bar.FillMethod = FillMethod.Horizontal;
            view._bar.FillAmount = 0f;
            view._bar.RaycastTarget = false;
            view._status = AdScreens.Text(rt, card, "Status", "Watch to the end to earn your reward", 34f, AdScreens.Ink.WithAlpha(0.7f), new Vector2(0.5f, 0f), new Vector2(0f, 190f), new Vector2(820f, 60f));
        }
        else
        {
            var install = UiBuild.Panel(rt, card, "Install", new Vector2(0.5f, 0f), new Vector2(0f, 330f), new Vector2(600f, 130f), AdScreens.Accent, 64f);
            AdScreens.Text(rt, install, "Label", "INSTALL NOW", 56f, AdScreens.Ink, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(580f, 110f));
            if (clicked is not null) install.AddComponent<UiButton>().AddListener(clicked);
        }

        var close = UiBuild.Panel(rt, root, CloseButtonName, new Vector2(1f, 1f), new Vector2(-90f, -90f), new Vector2(120f, 120f), AdScreens.Ink.WithAlpha(0.85f), 60f);
        AdScreens.Text(rt, close, "X", "X", 60f, Color.White, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(120f, 120f));
        close.AddComponent<UiButton>().AddListener(view.Close);
        view.Refresh();
        return view;
    }

    protected override void Update()
    {
        // Ads take presses even in a scene that has no event system of its own.
        UiEventSystem.Of(Runtime).Process(Runtime);
        if (_closedOnce) return;
        _elapsed += Runtime.Time.UnscaledDeltaTime;
        if (_rewarded && !_earnedOnce && _elapsed + 1e-4f >= _length)
        {
            _earnedOnce = true;
            _earned();
            if (_headless) Close();
        }
        else if (!_rewarded && _headless && _elapsed + 1e-4f >= _length)
        {
            Close();
        }
        Refresh();
    }

    // What the countdown shows: whole seconds left, or EarnedShown. Its texts are written only when
    // that changes, so a video's frames make no new strings and its captions are not laid out anew.
    private const int EarnedShown = -1;
    private int _shown = int.MinValue;

    private void Refresh()
    {
        if (!_rewarded) return;
        _bar!.FillAmount = _length <= 0f ? 1f : _elapsed / _length;
        int shown = _earnedOnce ? EarnedShown : (int)MathF.Ceiling(Remaining);
        if (shown == _shown) return;
        _shown = shown;
        if (_earnedOnce)
        {
            _countdown!.Text = "Reward earned!";
            _status!.Text = "Close the ad to collect it";
        }
        else
        {
            _countdown!.Text = $"Reward in {shown} s";
        }
    }

    /// <summary>Takes the ad off the screen; the close is reported once.</summary>
    public void Close()
    {
        if (_closedOnce) return;
        _closedOnce = true;
        Runtime.Destroy(GameObject);
        _closed();
    }

    /// <summary>Something else removed the ad's canvas: it still counts as closed.</summary>
    protected override void OnDestroy()
    {
        if (_closedOnce) return;
        _closedOnce = true;
        _closed();
    }
}
