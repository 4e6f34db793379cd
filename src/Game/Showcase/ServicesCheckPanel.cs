using System.Globalization;
using TowerBlade.Game.Ads;
using TowerBlade.Game.Audio;
using TowerBlade.Game.Haptics;
using TowerBlade.Sdk.Haptics;

namespace TowerBlade.Game.Showcase;

/// <summary>
/// The services check's buttons and readout: asks the ads facade for each kind of ad exactly as the
/// game's own screens do, and writes down every callback it gets back with the time it came.
/// </summary>
public sealed class ServicesCheckPanel : Component
{
    private const int ReadoutLines = 8;
    private readonly List<string> _lines = new();
    private bool _bannerOn;

    public UiText? Status { get; set; }
    public UiText? Readout { get; set; }

    /// <summary>An ad to show as soon as it is ready ("rewarded", "interstitial" or "banner"), or null.</summary>
    public string? StartWith { get; set; }

    /// <summary>The callbacks and answers so far, newest last (the readout shows the last few).</summary>
    public IReadOnlyList<string> Lines => _lines;

    public void BannerOn()
    {
        AdsManager.Instance.ShowBanner(true);
        _bannerOn = true;
        Note("banner asked for");
    }

    public void BannerOff()
    {
        AdsManager.Instance.ShowBanner(false);
        _bannerOn = false;
        Note("banner hidden");
    }

    public void Interstitial()
    {
        var ads = AdsManager.Instance;
        if (!ads.CheckInter())
        {
            ads.LoadInter();
            Note("no interstitial ready: loading one");
            return;
        }
        bool shown = ads.ShowInter(() => Note("interstitial closed"));
        Note(shown ? "interstitial shown" : "interstitial not shown");
    }

    public void RewardedVideo()
    {
        var ads = AdsManager.Instance;
        if (!ads.CheckVideo())
        {
            bool now = ads.LoadVideo(ready => Note("video load answered: " + (ready ? "ready" : "not ready")));
            Note(now ? "video ready" : "no video ready: waiting for one");
            return;
        }
        bool rewarded = false;
        ads.ShowVideo(() =>
        {
            rewarded = true;
            Note("reward earned");
        }, () => Note(rewarded ? "video closed: reward paid" : "video closed early: no reward"));
        Note("video shown");
    }

    /// <summary>Plays the win jingle in one of the sound manager's styles (long enough to hear how they differ).</summary>
    public void PlaySound(SFX_PLAY_STYLE style)
    {
        var clip = GameSounds.Of(Runtime).Win;
        var sound = SoundManager.Instance;
        switch (style)
        {
            case SFX_PLAY_STYLE.REWIND: sound.PlaySfxRewind(clip); break;
            case SFX_PLAY_STYLE.DONT_REWIND: sound.PlaySfxNoRewind(clip); break;
            case SFX_PLAY_STYLE.OVERRIDE: sound.PlaySfxOverride(clip); break;
            default: return;
        }
        Note("sound " + style + (SettingData.Instance.SOUND ? "" : " (sound is off in the settings)"));
    }

    /// <summary>Starts the coin loop, owned by this panel, or stops it.</summary>
    public void ToggleLoop()
    {
        var clip = GameSounds.Of(Runtime).Coin;
        var sound = SoundManager.Instance;
        _looping = !_looping;
        if (_looping) sound.PlaySfxLoop(clip, LoopOwner);
        else sound.StopLoopSound(clip, LoopOwner);
        Note(_looping ? "coin loop started" : "coin loop stopped");
    }

    private const int LoopOwner = 9001;
    private bool _looping;

    public void Haptic(HapticPattern pattern)
    {
        GameHaptics.Play(pattern);
        Note("haptic " + pattern + (SettingData.Instance.VIBRATE ? "" : " (vibration is off in the settings)"));
    }

    /// <summary>Writes a line to the readout with the run's time.</summary>
    public void Note(string text)
    {
        _lines.Add($"{Runtime.Time.RealTimeSinceStartup.ToString("0.0", CultureInfo.InvariantCulture),6} s  {text}");
        if (Readout is not null) Readout.Text = string.Join("\n", _lines.Skip(Math.Max(0, _lines.Count - ReadoutLines)));
    }

    protected override void Update()
    {
        var ads = AdsManager.Instance;
        if (StartWith is { } start)
        {
            if (start == "banner") { BannerOn(); StartWith = null; }
            else if (start == "interstitial" && ads.CheckInter()) { Interstitial(); StartWith = null; }
            else if (start == "rewarded" && ads.CheckVideo()) { RewardedVideo(); StartWith = null; }
        }
        if (Status is null) return;
        var config = GameConfig.Current;
        Status.Text = $"{(ads.useAdmob ? "primary" : "mediation")} provider, {(config.Offline ? "offline" : "online")}  |  " +
            $"video {(ads.CheckVideo() ? "ready" : "-")}  |  inter {(ads.CheckInter() ? "ready" : "-")}  |  banner {(_bannerOn ? "on" : "off")}";
    }
}
