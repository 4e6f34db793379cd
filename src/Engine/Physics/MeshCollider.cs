using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TowerBlade.Engine.Physics;

/// <summary>
/// A convex collider around a mesh's points: the <see cref="Mesh"/> set here, or else the mesh of the
/// <see cref="MeshFilter"/> on the same object. It is rebuilt when the mesh changes
/// (<see cref="Engine.Mesh.Version"/>). Flat or needle-thin point sets become a thin box, tiny or empty
/// ones no shape at all (see <see cref="ConvexColliderBuilder"/>); building never throws.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private Mesh? _builtMesh;
    private int _builtVersion;
    private ConvexPlan _cachedPlan;
    private Mesh? _cachedMesh;
    private int _cachedVersion;
    private Vector3 _cachedScale;

    /// <summary>The mesh to wrap; null uses the object's <see cref="MeshFilter"/>.</summary>
    public Mesh? Mesh { get => _mesh; set { _mesh = value; Changed(); } }

    /// <summary>Mesh colliders are always convex hulls of the mesh's points.</summary>
    public bool Convex => true;

    /// <summary>The mesh the collider wraps now.</summary>
    public Mesh? SourceMesh => _mesh ?? GetComponent<MeshFilter>()?.Mesh;

    /// <summary>What the last build made of the mesh.</summary>
    public ConvexPlanKind BuiltKind { get; private set; }

    internal override bool SourceChanged()
    {
        var m = SourceMesh;
        return !ReferenceEquals(m, _builtMesh) || (m is not null && m.Version != _builtVersion);
    }

    /// <summary>Hands over a plan the builder already made for this mesh and scale, so it is not made twice.</summary>
    internal void UsePlan(in ConvexPlan plan, Mesh mesh, Vector3 scale)
    {
        _cachedPlan = plan;
        _cachedMesh = mesh;
        _cachedVersion = mesh.Version;
        _cachedScale = scale;
    }

    internal override bool TryCreateShape(Vector3 scale, out RigidBodyShape shape, out Vector3 offset, out Quaternion rotation)
    {
        var mesh = SourceMesh;
        _builtMesh = mesh;
        _builtVersion = mesh?.Version ?? 0;
        shape = null!;
        offset = Vector3.Zero;
        rotation = Quaternion.Identity;
        BuiltKind = ConvexPlanKind.None;
        if (mesh is null) return false;

        var plan = ReferenceEquals(mesh, _cachedMesh) && mesh.Version == _cachedVersion && _cachedScale == scale
            ? _cachedPlan
            : ConvexColliderBuilder.PlanForShape(mesh.PositionSpan, scale);
        _cachedMesh = null;
        BuiltKind = plan.Kind;
        var built = ConvexColliderBuilder.CreateShape(plan, out offset, out rotation);
        if (built is null) return false;
        shape = built;
        return true;
    }
}
