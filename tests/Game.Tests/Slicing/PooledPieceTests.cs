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
