using TowerBlade.Engine;
using TowerBlade.Game;

namespace TowerBlade.Game.Tests.Core;

public sealed class Probe : SceneSingleton<Probe>
{
    public int Awakened;
    protected override void Awake() => Awakened++;
}

public class SingletonTests
{
    [Fact]
    public void A_missing_manager_is_created_initialised_named_after_its_type_and_survives_a_scene_load()
    {
        using var rt = new Runtime();
        using var _ = rt.MakeCurrent();
        rt.Scenes.Register("Tower", r => { });
        rt.LoadSceneNow("Tower");

        var p = Probe.Instance;
        Assert.Equal(1, p.Awakened);
        Assert.Equal("Probe", p.GameObject.Name);
        Assert.Same(p, Probe.Instance);

        rt.LoadSceneNow("Tower");
        Assert.True(p.IsAlive());
        Assert.Same(p, Probe.Instance);
        Assert.Equal(1, rt.Count<Probe>());
    }

    [Fact]
    public void With_two_in_the_scene_the_same_one_comes_back_while_it_lives_then_the_other()
    {
        using var rt = new Runtime();
        using var _ = rt.MakeCurrent();
        var a = rt.CreateObject("a").AddComponent<Probe>();
        var b = rt.CreateObject("b").AddComponent<Probe>();
        var first = Probe.Instance;
        Assert.Same(first, Probe.Instance);
        rt.Destroy(first.GameObject);
        rt.Step(Runtime.FrameTime);
        var second = Probe.Instance;
        Assert.True(second.IsAlive());
        Assert.Same(ReferenceEquals(first, a) ? b : a, second);
    }

    [Fact]
    public void After_a_reload_the_cached_manager_tests_absent_and_the_new_scene_copy_is_found()
    {
        using var rt = new Runtime();
        using var _ = rt.MakeCurrent();
        rt.Scenes.Register("Tower", r => r.CreateObject("hub").AddComponent<GameTowerEvent>());
        rt.LoadSceneNow("Tower");
        var before = GameTowerEvent.Instance;
        rt.LoadSceneNow("Tower");
        var after = GameTowerEvent.Instance;
        Assert.False(before.IsAlive());
        Assert.True(after.IsAlive());
        Assert.NotSame(before, after);
    }

    [Fact]
    public void A_manager_in_the_scene_is_found_from_an_earlier_objects_creation_step()
    {
        using var rt = new Runtime();
        using var _ = rt.MakeCurrent();
        Probe? seen = null;
        Probe? placed = null;
        rt.Templates.Register("x", r => r.CreateObject("x"));
        rt.Scenes.Register("Tower", r =>
        {
            r.CreateObject("early").AddComponent<Hook>().Then = () => seen = Probe.Instance;
            placed = r.CreateObject("manager").AddComponent<Probe>();
        });
        rt.LoadSceneNow("Tower");
        Assert.Same(placed, seen);
        Assert.Equal(1, rt.Count<Probe>());
    }

    private sealed class Hook : Component
    {
        public Action? Then;
        protected override void Awake() => Then?.Invoke();
    }
}
