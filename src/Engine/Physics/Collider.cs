using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TowerBlade.Engine.Physics;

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
    /// <summary>The shape registered with Jitter (the base shape placed in the body).</summary>
    internal RigidBodyShape? Shape;
    /// <summary>The collider's own shape, and where it sits in the body's frame before the centre-of-mass shift.</summary>
    internal RigidBodyShape? BaseShape;
    internal Vector3 PlacementPosition;
    internal Quaternion PlacementRotation = Quaternion.Identity;
    /// <summary>The shape's offset and turn within its own object, as <see cref="TryCreateShape"/> gave them.</summary>
    internal Vector3 LocalOffset;
    internal Quaternion LocalRotation = Quaternion.Identity;
    internal int Slot = -1;
    internal int ListIndex = -1;
    internal bool PendingHome;
    internal bool ShapeDirty;
    internal int LastVersion;
    internal Vector3 BuiltScale;
    internal Vector3 BuiltPosition;
    internal Quaternion BuiltRotation = Quaternion.Identity;

    private protected Collider() { }

    private bool _isTrigger;

    /// <summary>Reports overlaps instead of pushing, and carries no mass. Takes effect at the next physics step.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            if (Body is { } b) b.MassDirty = true;
        }
    }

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
