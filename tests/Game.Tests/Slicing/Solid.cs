using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Game.Tests.Slicing;

/// <summary>Measures of a mesh worked out here from its triangles alone.</summary>
internal static class Solid
{
    /// <summary>Enclosed volume (divergence theorem) in the mesh's own space; a closed, outward mesh gives a positive value.</summary>
    public static double Volume(Mesh m)
    {
        double v = 0;
        var p = m.Positions;
        for (int sub = 0; sub < m.SubMeshCount; sub++)
        {
            var tris = m.Triangles(sub);
            for (int i = 0; i + 2 < tris.Length; i += 3)
                v += Vector3.Dot(p[tris[i]], Vector3.Cross(p[tris[i + 1]], p[tris[i + 2]])) / 6.0;
        }
        return v;
    }

    /// <summary>
    /// Edges used by exactly one triangle (points compared to 1e-4): zero for a closed piece.
    /// </summary>
    public static int OpenEdges(Mesh m)
    {
        var p = m.Positions;
        var count = new Dictionary<((int, int, int), (int, int, int)), int>();
        static (int, int, int) Key(Vector3 v) => ((int)MathF.Round(v.X * 1e4f), (int)MathF.Round(v.Y * 1e4f), (int)MathF.Round(v.Z * 1e4f));
        for (int sub = 0; sub < m.SubMeshCount; sub++)
        {
            var tris = m.Triangles(sub);
            for (int i = 0; i + 2 < tris.Length; i += 3)
                for (int e = 0; e < 3; e++)
                {
                    var a = Key(p[tris[i + e]]);
                    var b = Key(p[tris[i + (e + 1) % 3]]);
                    if (a == b) continue;
                    var k = a.CompareTo(b) < 0 ? (a, b) : (b, a);
                    count[k] = count.GetValueOrDefault(k) + 1;
                }
        }
        return count.Values.Count(c => c % 2 == 1);
    }

    /// <summary>The plane of a piece's cut face (its last sub-mesh) in world space: a point on it and its unit normal.</summary>
    public static (Vector3 Point, Vector3 Normal) CapPlane(Mesh m, Matrix4x4 toWorld)
    {
        var tris = m.Triangles(m.SubMeshCount - 1);
        var p = m.Positions;
        Vector3 best = Vector3.Zero, at = Vector3.Zero;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var a = Vector3.Transform(p[tris[i]], toWorld);
            var n = Vector3.Cross(Vector3.Transform(p[tris[i + 1]], toWorld) - a, Vector3.Transform(p[tris[i + 2]], toWorld) - a);
            if (n.LengthSquared() > best.LengthSquared()) { best = n; at = a; }
        }
        return (at, Vector3.Normalize(best));
    }
}
