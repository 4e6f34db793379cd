/*
 * Plays the effects on a full cutting scene and follows them through the object pool. CutStage
 * supplies the runtime, blade, enemies and managers; a test spawns through EffectManager or kills
 * an enemy with the blade, steps game time and checks which copies are still taken. Durations are
 * checked from both sides, with one look just before the end and one just after. The last test
 * repeats a thousand kills to show that copies are reused and that the pools stop growing.
 */
using System.Numerics;
using TowerBlade.Engine;
using TowerBlade.Game.Effects;
using TowerBlade.Game.Slicing;
using TowerBlade.Game.Tests.Slicing;
using TowerBlade.Game.Tower;
using TowerBlade.Sdk.Haptics;

namespace TowerBlade.Game.Tests.Effects;

/// <summary>The effect spawner on the real scene: coins and diamonds to the chest, the dropped bomb, the explosion, timed effects, bounded pools.</summary>
public class EffectTests
{
    /// <summary>
    /// Only coins that are out of the pool count, so one that has been handed back is no longer
    /// seen even though its object can be reused.
    /// </summary>
    private static List<GoldEffect> Coins(CutStage s) =>
        [.. s.Rt.FindAll<GoldEffect>().Where(g => s.Rt.Pool.IsTaken(g.GameObject))];

    /// <summary>
    /// Three diamonds at two each make 6. In the row with zero the checks over all coins pass on an
    /// empty list, so that row rests on the counts: nothing is spawned and nothing is added.
    /// </summary>
    [Theory]
    [InlineData(true, 4, 4)]
    [InlineData(false, 3, 6)]
    [InlineData(true, 0, 0)]
    public void Coins_fall_lie_where_they_land_and_fly_to_the_chest_counting_one_a_coin_two_a_diamond(bool isGold, int number, int worth)
    {
        using var s = new CutStage();
        var tower = TowerManager.Instance;
        // Clear of the line-up, so they come down on the ground itself.
        EffectManager.Instance.SpawnGoldEffect(new Vector3(0f, 3f, -12f), number, isGold);
        Assert.Equal(number, Coins(s).Count);
        Assert.All(Coins(s), c => Assert.Equal(!isGold, c.diamond!.ActiveSelf));

        // By now the coins have to be lying still. Kinematic means physics no longer moves them,
        // and goldParent is where landed coins are kept until they are collected.
        s.F.Step(2.5f);
        Assert.All(Coins(s), c =>
        {
            Assert.True(c.mRigi.IsKinematic, $"{c.Transform.Position} {c.mRigi.Velocity}");
            Assert.True(c.mRigi.IsKinematic);
            Assert.Same(tower.goldParent, c.Transform.Parent);
        });

        var tally = GameTowerManager.Instance;
        GameTowerEvent.Instance.OnCollectGold();
        // The tally is complete as soon as the event has been raised, before the flight to the
        // chest has had any time to run.
        Assert.Equal(worth, tally.TotalGoldCollected);
        s.F.Step(1.2f);
        Assert.Empty(Coins(s));
        // A second collection finds no coin: each stopped listening as it took off.
        GameTowerEvent.Instance.OnCollectGold();
        Assert.Equal(worth, tally.TotalGoldCollected);
    }

    [Fact]
    public void A_dropped_bomb_never_explodes_it_is_gone_after_three_tenths_of_a_second_leaving_a_diamond()
    {
        using var s = new CutStage();
        EffectManager.Instance.DropBomb(new Vector3(1f, 2f, -8f));
        Assert.Equal(1, s.Taken(CuttingSetup.BombDropTemplate));
        // The two steps bracket the 0.3 s: the bomb is still out at 0.25 s and gone at 0.35 s.
        s.F.Step(0.25f);
        Assert.Equal(1, s.Taken(CuttingSetup.BombDropTemplate));
        s.F.Step(0.1f);
        Assert.Equal(0, s.Taken(CuttingSetup.BombDropTemplate));
        var diamond = Assert.Single(Coins(s));
        Assert.False(diamond.isGold);
        Assert.Equal(0, s.F.Count("BombExplode"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_explosion_shakes_the_camera_for_three_quarters_of_a_second_and_vibrates_only_when_vibration_is_on(bool vibrate)
    {
        using var s = new CutStage();
        var haptics = new HapticsService { JoltCamera = false };
        // The service and the vibration setting have to be in place before the explosion, as the
        // haptic is asked for when it spawns.
        s.Rt.SetService(haptics);
        SettingData.Instance.VIBRATE = vibrate;
        var cam = Camera.Main(s.Rt)!.Transform;
        var home = cam.LocalPosition;

        EffectManager.Instance.SpawnBombExplode(new Vector3(0f, 4f, -4f));
        s.Rt.Step(Runtime.FrameTime);
        Assert.NotEqual(home, cam.LocalPosition);
        Assert.Equal(vibrate ? [HapticPattern.Failure] : [], haptics.Played);

        // With the single frame above, this makes about 0.72 s, just short of 0.75. The next 0.1 s
        // takes it to about 0.82, when the camera must be exactly back where it was.
        s.F.Step(0.7f);
        Assert.True(CameraShake.mInstance!.isShake);
        s.F.Step(0.1f);
        Assert.False(CameraShake.mInstance!.isShake);
        Assert.Equal(home, cam.LocalPosition);
    }

    [Fact]
    public void A_scene_built_on_another_thread_shakes_its_camera_when_played_on_this_one()
    {
        // The window's first scene is built on a thread of its own and played on the main thread.
        CutStage? built = null;
        var builder = new Thread(() => built = new CutStage());
        builder.Start();
        // Join makes sure the stage is complete and assigned before this thread reads it.
        builder.Join();
        using var s = built!;
        // The stage was made on the other thread, so its runtime is made current here for the
        // singleton lookups below.
        using var scope = s.Rt.MakeCurrent();
        var cam = Camera.Main(s.Rt)!.Transform;
        var home = cam.LocalPosition;

        EffectManager.Instance.SpawnBombExplode(new Vector3(0f, 4f, -4f));
        s.Rt.Step(Runtime.FrameTime);
        Assert.NotEqual(home, cam.LocalPosition);
    }

    public static TheoryData<string, string, float> Timed() => new()
    {
        { "mini flash", CuttingSetup.MiniFlashTemplate, 1f },
        { "flash", CuttingSetup.FlashTemplate, 2f },
        { "explosion", CuttingSetup.ExplosionTemplate, 2.5f },
        { "scratch", CuttingSetup.ScratchTemplate, 2f },
    };

    [Theory]
    [MemberData(nameof(Timed))]
    public void Each_effect_goes_back_to_the_pool_after_its_time(string what, string template, float seconds)
    {
        using var s = new CutStage();
        var fx = EffectManager.Instance;
        var at = new Vector3(0f, 4f, -4f);
        switch (what)
        {
            case "mini flash": fx.SpawMiniFlashEffect(at); break;
            case "flash": fx.SpawFlashEffect(at); break;
            case "explosion": fx.SpawnBombExplode(at); break;
            default: fx.SpawnScratchEffect(at); break;
        }
        Assert.Equal(1, s.Taken(template));
        // For the flash this looks at 1.95 s and then at 2.15 s, which leaves room for the slow
        // update.
        s.F.Step(seconds - 0.05f);
        Assert.Equal(1, s.Taken(template));
        // Timed returns run on the slow update: up to a tenth of a second late.
        s.F.Step(0.2f);
        Assert.Equal(0, s.Taken(template));
    }

    [Fact]
    public void A_thousand_kills_leave_every_effect_back_in_its_pool_and_the_pools_bounded()
    {
        using var s = new CutStage();
        var blade = s.Blade;
        var kinds = EnemyModels.Ordinary;
        // Game time between kills. A thousand kills take 100 s, many times longer than any effect
        // here lasts, so copies have to be reused.
        const float gap = 0.1f;
        for (int k = 0; k < 1000; k++)
        {
            var kind = kinds[k % kinds.Count];
            var e = s.Place(kind, new Vector3(-2f + k % 5, 3f + k % 3, CutStage.ClimbZ(kind)), state: ENEMY_STATE.CLIMB);
            var middle = e.mTrans.Position + new Vector3(0f, kind.Height * 0.5f, 0f);
            // The stroke starts a little below and to the left of the enemy's middle and moves
            // into it, which gives the blade a direction before the cut is resolved on the
            // collider directly.
            blade.Active(middle - new Vector3(0.3f, 0.1f, 0f), true);
            blade.Move(middle, true);
            blade.Resolve(e.mCol!);
            Assert.False(s.Rt.Pool.IsTaken(e.GameObject));
            // Ends the stroke, so the next kill starts a new one and does not continue from this
            // enemy's position.
            blade.Deactive();
            s.Rt.Step(gap);
        }
        // A piece lasts at most 10 s, a splash 2 s: the pools hold no more than that many kills' worth.
        var bounds = new (string Template, int Most)[]
        {
            (CuttingSetup.PathBodyTemplate, (int)(2 * 10f / gap)),
            (CuttingSetup.ScratchTemplate, (int)(2.2f / gap) + 1),
            (CuttingSetup.MiniFlashTemplate, (int)(1.2f / gap) + 1),
        };
        // Free plus taken is the number of copies the pool holds. The limits come to 200 body
        // pieces (two a kill for 10 s), 23 scratches and 13 mini flashes. The lower limit of 1
        // shows that the template was really used.
        foreach (var (template, most) in bounds)
            Assert.InRange(s.Rt.Pool.FreeCount(template) + s.Taken(template), 1, most);

        // Longer than the 10 s a piece can last, so even the effects of the last kill must be
        // back.
        s.F.Step(10.5f);
        foreach (var (template, _) in bounds) Assert.Equal(0, s.Taken(template));
        foreach (var kind in kinds) Assert.Equal(0, s.Taken(EffectModels.JuiceOf(kind)));
        Assert.Equal(0, s.Taken(CuttingSetup.GoldTemplate));
    }
}
