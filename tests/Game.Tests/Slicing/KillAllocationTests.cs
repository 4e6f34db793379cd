using System.Numerics;
using TowerBlade.Engine;
using TowerBlade.Game.Effects;
using TowerBlade.Game.Slicing;

namespace TowerBlade.Game.Tests.Slicing;

/// <summary>
/// Once the pools are warm, a kill by the blade makes nothing: the cut into pooled meshes, two pieces
/// from the pool with their materials, the scratch, the flash and the splash with their timed
/// returns, the death on the hub and the combo. Counted with the thread's allocation counter around
/// the kill alone (no frame inside it), after the same kill has run long enough for the pooled meshes
/// and the effects' particle lists to reach their size (about twenty kills here).
/// </summary>
public sealed class KillAllocationTests
{
    private const int WarmUp = 30, Counted = 10;

    public static TheoryData<string> Kinds => new() { "Grunt", "Ogre" };

    /// <summary>
    /// A Grunt cut in two; an Ogre on its last hit point cut in four, with the boss bar's fill, the
    /// hit caption's shake, the boss's death and its 20 coins.
    /// </summary>
    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_kill_after_warm_up_allocates_nothing(string kindName)
    {
        using var s = new CutStage();
        // The stand-in haptics service keeps every pattern played in a list for the tests to read;
        // that list of its own would grow now and then, so the kill is counted without vibration.
        SettingData.Instance.VIBRATE = false;
        var kind = kindName == "Ogre" ? EnemyModels.Ogre : EnemyModels.Grunt;
        var at = new Vector3(0f, 6f, CutStage.ClimbZ(kind));
        var pieces = new List<PathBody>();
        var coins = new List<GoldEffect>();
        var counted = new List<long>();
        for (int round = 0; round < WarmUp + Counted; round++)
        {
            var e = s.Place(kind, at, state: ENEMY_STATE.CLIMB);
            var middle = e.mTrans.Position + new Vector3(0f, kind.Height * 0.5f, 0f);
            s.Blade.Active(middle - new Vector3(0.3f, 0.1f, 0f), true);
            s.Blade.Move(middle, true);
            // The fixture's own journal of hub events would grow now and then.
            s.F.Events.Clear();
            long before = GC.GetAllocatedBytesForCurrentThread();
            s.Blade.Resolve(e.mCol!);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (round >= WarmUp) counted.Add(bytes);
            s.Blade.Deactive();

            Assert.Equal(ENEMY_STATE.DIE, e.state);
            s.Rt.FindAll(pieces);
            Assert.Equal(kind.IsBoss ? 4 : 2, pieces.Count(p => s.Rt.Pool.IsTaken(p.GameObject)));
            // Everything back, every effect's time run out: the next kill starts from the same scene.
            foreach (var p in pieces) p.AutoDestroy();
            s.Rt.FindAll(coins);
            foreach (var g in coins) EffectManager.Despawn(g.GameObject);
            s.Rt.Step(3f);
        }
        Assert.True(counted.All(b => b == 0), $"{kindName}: bytes allocated by each counted kill: {string.Join(", ", counted)}");
    }
}
