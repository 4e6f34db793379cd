/*
 * Checks that a trigger reports one overlap to both objects and exerts no push, whichever side
 * moves and by whatever means. The passage test sets up a trigger, another object and a mover for
 * each case, then runs shared checks on them. TransformSweeper moves an object through its
 * transform and KinematicMover through MovePosition, both once per physics step. A second test
 * keeps a crate inside a zone through sleep and waking, where the overlap must not start anew.
 */
using System.Numerics;

namespace TowerBlade.Engine.Tests.Physics;

/// <summary>Moves its object's transform along +x every physics step, as game code moves a hit area.</summary>
public sealed class TransformSweeper : Component
{
    /// <summary>
    /// At 0.02 s a step this is 2.5 units/s, so 2.5 s carry the hit area from x = -3 to about 3.25,
    /// past the limit of 2 checked at the end.
    /// </summary>
    public Vector3 Step = new(0.05f, 0f, 0f);
    protected internal override void FixedUpdate() => Transform.Position += Step;
}

public class TriggerTests
{
    public enum Passage
    {
        /// <summary>A dynamic body coasts through a static trigger.</summary>
        BodyThroughStaticTrigger,
        /// <summary>A kinematic trigger is moved through a floating dynamic body.</summary>
        KinematicTriggerThroughBody,
        /// <summary>A hit area with no rigid body, moved by its transform, sweeps through a kinematic body.</summary>
        MovedStaticTriggerThroughKinematic,
        /// <summary>A dynamic trigger body coasts through a resting solid box.</summary>
        TriggerBodyThroughSolid,
    }

    [Theory]
    [InlineData(Passage.BodyThroughStaticTrigger)]
    [InlineData(Passage.KinematicTriggerThroughBody)]
    [InlineData(Passage.MovedStaticTriggerThroughKinematic)]
    [InlineData(Passage.TriggerBodyThroughSolid)]
    public void A_trigger_passage_reports_one_overlap_to_both_sides_and_pushes_nothing(Passage passage)
    {
        using var s = new PhysicsScene();
        GameObject trigger, other, mover;
        // The body whose velocity must stay unchanged, or null where no such check is made.
        Rigidbody? watched;
        Vector3 watchedVelocity;
        switch (passage)
        {
            case Passage.BodyThroughStaticTrigger:
                trigger = s.Box("HitArea", new Vector3(0f, 0f, 0f), new Vector3(1f, 2f, 2f), body: false);
                other = s.Box("Ball", new Vector3(-3f, 0f, 0f));
                watched = other.GetComponent<Rigidbody>()!;
                // Gravity is off and there is no ground, so any change of speed or height must
                // come from the trigger.
                watched.UseGravity = false;
                watchedVelocity = new Vector3(4f, 0f, 0f);
                watched.Velocity = watchedVelocity;
                mover = other;
                break;
            case Passage.KinematicTriggerThroughBody:
                trigger = s.Box("HitArea", new Vector3(-3f, 0f, 0f));
                trigger.GetComponent<Rigidbody>()!.IsKinematic = true;
                trigger.AddComponent<KinematicMover>();
                other = s.Box("Floater", Vector3.Zero);
                watched = other.GetComponent<Rigidbody>()!;
                watched.UseGravity = false;
                // The floater starts at rest and must remain so while the trigger moves through
                // it; a push would show as velocity.
                watchedVelocity = Vector3.Zero;
                mover = trigger;
                break;
            case Passage.MovedStaticTriggerThroughKinematic:
                trigger = s.Box("HitArea", new Vector3(-3f, 0f, 0f), body: false);
                trigger.AddComponent<TransformSweeper>();
                other = s.Box("Enemy", Vector3.Zero);
                other.GetComponent<Rigidbody>()!.IsKinematic = true;
                // The enemy is kinematic and does not answer to pushes, so its velocity would
                // prove nothing.
                watched = null;
                watchedVelocity = Vector3.Zero;
                mover = trigger;
                break;
            // Covers TriggerBodyThroughSolid. Here the trigger itself is the dynamic body, so it
            // is both the mover and the one watched for being slowed by the wall.
            default:
                trigger = s.Box("Ghost", new Vector3(-3f, 0f, 0f));
                var grb = trigger.GetComponent<Rigidbody>()!;
                grb.UseGravity = false;
                grb.Velocity = new Vector3(4f, 0f, 0f);
                watched = grb;
                watchedVelocity = grb.Velocity;
                other = s.Box("Wall", Vector3.Zero, new Vector3(0.5f, 3f, 3f), body: false);
                mover = trigger;
                break;
        }
        // Set before any step runs, so the pair never meets as two solids. It is the collider's
        // flag, so it applies alike with or without a body.
        trigger.GetComponent<BoxCollider>()!.IsTrigger = true;

        s.Seconds(2.5f);

        var t = trigger.GetComponent<ContactRecorder>()!;
        var o = other.GetComponent<ContactRecorder>()!;
        Assert.Equal(1, t.TriggersWith(other.Name));
        Assert.Equal(1, o.TriggersWith(trigger.Name));
        // An overlap must arrive as a trigger step alone; a collision entry on either side would
        // mean the pair was treated as solid.
        Assert.Empty(t.Collisions);
        Assert.Empty(o.Collisions);
        // Guards against a pass by standing still: even the slowest mover should reach x = 3.25,
        // clear of the other object.
        Assert.True(mover.Transform.Position.X > 2f, $"{mover.Name} went all the way through: {mover.Transform.Position}");
        if (watched is not null)
        {
            PhysicsAssert.Near(watchedVelocity, watched.Velocity, 1e-3f, "velocity of the body");
            PhysicsAssert.Near(0f, watched.Transform.Position.Y, 1e-3f, "the body was not pushed up or down");
        }
    }

    [Fact]
    public void A_body_asleep_inside_a_trigger_is_one_overlap_however_long_it_stays()
    {
        using var s = new PhysicsScene();
        s.Ground();
        // Spans y = 0 to 2 and x = -2 to 2. The crate starts at y = 1 to 2, already inside, and
        // stays inside while it drops to the ground.
        var zone = s.Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), body: false);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var crate = s.Box("Crate", new Vector3(0f, 1.5f, 0f));

        s.Seconds(6f);
        // Sleep has to be reached for the test to mean anything, as it is the case where a pair
        // could be dropped and reported again.
        Assert.True(crate.GetComponent<Rigidbody>()!.IsSleeping, "the crate fell asleep");
        // Woken and nudged, it is still inside: the same overlap goes on.
        crate.GetComponent<Rigidbody>()!.AddForce(new Vector3(0.5f, 0f, 0f), ForceMode.VelocityChange);
        s.Seconds(2f);
        // The upper limit keeps the whole crate in the zone: at x = 1.5 its side would be at 2,
        // the zone's edge. The lower one shows that the nudge did wake it.
        Assert.True(MathF.Abs(crate.Transform.Position.X) is > 0.01f and < 1.5f, $"nudged but inside: {crate.Transform.Position}");
        Assert.Equal(1, zone.GetComponent<ContactRecorder>()!.TriggersWith("Crate"));
        Assert.Equal(1, crate.GetComponent<ContactRecorder>()!.TriggersWith("Zone"));
        // The ground contact too must last through sleep and waking as one episode.
        Assert.Equal(1, crate.GetComponent<ContactRecorder>()!.CollisionsWith("Ground"));
    }
}

/// <summary>Moves a kinematic body along +x with MovePosition.</summary>
public sealed class KinematicMover : Component
{
    public float Speed = 3f;

    /// <summary>
    /// Starts from the body's own position each step, so the moves add up: 0.06 a step, or 7.5
    /// units over the passage test.
    /// </summary>
    protected internal override void FixedUpdate()
    {
        var rb = GetComponent<Rigidbody>()!;
        rb.MovePosition(rb.Position + new Vector3(Speed * Runtime.Time.FixedDeltaTime, 0f, 0f));
    }
}
