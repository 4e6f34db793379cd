/*
 * Drives the animator through a three-state chest: Idle, Open, which runs once, and Opened. The
 * tests set triggers, run the clock, and compare the current state and the lid's angle. Triggers
 * and states are matched by their strings, so a test must spell them as the chest does.
 */
using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Engine.Tests.Core;

public class AnimatorTests
{
    /// <summary>
    /// Open turns the lid from 0 to -110 degrees in 0.5 s and then names Opened as its successor.
    /// The null source lets "isOpend" be taken from Idle without naming that state.
    /// </summary>
    private static (Runtime, Animator, Transform lid) Chest()
    {
        var rt = Kit.NewRuntime();
        var root = rt.CreateObject("chest");
        var lid = rt.CreateObject("lid", root.Transform).Transform;
        var a = root.AddComponent<Animator>();
        a.AddState(new AnimationClip("Idle", 1f, true, (an, t) => an.Part("lid")!.LocalEulerAngles = Vector3.Zero), isDefault: true)
         .AddState(new AnimationClip("Open", 0.5f, false, (an, t) => an.Part("lid")!.LocalEulerAngles = new Vector3(-110f * t / 0.5f, 0, 0)) { Next = "Opened" })
         .AddState(new AnimationClip("Opened", 1f, true, (an, t) => an.Part("lid")!.LocalEulerAngles = new Vector3(-110f, 0, 0)))
         .AddTransition(null, "isOpend", "Open")
         .AddTransition("Opened", "isClose", "Idle");
        return (rt, a, lid);
    }

    [Fact]
    public void A_trigger_moves_to_its_state_and_a_finished_clip_hands_over_to_the_next()
    {
        var (rt, a, lid) = Chest();
        using var _ = rt;
        rt.RunFrames(2);
        Assert.Equal("Idle", a.CurrentState);
        a.SetTrigger("isOpend");
        Assert.Equal("Open", a.CurrentState);
        rt.RunSeconds(0.25f);
        // Halfway through the clip the angle is near -110 * 0.25 / 0.5 = -55; the range leaves
        // room for frame rounding.
        Assert.InRange(Euler.DeltaAngle(0, lid.LocalEulerAngles.X), -70f, -40f);
        rt.RunSeconds(0.5f);
        Assert.Equal("Opened", a.CurrentState);
        // A quaternion and its negative are the same rotation, hence the absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(lid.LocalRotation, Euler.ToQuaternion(-110f, 0, 0))) > 0.99999f);
        Assert.Equal(0.5f, a.GetClipLength("Open"));
    }

    [Fact]
    public void A_trigger_waits_for_a_state_that_listens_and_is_used_once()
    {
        var (rt, a, _) = Chest();
        using var __ = rt;
        rt.RunFrames(1);
        a.SetTrigger("isClose"); // Idle does not listen for it
        Assert.Equal("Idle", a.CurrentState);
        a.SetTrigger("isOpend");
        rt.RunSeconds(1f);
        // The waiting close trigger fires as soon as the chest is open.
        Assert.Equal("Idle", a.CurrentState);
        // A trigger that was not used up would move the chest out of Idle again during this
        // second.
        rt.RunSeconds(1f);
        Assert.Equal("Idle", a.CurrentState);
    }

    [Fact]
    public void Playing_an_unknown_state_warns_and_keeps_the_current_one()
    {
        var (rt, a, _) = Chest();
        using var __ = rt;
        rt.RunFrames(1);
        a.Play("Dance");
        Assert.Equal("Idle", a.CurrentState);
        Assert.True(rt.Log.Contains("no state 'Dance'"));
    }
}
