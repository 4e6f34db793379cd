/*
 * Runs a small world twice and compares a hash of where its objects end up. Fifty wanderers draw
 * targets, durations and pauses from the runtime's one random source while a scripted pointer
 * changes their scale, so a change in the order of updates or draws shows in the result.
 */
using System.Collections;
using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Engine.Tests.Core;

public class DeterminismTests
{
    /// <summary>Wanders about using the runtime's random numbers and follows the pointer when it is down.</summary>
    private sealed class Wanderer : Component
    {
        protected internal override void Start() => StartRoutine(Hop());

        private IEnumerator Hop()
        {
            while (true)
            {
                var target = Transform.Position + Runtime.Random.InsideUnitSphere * 2f;
                Transform.DoMove(target, Runtime.Random.Range(0.2f, 0.6f)).SetEase(Ease.InOutSine);
                yield return Wait.Seconds(Runtime.Random.Range(0.3f, 0.8f));
            }
        }

        protected internal override void Update()
        {
            if (Runtime.Input.IsDown)
                Transform.LocalScale = new Vector3(1f + Runtime.Input.Position.X * 0.001f);
        }
    }

    private static string Run(int seed)
    {
        // Component errors are thrown, so a wanderer that fails cannot pass as two equally broken
        // worlds.
        using var rt = new Runtime(new RuntimeOptions { Seed = seed }) { ThrowComponentErrors = true };
        rt.PointerSource = new ScriptedPointer().Hold(10).Drag(new Vector2(10, 10), new Vector2(400, 700), 30).Hold(20);
        for (int i = 0; i < 50; i++) rt.CreateObject("w" + i).AddComponent<Wanderer>();
        rt.RunFrames(300);
        // HashCode is seeded anew in each process and depends on order: compare these strings
        // within one test run only, never with a stored value.
        var h = new HashCode();
        foreach (var o in rt.AllObjects())
        {
            h.Add(o.Transform.Position);
            h.Add(o.Transform.LocalScale);
        }
        return h.ToHashCode().ToString();
    }

    [Fact]
    public void The_same_seed_and_input_give_the_same_world()
    {
        Assert.Equal(Run(7), Run(7));
        // Guards against a hash that misses the movement altogether.
        Assert.NotEqual(Run(7), Run(8));
    }
}
