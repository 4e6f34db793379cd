using System.Numerics;
using TowerBlade.Engine;
using TowerBlade.Game.Effects;
using TowerBlade.Game.Slicing;

namespace TowerBlade.Game.Tests.Slicing;

/// <summary>
/// Once the pools are warm, the blade's touches on an enemy make nothing: a hit that does not kill
/// (the flash of the enemy's renderers and its timed end, the splash, the light stuck on it, a
/// boss's bar), and the kill (the cut into pooled meshes, two pieces from the pool with their
/// materials, the scratch, the splash with their timed returns, the stuck lights leaving with the
/// enemy as it goes back to the pool, the death on the hub with the wave's count, the combo, a
/// carried bomb dropped). Counted with the thread's allocation counter around each touch alone (no
/// frame inside it), after the same enemy has been dealt with long enough for the pooled meshes and
/// the effects' particle lists to reach their size (about twenty rounds here).
/// </summary>
[Collection(CountedAllocationCollection.Name)]
public sealed class KillAllocationTests
{
    private const int WarmUp = 30, Counted = 10;

    /// <summary>
    /// Kind, hit points (each touch takes one, the last one cuts) and whether it carries a bomb. A
    /// Grunt cut in two; an Ogre on its last hit point cut in four, with the boss bar's fill, the hit
    /// caption's shake, the boss's death and its 20 coins; a Scout hit twice before its cut; an Ogre
    /// hit once (a boss's hit: the bar, the stuck light) and then cut; a Grunt that drops its bomb.
    /// </summary>
    public static TheoryData<string, float, bool> Cases => new()
    {
        { "Grunt", 1f, false },
        { "Ogre", 1f, false },
        { "Scout", 3f, false },
        { "Ogre", 2f, false },
        { "Grunt", 1f, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_touch_after_warm_up_allocates_nothing(string kindName, float hp, bool bomb)
    {
        using var s = new CutStage();
        // The stand-in haptics service keeps every pattern played in a list for the tests to read;
        // that list of its own would grow now and then, so the touches are counted without vibration.
        SettingData.Instance.VIBRATE = false;
        var kind = kindName switch { "Ogre" => EnemyModels.Ogre, "Scout" => EnemyModels.Scout, _ => EnemyModels.Grunt };
        var at = new Vector3(0f, 6f, CutStage.ClimbZ(kind));
        var pieces = new List<PathBody>();
        var coins = new List<GoldEffect>();
        var counted = new List<long>();
        for (int round = 0; round < WarmUp + Counted; round++)
        {
            var e = s.Place(kind, at, hp, ENEMY_STATE.CLIMB, bomb);
            var middle = e.mTrans.Position + new Vector3(0f, kind.Height * 0.5f, 0f);
            for (int touch = 0; touch < (int)hp; touch++)
            {
                // The flash of the last hit is over, and a physics step has passed (one touch a step).
                if (touch > 0) s.Rt.Step(0.3f);
                s.Blade.Active(middle - new Vector3(0.3f, 0.1f, 0f), true);
                s.Blade.Move(middle, true);
                // The fixture's own journal of hub events would grow now and then.
                s.F.Events.Clear();
                long before = GC.GetAllocatedBytesForCurrentThread();
                s.Blade.Resolve(e.mCol!);
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (round >= WarmUp) counted.Add(bytes);
                s.Blade.Deactive();
                Assert.Equal(hp - touch - 1f, e.HP);
            }

            Assert.Equal(ENEMY_STATE.DIE, e.state);
            s.Rt.FindAll(pieces);
            Assert.Equal(kind.IsBoss ? 4 : 2, pieces.Count(p => s.Rt.Pool.IsTaken(p.GameObject)));
            // Everything back, every effect's time run out: the next round starts from the same scene.
            foreach (var p in pieces) p.AutoDestroy();
            s.Rt.Step(3f);
            s.Rt.FindAll(coins);
            foreach (var g in coins) EffectManager.Despawn(g.GameObject);
            s.Rt.Step(Runtime.FrameTime);
        }
        Assert.True(counted.All(b => b == 0), $"{kindName} ({hp} hit points{(bomb ? ", a bomb" : "")}): bytes allocated by each counted touch: {string.Join(", ", counted)}");
    }
}
