/*
 * Plays whole rounds on the real tower scene through TowerFixture, which supplies the level, the
 * frame stepping and the event counts. The first test presses the buttons itself and checks the
 * menu before and after a win; the second leaves everything to the autoplay. RunUntil steps until
 * a condition holds, so the order of waits follows the order of play: enemy out, enemy killed,
 * scene reloaded.
 */
using TowerBlade.Game.Tests.Level;
using TowerBlade.Game.Ui;
using static TowerBlade.Game.Tests.Level.TowerFixture;

namespace TowerBlade.Game.Tests.Ui;

/// <summary>The game as a player goes through it, headless, on the real scene "Tower" with a one-enemy level.</summary>
public class TowerLoopTests
{
    [Fact]
    public void Menu_play_win_popup_continue_and_the_next_level_comes_up_in_the_menu()
    {
        using var f = new TowerFixture([LevelOf(1f, Wave(1))], fixLevel: -1, storedLevel: 1);
        f.Rt.FindFirst<AutoStart>()!.autoContinue = false; // the test presses the button itself
        f.Rt.Step(Runtime.FrameTime);
        var menu = f.Menu;
        Assert.Equal("1 2 3 4 5", string.Join(" ", menu.levels.Select(t => t.Text)));
        Assert.True(menu.how2Play!.ActiveSelf);
        Assert.NotNull(f.Rt.FindFirst<CameraAuto>());
        Assert.NotNull(GameLanguage.Instance);
        Assert.NotNull(GlobalSetting.Existing);
        // Kept to check at the end that exactly the popup's gold was added to the stored amount.
        int goldBefore = PlayerData.Instance.GOLD;

        var shop = TowerBlade.Game.Shop.ShopManager.Instance;
        Assert.True(shop.btnShop!.GameObject.ActiveInHierarchy);
        menu.PlayGame();
        Assert.False(shop.btnShop.GameObject.ActiveInHierarchy); // the shop is put away for the level
        f.RunUntil(() => f.InPlay().Count == 1);
        Assert.True(menu.healthBar!.ActiveSelf);
        Assert.Equal([true, true, true], menu.hearts.Select(h => h.Enabled));
        Assert.Equal("WAVE 1", menu.cWave!.Text);
        f.KillAllInPlay();
        // The strip is a quarter full after one level, and a single kill earns that quarter
        // because the level has one enemy.
        Assert.Equal(menu.maxPrgSize * 0.25f, menu.prg!.SizeDelta.X, 2); // the level's whole share of the strip

        // Waits for the continue button to become usable, not just for the popup to exist, as a
        // click before that would come too early.
        f.RunUntil(() => f.Rt.FindFirst<EndGamePopup>() is { btnContinue.IsActiveAndEnabled: true }, 15f);
        var popup = f.Rt.FindFirst<EndGamePopup>()!;
        Assert.True(popup.vPanel!.ActiveSelf);
        Assert.Equal(2, f.Rt.Store.GetInt(Const.LEVEL)); // the win moved the saved level on before the popup
        popup.btnContinue!.Click();
        // The fixture's own load was the first, so a count of 2 means that continuing loaded the
        // scene again.
        f.RunUntil(() => f.Rt.SceneLoadCount == 2, 10f);
        f.Rt.Step(Runtime.FrameTime);

        // The menu has to be fetched again because the reload replaced it; the old reference
        // belongs to the previous scene.
        var next = f.Menu;
        Assert.NotSame(menu, next);
        Assert.Equal(1, next.index);
        // Index 1 is the second level, so the first two steps carry the active colour.
        Assert.Equal([true, true, false, false, false], next.steps.Select(s => s.Color == next.activeColor));
        Assert.True(next.how2Play!.ActiveSelf);
        Assert.False(next.healthBar!.ActiveSelf);
        Assert.Equal(goldBefore + popup.gold, f.Rt.Store.GetInt(Const.GOLD));
        Assert.Equal(1, f.Count("CollectEnemy"));
        Assert.Single(f.Rt.FindAll<UIManager>());
    }

    [Fact]
    public void A_run_without_a_window_plays_level_after_level_by_itself()
    {
        using var f = new TowerFixture([LevelOf(1f, Wave(1))], fixLevel: 1, autoStart: true);
        for (int level = 0; level < 2; level++)
        {
            // Compares with the count at the start of each round, so the wait ends on exactly one
            // more load.
            int loads = f.Rt.SceneLoadCount;
            f.RunUntil(() => f.InPlay().Count == 1, 15f);
            f.KillAllInPlay();
            f.RunUntil(() => f.Rt.SceneLoadCount == loads + 1, 20f);
        }
        Assert.Equal(2, f.Count("GameStart"));
    }
}
