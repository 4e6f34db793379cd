/*
 * Drives the mediation manager reached through `f.Ads.iron` in an AdsFixture with AdMob switched
 * off, then checks what it reports back. Callbacks made with `Record` and `RecordBool` end up as
 * text in `f.Calls`, such as "v(True)", while the log and `f.Mediation` show what was said and
 * asked of the agent. Time is advanced with `f.Run(seconds)`, so a wait is tested by stopping just
 * short of its end, finding no call, and then running past it. Setting `fill` to 0 gives the cases
 * where no ad arrives.
 */
using TowerBlade.Game.Ads;
using TowerBlade.Sdk.Ads;

namespace TowerBlade.Game.Tests.Ads;

/// <summary>The mediation provider's availability waits and its notifications.</summary>
public class IronsourceManagerTests
{
    [Theory]
    [InlineData(false, 1f, 2f, 1.9f, "v(True)")]   // the video becomes available within the 3 s wait
    [InlineData(false, 0f, 1f, 2.9f, "v(False)")]  // it never does: told false after 3 s
    [InlineData(true, 1f, 1f, 0.9f, "v(False)")]   // no network: told false after 1 s
    public void A_video_request_that_cannot_be_served_at_once_hears_the_outcome_once(bool offline, float fill, float latency, float quietFor, string outcome)
    {
        using var f = new AdsFixture(useAdmob: false, offline: offline, fill: fill, latency: latency);
        var iron = f.Ads.iron!;

        Assert.False(iron.LoadVideo(f.RecordBool("v")));
        // The two runs straddle the deadline: with a latency of 2 s nothing may be heard at 1.9 s,
        // and the outcome must be there by 2.3 s. The other rows bracket the 3 s wait (2.9 to 3.3)
        // and the 1 s offline wait (0.9 to 1.3).
        f.Run(quietFor);
        Assert.Empty(f.Calls);
        f.Run(0.4f);
        Assert.Equal(new[] { outcome }, f.Calls);
        // Five more seconds outlast the waits, so a second call for the same request would show up
        // here.
        f.Run(5f);
        Assert.Equal(new[] { outcome }, f.Calls);
        Assert.Equal(0, f.OffMainThread);
        Assert.True(f.Rt.Log.Contains(offline ? "Error. Check internet connection!" : "Ironsource loading video.."));
    }

    [Fact]
    public void A_video_request_when_one_is_available_answers_true_and_never_calls_back()
    {
        using var f = new AdsFixture(useAdmob: false);
        var iron = f.Ads.iron!;
        // Gives the agent time to have a video ready; a request made straight after start would be
        // answered false and wait instead.
        f.Run(1.5f);

        Assert.True(iron.LoadVideo(f.RecordBool("v")));
        f.Run(5f);

        Assert.Empty(f.Calls);
        Assert.True(f.Rt.Log.Contains("Video avaiable"));
    }

    [Fact]
    public void Of_two_waiting_requests_only_the_later_callback_is_kept_and_told_false_once()
    {
        using var f = new AdsFixture(useAdmob: false, fill: 0f);
        var iron = f.Ads.iron!;
        iron.LoadVideo(f.RecordBool("a"));
        f.Run(1f);
        iron.LoadVideo(f.RecordBool("b"));
        // Runs to 6 s, past 3 s from either request (3 s and 4 s), so a call to "a" or a second
        // call to "b" would have been recorded.
        f.Run(5f);

        Assert.Equal(new[] { "b(False)" }, f.Calls);
    }

    [Fact]
    public void Showing_a_video_when_none_is_available_tells_a_waiting_callback_false_after_a_second()
    {
        using var f = new AdsFixture(useAdmob: false, fill: 0f);
        var iron = f.Ads.iron!;
        iron.LoadVideo(f.RecordBool("v"));
        iron.ShowVideo(f.Record("reward"), f.Record("close"));
        // ShowVideo cuts the pending 3 s wait short: the callback is still silent at 0.9 s and
        // told false by 1.2 s. Neither "reward" nor "close" may be recorded, as nothing was shown.
        f.Run(0.9f);
        Assert.Empty(f.Calls);
        f.Run(0.3f);

        Assert.Equal(new[] { "v(False)" }, f.Calls);
        Assert.True(f.Rt.Log.Contains("error show video"));
    }

    [Fact]
    public void Showing_an_interstitial_with_none_ready_asks_for_one_and_returns_false()
    {
        using var f = new AdsFixture(useAdmob: false, fill: 0f);
        var iron = f.Ads.iron!;
        f.Run(2f);
        // Both baselines are taken after the start-up traffic has settled, so the differences
        // below belong to ShowInter alone.
        int before = f.Mediation.InterstitialLoads;
        var lines = f.Rt.Log.Lines.Count;

        Assert.False(iron.ShowInter(f.Record("close")));

        var said = f.Rt.Log.Lines.Skip(lines).Select(l => l.Text).ToArray();
        Assert.Equal(new[] { "[Ironsource] Show inter", "[Iron] Load Inter" }, said);
        Assert.Equal(before + 1, f.Mediation.InterstitialLoads);
        // The close callback must not be kept after a failed show, or a later interstitial could
        // call it.
        Assert.Null(iron.InterClose);
    }

    [Fact]
    public void Init_starts_the_agent_with_the_key_and_asks_for_an_interstitial()
    {
        using var f = new AdsFixture(useAdmob: false);
        var iron = f.Ads.iron!;

        Assert.Equal(iron.andAppKey, f.Mediation.AppKey);
        Assert.True(f.Mediation.TracksNetworkState);
        Assert.Equal(1, f.Mediation.InterstitialLoads);
        Assert.True(f.Rt.Log.Contains("Init Ironsource [ANDROID]: " + iron.andAppKey));
        f.Run(1.5f);
        Assert.True(f.Rt.Log.Contains("[Iron] Intertial ads ready"));
    }

    [Fact]
    public void A_minimised_window_is_passed_on_to_the_agent()
    {
        using var f = new AdsFixture(useAdmob: false);
        // The value is discarded; the read is there to bring the ads objects into being before the
        // host is paused.
        _ = f.Ads;
        f.Rt.Time.HostPaused = true;
        f.Run(0.1f);
        Assert.True(f.Mediation.IsPaused);
        f.Rt.Time.HostPaused = false;
        f.Run(0.1f);
        Assert.False(f.Mediation.IsPaused);
    }

    [Fact]
    public void Destroyed_after_init_it_takes_all_six_listeners_off_the_agent()
    {
        using var f = new AdsFixture(useAdmob: false);
        var ads = f.Ads;
        // Proves the listeners were attached first; otherwise the zero below would hold for a
        // manager that had never subscribed.
        Assert.Equal(6, f.Mediation.ListenerCount);

        f.Rt.Destroy(ads.GameObject);
        f.Run(0.1f);

        Assert.Equal(0, f.Mediation.ListenerCount);
    }
}
