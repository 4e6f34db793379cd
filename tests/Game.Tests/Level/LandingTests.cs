using System.Numerics;
using TowerBlade.Game.Autoplay;
using TowerBlade.Game.Effects;
using TowerBlade.Game.Slicing;

namespace TowerBlade.Game.Tests.Level;

/// <summary>
/// Coins lie on the ground where enemies were killed until the level ends, and enemies drop from
/// the same spawn points all level long. An enemy dropped onto a lying coin must still land, run and
/// let its level end: one that stood on the coin would never touch the ground, never start running,
/// and the level would wait for it for ever.
/// </summary>
public class LandingTests
{
    [Theory]
    [InlineData(0, 0.5f)]
    [InlineData(3, 0.2f)]
    [InlineData(EnemyManager.BossIdBase, 0.5f)]
    public void An_enemy_dropped_onto_a_lying_coin_runs_and_its_level_ends_when_it_is_killed(int id, float lane)
    {
        using var f = new TowerFixture([TowerFixture.LevelOf(2f, [(id, lane, 0f)])]);
        int bossAppeared = 0;
        GameTowerEvent.Instance.BossAppear += () => bossAppeared++;
        f.Rt.Step(Runtime.FrameTime);
        var d = f.Director;
        var spawn = new Vector3(d.minPath + (d.maxPath - d.minPath) * lane, 0f, d.mTrans.Position.Z);
        var coin = LayCoin(f, spawn);

        f.Play();
        Enemy? e = null;
        f.RunUntil(() => (e = f.Rt.FindAll<Enemy>().FirstOrDefault(x => x.state != ENEMY_STATE.FREE)) is not null, limit: 10f);
        Assert.Equal(ENEMY_STATE.RUN, e!.state);
        Assert.Equal(id >= EnemyManager.BossIdBase ? 1 : 0, bossAppeared);
        // The coin is still where it lay: the enemy passed through it, it did not push it away.
        Assert.True(coin.isShow);
        Assert.InRange(Vector2.Distance(new Vector2(coin.Transform.Position.X, coin.Transform.Position.Z), new Vector2(spawn.X, spawn.Z)), 0f, 0.2f);

        f.Kill(e);
        f.RunUntil(() => f.Count("GameEnd(True)") == 1, limit: 10f);
    }

    /// <summary>
    /// Levels from the balance report that never ended before: in each, coins from an earlier kill lay
    /// at the spawn point of a later enemy (a boss on level 15), which stood on them for the rest of
    /// the run. Played by the autoplayer on the shipped level files, each now ends within the trial's limit.
    /// </summary>
    [Theory]
    [InlineData(12, 0.7f, 1199760)]
    [InlineData(12, 0.7f, 1199822)]
    [InlineData(12, 0.7f, 1200039)]
    [InlineData(15, 0.4f, 1118881)]
    [InlineData(15, 0.95f, 1328308)]
    public void Autoplayed_levels_that_stood_still_on_a_coin_now_end(int level, float skill, int seed)
    {
        var r = LevelTrial.Run(level, skill, seed);
        Assert.True(r.Finished, r.ToString());
    }

    /// <summary>A coin lying on the ground at <paramref name="at"/>, as one looks once it has come down there.</summary>
    private static GoldEffect LayCoin(TowerFixture f, Vector3 at)
    {
        var coin = f.Rt.Pool.Take(CuttingSetup.GoldTemplate, Vector3.Zero, Quaternion.Identity).GetComponent<GoldEffect>()!;
        coin.Init(at + new Vector3(0f, RewardModels.CoinRadius, 0f), true);
        f.RunUntil(() => coin.mRigi.IsKinematic, limit: 1f);
        // The push it gets as it appears may have rolled it a little; it lies exactly under the spawn point.
        coin.Transform.Position = at + new Vector3(0f, RewardModels.CoinRadius, 0f);
        f.Step(0.1f);
        return coin;
    }
}
