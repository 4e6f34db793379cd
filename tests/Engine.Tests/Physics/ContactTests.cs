/*
 * Drops bodies onto a ground in a fresh PhysicsScene and checks what the ContactRecorder on each
 * side has stored. Drop builds a falling body for a shape name from Shapes; the first test then
 * steps the scene and compares rest height, normals and contact counts. The second lands a row of
 * crates together and checks the order in which the ground hears of them.
 */
using System.Numerics;

namespace TowerBlade.Engine.Tests.Physics;

public class ContactTests
{
    /// <summary>
    /// Each rest height is half the shape's vertical extent, as the ground's top lies at y = 0: the
    /// box scaled by 2 rests at 1, while the capsule laid along x rests on its radius, 0.5.
    /// </summary>
    public static TheoryData<string, float> Shapes => new()
    {
        { "box", 0.5f },
        { "scaled box", 1f },
        { "sphere", 0.5f },
        { "capsule", 1f },
        { "capsule along x", 0.5f },
        { "convex cube mesh", 0.5f },
    };

    private static GameObject Drop(PhysicsScene s, string shape)
    {
        var o = s.Runtime.CreateObject("Body", new Vector3(0.3f, 3f, -0.2f), Quaternion.Identity);
        switch (shape)
        {
            case "box": o.AddComponent<BoxCollider>(); break;
            case "scaled box": o.AddComponent<BoxCollider>(); o.Transform.LocalScale = new Vector3(2f); break;
            case "sphere": o.AddComponent<SphereCollider>().Radius = 0.5f; break;
            case "capsule": o.AddComponent<CapsuleCollider>(); break;
            case "capsule along x": { var c = o.AddComponent<CapsuleCollider>(); c.Direction = CapsuleDirection.X; break; }
            case "convex cube mesh": o.AddComponent<MeshCollider>().Mesh = TestMeshes.Cube(1f); break;
        }
        var rb = o.AddComponent<Rigidbody>();
        // Without this a capsule could topple, and its rest height would no longer be the one in
        // the table.
        rb.FreezeRotation = true;
        o.AddComponent<ContactRecorder>();
        return o;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_dropped_body_lands_rests_and_reports_one_contact_to_both_sides(string shape, float restHeight)
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var body = Drop(s, shape);

        s.Seconds(3f);
        PhysicsAssert.Near(restHeight, body.Transform.Position.Y, 0.03f, "rest height");
        Assert.True(body.GetComponent<Rigidbody>()!.Velocity.Length() < 0.05f, "comes to rest");

        var mine = body.GetComponent<ContactRecorder>()!;
        var theirs = ground.GetComponent<ContactRecorder>()!;
        // Assert.Single fails on zero as well as on two or more, and returns the one element.
        var hit = Assert.Single(mine.Collisions);
        Assert.Equal("Ground", hit.GameObject.Tag);
        PhysicsAssert.Near(Vector3.UnitY, hit.Normal, 0.05f, "normal seen by the body");
        PhysicsAssert.Near(0f, hit.Point.Y, 0.05f, "contact point");
        // The velocity is the other side's minus one's own: still ground minus a body moving down
        // gives a positive Y.
        Assert.True(hit.RelativeVelocity.Y > 3f, $"ground approached the falling body at {hit.RelativeVelocity}");
        var back = Assert.Single(theirs.Collisions);
        Assert.Same(body, back.GameObject);
        PhysicsAssert.Near(-Vector3.UnitY, back.Normal, 0.05f, "normal seen by the ground");

        // Resting (and falling asleep) is one episode, not many.
        s.Seconds(3f);
        // The recorders keep what they stored earlier, so one entry now means that no contact was
        // added in the later seconds.
        Assert.Single(mine.Collisions);
        Assert.Single(theirs.Collisions);
    }

    [Fact]
    public void Pairs_that_begin_touching_in_one_step_are_reported_in_the_order_their_colliders_joined()
    {
        // Jitter stores its contacts in an order that follows a hash seeded per process; the game
        // must see the same order in every run, so the crates, created in a scrambled row and
        // landing together, reach the ground's handler in the order they were made.
        using var s = new PhysicsScene();
        var ground = s.Ground();
        // A permutation of 0 to 11, two units apart: Crate0 takes place 7 and stands at x = 3,
        // Crate1 takes place 2 and stands at x = -7. Equal start heights make them land in the
        // same step.
        int[] places = [7, 2, 11, 0, 5, 9, 3, 10, 1, 6, 8, 4];
        for (int i = 0; i < places.Length; i++)
            s.Box($"Crate{i}", new Vector3(-11f + 2f * places[i], 2f, 0.5f * (i % 3)));

        s.Seconds(2f);

        var order = ground.GetComponent<ContactRecorder>()!.Collisions.Select(c => c.GameObject.Name).ToArray();
        // Comparing whole sequences also catches a crate that is missing or reported twice.
        Assert.Equal(Enumerable.Range(0, places.Length).Select(i => $"Crate{i}"), order);
    }
}
