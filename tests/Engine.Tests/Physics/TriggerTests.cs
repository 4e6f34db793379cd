using System.Numerics;

namespace TowerBlade.Engine.Tests.Physics;

/// <summary>Moves its object's transform along +x every physics step, as game code moves a hit area.</summary>
public sealed class TransformSweeper : Component
{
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
        Rigidbody? watched;
        Vector3 watchedVelocity;
        switch (passage)
        {
            case Passage.BodyThroughStaticTrigger:
                trigger = s.Box("HitArea", new Vector3(0f, 0f, 0f), new Vector3(1f, 2f, 2f), body: false);
                other = s.Box("Ball", new Vector3(-3f, 0f, 0f));
                watched = other.GetComponent<Rigidbody>()!;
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
                watchedVelocity = Vector3.Zero;
                mover = trigger;
                break;
            case Passage.MovedStaticTriggerThroughKinematic:
                trigger = s.Box("HitArea", new Vector3(-3f, 0f, 0f), body: false);
                trigger.AddComponent<TransformSweeper>();
                other = s.Box("Enemy", Vector3.Zero);
                other.GetComponent<Rigidbody>()!.IsKinematic = true;
                watched = null;
                watchedVelocity = Vector3.Zero;
                mover = trigger;
                break;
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
        trigger.GetComponent<BoxCollider>()!.IsTrigger = true;

        s.Seconds(2.5f);

        var t = trigger.GetComponent<ContactRecorder>()!;
        var o = other.GetComponent<ContactRecorder>()!;
        Assert.Equal(1, t.TriggersWith(other.Name));
        Assert.Equal(1, o.TriggersWith(trigger.Name));
        Assert.Empty(t.Collisions);
        Assert.Empty(o.Collisions);
        Assert.True(mover.Transform.Position.X > 2f, $"{mover.Name} went all the way through: {mover.Transform.Position}");
        if (watched is not null)
        {
            PhysicsAssert.Near(watchedVelocity, watched.Velocity, 1e-3f, "velocity of the body");
            PhysicsAssert.Near(0f, watched.Transform.Position.Y, 1e-3f, "the body was not pushed up or down");
        }
    }

    [Fact]
    public void A_hit_area_animated_on_a_child_of_a_resting_body_still_finds_what_it_sweeps_through()
    {
        using var s = new PhysicsScene();
        var enemy = s.Runtime.CreateObject("Enemy", Vector3.Zero, Quaternion.Identity);
        enemy.AddComponent<BoxCollider>();
        enemy.AddComponent<Rigidbody>().IsKinematic = true;
        var arm = s.Runtime.CreateObject("Arm", enemy.Transform);
        arm.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        var hit = arm.AddComponent<SphereCollider>();
        hit.Radius = 0.2f;
        hit.IsTrigger = true;
        arm.Layer = Layers.HitArea;
        arm.AddComponent<ContactRecorder>();
        var post = s.Box("Post", new Vector3(2f, 0f, 1f), new Vector3(0.2f, 2f, 0.2f), body: false);
        s.Seconds(1.5f);
        Assert.True(enemy.GetComponent<Rigidbody>()!.IsSleeping, "the enemy stands still long enough to sleep");

        // The arm swings out along +x through the post.
        for (int i = 1; i <= 75; i++)
        {
            arm.Transform.LocalPosition = new Vector3(0.04f * i, 0f, 1f);
            s.PhysicsSteps(1);
            if (i == 40)
            {
                // Rays find the arm where it is now.
                Assert.True(s.Physics.Raycast(new Ray(new Vector3(1.6f, 5f, 1f), -Vector3.UnitY), 10f, Layers.Mask("HitArea"), out var h));
                Assert.Same(hit, h.Collider);
            }
        }
        Assert.Equal(1, arm.GetComponent<ContactRecorder>()!.TriggersWith("Post"));
        Assert.Equal(1, post.GetComponent<ContactRecorder>()!.TriggersWith("Arm"));
        Assert.Same(enemy.GetComponent<Rigidbody>(), hit.AttachedRigidbody);
    }

    [Fact]
    public void A_body_asleep_inside_a_trigger_is_one_overlap_however_long_it_stays()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var zone = s.Box("Zone", new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f), body: false);
        zone.GetComponent<BoxCollider>()!.IsTrigger = true;
        var crate = s.Box("Crate", new Vector3(0f, 1.5f, 0f));

        s.Seconds(6f);
        Assert.True(crate.GetComponent<Rigidbody>()!.IsSleeping, "the crate fell asleep");
        // Woken and nudged, it is still inside: the same overlap goes on.
        crate.GetComponent<Rigidbody>()!.AddForce(new Vector3(0.5f, 0f, 0f), ForceMode.VelocityChange);
        s.Seconds(2f);
        Assert.True(MathF.Abs(crate.Transform.Position.X) is > 0.01f and < 1.5f, $"nudged but inside: {crate.Transform.Position}");
        Assert.Equal(1, zone.GetComponent<ContactRecorder>()!.TriggersWith("Crate"));
        Assert.Equal(1, crate.GetComponent<ContactRecorder>()!.TriggersWith("Zone"));
        Assert.Equal(1, crate.GetComponent<ContactRecorder>()!.CollisionsWith("Ground"));
    }
}

/// <summary>Moves a kinematic body along +x with MovePosition.</summary>
public sealed class KinematicMover : Component
{
    public float Speed = 3f;

    protected internal override void FixedUpdate()
    {
        var rb = GetComponent<Rigidbody>()!;
        rb.MovePosition(rb.Position + new Vector3(Speed * Runtime.Time.FixedDeltaTime, 0f, 0f));
    }
}
