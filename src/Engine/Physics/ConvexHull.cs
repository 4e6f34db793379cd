using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TowerBlade.Engine;

/// <summary>
/// An incremental convex hull of a few dozen points, used only for the mass properties of a convex
/// collider (the collision itself needs only the points). Fails, rather than guessing, on degenerate
/// input.
/// </summary>
internal static class ConvexHull
{
    private struct Face
    {
        public int A, B, C;
        public Vector3 Normal;
        public float Offset;
        public bool Dead;
    }

    /// <summary>
    /// Builds the hull of <paramref name="points"/> and returns its volume, centroid and inertia about
    /// the origin (unit density). Points closer than <paramref name="epsilon"/> to a face count as on it.
    /// </summary>
    public static bool TryBuild(ReadOnlySpan<Vector3> points, float epsilon, out HullMass mass)
    {
        mass = default;
        int n = points.Length;
        if (n < 4 || !(epsilon > 0f)) return false;

        // A starting tetrahedron from far-apart points.
        int i0 = 0;
        for (int i = 1; i < n; i++) if (points[i].X < points[i0].X) i0 = i;
        int i1 = -1; float best = epsilon * epsilon;
        for (int i = 0; i < n; i++)
        {
            float d = Vector3.DistanceSquared(points[i], points[i0]);
            if (d > best) { best = d; i1 = i; }
        }
        if (i1 < 0) return false;
        int i2 = -1; best = epsilon * epsilon;
        var axis = Vector3.Normalize(points[i1] - points[i0]);
        for (int i = 0; i < n; i++)
        {
            var d = points[i] - points[i0];
            float off = (d - axis * Vector3.Dot(d, axis)).LengthSquared();
            if (off > best) { best = off; i2 = i; }
        }
        if (i2 < 0) return false;
        var planeNormal = Vector3.Normalize(Vector3.Cross(points[i1] - points[i0], points[i2] - points[i0]));
        int i3 = -1; best = epsilon;
        for (int i = 0; i < n; i++)
        {
            float off = MathF.Abs(Vector3.Dot(points[i] - points[i0], planeNormal));
            if (off > best) { best = off; i3 = i; }
        }
        if (i3 < 0) return false;

        var inside = (points[i0] + points[i1] + points[i2] + points[i3]) * 0.25f;
        var faces = new List<Face>(64);
        AddFace(faces, points, inside, i0, i1, i2);
        AddFace(faces, points, inside, i0, i1, i3);
        AddFace(faces, points, inside, i0, i2, i3);
        AddFace(faces, points, inside, i1, i2, i3);

        var edges = new List<(int From, int To)>(32);
        for (int p = 0; p < n; p++)
        {
            if (p == i0 || p == i1 || p == i2 || p == i3) continue;
            var point = points[p];
            edges.Clear();
            int visible = 0;
            for (int f = 0; f < faces.Count; f++)
            {
                var face = faces[f];
                if (face.Dead || Vector3.Dot(face.Normal, point) - face.Offset <= epsilon) continue;
                face.Dead = true;
                faces[f] = face;
                visible++;
                edges.Add((face.A, face.B));
                edges.Add((face.B, face.C));
                edges.Add((face.C, face.A));
            }
            if (visible == 0) continue;
            // The horizon: edges of the visible region whose twin is not in it.
            int added = 0;
            for (int e = 0; e < edges.Count; e++)
            {
                var (from, to) = edges[e];
                bool shared = false;
                for (int k = 0; k < edges.Count; k++)
                    if (edges[k].From == to && edges[k].To == from) { shared = true; break; }
                if (shared) continue;
                AddFace(faces, points, inside, from, to, p);
                added++;
            }
            if (added < 3) return false;
        }

        // Volume, first and second moments from tetrahedra spanned with the interior point.
        double volume = 0, fx = 0, fy = 0, fz = 0;
        double sxx = 0, syy = 0, szz = 0, sxy = 0, sxz = 0, syz = 0;
        foreach (var face in faces)
        {
            if (face.Dead) continue;
            var a = points[face.A] - inside;
            var b = points[face.B] - inside;
            var c = points[face.C] - inside;
            double det = Vector3.Dot(a, Vector3.Cross(b, c));
            volume += det / 6.0;
            var s = a + b + c;
            fx += det * s.X / 24.0; fy += det * s.Y / 24.0; fz += det * s.Z / 24.0;
            double k = det / 120.0;
            sxx += k * (a.X * a.X + b.X * b.X + c.X * c.X + s.X * s.X);
            syy += k * (a.Y * a.Y + b.Y * b.Y + c.Y * c.Y + s.Y * s.Y);
            szz += k * (a.Z * a.Z + b.Z * b.Z + c.Z * c.Z + s.Z * s.Z);
            sxy += k * (a.X * a.Y + b.X * b.Y + c.X * c.Y + s.X * s.Y);
            sxz += k * (a.X * a.Z + b.X * b.Z + c.X * c.Z + s.X * s.Z);
            syz += k * (a.Y * a.Z + b.Y * b.Z + c.Y * c.Z + s.Y * s.Z);
        }
        if (!(volume > 0) || !double.IsFinite(volume)) return false;
        double cx = fx / volume, cy = fy / volume, cz = fz / volume;
        // Second moment about the centroid (from the one about the interior point).
        var second = new Matrix4x4(
            (float)(sxx - volume * cx * cx), (float)(sxy - volume * cx * cy), (float)(sxz - volume * cx * cz), 0f,
            (float)(sxy - volume * cx * cy), (float)(syy - volume * cy * cy), (float)(syz - volume * cy * cz), 0f,
            (float)(sxz - volume * cx * cz), (float)(syz - volume * cy * cz), (float)(szz - volume * cz * cz), 0f,
            0f, 0f, 0f, 0f);
        var centroid = inside + new Vector3((float)cx, (float)cy, (float)cz);
        mass = ConvexColliderBuilder.ToMass((float)volume, centroid, second, Vector3.Zero);
        return true;
    }

    private static void AddFace(List<Face> faces, ReadOnlySpan<Vector3> points, Vector3 inside, int a, int b, int c)
    {
        var n = Vector3.Cross(points[b] - points[a], points[c] - points[a]);
        float len = n.Length();
        n = len > 0f ? n / len : Vector3.Normalize(points[a] - inside);
        // Faces face outwards: flip the winding if the interior point is in front.
        if (Vector3.Dot(n, inside - points[a]) > 0f)
        {
            (b, c) = (c, b);
            n = -n;
        }
        faces.Add(new Face { A = a, B = b, C = c, Normal = n, Offset = Vector3.Dot(n, points[a]) });
    }
}

/// <summary>
/// A convex shape given by a few points (interior ones allowed), with mass properties worked out
/// beforehand. Support mapping scans the points, which is quick for the few dozen a cut piece keeps.
/// </summary>
internal sealed class ConvexPointsShape : RigidBodyShape
{
    private readonly JVector[] _points;
    private readonly JVector _center;
    private readonly JSymmetricMatrix _inertia;
    private readonly float _volume;

    public ConvexPointsShape(ReadOnlySpan<Vector3> points, HullMass mass)
    {
        _points = new JVector[Math.Max(points.Length, 1)];
        for (int i = 0; i < points.Length; i++) _points[i] = points[i].ToJ();
        _volume = mass.Volume > 0f && float.IsFinite(mass.Volume) ? mass.Volume : 1e-9f;
        _center = mass.CenterOfMass.ToJ();
        var m = mass.Inertia;
        _inertia = new JSymmetricMatrix(m.M11, m.M12, m.M13, m.M22, m.M23, m.M33);
    }

    public int PointCount => _points.Length;

    public override void SupportMap(in JVector direction, out JVector result)
    {
        var pts = _points;
        int best = 0;
        float bestDot = JVector.Dot(pts[0], direction);
        for (int i = 1; i < pts.Length; i++)
        {
            float d = JVector.Dot(pts[i], direction);
            if (d > bestDot) { bestDot = d; best = i; }
        }
        result = pts[best];
    }

    public override void GetCenter(out JVector point) => point = _center;

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        inertia = _inertia;
        com = _center;
        mass = _volume;
    }
}
