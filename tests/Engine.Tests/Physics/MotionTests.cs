/*
 * Checks how rigid bodies move: kinematic moves, force modes, gravity, and leaving and re-entering
 * the world through deactivation or the pool. The tests work out the expected motion by hand from
 * a physics step of 0.02 s and compare it with the transform or the velocity. Tests that need a
 * baseline run steps first, then act, then step again, because results are read only after a step.
 * Runner supplies the repeated MovePosition calls for the running test and records the heights it
 * sees.
 */
using System.Numerics;

namespace TowerBlade.Engine.Tests.Physics;

/// <summary>Moves its rigid body along +x at a fixed speed every physics step, as running enemies do.</summary>
public sealed class Runner : Component
{
    /// <summary>
    /// The running test expects 3 · 2 = 6 units in 2 s, so a change here must be made there too.
    /// </summary>
    public float Speed = 3f;
    public float LowestY = float.MaxValue;
    public float HighestY = float.MinValue;
    public int Steps;

    protected internal override void FixedUpdate()
    {
        var rb = GetComponent<Rigidbody>()!;
        var p = rb.Position;
        // The first call still sees the spawn height, before the body has been simulated under
        // this component, so it is left out of the range.
        if (Steps > 0)
        {
            LowestY = MathF.Min(LowestY, p.Y);
            HighestY = MathF.Max(HighestY, p.Y);
        }
        Steps++;
        // Takes the body's present position as the base, so the height that gravity and contacts
        // gave it is kept and only x advances, by 3 · 0.02 = 0.06 a step.
        rb.MovePosition(p + new Vector3(Speed * Runtime.Time.FixedDeltaTime, 0f, 0f));
    }
}

public class MotionTests
{
    [Fact]
    public void A_kinematic_body_ignores_gravity_forces_and_contacts()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var k = s.Box("Kinematic", new Vector3(0f, 0.4f, 0f));
        var rb = k.GetComponent<Rigidbody>()!;
        rb.IsKinematic = true;
        // On a dynamic body of mass 1 this impulse would give 100 units/s, so any leak of forces
        // into a kinematic body would be plain to see.
        rb.AddForce(new Vector3(100f, 0f, 0f), ForceMode.Impulse);

        s.Seconds(1f);
        // Sunk 0.1 into the ground and pushed by nothing, pulled by nothing.
        PhysicsAssert.Near(new Vector3(0f, 0.4f, 0f), k.Transform.Position, 1e-5f, "kinematic position");
        Assert.Equal(Vector3.Zero, rb.Velocity);
    }

    [Fact]
    public void A_kinematic_move_travels_exactly_and_pushes_a_dynamic_body_aside()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var pusher = s.Box("Pusher", new Vector3(-2f, 0.5f, 0f), new Vector3(1f, 1f, 2f));
        var prb = pusher.GetComponent<Rigidbody>()!;
        prb.IsKinematic = true;
        var crate = s.Box("Crate", new Vector3(0f, 0.5f, 0f));
        s.Seconds(0.5f);

        // Each step moves 0.03, or 1.5 units/s. The pusher's face starts at x = -1.5 and the
        // crate's at -0.5, so they meet at about step 34 and the rest of the run pushes.
        for (int i = 1; i <= 100; i++)
        {
            // The target is computed from the start, not from the last position, so an error in
            // one step is not carried into the next expectation.
            prb.MovePosition(new Vector3(-2f + 0.03f * i, 0.5f, 0f));
            s.PhysicsSteps(1);
            PhysicsAssert.Near(-2f + 0.03f * i, pusher.Transform.Position.X, 1e-4f, $"pusher x at step {i}");
        }
        // The pusher ended at x = 1; the crate was shoved ahead of it, not run through.
        Assert.True(crate.Transform.Position.X > 1.9f, $"crate at {crate.Transform.Position}");
        // Sixty-odd steps of pushing must still count as a single contact episode.
        Assert.Equal(1, crate.GetComponent<ContactRecorder>()!.CollisionsWith("Pusher"));
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(2.5f)]
    public void MovePosition_with_gravity_runs_along_the_ground(float startHeight)
    {
        using var s = new PhysicsScene();
        s.Ground();
        var enemy = s.Runtime.CreateObject("Enemy", new Vector3(-5f, startHeight, 0f), Quaternion.Identity);
        enemy.AddComponent<BoxCollider>();
        var rb = enemy.AddComponent<Rigidbody>();
        // Keeps the box from tipping while it is dragged along the ground; the upright check below
        // relies on it.
        rb.FreezeRotation = true;
        var runner = enemy.AddComponent<Runner>();

        // The higher start has 2 units to fall, which takes about 0.64 s, so one second covers the
        // landing.
        s.Seconds(1f);
        // Whatever the start, it is on the ground by now and stays there while it runs.
        runner.LowestY = float.MaxValue;
        // Both extremes are reset after the landing; otherwise the fall from 2.5 would count as
        // height while running.
        runner.HighestY = float.MinValue;
        float x0 = enemy.Transform.Position.X;
        s.Seconds(2f);

        PhysicsAssert.Near(0.5f, runner.LowestY, 0.03f, "lowest height while running");
        PhysicsAssert.Near(0.5f, runner.HighestY, 0.03f, "highest height while running");
        // A hundred steps of 0.06 make 6; the tolerance of 0.15 leaves room for two steps more or
        // fewer in the measured time.
        PhysicsAssert.Near(3f * 2f, enemy.Transform.Position.X - x0, 0.15f, "distance run in 2 s");
        Assert.True(Vector3.Dot(enemy.Transform.Up, Vector3.UnitY) > 0.9999f, "stays upright");
        // Runs at 3 units/s, so a velocity derived from the moves would be near 3 and fail the
        // limit of 0.5.
        Assert.True(MathF.Abs(rb.Velocity.X) < 0.5f, $"the move is not turned into sliding velocity: {rb.Velocity}");
    }

    [Theory]
    [InlineData(ForceMode.Force, 10f, 2f, 0.1f)]          // F·Δt/m = 10 · 0.02 / 2
    [InlineData(ForceMode.Impulse, 10f, 2f, 5f)]          // F/m
    [InlineData(ForceMode.VelocityChange, 10f, 2f, 10f)]  // F
    [InlineData(ForceMode.Acceleration, 10f, 2f, 0.2f)]   // F·Δt
    public void Force_modes_change_velocity_by_the_documented_amount(ForceMode mode, float force, float mass, float expectedDv)
    {
        using var s = new PhysicsScene();
        var o = s.Box("Body", new Vector3(0f, 10f, 0f), mass: mass);
        var rb = o.GetComponent<Rigidbody>()!;
        // With gravity off and no ground in the scene, the force is the one thing that can change
        // the velocity.
        rb.UseGravity = false;
        s.PhysicsSteps(1);

        // The z part is -2 times the x part, so a wrong sign or a force applied to one axis alone
        // shows up as well.
        rb.AddForce(new Vector3(force, 0f, -2f * force), mode);
        s.PhysicsSteps(1);
        // The tolerance grows with the expected change: 1e-4 for a change of 0.1, but 1e-3 for a
        // change of 10, where float rounding is coarser.
        PhysicsAssert.Near(new Vector3(expectedDv, 0f, -2f * expectedDv), rb.Velocity, 1e-4f * MathF.Max(1f, expectedDv), "velocity after one step");

        // Applied once: the next step adds nothing.
        s.PhysicsSteps(1);
        PhysicsAssert.Near(new Vector3(expectedDv, 0f, -2f * expectedDv), rb.Velocity, 1e-4f * MathF.Max(1f, expectedDv), "velocity a step later");
    }

    [Fact]
    public void A_constant_force_pushes_every_step_and_gravity_pulls_at_9_81()
    {
        using var s = new PhysicsScene();
        var o = s.Box("Body", new Vector3(0f, 100f, 0f), mass: 4f);
        var cf = o.AddComponent<ConstantForce>();
        cf.Force = new Vector3(8f, 0f, 0f);
        // The baseline is taken after a first step, so the difference covers exactly 50 steps
        // whatever happens on entering the world.
        s.PhysicsSteps(1);
        var v0 = o.GetComponent<Rigidbody>()!.Velocity;

        s.PhysicsSteps(50);
        var dv = o.GetComponent<Rigidbody>()!.Velocity - v0;
        // Along x this is 50 · 8 · 0.02 / 4 = 2, and along y -9.81. Mass divides the force but not
        // gravity.
        PhysicsAssert.Near(new Vector3(50 * 8f * 0.02f / 4f, -9.81f * 50 * 0.02f, 0f), dv, 1e-3f, "velocity gained over 1 s");
    }

    [Fact]
    public void Deactivating_removes_the_body_and_activating_restores_it_at_rest_where_the_transform_is()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var o = s.Box("Crate", new Vector3(0f, 3f, 0f));
        var rb = o.GetComponent<Rigidbody>()!;
        s.Seconds(2f);
        Assert.Equal(1, o.GetComponent<ContactRecorder>()!.CollisionsWith("Ground"));
        // Gives the crate speed to lose: it is rising fast when it is deactivated, so any velocity
        // carried over would break the check for rest.
        rb.Velocity = new Vector3(0f, 12f, 0f);
        s.Seconds(0.1f);

        var down = new Ray(new Vector3(0f, 20f, 0f), -Vector3.UnitY);
        // Shows first that this ray does hit the active crate, so the later hit on the ground
        // means the crate has gone.
        Assert.True(s.Physics.Raycast(down, 100f, Layers.All, out var hit) && hit.GameObject == o);

        o.SetActive(false);
        o.Transform.Position = new Vector3(3f, 5f, 0f);
        s.Seconds(0.5f);
        // Out of the world: rays find the ground under it, and nothing moves it.
        Assert.True(s.Physics.Raycast(down, 100f, Layers.All, out hit) && hit.GameObject.Name == "Ground");
        Assert.Equal(new Vector3(3f, 5f, 0f), o.Transform.Position);

        o.SetActive(true);
        s.PhysicsSteps(1);
        // At most one step of gravity, none of the speed it had when it left.
        Assert.True(rb.Velocity.Length() <= 9.81f * 0.02f + 1e-3f, $"starts from rest, got {rb.Velocity}");
        PhysicsAssert.Near(new Vector3(3f, 5f, 0f), o.Transform.Position, 0.01f, "starts where the transform was");
        s.Seconds(2f);
        PhysicsAssert.Near(0.5f, o.Transform.Position.Y, 0.03f, "lands again");
        // One landing before and one after. Leaving the ground upwards adds nothing, since only
        // the start of a contact is recorded.
        Assert.Equal(2, o.GetComponent<ContactRecorder>()!.CollisionsWith("Ground"));
    }

    [Fact]
    public void A_pooled_body_taken_again_starts_at_rest_at_the_take_position()
    {
        using var s = new PhysicsScene();
        s.Ground();
        s.Runtime.Templates.Register("crate", r =>
        {
            var o = r.CreateObject("Crate");
            o.AddComponent<BoxCollider>();
            o.AddComponent<Rigidbody>();
            return o;
        });
        var crate = s.Runtime.Pool.Take("crate", new Vector3(0f, 10f, 0f), Quaternion.Identity);
        // Falls about 5 units from y = 10, so it is fast but has not reached the ground, and the
        // speed checked next is still there when it goes back.
        s.Seconds(1f);
        Assert.True(crate.GetComponent<Rigidbody>()!.Velocity.Y < -5f);
        Assert.True(s.Runtime.Pool.Return(crate));

        var again = s.Runtime.Pool.Take("crate", new Vector3(-4f, 6f, 2f), Quaternion.Identity);
        // The test means something only if the same instance returns; a new object would be at
        // rest anyway.
        Assert.Same(crate, again);
        s.PhysicsSteps(1);
        var v = again.GetComponent<Rigidbody>()!.Velocity;
        Assert.True(v.Length() <= 9.81f * 0.02f + 1e-3f, $"starts from rest, got {v}");
        // One step of gravity moves it about 0.004, inside the tolerance of 0.01.
        PhysicsAssert.Near(new Vector3(-4f, 6f, 2f), again.Transform.Position, 0.01f, "position after one step");
    }

    [Fact]
    public void Colliders_on_children_make_one_compound_body_and_both_objects_hear_the_contact()
    {
        using var s = new PhysicsScene();
        s.Ground();
        var parent = s.Runtime.CreateObject("Enemy", new Vector3(0f, 4f, 0f), Quaternion.Identity);
        var rb = parent.AddComponent<Rigidbody>();
        rb.FreezeRotation = true;
        parent.AddComponent<ContactRecorder>();
        var feet = s.Runtime.CreateObject("Feet", parent.Transform);
        // Puts the feet at y = 2.5 in the world. The parent has no collider of its own, so only
        // the feet can touch the ground.
        feet.Transform.LocalPosition = new Vector3(0f, -1.5f, 0f);
        feet.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.5f, 1f);
        feet.AddComponent<ContactRecorder>();

        s.Seconds(3f);
        // The feet (0.25 below their centre) stand on the ground; the parent hangs 1.5 above them.
        PhysicsAssert.Near(0.25f + 1.5f, parent.Transform.Position.Y, 0.03f, "parent height");
        PhysicsAssert.Near(0.25f, feet.Transform.Position.Y, 0.03f, "feet height");
        // The collider finds its body on the parent; that link is what lets the parent's recorder
        // hear a contact made by the child.
        Assert.Same(rb, feet.GetComponent<BoxCollider>()!.AttachedRigidbody);
        Assert.Equal(1, parent.GetComponent<ContactRecorder>()!.CollisionsWith("Ground"));
        Assert.Equal(1, feet.GetComponent<ContactRecorder>()!.CollisionsWith("Ground"));
    }
}
