/*
 * Checks when timed work runs: delayed calls, routines, scheduler segments and tweens, against
 * frames, physics steps and game or real time. A test starts the work on a fresh runtime, advances
 * it with RunFrames or RunSeconds, and compares counters or a log with what should have fired by
 * then. Setup hands out a runtime with one Recorder to own calls and routines, and the caller
 * disposes the runtime. The last tests are about reuse: kept calls and entries must carry nothing
 * over from the work they served before.
 */
using System.Collections;
using TowerBlade.Engine;

namespace TowerBlade.Engine.Tests.Core;

public class TimingTests
{
    private static (Runtime rt, Recorder owner) Setup()
    {
        var rt = Kit.NewRuntime();
        var owner = rt.CreateObject("owner").AddRecorder(new Journal(), "o");
        return (rt, owner);
    }

    /// <summary>With the game slowed to half speed, a game-time wait takes twice as long; a real-time wait does not.</summary>
    [Theory]
    [InlineData("delay", false, 2.0f)]
    [InlineData("routine", false, 2.0f)]
    [InlineData("routine-real", true, 1.0f)]
    [InlineData("tween", false, 2.0f)]
    [InlineData("tween-real", true, 1.0f)]
    public void Waits_of_one_second_at_half_speed(string kind, bool real, float expectedRealSeconds)
    {
        var (rt, owner) = Setup();
        using var _ = rt;
        // One game second now takes 1 / 0.5 = 2 real seconds, which is where the expected 2.0
        // comes from.
        rt.Time.TimeScale = 0.5f;
        float? firedAt = null;
        void Fire() => firedAt ??= (float)rt.Time.RealTimeSinceStartup;
        switch (kind)
        {
            case "delay": owner.Invoke("x", Fire, 1f); break;
            case "routine" or "routine-real": owner.StartRoutine(WaitThen(real ? Wait.RealSeconds(1f) : Wait.Seconds(1f), Fire)); break;
            case "tween" or "tween-real": rt.Tweens.Float(0, 1, 1f, _ => { }).SetUpdate(real).OnComplete(Fire); break;
        }
        rt.RunSeconds(3f);
        Assert.NotNull(firedAt);
        Assert.InRange(firedAt!.Value, expectedRealSeconds - 0.02f, expectedRealSeconds + 0.04f);
    }

    /// <summary>
    /// Yields the given wait once and runs the action when the routine resumes, so the action's
    /// time marks the end of the wait.
    /// </summary>
    private static IEnumerator WaitThen(Wait wait, Action then)
    {
        yield return wait;
        then();
    }

    [Fact]
    public void Delayed_calls_repeat_cancel_by_name_and_die_with_their_component()
    {
        var (rt, owner) = Setup();
        using var _ = rt;
        int ticks = 0, other = 0;
        owner.InvokeRepeating("tick", () => ticks++, 0.5f, 0.5f);
        owner.Invoke("other", () => other++, 10f);
        Assert.True(owner.IsInvoking("tick"));
        // Ticks fall at 0.5, 1.0, 1.5 and 2.0; the extra 0.05 clears the rounding at the fourth,
        // and the fifth at 2.5 is still ahead.
        rt.RunSeconds(2.05f);
        Assert.Equal(4, ticks);

        owner.CancelInvoke("tick");
        Assert.False(owner.IsInvoking("tick"));
        Assert.True(owner.IsInvoking("other"));
        rt.RunSeconds(1f);
        Assert.Equal(4, ticks);

        rt.Destroy(owner.GameObject);
        // Runs to about 13 seconds, past the 10 at which the other call was due, so its absence
        // comes from the destroyed owner.
        rt.RunSeconds(10f);
        Assert.Equal(0, other);
    }

    [Fact]
    public void Routines_nest_wait_for_physics_steps_and_stop_with_their_object()
    {
        var (rt, owner) = Setup();
        using var _ = rt;
        var steps = new List<long>();
        int after = 0;
        owner.StartRoutine(Outer());
        rt.RunFrames(3);
        Assert.Equal(2, steps.Count);
        // Inner records one step and Outer waits for the next, so coming back from the nested
        // routine must not cost a step of its own: if Inner resumes at step 5, Outer resumes at 6.
        Assert.Equal(steps[0] + 1, steps[1]);

        var endless = owner.StartRoutine(Forever());
        owner.GameObject.SetActive(false);
        Assert.False(endless.IsRunning);
        rt.RunFrames(5);
        Assert.Equal(0, after);

        IEnumerator Outer()
        {
            yield return Inner();
            yield return Wait.PhysicsStep;
            steps.Add(rt.Time.PhysicsStepCount);
        }

        IEnumerator Inner()
        {
            yield return Wait.PhysicsStep;
            steps.Add(rt.Time.PhysicsStepCount);
        }

        IEnumerator Forever()
        {
            while (true)
            {
                // Yields before counting, so the counter would move at the first resume after the
                // start and stays 0 if deactivating the object stopped the routine.
                yield return null;
                after++;
            }
        }
    }

    [Fact]
    public void Scheduler_kills_by_tag_only_the_tagged_routines()
    {
        using var rt = Kit.NewRuntime();
        int spawn = 0, other = 0;
        rt.Scheduler.Run(Count(() => spawn++), RoutineSegment.Frame, "spawn-enemy");
        rt.Scheduler.Run(Count(() => spawn++), RoutineSegment.SlowUpdate, "spawn-enemy");
        rt.Scheduler.Run(Count(() => other++), RoutineSegment.Physics, "effects");
        rt.RunFrames(10);
        int before = spawn;
        // Both counters must have moved first, otherwise the unchanged count after the kill would
        // prove nothing.
        Assert.True(before > 0 && other > 0);

        Assert.Equal(2, rt.Scheduler.KillByTag("spawn-enemy"));
        int otherBefore = other;
        rt.RunFrames(10);
        Assert.Equal(before, spawn);
        Assert.True(other > otherBefore);

        static IEnumerator Count(Action a)
        {
            while (true)
            {
                a();
                yield return null;
            }
        }
    }

    [Fact]
    public void Slow_update_segment_resumes_about_ten_times_a_second()
    {
        using var rt = Kit.NewRuntime();
        int resumes = 0;
        rt.Scheduler.Run(Loop(), RoutineSegment.SlowUpdate);
        rt.RunSeconds(1f);
        Assert.InRange(resumes, 9, 11);

        IEnumerator Loop()
        {
            while (true)
            {
                // Yields first, so the starting pass isn't counted and the number is that of
                // resumes alone.
                yield return null;
                resumes++;
            }
        }
    }

    /// <summary>
    /// A timed call fires in the same frame as a routine that waits as long, in its turn among the
    /// routines started around it; a second round reuses the kept call and reaches its own target only.
    /// </summary>
    [Theory]
    [InlineData(0f, RoutineSegment.Frame)]
    [InlineData(0.5f, RoutineSegment.Frame)]
    [InlineData(0.37f, RoutineSegment.Physics)]
    [InlineData(1f, RoutineSegment.SlowUpdate)]
    [InlineData(2.5f, RoutineSegment.SlowUpdate)]
    public void A_timed_call_fires_with_a_routine_waiting_as_long_in_its_turn(float seconds, RoutineSegment segment)
    {
        using var rt = Kit.NewRuntime();
        var log = new List<string>();
        // Receives its target as an argument instead of capturing it, so one delegate serves both
        // rounds and the name in the log shows which target the reused call got.
        Action<GameObject> call = o => log.Add($"{o.Name}@{rt.Time.FrameCount}");
        for (int round = 0; round < 2; round++)
        {
            var target = rt.CreateObject("t" + round);
            rt.Scheduler.Run(WaitThen(Wait.Seconds(seconds), () => log.Add($"before@{rt.Time.FrameCount}")), segment);
            rt.Scheduler.After(seconds, call, target, segment);
            rt.Scheduler.Run(WaitThen(Wait.Seconds(seconds), () => log.Add($"after@{rt.Time.FrameCount}")), segment);
            rt.RunSeconds(seconds + 0.5f);
            Assert.Equal(3, log.Count);
            // Takes the frame from the first entry and demands it of all three: before@42, t0@42,
            // after@42 passes, while a call one frame late or out of turn fails.
            int frame = int.Parse(log[0].Split('@')[1], System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(new[] { $"before@{frame}", $"t{round}@{frame}", $"after@{frame}" }, log);
            log.Clear();
        }
        // With the work of both rounds done, the kept call must not count as a running routine.
        Assert.Equal(0, rt.Routines.RunningCount);
    }

    [Fact]
    public void A_timed_call_is_stopped_with_the_schedulers_routines()
    {
        using var rt = Kit.NewRuntime();
        int calls = 0;
        rt.Scheduler.After(0.2f, _ => calls++, rt.CreateObject("t"));
        rt.Scheduler.KillAll();
        rt.RunSeconds(0.5f);
        Assert.Equal(0, calls);
        // The stopped call's kept routine serves the next one.
        rt.Scheduler.After(0.2f, _ => calls++, rt.CreateObject("u"));
        rt.RunSeconds(0.5f);
        // Two would mean that the killed call came back with its reused routine.
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Delayed calls reuse their entries: a call cancelled by another due in the same frame must not
    /// run (its entry is still in that frame's due list), the call scheduled meanwhile runs once at its
    /// own time, and an entry refilled afterwards belongs only to its new owner.
    /// </summary>
    [Fact]
    public void Reused_delayed_call_entries_carry_nothing_of_their_last_call()
    {
        var (rt, a) = Setup();
        using var _ = rt;
        var b = rt.CreateObject("b").AddRecorder(new Journal(), "b");
        var log = new List<string>();
        a.Invoke("first", () =>
        {
            log.Add("first");
            a.CancelInvoke("second");
            // Scheduled from inside a call that fires at 0.5, so it is due at about 1.0: after the
            // first check at 0.75 and before the second at 1.25.
            a.Invoke("third", () => log.Add("third"), 0.5f);
        }, 0.5f);
        a.Invoke("second", () => log.Add("second"), 0.5f);
        rt.RunSeconds(0.75f);
        Assert.Equal(new[] { "first" }, log);
        rt.RunSeconds(0.5f);
        Assert.Equal(new[] { "first", "third" }, log);
        Assert.Equal(0, rt.DelayedCalls.PendingCount);

        // The freed entries now go to b: a's name, cancels and destruction no longer reach them.
        b.Invoke("second", () => log.Add("b.second"), 0.25f);
        // b uses the names a used, so a cancel that went by name alone, or a leftover owner in the
        // entry, would remove b's calls.
        b.Invoke("third", () => log.Add("b.third"), 0.25f);
        a.CancelInvoke("second");
        Assert.False(a.IsInvoking("third"));
        rt.Destroy(a.GameObject);
        rt.RunSeconds(0.5f);
        Assert.Equal(new[] { "first", "third", "b.second", "b.third" }, log);
    }
}
