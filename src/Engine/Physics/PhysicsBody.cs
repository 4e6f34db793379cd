using System.Numerics;
using Jitter2.Dynamics;

namespace TowerBlade.Engine.Physics;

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

    /// <summary>
    /// Where the centre of mass sits from the owner's origin, in the owner's turned frame (world
    /// units). Jitter bodies turn about their own origin, so a dynamic body's Jitter origin is put at
    /// its centre of mass and the shapes are shifted back by this much. Zero for static and kinematic
    /// bodies, which move as their transform says.
    /// </summary>
    public Vector3 Offset;

    /// <summary>A static holder that game code moved: it now runs as a kinematic body.</summary>
    public bool MovedStatic;

    // Snapshots taken just before the world step.
    public bool WasActive;
    public Vector3 PreVelocity;

    public bool IsStaticHolder => Component is null;

    /// <summary>The owner's origin as Jitter has it now.</summary>
    public Vector3 OwnerPosition => Offset == Vector3.Zero
        ? Jitter.Position.ToV()
        : Jitter.Position.ToV() - Vector3.Transform(Offset, Jitter.Orientation.ToQ());

    /// <summary>Puts the Jitter body where an owner at this pose has its centre of mass.</summary>
    /// <remarks>
    /// Each of Jitter's two setters updates the body's bounds in the broad phase, drops its saved
    /// contacts and wakes it, so one setter does all of that: the orientation is set only when it
    /// changed (to the bit), and the position is set when it changed or when nothing else was (game
    /// code that moves a body climbing the tower face rarely turns it, and the broad-phase update was
    /// most of what following it cost).
    /// </remarks>
    public void PlaceAt(Vector3 ownerPosition, Quaternion ownerRotation)
    {
        var orientation = ownerRotation.ToJ();
        var position = (Offset == Vector3.Zero ? ownerPosition : ownerPosition + Vector3.Transform(Offset, ownerRotation)).ToJ();
        bool turned = !JitterMath.SameBits(Jitter.Orientation, orientation);
        if (turned) Jitter.Orientation = orientation;
        if (!turned || !JitterMath.SameBits(Jitter.Position, position)) Jitter.Position = position;
    }

    public bool IsDynamic => Jitter.MotionType == MotionType.Dynamic;

    /// <summary>
    /// Whether Jitter looked at this body's pairs during the last step. Static bodies never drive
    /// collision detection; a sleeping body neither, and one woken at the start of a step has its pairs
    /// found again only in the step after, so only a body awake before the step counts.
    /// </summary>
    public bool Simulated => WasActive && Jitter.MotionType != MotionType.Static;
}
