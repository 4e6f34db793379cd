using System.Collections;
using System.Reflection;

namespace TowerBlade.Engine.Tests.Core;

public class FrameCodeWarmupTests
{
    private struct Mark
    {
        public int Value;
    }

    /// <summary>
    /// A component whose update reaches its helpers past the IL forms that a mistaken walk would lose
    /// its place in: a switch, a long constant, a double, a string; plus a lambda, a routine and a list of
    /// its own struct.
    /// </summary>
    private sealed class Busy : Component
    {
        private readonly List<Mark> _marks = new();
        private Func<int, int>? _twice;
        public long Total;

        protected internal override void Update()
        {
            switch ((int)Total % 4)
            {
                case 0: Total += 1; break;
                case 1: Total += 3; break;
                case 2: Total += 5; break;
                default: Total += 7; break;
            }
            Total += 0x1234_5678_9ABCL;
            Total += (long)(Total * 0.5);
            Total += "warm".Length;
            AfterTheSwitch();
            _twice ??= n => Doubled(n);
            Total += _twice(2);
            _marks.Add(new Mark { Value = 1 });
            StartRoutine(Ticks());
        }

        private void AfterTheSwitch() => Total += Deeper();
        private static int Deeper() => Deepest() + 1;
        private static int Deepest() => 2;
        private static int Doubled(int n) => n * 2;
        private static int InTheRoutine() => 4;

        // A second method of a step's name: the warm-up must not trip over the overload.
        private void Update(int times) => Total += times;

        private IEnumerator Ticks()
        {
            yield return null;
            Total += InTheRoutine();
        }
    }

    private static MethodInfo Method(string name) =>
        typeof(Busy).GetMethod(name, BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic)!;

    [Fact]
    public void A_scene_load_returns_with_its_components_steps_and_what_they_call_compiled()
    {
        using var rt = Kit.NewRuntime();
        rt.Scenes.Register("Busy", r => r.CreateObject("busy").AddComponent<Busy>());
        rt.LoadSceneNow("Busy");

        var lambda = typeof(Busy).GetNestedTypes(BindingFlags.NonPublic)
            .SelectMany(t => t.GetMethods(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Concat(typeof(Busy).GetMethods(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Single(m => m.Name.Contains("<Update>", StringComparison.Ordinal));
        var routine = typeof(Busy).GetNestedTypes(BindingFlags.NonPublic)
            .Single(t => t.Name.Contains("Ticks", StringComparison.Ordinal))
            .GetMethod("MoveNext", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)!;
        var listAdd = typeof(List<Mark>).GetMethod(nameof(List<Mark>.Add))!;

        // Three calls deep; the lambda's and the routine's own callees.
        var reached = new MethodBase[]
        {
            typeof(Busy).GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic, Type.EmptyTypes)!, Method("AfterTheSwitch"), Method("Deeper"), Method("Deepest"),
            lambda, Method("Doubled"), routine, Method("InTheRoutine"), listAdd,
        };
        foreach (var m in reached)
            Assert.True(FrameCodeWarmup.WasCompiled(m), $"{m.DeclaringType?.Name}.{m.Name} was not compiled at the load");

        // And nothing ran: the component's own first frame is still to come.
        Assert.Equal(0, rt.FindFirst<Busy>()!.Total);
    }
}
