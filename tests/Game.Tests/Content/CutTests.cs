using System.Numerics;
using TowerBlade.Engine;
using TowerBlade.Game;

namespace TowerBlade.Game.Tests.Content;

/// <summary>
/// Every enemy, baked as it stands mid-run, survives the cuts the blade makes: flat, slanted and
/// steep planes through its body give two finite pieces with a cap each. The parts of a figure
/// overlap at the joints, so the cut outlines cross each other: the cut must cope.
/// </summary>
public class CutTests
{
    public static TheoryData<string, float> Cases()
    {
        var data = new TheoryData<string, float>();
        foreach (var kind in EnemyModels.All)
            foreach (float angle in new[] { 0f, 30f, 75f })
                data.Add(kind.Id, angle);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_baked_enemy_cuts_into_two_finite_capped_pieces(string id, float angle)
    {
        var kind = EnemyModels.All.Single(k => k.Id == id);
        using var rt = new Runtime();
        using var _ = rt.MakeCurrent();
        var model = EnemyModels.Create(rt, kind);
        model.GetComponent<Animator>()!.Advance(0.3f);
        var baked = EnemyModels.BakeForCut(model);

        // In the model's own space the height runs along +z: cut across it at chest height.
        float a = angle * MathF.PI / 180f;
        var normal = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
        var point = new Vector3(0f, 0f, kind.Height * 0.55f);
        var hull = Slicer.Cut(baked.Mesh, point, normal, kind.CutMaterial);

        Assert.NotNull(hull);
        foreach (var part in new[] { hull!.UpperHull, hull.LowerHull })
        {
            Assert.True(part.TriangleCount > 0);
            Assert.All(part.Positions, p => Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z)));
            Assert.All(part.Normals, n => Assert.True(float.IsFinite(n.X) && float.IsFinite(n.Y) && float.IsFinite(n.Z)));
            Assert.NotEmpty(part.GetTriangles(part.SubMeshCount - 1)); // the cap
        }
        // Upper is the side the normal points to.
        var n = Vector3.Normalize(normal);
        Assert.All(hull.UpperHull.Positions, p => Assert.True(Vector3.Dot(p - point, n) > -1e-3f));
        Assert.All(hull.LowerHull.Positions, p => Assert.True(Vector3.Dot(p - point, n) < 1e-3f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(35f)]
    [InlineData(90f)]
    public void The_play_target_cuts_through_its_lettering_into_two_capped_pieces(float angle)
    {
        using var rt = new Runtime();
        using var _ = rt.MakeCurrent();
        var target = MenuModels.PlayTarget(rt);
        var bounds = target.GetComponent<MeshRenderer>()!.WorldBounds;
        float a = angle * MathF.PI / 180f;
        // A swipe across the screen: the plane holds the view's depth axis.
        var normal = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0f);
        var material = target.GetComponent<MeshRenderer>()!.Material;
        var hull = Slicer.Cut(target, bounds.Center, normal, material);
        Assert.NotNull(hull);
        Assert.NotEmpty(hull!.UpperHull.GetTriangles(hull.CrossSectionSubMesh));
        Assert.NotEmpty(hull.LowerHull.GetTriangles(hull.LowerHull.SubMeshCount - 1));
        var upper = hull.CreateUpperHull(target, material);
        Assert.Same(material, upper.GetComponent<MeshRenderer>()!.Materials[^1]);
    }

    // Models built of shells that share faces and edges, or overlap: a cut meets several loops at one
    // point, loops inside loops, and outlines that cross.
    private static readonly Dictionary<string, Func<Mesh>> SharedEdgeModels = new()
    {
        ["Scout, posed mid-run"] = () =>
        {
            using var rt = new Runtime();
            using var _ = rt.MakeCurrent();
            var model = EnemyModels.Create(rt, EnemyModels.Scout);
            model.GetComponent<Animator>()!.Advance(0.3f);
            return EnemyModels.BakeForCut(model).Mesh;
        },
        ["play target"] = MenuModels.PlayTargetMesh,
        ["tower"] = TowerModels.TowerMesh,
        ["diamond"] = RewardModels.DiamondMesh,
        ["gold coin"] = RewardModels.CoinMesh,
        ["candy cane"] = () => BladeModels.All.Single(b => b.Name == "Candy Cane").Meshes().Painted,
    };

    public static TheoryData<string> SharedEdgeModelNames() => new(SharedEdgeModels.Keys);

    [Theory]
    [MemberData(nameof(SharedEdgeModelNames))]
    public void Models_of_touching_shells_cut_with_caps_that_cover_their_section_exactly(string name)
    {
        var mesh = SharedEdgeModels[name]();
        var faults = new List<string>();
        float size = mesh.Bounds.Size.Length();
        var planes = Planes(mesh).ToList();
        // The same cuts on a thread of their own, in the other order: a cut must not depend on what
        // its thread cut before.
        var elsewhere = new SlicedHull?[planes.Count];
        var thread = new Thread(() =>
        {
            for (int k = planes.Count - 1; k >= 0; k--) elsewhere[k] = Slicer.Cut(mesh, planes[k].Point, planes[k].Normal);
        });
        thread.Start();
        thread.Join();
        // The slicer counts points this close to the plane as on it (a hundred-thousandth of the
        // model's longest side).
        var extent = mesh.Bounds.Size;
        double onPlane = 1e-5 * Math.Max(extent.X, Math.Max(extent.Y, extent.Z));
        int cuts = 0;
        for (int k = 0; k < planes.Count; k++)
        {
            var (point, normal, how) = planes[k];
            var hull = Slicer.Cut(mesh, point, normal);
            if ((hull is null) != (elsewhere[k] is null) || (hull is not null && !(Same(hull.UpperHull, elsewhere[k]!.UpperHull) && Same(hull.LowerHull, elsewhere[k]!.LowerHull))))
                faults.Add($"{how}: another thread cut it differently");
            if (hull is null) continue;
            cuts++;
            double section = SectionArea(mesh, point, normal, onPlane);
            foreach (var (part, outward, what) in new[] { (hull.UpperHull, -normal, "upper"), (hull.LowerHull, normal, "lower") })
            {
                var (flipped, flat, area) = Cap(part, hull.CrossSectionSubMesh, outward, 10 * onPlane, section);
                if (flipped > 0 || flat > 0 || Math.Abs(area - section) > 1e-4 * section + 1e-5 * size * size)
                    faults.Add($"{how}: {what} cap has {flipped} flipped and {flat} flat triangles, covers {area:F5} of a section of {section:F5}");
            }
        }
        Assert.True(cuts > 20, $"only {cuts} planes cut {name}");
        Assert.True(faults.Count == 0, $"{faults.Count} faults in {cuts} cuts, e.g.\n{string.Join("\n", faults.Take(5))}");
    }

    // Through vertices in several directions, along edges tilted about them, and on faces.
    private static IEnumerable<(Vector3 Point, Vector3 Normal, string How)> Planes(Mesh mesh)
    {
        Vector3[] directions =
        [
            Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ, Vector3.Normalize(new Vector3(1f, 1f, 0f)),
            Vector3.Normalize(new Vector3(0.25f, 0.48f, -0.84f)), Vector3.Normalize(new Vector3(0.3f, -0.7f, 0.65f)),
        ];
        var all = mesh.SubMeshes.SelectMany(t => t).ToArray();
        int triangles = all.Length / 3;
        for (int k = 0; k < 12; k++)
        {
            int t = (int)((long)k * 7919 % triangles) * 3;
            Vector3 a = mesh.Positions[all[t]], b = mesh.Positions[all[t + 1]], c = mesh.Positions[all[t + 2]];
            foreach (var d in directions) yield return (a, d, $"through vertex {a} facing {d}");
            var face = Vector3.Cross(b - a, c - a);
            if (face.LengthSquared() > 0f) yield return (a, Vector3.Normalize(face), $"on the face of triangle {t / 3}");
            foreach (var d in directions)
            {
                var n = Vector3.Cross(b - a, d);
                if (n.LengthSquared() > 1e-6f * (b - a).LengthSquared()) yield return (a, Vector3.Normalize(n), $"along edge {a}–{b}, about {d}");
            }
        }
    }

    private static bool Same(Mesh a, Mesh b) =>
        a.Positions.AsSpan().SequenceEqual(b.Positions) && a.Normals.AsSpan().SequenceEqual(b.Normals) && a.Uvs.AsSpan().SequenceEqual(b.Uvs) &&
        a.SubMeshCount == b.SubMeshCount && Enumerable.Range(0, a.SubMeshCount).All(s => a.GetTriangles(s).AsSpan().SequenceEqual(b.GetTriangles(s)));

    // The section's area from each triangle's own crossing of the plane (a point on it counts as
    // above; faces in the plane need no cap): Green's theorem over the segments, turned
    // counter-clockwise about the normal. Overlapping shells count each.
    private static double SectionArea(Mesh mesh, Vector3 point, Vector3 n, double onPlane)
    {
        double area = 0;
        var p = new Vector3d[3];
        var d = new double[3];
        foreach (var tris in mesh.SubMeshes)
        {
            for (int t = 0; t < tris.Length; t += 3)
            {
                int above = 0;
                for (int k = 0; k < 3; k++)
                {
                    p[k] = Vector3d.From(mesh.Positions[tris[t + k]], point);
                    d[k] = p[k].Dot(n);
                    if (Math.Abs(d[k]) <= onPlane) d[k] = 0;
                    if (d[k] >= 0) above++;
                }
                if (d[0] == 0 && d[1] == 0 && d[2] == 0)
                {
                    double face = (p[1] - p[0]).Cross(p[2] - p[0]).Dot(n) / 2;
                    if (face > 0) area -= face;
                    continue;
                }
                if (above is 0 or 3) continue;
                Vector3d down = default, up = default;
                for (int k = 0; k < 3; k++)
                {
                    int j = (k + 1) % 3;
                    if (d[k] >= 0 == d[j] >= 0) continue;
                    var x = p[k] + (p[j] - p[k]) * (d[k] / (d[k] - d[j]));
                    if (d[k] >= 0) down = x;
                    else up = x;
                }
                area += down.Cross(up).Dot(n) / 2;
            }
        }
        return area;
    }

    // A cap's triangles seen from outside: flipped ones of real area (over a billionth of the
    // section's), flat ones (height under a millionth of the longest side) and the unsigned area.
    // Triangles under a ten-thousandth of the model's size are rounding dust (the slicer welds at a
    // tenth of that) and count for neither.
    private static (int Flipped, int Flat, double Area) Cap(Mesh part, int subMesh, Vector3 outward, double dust, double section)
    {
        var tris = part.GetTriangles(subMesh);
        int flipped = 0, flat = 0;
        double area = 0;
        for (int t = 0; t < tris.Length; t += 3)
        {
            var a = Vector3d.From(part.Positions[tris[t]], part.Positions[tris[0]]);
            var b = Vector3d.From(part.Positions[tris[t + 1]], part.Positions[tris[0]]) - a;
            var c = Vector3d.From(part.Positions[tris[t + 2]], part.Positions[tris[0]]) - a;
            double twice = b.Cross(c).Dot(outward);
            double longest = Math.Max(b.Dot(b), Math.Max(c.Dot(c), (c - b).Dot(c - b)));
            area += Math.Abs(twice) / 2;
            if (longest < dust * dust) continue;
            if (Math.Abs(twice) <= 1e-6 * longest) flat++;
            else if (twice < -2e-9 * section) flipped++;
        }
        return (flipped, flat, area);
    }

    private readonly record struct Vector3d(double X, double Y, double Z)
    {
        public static Vector3d From(Vector3 p, Vector3 origin) => new((double)p.X - origin.X, (double)p.Y - origin.Y, (double)p.Z - origin.Z);
        public static Vector3d operator -(Vector3d a, Vector3d b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);
        public static Vector3d operator +(Vector3d a, Vector3d b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);
        public static Vector3d operator *(Vector3d a, double s) => new(a.X * s, a.Y * s, a.Z * s);
        public double Dot(Vector3 b) => X * b.X + Y * b.Y + Z * b.Z;
        public double Dot(Vector3d b) => X * b.X + Y * b.Y + Z * b.Z;
        public Vector3d Cross(Vector3d b) => new(Y * b.Z - Z * b.Y, Z * b.X - X * b.Z, X * b.Y - Y * b.X);
    }
}
