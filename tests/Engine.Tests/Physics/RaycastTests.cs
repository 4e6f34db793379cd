/*
 * Checks which object a ray reports, and where, for different layer masks, trigger settings,
 * lengths and origins. Lane sets four boxes one behind another, so leaving out the nearer ones by
 * mask or flag must bring up the next. The table-driven test walks that order, and the others cast
 * through a camera or after objects have been moved.
 */
using System.Numerics;

namespace TowerBlade.Engine.Tests.Physics;

public class RaycastTests
{
    /// <summary>
    /// Along +z from the origin: an "Ignore Raycast" box (face at 2.5), a trigger hit area on layer
    /// HitArea (face at 4.5), a crate body (face at 7.5) and a wall (face at 9.5).
    /// </summary>
    private static PhysicsScene Lane()
    {
        var s = new PhysicsScene();
        s.Box("Ignored", new Vector3(0f, 0f, 3f), body: false).Layer = Layers.IgnoreRaycast;
        var area = s.Box("HitArea", new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 1f), body: false);
        area.Layer = Layers.HitArea;
        area.GetComponent<BoxCollider>()!.IsTrigger = true;
        var crate = s.Box("Crate", new Vector3(0f, 0f, 8f));
        crate.Layer = 3;
        // There is no ground here, so with gravity the crate would drop out of the ray's line as
        // soon as steps run.
        crate.GetComponent<Rigidbody>()!.UseGravity = false;
        s.Box("Wall", new Vector3(0f, 0f, 10f), new Vector3(40f, 40f, 1f), body: false);
        return s;
    }

    /// <summary>
    /// Columns are label, mask, whether triggers count, longest distance, expected name and
    /// distance; a null name means a miss and its distance is not read. In the "too short" case the
    /// ignored box at 2.5 is within reach but masked out, and the hit area at 4.5 lies beyond 4.
    /// </summary>
    public static TheoryData<string, int, bool, float, string?, float> Cases => new()
    {
        { "every layer", Layers.All, true, 100f, "Ignored", 2.5f },
        { "default layers", PhysicsWorld.DefaultRaycastLayers, true, 100f, "HitArea", 4.5f },
        { "hit areas only", Layers.Mask("HitArea"), true, 100f, "HitArea", 4.5f },
        { "hit areas, triggers excluded", Layers.Mask("HitArea"), false, 100f, null, 0f },
        { "default layers, triggers excluded", PhysicsWorld.DefaultRaycastLayers, false, 100f, "Crate", 7.5f },
        { "the crate's layer", 1 << 3, true, 100f, "Crate", 7.5f },
        { "default layer only", Layers.Mask("Default"), true, 100f, "Wall", 9.5f },
        { "too short", PhysicsWorld.DefaultRaycastLayers, true, 4f, null, 0f },
        { "an empty layer", 1 << 20, true, 100f, null, 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_ray_returns_the_nearest_hit_on_the_asked_layers(string what, int mask, bool triggers, float maxDistance, string? expected, float distance)
    {
        using var s = Lane();
        s.PhysicsSteps(1);
        // The direction has length 2 on purpose. Distances must still be in world units: the hit
        // area is at 4.5, not 2.25, and a limit of 4 must not reach to 8.
        bool hit = s.Physics.Raycast(new Ray(Vector3.Zero, new Vector3(0f, 0f, 2f)), maxDistance, mask, out var h, triggers);

        Assert.True(hit == expected is not null, $"{what}: hit {(hit ? h.GameObject.Name : "nothing")}");
        // On a miss the hit data has no meaning to check.
        if (expected is null) return;
        Assert.Equal(expected, h.GameObject.Name);
        PhysicsAssert.Near(distance, h.Distance, 1e-3f, $"{what}: distance");
        // The ray starts at the origin along +z, so the point's z equals the distance.
        PhysicsAssert.Near(new Vector3(0f, 0f, distance), h.Point, 1e-3f, $"{what}: point");
        PhysicsAssert.Near(-Vector3.UnitZ, h.Normal, 1e-3f, $"{what}: normal");
    }

    [Fact]
    public void A_ray_through_the_camera_hits_what_is_under_the_screen_point()
    {
        using var s = Lane();
        var cam = s.Runtime.CreateObject("Camera").AddComponent<Camera>();
        var screen = s.Runtime.Screen.Size;

        Assert.True(s.Physics.Raycast(cam, screen * 0.5f, 100f, Layers.Mask("HitArea"), out var hit));
        Assert.Equal("HitArea", hit.GameObject.Name);
        // Near the right edge the ray passes beside the hit area and the crate, and meets the wall.
        Assert.True(s.Physics.Raycast(cam, new Vector2(screen.X * 0.93f, screen.Y * 0.5f), 100f, PhysicsWorld.DefaultRaycastLayers, out hit));
        Assert.Equal("Wall", hit.GameObject.Name);
        // From the origin, x = 2 at the wall's face at z = 9.5 means x = 1.16 at z = 5.5, the back
        // of the hit area, which ends at x = 1.
        Assert.True(hit.Point.X > 2f);
    }

    [Fact]
    public void A_ray_sees_objects_where_they_are_now_and_not_those_it_starts_in()
    {
        using var s = Lane();
        s.PhysicsSteps(1);
        var wall = s.Runtime.FindObject("Wall")!;
        // No step runs between this move and the casts, so the ray has to pick up the new
        // transform by itself. The wall's near face is now at 20 - 0.5 = 19.5.
        wall.Transform.Position = new Vector3(0f, 0f, 20f);
        // With the crate still active, the last ray, from z = 5 on the default layers, would meet
        // it before the wall.
        s.Runtime.FindObject("Crate")!.SetActive(false);

        Assert.True(s.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 100f, Layers.Mask("Default"), out var hit));
        PhysicsAssert.Near(19.5f, hit.Distance, 1e-3f, "moved wall");
        // Starting inside the hit area, the ray ignores it.
        Assert.False(s.Physics.Raycast(new Ray(new Vector3(0f, 0f, 5f), Vector3.UnitZ), 100f, Layers.Mask("HitArea"), out _));
        Assert.True(s.Physics.Raycast(new Ray(new Vector3(0f, 0f, 5f), Vector3.UnitZ), 100f, PhysicsWorld.DefaultRaycastLayers, out hit));
        Assert.Same(wall, hit.GameObject);
    }
}
