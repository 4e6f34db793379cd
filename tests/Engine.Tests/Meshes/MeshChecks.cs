using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Engine.Tests.Meshes;

/// <summary>Independent geometry checks the mesh tests share (written apart from the engine code they check).</summary>
internal static class MeshChecks
{
    /// <summary>
    /// Directed edges (by exact position, or by positions within <paramref name="weld"/> of the first
    /// one met) whose reverse is used fewer times than they are: empty for a closed mesh. Degenerate
    /// edges (both ends at one position) are ignored.
    /// </summary>
    public static List<(Vector3 From, Vector3 To)> OpenEdges(Mesh mesh, float weld = 0f)
    {
        var count = new Dictionary<(Vector3, Vector3), int>();
        var representatives = new List<Vector3>();
        Vector3 Key(Vector3 p)
        {
            p = new Vector3(p.X + 0f, p.Y + 0f, p.Z + 0f); // −0 and +0 are one position
            if (weld <= 0f) return p;
            foreach (var r in representatives)
                if (Vector3.Distance(r, p) <= weld) return r;
            representatives.Add(p);
            return p;
        }
        foreach (var tris in mesh.SubMeshes)
        {
            for (int t = 0; t < tris.Length; t += 3)
            {
                for (int e = 0; e < 3; e++)
                {
                    var a = Key(mesh.Positions[tris[t + e]]);
                    var b = Key(mesh.Positions[tris[t + (e + 1) % 3]]);
                    if (a == b) continue;
                    count[(a, b)] = count.GetValueOrDefault((a, b)) + 1;
                }
            }
        }
        var open = new List<(Vector3, Vector3)>();
        foreach (var ((a, b), n) in count)
            if (count.GetValueOrDefault((b, a)) != n) open.Add((a, b));
        return open;
    }

    public static void AssertClosed(Mesh mesh, string what, float weld = 0f)
    {
        var open = OpenEdges(mesh, weld);
        Assert.True(open.Count == 0, $"{what}: {open.Count} open edges, e.g. {string.Join("; ", open.Take(3))}");
    }

    /// <summary>Signed volume in double, about the bounds centre so meshes far from the origin keep their digits.</summary>
    public static double Volume(Mesh mesh)
    {
        var c = mesh.Bounds.Center;
        double v = 0;
        foreach (var tris in mesh.SubMeshes)
        {
            for (int t = 0; t < tris.Length; t += 3)
            {
                var (ax, ay, az) = Rel(mesh.Positions[tris[t]], c);
                var (bx, by, bz) = Rel(mesh.Positions[tris[t + 1]], c);
                var (cx, cy, cz) = Rel(mesh.Positions[tris[t + 2]], c);
                v += ax * (by * cz - bz * cy) + ay * (bz * cx - bx * cz) + az * (bx * cy - by * cx);
            }
        }
        return v / 6.0;
    }

    /// <summary>
    /// Every triangle's vertices carry its own face normal: flat shading that agrees with the winding.
    /// <paramref name="minDot"/> loosens "the same" for coarse floats far from the origin.
    /// </summary>
    public static void AssertFlatNormalsFollowWinding(Mesh mesh, string what, int subMesh = -1, float minDot = 0.999f)
    {
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            if (subMesh >= 0 && s != subMesh) continue;
            var tris = mesh.GetTriangles(s);
            for (int t = 0; t < tris.Length; t += 3)
            {
                var a = mesh.Positions[tris[t]];
                var cross = Vector3.Cross(mesh.Positions[tris[t + 1]] - a, mesh.Positions[tris[t + 2]] - a);
                if (cross.Length() < 1e-6f * mesh.Bounds.Size.LengthSquared()) continue; // sliver: no reliable direction
                var face = Vector3.Normalize(cross);
                for (int k = 0; k < 3; k++)
                {
                    var n = mesh.Normals[tris[t + k]];
                    Assert.True(Vector3.Dot(n, face) > minDot, $"{what}: triangle {t / 3} of sub-mesh {s} has normal {n}, its winding says {face}");
                }
            }
        }
    }

    /// <summary>
    /// The area the open edges of some sub-meshes enclose, seen along <paramref name="n"/> (Green's
    /// theorem over the rim; holes count negative): what a correct cap must cover.
    /// </summary>
    public static double RimArea(Mesh mesh, int subMeshes, Vector3 n, Vector3 origin)
    {
        var body = new Mesh("body");
        body.SetVertices(mesh.Positions, mesh.Normals, mesh.Uvs, mesh.Colors);
        body.SetSubMeshes(mesh.SubMeshes.Take(subMeshes));
        double area = 0;
        foreach (var (a, b) in OpenEdges(body))
            area += Dot(Cross(Rel(a, origin), Rel(b, origin)), n) / 2;
        return area;
    }

    /// <summary>The area of one sub-mesh's triangles, seen along <paramref name="n"/> (signed).</summary>
    public static double ProjectedArea(Mesh mesh, int subMesh, Vector3 n)
    {
        var tris = mesh.GetTriangles(subMesh);
        double area = 0;
        for (int t = 0; t < tris.Length; t += 3)
        {
            var a = Rel(mesh.Positions[tris[t]], mesh.Positions[tris[0]]);
            var b = Rel(mesh.Positions[tris[t + 1]], mesh.Positions[tris[0]]);
            var c = Rel(mesh.Positions[tris[t + 2]], mesh.Positions[tris[0]]);
            area += Dot(Cross(Sub(b, a), Sub(c, a)), n) / 2;
        }
        return area;
    }

    /// <summary>
    /// The area of the plane's section through a closed mesh, from the exact intersection of each
    /// triangle with the plane (in double, a point on the plane counting as above it): each triangle
    /// crossing the plane adds the segment it leaves there, turned counter-clockwise about
    /// <paramref name="unitNormal"/>, and Green's theorem sums the segments. Shells that overlap are
    /// counted each, holes negative. Points within <paramref name="onPlane"/> of it count as on it, and
    /// faces lying in the plane are left out (the solid is on one side of them only, so they need no
    /// cap): what the caps of every shell together must cover.
    /// </summary>
    public static double SectionArea(Mesh mesh, Vector3 planePoint, Vector3 unitNormal, double onPlane = 0)
    {
        double area = 0;
        Span<double> d = stackalloc double[3];
        Span<(double X, double Y, double Z)> p = stackalloc (double, double, double)[3];
        foreach (var tris in mesh.SubMeshes)
        {
            for (int t = 0; t < tris.Length; t += 3)
            {
                int above = 0;
                for (int k = 0; k < 3; k++)
                {
                    p[k] = Rel(mesh.Positions[tris[t + k]], planePoint);
                    d[k] = Dot(p[k], unitNormal);
                    if (Math.Abs(d[k]) <= onPlane) d[k] = 0;
                    if (d[k] >= 0) above++;
                }
                if (d[0] == 0 && d[1] == 0 && d[2] == 0)
                {
                    // In the plane, and counted below through its neighbours when it faces up.
                    double face = Dot(Cross(Sub(p[1], p[0]), Sub(p[2], p[0])), unitNormal) / 2;
                    if (face > 0) area -= face;
                    continue;
                }
                if (above == 0 || above == 3) continue;
                (double X, double Y, double Z) into = default, outOf = default;
                for (int k = 0; k < 3; k++)
                {
                    int j = (k + 1) % 3;
                    if (d[k] >= 0 == d[j] >= 0) continue;
                    double s = d[k] / (d[k] - d[j]);
                    var x = (p[k].X + (p[j].X - p[k].X) * s, p[k].Y + (p[j].Y - p[k].Y) * s, p[k].Z + (p[j].Z - p[k].Z) * s);
                    if (d[k] >= 0) into = x; // going down through the plane
                    else outOf = x;
                }
                // The lower side's face runs outOf → into along the plane; the section's outline runs back.
                area += Dot(Cross(into, outOf), unitNormal) / 2;
            }
        }
        return area;
    }

    /// <summary>What a cap is made of: triangles of real area facing the wrong way, triangles of no area, and its unsigned area.</summary>
    public readonly record struct CapShape(int Flipped, int Slivers, double Area);

    /// <summary>
    /// Looks at one sub-mesh's triangles seen along <paramref name="outward"/>, the way its faces
    /// should point: a triangle whose height is under a millionth of its longest side is a sliver
    /// (three points in a row), one of real area (over a billionth of the cap's) turned the other way
    /// is flipped.
    /// </summary>
    public static CapShape InspectCap(Mesh mesh, int subMesh, Vector3 outward)
    {
        double signed = ProjectedArea(mesh, subMesh, outward);
        var tris = mesh.GetTriangles(subMesh);
        int flipped = 0, slivers = 0;
        double total = 0;
        for (int t = 0; t < tris.Length; t += 3)
        {
            var a = Rel(mesh.Positions[tris[t]], mesh.Positions[tris[0]]);
            var b = Sub(Rel(mesh.Positions[tris[t + 1]], mesh.Positions[tris[0]]), a);
            var c = Sub(Rel(mesh.Positions[tris[t + 2]], mesh.Positions[tris[0]]), a);
            double twice = Dot(Cross(b, c), outward);
            double longest = Math.Max(Length2(b), Math.Max(Length2(c), Length2(Sub(c, b))));
            total += Math.Abs(twice) / 2;
            if (Math.Abs(twice) <= 1e-6 * longest) slivers++;
            else if (twice < -2e-9 * Math.Abs(signed)) flipped++;
        }
        return new CapShape(flipped, slivers, total);
    }

    /// <summary>Two meshes are the same when every array and every triangle list is equal, value for value.</summary>
    public static bool Identical(Mesh a, Mesh b) =>
        a.Positions.AsSpan().SequenceEqual(b.Positions) && a.Normals.AsSpan().SequenceEqual(b.Normals) &&
        a.Uvs.AsSpan().SequenceEqual(b.Uvs) && a.Colors.AsSpan().SequenceEqual(b.Colors) &&
        a.SubMeshCount == b.SubMeshCount && Enumerable.Range(0, a.SubMeshCount).All(s => a.GetTriangles(s).AsSpan().SequenceEqual(b.GetTriangles(s)));

    public static double SignedDistance(Vector3 p, Vector3 planePoint, Vector3 unitNormal) =>
        Dot(Rel(p, planePoint), unitNormal);

    private static (double, double, double) Sub((double X, double Y, double Z) a, (double X, double Y, double Z) b) => (a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    private static (double, double, double) Cross((double X, double Y, double Z) a, (double X, double Y, double Z) b) =>
        (a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);

    private static double Length2((double X, double Y, double Z) a) => a.X * a.X + a.Y * a.Y + a.Z * a.Z;

    private static double Dot((double X, double Y, double Z) a, Vector3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    private static (double, double, double) Rel(Vector3 p, Vector3 c) => ((double)p.X - c.X, (double)p.Y - c.Y, (double)p.Z - c.Z);
}
