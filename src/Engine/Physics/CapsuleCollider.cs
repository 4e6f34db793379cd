/*
 * Turns a capsule's local settings and the object's world scale into a Jitter shape plus its
 * offset and turn, with each setter reporting through Changed so that a registered collider can be
 * rebuilt.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TowerBlade.Engine.Physics;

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
                // The wider cross axis sets the radius, since a capsule's section stays round; the
                // turn takes Jitter's Y-aligned capsule onto X.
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
        // Length of the straight part between the caps: the defaults at scale (1, 3, 2) give r = 1
        // and 6 - 2 = 4.
        float length = MathF.Abs(_height) * along - 2f * r;
        // Uses the signed scale, so a mirrored object mirrors its centre too.
        offset = _center * scale;
        shape = length > MinSize ? new CapsuleShape(r, length) : new SphereShape(r);
        // NaN or infinite input yields false, although shape is still assigned.
        return float.IsFinite(r) && float.IsFinite(length);
    }
}
