using System.Numerics;
using Jitter2.Dynamics;

namespace TowerBlade.Engine;

/// <summary>
/// One Jitter2 body and the engine objects behind it: either a <see cref="Rigidbody"/> (with the
/// colliders on its object and its children) or a holder for the colliders of one object that has no
/// rigid body above it (a static scene collider).
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(RigidBody jitter, Rigidbody? component, GameObject owner)
    {
        Jitter = jitter;
        Component = component;
        Owner = owner;
    }

    public readonly RigidBody Jitter;

    /// <summary>The rigid body component, or null for a static holder.</summary>
    public readonly Rigidbody? Component;

    /// <summary>The object whose transform is the body's pose.</summary>
    public readonly GameObject Owner;

    public readonly List<Collider> Colliders = new(2);

    /// <summary>Index in the world's body list (for swap-removal).</summary>
    public int Index = -1;

    /// <summary>The owner's <see cref="Transform.Version"/> when the pose was last exchanged with Jitter.</summary>
    public int LastVersion;

    public bool MassDirty;

    /// <summary>A static holder that game code moved: it now runs as a kinematic body.</summary>
    public bool MovedStatic;

    // Snapshots taken just before the world step.
    public bool WasActive;
    public Vector3 PreVelocity;

    public bool IsStaticHolder => Component is null;

    public bool IsDynamic => Jitter.MotionType == MotionType.Dynamic;

    /// <summary>
    /// Whether Jitter looked at this body's pairs during the last step. Static bodies never drive
    /// collision detection; a sleeping body neither, and one woken at the start of a step has its pairs
    /// found again only in the step after, so only a body awake before the step counts.
    /// </summary>
    public bool Simulated => WasActive && Jitter.MotionType != MotionType.Static;
}
