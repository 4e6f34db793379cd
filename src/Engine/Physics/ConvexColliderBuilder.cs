using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TowerBlade.Engine.Physics;

/// <summary>
/// Gives cut pieces their convex colliders, fast and without ever throwing. Flat or needle-thin point
/// sets (thinner than <see cref="SliverRatio"/> of their length along their principal axes) get a thin
/// box along those axes, and pieces shorter than <see cref="MinPieceSize"/> get nothing. Other sets are
/// reduced to the corners of a fitted hull: starting from four far-apart points, the point farthest
/// outside is taken in until every point lies within <see cref="FitTolerance"/> of the piece's length
/// of the hull (near-duplicates and points on faces never become corners), or it has
/// <see cref="MaxHullPoints"/> corners. The mass properties come from that exact hull, so no sampling
/// of the shape is needed, and collision scans only the few corners.
/// </summary>
public static class ConvexColliderBuilder
{
    /// <summary>Pieces whose longest extent is below this (world units) get no collider.</summary>
    public const float MinPieceSize = 0.01f;

    /// <summary>A set thinner than this fraction of its length is a sliver and gets a box.</summary>
    public const float SliverRatio = 0.03f;

    /// <summary>The thinnest a sliver's box is made, as a fraction of its length.</summary>
    public const float MinBoxThicknessRatio = 0.01f;

    /// <summary>How far (as a fraction of its length) a piece's points may lie outside its hull.</summary>
    public const float FitTolerance = 0.01f;

    /// <summary>The most points a hull keeps (support mapping scans them all).</summary>
    public const int MaxHullPoints = 64;

    /// <summary>
    /// Adds the convex collider of a cut piece to <paramref name="piece"/>, from <paramref name="mesh"/>
    /// (in the piece's local space): a <see cref="MeshCollider"/> for a solid piece, a thin
    /// <see cref="BoxCollider"/> for a sliver, or nothing for a tiny or empty piece. Returns the collider
    /// added, or null.
    /// </summary>
    public static Collider? AddFor(GameObject piece, Mesh mesh)
    {
        var scale = piece.Transform.LossyScale;
        var plan = Plan(mesh.PositionSpan, scale);
        switch (plan.Kind)
        {
            case ConvexPlanKind.Hull:
            {
                var mc = piece.AddComponent<MeshCollider>();
                mc.Mesh = mesh;
                mc.UsePlan(plan, mesh, scale);
                return mc;
            }
            case ConvexPlanKind.Box:
            {
                // The box collider scales itself: give it the box in the piece's own units.
                var local = IsUniform(scale) ? Unscale(plan, scale) : Plan(mesh.PositionSpan, Vector3.One);
                if (local.Kind != ConvexPlanKind.Box) local = Unscale(plan, scale);
                var box = piece.AddComponent<BoxCollider>();
                box.Center = local.Center;
                box.Size = local.Size;
                box.Rotation = local.Rotation;
                return box;
            }
            default:
                return null;
        }
    }

    /// <summary>Decides and prepares the collider of a point set, each point multiplied by <paramref name="scale"/>.</summary>
    public static ConvexPlan Plan(ReadOnlySpan<Vector3> points, Vector3 scale) => Plan(points, scale, keep: true);

    /// <summary>
    /// The same plan, its hull's points in one of the calling thread's buffers (one per corner count,
    /// made once and refilled) instead of a new array: valid only until the next plan on this thread,
    /// for a shape made from it at once (the shape copies the points). A collider rebuilt for every cut
    /// piece then leaves nothing behind but its shape.
    /// </summary>
    internal static ConvexPlan PlanForShape(ReadOnlySpan<Vector3> points, Vector3 scale) => Plan(points, scale, keep: false);

    private static ConvexPlan Plan(ReadOnlySpan<Vector3> points, Vector3 scale, bool keep)
    {
        if (!JitterMath.IsFinite(scale)) return default;

        // Mean and count of the finite points, in double so far-away sets stay exact enough.
        double mx = 0, my = 0, mz = 0;
        int count = 0;
        foreach (var raw in points)
        {
            var p = raw * scale;
            if (!JitterMath.IsFinite(p)) continue;
            mx += p.X; my += p.Y; mz += p.Z;
            count++;
        }
        if (count == 0) return default;
        mx /= count; my /= count; mz /= count;
        var mean = new Vector3((float)mx, (float)my, (float)mz);

        // Covariance about the mean.
        double cxx = 0, cxy = 0, cxz = 0, cyy = 0, cyz = 0, czz = 0;
        foreach (var raw in points)
        {
            var p = raw * scale;
            if (!JitterMath.IsFinite(p)) continue;
            double x = p.X - mx, y = p.Y - my, z = p.Z - mz;
            cxx += x * x; cxy += x * y; cxz += x * z;
            cyy += y * y; cyz += y * z; czz += z * z;
        }
        Span<double> cov = stackalloc double[9] { cxx, cxy, cxz, cxy, cyy, cyz, cxz, cyz, czz };
        Span<double> axes = stackalloc double[9];
        Span<double> eigen = stackalloc double[3];
        SymmetricEigen(cov, axes, eigen);
        var e0 = new Vector3((float)axes[0], (float)axes[1], (float)axes[2]);
        var e1 = new Vector3((float)axes[3], (float)axes[4], (float)axes[5]);
        var e2 = Vector3.Normalize(Vector3.Cross(e0, e1));
        e1 = Vector3.Normalize(Vector3.Cross(e2, e0));

        // Extent along the principal axes.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var raw in points)
        {
            var p = raw * scale;
            if (!JitterMath.IsFinite(p)) continue;
            var d = p - mean;
            var q = new Vector3(Vector3.Dot(d, e0), Vector3.Dot(d, e1), Vector3.Dot(d, e2));
            min = Vector3.Min(min, q);
            max = Vector3.Max(max, q);
        }
        var extent = max - min;
        float length = JitterMath.MaxComponent(extent);
        if (!(length >= MinPieceSize) || !float.IsFinite(length)) return default;

        var mid = (min + max) * 0.5f;
        var boxCenter = mean + e0 * mid.X + e1 * mid.Y + e2 * mid.Z;
        var boxRotation = RotationFromAxes(e0, e1, e2);
        float thinnest = MathF.Min(extent.X, MathF.Min(extent.Y, extent.Z));

        if (thinnest < SliverRatio * length) return BoxPlan(boxCenter, extent, boxRotation, length);

        // The hull, fitted to the points relative to their mean (well conditioned far from the origin).
        var scratch = t_scratch ??= new PlanScratch();
        if (scratch.Relative.Length < count) scratch.Relative = new Vector3[Math.Max(count, scratch.Relative.Length * 2)];
        var relative = scratch.Relative.AsSpan(0, count);
        int r = 0;
        foreach (var raw in points)
        {
            var p = raw * scale;
            if (JitterMath.IsFinite(p)) relative[r++] = p - mean;
        }
        var boxMass = BoxMass(boxCenter - mean, extent, boxRotation);
        var hull = scratch.Hull;
        bool solid = hull.TryBuild(relative, 1e-5f * length, MathF.Max(FitTolerance * length, 1e-3f), MaxHullPoints);
        HullMass mass = default;
        if (solid && !(hull.TryMass(out mass) && mass.Volume <= boxMass.Volume * 1.01f && mass.Volume >= boxMass.Volume * SliverRatio))
            solid = false;
        if (!solid) return BoxPlan(boxCenter, extent, boxRotation, length);

        var corners = scratch.Corners;
        corners.Clear();
        hull.CopyCorners(corners);
        var hullPoints = keep ? new Vector3[corners.Count] : scratch.PointsOf(corners.Count);
        for (int k = 0; k < hullPoints.Length; k++) hullPoints[k] = corners[k] + mean;
        return new ConvexPlan(ConvexPlanKind.Hull, boxCenter, extent, boxRotation, hullPoints, Shift(mass, mean));
    }

    // One thread's planning buffers, kept from piece to piece (the hull clears its own state on each build).
    [ThreadStatic] private static PlanScratch? t_scratch;

    private sealed class PlanScratch
    {
        public readonly ConvexHull Hull = new();
        public readonly List<Vector3> Corners = new(MaxHullPoints);
        public Vector3[] Relative = new Vector3[256];
        // The hull's points of a plan made for a shape at once, one array per corner count (1 to MaxHullPoints).
        private readonly Vector3[][] _pointsByCount = new Vector3[MaxHullPoints + 1][];

        public Vector3[] PointsOf(int count) =>
            count <= MaxHullPoints ? _pointsByCount[count] ??= new Vector3[count] : new Vector3[count];
    }

    /// <summary>Makes the Jitter shape of a plan: a box or a hull of the kept points, or null for nothing.</summary>
    internal static RigidBodyShape? CreateShape(in ConvexPlan plan, out Vector3 offset, out Quaternion rotation)
    {
        offset = Vector3.Zero;
        rotation = Quaternion.Identity;
        switch (plan.Kind)
        {
            case ConvexPlanKind.Box:
                offset = plan.Center;
                rotation = plan.Rotation;
                return new BoxShape(Vector3.Max(plan.Size, new Vector3(1e-4f)).ToJ());
            case ConvexPlanKind.Hull:
                return plan.PointArray is { Length: > 0 } pts ? new ConvexPointsShape(pts, plan.Mass) : null;
            default:
                return null;
        }
    }

    private static ConvexPlan BoxPlan(Vector3 center, Vector3 extent, Quaternion rotation, float length)
    {
        float minThickness = MathF.Max(MinBoxThicknessRatio * length, 1e-3f);
        var size = Vector3.Max(extent, new Vector3(minThickness));
        return new ConvexPlan(ConvexPlanKind.Box, center, size, rotation, null, BoxMass(center, size, rotation));
    }

    private static bool IsUniform(Vector3 scale)
    {
        var s = JitterMath.Abs(scale);
        float max = JitterMath.MaxComponent(s);
        return max > 0f && MathF.Abs(s.X - s.Y) <= 1e-4f * max && MathF.Abs(s.Y - s.Z) <= 1e-4f * max && scale.X * scale.Y * scale.Z > 0f;
    }

    private static ConvexPlan Unscale(in ConvexPlan plan, Vector3 scale)
    {
        float s = MathF.Max(JitterMath.MaxComponent(JitterMath.Abs(scale)), 1e-12f);
        var center = plan.Center / scale;
        if (!JitterMath.IsFinite(center)) center = Vector3.Zero;
        return new ConvexPlan(ConvexPlanKind.Box, center, plan.Size / s, plan.Rotation, null, plan.Mass);
    }

    private static Quaternion RotationFromAxes(Vector3 x, Vector3 y, Vector3 z)
    {
        // Rows are the images of the box's axes (System.Numerics multiplies row vectors).
        var m = new Matrix4x4(
            x.X, x.Y, x.Z, 0f,
            y.X, y.Y, y.Z, 0f,
            z.X, z.Y, z.Z, 0f,
            0f, 0f, 0f, 1f);
        var q = Quaternion.CreateFromRotationMatrix(m);
        return JitterMath.IsFinite(q) && q.LengthSquared() > 0.5f ? Quaternion.Normalize(q) : Quaternion.Identity;
    }

    /// <summary>Mass properties of a solid box (full size <paramref name="size"/>) at unit density, about the origin.</summary>
    private static HullMass BoxMass(Vector3 center, Vector3 size, Quaternion rotation)
    {
        float v = size.X * size.Y * size.Z;
        // Second moments about the box's centre, in its own axes, turned into the points' frame.
        var local = new Matrix4x4(
            v * size.X * size.X / 12f, 0f, 0f, 0f,
            0f, v * size.Y * size.Y / 12f, 0f, 0f,
            0f, 0f, v * size.Z * size.Z / 12f, 0f,
            0f, 0f, 0f, 0f);
        var r = Matrix4x4.CreateFromQuaternion(rotation);
        var rt = Matrix4x4.Transpose(r);
        var second = rt * local * r;
        second.M44 = 0f;
        return ToMass(v, center, second, Vector3.Zero);
    }

    /// <summary>Moves mass properties computed about <paramref name="origin"/>-relative points to the real origin.</summary>
    private static HullMass Shift(HullMass m, Vector3 origin)
    {
        // Inertia about the centre of mass, then the parallel axis theorem to the origin.
        var comRelative = m.CenterOfMass;
        var comAbsolute = comRelative + origin;
        var inertiaAtCom = m.Inertia - PointInertia(m.Volume, comRelative);
        return new HullMass(m.Volume, comAbsolute, inertiaAtCom + PointInertia(m.Volume, comAbsolute));
    }

    /// <summary>Inertia (about the origin) from a volume, centroid and second moment ∫ x xᵀ dV about the centroid.</summary>
    internal static HullMass ToMass(float volume, Vector3 centroid, Matrix4x4 secondAtCentroid, Vector3 origin)
    {
        float trace = secondAtCentroid.M11 + secondAtCentroid.M22 + secondAtCentroid.M33;
        var inertia = new Matrix4x4(
            trace - secondAtCentroid.M11, -secondAtCentroid.M12, -secondAtCentroid.M13, 0f,
            -secondAtCentroid.M21, trace - secondAtCentroid.M22, -secondAtCentroid.M23, 0f,
            -secondAtCentroid.M31, -secondAtCentroid.M32, trace - secondAtCentroid.M33, 0f,
            0f, 0f, 0f, 0f);
        var com = centroid - origin;
        return new HullMass(volume, com, inertia + PointInertia(volume, com));
    }

    /// <summary>Inertia of a point mass <paramref name="m"/> at <paramref name="r"/> about the origin.</summary>
    private static Matrix4x4 PointInertia(float m, Vector3 r) => new(
        m * (r.Y * r.Y + r.Z * r.Z), -m * r.X * r.Y, -m * r.X * r.Z, 0f,
        -m * r.X * r.Y, m * (r.X * r.X + r.Z * r.Z), -m * r.Y * r.Z, 0f,
        -m * r.X * r.Z, -m * r.Y * r.Z, m * (r.X * r.X + r.Y * r.Y), 0f,
        0f, 0f, 0f, 0f);

    /// <summary>
    /// Eigenvectors of a symmetric 3×3 matrix (cyclic Jacobi), written as rows of <paramref name="vectors"/>
    /// in order of decreasing eigenvalue.
    /// </summary>
    internal static void SymmetricEigen(ReadOnlySpan<double> matrix, Span<double> vectors, Span<double> values)
    {
        Span<double> a = stackalloc double[9];
        matrix.CopyTo(a);
        Span<double> v = stackalloc double[9] { 1, 0, 0, 0, 1, 0, 0, 0, 1 };
        for (int sweep = 0; sweep < 32; sweep++)
        {
            double off = a[1] * a[1] + a[2] * a[2] + a[5] * a[5];
            double diag = a[0] * a[0] + a[4] * a[4] + a[8] * a[8];
            if (off <= 1e-30 * diag || off == 0) break;
            for (int p = 0; p < 2; p++)
            for (int q = p + 1; q < 3; q++)
            {
                double apq = a[p * 3 + q];
                if (Math.Abs(apq) < 1e-300) continue;
                double app = a[p * 3 + p], aqq = a[q * 3 + q];
                double theta = (aqq - app) / (2 * apq);
                double t = Math.Sign(theta) / (Math.Abs(theta) + Math.Sqrt(theta * theta + 1));
                if (theta == 0) t = 1;
                double c = 1 / Math.Sqrt(t * t + 1), s = t * c;
                for (int k = 0; k < 3; k++)
                {
                    double akp = a[k * 3 + p], akq = a[k * 3 + q];
                    a[k * 3 + p] = c * akp - s * akq;
                    a[k * 3 + q] = s * akp + c * akq;
                }
                for (int k = 0; k < 3; k++)
                {
                    double apk = a[p * 3 + k], aqk = a[q * 3 + k];
                    a[p * 3 + k] = c * apk - s * aqk;
                    a[q * 3 + k] = s * apk + c * aqk;
                }
                for (int k = 0; k < 3; k++)
                {
                    double vkp = v[k * 3 + p], vkq = v[k * 3 + q];
                    v[k * 3 + p] = c * vkp - s * vkq;
                    v[k * 3 + q] = s * vkp + c * vkq;
                }
            }
        }
        // Columns of v are the eigenvectors; sort by eigenvalue, largest first.
        Span<int> order = stackalloc int[3] { 0, 1, 2 };
        for (int i = 0; i < 2; i++)
        for (int k = i + 1; k < 3; k++)
            if (a[order[k] * 4] > a[order[i] * 4]) (order[i], order[k]) = (order[k], order[i]);
        for (int i = 0; i < 3; i++)
        {
            int col = order[i];
            double x = v[col], y = v[3 + col], z = v[6 + col];
            double len = Math.Sqrt(x * x + y * y + z * z);
            if (!(len > 1e-12) || !double.IsFinite(len)) { x = i == 0 ? 1 : 0; y = i == 1 ? 1 : 0; z = i == 2 ? 1 : 0; len = 1; }
            vectors[i * 3] = x / len;
            vectors[i * 3 + 1] = y / len;
            vectors[i * 3 + 2] = z / len;
            values[i] = a[col * 4];
        }
    }
}
