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

    /// <summary>Every triangle's vertices carry its own face normal: flat shading that agrees with the winding.</summary>
    public static void AssertFlatNormalsFollowWinding(Mesh mesh, string what, int subMesh = -1)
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
                    Assert.True(Vector3.Dot(n, face) > 0.999f, $"{what}: triangle {t / 3} of sub-mesh {s} has normal {n}, its winding says {face}");
                }
            }
        }
    }

    private static (double, double, double) Rel(Vector3 p, Vector3 c) => ((double)p.X - c.X, (double)p.Y - c.Y, (double)p.Z - c.Z);

    // −0 and +0 are one position.
    private static Vector3 Key(Vector3 p) => new(p.X + 0f, p.Y + 0f, p.Z + 0f);
}
