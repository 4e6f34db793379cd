using System.Numerics;

namespace TowerBlade.Engine.Rendering;

/// <summary>
/// Finds the triangles no one can see because they lie wholly inside another solid of the same
/// sub-mesh. The models are put together from overlapping primitives (a head sunk into a body, a
/// brick into the wall, a star plate into a coin's disc), and the parts inside each other were drawn
/// every frame: about a sixth of Stress's triangles. A shell (<see cref="Mesh.ShellIds"/>) hides a
/// triangle when it is closed (every edge shared by two of its triangles) and convex, and the
/// triangle's three corners are strictly inside it; a convex solid then holds the whole triangle.
/// Only for opaque drawing: through a transparent surface the inside shows.
/// </summary>
public static class EnclosedFaces
{
    /// <summary>Sub-meshes with more triangles than this are left as they are (the search would cost more at upload than it saves).</summary>
    public const int MaxTriangles = 8192;

    private const float Cell = 1f;

    private sealed class Shell
    {
        public int Id;
        public Vector3 Min = new(float.MaxValue), Max = new(float.MinValue);
        public readonly List<int> Triangles = new();
        public Vector4[] Planes = Array.Empty<Vector4>();
    }

    /// <summary>The triangles (three indices each) whose flag in <paramref name="hidden"/> is not set.</summary>
    public static int[] Without(ReadOnlySpan<int> tris, bool[] hidden)
    {
        int kept = 0;
        foreach (bool h in hidden) if (!h) kept++;
        var result = new int[kept * 3];
        int o = 0;
        for (int t = 0; t < hidden.Length; t++)
        {
            if (hidden[t]) continue;
            result[o++] = tris[t * 3];
            result[o++] = tris[t * 3 + 1];
            result[o++] = tris[t * 3 + 2];
        }
        return result;
    }

    /// <summary>Per triangle of the sub-mesh, whether another shell encloses it; null when none does.</summary>
    public static bool[]? Find(Mesh mesh, int subMesh)
    {
        var ids = mesh.ShellIds;
        var tris = mesh.Triangles(subMesh);
        int count = tris.Length / 3;
        if (ids is null || count > MaxTriangles) return null;
        var pos = mesh.Positions;

        // The same point has several vertices where a primitive's faces meet: edges are matched by point.
        var pointOf = new Dictionary<int, int>(count);
        var points = new Dictionary<Vector3, int>(count);
        foreach (int i in tris)
        {
            if (pointOf.ContainsKey(i)) continue;
            if (!points.TryGetValue(pos[i], out int p)) points.Add(pos[i], p = points.Count);
            pointOf.Add(i, p);
        }

        var shells = new Dictionary<int, Shell>();
        for (int t = 0; t < count; t++)
        {
            int id = ids[tris[t * 3]];
            if (!shells.TryGetValue(id, out var s)) shells.Add(id, s = new Shell { Id = id });
            s.Triangles.Add(t);
        }
        if (shells.Count < 2) return null;

        // The closed convex shells, filed by the 1 m cells their boxes touch; big ones apart, asked for every triangle.
        var grid = new Dictionary<(int, int, int), List<Shell>>();
        var big = new List<Shell>();
        var edges = new Dictionary<long, int>();
        var corners = new HashSet<int>();
        var planes = new List<Vector4>();
        foreach (var s in shells.Values)
        {
            if (s.Triangles.Count < 4) continue;
            edges.Clear();
            corners.Clear();
            planes.Clear();
            foreach (int t in s.Triangles)
            {
                int ia = tris[t * 3], ib = tris[t * 3 + 1], ic = tris[t * 3 + 2];
                int pa = pointOf[ia], pb = pointOf[ib], pc = pointOf[ic];
                AddEdge(edges, pa, pb);
                AddEdge(edges, pb, pc);
                AddEdge(edges, pc, pa);
                if (corners.Add(pa)) Extend(s, pos[ia]);
                if (corners.Add(pb)) Extend(s, pos[ib]);
                if (corners.Add(pc)) Extend(s, pos[ic]);
                var a = pos[ia];
                var b = pos[ib];
                var c = pos[ic];
                var n = Vector3.Cross(b - a, c - a);
                if (n.LengthSquared() < 1e-14f) continue;
                n = Vector3.Normalize(n);
                planes.Add(new Vector4(n, -Vector3.Dot(n, a)));
            }
            bool closed = true;
            foreach (int uses in edges.Values)
                if (uses != 2) { closed = false; break; }
            if (!closed || planes.Count < 4) continue;
            bool convex = true;
            foreach (int t in s.Triangles)
            {
                for (int k = 0; k < 3 && convex; k++)
                {
                    var p = pos[tris[t * 3 + k]];
                    foreach (var pl in planes)
                        if (pl.X * p.X + pl.Y * p.Y + pl.Z * p.Z + pl.W > 1e-4f) { convex = false; break; }
                }
                if (!convex) break;
            }
            if (!convex) continue;
            s.Planes = planes.ToArray();
            var lo = CellOf(s.Min);
            var hi = CellOf(s.Max);
            if ((long)(hi.X - lo.X + 1) * (hi.Y - lo.Y + 1) * (hi.Z - lo.Z + 1) > 64)
            {
                big.Add(s);
                continue;
            }
            for (int x = lo.X; x <= hi.X; x++)
            for (int y = lo.Y; y <= hi.Y; y++)
            for (int z = lo.Z; z <= hi.Z; z++)
            {
                if (!grid.TryGetValue((x, y, z), out var list)) grid.Add((x, y, z), list = new List<Shell>());
                list.Add(s);
            }
        }
        if (grid.Count == 0 && big.Count == 0) return null;

        bool[]? hidden = null;
        for (int t = 0; t < count; t++)
        {
            var a = pos[tris[t * 3]];
            var b = pos[tris[t * 3 + 1]];
            var c = pos[tris[t * 3 + 2]];
            int own = ids[tris[t * 3]];
            bool inside = grid.TryGetValue(CellOf(a), out var near) && AnyHolds(near, own, a, b, c) || AnyHolds(big, own, a, b, c);
            if (!inside) continue;
            hidden ??= new bool[count];
            hidden[t] = true;
        }
        return hidden;
    }

    private static bool AnyHolds(List<Shell> shells, int own, Vector3 a, Vector3 b, Vector3 c)
    {
        foreach (var s in shells)
            if (s.Id != own && Inside(s, a) && Inside(s, b) && Inside(s, c)) return true;
        return false;
    }

    private static bool Inside(Shell s, Vector3 p)
    {
        if (p.X <= s.Min.X || p.Y <= s.Min.Y || p.Z <= s.Min.Z || p.X >= s.Max.X || p.Y >= s.Max.Y || p.Z >= s.Max.Z) return false;
        foreach (var pl in s.Planes)
            if (pl.X * p.X + pl.Y * p.Y + pl.Z * p.Z + pl.W > -1e-5f) return false;
        return true;
    }

    private static (int X, int Y, int Z) CellOf(Vector3 p) =>
        ((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Y / Cell), (int)MathF.Floor(p.Z / Cell));

    private static void AddEdge(Dictionary<long, int> edges, int p, int q)
    {
        long key = p < q ? (long)p << 32 | (uint)q : (long)q << 32 | (uint)p;
        edges[key] = edges.GetValueOrDefault(key) + 1;
    }

    private static void Extend(Shell s, Vector3 p)
    {
        s.Min = Vector3.Min(s.Min, p);
        s.Max = Vector3.Max(s.Max, p);
    }
}
