using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Engine.Tests.Meshes;

public class MeshPoolTests
{
    private static readonly Vector3 Tilted = new(0.3f, 1f, 0.2f);

    [Fact]
    public void A_mesh_given_back_is_emptied_and_refilled_in_its_own_arrays()
    {
        var pool = new MeshPool();
        var hull = Slicer.Cut(MeshBuilder.Sphere(1f, 24, 16), new Vector3(0f, 0.1f, 0f), Tilted, null, pool)!;
        var part = hull.UpperHull;
        int version = part.Version;
        var positions = part.Positions;

        Assert.True(pool.Return(part));
        // Whoever still holds it (a renderer, a collider, the GPU's copy) sees nothing, and knows it changed.
        Assert.Equal(0, part.VertexCount);
        Assert.Equal(0, part.SubMeshCount);
        Assert.Equal(0, part.TriangleCount);
        Assert.NotEqual(version, part.Version);
        Assert.True(part.PositionSpan.IsEmpty);

        // A smaller part goes into the same arrays; only what it uses is counted.
        var again = Slicer.Cut(MeshBuilder.Box(Vector3.One), Vector3.Zero, Tilted, null, pool)!;
        var refilled = new[] { again.UpperHull, again.LowerHull }.Single(m => ReferenceEquals(m, part));
        Assert.Same(positions, refilled.Positions);
        var exact = Slicer.Cut(MeshBuilder.Box(Vector3.One), Vector3.Zero, Tilted)!;
        var expected = ReferenceEquals(refilled, again.UpperHull) ? exact.UpperHull : exact.LowerHull;
        Assert.True(MeshChecks.Identical(expected, refilled.Clone()));
        Assert.Equal(expected.Bounds, refilled.Bounds);
        MeshChecks.AssertClosed(refilled.Clone(), "refilled part");
    }

    [Fact]
    public void Only_a_mesh_that_is_out_of_the_pool_can_come_back()
    {
        var pool = new MeshPool();
        var taken = pool.Take();
        var foreign = MeshBuilder.Box(Vector3.One);

        int vertices = foreign.VertexCount;
        Assert.False(pool.Return(foreign));
        Assert.Equal(vertices, foreign.VertexCount); // a mesh the pool never gave out is left as it is
        Assert.True(pool.Return(taken));
        Assert.False(pool.Return(taken));
        Assert.Equal(1, pool.FreeCount);
        // Given back twice, it would have gone to two takers at once.
        Assert.Same(taken, pool.Take());
        Assert.NotSame(taken, pool.Take());
    }

    /// <summary>
    /// A big part cut after small parts were given back goes into a mesh that held a big part, not
    /// into the last small one given back (which would grow its arrays): with parts of many sizes
    /// out at once, as in play, that growing would go on long after the pool holds enough.
    /// </summary>
    [Fact]
    public void A_part_goes_into_a_kept_mesh_of_its_size_without_allocating()
    {
        var pool = new MeshPool();
        var big = MeshBuilder.Sphere(1f, 48, 32);
        var point = new Vector3(0f, 0.1f, 0f);
        // Once round first, so the meshes' own spare lists and the slicer's buffers have their size.
        var warm = Slicer.Cut(big, point, Tilted, null, pool)!;
        pool.Return(warm.UpperHull);
        pool.Return(warm.LowerHull);
        var b = Slicer.Cut(big, point, Tilted, null, pool)!;
        var (bigUpper, bigLower) = (b.UpperHull, b.LowerHull);
        var s = Slicer.Cut(MeshBuilder.Box(Vector3.One), Vector3.Zero, Tilted, null, pool)!;
        var (smallUpper, smallLower) = (s.UpperHull, s.LowerHull);
        // The small parts go back last, on top of the big ones.
        pool.Return(bigUpper);
        pool.Return(bigLower);
        pool.Return(smallUpper);
        pool.Return(smallLower);

        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = Slicer.Cut(big, point, Tilted, null, pool)!;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.Equal(new[] { bigUpper, bigLower }.ToHashSet(), new[] { again.UpperHull, again.LowerHull }.ToHashSet());
    }

    /// <summary>A refilled mesh whose sub-meshes swap sizes (the body and the cap of the next part) keeps its index arrays.</summary>
    [Fact]
    public void A_refill_with_its_sub_meshes_in_other_sizes_reuses_the_index_arrays()
    {
        var mesh = new Mesh("part");
        // Twice, so the mesh's own list of spare arrays has its size.
        Refill(3000, 30);
        Refill(3000, 30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Refill(30, 3000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(30, mesh.IndexCount(0));
        Assert.Equal(3000, mesh.IndexCount(1));

        void Refill(int first, int second)
        {
            mesh.BeginRefill(3, 2);
            mesh.RefillSubMesh(0, first);
            mesh.RefillSubMesh(1, second);
            mesh.EndRefill();
        }
    }
}
