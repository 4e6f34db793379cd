/*
 * Plays bonus level 3 on the tower scene that TowerFixture builds, so the hub, shop, UI, blade and
 * end popup work together. One test lets the countdown run out and follows the phase to the popup;
 * the other cuts gold balloons and then a bomb with the player's blade. Both start play first and
 * then wait for BonusManager to become active, which happens about 2 s later, because no bonus
 * balloons fall before that.
 */
using TowerBlade.Game.Bonus;
using TowerBlade.Game.Shop;
using TowerBlade.Game.Tests.Level;
using TowerBlade.Game.Ui;

namespace TowerBlade.Game.Tests.Bonus;

public sealed class BonusOnTheTowerTests
{
    [Fact]
    public void Level_3_on_the_real_scene_is_a_bonus_level_from_the_cut_to_the_popup()
    {
        using var f = new TowerFixture([TowerFixture.LevelOf(1f, TowerFixture.Wave(1))], fixLevel: 3, storedLevel: 3);
        int bonusStarts = 0;
        // Subscribed before Start, which raises the event before it returns.
        GameTowerEvent.Instance.BonusGameStart += () => bonusStarts++;
        var shop = ShopManager.Instance;
        f.Start();
        Assert.Equal(1, bonusStarts);
        Assert.Equal(0, f.Count("GameStart"));
        Assert.False(shop.btnShop!.GameObject.ActiveSelf); // the shop goes when play starts

        // The steps of 1.9 s and 0.2 s bracket the opening at about 2 s. One second more brings
        // the first tick, 59 of 60.
        f.Step(1.9f);
        Assert.False(BonusManager.Instance.isActive); // the camera is still on its way
        f.Step(0.2f);
        Assert.True(BonusManager.Instance.isActive);
        Assert.True(f.Rt.Pool.TakenCount(BonusSetup.BalloonTemplate) > 0);
        f.Step(1f);
        Assert.Equal("00:59", UIManager.Instance.tvTime!.Text);

        // The 60 s countdown and the 2 s after it leave about 61 s from here, so 70 s is enough.
        f.RunUntil(() => f.Rt.FindFirst<EndGamePopup>() is { isBonusLevel: true }, 70f);
        Assert.Equal("00:00", UIManager.Instance.tvTime!.Text);
        Assert.Equal(4, PlayerData.Instance.LEVEL);
        // A bonus level is no level attempt for the analytics: nothing counted, no level start or end.
        Assert.Equal(0, f.Rt.Store.GetInt(Const.TimesPlayKey(3), 0));
        Assert.Equal(0, f.Count("GameStart"));
        Assert.DoesNotContain(f.Events, e => e.Event.StartsWith("GameEnd", StringComparison.Ordinal));
    }

    [Fact]
    public void The_players_blade_cuts_the_balloons_on_the_real_scene()
    {
        using var f = new TowerFixture([TowerFixture.LevelOf(1f, TowerFixture.Wave(1))], fixLevel: 3, storedLevel: 3);
        f.Start();
        f.RunUntil(() => BonusManager.Instance.isActive, 5f);
        var blade = TowerBlade.Game.Slicing.BladeManager.Instance.BLADE!;
        int gold = PlayerData.Instance.GOLD;
        int cutGold = 0;
        for (int tries = 0; tries < 600 && cutGold < 3; tries++)
        {
            f.Rt.Step(Runtime.FrameTime);
            // The blade stands on each gold balloon as it comes into the blade's reach over the face.
            foreach (var b in f.Rt.FindAll<BonusItem>().Where(b => b.InPlay && b.isGold && b.mTrans.Position.Y < 12f).ToList())
            {
                blade.Active(b.mTrans.Position, true);
                for (int i = 0; i < 5 && b.InPlay; i++) f.Rt.Step(Runtime.FrameTime);
                Assert.False(b.InPlay);
                blade.Deactive();
                cutGold++;
            }
        }
        // One pass can cut several balloons, so the count may go past 3; the gold is therefore
        // compared with cutGold and not with 3.
        Assert.True(cutGold >= 3, $"gold balloons cut: {cutGold}");
        // A coin pays only on arrival, so the last one needs this time.
        f.Step(0.6f);
        Assert.Equal(gold + cutGold, PlayerData.Instance.GOLD);

        BonusItem? bomb = null;
        for (int tries = 0; tries < 1200 && bomb is null; tries++)
        {
            f.Rt.Step(Runtime.FrameTime);
            bomb = f.Rt.FindAll<BonusItem>().FirstOrDefault(b => b.InPlay && !b.isGold && b.mTrans.Position.Y < 12f);
        }
        Assert.NotNull(bomb);
        blade.Active(bomb!.mTrans.Position, true);
        for (int i = 0; i < 5 && bomb.InPlay; i++) f.Rt.Step(Runtime.FrameTime);
        blade.Deactive();
        Assert.True(BonusManager.Instance.HasEnded);
        Assert.Equal(0, f.Rt.Pool.TakenCount(BonusSetup.BalloonTemplate));
        f.RunUntil(() => f.Rt.FindFirst<EndGamePopup>() is { isBonusLevel: true }, 3f);
        // The popup shows the gold collected in this phase, not the player's whole purse.
        Assert.Equal(cutGold, f.Rt.FindFirst<EndGamePopup>()!.gold);
    }
}
