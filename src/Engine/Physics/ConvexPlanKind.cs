using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TowerBlade.Engine.Physics;

/// <summary>What <see cref="ConvexColliderBuilder.Plan"/> decided for a point set.</summary>
public enum ConvexPlanKind
{
    /// <summary>Nothing worth colliding: no points, or a piece smaller than <see cref="ConvexColliderBuilder.MinPieceSize"/>.</summary>
    None,
    /// <summary>A flat or needle-like set: a thin box along its principal axes.</summary>
    Box,
    /// <summary>A solid set: the convex hull of a reduced set of its extreme points.</summary>
    Hull,
}
