using System.Numerics;
using TowerBlade.Engine;
using TowerBlade.Game.Slicing;

namespace TowerBlade.Game.Tests.Slicing;

/// <summary>A cut piece goes back to the pool and comes out again for the next kill: nothing of its first life may stay.</summary>
public sealed class PooledPieceTests
{
    private static Vector3 Middle(Enemy e, EnemyKind kind) => e.mTrans.Position + new Vector3(0f, kind.Height * 0.5f, 0f);

    [Fact]
    public void A_returned_piece_taken_again_carries_no_stale_mesh_collider_or_velocity()
    {
        using var s = new CutStage();
        var knight = s.Place(EnemyModels.Knight, new Vector3(-1.5f, 6f, CutStage.ClimbZ(EnemyModels.Knight)), state: ENEMY_STATE.CLIMB);
        s.Swipe(Middle(knight, EnemyModels.Knight), new Vector3(1f, 0.1f, 0f), onFace: true, frames: 6);
        var first = s.Pieces()[0];
        var oldMesh = first.mFilter.Mesh;
        for (int i = 0; i < 15; i++) s.Rt.Step(Runtime.FrameTime);
        Assert.True(first.mRigi.Velocity.Length() > 0.1f, "the piece should be falling before it goes back");

        first.AutoDestroy();
        s.Rt.Step(Runtime.FrameTime);
        Assert.False(s.Rt.Pool.IsTaken(first.GameObject));

        // The pool hands out the piece returned last first: the next kill gets this one.
        int before = s.Pieces().Count;
        var second = s.Place(EnemyModels.Knight, new Vector3(1.5f, 6f, CutStage.ClimbZ(EnemyModels.Knight)), state: ENEMY_STATE.CLIMB);
        s.Swipe(Middle(second, EnemyModels.Knight), new Vector3(1f, 0.1f, 0f), onFace: true, frames: 6);
        Assert.Equal(before + 2, s.Pieces().Count);
        Assert.True(s.Rt.Pool.IsTaken(first.GameObject), "the returned piece was not reused by the next cut");

        var mesh = first.mFilter.Mesh;
        Assert.NotNull(mesh);
        Assert.NotSame(oldMesh, mesh);
        // The collider is built from the new part, not the old one.
        Assert.Same(mesh, first.mCol.SourceMesh);
        var bounds = first.mRend.WorldBounds;
        var secondAt = second.mTrans.Position;
        Assert.True(Vector3.Distance(new Vector3(bounds.Center.X, 0f, 0f), new Vector3(secondAt.X, 0f, 0f)) < 2f,
            $"the reused piece is drawn at x {bounds.Center.X:0.00}, away from the enemy it was cut from (x {secondAt.X:0.00})");
        // No spin left over from its fall: a fresh piece is only pushed, never turned.
        Assert.True(first.mRigi.AngularVelocity.Length() < 0.5f, $"stale spin {first.mRigi.AngularVelocity}");
    }

    /// <summary>Kills the enemy at once, as the blade's touch does: through its middle, along x.</summary>
    private static void Cut(CutStage s, Enemy e, EnemyKind kind)
    {
        var middle = Middle(e, kind);
        s.Blade.Active(middle - new Vector3(0.3f, 0.1f, 0f), true);
        s.Blade.Move(middle, true);
        s.Blade.Resolve(e.mCol!);
        s.Blade.Deactive();
    }

    [Fact]
    public void A_piece_returned_before_its_timed_calls_and_taken_again_runs_only_those_of_its_new_life()
    {
        using var s = new CutStage();
        var kind = EnemyModels.Grunt;
        var e1 = s.Place(kind, new Vector3(-1.5f, 6f, CutStage.ClimbZ(kind)), state: ENEMY_STATE.CLIMB);
        Cut(s, e1, kind);
        var pieces = s.Pieces();
        Assert.Equal(2, pieces.Count);
        var first = pieces[0];
        // Back 0.1 s after its release: its call that makes it cuttable (at 0.2 s) and its return (at 10 s) are still to come.
        for (int i = 0; i < 6; i++) s.Rt.Step(Runtime.FrameTime);
        Assert.False(first.isDied);
        first.AutoDestroy();
        s.Rt.Step(Runtime.FrameTime);

        var e2 = s.Place(kind, new Vector3(1.5f, 6f, CutStage.ClimbZ(kind)), state: ENEMY_STATE.CLIMB);
        Cut(s, e2, kind);
        Assert.True(s.Rt.Pool.IsTaken(first.GameObject), "the returned piece was not reused by the next cut");
        // 0.15 s into its new life: the old call (due 0.2 s after the first release) would have made it cuttable by now.
        for (int i = 0; i < 9; i++) s.Rt.Step(Runtime.FrameTime);
        Assert.False(first.isDied, "a timed call of the piece's last life ran in its new one");
        for (int i = 0; i < 6; i++) s.Rt.Step(Runtime.FrameTime);
        Assert.True(first.isDied, "the piece's own call did not make it cuttable 0.2 s after its release");
        Assert.True(first.IsInvoking(PathBody.AutoDestroyCall));
    }

    [Fact]
    public void Kills_in_steady_play_reuse_the_part_meshes_of_returned_pieces()
    {
        using var s = new CutStage();
        var meshes = MeshPool.Of(s.Rt);
        int[] counts = new int[4];
        for (int round = 0; round < counts.Length; round++)
        {
            var kind = round % 2 == 0 ? EnemyModels.Knight : EnemyModels.Grunt;
            var e = s.Place(kind, new Vector3(0f, 6f, CutStage.ClimbZ(kind)), state: ENEMY_STATE.CLIMB);
            s.Swipe(Middle(e, kind), new Vector3(1f, 0.1f, 0f), onFace: true, frames: 6);
            var pieces = s.Pieces();
            Assert.Equal(2, pieces.Count);
            Assert.All(pieces, p => Assert.True(meshes.IsOut(p.mFilter.Mesh), "a piece draws a part that is not out of the mesh pool"));
            foreach (var p in pieces)
            {
                var part = p.mFilter.Mesh!;
                p.AutoDestroy();
                // Returned, the piece keeps nothing of the part: no mesh to draw, none to collide with.
                Assert.Null(p.mFilter.Mesh);
                Assert.Null(p.mCol.SourceMesh);
                Assert.False(meshes.IsOut(part));
            }
            s.Rt.Step(Runtime.FrameTime);
            Assert.Equal(0, meshes.OutCount);
            counts[round] = meshes.FreeCount;
        }
        // After the first kill, every kill refills the meshes the last one gave back.
        Assert.All(counts, c => Assert.Equal(2, c));
    }

    [Fact]
    public void A_piece_destroyed_outright_gives_its_part_back_to_the_mesh_pool()
    {
        using var s = new CutStage();
        var meshes = MeshPool.Of(s.Rt);
        var e = s.Place(EnemyModels.Grunt, new Vector3(0f, 6f, CutStage.ClimbZ(EnemyModels.Grunt)), state: ENEMY_STATE.CLIMB);
        s.Swipe(Middle(e, EnemyModels.Grunt), new Vector3(1f, 0.1f, 0f), onFace: true, frames: 6);
        var pieces = s.Pieces();
        Assert.Equal(2, meshes.OutCount);

        // As a scene unload would: the pool must not keep the parts of pieces that no longer exist.
        foreach (var p in pieces) s.Rt.Destroy(p.GameObject);
        s.Rt.Step(Runtime.FrameTime);

        Assert.Equal(0, meshes.OutCount);
        Assert.Equal(2, meshes.FreeCount);
    }
}
