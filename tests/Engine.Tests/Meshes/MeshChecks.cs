using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Engine.Tests.Meshes;

/// <summary>Independent geometry checks the mesh tests share (written apart from the engine code they check).</summary>
internal static class MeshChecks
{
    /// <summary>
    /// Directed edges (by exact position) whose reverse is used fewer times than they are: empty for
    /// a closed mesh. Degenerate edges (both ends at one position) are ignored.
    /// </summary>
    public static List<(Vector3 From, Vector3 To)> OpenEdges(Mesh mesh)
    {
        var count = new Dictionary<(Vector3, Vector3), int>();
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

    public static void AssertClosed(Mesh mesh, string what)
    {
        var open = OpenEdges(mesh);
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

    public static double SignedDistance(Vector3 p, Vector3 planePoint, Vector3 unitNormal) =>
        Dot(Rel(p, planePoint), unitNormal);

    private static (double, double, double) Sub((double X, double Y, double Z) a, (double X, double Y, double Z) b) => (a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    private static (double, double, double) Cross((double X, double Y, double Z) a, (double X, double Y, double Z) b) =>
        (a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);

    private static double Dot((double X, double Y, double Z) a, Vector3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    private static (double, double, double) Rel(Vector3 p, Vector3 c) => ((double)p.X - c.X, (double)p.Y - c.Y, (double)p.Z - c.Z);

    // −0 and +0 are one position.
    private static Vector3 Key(Vector3 p) => new(p.X + 0f, p.Y + 0f, p.Z + 0f);
}
