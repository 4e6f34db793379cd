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

        // One frame later the stage is set for the menu; starting the level puts the line-up back.
        f.Rt.Step(Runtime.FrameTime);
        Assert.True(TowerManager.Instance.playObject!.ActiveSelf);
        var lineUp = em.eList.ToList();
        f.Menu.PlayGame();
        Assert.All(lineUp, o => Assert.False(o.ActiveSelf || f.Rt.Pool.IsTaken(o)));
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
}
