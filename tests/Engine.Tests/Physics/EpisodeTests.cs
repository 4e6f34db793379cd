/*
 * Checks how contact episodes end and begin again when colliders, bodies or whole objects are
 * taken out of the world, even from inside a contact handler. Each test builds a PhysicsScene,
 * lets a crate land, disturbs it and reads totals that cover the whole run. Crusher does its
 * destroying and creating during OnCollisionEnter, so the physics world has to cope with changes
 * while it is reporting contacts.
 */
using System.Numerics;

namespace TowerBlade.Engine.Tests.Physics;

/// <summary>Destroys whatever touches its object and drops a fresh crate in its place.</summary>
public sealed class Crusher : Component
{
    public int Crushed;

    protected internal override void OnCollisionEnter(Collision collision)
    {
        // The counter rises on every contact, also on the one that returns here. Contacts one and
        // two see 0 and 1 and replace the crate; the third sees 2, leaves its crate alone and
        // makes the total 3.
        if (Crushed++ >= 2) return;
        Runtime.Destroy(collision.GameObject);
        var o = Runtime.CreateObject("Crate", new Vector3(0f, 2f, 0f), Quaternion.Identity);
        o.AddComponent<BoxCollider>();
        o.AddComponent<Rigidbody>();
        // Ray casts are allowed in a handler and see the new crate at once.
        Assert.True(Runtime.Physics.Raycast(new Ray(new Vector3(0f, 10f, 0f), -Vector3.UnitY), 20f, Layers.All, out var hit));
        // The new crate spans y = 1.5 to 2.5 on the ray's path, above the ground, so it must be
        // the nearest hit before another physics step has run.
        Assert.Same(o, hit.GameObject);
    }
}

public class EpisodeTests
{
    public enum Interruption { DisableBodyCollider, DeactivateBody, DestroyAndReplaceGroundCollider, DisableRigidbody }

    [Theory]
    [InlineData(Interruption.DisableBodyCollider)]
    [InlineData(Interruption.DeactivateBody)]
    [InlineData(Interruption.DestroyAndReplaceGroundCollider)]
    [InlineData(Interruption.DisableRigidbody)]
    public void Taking_a_collider_out_ends_its_episode_so_the_next_touch_reports_again(Interruption how)
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var crate = s.Box("Crate", new Vector3(0f, 1f, 0f));
        s.Seconds(2f);
        var mine = crate.GetComponent<ContactRecorder>()!;
        var theirs = ground.GetComponent<ContactRecorder>()!;
        // Settles the starting point: one episode is open and counted, so the later total of 2
        // means exactly one more.
        Assert.Equal(1, mine.CollisionsWith("Ground"));

        switch (how)
        {
            case Interruption.DisableBodyCollider:
                crate.GetComponent<BoxCollider>()!.Enabled = false;
                // Steps must run while the collider is off. Switching it off and on with no step
                // between would not show the world a separation.
                s.PhysicsSteps(2);
                crate.GetComponent<BoxCollider>()!.Enabled = true;
                break;
            case Interruption.DeactivateBody:
                crate.SetActive(false);
                s.PhysicsSteps(2);
                crate.SetActive(true);
                break;
            case Interruption.DestroyAndReplaceGroundCollider:
                s.Runtime.Destroy(ground.GetComponent<BoxCollider>());
                // Runs a frame between the destruction and the replacement, so the ground spends
                // time with no collider. The new one repeats the 40 × 1 × 40 size, which puts its
                // top at y = 0 again.
                s.Runtime.RunFrames(1);
                ground.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
                break;
            case Interruption.DisableRigidbody:
                // Without its body the crate is a static collider touching static ground: no contact.
                crate.GetComponent<Rigidbody>()!.Enabled = false;
                s.PhysicsSteps(2);
                crate.GetComponent<Rigidbody>()!.Enabled = true;
                break;
        }
        s.Seconds(2f);

        // The recorders sit on the objects, not on the part taken out, and their lists are not
        // cleared: one touch from before plus one from after gives 2 on both sides.
        Assert.Equal(2, mine.CollisionsWith("Ground"));
        Assert.Equal(2, theirs.CollisionsWith("Crate"));
        PhysicsAssert.Near(0.5f, crate.Transform.Position.Y, 0.05f, "back on the ground");
    }

    [Fact]
    public void Contact_handlers_may_destroy_and_create_bodies()
    {
        using var s = new PhysicsScene();
        var ground = s.Ground();
        var crusher = ground.AddComponent<Crusher>();
        s.Box("Crate", new Vector3(0f, 2f, 0f));

        s.Seconds(4f);
        // Two crates crushed and replaced; the third one is left standing.
        Assert.Equal(3, crusher.Crushed);
        // Replacements carry the same name as the first crate, so a crushed one that was not
        // removed would show up here as a second survivor.
        var survivors = s.Runtime.AllObjects().Where(o => o.Name == "Crate").ToList();
        var last = Assert.Single(survivors);
        PhysicsAssert.Near(0.5f, last.Transform.Position.Y, 0.03f, "the last crate rests");
        Assert.DoesNotContain(s.Runtime.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
