using System.Numerics;
using Jitter2.Collision.Shapes;

namespace TowerBlade.Engine.Physics;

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
