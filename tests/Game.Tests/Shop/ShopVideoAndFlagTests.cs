/*
 * Checks that a video pays its gold once and only when watched through, and that a drag reaches
 * the blade only while the shop is closed. Both tests step a ShopFixture through simulated time,
 * because ads, coins and pointer polling need frames to pass. The drag test attaches its pointer
 * after the shop steps are done, so it tests only the state they leave behind.
 */
using System.Numerics;
using TowerBlade.Game.Slicing;

namespace TowerBlade.Game.Tests.Shop;

public sealed class ShopVideoAndFlagTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_video_pays_its_gold_only_when_watched_to_the_end(bool watched)
    {
        using var f = new ShopFixture(gold: 200);
        f.Shop.ShowShop();
        // The time clause lets the wait end after 5 s even with the button still off, because the
        // button is refreshed only when the shop is shown.
        f.RunUntil(() => f.Shop.btnWatchAds!.Interactable || f.Rt.Time.Time > 5f);
        // ShowShop toggles, so the first call closes the shop and the second opens it again.
        f.Shop.ShowShop();
        f.Shop.ShowShop(); // the button follows the ad's readiness each time the tab is shown
        Assert.True(f.Shop.btnWatchAds!.Interactable);

        f.Shop.WatchAds();
        if (watched)
        {
            f.RunUntil(() => f.Shop.goldEffect!.ActiveSelf, 8f);
            Assert.Equal(200, f.Gold); // the coins first, the gold 1.1 s later
            f.Run(1.2f);
            Assert.Equal(350, f.Gold);
            Assert.False(f.Shop.goldEffect!.ActiveSelf);
        }
        else
        {
            // Closes the ad 1 s into a 4 s video; the 5 s that follow run past its full length, so
            // a late payment would show.
            f.Run(1f);
            f.Rt.FindObject("AdClose")!.GetComponent<UiButton>()!.Click();
            f.Run(5f);
            Assert.Equal(200, f.Gold);
            Assert.False(f.Shop.goldEffect!.ActiveSelf);
        }
        Assert.False(f.Shop.isReward);
        f.Run(10f);
        Assert.Equal(watched ? 350 : 200, f.Gold); // paid once
    }

    [Theory]
    [InlineData("open", true)]
    [InlineData("open, close", false)]
    [InlineData("open, play starts", false)]
    [InlineData("play starts", false)]
    [InlineData("open, level reloads", false)]
    public void The_blade_ignores_drags_exactly_while_the_shop_is_open(string steps, bool open)
    {
        using var f = new ShopFixture();
        foreach (var step in steps.Split(", "))
        {
            // The steps "open" and "close" both end in ShowShop, which toggles.
            if (step == "play starts") GameTowerEvent.Instance.OnGameStart();
            else if (step == "level reloads") f.Rt.LoadSceneNow("Shop");
            else f.Shop.ShowShop();
        }
        Assert.Equal(open, f.Flag);
        Assert.Equal(open, f.Shop.popup!.ActiveSelf);
        Assert.Equal(open, f.Shop.isShow);

        var drags = 0;
        var input = InputManager.Instance;
        input.OnStartDrag += () => drags++;
        var pointer = new Drag();
        f.Rt.PointerSource = pointer;
        for (int i = 0; i < 6; i++) f.Rt.Step(Runtime.FrameTime);
        Assert.Equal(open ? 0 : 1, drags);
    }

    /// <summary>A finger that goes down in the middle of the screen and moves right.</summary>
    private sealed class Drag : IPointerSource
    {
        /// <summary>
        /// Goes up by one with each poll, so x runs 200, 260, 320 and so on.
        /// </summary>
        private int _frame;

        public void Poll(Pointer pointer, Runtime runtime) =>
            pointer.Set(true, new Vector2(200f + 60f * _frame++, 300f));
    }
}
