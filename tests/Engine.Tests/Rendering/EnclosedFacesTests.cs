/*
 * Checks EnclosedFaces.Find, which flags the triangles of a merged mesh that lie hidden inside
 * another of its parts. Each test merges simple solids with MeshBuilder.Merge and looks at the
 * flags, which hold one bool per triangle, or at the null that comes back when nothing is hidden.
 * FlaggedPerPart turns the flags into a count per part, which works because merged triangles keep
 * the order of the parts.
 */
using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Engine.Tests.Rendering;

public class EnclosedFacesTests
{
    private static MeshPart Part(Mesh mesh, Vector3 at, float scale = 1f) => new(mesh, Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(at));

    /// <summary>The triangles of each merged part (in merge order) that the search flags.</summary>
    private static int[] FlaggedPerPart(Mesh merged, params int[] trianglesPerPart)
    {
        // Null means nothing was flagged, so an all-false array stands in and every part counts 0.
        var hidden = EnclosedFaces.Find(merged, 0) ?? new bool[merged.TriangleCount];
        var result = new int[trianglesPerPart.Length];
        int t = 0;
        for (int p = 0; p < trianglesPerPart.Length; p++)
            for (int k = 0; k < trianglesPerPart[p]; k++, t++)
                if (hidden[t]) result[p]++;
        return result;
    }

    [Fact]
    public void A_part_sunk_wholly_into_a_solid_is_left_out_and_the_solid_is_kept()
    {
        var box = MeshBuilder.Box(new Vector3(2f));
        var ball = MeshBuilder.Sphere(0.5f, 8, 6);
        // The ball reaches at most 0.2 + 0.5 = 0.7 from the centre along x, well short of the
        // box's faces at 1.
        var merged = MeshBuilder.Merge(Part(box, Vector3.Zero), Part(ball, new Vector3(0.2f, 0.1f, 0f)));

        Assert.Equal(new[] { 0, ball.TriangleCount }, FlaggedPerPart(merged, box.TriangleCount, ball.TriangleCount));
    }

    [Fact]
    public void A_part_poking_out_keeps_the_triangles_that_reach_outside()
    {
        var box = MeshBuilder.Box(new Vector3(2f));
        var ball = MeshBuilder.Sphere(0.5f, 8, 6);
        // Its centre 0.8 from the box's centre, radius 0.5: the far side is outside the box's face at 1.
        var merged = MeshBuilder.Merge(Part(box, Vector3.Zero), Part(ball, new Vector3(0.8f, 0f, 0f)));
        var flagged = FlaggedPerPart(merged, box.TriangleCount, ball.TriangleCount);

        Assert.Equal(0, flagged[0]);
        // Some of the ball must be flagged, but at least 8 triangles have to stay visible.
        Assert.InRange(flagged[1], 1, ball.TriangleCount - 8);
        var hidden = EnclosedFaces.Find(merged, 0)!;
        var tris = merged.Triangles(0);
        for (int t = 0; t < hidden.Length; t++)
            if (hidden[t])
                for (int k = 0; k < 3; k++) Assert.True(merged.Positions[tris[t * 3 + k]].X < 1f, "a flagged triangle reaches outside the box");
    }

    [Fact]
    public void Only_a_closed_convex_solid_hides_what_is_inside_it()
    {
        var ball = MeshBuilder.Sphere(0.3f, 8, 6);
        // A ring (closed but hollow: the ball sits in its hole) and a box with its top face taken off.
        var tube = MeshBuilder.Tube(1.5f, 1f, 1f, 12);
        var open = MeshBuilder.Box(new Vector3(2f));
        var tris = open.GetTriangles(0);
        // Finds the first triangle whose corners all lie at the top. Dropping that one triangle is
        // enough to leave the box unclosed.
        int top = Enumerable.Range(0, tris.Length / 3).First(t => tris.Skip(t * 3).Take(3).All(i => open.Positions[i].Y > 0.99f));
        var rest = tris.Where((_, i) => i / 3 != top).ToArray();
        open.SetTriangles(rest);

        var inRing = MeshBuilder.Merge(Part(tube, Vector3.Zero), Part(ball, Vector3.Zero));
        var inOpenBox = MeshBuilder.Merge(Part(open, Vector3.Zero), Part(ball, Vector3.Zero));

        Assert.Null(EnclosedFaces.Find(inRing, 0));
        Assert.Null(EnclosedFaces.Find(inOpenBox, 0));
    }
}
