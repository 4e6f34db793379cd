using System.Numerics;
using TowerBlade.Engine;

namespace TowerBlade.Engine.Tests.Core;

public class PoolAndRandomTests
{
    private static Runtime WithTemplate()
    {
        var rt = Kit.NewRuntime();
        rt.Templates.Register("Coin", r => r.CreateObject("Coin"));
        return rt;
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
        rt.LoadSceneNow("S");
        rt.Pool.Preload("Coin", 2);
        rt.LoadSceneNow("S");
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
            Assert.InRange(n, 3, 6);
            float f = a.Range(-1f, 1f);
            Assert.Equal(f, b.Range(-1f, 1f));
            Assert.InRange(f, -1f, 1f);
            Assert.True(a.InsideUnitSphere.LengthSquared() <= 1f);
            b.InsideUnitSphere.LengthSquared();
        }
        Assert.Equal(5, a.Range(5, 5));
        var seen = new HashSet<int>();
        for (int i = 0; i < 200; i++) seen.Add(a.Range(0, 4));
        Assert.Equal(new[] { 0, 1, 2, 3 }, seen.Order());
    }
}
