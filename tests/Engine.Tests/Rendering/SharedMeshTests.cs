using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Engine.Tests.Rendering;

public class SharedMeshTests
{
    private static Vector3 Corner(SharedMesh m, int t, int k)
    {
        int v = m.Indices is { } ix ? ix[t * 3 + k] : t * 3 + k;
        return new Vector3(m.Positions[v * 3], m.Positions[v * 3 + 1], m.Positions[v * 3 + 2]);
    }

    /// <summary>The cube of the fixture with each face given its own square of texture (face f spans u from 2f to 2f + 1).</summary>
    private static Mesh UvCube()
    {
        var cube = SceneFixture.Cube();
        var uvs = new Vector2[cube.VertexCount];
        for (int i = 0; i < uvs.Length; i++) uvs[i] = new Vector2(i / 4 * 2 + (i % 4 is 1 or 2 ? 1f : 0f), i % 4 >= 2 ? 1f : 0f);
        cube.SetVertices(cube.Positions, cube.Normals, uvs);
        cube.SetTriangles(cube.GetTriangles(0));
        return cube;
    }

    public static TheoryData<bool, bool> Windings => new() { { false, false }, { false, true }, { true, false }, { true, true } };

    [Theory]
    [MemberData(nameof(Windings))]
    public void Every_triangle_shows_its_outside_to_opengl_once_mirrored(bool reversedInput, bool withUvs)
    {
        var cube = UvCube();
        if (reversedInput) cube.SetTriangles(cube.GetTriangles(0).Chunk(3).SelectMany(t => new[] { t[0], t[2], t[1] }).ToArray());
        var shared = SharedMesh.From(cube, 0, withUvs);

        Assert.Equal(12, shared.TriangleCount);
        for (int t = 0; t < shared.TriangleCount; t++)
        {
            var a = GlSpace.ToGl(Corner(shared, t, 0));
            var b = GlSpace.ToGl(Corner(shared, t, 1));
            var c = GlSpace.ToGl(Corner(shared, t, 2));
            var outward = (a + b + c) / 3f;
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), outward) > 0f, $"triangle {t} faces inward after the mirror");
        }
    }

    [Fact]
    public void Corners_are_shared_only_where_position_colour_and_texture_coordinate_all_agree()
    {
        var cube = UvCube();
        // A plain cube of one colour: its 24 corners (one per face and corner) are 8 points.
        var plain = SharedMesh.From(cube, 0, withUvs: false);
        Assert.Equal(8, plain.VertexCount);
        Assert.Null(plain.Uvs);
        Assert.Equal(36, plain.Indices!.Length);

        // Textured, each face keeps its own corners: the same point has another coordinate on each face.
        var textured = SharedMesh.From(cube, 0, withUvs: true);
        Assert.Equal(24, textured.VertexCount);

        // A face painted another colour keeps its corners apart from its neighbours'.
        var colors = Enumerable.Repeat(Color.White, cube.VertexCount).ToArray();
        for (int i = 0; i < 4; i++) colors[i] = new Color(1f, 0f, 0f);
        cube.SetVertices(cube.Positions, cube.Normals, cube.Uvs, colors);
        cube.SetTriangles(cube.GetTriangles(0));
        var painted = SharedMesh.From(cube, 0, withUvs: false);
        Assert.Equal(12, painted.VertexCount);
        for (int v = 0; v < painted.VertexCount; v++)
        {
            var p = new Vector3(painted.Positions[v * 3], painted.Positions[v * 3 + 1], painted.Positions[v * 3 + 2]);
            bool red = painted.Colors[v * 4 + 1] == 0;
            // The +x face (the fixture's first) is the red one.
            if (red) Assert.Equal(0.5f, p.X);
        }
    }

    [Fact]
    public void A_sub_mesh_with_more_corners_than_16_bit_indices_reach_is_drawn_unrolled_with_the_same_triangles()
    {
        // A strip of separate triangles, each corner its own colour so nothing is shared: 3 × 22,000 corners.
        const int count = 22_000;
        var pos = new Vector3[count * 3];
        var col = new Color[count * 3];
        var tris = new int[count * 3];
        for (int i = 0; i < pos.Length; i++)
        {
            int t = i / 3, k = i % 3;
            pos[i] = new Vector3(t + (k == 1 ? 1f : 0f), k == 2 ? 1f : 0f, 0f);
            col[i] = new Color((i % 251) / 250f, (i / 251 % 251) / 250f, (i / 63001) / 250f);
            tris[i] = i;
        }
        var mesh = new Mesh("strip");
        mesh.SetVertices(pos, null, null, col);
        mesh.SetTriangles(tris);

        var shared = SharedMesh.From(mesh, 0, withUvs: false);

        Assert.Null(shared.Indices);
        Assert.Equal(count, shared.TriangleCount);
        Assert.Equal(count * 3, shared.VertexCount);
        for (int t = 0; t < count; t += 997)
        {
            // Wound (a, c, b) as every triangle is, each corner with its own colour.
            Assert.Equal(pos[t * 3], Corner(shared, t, 0));
            Assert.Equal(pos[t * 3 + 2], Corner(shared, t, 1));
            Assert.Equal(pos[t * 3 + 1], Corner(shared, t, 2));
            Assert.Equal(FlatMesh.ToByte(col[t * 3 + 2].R), shared.Colors[(t * 3 + 1) * 4]);
        }
    }
}
