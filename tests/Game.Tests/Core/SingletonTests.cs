/*
 * Checks how scene managers are looked up: Instance returns a living one or makes one, while
 * Existing only looks. Probe is a plain manager that survives scene loads when made on demand, and
 * GameTowerEvent is a hub that does not. The tests make a runtime current, register scenes that
 * may place a manager, load them and compare which object comes back. Two small components reach
 * for a manager at awkward moments, while a scene is waking up and while it is being torn down.
 */
using TowerBlade.Engine;
using TowerBlade.Game;

namespace TowerBlade.Game.Tests.Core;

public sealed class Probe : SceneSingleton<Probe>
{
    /// <summary>
    /// Counts the Awake calls, so a test can tell that a manager was initialised exactly once.
    /// </summary>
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
        // The scene is empty, so a Probe can only come from the lookup itself.
        rt.Scenes.Register("Tower", r => { });
        rt.LoadSceneNow("Tower");

        var p = Probe.Instance;
        // Awake has already run when Instance returns, so a caller gets an initialised manager
        // without waiting for a frame.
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
        // The test does not fix which of the two is found first, only that the choice holds while
        // that one lives. The last assertion therefore works out the expected survivor from the
        // one found here.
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
        // The variable still holds a reference to the destroyed hub, so a null check would not
        // notice that it is gone. The lookup has to test whether its cached manager is alive.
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
            // Then is assigned after AddComponent returns, so this relies on Awake being held back
            // until the scene is built. By then the manager placed on the next line exists and is
            // found; an earlier Awake would leave seen null.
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

    [Fact]
    public void A_hub_made_by_the_saved_data_before_any_level_dies_with_the_first_scene_load_and_leaves_the_scenes_hub_alone()
    {
        using var rt = new Runtime();
        using var _ = rt.MakeCurrent();
        GameTowerEvent? placed = null;
        rt.Scenes.Register("Level", r => placed = r.CreateObject("hub").AddComponent<GameTowerEvent>());

        GameSetup.LoadSavedData(rt); // setting the gold raises its change, which makes a hub on demand
        // Existing is used because Instance would make a hub itself and so prove nothing about
        // LoadSavedData.
        var early = GameTowerEvent.Existing;
        Assert.NotNull(early);
        Assert.False(early!.GameObject.SurvivesSceneLoads);

        rt.LoadSceneNow("Level");
        Assert.False(early.IsAlive());
        // Had the early hub survived the load, there would be two hubs here and listeners could
        // end up on the wrong one.
        Assert.Equal(1, rt.Count<GameTowerEvent>());
        Assert.Same(placed, GameTowerEvent.Instance);
        Assert.True(PlayerData.Instance.IsAlive()); // the saved data itself stays for the run
    }

    [Fact]
    public void Existing_never_makes_a_manager()
    {
        using var rt = new Runtime();
        using var _ = rt.MakeCurrent();
        Assert.Null(Probe.Existing);
        // The count shows that the lookup above left no object behind, besides returning null.
        Assert.Equal(0, rt.Count<Probe>());
        var made = Probe.Instance;
        Assert.Same(made, Probe.Existing);
    }

    [Fact]
    public void A_hub_made_on_demand_while_the_last_level_is_torn_down_gives_way_to_the_new_scenes_hub()
    {
        using var rt = new Runtime();
        using var _ = rt.MakeCurrent();
        rt.Scenes.Register("Level", r =>
        {
            r.CreateObject("hub").AddComponent<GameTowerEvent>();
            r.CreateObject("camera").AddComponent<ReachesForHubWhenDestroyed>();
        });
        rt.LoadSceneNow("Level");
        rt.LoadSceneNow("Level"); // the camera's destruction step makes a hub on demand before the new scene's
        Assert.Equal(1, rt.Count<GameTowerEvent>());
        // The name tells the two apart: the scene's own is called "hub", while one made on demand
        // is named after its type.
        Assert.Equal("hub", GameTowerEvent.Instance.GameObject.Name);
    }

    private sealed class ReachesForHubWhenDestroyed : Component
    {
        /// <summary>
        /// Instance is needed here, since Existing would not make a hub during the teardown.
        /// </summary>
        protected override void OnDestroy() => _ = GameTowerEvent.Instance;
    }
}
