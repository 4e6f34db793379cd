/*
 * Checks how scenes and templates build objects, when creation steps run, and which components a
 * search can see. A test registers a builder under a name, has the runtime run it, then reads the
 * outcome from live objects and from a Journal to which labelled Recorders write entries such as
 * "enemy1.OnDestroy". Seeker searches from inside its own Awake, so what it found tells whether
 * the tree was already complete at that moment.
 */
using TowerBlade.Engine;

namespace TowerBlade.Engine.Tests.Core;

public class SceneTests
{
    /// <summary>Finds another component from its creation step, as managers do.</summary>
    private sealed class Seeker : Component
    {
        /// <summary>
        /// Stays null when no Recorder could be found at the moment Awake ran, which is how the
        /// tests notice a wake that came too early.
        /// </summary>
        public Recorder? Found;
        protected internal override void Awake() => Found = Runtime.FindFirst<Recorder>();
    }

    [Fact]
    public void Loading_a_scene_replaces_its_objects_but_keeps_survivors()
    {
        using var rt = Kit.NewRuntime();
        var j = new Journal();
        int built = 0;
        rt.Scenes.Register("Level", r =>
        {
            // Numbers the enemies by build, so enemy1 comes from the first load and enemy2 from
            // the second.
            built++;
            r.CreateObject("enemy").AddRecorder(j, $"enemy{built}");
        });
        rt.LoadSceneNow("Level");
        var keeper = rt.CreateObject("keeper");
        keeper.AddRecorder(j, "keeper");
        keeper.MarkSurvivesSceneLoads();
        // Has no mark of its own; it must survive because its parent does.
        var keptChild = rt.CreateObject("kept-child", keeper.Transform);
        rt.RunFrames(2);

        rt.LoadScene("Level");
        Assert.True(rt.IsSceneLoadPending);
        rt.Step(Runtime.FrameTime); // the load happens at the end of this frame
        Assert.Equal(2, built);
        Assert.Contains("enemy1.OnDestroy", j.Entries);
        Assert.DoesNotContain("keeper.OnDestroy", j.Entries);
        Assert.True(keeper.IsAlive());
        Assert.True(keptChild.IsAlive());
        Assert.Equal(new[] { "enemy2" }, rt.AllObjects().Where(o => o.Name == "enemy").Select(o => o.GetComponent<Recorder>()!.Label));
    }

    [Fact]
    public void Every_creation_step_of_a_new_scene_runs_before_any_first_frame_step()
    {
        using var rt = Kit.NewRuntime();
        var j = new Journal();
        Seeker? seeker = null;
        rt.Scenes.Register("S", r =>
        {
            // The seeker is created first but still finds the recorder made after it.
            seeker = r.CreateObject("seeker").AddComponent<Seeker>();
            r.CreateObject("a").AddRecorder(j, "a");
            r.CreateObject("b").AddRecorder(j, "b");
        });
        rt.LoadSceneNow("S");
        Assert.NotNull(seeker!.Found);
        rt.Step(Runtime.FrameTime);
        int lastAwake = Math.Max(j.Entries.IndexOf("a.Awake"), j.Entries.IndexOf("b.Awake"));
        // A missing Start gives index -1, and no index lies below that, so the check also fails
        // when a Start did not run.
        int firstStart = Math.Min(j.Entries.IndexOf("a.Start"), j.Entries.IndexOf("b.Start"));
        Assert.True(lastAwake < firstStart, j.ToString());
    }

    [Fact]
    public void Templates_build_fresh_trees_and_wake_once_complete()
    {
        using var rt = Kit.NewRuntime();
        var j = new Journal();
        rt.Templates.Register("Pair", r =>
        {
            var root = r.CreateObject("root");
            // Added before the leaf exists, so Found is set only if Awake waits until the leaf is
            // in place.
            root.AddComponent<Seeker>();
            r.CreateObject("leaf", root.Transform).AddRecorder(j, "leaf");
            return root;
        });
        var a = rt.Instantiate("Pair", new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity);
        var b = rt.Instantiate("Pair");
        Assert.NotSame(a, b);
        Assert.Equal("Pair", a.TemplateName);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), a.Transform.Position);
        Assert.NotNull(a.GetComponent<Seeker>()!.Found);
        Assert.Equal(2, rt.Count<Recorder>());
    }

    [Fact]
    public void Finding_components_sees_only_live_active_ones()
    {
        using var rt = Kit.NewRuntime();
        var j = new Journal();
        var a = rt.CreateObject("a").AddRecorder(j, "a");
        var b = rt.CreateObject("b").AddRecorder(j, "b");
        b.GameObject.SetActive(false);
        Assert.Same(a, rt.FindFirst<Recorder>());
        Assert.Equal(1, rt.Count<Recorder>());
        Assert.Equal(2, rt.Count<Recorder>(includeInactive: true));
        rt.Destroy(a.GameObject);
        rt.Step(Runtime.FrameTime);
        // a is destroyed and b still exists but is inactive, so nothing is left to find.
        Assert.Null(rt.FindFirst<Recorder>());
    }
}
