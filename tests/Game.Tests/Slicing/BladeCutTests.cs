using System.Numerics;
using TowerBlade.Engine;
using TowerBlade.Game.Effects;
using TowerBlade.Game.Slicing;
using TowerBlade.Game.Tower;

namespace TowerBlade.Game.Tests.Slicing;

/// <summary>The blade on the real scene, driven through the pointer: hits, cuts along the swipe, a boss in four, the play object, a bomb.</summary>
public class BladeCutTests
{
    private static Vector3 Middle(Enemy e, EnemyKind kind) => e.mTrans.Position + new Vector3(0f, kind.Height * 0.5f, 0f);

    [Theory]
    [InlineData(true, 1f, 0.35f)]
    [InlineData(true, 0.2f, -1f)]
    [InlineData(false, 1f, 0.4f)]
    [InlineData(false, -0.3f, 1f)]
    public void Three_swipes_across_an_enemy_hit_it_twice_then_cut_it_in_two_closed_pieces_along_the_swipe(bool onFace, float dx, float dy)
    {
        using var s = new CutStage();
        var kind = EnemyModels.Grunt;
        var e = onFace
            ? s.Place(kind, new Vector3(1f, 4f, CutStage.ClimbZ(kind)), hp: 3f, state: ENEMY_STATE.CLIMB)
            : s.Place(kind, new Vector3(1f, 0f, -9f), hp: 3f);
        // Over the face a swipe runs in x and y; over the ground in x and z.
        var along = onFace ? new Vector3(dx, dy, 0f) : new Vector3(dx, 0f, dy);
        var through = onFace ? Middle(e, kind) : e.mTrans.Position;
        // A first swipe elsewhere leaves the blade turned along this direction, so each swipe
        // across the enemy is one touch from start to end.
        s.Swipe(through + new Vector3(6f, 0f, 0f), along, onFace);
        // The body as it stands, before any hit has stuck a light on it.
        var before = Solid.Volume(EnemyModels.BakeForCut(e.GameObject).Mesh);

        s.Swipe(through, along, onFace);
        Assert.Equal(2f, e.HP);
        s.Swipe(through, along, onFace);
        Assert.Equal(1f, e.HP);
        Assert.Empty(s.Pieces());

        var pose = e.mTrans.LocalToWorld;
        s.Swipe(through, along, onFace);

        Assert.Equal(1, s.F.Count("EnemyKilled"));
        Assert.False(s.Rt.Pool.IsTaken(e.GameObject));
        var pieces = s.Pieces();
        Assert.Equal(2, pieces.Count);
        var eye = Camera.Main(s.Rt)!.Transform.Position;
        foreach (var p in pieces)
        {
            var mesh = p.mFilter.Mesh!;
            Assert.Equal(0, Solid.OpenEdges(mesh));
            // The cut face shows the kind's flesh.
            Assert.Same(kind.CutMaterial, p.mRend.Materials[^1]);
            // The cut plane holds the swipe and the line of sight from the camera.
            var (point, normal) = Solid.CapPlane(mesh, pose);
            Assert.InRange(MathF.Abs(Vector3.Dot(normal, Vector3.Normalize(along))), 0f, 0.02f);
            Assert.InRange(MathF.Abs(Vector3.Dot(normal, eye - point)) / (eye - point).Length(), 0f, 0.02f);
        }
        double after = pieces.Sum(p => Solid.Volume(p.mFilter.Mesh!));
        Assert.Equal(before, after, before * 1e-4);
        Assert.Equal(1, s.Taken(CuttingSetup.ScratchTemplate));
    }

    [Fact]
    public void A_hit_flashes_that_enemy_alone_though_others_of_its_kind_share_its_materials()
    {
        using var s = new CutStage();
        var kind = EnemyModels.Scout;
        var hit = s.Place(kind, new Vector3(-1.5f, 4f, CutStage.ClimbZ(kind)), hp: 3f, state: ENEMY_STATE.CLIMB);
        var other = s.Place(kind, new Vector3(2.5f, 4f, CutStage.ClimbZ(kind)), hp: 3f, state: ENEMY_STATE.CLIMB);
        var hitLooks = hit.GameObject.GetComponentsInChildren<MeshRenderer>();
        var otherLooks = other.GameObject.GetComponentsInChildren<MeshRenderer>();
        Assert.Contains(hitLooks.SelectMany(r => r.Materials), m => otherLooks.SelectMany(r => r.Materials).Contains(m));

        // The blade's touch, handed over directly so the look is seen within the flash.
        s.Blade.Active(Middle(hit, kind) + new Vector3(0f, 3f, 0f), true);
        s.Blade.Move(Middle(hit, kind), true);
        s.Blade.Resolve(hit.mCol!);
        Assert.Equal(2f, hit.HP);
        Assert.All(hitLooks, r => Assert.Equal(HitFlash.Glow, r.Glow));
        Assert.All(otherLooks, r => Assert.Equal(Color.Black, r.Glow));
        s.F.Step(0.3f);
        Assert.All(hitLooks, r => Assert.Equal(Color.Black, r.Glow));
    }

    [Fact]
    public void A_contact_with_an_enemy_on_top_or_dying_only_flashes()
    {
        using var s = new CutStage();
        var e = s.Place(EnemyModels.Grunt, new Vector3(0f, 4f, CutStage.ClimbZ(EnemyModels.Grunt)), hp: 2f, state: ENEMY_STATE.ONTOP);
        s.Swipe(Middle(e, EnemyModels.Grunt), Vector3.UnitX, onFace: true);
        Assert.Equal(2f, e.HP);
        Assert.Equal(1, s.Taken(CuttingSetup.MiniFlashTemplate));
        Assert.Empty(s.Pieces());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void A_boss_on_its_last_hit_point_falls_in_four_pieces_from_two_cuts(int which)
    {
        using var s = new CutStage();
        var kind = EnemyModels.Bosses[which];
        var boss = s.Place(kind, new Vector3(0f, 3f, CutStage.ClimbZ(kind)), hp: 1f, state: ENEMY_STATE.CLIMB);
        var before = Solid.Volume(EnemyModels.BakeForCut(boss.GameObject).Mesh);

        s.Swipe(Middle(boss, kind), new Vector3(1f, 0.2f, 0f), onFace: true);

        Assert.Contains(s.Rt.Log.Lines, l => l.Text == "Slice Boss");
        var pieces = s.Pieces();
        Assert.Equal(4, pieces.Count);
        Assert.All(pieces, p => Assert.Equal(0, Solid.OpenEdges(p.mFilter.Mesh!)));
        Assert.All(pieces, p => Assert.True(p.mRigi.UseGravity));
        Assert.Equal(before, pieces.Sum(p => Solid.Volume(p.mFilter.Mesh!)), before * 1e-4);
        Assert.False(s.Rt.Pool.IsTaken(boss.GameObject));
    }

    [Fact]
    public void A_piece_is_cut_again_only_once_it_is_two_tenths_of_a_second_old()
    {
        using var s = new CutStage();
        var e = s.Place(EnemyModels.Knight, new Vector3(0f, 6f, CutStage.ClimbZ(EnemyModels.Knight)), state: ENEMY_STATE.CLIMB);
        s.Swipe(Middle(e, EnemyModels.Knight), new Vector3(1f, 0.1f, 0f), onFace: true, frames: 6);
        var piece = s.Pieces()[0];
        var blade = s.Blade;

        // Touched at once: the fresh piece stays whole (the pointer is too slow to reach it this soon,
        // so the blade's contact is handed over directly).
        void Touch()
        {
            blade.Active(piece.mRend.WorldBounds.Center, true);
            blade.Move(piece.mRend.WorldBounds.Center + new Vector3(0.01f, 0.3f, 0f), true);
            blade.Move(piece.mRend.WorldBounds.Center, true);
            blade.Resolve(piece.mCol);
        }
        Assert.False(piece.isDied);
        Touch();
        Assert.True(s.Rt.Pool.IsTaken(piece.GameObject));
        Assert.Equal(2, s.Pieces().Count);

        while (!piece.isDied) s.Rt.Step(Runtime.FrameTime);
        Touch();
        Assert.False(s.Rt.Pool.IsTaken(piece.GameObject));
        Assert.Equal(3, s.Pieces().Count);
    }

    [Fact]
    public void Cutting_the_play_object_starts_the_level_and_its_halves_fly_off()
    {
        using var s = new CutStage();
        var tower = TowerManager.Instance;
        tower.ShowUIObject();
        s.HoldCamera();
        var play = tower.playObject!;
        Assert.True(play.ActiveSelf);
        Assert.Equal(0, s.F.Count("GameStart"));

        s.Swipe(play.Transform.Position, Vector3.UnitX, onFace: false);

        Assert.Equal(1, s.F.Count("GameStart"));
        Assert.False(play.ActiveSelf);
        Assert.False(tower.uiObject!.ActiveSelf);
        Assert.False(s.Blade.gameStarting);
        Assert.Equal(2, s.Rt.FindAll<MeshRenderer>().Count(r => r.Name.StartsWith("PlayObject (", StringComparison.Ordinal)));
        s.F.Step(1.1f);
        Assert.Equal(0, s.Rt.FindAll<MeshRenderer>().Count(r => r.Name.StartsWith("PlayObject (", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(0f)]     // across the middle of the board, where PLAY is written
    [InlineData(1.1f)]   // across the rings above it
    [InlineData(-1.1f)]  // across the rings below it
    public void A_swipe_across_the_play_targets_board_starts_the_level(float up)
    {
        // The board stands well in front of the tower face: a swipe over it must meet the target,
        // not the face behind it.
        using var s = new CutStage();
        var tower = TowerManager.Instance;
        tower.ShowUIObject();
        s.HoldCamera();
        var play = tower.playObject!;
        var cam = Camera.Main(s.Rt)!;
        var centre = play.Transform.Position + new Vector3(0f, 3.3f + up, -0.3f);
        var a = cam.WorldToScreenPoint(centre - Vector3.UnitX * 2.5f);
        var b = cam.WorldToScreenPoint(centre + Vector3.UnitX * 2.5f);

        s.Pointer.Drag(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y), 24);
        for (int i = 0; i < 28; i++) s.Rt.Step(Runtime.FrameTime);

        Assert.Equal(1, s.F.Count("GameStart"));
        Assert.False(play.ActiveSelf);
    }

    [Fact]
    public void Touching_a_carried_bomb_explodes_it_and_loses_the_level()
    {
        using var s = new CutStage();
        s.F.Start();
        var e = s.Place(EnemyModels.Grunt, new Vector3(2f, 4f, CutStage.ClimbZ(EnemyModels.Grunt)), hp: 5f, state: ENEMY_STATE.CLIMB);
        var bomb = e.bomb!;
        bomb.SetActive(true);
        CuttingSetup.AddBombTouch(e.GameObject);
        s.Rt.Step(Runtime.FrameTime);

        s.Swipe(bomb.Transform.Position, Vector3.UnitY, onFace: true);

        Assert.True(s.F.Count("BombExplode") >= 1, s.F.Log());
        Assert.Equal(1, s.F.Count("GameEnd(False)"));
        Assert.True(s.Taken(CuttingSetup.ExplosionTemplate) >= 1);
        Assert.True(CameraShake.mInstance!.isShake);
    }
}
