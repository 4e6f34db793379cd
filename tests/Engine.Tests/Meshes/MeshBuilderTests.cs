/*
 * Checks generated meshes by their geometry: solids must be closed, face outward, have flat
 * normals and enclose a volume worked out independently here. SolidCases pairs a builder with its
 * expected volume and height, the volume coming from Ngon, LatheVolume and Arc or from plain
 * arithmetic, and one theory runs the cases by name. The tests of Merge and Bake put known parts
 * together and check sub-meshes, positions and the summed volume. A last test checks that a
 * rejected triangle list changes nothing.
 */
using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Engine.Tests.Meshes;

public class MeshBuilderTests
{
    // Area of a regular n-gon inscribed in a circle of radius r.
    private static double Ngon(int n, double r) => n / 2.0 * Math.Sin(2 * Math.PI / n) * r * r;

    // A solid of revolution made of n flat steps is a stack of pyramid frustums, one per profile step;
    // steps going down (the inside of a ring) subtract.
    private static double LatheVolume(int n, params (double R, double Y)[] profile)
    {
        // The frustum formula h / 3 * (A0 + A1 + sqrt(A0 * A1)) is applied to each profile edge,
        // with h negative on the way down. For the profile (2, 0), (2, 1), (1, 1), (1, 0) the
        // edges add Ngon(n, 2), 0, -Ngon(n, 1) and 0, the volume of a tube one high.
        double v = 0;
        for (int k = 0; k < profile.Length; k++)
        {
            var (r0, y0) = profile[k];
            // Wraps from the last point to the first. A profile that starts and ends on the axis
            // gains practically nothing from this edge, since both areas vanish there; the torus
            // needs it to close its ring.
            var (r1, y1) = profile[(k + 1) % profile.Length];
            double a0 = Ngon(n, r0), a1 = Ngon(n, r1);
            v += (y1 - y0) / 3 * (a0 + a1 + Math.Sqrt(a0 * a1));
        }
        return v;
    }

    /// <summary>
    /// Gives steps + 1 points with both ends included, the angle counted from the horizontal: -PI /
    /// 2 is the bottom, PI / 2 the top. Going upward makes LatheVolume add. A full circle repeats
    /// its first point, which the torus case cuts off with [..8].
    /// </summary>
    private static (double, double)[] Arc(double radius, double yCentre, double from, double to, int steps) =>
        Enumerable.Range(0, steps + 1).Select(k =>
        {
            double phi = from + (to - from) * k / steps;
            return (radius * Math.Cos(phi), yCentre + radius * Math.Sin(phi));
        }).ToArray();

    // Name → builder, expected volume, expected height.
    private static readonly Dictionary<string, (Func<Mesh> Build, double Volume, float Height)> SolidCases = new()
    {
        ["box"] = (() => MeshBuilder.Box(new Vector3(2f, 3f, 4f)), 24.0, 3f),
        ["cylinder"] = (() => MeshBuilder.Cylinder(1f, 2f, 12), Ngon(12, 1) * 2, 2f),
        ["frustum"] = (() => MeshBuilder.Cylinder(1f, 2f, 8, topRadius: 0.5f), 2.0 / 3 * (Ngon(8, 1) + Ngon(8, 0.5) + Math.Sqrt(Ngon(8, 1) * Ngon(8, 0.5))), 2f),
        ["cone"] = (() => MeshBuilder.Cone(1f, 3f, 10), Ngon(10, 1), 3f),
        ["sphere"] = (() => MeshBuilder.Sphere(1.5f, 16, 12), LatheVolume(16, Arc(1.5, 0, -Math.PI / 2, Math.PI / 2, 12)), 3f),
        ["capsule"] = (() => MeshBuilder.Capsule(0.5f, 3f, 10, 3),
            LatheVolume(10, [.. Arc(0.5, -1, -Math.PI / 2, 0, 3), .. Arc(0.5, 1, 0, Math.PI / 2, 3)]), 3f),
        ["capsule as short as a sphere"] = (() => MeshBuilder.Capsule(0.5f, 1f, 8, 2), LatheVolume(8, Arc(0.5, 0, -Math.PI / 2, Math.PI / 2, 4)), 1f),
        ["torus"] = (() => MeshBuilder.Torus(2f, 0.5f, 16, 8), LatheVolume(16, Arc(0.5, 0, 0, 2 * Math.PI, 8)[..8].Select(p => (p.Item1 + 2, p.Item2)).ToArray()), 1f),
        ["tube"] = (() => MeshBuilder.Tube(2f, 1f, 1f, 16), Ngon(16, 2) - Ngon(16, 1), 1f),
        ["u shape"] = (() => MeshBuilder.UShape(3f, 2f, 0.5f, 1.5f), (3 * 2 - 2 * 1.5) * 1.5, 2f),
        ["star (concave, clockwise outline)"] = (() => MeshBuilder.Extrude(Star(8, 2f, 0.8f).Reverse().ToArray(), 2f), 8 * 2 * 0.8 * Math.Sin(Math.PI / 8) * 2, 4f),
        ["plate with two holes"] = (() => MeshBuilder.Extrude(Square(0f, 0f, 4f), 1f, [Square(-1f, 0.5f, 1f), Square(1f, -0.5f, 1.5f).Reverse().ToArray()]),
            16 - 1 - 2.25, 4f),
        // Both holes see the outline's right corner first, so the second bridge must pick the right copy of it.
        ["diamond with two holes bridged to one corner"] = (() => MeshBuilder.Extrude([new(3f, 0f), new(0f, 3f), new(-3f, 0f), new(0f, -3f)], 1f,
            [Square(1f, 0.6f, 0.6f), Square(1f, -0.6f, 0.6f)]), 18 - 2 * 0.36, 6f),
    };

    /// <summary>
    /// Lists the corners anticlockwise from the lower left: Square(0, 0, 4) gives (-2, -2), (2,
    /// -2), (2, 2), (-2, 2). The case that wants a clockwise hole reverses it.
    /// </summary>
    private static Vector2[] Square(float cx, float cy, float size) =>
        [new(cx - size / 2, cy - size / 2), new(cx + size / 2, cy - size / 2), new(cx + size / 2, cy + size / 2), new(cx - size / 2, cy + size / 2)];

    // Points alternate between the two radii, starting on the outer one at the top.
    private static Vector2[] Star(int points, float outer, float inner) =>
        Enumerable.Range(0, 2 * points).Select(i =>
        {
            // With 8 points the 16 corners stand 22.5 degrees apart. The centre and two
            // neighbouring corners span a triangle of outer * inner * sin(PI / 8) / 2, and 16 of
            // these make the 8 * 2 * 0.8 * sin(PI / 8) of the star case, before its depth of 2.
            double a = Math.PI / 2 + Math.PI * i / points;
            float r = i % 2 == 0 ? outer : inner;
            return new Vector2((float)(r * Math.Cos(a)), (float)(r * Math.Sin(a)));
        }).ToArray();

    public static TheoryData<string> Solids() => new(SolidCases.Keys);

    [Theory]
    [MemberData(nameof(Solids))]
    public void Builders_make_closed_outward_flat_solids_of_the_right_volume(string name)
    {
        var (build, volume, height) = SolidCases[name];
        var mesh = build();

        MeshChecks.AssertClosed(mesh, name);
        MeshChecks.AssertFlatNormalsFollowWinding(mesh, name);
        double v = MeshChecks.Volume(mesh);
        Assert.True(Math.Abs(v - volume) <= 1e-5 * volume, $"{name}: volume {v}, expected {volume}");
        Assert.Equal(height, mesh.Bounds.Size.Y, 5);
        Assert.Equal(0f, mesh.Bounds.Center.Y, 5);
        Assert.All(mesh.Positions, p => Assert.True(float.IsFinite(p.X + p.Y + p.Z)));
    }

    [Fact]
    public void Merge_places_tints_and_sorts_parts_keeping_them_outward()
    {
        var box = MeshBuilder.Box(Vector3.One);
        var red = new Color(1f, 0f, 0f);
        var blue = new Color(0f, 0f, 1f);
        var skew = Quaternion.CreateFromYawPitchRoll(0.3f, 0.7f, -0.2f);
        var merged = MeshBuilder.Merge(
            new MeshPart(box, new Vector3(3f, 0f, 0f), Quaternion.Identity, new Vector3(1f, 2f, 1f), red, materialIndex: 0),
            // A mirroring matrix would turn the faces inside out if the winding were kept as is.
            new MeshPart(box, new Vector3(-3f, 0f, 0f), skew, new Vector3(-1f, 0.5f, 3f), blue, materialIndex: 2));

        // Material indices 0 and 2 make three sub-meshes, with the unused 1 left empty so that the
        // indices keep their meaning. A box has 12 triangles, hence 36 indices.
        Assert.Equal(3, merged.SubMeshCount);
        Assert.Equal(36, merged.GetTriangles(0).Length);
        Assert.Empty(merged.GetTriangles(1));
        Assert.Equal(36, merged.GetTriangles(2).Length);
        Assert.All(merged.GetTriangles(0), i => Assert.Equal(red, merged.Colors[i]));
        Assert.All(merged.GetTriangles(2), i => Assert.Equal(blue, merged.Colors[i]));
        Assert.All(merged.GetTriangles(0), i => Assert.True(merged.Positions[i].X > 2f));
        // The scaled box reaches at most half its diagonal, sqrt(1 + 0.25 + 9) / 2 or about 1.6,
        // from its centre at -3, so it stays below -1 however it is turned.
        Assert.All(merged.GetTriangles(2), i => Assert.True(merged.Positions[i].X < -1f));

        MeshChecks.AssertClosed(merged, "merged");
        // Normals through a rotated, non-uniform, mirroring matrix still match the faces.
        MeshChecks.AssertFlatNormalsFollowWinding(merged, "merged");
        // Scale changes volume by the absolute product of its factors: 1 * 2 * 1 = 2 for the first
        // box and |-1 * 0.5 * 3| = 1.5 for the mirrored one.
        Assert.Equal(2.0 + 1.5, MeshChecks.Volume(merged), 4);
    }

    [Fact]
    public void Bake_puts_every_drawn_part_in_the_root_space_one_sub_mesh_per_material()
    {
        var runtime = new Runtime();
        var skin = new Material("skin", Color.White);
        var cloth = new Material("cloth", Color.Red);
        var root = runtime.CreateObject("enemy", new Vector3(5f, 1f, -2f), Euler.ToQuaternion(0f, 90f, 0f));
        // The root's own place, turn and scale must not show in the result, which is in root
        // space; a doubled scale left in would give eight times the volume.
        root.Transform.LocalScale = new Vector3(2f, 2f, 2f);

        var body = Part(runtime, "body", root, MeshBuilder.Box(new Vector3(1f, 2f, 0.5f)), new Vector3(0f, 1f, 0f), new Vector3(0f, 30f, 0f), Vector3.One, cloth);
        var arm = Part(runtime, "arm", body, MeshBuilder.Capsule(0.2f, 1f, 8, 2), new Vector3(0.7f, 0.5f, 0f), new Vector3(0f, 0f, 40f), new Vector3(1f, 1.5f, 1f), skin);
        var head = Part(runtime, "head", body, MeshBuilder.Sphere(0.3f, 8, 6), new Vector3(0f, 1.4f, 0f), Vector3.Zero, Vector3.One, skin);
        var hidden = Part(runtime, "hidden", root, MeshBuilder.Box(Vector3.One), Vector3.Zero, Vector3.Zero, Vector3.One, skin);
        // An inactive object here and a disabled renderer on the ghost are two ways not to be
        // drawn. Both reuse materials of drawn parts, so a wrongly baked box would raise a
        // triangle count checked below.
        hidden.SetActive(false);
        var ghost = Part(runtime, "ghost", root, MeshBuilder.Box(Vector3.One), Vector3.Zero, Vector3.Zero, Vector3.One, cloth);
        ghost.GetComponent<MeshRenderer>()!.Enabled = false;

        var baked = MeshBuilder.Bake(root);

        Assert.Equal(new[] { cloth, skin }, baked.Materials);
        Assert.Equal(2, baked.Mesh.SubMeshCount);
        Assert.Equal(12 * 3, baked.Mesh.GetTriangles(0).Length);
        Assert.Equal((arm.GetComponent<MeshFilter>()!.Mesh!.TriangleCount + head.GetComponent<MeshFilter>()!.Mesh!.TriangleCount) * 3, baked.Mesh.GetTriangles(1).Length);

        // Where the engine's transforms put each part, seen from the root, is where the bake put it.
        var expected = new List<Vector3>();
        foreach (var part in new[] { body, arm, head })
            foreach (var p in part.GetComponent<MeshFilter>()!.Mesh!.Positions)
                expected.Add(root.Transform.InverseTransformPoint(part.Transform.TransformPoint(p)));
        var actual = baked.Mesh.Positions;
        Assert.Equal(expected.Count, actual.Length);
        Assert.All(expected, e => Assert.Contains(actual, a => Vector3.Distance(a, e) < 1e-4f));

        MeshChecks.AssertClosed(baked.Mesh, "baked");
        MeshChecks.AssertFlatNormalsFollowWinding(baked.Mesh, "baked");
        // The body is 1 * 2 * 0.5 = 1, the arm grows by its y scale of 1.5 and the head keeps its
        // size.
        double parts = 1.0 + MeshChecks.Volume(arm.GetComponent<MeshFilter>()!.Mesh!) * 1.5 + MeshChecks.Volume(head.GetComponent<MeshFilter>()!.Mesh!);
        Assert.Equal(parts, MeshChecks.Volume(baked.Mesh), 4);
    }

    /// <summary>
    /// Pose and scale are relative to the parent, so a part hung on the body, like the arm, follows
    /// the body's turn as well.
    /// </summary>
    internal static GameObject Part(Runtime runtime, string name, GameObject parent, Mesh mesh, Vector3 position, Vector3 euler, Vector3 scale, Material material)
    {
        var o = runtime.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = position;
        o.Transform.LocalEulerAngles = euler;
        o.Transform.LocalScale = scale;
        o.AddComponent<MeshFilter>().Mesh = mesh;
        o.AddComponent<MeshRenderer>().Material = material;
        return o;
    }
}

public class MeshEditTests
{
    [Fact]
    public void A_bad_triangle_list_leaves_the_mesh_as_it_was()
    {
        var mesh = TowerBlade.Engine.Meshes.MeshBuilder.Box(System.Numerics.Vector3.One);
        var before = mesh.GetTriangles(0);
        // The first list is good and the second has index 999, beyond the box's vertices, so the
        // lists must be checked before the first is stored.
        Assert.Throws<ArgumentException>(() => mesh.SetSubMeshes(new List<int[]> { new[] { 0, 1, 2 }, new[] { 0, 1, 999 } }));
        Assert.Equal(1, mesh.SubMeshCount);
        // Compares the array itself, not its contents: the mesh must still hold the very one it
        // handed out before.
        Assert.Same(before, mesh.GetTriangles(0));
    }
}
