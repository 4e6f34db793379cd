/*
 * Pins down when the runtime calls a component's steps: on adding, activation, each frame,
 * destruction and failure. Recorders write "label.Step" entries into a shared journal, and the
 * tests compare its order or search it. Journals are cleared between phases where only the later
 * entries matter. Frames advance only when a test calls Step, RunFrames or LoadSceneNow.
 */
using System.Collections;
using TowerBlade.Engine;

namespace TowerBlade.Engine.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void A_component_wakes_when_added_and_starts_before_its_first_update()
    {
        using var rt = Kit.NewRuntime();
        var j = new Journal();
        var o = rt.CreateObject("a");
        o.AddRecorder(j, "a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, j.Entries);

        rt.Step(Runtime.FrameTime);
        // 1/60 s is less than one physics step, so no FixedUpdate in the first frame.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.LateUpdate" }, j.Entries);
    }

    [Fact]
    public void Frame_order_is_physics_then_start_then_update_then_routines_delays_tweens_and_late()
    {
        using var rt = Kit.NewRuntime();
        var j = new Journal();
        var o = rt.CreateObject("a");
        var r = o.AddRecorder(j, "a");
        rt.Step(Runtime.FrameTime);
        // The first frame is used up here so that Start does not appear in the order checked
        // below.
        j.Entries.Clear();

        r.StartRoutine(Routine(j));
        r.Invoke("delayed", () => j.Add("delay"), 0f);
        rt.Tweens.Float(0f, 1f, 1f, _ => j.Add("tween"));
        // Drops whatever was recorded while the work was being set up; even the call with zero
        // delay is expected only in the next step.
        j.Entries.Clear();
        // With the 1/60 s left from the first frame, game time stands at about 0.037 s: one
        // physics step of 0.02 s, not two.
        rt.Step(0.02f);
        Assert.Equal(new[] { "a.FixedUpdate", "a.Update", "routine", "delay", "tween", "a.LateUpdate" }, j.Entries);

        static IEnumerator Routine(Journal j)
        {
            yield return null;
            j.Add("routine");
        }
    }

    [Fact]
    public void Inactive_objects_wake_when_first_activated_and_deactivation_disables()
    {
        using var rt = Kit.NewRuntime();
        var j = new Journal();
        var parent = rt.CreateObject("p");
        // The parent is switched off before the child exists, so the child is never active in the
        // hierarchy and its Awake is held back.
        parent.SetActive(false);
        var child = rt.CreateObject("c", parent.Transform);
        child.AddRecorder(j, "c");
        Assert.Empty(j.Entries);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, j.Entries);
        rt.Step(Runtime.FrameTime);
        parent.SetActive(false);
        rt.Step(Runtime.FrameTime);
        Assert.Equal("c.OnDisable", j.Entries[^1]);
        // Looks only at the entries from the first OnDisable onwards; the earlier frame did
        // update.
        Assert.DoesNotContain("c.Update", j.Entries.Skip(j.Entries.IndexOf("c.OnDisable")));
    }

    [Fact]
    public void Destruction_is_deferred_to_the_end_of_the_frame_and_the_reference_then_tests_absent()
    {
        using var rt = Kit.NewRuntime();
        var j = new Journal();
        var o = rt.CreateObject("a");
        var child = rt.CreateObject("child", o.Transform);
        var r = o.AddRecorder(j, "a");
        child.AddRecorder(j, "child");
        rt.Step(Runtime.FrameTime);

        rt.Destroy(o);
        // Destroy only schedules: the component stays alive until the step below reaches the end
        // of its frame, and the child goes with its parent.
        Assert.True(r.IsAlive());
        rt.Step(Runtime.FrameTime);
        Assert.False(r.IsAlive());
        Assert.False(child.IsAlive());
        Assert.Contains("a.OnDestroy", j.Entries);
        Assert.Contains("child.OnDestroy", j.Entries);
        Assert.True(j.Entries.IndexOf("a.OnDisable") < j.Entries.IndexOf("a.OnDestroy"));
        Assert.Null(rt.FindFirst<Recorder>());
    }

    [Fact]
    public void A_component_added_during_update_does_not_update_in_that_frame()
    {
        using var rt = Kit.NewRuntime();
        var j = new Journal();
        var o = rt.CreateObject("a");
        var r = o.AddRecorder(j, "a");
        bool added = false;
        // The flag keeps this to one new object; without it each update would add another "b" to
        // the journal.
        r.OnUpdate = _ => { if (!added) { added = true; rt.CreateObject("b").AddRecorder(j, "b"); } };
        rt.Step(Runtime.FrameTime);
        Assert.DoesNotContain("b.Update", j.Entries);
        rt.Step(Runtime.FrameTime);
        Assert.Contains("b.Start", j.Entries);
        Assert.True(j.Entries.IndexOf("b.Start") < j.Entries.IndexOf("b.Update"));
    }

    [Fact]
    public void An_object_that_destroys_itself_while_waking_is_never_enabled_or_started()
    {
        using var rt = Kit.NewRuntime();
        var j = new Journal();
        var o = rt.CreateObject("duplicate");
        // Built by hand because adding the component wakes it: OnAwake has to be set before that.
        var r = new Recorder { Journal = j, Label = "d", OnAwake = self => self.Runtime.Destroy(self.GameObject) };
        o.AddComponent(r);
        rt.RunFrames(2);
        // No OnEnable was given, so no OnDisable is due, yet OnDestroy still follows Awake.
        Assert.Equal(new[] { "d.Awake", "d.OnDestroy" }, j.Entries);
        Assert.False(o.IsAlive());
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_frame_goes_on()
    {
        // ThrowComponentErrors stays at its default here, under which the exception is logged
        // instead of leaving Step.
        using var rt = new Runtime();
        var j = new Journal();
        // The failing object is made first, so the good one's update has to come after the
        // exception.
        var bad = rt.CreateObject("bad").AddRecorder(j, "bad");
        bad.OnUpdate = _ => throw new InvalidOperationException("boom");
        rt.CreateObject("good").AddRecorder(j, "good");
        rt.Step(Runtime.FrameTime);
        Assert.Contains("good.Update", j.Entries);
        Assert.True(rt.Log.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void A_scene_whose_first_object_fails_to_wake_still_wakes_the_rest()
    {
        using var rt = new Runtime();
        var j = new Journal();
        rt.Scenes.Register("S", r =>
        {
            // The exception is raised while the scene is still being built, so the lines after it
            // show whether building and waking go on.
            var bad = new Recorder { Journal = j, Label = "bad", OnAwake = _ => throw new InvalidOperationException("broken template") };
            r.CreateObject("bad").AddComponent(bad);
            r.CreateObject("good").AddRecorder(j, "good");
        });
        rt.LoadSceneNow("S");
        rt.Step(Runtime.FrameTime);
        Assert.Contains("good.Awake", j.Entries);
        Assert.Contains("good.Update", j.Entries);
        Assert.True(rt.Log.Contains("broken template", LogLevel.Error));
    }

    [Fact]
    public void Physics_steps_follow_game_time_and_a_slow_frame_is_capped()
    {
        using var rt = Kit.NewRuntime();
        var j = new Journal();
        rt.CreateObject("a").AddRecorder(j, "a");
        rt.RunFrames(60);
        // 60 frames of 1/60 s make 1 s of game time, which is 50 physics steps of 0.02 s.
        Assert.Equal(50, j.Entries.Count(e => e == "a.FixedUpdate"));

        j.Entries.Clear();
        rt.Time.TimeScale = 0f;
        // A time scale of 0 adds no game time, so frames go by without a physics step.
        rt.RunFrames(30);
        Assert.DoesNotContain("a.FixedUpdate", j.Entries);

        rt.Time.TimeScale = 100f;
        j.Entries.Clear();
        // One frame at scale 100 is about 1.67 s of game time, or some 83 physics steps; the cap
        // cuts that down.
        rt.Step(Runtime.FrameTime);
        Assert.Equal(Runtime.MaxPhysicsStepsPerFrame, j.Entries.Count(e => e == "a.FixedUpdate"));
    }
}
