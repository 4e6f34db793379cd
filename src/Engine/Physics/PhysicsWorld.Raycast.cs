using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace TowerBlade.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>Every layer but "Ignore Raycast".</summary>
    public const int DefaultRaycastLayers = ~(1 << Layers.IgnoreRaycast);

    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private int _rayMask;
    private bool _rayTriggers;

    /// <summary>
    /// Casts a ray into the scene and returns the nearest hit within <paramref name="maxDistance"/> on the
    /// layers in <paramref name="layerMask"/> (bit n for layer n). Trigger colliders are hit unless
    /// <paramref name="includeTriggers"/> is false. A collider that contains the ray's origin is not hit.
    /// Sees the scene as it is now: objects created or moved since the last physics step are included.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = true)
    {
        hit = default;
        if (_disposed || !(maxDistance > 0f)) return false;
        var dir = ray.Direction;
        float length = dir.Length();
        if (!(length > 1e-12f) || !float.IsFinite(length) || !JitterMath.IsFinite(ray.Origin)) return false;
        dir /= length;

        Sync();
        _rayMask = layerMask;
        _rayTriggers = includeTriggers;
        float maxLambda = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!_world.DynamicTree.RayCast(ray.Origin.ToJ(), dir.ToJ(), maxLambda, _rayPre, _rayPost, out var proxy, out var normal, out var lambda)) return false;
        if (proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape.ShapeId, out var collider)) return false;
        hit = new RaycastHit(collider, ray.Origin + dir * lambda, normal.ToV(), lambda);
        return true;
    }

    /// <inheritdoc cref="Raycast(Ray, float, int, out RaycastHit, bool)"/>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, bool includeTriggers = true) =>
        Raycast(ray, maxDistance, layerMask, out hit, includeTriggers);

    /// <summary>
    /// Casts the ray through a screen point of a camera (pixels from the bottom-left corner, as the
    /// pointer reports them); see <see cref="Raycast(Ray, float, int, out RaycastHit, bool)"/>.
    /// </summary>
    public bool Raycast(Camera camera, Vector2 screenPoint, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = true) =>
        Raycast(camera.ScreenPointToRay(screenPoint), maxDistance, layerMask, out hit, includeTriggers);

    private bool RayPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape shape || !_shapeOwners.TryGetValue(shape.ShapeId, out var c)) return false;
        int layer = c.GameObject.Layer;
        if ((uint)layer >= 32u || (_rayMask & (1 << layer)) == 0) return false;
        return _rayTriggers || !c.IsTrigger;
    }

    // Jitter reports a ray starting inside a shape as a hit at zero; such a collider is not hit.
    private static bool RayPostFilter(DynamicTree.RayCastResult result) => result.Lambda > 0f;
}
