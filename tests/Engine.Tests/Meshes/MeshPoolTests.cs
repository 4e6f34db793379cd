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
}
