using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Game.Content;

/// <summary>
/// Builds the few solids the engine's builders do not offer — extruded outlines (letters, decals,
/// blade guards) and lofted blades with a ridge — face by face, each face with its own vertices,
/// normal and colour. Like the engine's builders it follows the mesh winding rule (outward faces)
/// and closes every solid by position: every corner is computed once and copied into each face
/// that meets there.
/// </summary>
public sealed class ShapeWriter
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();

    public int TriangleCount => _indices.Count / 3;

    /// <summary>A flat triangle a→b→c (counter-clockwise about its outward normal); slivers are dropped.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Color color)
    {
        var area = Vector3.Cross(b - a, c - a);
        float l = area.Length();
        if (!(l > 1e-12f)) return;
        var n = area / l;
        int i = _positions.Count;
        _positions.Add(a); _positions.Add(b); _positions.Add(c);
        _normals.Add(n); _normals.Add(n); _normals.Add(n);
        _colors.Add(color); _colors.Add(color); _colors.Add(color);
        _indices.Add(i); _indices.Add(i + 1); _indices.Add(i + 2);
    }

    /// <summary>A quad a→b→c→d as two triangles split along a–c.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Triangle(a, b, c, color);
        Triangle(a, c, d, color);
    }

    /// <summary>Turns every face over (after building a solid inside out).</summary>
    public void Flip()
    {
        for (int t = 0; t < _indices.Count; t += 3) (_indices[t + 1], _indices[t + 2]) = (_indices[t + 2], _indices[t + 1]);
        for (int i = 0; i < _normals.Count; i++) _normals[i] = -_normals[i];
    }

    /// <summary>The signed volume of what has been written (positive when the faces point out).</summary>
    public float SignedVolume()
    {
        double v = 0;
        for (int t = 0; t < _indices.Count; t += 3)
        {
            var a = _positions[_indices[t]];
            var b = _positions[_indices[t + 1]];
            var c = _positions[_indices[t + 2]];
            v += Vector3.Dot(a, Vector3.Cross(b, c));
        }
        return (float)(v / 6.0);
    }

    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(_positions.ToArray(), _normals.ToArray(), new Vector2[_positions.Count], _colors.ToArray());
        mesh.SetTriangles(_indices.ToArray());
        return mesh;
    }

    // ----- solids -----

    /// <summary>
    /// A flat outline (a simple polygon in the xy plane, either direction) pushed out along z from
    /// −depth/2 to +depth/2. The caps are triangulated by ear clipping, so the outline may be concave.
    /// </summary>
    public static Mesh Prism(ReadOnlySpan<Vector2> outline, float depth, Color color, string name = "prism", Color? sideColor = null)
    {
        var w = new ShapeWriter();
        w.AddPrism(outline, depth, color, sideColor ?? color, Matrix4x4.Identity);
        return w.ToMesh(name);
    }

    /// <summary>Adds a prism (see <see cref="Prism"/>), moved by <paramref name="transform"/> (no mirroring).</summary>
    public void AddPrism(ReadOnlySpan<Vector2> outline, float depth, Color capColor, Color sideColor, Matrix4x4 transform)
    {
        if (outline.Length < 3) throw new ArgumentException("an outline needs at least 3 points", nameof(outline));
        if (!(depth > 0f)) throw new ArgumentOutOfRangeException(nameof(depth), "depth must be positive");
        var pts = outline.ToArray();
        if (Area(pts) < 0f) Array.Reverse(pts);
        int n = pts.Length;
        float h = depth * 0.5f;
        var front = new Vector3[n];
        var back = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            front[i] = Vector3.Transform(new Vector3(pts[i].X, pts[i].Y, h), transform);
            back[i] = Vector3.Transform(new Vector3(pts[i].X, pts[i].Y, -h), transform);
        }
        foreach (var (a, b, c) in EarClip(pts))
        {
            Triangle(front[a], front[b], front[c], capColor);
            Triangle(back[a], back[c], back[b], capColor);
        }
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Quad(back[i], back[j], front[j], front[i], sideColor);
        }
    }

    /// <summary>
    /// One cross-section of a lofted blade, in the blade's plane (xy, length along the spine): the
    /// centre point, the unit direction across the blade (towards the "left" edge), the distances to
    /// the left and right edges, the half-thickness of the ridge and where across the ridge runs
    /// (0 = centre, positive towards the left edge). A station with no width and no thickness is a tip.
    /// </summary>
    public readonly record struct Station(Vector2 Center, Vector2 Across, float Left, float Right, float Thickness, float Ridge = 0f)
    {
        public bool IsTip => Left <= 0f && Right <= 0f && Thickness <= 0f;
    }

    /// <summary>
    /// Lofts a blade through <paramref name="stations"/>: each section is a diamond (left edge, front
    /// ridge, right edge, back ridge), so light catches the two bevels differently. The left half
    /// gets <paramref name="edgeColor"/>, the right half <paramref name="bodyColor"/>; open ends are capped.
    /// </summary>
    public void AddBlade(ReadOnlySpan<Station> stations, Color edgeColor, Color bodyColor, Matrix4x4 transform)
    {
        if (stations.Length < 2) throw new ArgumentException("a blade needs at least two stations", nameof(stations));
        int n = stations.Length;
        var rings = new Vector3[n][];
        for (int i = 0; i < n; i++)
        {
            var s = stations[i];
            if (s.IsTip)
            {
                var p = Vector3.Transform(new Vector3(s.Center, 0f), transform);
                rings[i] = [p, p, p, p];
                continue;
            }
            var across = Vector2.Normalize(s.Across);
            var l = s.Center + across * s.Left;
            var r = s.Center - across * s.Right;
            var m = s.Center + across * s.Ridge;
            rings[i] =
            [
                Vector3.Transform(new Vector3(l, 0f), transform),
                Vector3.Transform(new Vector3(m, s.Thickness), transform),
                Vector3.Transform(new Vector3(r, 0f), transform),
                Vector3.Transform(new Vector3(m, -s.Thickness), transform),
            ];
        }
        int start = _indices.Count, firstVertex = _positions.Count;
        for (int i = 0; i + 1 < n; i++)
        {
            var a = rings[i];
            var b = rings[i + 1];
            for (int k = 0; k < 4; k++)
            {
                int k1 = (k + 1) & 3;
                var color = k == 0 || k == 3 ? edgeColor : bodyColor;
                bool aTip = stations[i].IsTip, bTip = stations[i + 1].IsTip;
                if (aTip && bTip) continue;
                if (bTip) Triangle(a[k], a[k1], b[0], color);
                else if (aTip) Triangle(a[0], b[k1], b[k], color);
                else Quad(a[k], a[k1], b[k1], b[k], color);
            }
        }
        if (!stations[0].IsTip) Quad(rings[0][3], rings[0][2], rings[0][1], rings[0][0], bodyColor);
        if (!stations[n - 1].IsTip) Quad(rings[n - 1][0], rings[n - 1][1], rings[n - 1][2], rings[n - 1][3], bodyColor);
        // The ring order's handedness depends on the spine's direction; turn the new faces out if needed.
        double v = 0;
        for (int t = start; t < _indices.Count; t += 3)
            v += Vector3.Dot(_positions[_indices[t]], Vector3.Cross(_positions[_indices[t + 1]], _positions[_indices[t + 2]]));
        if (v < 0)
        {
            for (int t = start; t < _indices.Count; t += 3) (_indices[t + 1], _indices[t + 2]) = (_indices[t + 2], _indices[t + 1]);
            for (int i = firstVertex; i < _normals.Count; i++) _normals[i] = -_normals[i];
        }
    }

    // ----- outlines -----

    /// <summary>Twice the signed area's half: positive for counter-clockwise outlines.</summary>
    public static float Area(ReadOnlySpan<Vector2> p)
    {
        double a = 0;
        for (int i = 0; i < p.Length; i++)
        {
            var u = p[i];
            var v = p[(i + 1) % p.Length];
            a += (double)u.X * v.Y - (double)v.X * u.Y;
        }
        return (float)(a * 0.5);
    }

    /// <summary>A regular polygon (a low-poly circle) of <paramref name="sides"/> corners.</summary>
    public static Vector2[] Circle(float radius, int sides, float phaseDegrees = 90f)
    {
        var p = new Vector2[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (phaseDegrees + 360f * i / sides) * MathF.PI / 180f;
            p[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
        return p;
    }

    /// <summary>A star of <paramref name="points"/> points between two radii.</summary>
    public static Vector2[] Star(float outer, float inner, int points, float phaseDegrees = 90f)
    {
        var p = new Vector2[points * 2];
        for (int i = 0; i < p.Length; i++)
        {
            float a = (phaseDegrees + 180f * i / points) * MathF.PI / 180f;
            p[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? outer : inner);
        }
        return p;
    }

    /// <summary>A pointed sliver from <paramref name="from"/> to <paramref name="to"/>, widest in the middle (a claw mark).</summary>
    public static Vector2[] Sliver(Vector2 from, Vector2 to, float width, int steps = 4, float bend = 0f)
    {
        var dir = to - from;
        float len = dir.Length();
        var d = dir / len;
        var side = new Vector2(-d.Y, d.X);
        var left = new List<Vector2>();
        var right = new List<Vector2>();
        for (int i = 1; i < steps; i++)
        {
            float t = (float)i / steps;
            float w = width * 0.5f * MathF.Sin(MathF.PI * t);
            var c = from + dir * t + side * (bend * len * MathF.Sin(MathF.PI * t));
            left.Add(c + side * w);
            right.Add(c - side * w);
        }
        var outline = new List<Vector2> { from };
        outline.AddRange(right);
        outline.Add(to);
        left.Reverse();
        outline.AddRange(left);
        return outline.ToArray();
    }

    /// <summary>Triangulates a simple counter-clockwise polygon by ear clipping; indices into <paramref name="p"/>.</summary>
    public static List<(int, int, int)> EarClip(ReadOnlySpan<Vector2> p)
    {
        var result = new List<(int, int, int)>(p.Length);
        var idx = new List<int>(p.Length);
        for (int i = 0; i < p.Length; i++) idx.Add(i);
        var pts = p.ToArray();
        int guard = 0;
        while (idx.Count > 3 && guard++ < 10000)
        {
            bool clipped = false;
            for (int k = 0; k < idx.Count; k++)
            {
                int ia = idx[(k + idx.Count - 1) % idx.Count], ib = idx[k], ic = idx[(k + 1) % idx.Count];
                var a = pts[ia];
                var b = pts[ib];
                var c = pts[ic];
                if (Cross(b - a, c - b) <= 1e-9f) continue; // reflex or flat
                bool inside = false;
                foreach (int j in idx)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    if (InTriangle(pts[j], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                result.Add((ia, ib, ic));
                idx.RemoveAt(k);
                clipped = true;
                break;
            }
            if (!clipped)
            {
                // Only flat corners are left: drop one so the loop ends (it adds no area).
                idx.RemoveAt(0);
            }
        }
        if (idx.Count == 3) result.Add((idx[0], idx[1], idx[2]));
        return result;
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c) =>
        Cross(b - a, p - a) >= 0f && Cross(c - b, p - b) >= 0f && Cross(a - c, p - c) >= 0f;
}
