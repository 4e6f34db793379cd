/*
 * Tests the object pool and the seeded random numbers. The pool tests register templates, take
 * copies, return or destroy them, and check which object the next take gives and what is still
 * running on it. Their main rule is that work started during one use of a copy must not reach its
 * next use. The random tests compare two generators made from the same seed.
 */
using System.Collections;
using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Engine.Tests.Core;

public class PoolAndRandomTests
{
    /// <summary>
    /// Walker has a Busy on its root and another on its child Arm, so work can be started at both
    /// levels; Coin is a bare object for counting.
    /// </summary>
    private static Runtime WithTemplate()
    {
        var rt = Kit.NewRuntime();
        rt.Templates.Register("Coin", r => r.CreateObject("Coin"));
        rt.Templates.Register("Walker", r =>
        {
            var o = r.CreateObject("Walker");
            o.AddComponent<Busy>();
            r.CreateObject("Arm", o.Transform).AddComponent<Busy>();
            return o;
        });
        return rt;
    }

    /// <summary>Something a pooled copy does during one use: each kind leaves a mark in the log when it fires.</summary>
    public enum Work { TweenOnTransform, TweenOnComponent, TweenOnChild, DelayedCall, ChildDelayedCall, Routine, DelayedDestroy }

    /// <summary>
    /// Does nothing by itself; it is there to own delayed calls and routines and to be a tween's
    /// target.
    /// </summary>
    public sealed class Busy : Component
    {
        public int Ticks;
    }

    /// <summary>
    /// Starts one kind of work that is still pending after the three frames (0.05 s) the caller
    /// runs before the return.
    /// </summary>
    private static void Start(Runtime rt, GameObject o, Work work, List<string> fired)
    {
        var busy = o.GetComponent<Busy>()!;
        var arm = o.Transform.Find("Arm")!;
        switch (work)
        {
            case Work.TweenOnTransform:
                o.Transform.DoMove(new Vector3(0, 10, 0), 1f).OnUpdate(() => fired.Add("update")).OnComplete(() => fired.Add("complete"));
                break;
            case Work.TweenOnComponent:
                // A value tween belongs to no object until SetTarget ties it to this component,
                // which is how the pool can find it.
                rt.Tweens.Float(0f, 1f, 1f, _ => fired.Add("update")).SetTarget(busy).OnComplete(() => fired.Add("complete"));
                break;
            case Work.TweenOnChild:
                // Marks only its completion; a tween that merely keeps moving shows in the arm's
                // position instead.
                arm.DoLocalMove(new Vector3(5, 0, 0), 1f).OnComplete(() => fired.Add("complete"));
                break;
            case Work.DelayedCall:
                busy.Invoke("later", () => fired.Add("call"), 0.5f);
                break;
            case Work.ChildDelayedCall:
                arm.GameObject.GetComponent<Busy>()!.InvokeRepeating("tick", () => fired.Add("call"), 0.2f, 0.2f);
                break;
            case Work.Routine:
                busy.StartRoutine(Loop(() => fired.Add("routine")));
                break;
            case Work.DelayedDestroy:
                // Leaves no mark in the list: a destroy that was not cancelled shows when the
                // caller tests that the copy is alive.
                rt.Destroy(o, 0.5f);
                break;
        }
    }

    private static IEnumerator Loop(Action step)
    {
        // Never ends by itself, so only the return can stop it.
        while (true)
        {
            yield return Wait.Seconds(0.1f);
            step();
        }
    }

    [Theory]
    [InlineData(Work.TweenOnTransform)]
    [InlineData(Work.TweenOnComponent)]
    [InlineData(Work.TweenOnChild)]
    [InlineData(Work.DelayedCall)]
    [InlineData(Work.ChildDelayedCall)]
    [InlineData(Work.Routine)]
    [InlineData(Work.DelayedDestroy)]
    public void What_a_copy_started_stops_when_it_goes_back_and_never_reaches_the_next_take(Work work)
    {
        using var rt = WithTemplate();
        var fired = new List<string>();
        var first = rt.Pool.Take("Walker", Vector3.Zero, Quaternion.Identity);
        Start(rt, first, work, fired);
        rt.RunFrames(3);
        Assert.True(rt.Pool.Return(first));
        // Read after the return, so it does not matter whether returning moves the arm; only
        // movement during the next use would fail the test.
        var armAtReturn = first.Transform.Find("Arm")!.LocalPosition;
        // Marks made before the return are legitimate and are dropped here.
        fired.Clear();

        var next = rt.Pool.Take("Walker", new Vector3(2, 0, 0), Quaternion.Identity);
        // Must be the same object: a fresh copy would have nothing pending and the checks below
        // would prove nothing.
        Assert.Same(first, next);
        // Longer than the longest work above, the 1 s tweens.
        rt.RunSeconds(2f);

        Assert.Empty(fired);
        Assert.True(next.IsAlive());
        Assert.Equal(new Vector3(2, 0, 0), next.Transform.Position);
        Assert.Equal(armAtReturn, next.Transform.Find("Arm")!.LocalPosition);
    }

    [Fact]
    public void Going_back_leaves_the_work_of_other_objects_running()
    {
        using var rt = WithTemplate();
        var fired = new List<string>();
        var pooled = rt.Pool.Take("Walker");
        var bystander = rt.CreateObject("Bystander");
        bystander.Transform.DoMove(new Vector3(0, 4, 0), 0.5f).OnComplete(() => fired.Add("complete"));
        // Has no target at all, so a return that stopped more than the copy's own tweens would be
        // caught here.
        rt.Tweens.Float(0f, 1f, 0.5f, _ => { }).OnComplete(() => fired.Add("untargeted"));
        rt.Pool.Return(pooled);
        rt.RunSeconds(1f);
        // Both last 0.5 s and end in the same frame, completing in the order they were made.
        Assert.Equal(new[] { "complete", "untargeted" }, fired);
        Assert.Equal(new Vector3(0, 4, 0), bystander.Transform.Position);
    }

    [Fact]
    public void A_copy_destroyed_while_taken_out_is_forgotten()
    {
        using var rt = WithTemplate();
        var a = rt.Pool.Take("Coin");
        var b = rt.Pool.Take("Coin");
        Assert.Equal(2, rt.Pool.TakenCount("Coin"));
        rt.Destroy(a);
        // Destruction waits for the end of the frame, so the count can drop only after one has
        // run.
        rt.RunFrames(1);
        Assert.Equal(1, rt.Pool.TakenCount("Coin"));
        Assert.False(rt.Pool.IsTaken(a));
        Assert.False(rt.Pool.Return(a));
        // The pool still works as before for the copy that survived.
        Assert.True(rt.Pool.Return(b));
        Assert.Equal(1, rt.Pool.FreeCount("Coin"));
        // Only b is free, so this take gives b back and the next has to make a new copy.
        Assert.Same(b, rt.Pool.Take("Coin"));
        Assert.NotSame(a, rt.Pool.Take("Coin"));
    }

    [Fact]
    public void A_taken_copy_destroyed_under_its_parent_is_forgotten_too()
    {
        using var rt = WithTemplate();
        var shelf = rt.CreateObject("Shelf");
        var coin = rt.Pool.Take("Coin", Vector3.Zero, Quaternion.Identity, shelf.Transform);
        Assert.True(rt.Pool.IsTaken(coin));
        // Takes the coin with its parent at once, and the pool must know it without a frame being
        // run.
        rt.DestroyImmediate(shelf);
        Assert.Equal(0, rt.Pool.TakenCount("Coin"));
    }

    [Fact]
    public void Taking_reuses_returned_copies_and_places_them()
    {
        using var rt = WithTemplate();
        rt.Pool.Preload("Coin", 3);
        Assert.Equal(3, rt.Pool.FreeCount("Coin"));
        var a = rt.Pool.Take("Coin", new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.True(a.ActiveSelf);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.True(rt.Pool.Return(a));
        Assert.False(a.ActiveSelf);
        var b = rt.Pool.Take("Coin", Vector3.Zero, Quaternion.Identity);
        // Two other preloaded copies were free as well, so this also shows that the copy returned
        // last is taken first.
        Assert.Same(a, b);
    }

    [Fact]
    public void A_second_return_of_one_take_is_refused_and_logged()
    {
        using var rt = WithTemplate();
        var a = rt.Pool.Take("Coin");
        Assert.True(rt.Pool.Return(a));
        Assert.False(rt.Pool.Return(a));
        Assert.True(rt.Log.Contains("returned twice"));
        // The pool holds one free copy, not two: two takes give two different objects.
        var x = rt.Pool.Take("Coin");
        var y = rt.Pool.Take("Coin");
        Assert.NotSame(x, y);
    }

    [Fact]
    public void Copies_destroyed_with_a_scene_are_skipped()
    {
        using var rt = WithTemplate();
        rt.Scenes.Register("S", _ => { });
        // Makes S the current scene, so the preloaded copies belong to it and the second load
        // destroys them.
        rt.LoadSceneNow("S");
        rt.Pool.Preload("Coin", 2);
        rt.LoadSceneNow("S");
        // Both free copies are dead by now, so the pool has to pass over them and make a new one.
        var c = rt.Pool.Take("Coin");
        Assert.True(c.IsAlive());
        Assert.True(c.ActiveInHierarchy);
    }

    [Fact]
    public void Random_is_reproducible_from_its_seed_and_keeps_to_its_ranges()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 1000; i++)
        {
            int n = a.Range(3, 7);
            Assert.Equal(n, b.Range(3, 7));
            // The upper bound of a whole-number range is excluded: Range(3, 7) gives 3 to 6.
            Assert.InRange(n, 3, 6);
            float f = a.Range(-1f, 1f);
            Assert.Equal(f, b.Range(-1f, 1f));
            Assert.InRange(f, -1f, 1f);
            Assert.True(a.InsideUnitSphere.LengthSquared() <= 1f);
            // The value is not needed, but b must draw as often as a, or the two sequences would
            // part in the next round.
            b.InsideUnitSphere.LengthSquared();
        }
        // An empty range gives its lower bound instead of failing.
        Assert.Equal(5, a.Range(5, 5));
        var seen = new HashSet<int>();
        // The seed is fixed, so these 200 draws come out the same in each run and cannot miss a
        // value by chance.
        for (int i = 0; i < 200; i++) seen.Add(a.Range(0, 4));
        Assert.Equal(new[] { 0, 1, 2, 3 }, seen.Order());
    }
}
