/*
 * Pins down how the game's event hub runs its handlers: order, duplicates, changes during a raise,
 * nested raises, clearing on destruction and memory use on a new level. Tests start from Hub(),
 * which makes a runtime, makes it current and takes the hub from GameTowerEvent.Instance. Handlers
 * mostly write to a shared list of calls, and the assertions compare that list with the exact
 * order expected.
 */
using TowerBlade.Engine;
using TowerBlade.Game;

namespace TowerBlade.Game.Tests.Core;

public class EventHubTests
{
    /// <summary>
    /// A subscriber whose handlers log under its name. Hub must be set before Once or AddLate runs,
    /// since both reach back into it; HandleGameStart works without it.
    /// </summary>
    private sealed class Listener
    {
        public readonly List<string> Calls;
        public readonly string Name;
        public GameTowerEvent Hub = null!;
        public Listener(string name, List<string> calls) { Name = name; Calls = calls; }

        public void HandleGameStart() => Calls.Add(Name);
        public void Once()
        {
            Calls.Add(Name + ".once");
            // The method group makes a new delegate here, which still matches the subscribed one
            // because delegates with the same target and method are equal.
            Hub.GameStart -= Once;
        }
        public void AddLate()
        {
            Calls.Add(Name + ".adder");
            Hub.GameStart += HandleGameStart;
        }
    }

    /// <summary>
    /// The runtime must be current before Instance is read. Callers own both disposables and
    /// declare the runtime first, so the scope, declared last, is disposed before it.
    /// </summary>
    private static (Runtime, IDisposable, GameTowerEvent) Hub()
    {
        var rt = new Runtime();
        var scope = rt.MakeCurrent();
        return (rt, scope, GameTowerEvent.Instance);
    }

    [Fact]
    public void A_handler_that_unsubscribes_during_a_raise_runs_once_and_one_added_runs_next_time()
    {
        var (rt, scope, hub) = Hub();
        using var _ = rt; using var __ = scope;
        var calls = new List<string>();
        var a = new Listener("a", calls) { Hub = hub };
        var b = new Listener("b", calls) { Hub = hub };
        hub.GameStart += a.Once;
        hub.GameStart += b.AddLate;
        hub.OnGameStart();
        // The raise runs the handlers present when it began, so the "b" that AddLate joins is
        // absent here.
        Assert.Equal(new[] { "a.once", "b.adder" }, calls);
        calls.Clear();
        hub.OnGameStart();
        // Once has left. AddLate joins a second HandleGameStart during this raise, but only the
        // one from the first raise runs.
        Assert.Equal(new[] { "b.adder", "b" }, calls);
    }

    [Fact]
    public void Subscribing_twice_runs_twice_and_one_unsubscribe_leaves_one()
    {
        var (rt, scope, hub) = Hub();
        using var _ = rt; using var __ = scope;
        var calls = new List<string>();
        var a = new Listener("a", calls);
        var b = new Listener("b", calls);
        hub.GameStart += a.HandleGameStart;
        hub.GameStart += b.HandleGameStart;
        hub.GameStart += a.HandleGameStart;
        hub.OnGameStart();
        Assert.Equal(new[] { "a", "b", "a" }, calls);
        calls.Clear();
        // Which copy leaves shows in the order: dropping the last "a" from a, b, a leaves a, b,
        // while dropping the first would leave b, a.
        hub.GameStart -= a.HandleGameStart; // the last equal pair goes
        hub.OnGameStart();
        Assert.Equal(new[] { "a", "b" }, calls);
        hub.GameStart -= new Listener("stranger", calls).HandleGameStart; // not subscribed: nothing happens
        calls.Clear();
        hub.OnGameStart();
        Assert.Equal(new[] { "a", "b" }, calls);
    }

    [Fact]
    public void A_loss_raised_inside_an_enemy_on_top_handler_finishes_before_the_next_handler()
    {
        var (rt, scope, hub) = Hub();
        using var _ = rt; using var __ = scope;
        var calls = new List<string>();
        // The nested raise runs synchronously, so both GameEnd handlers log before the second
        // EnemyOnTop handler gets its turn.
        hub.EnemyOnTop += e => { calls.Add("state.onTop"); hub.OnGameEnd(false); };
        hub.EnemyOnTop += e => calls.Add("director.onTop");
        hub.GameEnd += w => calls.Add($"state.end({w})");
        hub.GameEnd += w => calls.Add($"enemy.end({w})");
        var enemy = rt.CreateObject("e").AddComponent<Enemy>();
        hub.OnEnemyOnTop(enemy);
        Assert.Equal(new[] { "state.onTop", "state.end(False)", "enemy.end(False)", "director.onTop" }, calls);
    }

    [Fact]
    public void Raisers_pass_their_values_and_an_empty_list_does_nothing()
    {
        var (rt, scope, hub) = Hub();
        using var _ = rt; using var __ = scope;
        var got = new List<object?>();
        hub.OnGoldChange(5); // nobody listens: no effect, no error
        hub.GoldChange += v => got.Add(v);
        hub.ProgressChange += v => got.Add(v);
        hub.ChangeWave += v => got.Add(v);
        hub.BossChangeHP += v => got.Add(v);
        hub.OnGoldChange(120);
        hub.OnProgressChange(0.25f);
        hub.OnChangeWave(2);
        // A negative fraction must arrive as it is, not clamped to zero.
        hub.OnBossChangeHp(-0.5f);
        Assert.Equal(new object?[] { 120, 0.25f, 2, -0.5f }, got);
    }

    [Fact]
    public void Destroying_the_hub_empties_every_list()
    {
        var (rt, scope, hub) = Hub();
        using var _ = rt; using var __ = scope;
        // The lists enemies, coins and lights join and leave are kept lists; the rest are delegates.
        var fields = typeof(GameTowerEvent).GetFields()
            .Where(f => typeof(Delegate).IsAssignableFrom(f.FieldType) || f.FieldType == typeof(NoParamList) || f.FieldType == typeof(OneParamList))
            .ToArray();
        // GetFields returns public fields only. The fixed count makes the test fail when a list is
        // added or removed, so that the change is noticed here.
        Assert.Equal(21, fields.Length);
        // Fills each field first, since one that was null all along would pass the final check
        // without having been emptied.
        foreach (var f in fields)
        {
            if (f.FieldType == typeof(NoParamList)) { f.SetValue(hub, new NoParamList() + Nothing); continue; }
            if (f.FieldType == typeof(OneParamList)) { f.SetValue(hub, new OneParamList() + NothingWith); continue; }
            var parameters = f.FieldType.GetMethod("Invoke")!.GetParameters();
            // The fractions raised at every kill and hit travel as floats, the rest as objects.
            string name = parameters.Length == 0 ? nameof(Nothing)
                : parameters[0].ParameterType == typeof(float) ? nameof(NothingWithFloat) : nameof(NothingWith);
            // The handler is looked up by name and bound to the field's own delegate type. An
            // object parameter can stand in for a reference type but not for a float, which is why
            // floats need a handler of their own.
            var handler = Delegate.CreateDelegate(f.FieldType, typeof(EventHubTests).GetMethod(name, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!);
            f.SetValue(hub, handler);
        }
        rt.Destroy(hub.GameObject);
        rt.Step(Runtime.FrameTime);
        // The fields are still readable by reflection after destruction, as the test holds a
        // reference to the hub object.
        Assert.All(fields, f => Assert.Null(f.GetValue(hub)));
    }

    /// <summary>
    /// The hub is made anew for every level. Its kept lists come with room for a busy level, so the
    /// first coins, enemies and boss lights of each level join and leave without growing them (a boss
    /// scattering its twenty coins on a new level's hub did).
    /// </summary>
    [Fact]
    public void A_new_levels_hub_takes_its_coins_enemies_and_boss_lights_without_growing()
    {
        var (rt, scope, hub) = Hub();
        using var _ = rt; using var __ = scope;
        // Handlers and their listeners are made before measuring, so the byte count covers only
        // joining, raising and leaving.
        var coins = Enumerable.Range(0, 120).Select(_ => (ActionEvent.NoParam)new Listener("c", new List<string>()).HandleGameStart).ToArray();
        var enemies = Enumerable.Range(0, 100).Select(_ => (ActionEvent.OneParam)(o => { })).ToArray();
        var lights = Enumerable.Range(0, 30).Select(_ => (ActionEvent.NoParam)new Listener("l", new List<string>()).HandleGameStart).ToArray();
        // Plays one level's worth of traffic on a hub and returns the bytes this thread allocated
        // meanwhile. Only the coins leave again, so the enemies' handlers remain in GameEnd for
        // the final count.
        long Level(GameTowerEvent h)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var c in coins) h.CollectGold += c;
            foreach (var e in enemies) { h.GameEnd += e; h.CollectEnemy += lights[0]; }
            foreach (var l in lights) h.BossDie += l;
            // Each raised listener logs one call per level. Its log allocates room for four
            // entries on the first level, so the second entry fits without allocating; many more
            // raises would make the logs grow and spoil the measurement.
            h.OnCollectGold();
            h.OnBossDie();
            h.OnGameEnd(true);
            foreach (var c in coins) h.CollectGold -= c;
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The first level runs the code for the first time; the next level's hub is a new one.
        Level(hub);
        rt.Destroy(hub.GameObject);
        rt.Step(Runtime.FrameTime);
        var next = GameTowerEvent.Instance;
        // The old hub's lists have already held a level's handlers, so measuring it again would
        // prove nothing about the room a new hub comes with.
        Assert.NotSame(hub, next);
        Assert.Equal(0, Level(next));
        Assert.Equal(100, next.GameEnd!.Count);
    }

    /// <summary>
    /// These three are found by name through reflection as private static methods, so changing
    /// their access or making them instance methods breaks the lookup at run time, not at compile
    /// time.
    /// </summary>
    private static void Nothing() { }
    private static void NothingWith(object? o) { }
    private static void NothingWithFloat(float v) { }
}
