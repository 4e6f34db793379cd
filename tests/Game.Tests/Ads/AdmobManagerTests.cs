/*
 * Drives AdmobManager through AdsFixture and compares its flags, log lines and callbacks with the
 * number of loads the network counted. The first read of f.Ads starts the manager, which begins an
 * interstitial and a video load at once, so most tests read it before they run the clock. Latency
 * and fill rate, 1 second and 1 by default, decide when a load is answered and whether it
 * succeeds. Time passes only in f.Run.
 */
using TowerBlade.Game.Ads;
using TowerBlade.Sdk.Ads;

namespace TowerBlade.Game.Tests.Ads;

/// <summary>The primary provider's status routine, retries and load timeout, on the virtual clock.</summary>
public class AdmobManagerTests
{
    [Fact]
    public void After_init_the_first_pass_has_one_load_of_each_kind_under_way()
    {
        using var f = new AdsFixture(latency: 3f);
        var admob = f.Ads.admob!;

        Assert.True(admob.hasInit);
        Assert.True(admob.loadingInter);
        Assert.True(admob.loadingVideo);
        Assert.Equal(1, admob.timeRequest);
        Assert.Equal(1, f.Primary.InterstitialLoads);
        Assert.Equal(1, f.Primary.RewardedLoads);
        Assert.Equal(0, f.Primary.BannerLoads);
    }

    /// <summary>
    /// The first load starts at once and later ones after about 30, 60 and 90 seconds. The rows
    /// stop 1.6 seconds past a mark, so that the retry has also had its 1 second of latency and the
    /// loading flag is down again.
    /// </summary>
    [Theory]
    [InlineData(29.9f, 1)]
    [InlineData(31.6f, 2)]
    [InlineData(59.9f, 2)]
    [InlineData(61.6f, 3)]
    [InlineData(91.6f, 4)]
    public void Failed_loads_are_retried_once_the_run_is_thirty_seconds_per_attempt_old(float seconds, int loads)
    {
        using var f = new AdsFixture(fill: 0f);
        // The value isn't needed, but reading it starts the manager and with it the clock of the
        // retries.
        _ = f.Ads;
        f.Run(seconds);

        Assert.Equal(loads, f.Primary.RewardedLoads);
        Assert.Equal(loads, f.Primary.InterstitialLoads);
        Assert.False(f.Ads.admob!.loadingVideo);
    }

    [Fact]
    public void A_video_turning_available_is_logged_once_and_loaded_kinds_are_not_loaded_again()
    {
        using var f = new AdsFixture();
        var admob = f.Ads.admob!;
        // Forty seconds pass the first retry mark at 30, so the load counts of 1 show that kinds
        // already loaded are skipped there.
        f.Run(40f);

        Assert.True(admob.videoAvailable);
        Assert.Equal(1, f.Rt.Log.Count("[AdmobManagers] video change state: True"));
        Assert.Equal(1, f.Primary.RewardedLoads);
        Assert.Equal(1, f.Primary.InterstitialLoads);

        admob.ShowVideo(null, null);
        f.Run(1f);
        Assert.False(admob.videoAvailable);
        Assert.Equal(1, f.Rt.Log.Count("[AdmobManagers] video change state: False"));
    }

    [Fact]
    public void A_second_load_while_one_is_under_way_starts_nothing_and_replaces_the_callback()
    {
        using var f = new AdsFixture(latency: 3f);
        var admob = f.Ads.admob!;

        // The load begun at start is still running, with 3 seconds of latency. Both calls return
        // false because no video is ready, and only the callback given last is kept.
        Assert.False(admob.LoadVideo(f.RecordBool("a")));
        Assert.False(admob.LoadVideo(f.RecordBool("b")));
        f.Run(4f);

        Assert.Equal(1, f.Primary.RewardedLoads);
        Assert.Equal(new[] { "b(True)" }, f.Calls);
    }

    [Fact]
    public void A_slow_video_load_tells_its_callback_false_once_at_the_timeout_and_its_late_success_tells_nothing()
    {
        using var f = new AdsFixture(latency: 8f);
        var admob = f.Ads.admob!;
        admob.LoadVideo(f.RecordBool("loaded"));

        f.Run(4.9f);
        Assert.Empty(f.Calls);
        // This brings the wait to 5.6 seconds, so the timeout must fall between 4.9 and 5.6. The
        // network needs 8, which is why the loading flag stays up after the callback has heard
        // false.
        f.Run(0.7f);
        Assert.Equal(new[] { "loaded(False)" }, f.Calls);
        Assert.True(admob.loadingVideo);

        f.Run(4f);
        Assert.Equal(new[] { "loaded(False)" }, f.Calls);
        Assert.Equal(1, f.Rt.Log.Count("[AdmobManagers] loading timeout"));
        Assert.False(admob.loadingVideo);
        // The late success still counts: the video can be shown, although the callback was told
        // false and isn't called again.
        Assert.True(admob.CheckVideo());
        Assert.Equal(0, f.OffMainThread);
    }

    [Fact]
    public void A_load_callback_hears_a_failure_and_the_flag_clears_for_the_next_attempt()
    {
        using var f = new AdsFixture(fill: 0f);
        var admob = f.Ads.admob!;
        Assert.False(admob.LoadInter(_ => { }));
        admob.LoadVideo(f.RecordBool("video"));
        f.Run(1.5f);

        Assert.Equal(new[] { "video(False)" }, f.Calls);
        Assert.False(admob.loadingInter);
        Assert.False(admob.loadingVideo);
        Assert.True(f.Rt.Log.Contains("[AdmobManagers] video load fail: No fill", LogLevel.Warning));
    }

    [Fact]
    public void A_video_shown_when_none_is_loaded_starts_a_load_and_keeps_no_callback()
    {
        using var f = new AdsFixture(fill: 0f);
        var admob = f.Ads.admob!;
        // The loads begun at start fail after 1 second, so the load that ShowVideo starts is the
        // second one.
        f.Run(2f);

        admob.ShowVideo(f.Record("reward"), f.Record("close"));

        Assert.True(admob.loadingVideo);
        Assert.Equal(2, f.Primary.RewardedLoads);
        // No video was shown, so keeping the callbacks could let a later video call them.
        Assert.Null(admob.evtRewardedVideo);
        Assert.Null(admob.evtCloseVideo);
    }

    [Fact]
    public void Destroyed_before_init_it_touches_nothing()
    {
        using var f = new AdsFixture();
        var holder = f.Rt.CreateObject("Lone");
        holder.AddComponent<AdmobManager>();
        // No frame has run between adding the component and destroying its object, so the network
        // service must not have been created.
        f.Rt.Destroy(holder);
        f.Run(0.1f);

        Assert.Null(f.Rt.Service<PrimaryAdNetwork>());
    }

    [Fact]
    public void Destroyed_after_init_it_takes_its_banner_down_stops_retrying_and_drops_late_notifications()
    {
        using var f = new AdsFixture(latency: 2f, fill: 0f);
        var ads = f.Ads;
        // The copy made by `with` gives the network a fill rate of 1 for the banner, while the
        // settings object registered by the fixture keeps 0.
        f.Primary.Settings = f.Primary.Settings with { FillRate = 1f };
        ads.ShowBanner(true);
        f.Run(2.5f);
        Assert.NotNull(f.Rt.FindObject("AdBanner"));

        // An answer takes 2 seconds, so a load started here would be answered only after the
        // manager is destroyed.
        ads.LoadVideo(f.RecordBool("late"));
        f.Rt.Destroy(ads.GameObject);
        f.Run(0.1f);
        Assert.Null(f.Rt.FindObject("AdBanner"));
        // Counts are taken after the teardown, so the 70 seconds that follow, past the retry marks
        // at 30 and 60, must add no load and no line from the manager.
        int loads = f.Primary.RewardedLoads;
        int lines = f.Rt.Log.Lines.Count;

        f.Run(70f);
        Assert.Equal(loads, f.Primary.RewardedLoads);
        Assert.Empty(f.Calls);
        Assert.DoesNotContain(f.Rt.Log.Lines.Skip(lines), l => l.Text.StartsWith("[AdmobManagers]", StringComparison.Ordinal));
    }
}
