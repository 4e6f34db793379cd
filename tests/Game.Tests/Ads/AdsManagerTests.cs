/*
 * Tests AdsManager through the calls the game makes, mostly once with each of the two providers,
 * to hold both to the same behaviour. A test builds an AdsFixture, reads f.Ads to start the
 * manager, waits until an ad is ready, shows it and then reads f.Calls for the callbacks in order.
 * Fixture videos last 4 seconds and interstitials 2 unless a test says otherwise. In headless mode
 * an ad closes by itself at its end; otherwise it waits for its button.
 */
using TowerBlade.Game.Ads;
using TowerBlade.Sdk.Ads;

namespace TowerBlade.Game.Tests.Ads;

/// <summary>What the game can rely on from the ads facade, whichever provider it drives.</summary>
public class AdsManagerTests
{
    /// <summary>
    /// The second value makes the network report the close before the reward. The expected order
    /// stays the same, so the manager has to put the two in order before it calls the game.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void A_video_watched_to_the_end_gives_the_reward_then_the_close_once_each_on_the_main_thread(bool useAdmob, bool networkReportsCloseFirst)
    {
        using var f = new AdsFixture(useAdmob, rewardAfterClose: networkReportsCloseFirst);
        var ads = f.Ads;
        f.RunUntil(ads.CheckVideo);

        ads.ShowVideo(f.Record("reward"), f.Record("close"));
        // Three of the video's 4 seconds have passed, so neither callback is due yet.
        f.Run(3f);
        Assert.Empty(f.Calls);
        f.Run(2f);
        // The extra 10 seconds give a repeated callback time to turn up.
        f.Run(10f);

        Assert.Equal(new[] { "reward", "close" }, f.Calls);
        Assert.Equal(0, f.OffMainThread);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_video_closed_early_gives_only_the_close(bool useAdmob)
    {
        using var f = new AdsFixture(useAdmob);
        var ads = f.Ads;
        f.RunUntil(ads.CheckVideo);

        ads.ShowVideo(f.Record("reward"), f.Record("close"));
        // Closing 2 seconds into a 4 second video comes before the reward is earned. The later 10
        // seconds run past the point where it would have been.
        f.Run(2f);
        f.PressClose();
        f.Run(10f);

        Assert.Equal(new[] { "close" }, f.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_nothing_ready_nothing_is_shown_and_no_callback_comes(bool useAdmob)
    {
        using var f = new AdsFixture(useAdmob, fill: 0f);
        var ads = f.Ads;
        // The loads begun at start fail after 1 second, so the checks below see settled failures
        // and not loads still under way.
        f.Run(3f);
        Assert.False(ads.CheckVideo());
        Assert.False(ads.CheckInter());

        Assert.False(ads.ShowInter(f.Record("inter close")));
        ads.ShowVideo(f.Record("reward"), f.Record("close"));
        f.Run(20f);

        Assert.Empty(f.Calls);
        // The close button exists only while an ad is on screen, so its absence shows that none
        // was opened.
        Assert.Null(f.Rt.FindObject("AdClose"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shown_interstitial_closes_once_and_is_spent(bool useAdmob)
    {
        using var f = new AdsFixture(useAdmob);
        var ads = f.Ads;
        f.RunUntil(ads.CheckInter);

        Assert.True(ads.ShowInter(f.Record("close")));
        // The ad's objects are there as soon as ShowInter returns, with no frame in between.
        Assert.NotNull(f.Rt.FindObject("AdClose"));
        f.Run(1f);
        Assert.Empty(f.Calls);
        f.Run(5f);

        Assert.Equal(new[] { "close" }, f.Calls);
        // Showing uses the interstitial up, and no new one has been loaded by this time.
        Assert.False(ads.CheckInter());
        Assert.Equal(0, f.OffMainThread);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_the_window_ads_wait_for_their_close_button_and_a_finished_video_keeps_its_reward(bool useAdmob)
    {
        using var f = new AdsFixture(useAdmob, headless: false);
        var ads = f.Ads;
        // Both kinds must be ready first, since the video is shown after the interstitial and
        // ShowVideo gives no callback when nothing is loaded.
        f.RunUntil(() => ads.CheckInter() && ads.CheckVideo());

        Assert.True(ads.ShowInter(f.Record("inter closed")));
        // Thirty seconds are far beyond the ad's 2, so with headless off the length alone must not
        // close it.
        f.Run(30f);
        Assert.Empty(f.Calls);
        f.PressClose();
        f.Run(0.5f);

        ads.ShowVideo(f.Record("reward"), f.Record("video closed"));
        f.Run(30f);
        // The reward comes when the video has played out, without waiting for the button. Only the
        // close waits for the press.
        Assert.Equal(new[] { "inter closed", "reward" }, f.Calls);
        f.PressClose();
        f.Run(0.5f);
        Assert.Equal(new[] { "inter closed", "reward", "video closed" }, f.Calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_network_notifies_on_a_worker_thread_and_the_load_callback_comes_on_the_main_thread(bool useAdmob)
    {
        using var f = new AdsFixture(useAdmob, latency: 2f);
        var ads = f.Ads;
        int main = Environment.CurrentManagedThreadId;
        // Stays at -1 if the network is silent, which keeps a missing notification apart from one
        // on the wrong thread.
        int notifiedOn = -1;
        // The load is already running here. Its 2 seconds of latency leave time to subscribe
        // before the answer comes.
        if (useAdmob) ads.admob!.rewardedAd!.OnAdLoaded += () => notifiedOn = Environment.CurrentManagedThreadId;
        else f.Mediation.OnRewardedVideoAvailabilityChanged += _ => notifiedOn = Environment.CurrentManagedThreadId;

        Assert.False(ads.LoadVideo(f.RecordBool("loaded")));
        f.Run(3f);

        Assert.NotEqual(-1, notifiedOn);
        Assert.NotEqual(main, notifiedOn);
        Assert.Equal(new[] { "loaded(True)" }, f.Calls);
        Assert.Equal(0, f.OffMainThread);
        // The video is loaded by now, so the call returns true at once, and a null callback is
        // accepted.
        Assert.True(ads.LoadVideo(null));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_the_chosen_provider_is_started_and_the_other_hears_nothing(bool useAdmob)
    {
        using var f = new AdsFixture(useAdmob);
        var ads = f.Ads;
        // Goes through the facade's calls for all three kinds of ad, with null callbacks, since
        // any one of them could wake the wrong provider.
        ads.ShowBanner(true);
        ads.LoadInter();
        ads.ShowInter(null);
        ads.LoadVideo(null);
        ads.ShowVideo(null, null);
        ads.CheckInter();
        ads.CheckVideo();
        ads.ShowBanner(false);
        f.Run(3f);

        if (useAdmob)
        {
            Assert.Equal(1, f.Primary.InitializeCount);
            // The service is missing altogether, so the other network was not even created, let
            // alone initialised.
            Assert.Null(f.Rt.Service<MediationAdNetwork>());
            Assert.Null(ads.GetComponent<IronsourceManager>());
        }
        else
        {
            Assert.Equal(1, f.Mediation.InitCount);
            Assert.Null(f.Rt.Service<PrimaryAdNetwork>());
            Assert.Null(ads.GetComponent<AdmobManager>());
        }
    }

    [Fact]
    public void A_second_manager_arriving_with_a_reloaded_scene_destroys_itself_without_starting_a_provider()
    {
        using var f = new AdsFixture();
        var first = f.Ads;
        // The new scene brings its own AdsManager on an object named "Ads". The first one outlives
        // the scene change, so for a moment there are two.
        f.Rt.Scenes.Register("Menu", rt => rt.CreateObject("Ads").AddComponent<AdsManager>());
        f.Rt.LoadSceneNow("Menu");
        // Gives the second manager's destruction time to take effect before the counting.
        f.Run(0.1f);

        Assert.Equal(1, f.Rt.Count<AdsManager>());
        Assert.Same(first, AdsManager.Instance);
        Assert.Equal(1, f.Primary.InitializeCount);
        // The whole object has to go, not just the component on it.
        Assert.Null(f.Rt.FindObject("Ads"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Offline_every_load_fails_and_the_connection_check_says_so_whatever_the_cool_down(bool useAdmob)
    {
        using var f = new AdsFixture(useAdmob, offline: true);
        var ads = f.Ads;
        ads.ShowBanner(true);
        // Forty seconds take in the retry after about 30, which is why the first provider must
        // have logged at least two failures of each kind.
        f.Run(40f);

        Assert.False(ads.CheckInter());
        Assert.False(ads.CheckVideo());
        Assert.False(ads.ShowInter(f.Record("close")));
        Assert.False(ads.CheckConnection(true));
        Assert.False(ads.CheckConnection(false));
        // Both calls above log the error, whichever value they are given, so exactly two lines are
        // expected.
        Assert.Equal(2, f.Rt.Log.Lines.Count(l => l.Level == LogLevel.Error && l.Text == "[AdsManager] Internet not available"));
        Assert.Null(f.Rt.FindObject("AdBanner"));
        if (useAdmob)
        {
            Assert.True(f.Rt.Log.Count("[AdmobManagers] inter load fail: ") >= 2);
            Assert.True(f.Rt.Log.Count("[AdmobManagers] video load fail: ") >= 2);
        }
        else
        {
            Assert.True(f.Rt.Log.Contains("[Iron] Intertial load fail: "));
        }
    }

    [Fact]
    public void Online_the_connection_check_is_true_and_logs_nothing()
    {
        using var f = new AdsFixture();
        Assert.True(f.Ads.CheckConnection(true));
        Assert.True(f.Ads.CheckConnection(false));
        Assert.False(f.Rt.Log.Contains("Internet not available"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_banner_is_a_strip_at_the_bottom_that_hides_and_comes_back(bool useAdmob)
    {
        using var f = new AdsFixture(useAdmob);
        var ads = f.Ads;
        ads.ShowBanner(true);
        // Outlasts the default latency of 1 second, so the banner has been loaded and placed.
        f.Run(1.5f);
        var strip = f.Rt.FindObject("Strip")!.GetComponent<RectTransform>()!;
        Assert.Equal(0f, strip.CanvasRect.Min.Y, 3);

        ads.ShowBanner(false);
        f.Run(0.1f);
        Assert.Null(f.Rt.FindObject("AdBanner"));

        ads.ShowBanner(true);
        f.Run(1.5f);
        Assert.NotNull(f.Rt.FindObject("AdBanner"));
        if (!useAdmob) Assert.True(f.Rt.Log.Contains("HideBanner") && f.Rt.Log.Count("ShowBanner") == 2);
    }

    /// <summary>
    /// The caption rounds the remaining time up: after 0.1 of 5 seconds 4.9 are left, shown as 5,
    /// and after 2.1 seconds 2.9 are left, shown as 3.
    /// </summary>
    [Fact]
    public void The_video_counts_down_on_screen_and_stands_still_while_the_window_is_minimised()
    {
        using var f = new AdsFixture(videoLength: 5f);
        var ads = f.Ads;
        f.RunUntil(ads.CheckVideo);
        ads.ShowVideo(f.Record("reward"), f.Record("close"));
        var countdown = f.Rt.FindObject("Countdown")!.GetComponent<UiText>()!;
        f.Run(0.1f);
        Assert.Equal("Reward in 5 s", countdown.Text);
        f.Run(2f);
        Assert.Equal("Reward in 3 s", countdown.Text);
        // Within a second the countdown stands: its frames make nothing. Two such half-seconds, since
        // a caption made every frame shows in both and the runtime's own work could show in one.
        long Bytes(float seconds)
        {
            // The counter covers this thread alone, which is also the one that runs the frames, so
            // allocations on the network's worker thread don't count.
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Run(seconds);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // Time left goes from 2.9 to 2.4 seconds here and from 1.9 to 1.4 in the second
        // measurement, so the caption changes in neither. The change from 3 to 2 falls in the
        // unmeasured half-second between them.
        long first = Bytes(0.5f);
        Assert.Equal("Reward in 3 s", countdown.Text);
        f.Run(0.5f);
        Assert.Equal("Reward in 2 s", countdown.Text);
        long second = Bytes(0.5f);
        Assert.Equal("Reward in 2 s", countdown.Text);
        Assert.True(Math.Min(first, second) == 0, $"bytes in two half-seconds of one caption: {first}, {second}");

        // With 1.4 seconds left, a pause of 30 would finish the video many times over if it still
        // counted. After the pause, 4 seconds are enough for both callbacks.
        f.Rt.Time.HostPaused = true;
        f.Run(30f);
        Assert.Empty(f.Calls);
        f.Rt.Time.HostPaused = false;
        f.Run(4f);
        Assert.Equal(new[] { "reward", "close" }, f.Calls);
    }
}
