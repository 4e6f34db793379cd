using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Engine.Tests.Rendering;

public class MeshChunksTests
{
    /// <summary>A field of small triangles on the ground, one every metre of a <paramref name="width"/> × <paramref name="depth"/> grid.</summary>
    private static Mesh Field(int width, int depth)
    {
        var pos = new List<Vector3>();
        var tris = new List<int>();
        for (int x = 0; x < width; x++)
        for (int z = 0; z < depth; z++)
        {
            int b = pos.Count;
            pos.Add(new Vector3(x, 0f, z));
            pos.Add(new Vector3(x + 0.5f, 0f, z));
            pos.Add(new Vector3(x, 0f, z + 0.5f));
            tris.AddRange([b, b + 2, b + 1]);
        }
        var mesh = new Mesh("field");
        mesh.SetVertices(pos.ToArray());
        mesh.SetTriangles(tris.ToArray());
        return mesh;
    }

    [Fact]
    public void A_wide_field_splits_into_squares_that_hold_every_triangle_once()
    {
        var mesh = Field(80, 40);
        var chunks = MeshChunks.Split(mesh, 0);

        Assert.NotNull(chunks);
        Assert.Equal(5 * 3, chunks.Count); // 80 m by 40 m in squares of 16 m
        var seen = new HashSet<(int, int, int)>();
        foreach (var chunk in chunks)
        {
            var centres = chunk.Chunk(3).Select(t => (mesh.Positions[t[0]] + mesh.Positions[t[1]] + mesh.Positions[t[2]]) / 3f).ToList();
            // One square each: no wider than the square.
            Assert.True(centres.Max(c => c.X) - centres.Min(c => c.X) < MeshChunks.Size);
            Assert.True(centres.Max(c => c.Z) - centres.Min(c => c.Z) < MeshChunks.Size);
            foreach (var t in chunk.Chunk(3)) Assert.True(seen.Add((t[0], t[1], t[2])), "a triangle is in two pieces");
        }
        Assert.Equal(mesh.TriangleCount, seen.Count);
    }

    [Theory]
    [InlineData(20, 20)] // 400 triangles: not worth the draws
    [InlineData(32, 32)] // 1,024 triangles but no wider than two squares either way
    public void A_small_or_narrow_mesh_stays_whole(int width, int depth)
    {
        Assert.Null(MeshChunks.Split(Field(width, depth), 0));
    }
}
