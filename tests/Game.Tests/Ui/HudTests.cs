/*
 * Checks that the menu and HUD turn the saved level and the hub's events into the right texts,
 * markers, bars and panels. Each test builds a Rig, which stores a level, loads a scene with the
 * hub and the canvas, and runs one frame. The test then raises a hub event or calls the UIManager
 * directly and reads the widgets back. Changes that are animated are read after Run has advanced
 * time, the others at once.
 */
using TowerBlade.Game.Ui;

namespace TowerBlade.Game.Tests.Ui;

/// <summary>The menu and the HUD as built for the game, on a small scene of their own: the hub and the interface's canvas.</summary>
public class HudTests
{
    private sealed class Rig : IDisposable
    {
        public readonly Runtime Rt;
        private readonly IDisposable _scope;
        public readonly List<string> Raised = new();

        public Rig(int level)
        {
            Rt = new Runtime(new RuntimeOptions { Store = new MemoryStore(), Seed = 5 }) { ThrowComponentErrors = true };
            // Made current before PlayerData, the hub and the UI are reached through their static
            // Instance properties.
            _scope = Rt.MakeCurrent();
            Rt.SetService(new GameConfig { Headless = true, Offline = true });
            Rt.Store.SetInt(Const.LEVEL, level);
            _ = PlayerData.Instance; // the saved data is loaded before the level's first frame, as at launch
            Rt.Scenes.Register("Hud", r =>
            {
                r.CreateObject("GameTowerEvent").AddComponent<GameTowerEvent>();
                var canvas = r.CreateObject("Canvas");
                canvas.AddComponent<Canvas>();
                canvas.AddComponent<RectTransform>().Stretch();
                HudView.Build(r, canvas);
            });
            Rt.LoadSceneNow("Hud");
            // Subscribed once, to the hub of this first load, and before the first frame, so
            // Raised also holds whatever that frame raises.
            var hub = GameTowerEvent.Instance;
            hub.GameStart += () => Raised.Add("GameStart");
            hub.BonusGameStart += () => Raised.Add("BonusGameStart");
            Rt.Step(Runtime.FrameTime);
        }

        public UIManager Ui => UIManager.Instance;
        public GameTowerEvent Hub => GameTowerEvent.Instance;
        public float FillWidth => Ui.prg!.SizeDelta.X;
        /// <summary>
        /// A marker counts as lit when its colour equals the UI's active colour, so the tests do
        /// not depend on which colour that is.
        /// </summary>
        public bool[] Lit => [.. Ui.steps.Select(s => s.Color == Ui.activeColor)];
        public bool[] Hearts => [.. Ui.hearts.Select(h => h.Enabled)];
        public void Run(float seconds) => Rt.RunSeconds(seconds);

        public void Dispose() { _scope.Dispose(); Rt.Dispose(); }
    }

    /// <summary>
    /// Levels come in groups of five. Level 8 has group (8 - 1) / 5 = 1 and index (8 - 1) % 5 = 2,
    /// so it shows 6 to 10 with three markers lit. The bonus rows here, 3, 8 and 13, are the third
    /// of their group.
    /// </summary>
    [Theory]
    [InlineData(1, "1 2 3 4 5", 1, false)]
    [InlineData(3, "1 2 3 4 5", 3, true)]
    [InlineData(5, "1 2 3 4 5", 5, false)]
    [InlineData(7, "6 7 8 9 10", 2, false)]
    [InlineData(8, "6 7 8 9 10", 3, true)]
    [InlineData(13, "11 12 13 14 15", 3, true)]
    [InlineData(0, "1 2 3 4 5", 1, false)]  // an edited save: played and shown as level 1
    [InlineData(-3, "1 2 3 4 5", 1, false)]
    public void The_menu_shows_the_levels_group_with_the_markers_up_to_the_current_one_and_knows_a_bonus_level(
        int level, string numbers, int lit, bool bonus)
    {
        using var rig = new Rig(level);
        var ui = rig.Ui;
        Assert.Equal(numbers, string.Join(" ", ui.levels.Select(t => t.Text)));
        Assert.Equal(lit, rig.Lit.Count(x => x));
        // Together with the count above, this proves that the lit markers are the first ones, with
        // no gap.
        Assert.True(rig.Lit.Take(lit).All(x => x));
        Assert.Equal(bonus, ui.isBonusLevel);
        Assert.Equal(bonus, ui.bonusPanel!.ActiveSelf);
        Assert.Equal(bonus, rig.Rt.Log.Contains("TowerManager is null")); // this small scene has no tower to stage
        Assert.True(ui.how2Play!.ActiveSelf);
        Assert.False(ui.healthBar!.ActiveSelf || ui.bossHPObj!.ActiveSelf);
        Assert.Equal("", ui.cWave!.Text);
        // All three hearts are off until the hub reports a health value.
        Assert.Equal(new bool[3], rig.Hearts);
        // The fill reaches the current level's marker: a quarter of the strip per level before it.
        level = Math.Max(1, level);
        // Level 8 has index 2, so the strip is half full; the first level of a group starts empty
        // and the fifth starts full.
        Assert.Equal(ui.maxPrgSize * 0.25f * ((level - 1) % 5), rig.FillWidth, 3);
        Assert.True(rig.Rt.Log.Contains($"Level : {level} Crew: {(level - 1) / 5} Index: {(level - 1) % 5}"));
    }

    [Theory]
    [InlineData(1, "GameStart", true)]
    [InlineData(3, "BonusGameStart", false)]
    public void Play_starts_the_level_once_and_shows_the_hearts_only_in_an_ordinary_level(int level, string raised, bool hearts)
    {
        using var rig = new Rig(level);
        int clicks = PlayerData.Instance.CLICK_PLAY;
        rig.Ui.PlayGame();
        // The second press must raise nothing and must not count another click.
        rig.Ui.PlayGame();
        Assert.Equal([raised], rig.Raised);
        Assert.Equal(clicks + 1, rig.Rt.Store.GetInt("Click_Play"));
        Assert.Equal(hearts, rig.Ui.healthBar!.ActiveSelf);
        Assert.False(rig.Ui.how2Play!.ActiveSelf);
    }

    [Theory]
    [InlineData(3, new[] { true, true, true })]
    [InlineData(2, new[] { true, true, false })]
    [InlineData(0, new[] { false, false, false })]
    public void Hearts_follow_the_health_change(int hearts, bool[] shown)
    {
        using var rig = new Rig(1);
        // Starts from full health, so the second call has to switch hearts off and not merely
        // leave them as they were. They go out from the right.
        rig.Hub.OnHealthChange(3);
        rig.Hub.OnHealthChange(hearts);
        Assert.Equal(shown, rig.Hearts);
    }

    /// <summary>
    /// The fraction is (index + progress) / 4, held at 1. Level 2 at half gives (1 + 0.5) / 4 =
    /// 0.375; level 5 would pass 1 at half, so it stays at 1. At 0.999 the fill is nearly there but
    /// the next marker is still dark.
    /// </summary>
    [Theory]
    [InlineData(1, 0.5f, 0.125f, false)]
    [InlineData(1, 0.999f, 0.24975f, false)]
    [InlineData(1, 1f, 0.25f, true)]
    [InlineData(2, 0.5f, 0.375f, false)]
    [InlineData(5, 0f, 1f, true)]   // the last of a group: full from the start, its own marker lit
    [InlineData(5, 0.5f, 1f, true)]
    public void Progress_fills_a_quarter_per_level_and_lights_the_next_marker_only_when_complete(
        int level, float progress, float fraction, bool markerLit)
    {
        using var rig = new Rig(level);
        int index = (level - 1) % 5;
        rig.Hub.OnProgressChange(progress);
        Assert.Equal(rig.Ui.maxPrgSize * fraction, rig.FillWidth, 2);
        Assert.Equal(25f, rig.Ui.prg!.SizeDelta.Y);
        // The fifth level has no next marker, so its own is checked.
        int marker = index < 4 ? index + 1 : index;
        Assert.Equal(markerLit, rig.Lit[marker]);
    }

    [Theory]
    [InlineData(75, "01:15")]
    [InlineData(5, "00:05")]
    [InlineData(60, "01:00")]
    [InlineData(0, "00:00")]
    public void The_bonus_countdown_reads_minutes_and_seconds(int seconds, string shown)
    {
        using var rig = new Rig(3);
        rig.Hub.OnTimeChange(seconds);
        Assert.Equal(shown, rig.Ui.tvTime!.Text);
    }

    [Fact]
    public void The_wave_caption_names_the_wave()
    {
        using var rig = new Rig(1);
        rig.Hub.OnChangeWave(2);
        Assert.Equal("WAVE 2", rig.Ui.cWave!.Text);
    }

    [Theory]
    [InlineData("BossDie")]
    [InlineData("BossOnTop")]
    public void The_boss_bar_shows_full_when_a_boss_lands_follows_its_hits_and_goes_when_it_dies_or_reaches_the_top(string end)
    {
        using var rig = new Rig(1);
        var ui = rig.Ui;
        // Begins from a partly empty bar, so reaching 1 proves that a new boss refills it.
        ui.bossHP!.FillAmount = 0.2f;
        rig.Hub.OnBossAppear();
        Assert.True(ui.bossHPObj!.ActiveSelf);
        rig.Run(0.35f);
        Assert.Equal(1f, ui.bossHP.FillAmount, 3);
        rig.Hub.OnBossChangeHp(0.4f);
        // The bar glides to the new value: after 0.15 s it is still between 1 and 0.4, and after
        // 0.35 s it has arrived.
        rig.Run(0.15f);
        Assert.InRange(ui.bossHP.FillAmount, 0.41f, 0.99f);
        rig.Run(0.2f);
        Assert.Equal(0.4f, ui.bossHP.FillAmount, 3);
        // Both endings must hide the bar within the call, as no frame runs before the check.
        if (end == "BossDie") rig.Hub.OnBossDie();
        else rig.Hub.OnBossOnTop();
        Assert.False(ui.bossHPObj.ActiveSelf);
    }

    [Fact]
    public void A_gold_change_counts_to_the_new_total_and_a_second_one_first_completes_the_running_one()
    {
        using var rig = new Rig(1);
        var gold = rig.Ui.tvGold!;
        gold.Text = "100";
        rig.Hub.OnGoldChange(250);
        // One second is still inside the running count, so the next change interrupts it.
        rig.Run(1f);
        Assert.NotEqual("250", gold.Text);
        Assert.Equal(3, gold.Text.Length); // a counter changes its digits in place, never reads as something else
        rig.Hub.OnGoldChange(999);
        Assert.Equal("250", gold.Text); // the first jumped to its end and the second starts from there
        // Completing the first count must also restore the scale, or the second animation would
        // start from an enlarged text.
        Assert.Equal(System.Numerics.Vector3.One, gold.Transform.LocalScale);
        rig.Run(2.05f);
        Assert.Equal("999", gold.Text);
        Assert.Equal(System.Numerics.Vector3.One, gold.Transform.LocalScale);
    }

    [Fact]
    public void A_combo_caption_stays_until_one_and_a_half_seconds_after_the_last_one()
    {
        using var rig = new Rig(1);
        var combo = rig.Ui.tvCombo!;
        rig.Ui.ShowCombo("COMBO x3", new System.Numerics.Vector3(0f, 5f, 0f));
        rig.Run(1f);
        rig.Ui.ShowCombo("COMBO x4", new System.Numerics.Vector3(0f, 5f, 0f));
        // This is 2.4 s after the first caption but only 1.4 s after the second, so a timer left
        // from the first one would already have hidden it. A further 0.15 s passes the second
        // one's 1.5 s.
        rig.Run(1.4f);
        Assert.True(combo.Enabled);
        Assert.Equal("COMBO x4", combo.Text);
        rig.Run(0.15f);
        Assert.False(combo.Enabled);
        Assert.Equal(System.Numerics.Vector3.One, rig.Ui.comTrans!.Transform.LocalScale);
    }

    [Fact]
    public void The_top_bar_toggles_and_the_first_toggle_hides_it()
    {
        using var rig = new Rig(1);
        // HideTopUI switches the bar's state each time, so a caller that needs it hidden has to
        // know whether it is shown.
        rig.Ui.HideTopUI();
        Assert.False(rig.Ui.topUI!.ActiveSelf);
        rig.Ui.HideTopUI();
        Assert.True(rig.Ui.topUI.ActiveSelf);
    }

    [Fact]
    public void A_reloaded_scene_leaves_the_old_hud_deaf_to_the_new_hub()
    {
        using var rig = new Rig(1);
        // Keeps the first UI, since rig.Ui and rig.Hub look up Instance again after the reload. If
        // the old UI were still subscribed, its caption would change with the new one.
        var old = rig.Ui;
        rig.Rt.LoadSceneNow("Hud");
        rig.Rt.Step(Runtime.FrameTime);
        Assert.NotSame(old, rig.Ui);
        rig.Hub.OnChangeWave(4);
        Assert.Equal("WAVE 4", rig.Ui.cWave!.Text);
        Assert.Equal("", old.cWave!.Text);
    }
}
