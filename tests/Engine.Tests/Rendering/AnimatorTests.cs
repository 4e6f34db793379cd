/*
 * Checks an Animator's timing, transitions and triggers through clips that write their local time
 * into a child's position. Rig builds a looping "run", an "attack" at double speed that hands over
 * to "run", and a "die" reachable from any state. The tests drive time with Advance and read the
 * arm's x as the clip time, so each expected number is seconds of clip, not of game.
 */
using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Engine.Tests.Rendering;

public class AnimatorTests
{
    /// <summary>A clip that writes its local time into the x of the root's first child, and a letter into its name.</summary>
    private static AnimationClip Clip(string name, float length, bool loop) =>
        new(name, length, loop, (root, t) =>
        {
            // Needs the root to have a child, which is why Rig creates the arm before any clip can
            // play.
            var arm = root.GetChild(0);
            arm.LocalPosition = new Vector3(t, 0f, 0f);
            arm.GameObject.Name = name;
        });

    private static (Runtime Rt, Animator Anim, Transform Arm) Rig()
    {
        var rt = SceneFixture.NewRuntime();
        var o = rt.CreateObject("enemy");
        var arm = rt.CreateObject("arm", o.Transform).Transform;
        var anim = o.AddComponent<Animator>();
        // "run" is added first, and that makes it the starting state.
        anim.AddState("run", Clip("run", 1f, loop: true))
            .AddState("attack", Clip("attack", 0.5f, loop: false), speed: 2f, next: "run")
            .AddState("die", Clip("die", 2f, loop: false))
            .AddTransition("run", "attack", "hit")
            .AddTransition(Animator.AnyState, "die", "dead");
        return (rt, anim, arm);
    }

    [Fact]
    public void The_first_state_plays_from_the_start_and_poses_children_as_time_goes()
    {
        var (rt, anim, arm) = Rig();
        // The runtime comes out of a tuple, so this extra variable is what disposes it at the end
        // of the test.
        using var _ = rt;
        rt.Step(0f);
        Assert.Equal("run", anim.CurrentState);
        anim.Advance(0.25f);
        Assert.Equal(0.25f, arm.LocalPosition.X, 4);
        anim.Advance(1f);
        Assert.Equal(0.25f, arm.LocalPosition.X, 4); // looped
        // Counts whole loops as well: 1.25 s of a 1 s clip gives 1.25, while the pose has wrapped
        // to 0.25.
        Assert.Equal(1.25f, anim.NormalizedTime, 4);
    }

    [Fact]
    public void A_trigger_moves_along_its_transition_once_and_a_finished_clip_hands_over()
    {
        var (rt, anim, arm) = Rig();
        using var _ = rt;
        anim.Advance(0.1f);
        anim.SetTrigger("hit");
        // The transition is taken before the time is spent, so the whole 0.1 s plays in "attack"
        // and gives 0.2 at speed 2.
        anim.Advance(0.1f);
        Assert.Equal("attack", anim.CurrentState);
        Assert.False(anim.IsTriggerSet("hit"));
        Assert.Equal(0.2f, arm.LocalPosition.X, 4); // speed 2

        anim.Advance(0.2f); // 0.6 s of a 0.5 s clip at speed 2 → 0.1 s past the end, replayed in "run" at speed 1
        Assert.Equal("run", anim.CurrentState);
        // The 0.1 s of clip left over at speed 2 is 0.05 s of game time, and "run" receives that.
        Assert.Equal(0.05f, arm.LocalPosition.X, 4);
    }

    [Fact]
    public void Triggers_wait_for_a_state_they_lead_out_of_and_any_state_transitions_fire_everywhere()
    {
        var (rt, anim, arm) = Rig();
        using var _ = rt;
        anim.Play("die");
        anim.SetTrigger("hit");
        anim.Advance(0.1f);
        Assert.Equal("die", anim.CurrentState);
        // "hit" leads only out of "run", so in "die" it is neither used nor dropped.
        Assert.True(anim.IsTriggerSet("hit"));

        anim.Play("attack");
        anim.SetTrigger("dead");
        anim.Advance(0.1f);
        Assert.Equal("die", anim.CurrentState);
        anim.Advance(5f);
        Assert.Equal(2f, arm.LocalPosition.X, 4); // held on the last frame
    }

    [Fact]
    public void Lengths_speed_and_entering_are_visible_to_the_game()
    {
        var (rt, anim, arm) = Rig();
        using var _ = rt;
        var entered = new List<string>();
        anim.StateEntered += entered.Add;
        anim.Speed = 0.5f;
        anim.Play("attack", normalizedTime: 0.5f);
        // Play poses the arm at once, with no Advance: half of the 0.5 s clip is 0.25.
        Assert.Equal(0.25f, arm.LocalPosition.X, 4);
        anim.Advance(0.1f);
        // The two speeds multiply: 0.1 · 0.5 · 2 = 0.1 s of clip on top of 0.25.
        Assert.Equal(0.35f, arm.LocalPosition.X, 4);
        // Lengths are those of the clips, not scaled by either speed, and an unknown state gives
        // 0.
        Assert.Equal(new[] { 0.5f, 1f, 2f, 0f }, new[] { "attack", "run", "die", "fly" }.Select(anim.GetClipLength));
        Assert.Equal(new[] { "attack" }, entered);
    }
}
