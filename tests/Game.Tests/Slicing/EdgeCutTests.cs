using System.Numerics;
using TowerBlade.Engine;
using TowerBlade.Game.Slicing;

namespace TowerBlade.Game.Tests.Slicing;

/// <summary>
/// Touches that reach the body at its edge, or while the finger rests, still cut it: the blade's
/// volume reaches past the point it is held by, and a resting blade keeps the heading of its swipe.
/// </summary>
public class EdgeCutTests
{
    private static readonly Vector3 Across = new(1f, 0.05f, 0f);

    private sealed class Watch
    {
        public int HpChanges;
        public int BossDeaths;

        public Watch()
        {
            var hub = GameTowerEvent.Instance;
            hub.BossChangeHP += _ => HpChanges++;
            hub.BossDie += () => BossDeaths++;
        }
    }

    private static int SliceBossLines(CutStage s) => s.Rt.Log.Lines.Count(l => l.Text == "Slice Boss");

    // Each kind climbs at the same height; the swipe runs along the top of its box, the blade's
    // point just above the head and its volume reaching down into the box.
    [Theory]
    [InlineData("Ogre", 0.0f)]
    [InlineData("Golem", 0.0f)]
    [InlineData("Golem", 0.12f)]
    [InlineData("Warlord", 0.05f)]
    [InlineData("Grunt", 0.0f)]
    public void A_swipe_along_the_top_of_the_body_cuts_it_and_a_boss_counts_the_hit_once(string id, float above)
    {
        using var s = new CutStage();
        var kind = EnemyModels.All.Single(k => k.Id == id);
        var at = new Vector3(0.3f, 3f, CutStage.ClimbZ(kind));
        var e = s.Place(kind, at, hp: kind.IsBoss ? 2f : 1f, state: ENEMY_STATE.CLIMB);
        var watch = new Watch();
        var top = at + new Vector3(0f, kind.Height + above, 0f);
        // A first swipe elsewhere leaves the blade turned along the swipe.
        s.Swipe(top + new Vector3(7f, 0f, 0f), Across, onFace: true);

        // The body as it stands, before a hit has stuck a light on it.
        var before = Solid.Volume(EnemyModels.BakeForCut(e.GameObject).Mesh);
        if (kind.IsBoss)
        {
            s.Swipe(top, Across, onFace: true);
            Assert.Equal(1f, e.HP);
            Assert.Equal(1, watch.HpChanges);
        }
        s.Swipe(top, Across, onFace: true);

        Assert.False(s.Rt.Pool.IsTaken(e.GameObject));
        Assert.Equal(1, s.F.Count("EnemyKilled"));
        var pieces = s.Pieces();
        Assert.Equal(kind.IsBoss ? 4 : 2, pieces.Count);
        Assert.Equal(before, pieces.Sum(p => Solid.Volume(p.mFilter.Mesh!)), before * 1e-4);
        // The cut stays where the blade touched: near the top of the body, not through its middle.
        // (The pieces keep the body's own space, where the height runs along z.)
        float cut = pieces.Max(p => p.mFilter.Mesh!.Bounds.Min.Z);
        Assert.True(cut > kind.Height * 0.6f, $"the cut runs {cut:0.00} above the feet of a body {kind.Height} tall");
        Assert.Equal(kind.IsBoss ? 1 : 0, SliceBossLines(s));
        Assert.Equal(kind.IsBoss ? 2 : 0, watch.HpChanges);
        Assert.Equal(kind.IsBoss ? 1 : 0, watch.BossDeaths);
    }

    [Theory]
    [InlineData("Ogre")]
    [InlineData("Grunt")]
    public void A_touch_while_the_finger_rests_cuts_along_the_swipe_and_the_blade_stays_turned_along_it(string id)
    {
        using var s = new CutStage();
        var kind = EnemyModels.All.Single(k => k.Id == id);
        var e = s.Place(kind, new Vector3(0f, 3f, CutStage.ClimbZ(kind)), state: ENEMY_STATE.CLIMB);
        var middle = e.mTrans.Position + new Vector3(0f, kind.Height * 0.5f, 0f);
        var blade = s.Blade;
        var along = Vector3.Normalize(new Vector3(1f, 0.3f, 0f));
        // The swipe reaches the body, then the finger rests for a frame (the same point again) and
        // the climber's touch arrives (handed over directly: a body moving into a still blade).
        blade.Active(middle - along * 2f, true);
        blade.Move(middle - along, true);
        blade.Move(middle, true);
        blade.Move(middle, true);
        blade.Move(middle, true);
        float off = ((blade.Transform.EulerAngles.Z - Blade.SignedAngleFromUp(along.X, along.Y)) % 360f + 360f) % 360f;
        Assert.InRange(MathF.Min(off, 360f - off), 0f, 0.5f);
        var pose = e.mTrans.LocalToWorld;

        blade.Resolve(e.mCol!);

        Assert.False(s.Rt.Pool.IsTaken(e.GameObject));
        var pieces = s.Pieces();
        Assert.Equal(kind.IsBoss ? 4 : 2, pieces.Count);
        if (!kind.IsBoss)
        {
            var (_, normal) = Solid.CapPlane(pieces[0].mFilter.Mesh!, pose);
            Assert.InRange(MathF.Abs(Vector3.Dot(normal, along)), 0f, 0.02f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Two_touches_of_a_boss_in_one_physics_step_make_one_cut(bool withDirection)
    {
        using var s = new CutStage();
        var kind = EnemyModels.Ogre;
        var boss = s.Place(kind, new Vector3(0f, 3f, CutStage.ClimbZ(kind)), state: ENEMY_STATE.CLIMB);
        var watch = new Watch();
        var middle = boss.mTrans.Position + new Vector3(0f, kind.Height * 0.5f, 0f);
        var blade = s.Blade;
        // Without a direction (no swipe yet) the cut cannot be made; with one it can.
        blade.Active(middle, true);
        if (withDirection) blade.Move(middle + new Vector3(0.3f, 0f, 0f), true);

        blade.Resolve(boss.mCol!);
        blade.Resolve(boss.mCol!);

        Assert.Equal(1, SliceBossLines(s));
        Assert.Equal(withDirection ? 4 : 0, s.Pieces().Count);
        Assert.Equal(withDirection ? 1 : 0, watch.HpChanges);
        Assert.Equal(withDirection ? 1 : 0, watch.BossDeaths);
        Assert.Equal(withDirection ? 0f : 1f, boss.HP);
    }
}
