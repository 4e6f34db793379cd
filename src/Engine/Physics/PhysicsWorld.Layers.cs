using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace TowerBlade.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Which layers collide (all of them until the game says otherwise); see <see cref="CollisionMatrix"/>.</summary>
    public CollisionMatrix LayerCollisions { get; } = new();

    /// <summary>
    /// Drops pairs whose layers do not collide before their shapes are tested. Jitter calls it for
    /// every pair of overlapping bounding boxes (on worker threads when stepping multi-threaded: it
    /// only reads).
    /// </summary>
    private sealed class LayerFilter(PhysicsWorld world) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b) return true;
            var owners = world._shapeOwners;
            if (!owners.TryGetValue(a.ShapeId, out var ca) || !owners.TryGetValue(b.ShapeId, out var cb)) return true;
            return world.LayerCollisions.Collides(ca.GameObject.Layer, cb.GameObject.Layer);
        }
    }
}
