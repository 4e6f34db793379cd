using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TowerBlade.Engine;

/// <summary>
/// A shape that other shapes touch. It belongs to the nearest enabled <see cref="Rigidbody"/> on its
/// object or a parent; without one it is a static scene collider (which may still be moved by code).
/// A trigger never pushes anything and only reports overlaps. Disabling the component, deactivating
/// its object or destroying it takes it out of the world and ends its contacts, so a later touch is
/// reported again. Sizes are in the object's local units and scale with <see cref="Transform.LossyScale"/>.
/// </summary>
public abstract class Collider : Component
{
    internal PhysicsBody? Body;
    internal RigidBodyShape? Shape;
    internal int Slot = -1;
    internal int ListIndex = -1;
    internal bool PendingHome;
    internal bool ShapeDirty;
    internal int LastVersion;
    internal Vector3 BuiltScale;
    internal Vector3 BuiltPosition;
    internal Quaternion BuiltRotation = Quaternion.Identity;

    private protected Collider() { }

    /// <summary>Reports overlaps instead of pushing. Takes effect at the next physics step.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The rigid body this collider is part of, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => Body?.Component;

    /// <summary>Whether the collider currently has a shape in the simulation.</summary>
    public bool IsInSimulation => Shape is not null;

    protected internal override void OnEnable() => Runtime.Physics.Register(this);

    protected internal override void OnDisable()
    {
        if (Runtime.HasPhysics) Runtime.Physics.Unregister(this);
    }

    /// <summary>Call from setters of values the shape is built from.</summary>
    private protected void Changed()
    {
        if (Slot >= 0 && !Destroyed) Runtime.Physics.OnColliderChanged(this);
    }

    /// <summary>
    /// Makes the collider's shape for an object of world scale <paramref name="scale"/>, in the
    /// object's frame: the shape plus its offset and turn within the object. False for no shape.
    /// </summary>
    internal abstract bool TryCreateShape(Vector3 scale, out RigidBodyShape shape, out Vector3 offset, out Quaternion rotation);

    /// <summary>Whether what the shape was built from changed outside the collider (a mesh, say).</summary>
    internal virtual bool SourceChanged() => false;

    private protected const float MinSize = 1e-4f;
}

/// <summary>A box: <see cref="Center"/> and <see cref="Size"/> in local units, optionally turned by <see cref="Rotation"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _center;
    private Vector3 _size = Vector3.One;
    private Quaternion _rotation = Quaternion.Identity;

    public Vector3 Center { get => _center; set { _center = value; Changed(); } }
    public Vector3 Size { get => _size; set { _size = value; Changed(); } }

    /// <summary>Turn of the box within its object (the thin boxes given to cut slivers use it).</summary>
    public Quaternion Rotation { get => _rotation; set { _rotation = Quaternion.Normalize(value); Changed(); } }

    internal override bool TryCreateShape(Vector3 scale, out RigidBodyShape shape, out Vector3 offset, out Quaternion rotation)
    {
        var s = JitterMath.Abs(scale);
        var size = Vector3.Max(JitterMath.Abs(_size) * s, new Vector3(MinSize));
        shape = new BoxShape(size.ToJ());
        offset = _center * scale;
        rotation = _rotation;
        return JitterMath.IsFinite(size);
    }
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; scaled by the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; Changed(); } }
    public float Radius { get => _radius; set { _radius = value; Changed(); } }

    internal override bool TryCreateShape(Vector3 scale, out RigidBodyShape shape, out Vector3 offset, out Quaternion rotation)
    {
        float r = MathF.Max(MathF.Abs(_radius) * JitterMath.MaxComponent(JitterMath.Abs(scale)), MinSize);
        shape = new SphereShape(r);
        offset = _center * scale;
        rotation = Quaternion.Identity;
        return float.IsFinite(r);
    }
}

/// <summary>The local axis a capsule's length lies along.</summary>
public enum CapsuleDirection
{
    X,
    Y,
    Z,
}

/// <summary>
/// A capsule: <see cref="Height"/> is the whole length, caps included, along <see cref="Direction"/>;
/// a height below twice the radius gives a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleDirection _direction = CapsuleDirection.Y;

    public Vector3 Center { get => _center; set { _center = value; Changed(); } }
    public float Radius { get => _radius; set { _radius = value; Changed(); } }
    public float Height { get => _height; set { _height = value; Changed(); } }
    public CapsuleDirection Direction { get => _direction; set { _direction = value; Changed(); } }

    internal override bool TryCreateShape(Vector3 scale, out RigidBodyShape shape, out Vector3 offset, out Quaternion rotation)
    {
        var s = JitterMath.Abs(scale);
        float along, across;
        switch (_direction)
        {
            case CapsuleDirection.X:
                along = s.X; across = MathF.Max(s.Y, s.Z);
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
                break;
            case CapsuleDirection.Z:
                along = s.Z; across = MathF.Max(s.X, s.Y);
                rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
                break;
            default:
                along = s.Y; across = MathF.Max(s.X, s.Z);
                rotation = Quaternion.Identity;
                break;
        }
        float r = MathF.Max(MathF.Abs(_radius) * across, MinSize);
        float length = MathF.Abs(_height) * along - 2f * r;
        offset = _center * scale;
        shape = length > MinSize ? new CapsuleShape(r, length) : new SphereShape(r);
        return float.IsFinite(r) && float.IsFinite(length);
    }
}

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
            : ConvexColliderBuilder.Plan(mesh.Positions, scale);
        _cachedMesh = null;
        BuiltKind = plan.Kind;
        var built = ConvexColliderBuilder.CreateShape(plan, out offset, out rotation);
        if (built is null) return false;
        shape = built;
        return true;
    }
}
