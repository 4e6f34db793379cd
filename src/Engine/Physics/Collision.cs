using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace TowerBlade.Engine.Physics;

/// <summary>
/// What a contact-begin reports to one side: the other collider, where they touched, and the
/// contact normal pointing from the other collider towards the receiver.
/// </summary>
public sealed class Collision
{
    public Collision(Collider collider, Vector3 point, Vector3 normal, Vector3 relativeVelocity = default)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    /// <summary>The other collider's rigid body, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>A world point on the touching surfaces (the middle of the contact points).</summary>
    public Vector3 Point { get; }
    /// <summary>Unit normal at the contact, pointing from the other collider towards the receiver.</summary>
    public Vector3 Normal { get; }
    /// <summary>The other body's velocity minus the receiver's, just before the step in which they met.</summary>
    public Vector3 RelativeVelocity { get; }
}
