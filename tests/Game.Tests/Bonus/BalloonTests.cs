/*
 * Follows single bonus balloons from the pool and back: cut as gold, cut as a bomb, landed on the
 * ground, or swept up by a scene reload. Each test builds its own BonusFixture, hangs balloons in
 * the fixture's separate lane with Balloon, ends them with Cut or a fall, and then reads gold,
 * blasts and pool state. Game time moves only when a test steps the runtime, so the run after a
 * cut is what carries the coin to the chest.
 */
using System.Numerics;
using TowerBlade.Game.Bonus;

namespace TowerBlade.Game.Tests.Bonus;

public sealed class BalloonTests
{
    [Fact]
    public void A_cut_gold_balloon_pays_one_gold_when_its_coin_reaches_the_chest()
    {
        using var f = new BonusFixture();
        f.Bonus.Active();
        f.Run(0.1f);
        var b = f.Balloon(gold: true);
        f.Cut(b);
        Assert.Equal(100, f.Gold); // the coin is on its way
        Assert.Equal(0, f.Bonus.countTotalGoldCollected);
        f.Run(0.6f);
        Assert.Equal(101, f.Gold);
        Assert.Equal(101, f.Rt.Store.GetInt(Const.GOLD));
        Assert.Equal(1, f.Bonus.countTotalGoldCollected);
        Assert.Equal(0, f.Blasts);
        Assert.False(f.Bonus.HasEnded);
    }

    [Fact]
    public void A_gold_balloon_cut_after_the_countdown_ran_out_still_pays_and_counts()
    {
        using var f = new BonusFixture(bonusTime: 3);
        f.Bonus.Active();
        var late = f.Balloon(gold: true);
        // The 3.2 s pass the 3 s countdown but not the 2 s that follow it. The late coin lands at
        // about 3.8 s, before the phase closes at about 5 s and logs its total.
        f.Run(3.2f);
        Assert.True(f.Bonus.HasEnded);
        f.Cut(late);
        f.Run(0.6f);
        Assert.Equal(101, f.Gold);
        Assert.Equal(1, f.Bonus.countTotalGoldCollected);
        f.Run(1.5f);
        Assert.Contains(f.Rt.Log.Lines, l => l.Text == "[Level] bonus over: 1 gold collected");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_balloon_that_reaches_the_ground_vanishes_without_paying(bool gold)
    {
        using var f = new BonusFixture();
        var b = f.Balloon(gold, y: 3f, gravity: -0.05f);
        // Balloon clears a bomb's force whatever gravity it was given, so the pull is set again
        // here; without it the bomb would hang at y = 3 and never land.
        if (!gold) b.gravity.Force = new Vector3(0f, -0.05f, 0f);
        for (int i = 0; i < 600 && b.InPlay; i++) f.Rt.Step(Runtime.FrameTime);
        Assert.False(b.InPlay);
        Assert.False(b.GameObject.ActiveSelf);
        Assert.False(f.Rt.Pool.IsTaken(b.GameObject));
        f.Run(1f);
        Assert.Equal(100, f.Gold);
        Assert.Equal(0, f.Blasts);
        Assert.False(f.Bonus.HasEnded);
    }

    [Fact]
    public void A_balloon_goes_back_to_the_pool_once_and_comes_back_clean()
    {
        using var f = new BonusFixture();
        var b = f.Balloon(gold: true, gravity: -0.03f);
        f.Run(0.5f);
        f.Cut(b);
        Assert.False(f.Rt.Pool.IsTaken(b.GameObject));
        // A blast after the cut finds it gone: no second return, no error.
        f.Cut(f.Balloon(gold: false, x: 2f));
        Assert.DoesNotContain(f.Rt.Log.Lines, l => l.Level >= LogLevel.Warning);

        var again = f.Balloon(gold: false);
        Assert.Same(b, again); // the pool hands the same copy out again
        // A copy that last served as gold must show only the bomb look now, and must not keep the
        // speed its earlier fall gave it.
        Assert.True(again.bombObj!.ActiveSelf);
        Assert.False(again.goldObj!.ActiveSelf);
        Assert.Equal(Vector3.Zero, again.mRigi!.Velocity);
    }

    [Fact]
    public void Balloons_in_the_air_when_the_level_reloads_go_back_to_the_pool_and_serve_the_next_bonus_level()
    {
        using var f = new BonusFixture();
        f.Rt.Pool.Preload(BonusSetup.BalloonTemplate, 10);
        var built = f.Rt.FindAll<BonusItem>(true).ToHashSet();
        f.Bonus.Active();
        f.Run(3f);
        Assert.True(f.Rt.Pool.TakenCount(BonusSetup.BalloonTemplate) > 0);

        f.Rt.LoadSceneNow("Bonus");
        Assert.Equal(0, f.Rt.Pool.TakenCount(BonusSetup.BalloonTemplate));
        Assert.All(f.Rt.FindAll<BonusItem>(true), b => Assert.False(b.InPlay));

        // The next level's bonus uses the same balloons, listening to the new level's hub.
        f.Bonus.Active();
        f.Run(2f);
        // Assert.Subset takes the larger set first: each balloon now in play must be a copy that
        // existed before the reload.
        Assert.Subset(built, f.Rt.FindAll<BonusItem>().Where(b => b.InPlay).ToHashSet());
        f.Cut(f.Balloon(gold: false));
        // Blasts was subscribed to the first level's hub, so the emptied pool is the sign that
        // this bomb went off.
        Assert.Equal(0, f.Rt.Pool.TakenCount(BonusSetup.BalloonTemplate));
    }
}
