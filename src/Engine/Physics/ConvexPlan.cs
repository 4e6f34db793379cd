using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TowerBlade.Engine.Physics;

/// <summary>
/// The collider a point set gets. For <see cref="ConvexPlanKind.Box"/>: centre, full size and turn of
/// the box. For <see cref="ConvexPlanKind.Hull"/>: the kept points and the hull's mass properties (at
/// unit density, about the points' origin).
/// </summary>
public readonly struct ConvexPlan
{
    internal ConvexPlan(ConvexPlanKind kind, Vector3 center, Vector3 size, Quaternion rotation, Vector3[]? points, HullMass mass)
    {
        Kind = kind;
        Center = center;
        Size = size;
        Rotation = rotation;
        PointArray = points ?? Array.Empty<Vector3>();
        Mass = mass;
    }

    public ConvexPlanKind Kind { get; }
    /// <summary>Centre of the box (or of the points' principal-axes box for a hull).</summary>
    public Vector3 Center { get; }
    /// <summary>Full size of the box along its own axes (longest first).</summary>
    public Vector3 Size { get; }
    /// <summary>Turn that takes the box's axes to the points' frame.</summary>
    public Quaternion Rotation { get; }
    /// <summary>Corners kept for the hull (empty for a box or nothing).</summary>
    public IReadOnlyList<Vector3> Points => PointArray ?? Array.Empty<Vector3>();
    /// <summary>Volume of the hull (or of the box).</summary>
    public float Volume => Mass.Volume;

    internal HullMass Mass { get; }
    internal Vector3[]? PointArray { get; }
}

/// <summary>Volume, centre of mass and inertia about the origin at unit density.</summary>
internal readonly record struct HullMass(float Volume, Vector3 CenterOfMass, Matrix4x4 Inertia);
