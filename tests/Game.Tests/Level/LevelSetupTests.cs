using TowerBlade.Engine;
using TowerBlade.Game.Tower;
using static TowerBlade.Game.Tests.Level.TowerFixture;

namespace TowerBlade.Game.Tests.Level;

/// <summary>Before the level starts: which level file is played, the line-up, and what a reload leaves behind.</summary>
public class LevelSetupTests
{
    /// <summary>Levels told apart by their own number.</summary>
    private static DataLevel[] Numbered(int count) =>
        [.. Enumerable.Range(1, count).Select(n => { var l = LevelOf(1f, Wave(1)); l.level = n; return l; })];

    [Theory]
    // files, pinned level, stored level, level file played, warning naming the value
    [InlineData(46, -1, 1, 1, null)]
    [InlineData(46, -1, 46, 46, null)]
    [InlineData(46, -1, 47, 8, null)]    // past the end the levels cycle through 7 … 46
    [InlineData(46, -1, 85, 46, null)]
    [InlineData(46, -1, 86, 7, null)]
    [InlineData(46, -1, 126, 7, null)]
    [InlineData(60, -1, 61, 22, null)]   // ((61 − 46) mod 40) + 6 = index 21
    [InlineData(46, 5, 30, 5, null)]     // the pinned level wins over the stored one
    [InlineData(46, 0, 30, 1, "level 0")]
    [InlineData(46, -1, 0, 1, "level 0")]
    [InlineData(46, -1, -4, 1, "level -4")]
    [InlineData(10, -1, 11, 1, "level 11")] // too few files to cycle
    public void The_level_played_is_the_lookups_or_level_1_with_a_warning(int files, int pinned, int stored, int played, string? warning)
    {
        using var f = new TowerFixture(Numbered(files), fixLevel: pinned, storedLevel: stored);
        f.Rt.Step(Runtime.FrameTime); // the first frame prepares the level
        Assert.Equal(played, f.Director.info!.Data.level);
        var warned = f.Rt.Log.Lines.Where(l => l.Level == LogLevel.Warning && l.Text.StartsWith("[EnemyManager]", StringComparison.Ordinal)).ToList();
        if (warning is null) Assert.Empty(warned);
        else Assert.Contains(warning, Assert.Single(warned).Text);
    }

    [Theory]
    // ids in order of first appearance → the kind shown on each of the six places ("E2" ordinary 2,
    // "B0" boss 0, "-" nothing), and whether places 1 and 4 stepped aside for a boss
    [InlineData(new[] { 0, 1, 100 }, "E0 E1 E1 E0 E1 B0", true)]
    [InlineData(new[] { 2 }, "E2 E2 E2 E2 E2 -", false)]
    [InlineData(new[] { 100, 3 }, "E0 E3 E3 E3 E3 B0", true)]
    [InlineData(new[] { 4, 0, 1, 2, 3, 101 }, "E4 E0 E1 E2 E3 B1", true)]
    public void The_line_up_shows_the_levels_kinds_in_order_and_its_boss_last(int[] ids, string shown, bool bossRoom)
    {
        var level = LevelOf(1f, [.. ids.Select(id => (id, 0.5f, 1f))]);
        using var f = new TowerFixture([level]);
        f.Rt.Step(Runtime.FrameTime);
        var em = f.Director;
        string Kind(GameObject o)
        {
            int e = Array.IndexOf(em.eSamples, o.TemplateName);
            return e >= 0 ? "E" + e : "B" + Array.IndexOf(em.bSamples, o.TemplateName);
        }
        var places = shown.Split(' ');
        Assert.Equal(places.Count(p => p != "-"), em.eList.Count);
        for (int i = 0; i < em.eList.Count; i++)
        {
            Assert.Equal(places[i], Kind(em.eList[i]));
            Assert.Equal(em.showPos[i].Position.X, em.eList[i].Transform.Position.X, 3);
        }
        Assert.Equal(bossRoom, !em.eList[1].ActiveSelf);
        Assert.Equal(bossRoom, !em.eList[4].ActiveSelf);
        Assert.Equal(ids.Length, em.eDict.Count);
        Assert.All(em.eList, o => Assert.True(o.GetComponent<Rigidbody>()!.IsKinematic)); // bare copies: they never fall or run

        // One frame later the stage is set for the menu; starting the level puts the line-up back.
        f.Rt.Step(Runtime.FrameTime);
        Assert.True(TowerManager.Instance.playObject!.ActiveSelf);
        var lineUp = em.eList.ToList();
        f.Play();
        Assert.All(lineUp, o => Assert.False(o.ActiveSelf || f.Rt.Pool.IsTaken(o)));
    }

    [Fact]
    public void A_line_up_of_fewer_than_six_places_still_shows_its_boss_last()
    {
        using var f = new TowerFixture([LevelOf(1f, [(0, 0.5f, 1f), (100, 0.5f, 1f)])]);
        var em = f.Director;
        em.showPos = em.showPos[..3]; // the fifth copy that would step aside for the boss does not exist
        f.Rt.Step(Runtime.FrameTime);
        Assert.Equal([em.eSamples[0], em.eSamples[0], em.bSamples[0]], em.eList.Select(o => o.TemplateName));
        Assert.False(em.eList[1].ActiveSelf);
        Assert.True(em.eList[0].ActiveSelf && em.eList[2].ActiveSelf);
    }

    [Fact]
    public void After_a_reload_the_hub_is_the_new_scenes_and_no_handler_of_the_last_level_runs()
    {
        using var f = new TowerFixture([LevelOf(1f, Wave(1))]);
        GameSetup.LoadSavedData(f.Rt);
        var first = GameTowerEvent.Instance;
        int stale = 0;
        var listener = f.Rt.CreateObject("level listener").AddComponent<StaleListener>();
        listener.Seen = () => stale++;
        first.GameStart += listener.Handle;

        f.Rt.LoadSceneNow(TowerScene.Name);
        var second = GameTowerEvent.Instance;
        Assert.NotSame(first, second);
        Assert.False(first.IsAlive());
        Assert.Equal(1, f.Rt.Count<GameTowerEvent>());
        Assert.False(second.GameObject.SurvivesSceneLoads);
        Assert.Equal(1, f.Rt.Count<TowerManager>()); // the stage is built once

        f.Start(); // raises GameStart on the new hub
        second.OnGameStart();
        Assert.Equal(0, stale);
        Assert.True(GameTowerManager.Instance.IsAlive());
        Assert.Equal(3, GameTowerManager.Instance.HEALTH);
    }

    private sealed class StaleListener : Component
    {
        public Action? Seen;
        public void Handle() => Seen?.Invoke();
    }

    [Fact]
    public void Reloading_the_level_files_restarts_the_level_on_them_and_a_bad_file_is_shown_instead()
    {
        var root = Directory.CreateTempSubdirectory("tower-levels-");
        try
        {
            var levels = Directory.CreateDirectory(Path.Combine(root.FullName, "levels"));
            string File(int hp) => $$"""{ "level": 1, "climbSpeed": 1.0, "waves": [ { "enemies": [ { "id": 0, "path": 0.5, "nextDelay": 0.0, "hp": {{hp}} } ] } ] }""";
            var file = Path.Combine(levels.FullName, "level-001.json");
            System.IO.File.WriteAllText(file, File(1));
            using var f = new TowerFixture(null, assets: new AssetLibrary(root.FullName));
            f.Rt.Step(Runtime.FrameTime);
            Assert.Equal(1f, f.Director.info!.Data.waves[0].enemies[0].hp);

            System.IO.File.WriteAllText(file, "{ \"level\": 1, \"waves\": [ { \"enemies\": [] } ] }");
            GameSetup.ReloadLevels(f.Rt);
            Assert.False(f.Rt.IsSceneLoadPending); // the level goes on
            var banner = f.Rt.FindObject(LevelProblemBanner.ObjectName);
            Assert.NotNull(banner);
            Assert.Contains("level-001.json", banner!.GetComponentInChildren<UiText>()!.Text);
            Assert.Equal(1f, LevelFiles.Current(f.Rt)[0].waves[0].enemies[0].hp);

            System.IO.File.WriteAllText(file, File(4));
            GameSetup.ReloadLevels(f.Rt);
            f.Rt.Step(Runtime.FrameTime); // the reload happens at the end of the frame
            f.Rt.Step(Runtime.FrameTime); // and the new level is prepared on its first frame
            Assert.Equal(2, f.Rt.SceneLoadCount);
            Assert.Equal(4f, f.Director.info!.Data.waves[0].enemies[0].hp);
            Assert.Null(f.Rt.FindObject(LevelProblemBanner.ObjectName));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    [Fact]
    public void Enemies_still_out_when_the_level_is_reloaded_go_back_to_the_pool_and_leave_the_next_level_alone()
    {
        using var f = new TowerFixture([LevelOf(3f, Wave(4, gap: 0.3f))]);
        f.Start();
        f.RunUntil(() => f.InPlay().Count >= 3);
        f.Rt.LoadSceneNow(TowerScene.Name); // the designers' reload in the middle of a wave
        Assert.DoesNotContain(f.Rt.FindAll<Enemy>(includeInactive: true), e => f.Rt.Pool.IsTaken(e.GameObject) || e.GameObject.ActiveSelf);
        f.Rt.FindFirst<TowerBlade.Game.Ui.AutoStart>()!.autoStartDelay = -1f; // the new level waits at its line-up: nothing of it may climb
        int onTop = f.Count("EnemyOnTop");
        f.Step(8f);
        Assert.True(onTop == f.Count("EnemyOnTop"), f.Log());
        Assert.Empty(f.InPlay());
    }

    [Theory]
    [InlineData(null, true, 1.5f, false)]
    [InlineData(null, false, -1f, false)] // in the window the player's press starts the level
    [InlineData("0", true, 1.5f, false)]
    [InlineData("1", false, 0f, false)]
    [InlineData("yes", false, -1f, true)]
    public void The_autoplay_switch_is_0_or_1_and_anything_else_is_named_and_ignored(string? value, bool headless, float delay, bool warned)
    {
        using var rt = new Runtime();
        using var _ = rt.MakeCurrent();
        rt.SetService(new GameConfig { Headless = headless });
        Assert.Equal(delay, TowerScene.StartDelay(rt, value));
        Assert.Equal(warned, rt.Log.Contains($"{TowerScene.AutoplayVariable}='{value}'", LogLevel.Warning));
    }
}
