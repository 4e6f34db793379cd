using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace TowerBlade.Engine.Physics;

/// <summary>
/// A convex hull fitted to a point set (quickhull): it starts from a tetrahedron of far-apart points
/// and keeps taking in the point farthest outside it, until every point lies within a tolerance of
/// the hull or it has as many corners as allowed. Each face keeps the points outside it, so a point
/// is only ever measured against the faces that replace its own. Fails, rather than guessing, on
/// degenerate input.
/// </summary>
internal sealed class ConvexHull
{
    private struct Face
    {
        public int A, B, C;
        public Vector3 Normal;
        public float Offset;
        public bool Dead;
        /// <summary>First point outside this face (a chain through <see cref="_next"/>), or −1.</summary>
        public int Outside;
        public int Farthest;
        public float FarthestDistance;
    }

    private readonly List<Vector3> _corners = new(64);
    private readonly List<Face> _faces = new(128);
    private readonly List<(int From, int To)> _edges = new(32);
    private readonly HashSet<long> _visibleEdges = new();
    private readonly List<int> _orphans = new();
    private int[] _next = Array.Empty<int>();
    private Vector3 _inside;

    /// <summary>Corners taken in so far.</summary>
    public int CornerCount => _corners.Count;

    /// <summary>
    /// Fits the hull of <paramref name="points"/>: stops once no point lies farther than
    /// <paramref name="tolerance"/> outside it or it has <paramref name="maxCorners"/> corners.
    /// False when the points do not span a solid thicker than <paramref name="epsilon"/>.
    /// </summary>
    public bool TryBuild(ReadOnlySpan<Vector3> points, float epsilon, float tolerance, int maxCorners)
    {
        _corners.Clear();
        _faces.Clear();
        int n = points.Length;
        if (n < 4 || !(epsilon > 0f)) return false;
        tolerance = MathF.Max(tolerance, epsilon);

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

        _corners.Add(points[i0]);
        _corners.Add(points[i1]);
        _corners.Add(points[i2]);
        _corners.Add(points[i3]);
        _inside = (points[i0] + points[i1] + points[i2] + points[i3]) * 0.25f;
        AddFace(0, 1, 2);
        AddFace(0, 1, 3);
        AddFace(0, 2, 3);
        AddFace(1, 2, 3);

        if (_next.Length < n) _next = new int[n];
        for (int i = 0; i < n; i++)
        {
            if (i == i0 || i == i1 || i == i2 || i == i3) continue;
            Assign(points, i, 0, tolerance);
        }

        while (_corners.Count < maxCorners)
        {
            // The face with the farthest outside point gives the next corner.
            int faceIndex = -1;
            float worst = tolerance;
            var faces = CollectionsMarshal.AsSpan(_faces);
            for (int f = 0; f < faces.Length; f++)
            {
                ref readonly var face = ref faces[f];
                if (!face.Dead && face.Outside >= 0 && face.FarthestDistance > worst) { worst = face.FarthestDistance; faceIndex = f; }
            }
            if (faceIndex < 0) break;
            if (!TakeIn(points, faces[faceIndex].Farthest, epsilon, tolerance)) return false;
        }
        return true;
    }

    /// <summary>How far <paramref name="point"/> lies outside the hull's face planes (zero or less: inside).</summary>
    public float Distance(Vector3 point)
    {
        float worst = float.MinValue;
        foreach (ref readonly var face in CollectionsMarshal.AsSpan(_faces))
        {
            if (face.Dead) continue;
            float d = Vector3.Dot(face.Normal, point) - face.Offset;
            if (d > worst) worst = d;
        }
        return worst;
    }

    /// <summary>Appends the hull's corners.</summary>
    public void CopyCorners(List<Vector3> into)
    {
        Span<bool> used = _corners.Count <= 512 ? stackalloc bool[_corners.Count] : new bool[_corners.Count];
        foreach (var face in _faces)
        {
            if (face.Dead) continue;
            used[face.A] = used[face.B] = used[face.C] = true;
        }
        for (int i = 0; i < _corners.Count; i++)
            if (used[i]) into.Add(_corners[i]);
    }

    /// <summary>Volume, centroid and inertia about the origin (unit density); false for no volume.</summary>
    public bool TryMass(out HullMass mass)
    {
        mass = default;
        var inside = _inside;
        // Volume, first and second moments from tetrahedra spanned with the interior point.
        double volume = 0, fx = 0, fy = 0, fz = 0;
        double sxx = 0, syy = 0, szz = 0, sxy = 0, sxz = 0, syz = 0;
        foreach (var face in _faces)
        {
            if (face.Dead) continue;
            var a = _corners[face.A] - inside;
            var b = _corners[face.B] - inside;
            var c = _corners[face.C] - inside;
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

    /// <summary>Files point <paramref name="i"/> under the first face from <paramref name="firstFace"/> on that it lies outside of.</summary>
    private void Assign(ReadOnlySpan<Vector3> points, int i, int firstFace, float tolerance)
    {
        var p = points[i];
        var faces = CollectionsMarshal.AsSpan(_faces);
        for (int f = firstFace; f < faces.Length; f++)
        {
            ref var face = ref faces[f];
            if (face.Dead) continue;
            float d = Vector3.Dot(face.Normal, p) - face.Offset;
            if (d <= tolerance) continue;
            _next[i] = face.Outside;
            face.Outside = i;
            if (d > face.FarthestDistance) { face.FarthestDistance = d; face.Farthest = i; }
            return;
        }
        // Inside (or within tolerance of) the hull: it never needs looking at again.
    }

    /// <summary>Makes point <paramref name="i"/> a corner: replaces the faces it sees and re-files their points.</summary>
    private bool TakeIn(ReadOnlySpan<Vector3> points, int i, float epsilon, float tolerance)
    {
        var p = points[i];
        if (_faces.Count > 2 * (2 * _corners.Count + 4)) _faces.RemoveAll(f => f.Dead);
        _edges.Clear();
        _visibleEdges.Clear();
        _orphans.Clear();
        var faces = CollectionsMarshal.AsSpan(_faces);
        for (int f = 0; f < faces.Length; f++)
        {
            ref var face = ref faces[f];
            if (face.Dead || Vector3.Dot(face.Normal, p) - face.Offset <= epsilon) continue;
            face.Dead = true;
            for (int k = face.Outside; k >= 0; k = _next[k])
                if (k != i) _orphans.Add(k);
            face.Outside = -1;
            AddEdge(face.A, face.B);
            AddEdge(face.B, face.C);
            AddEdge(face.C, face.A);
        }
        if (_edges.Count == 0) return false;
        int corner = _corners.Count;
        _corners.Add(p);
        // The horizon: edges of the visible region whose twin is not in it.
        int firstNew = _faces.Count;
        for (int e = 0; e < _edges.Count; e++)
        {
            var (from, to) = _edges[e];
            if (_visibleEdges.Contains(EdgeKey(to, from))) continue;
            AddFace(from, to, corner);
        }
        if (_faces.Count - firstNew < 3) return false;
        foreach (int k in _orphans) Assign(points, k, firstNew, tolerance);
        return true;
    }

    private void AddEdge(int from, int to)
    {
        _edges.Add((from, to));
        _visibleEdges.Add(EdgeKey(from, to));
    }

    private static long EdgeKey(int from, int to) => ((long)from << 32) | (uint)to;

    private void AddFace(int a, int b, int c)
    {
        var pa = _corners[a];
        var n = Vector3.Cross(_corners[b] - pa, _corners[c] - pa);
        float len = n.Length();
        n = len > 0f ? n / len : Vector3.Normalize(pa - _inside);
        // Faces face outwards: flip the winding if the interior point is in front.
        if (Vector3.Dot(n, _inside - pa) > 0f)
        {
            (b, c) = (c, b);
            n = -n;
        }
        _faces.Add(new Face { A = a, B = b, C = c, Normal = n, Offset = Vector3.Dot(n, pa), Outside = -1, Farthest = -1 });
    }
}

/// <summary>
/// A convex shape given by a few points (interior ones allowed), with mass properties worked out
/// beforehand. Support mapping scans the points, which is quick for the few dozen a cut piece keeps:
/// it is the narrow phase's innermost loop, so the points are also kept as rows of x, y and z for
/// scanning several at a time.
/// </summary>
/// <remarks>
/// The wide scan picks exactly the point the one-at-a-time scan picks, on any vector width: each dot
/// product is formed as <c>x·dx + y·dy</c>, then <c>+ z·dz</c>, the order <see cref="JVector.Dot"/> uses,
/// with no fused multiply-add, and among equal products the first point wins. The rows are padded with
/// copies of the first point, which can never beat it. A direction that is not finite takes the
/// one-at-a-time scan.
/// </remarks>
internal sealed class ConvexPointsShape : RigidBodyShape
{
    private readonly JVector[] _points;
    private readonly float[] _xs;
    private readonly float[] _ys;
    private readonly float[] _zs;
    private readonly JVector _center;
    private readonly JSymmetricMatrix _inertia;
    private readonly float _volume;

    public ConvexPointsShape(ReadOnlySpan<Vector3> points, HullMass mass)
    {
        _points = new JVector[Math.Max(points.Length, 1)];
        for (int i = 0; i < points.Length; i++) _points[i] = points[i].ToJ();
        int width = Vector<float>.Count;
        int padded = (_points.Length + width - 1) / width * width;
        _xs = new float[padded];
        _ys = new float[padded];
        _zs = new float[padded];
        for (int i = 0; i < padded; i++)
        {
            var p = _points[i < _points.Length ? i : 0];
            _xs[i] = p.X;
            _ys[i] = p.Y;
            _zs[i] = p.Z;
        }
        _volume = mass.Volume > 0f && float.IsFinite(mass.Volume) ? mass.Volume : 1e-9f;
        _center = mass.CenterOfMass.ToJ();
        var m = mass.Inertia;
        _inertia = new JSymmetricMatrix(m.M11, m.M12, m.M13, m.M22, m.M23, m.M33);
    }

    public int PointCount => _points.Length;

    internal JVector PointAt(int index) => _points[index];

    public override void SupportMap(in JVector direction, out JVector result)
    {
        if (_points.Length < 2 * Vector<float>.Count || !Vector.IsHardwareAccelerated || !ScanSafe(direction))
        {
            result = _points[ScanOne(direction)];
            return;
        }
        result = _points[ScanWide(direction)];
    }

    /// <summary>The index of the first point farthest along <paramref name="direction"/>, one point at a time.</summary>
    internal int ScanOne(in JVector direction)
    {
        var pts = _points;
        int best = 0;
        float bestDot = JVector.Dot(pts[0], direction);
        for (int i = 1; i < pts.Length; i++)
        {
            float d = JVector.Dot(pts[i], direction);
            if (d > bestDot) { bestDot = d; best = i; }
        }
        return best;
    }

    /// <summary>The same as <see cref="ScanOne"/>, a vector of points at a time (for a finite direction).</summary>
    internal int ScanWide(in JVector direction)
    {
        int width = Vector<float>.Count;
        var dx = new Vector<float>(direction.X);
        var dy = new Vector<float>(direction.Y);
        var dz = new Vector<float>(direction.Z);
        var xs = _xs;
        var ys = _ys;
        var zs = _zs;
        var step = new Vector<int>(width);
        var index = Vector<int>.Indices;
        var bestIndex = index;
        var best = Dot(xs, ys, zs, 0, dx, dy, dz);
        for (int i = width; i < xs.Length; i += width)
        {
            index += step;
            var d = Dot(xs, ys, zs, i, dx, dy, dz);
            var greater = Vector.GreaterThan(d, best);
            best = Vector.ConditionalSelect(greater, d, best);
            bestIndex = Vector.ConditionalSelect(greater, index, bestIndex);
        }
        // Each lane holds the first of its own largest; the answer is the earliest of the largest lanes.
        float bestDot = best[0];
        int found = bestIndex[0];
        for (int k = 1; k < width; k++)
        {
            float d = best[k];
            if (d > bestDot || (d == bestDot && bestIndex[k] < found))
            {
                bestDot = d;
                found = bestIndex[k];
            }
        }
        return found;
    }

    private static Vector<float> Dot(float[] xs, float[] ys, float[] zs, int at, Vector<float> dx, Vector<float> dy, Vector<float> dz)
    {
        var x = new Vector<float>(xs, at);
        var y = new Vector<float>(ys, at);
        var z = new Vector<float>(zs, at);
        return x * dx + y * dy + z * dz;
    }

    /// <summary>
    /// A direction whose products with the points stay finite (the points are a piece's few units
    /// across), so that no lane meets a NaN the one-at-a-time scan would have stepped over.
    /// </summary>
    private static bool ScanSafe(in JVector d) =>
        MathF.Abs(d.X) < 1e18f && MathF.Abs(d.Y) < 1e18f && MathF.Abs(d.Z) < 1e18f;

    public override void GetCenter(out JVector point) => point = _center;

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass)
    {
        inertia = _inertia;
        com = _center;
        mass = _volume;
    }
}
