/*
 * Checks FlatMesh.From, which unrolls a sub-mesh into plain arrays where every triangle has three
 * vertices of its own. Positions and normals take three floats per vertex and colours four bytes.
 * The winding tests pass the result through GlSpace.ToGl, as mirroring turns a triangle's winding
 * round, and then compare each face's normal with the direction away from the middle of the cube.
 */
using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Engine.Tests.Rendering;

public class FlatMeshTests
{
    /// <summary>Whether every unrolled triangle, once mirrored into GL space, is counter-clockwise seen from outside.</summary>
    private static void AssertFrontFacesOutward(FlatMesh flat, Vector3 inside)
    {
        for (int t = 0; t < flat.TriangleCount; t++)
        {
            Vector3 P(int v) => GlSpace.ToGl(new Vector3(flat.Positions[(t * 3 + v) * 3], flat.Positions[(t * 3 + v) * 3 + 1], flat.Positions[(t * 3 + v) * 3 + 2]));
            var a = P(0);
            var ccwNormal = Vector3.Cross(P(1) - a, P(2) - a);
            // From the inside point to the triangle's centre. Both are mirrored first, so the
            // comparison stays within GL space; it holds for a convex shape around that point.
            var outward = (a + P(1) + P(2)) / 3f - GlSpace.ToGl(inside);
            Assert.True(Vector3.Dot(ccwNormal, outward) > 0f, $"triangle {t} faces inward after the mirror");
        }
    }

    [Fact]
    public void A_mesh_wound_by_the_builders_rule_shows_its_outside_to_opengl()
    {
        AssertFrontFacesOutward(FlatMesh.From(SceneFixture.Cube(), 0), Vector3.Zero);
    }

    [Fact]
    public void Triangles_wound_the_other_way_follow_the_meshs_normals()
    {
        var cube = SceneFixture.Cube();
        // Swapping the last two indices reverses each triangle while the vertex normals stay as
        // they were, so the normals are what still tells the outside.
        var reversed = cube.GetTriangles(0).Chunk(3).SelectMany(t => new[] { t[0], t[2], t[1] }).ToArray();
        cube.SetTriangles(reversed);
        AssertFrontFacesOutward(FlatMesh.From(cube, 0), Vector3.Zero);
    }

    [Fact]
    public void Every_vertex_carries_its_face_normal_and_its_colour()
    {
        var cube = SceneFixture.Cube();
        var colors = Enumerable.Repeat(new Color(1f, 0.5f, 0f), cube.VertexCount).ToArray();
        cube.SetVertices(cube.Positions, cube.Normals, null, colors);
        cube.SetTriangles(cube.GetTriangles(0));
        var flat = FlatMesh.From(cube, 0);

        // 12 triangles × 3 corners: the cube's 24 shared vertices are no longer shared.
        Assert.Equal(36, flat.VertexCount);
        for (int v = 0; v < flat.VertexCount; v++)
        {
            var n = new Vector3(flat.Normals[v * 3], flat.Normals[v * 3 + 1], flat.Normals[v * 3 + 2]);
            var p = new Vector3(flat.Positions[v * 3], flat.Positions[v * 3 + 1], flat.Positions[v * 3 + 2]);
            Assert.Equal(1f, n.Length(), 4);
            Assert.Equal(0.5f, Vector3.Dot(p, n), 4); // on the face the normal belongs to
            // A channel of 0.5 is 127.5 of 255 and is expected rounded up to 128.
            Assert.Equal(new byte[] { 255, 128, 0, 255 }, flat.Colors[(v * 4)..(v * 4 + 4)]);
        }
    }
}
