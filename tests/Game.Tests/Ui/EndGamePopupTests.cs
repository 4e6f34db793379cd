/*
 * Follows the end-of-level popup from its opening to the load of the next level, checking the gold
 * paid, the analytics events and the number of reloads. Each test builds a Rig, opens the popup
 * with an amount, and advances simulated time with Run until the wanted button or ad is on. It
 * then leaves by Continue, by a watched video or by a video closed early. RunToReload steps to the
 * point where the popup has closed into the reloaded scene, after which the stored gold is
 * compared with the starting 1000. Several tests keep running after that, so that a second payment
 * or load would be caught.
 */
using TowerBlade.Game.Ads;
using TowerBlade.Game.Analytics;
using TowerBlade.Game.Ui;
using TowerBlade.Sdk.Ads;

namespace TowerBlade.Game.Tests.Ui;

/// <summary>
/// The end-of-level popup over a bare level scene (the hub alone), with the stand-in ad networks:
/// every ad filled (<c>fill</c> 1) or none, loads that answer in 0.2 s, a 2 s video and a 1 s
/// interstitial that closes by itself.
/// </summary>
public class EndGamePopupTests
{
    private sealed class Rig : IDisposable
    {
        public readonly Runtime Rt;
        private readonly IDisposable _scope;
        public readonly List<string> Analytics = new();
        public int Collected;

        public Rig(float fill = 1f, int startGold = 1000)
        {
            // Component exceptions are set to be thrown, so an error inside a handler fails the
            // test and does not pass unnoticed.
            Rt = new Runtime(new RuntimeOptions { Store = new MemoryStore(), Seed = 9 }) { ThrowComponentErrors = true };
            _scope = Rt.MakeCurrent();
            // The services and the starting gold are in place before PlayerData.Instance and
            // AdsManager.Instance are first used below; set later, they could miss the values
            // those read when they start.
            Rt.SetService(new GameConfig { Headless = true });
            Rt.SetService(new AdNetworkSettings { Latency = 0.2f, FillRate = fill, VideoLength = 2f, InterstitialLength = 1f });
            Rt.Store.SetInt(Const.GOLD, startGold);
            InterfaceSetup.RegisterTemplates(Rt);
            Rt.Scenes.Register("Tower", r =>
            {
                r.CreateObject("GameTowerEvent").AddComponent<GameTowerEvent>();
                r.CreateObject("EventSystem").AddComponent<EventSystem>();
            });
            Rt.LoadSceneNow("Tower");
            _ = PlayerData.Instance;
            // Counts how often the popup's exit raises CollectEnemy; the tests expect one for an
            // ordinary level and none for a bonus level.
            GameTowerEvent.Instance.CollectEnemy += () => Collected++;
            GlobalEventManager.Instance.GlobalEvent += (name, _) => Analytics.Add((string)name!);
            _ = AdsManager.Instance;
            // Longer than the 0.2 s ad latency, so with a fill of 1 the ads are ready before a
            // test begins.
            Run(0.5f); // the first loads have answered
            Analytics.Clear(); // the session's own start
        }

        public EndGamePopup Popup => EndGamePopup.Instance;
        public int StoredGold => Rt.Store.GetInt(Const.GOLD);
        public void Run(float seconds) => Rt.RunSeconds(seconds);

        /// <summary>Runs until the popup has asked for the next level and that level has loaded.</summary>
        public void RunToReload(EndGamePopup popup, float limit = 10f)
        {
            // Stops at the first new load or after limit * 60 steps, 600 by default. The popup is
            // passed in because the Popup property reads Instance anew on each use, while the
            // check is about the popup that was opened.
            int loads = Rt.SceneLoadCount;
            for (int i = 0; i < limit * 60 && Rt.SceneLoadCount == loads; i++) Rt.Step(Runtime.FrameTime);
            Assert.True(popup.IsClosed && Rt.SceneLoadCount == loads + 1, "the popup did not close into the next level");
        }

        public void PressAdClose() => Rt.FindObject("AdClose")!.GetComponent<UiButton>()!.Click();

        public void Dispose() { _scope.Dispose(); Rt.Dispose(); }
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void The_gold_counts_up_in_half_a_second_then_the_double_offer_shows_and_continue_comes_at_three_seconds(float fill, bool videoReady)
    {
        using var rig = new Rig(fill);
        var popup = rig.Popup;
        popup.Show(true, 40);
        Assert.Equal("", popup.tvGold!.Text);
        Assert.True(popup.vPanel!.ActiveSelf && !popup.lPanel!.ActiveSelf && !popup.bPanel!.ActiveSelf);
        // Halfway through the half-second count the text should be near 20 of 40; the range leaves
        // room for frame rounding.
        rig.Run(0.25f);
        Assert.InRange(int.Parse(popup.tvGold.Text, System.Globalization.CultureInfo.InvariantCulture), 15, 25);
        Assert.False(popup.btnDouble!.GameObject.ActiveSelf);
        rig.Run(0.3f);
        Assert.Equal("40", popup.tvGold.Text);
        // The offer shows with or without a filled video; only whether it can be pressed depends
        // on the fill.
        Assert.True(popup.btnDouble.GameObject.ActiveSelf);
        Assert.Equal(videoReady, popup.btnDouble.Interactable);
        // The total is now 2.85 s, just short of the three seconds; the next 0.2 s passes them.
        rig.Run(2.3f);
        Assert.False(popup.btnContinue!.GameObject.ActiveSelf);
        rig.Run(0.2f);
        Assert.True(popup.btnContinue.GameObject.ActiveSelf);
        Assert.Equal(1000, rig.StoredGold); // nothing is paid while the popup is open
    }

    /// <summary>
    /// The columns are the way out, whether the level is a bonus one, the ad fill, the gold added
    /// to 1000 and the expected number of CollectEnemy events. Forfeiting the gold changes the
    /// payment but not that event: an ordinary level still raises it once.
    /// </summary>
    [Theory]
    [InlineData("continue", false, 0f, 40, 1)]
    [InlineData("continue", false, 1f, 40, 1)]   // through the interstitial
    [InlineData("continue", true, 1f, 40, 0)]
    [InlineData("watched", false, 1f, 80, 1)]
    [InlineData("watched", true, 1f, 40, 0)]    // a bonus level's gold is not doubled
    [InlineData("closed early", false, 1f, 0, 1)] // a video closed before its end forfeits the gold
    [InlineData("closed early", true, 1f, 0, 0)]
    public void Each_way_out_pays_its_amount_once_and_loads_the_next_level(string path, bool bonus, float fill, int paid, int collects)
    {
        using var rig = new Rig(fill);
        var popup = rig.Popup;
        if (bonus) popup.ShownEndBonus(40);
        else popup.Show(false, 40);
        // By 3.1 s both buttons are available, so each path can start from the same moment.
        rig.Run(3.1f);
        switch (path)
        {
            case "continue":
                popup.btnContinue!.Click();
                break;
            case "watched":
                popup.btnDouble!.Click();
                break;
            case "closed early":
                popup.btnDouble!.Click();
                // One second into a two-second video, so the close comes before its end.
                rig.Run(1f);
                rig.PressAdClose();
                break;
        }
        rig.RunToReload(popup);
        Assert.Equal(1000 + paid, rig.StoredGold);
        Assert.Equal(1000 + paid, PlayerData.Instance.GOLD);
        Assert.Equal(collects, rig.Collected);
        // Keeps the game running after the reload, so a late callback that paid again would show
        // in the store.
        rig.Run(3f);
        Assert.Equal(1000 + paid, rig.StoredGold);
    }

    [Fact]
    public void A_watched_video_reports_click_show_and_finish_and_counts_the_doubling_before_closing()
    {
        using var rig = new Rig();
        var popup = rig.Popup;
        popup.Show(true, 50);
        rig.Run(0.6f);
        popup.btnDouble!.Click();
        popup.btnDouble.Click(); // a second press while the first video runs shows nothing more
        // Stops in the very frame that reports the finish, before the doubled amount has been
        // counted up; 600 steps only bound the wait.
        for (int i = 0; i < 600 && !rig.Analytics.Contains("Finish_Video_X3"); i++) rig.Rt.Step(Runtime.FrameTime);
        Assert.Equal(["Click_Video_X3", "Show_Video_X3", "Finish_Video_X3"], rig.Analytics);
        // Counting 50 → 100: neither button can close the popup with the undoubled amount meanwhile.
        Assert.False(popup.btnContinue!.Interactable);
        // Called directly, past the disabled button, so the method itself has to refuse while the
        // count runs.
        popup.Continue();
        rig.Run(0.25f);
        Assert.InRange(int.Parse(popup.tvGold!.Text, System.Globalization.CultureInfo.InvariantCulture), 60, 90);
        Assert.False(popup.IsClosed);
        rig.RunToReload(popup);
        Assert.Equal("100", popup.tvGold.Text);
        Assert.Equal(1100, rig.StoredGold);
    }

    [Fact]
    public void Continue_pressed_again_while_the_interstitial_shows_waits_for_its_close_and_pays_once()
    {
        using var rig = new Rig();
        var popup = rig.Popup;
        popup.Show(true, 30);
        rig.Run(3.1f);
        int loads = rig.Rt.SceneLoadCount;
        // The readiness check and the Watch_Inter event happen within this call, so they are
        // asserted without running a frame.
        popup.Continue();
        Assert.True(rig.Rt.Log.Contains("Check Inter: True"));
        Assert.Equal(["Watch_Inter"], rig.Analytics);
        popup.Continue(); // the interstitial is on screen: this press does nothing
        Assert.False(popup.IsClosed);
        // A second check made now would have logged False, so its absence shows that the repeated
        // press stopped before asking.
        Assert.False(rig.Rt.Log.Contains("Check Inter: False"));
        rig.RunToReload(popup);
        Assert.Equal(1030, rig.StoredGold);
        Assert.Equal(["Watch_Inter", "Watch_Inter_Finish"], rig.Analytics);
        rig.Run(3f);
        Assert.Equal(1030, rig.StoredGold);
        Assert.Equal(loads + 1, rig.Rt.SceneLoadCount);
        Assert.Equal(1, rig.Collected);
    }

    [Fact]
    public void Continue_reached_while_the_video_plays_leaves_the_popup_to_the_video_which_pays_the_double_once()
    {
        using var rig = new Rig();
        var popup = rig.Popup;
        popup.Show(false, 40);
        rig.Run(3.1f);
        int loads = rig.Rt.SceneLoadCount;
        popup.btnDouble!.Click();
        rig.Run(0.2f);
        popup.Continue(); // no interstitial shows over a video: the popup stays for the video's end
        Assert.False(popup.IsClosed);
        // Long enough for the rest of the video, the count to 80 and the reload. The result is
        // 1000 + 2 * 40, with one load and one collect although both exits were tried.
        rig.Run(6f);
        Assert.True(popup.IsClosed);
        Assert.Equal(1080, rig.StoredGold);
        Assert.Equal(loads + 1, rig.Rt.SceneLoadCount);
        Assert.Equal(1, rig.Collected);
    }

    [Fact]
    public void Without_an_interstitial_continue_closes_at_once_without_its_events()
    {
        using var rig = new Rig(fill: 0f);
        var popup = rig.Popup;
        popup.Show(true, 12);
        rig.Run(3.1f);
        popup.Continue();
        Assert.True(rig.Rt.Log.Contains("Check Inter: False"));
        // No frame runs between the press and these checks: with no ad to wait for, closing and
        // paying happen inside the call.
        Assert.True(popup.IsClosed);
        Assert.Equal(1012, rig.StoredGold);
        Assert.Empty(rig.Analytics);
    }

    [Fact]
    public void Continue_pressed_with_the_pointer_sinks_while_held_and_acts_on_release()
    {
        using var rig = new Rig(fill: 0f);
        var pointer = new ScriptedPointer();
        rig.Rt.PointerSource = pointer;
        var popup = rig.Popup;
        popup.Show(true, 25);
        rig.Run(3.1f);
        var elements = new List<UiElement>();
        // Collected only after 3.1 s, because Continue is hidden before that. The press then goes
        // to the centre of the button's real pixel rectangle, through the pointer and not through
        // Click.
        UiLayout.Collect(rig.Rt, rig.Rt.Screen.Size, elements);
        var button = elements.Single(e => e.Object == popup.btnContinue!.GameObject).PixelRect;
        var face = popup.btnContinue!.GameObject.GetComponent<ButtonPress>()!.face!;

        pointer.Press(button.Center).Hold(2);
        // One step for the press and two for the hold; the button must be sunk but must not have
        // acted yet.
        for (int i = 0; i < 3; i++) rig.Rt.Step(Runtime.FrameTime);
        Assert.Equal(0.95f, popup.btnContinue.Transform.LocalScale.X, 3);
        Assert.Equal(3f, face.GetComponent<RectTransform>()!.AnchoredPosition.Y);
        Assert.False(popup.IsClosed);

        pointer.Release();
        rig.Rt.Step(Runtime.FrameTime);
        Assert.True(popup.IsClosed);
        Assert.Equal(1025, rig.StoredGold);
    }
}
