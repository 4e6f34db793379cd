/*
 * Turns a local centre and radius into a physics sphere, calling Changed on every set and applying
 * scale only when the shape is created.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TowerBlade.Engine.Physics;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; scaled by the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 _center;
    private float _radius = 0.5f;

    public Vector3 Center { get => _center; set { _center = value; Changed(); } }
    public float Radius { get => _radius; set { _radius = value; Changed(); } }

    internal override bool TryCreateShape(Vector3 scale, out RigidBodyShape shape, out Vector3 offset, out Quaternion rotation)
    {
        // Radius 0.5 at scale (1, -3, 2) gives 0.5 * 3 = 1.5; MinSize takes over when either is
        // zero.
        float r = MathF.Max(MathF.Abs(_radius) * JitterMath.MaxComponent(JitterMath.Abs(scale)), MinSize);
        shape = new SphereShape(r);
        // Keeps the scale's signs, so a negative axis mirrors the centre.
        offset = _center * scale;
        rotation = Quaternion.Identity;
        // MathF.Max passes NaN through, so a NaN or infinite product is refused here.
        return float.IsFinite(r);
    }
}
