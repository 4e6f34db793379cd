using TowerBlade.Engine;

namespace TowerBlade.Game.Tests.Core;

/// <summary>
/// The kept callback lists must run exactly what the multicast delegates they replaced ran: the
/// same handlers in the same order after any mix of joins and leaves, including handlers that join,
/// leave or raise again while a raise runs. Each case is played on both and the call logs compared.
/// </summary>
public class CallbackListTests
{
    // One subscriber with a few handlers; what a handler does while it runs is set per case.
    private sealed class Sub(string name, List<string> log, Action<Sub>? during = null)
    {
        public readonly string Name = name;
        public Action<Sub>? During = during;
        public void Run()
        {
            log.Add(Name);
            During?.Invoke(this);
        }
    }

    private sealed class Pair
    {
        public ActionEvent.NoParam? Multicast;
        public NoParamList? List;
        public readonly List<string> LogMulticast = new(), LogList = new();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Random_joins_leaves_and_raises_run_the_same_handlers_in_the_same_order_as_a_multicast_delegate(int seed)
    {
        var random = new GameRandom(seed);
        var pair = new Pair();
        // Each subscriber exists twice, once per side, with the same name and the same behaviour.
        var subsM = new List<(Sub sub, ActionEvent.NoParam handler)>();
        var subsL = new List<(Sub sub, ActionEvent.NoParam handler)>();
        for (int i = 0; i < 6; i++)
        {
            var m = new Sub("s" + i, pair.LogMulticast);
            var l = new Sub("s" + i, pair.LogList);
            subsM.Add((m, m.Run));
            subsL.Add((l, l.Run));
        }
        // Handlers that change the list while it is raised: leave, join another, raise again (once).
        for (int i = 0; i < 6; i++)
        {
            int k = i;
            int other = (i + 2) % 6;
            Action<Sub>? Pick(bool list) => (k % 3) switch
            {
                0 => _ => { if (list) pair.List -= subsL[k].handler; else pair.Multicast -= subsM[k].handler; },
                1 => _ => { if (list) pair.List += subsL[other].handler; else pair.Multicast += subsM[other].handler; },
                _ => null,
            };
            subsM[k].sub.During = Pick(false);
            subsL[k].sub.During = Pick(true);
        }
        bool nested = false;
        var reRaiseM = new Sub("again", pair.LogMulticast, _ => { if (!nested) { nested = true; pair.Multicast?.Invoke(); nested = false; } });
        var reRaiseL = new Sub("again", pair.LogList, _ => { if (!nested) { nested = true; pair.List?.Raise(); nested = false; } });
        ActionEvent.NoParam reM = reRaiseM.Run, reL = reRaiseL.Run;

        for (int step = 0; step < 400; step++)
        {
            int op = random.Range(0, 10);
            int who = random.Range(0, 6);
            switch (op)
            {
                case < 4:
                    pair.Multicast += subsM[who].handler;
                    pair.List += subsL[who].handler;
                    break;
                case < 7:
                    // A fresh delegate of the same method leaves as the kept one would (equal pairs).
                    pair.Multicast -= subsM[who].sub.Run;
                    pair.List -= subsL[who].sub.Run;
                    break;
                case 7:
                    pair.Multicast += reM;
                    pair.List += reL;
                    break;
                case 8:
                    pair.Multicast -= reM;
                    pair.List -= reL;
                    break;
                default:
                    pair.Multicast?.Invoke();
                    pair.List?.Raise();
                    break;
            }
            Assert.Equal(pair.LogMulticast, pair.LogList);
            Assert.Equal(pair.Multicast?.GetInvocationList().Length ?? 0, pair.List?.Count ?? 0);
        }
        Assert.NotEmpty(pair.LogList);
    }

    [Fact]
    public void A_multicast_handler_joins_as_its_parts_and_leaves_as_its_last_whole_run()
    {
        var log = new List<string>();
        ActionEvent.NoParam a = () => log.Add("a"), b = () => log.Add("b");
        var ab = a + b;
        ActionEvent.NoParam? multicast = null;
        NoParamList? list = null;
        foreach (var h in new[] { ab, a, ab, b })
        {
            multicast += h;
            list += h;
        }
        multicast -= ab;
        list -= ab;
        Assert.NotNull(multicast);
        multicast.Invoke();
        var expected = log.ToArray();
        log.Clear();
        list!.Raise();
        Assert.Equal(expected, log);
        Assert.Equal(new[] { "a", "b", "a", "b" }, log);
    }

    [Fact]
    public void Joining_and_leaving_a_warm_list_with_a_kept_handler_allocates_nothing()
    {
        var list = new OneParamList();
        int calls = 0;
        ActionEvent.OneParam h = _ => calls++;
        var others = Enumerable.Range(0, 40).Select(_ => (ActionEvent.OneParam)(_ => { })).ToArray();
        foreach (var o in others) list += o;
        for (int i = 0; i < 3; i++)
        {
            list -= h;
            list += h;
            list!.Raise(null);
        }
        calls = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            list -= h;
            list += h;
            list!.Raise(null);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(100, calls);
    }
}
