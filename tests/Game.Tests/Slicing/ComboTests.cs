using System.Numerics;
using TowerBlade.Engine;
using TowerBlade.Game.Effects;
using TowerBlade.Game.Slicing;
using TowerBlade.Game.Ui;

namespace TowerBlade.Game.Tests.Slicing;

/// <summary>Kill chains paid as combos, and the boss-hit count, on the real scene.</summary>
public class ComboTests
{
    /// <summary>The combo caption the HUD shows over the world, if any.</summary>
    private static List<string> Texts(CutStage s) =>
        UIManager.Instance.tvCombo is { Enabled: true } caption ? [caption.Text] : [];

    /// <summary>Kills <paramref name="kills"/> enemies <paramref name="gap"/> seconds apart; the last at (x, 4, climb z).</summary>
    private static Vector3 KillInTurn(CutStage s, int kills, float gap)
    {
        var at = Vector3.Zero;
        for (int i = 0; i < kills; i++)
        {
            if (i > 0) s.F.Step(gap);
            at = new Vector3(-2f + i, 4f, CutStage.ClimbZ(EnemyModels.Grunt));
            var e = s.Place(EnemyModels.Grunt, at, state: ENEMY_STATE.CLIMB);
            at = e.mTrans.Position;
            Assert.True(e.TakeDamage(1f));
        }
        return at;
    }

    [Theory]
    [InlineData(2, 0.2f, 0)]
    [InlineData(3, 0.4f, 3)]
    [InlineData(5, 0.3f, 5)]
    [InlineData(3, 0.6f, 0)]
    public void Three_kills_or_more_within_the_window_of_each_other_pay_a_coin_each_and_show_the_combo(int kills, float gap, int paid)
    {
        using var s = new CutStage();
        var combo = ComboCounter.Instance;
        KillInTurn(s, kills, gap);
        s.F.Step(0.7f);

        Assert.Equal(paid, s.Taken(CuttingSetup.GoldTemplate));
        Assert.Equal(paid, combo.COMBO);
        Assert.Equal(paid > 0 ? [$"COMBO x{paid}"] : new List<string>(), Texts(s));
        Assert.False(combo.comboActive);
    }

    [Fact]
    public void Lifting_the_finger_right_after_the_third_kill_pays_at_once_and_a_new_level_clears_the_total()
    {
        using var s = new CutStage();
        var combo = ComboCounter.Instance;
        var last = KillInTurn(s, 3, 0.1f);
        s.Blade.Active(last, true);
        s.Blade.Deactive();

        Assert.Equal(3, combo.COMBO);
        Assert.Equal(3, s.Taken(CuttingSetup.GoldTemplate));
        // The text stands centred, above and before the last kill: the HUD's caption over that point.
        var ui = UIManager.Instance;
        var point = Camera.Main(s.Rt)!.WorldToScreenPoint(new Vector3(0f, last.Y + 2f, last.Z - 2f));
        float scale = ui.comTrans!.GameObject.GetComponentInParent<Canvas>()!.ScaleFor(s.Rt.Screen.Size);
        Assert.Equal(new Vector2(point.X, point.Y) / scale, ui.comTrans.AnchoredPosition);
        Assert.Equal(["COMBO x3"], Texts(s));

        // The level state calls this as a level starts.
        combo.HandleGameStart();
        Assert.Equal(0, combo.COMBO);
    }

    [Fact]
    public void Boss_hits_count_up_and_start_again_after_five_quiet_seconds_or_a_lifted_finger()
    {
        using var s = new CutStage();
        var boss = s.Place(EnemyModels.Ogre, new Vector3(0f, 3f, CutStage.ClimbZ(EnemyModels.Ogre)), hp: 20f, state: ENEMY_STATE.CLIMB);
        var combo = ComboCounter.Instance;
        var shown = new List<string>();
        void Hit() { boss.TakeDamage(1f); shown.Add(combo.LastShown!); }

        Hit(); Hit(); s.F.Step(4.5f); Hit();
        s.F.Step(5.2f);
        Hit();
        s.Blade.Active(boss.mTrans.Position, true);
        s.Blade.Deactive();
        Hit();

        Assert.Equal(["HIT x1", "HIT x2", "HIT x3", "HIT x1", "HIT x1"], shown);
        // Each hit on the boss leaves a light on it; they all go when it dies.
        Assert.Equal(5, s.Taken(CuttingSetup.SliceLightTemplate));
        while (!boss.TakeDamage(1f)) { }
        s.Rt.Step(Runtime.FrameTime);
        Assert.Equal(0, s.Taken(CuttingSetup.SliceLightTemplate));
    }
}
