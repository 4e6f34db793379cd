/*
 * Plays short, made-up levels frame by frame and checks what happened, in which order and at what
 * time. Except for the headless run, which goes through the program's entry point, a test builds a
 * TowerFixture, calls Start, advances with RunUntil or Step, acts by killing enemies or raising an
 * event on GameTowerEvent, and then reads the fixture's timestamped event list. The fixture's
 * clock moves only with those steps, so a time noted right after an action is the time of the
 * action itself. Player data, hearts and gold are reached through shared instances, so they are
 * read while the fixture is alive.
 */
using TowerBlade.Engine;
using TowerBlade.Game.Tower;
using static TowerBlade.Game.Tests.Level.TowerFixture;

namespace TowerBlade.Game.Tests.Level;

/// <summary>A level played on the real scene: waves, kills, enemies on top, bombs, and how each outcome is staged.</summary>
public class LevelFlowTests
{
    /// <summary>
    /// Tolerances are built from the runtime's own step, so they follow it if it changes. The half
    /// frame beyond two keeps float rounding from failing a wait that is exactly two frames off.
    /// </summary>
    private const float Frame = Runtime.FrameTime;
    // Times below are checked to within two frames: a wait ends on the first frame at or past it.
    private const float Slack = 2.5f * Frame;

    /// <summary>
    /// Each record is id, lane, delay. The lane is a fraction across the path: 0, 0.5 and 1 come
    /// out at X = -3, 0 and 3.
    /// </summary>
    [Fact]
    public void Spawns_follow_the_records_delays_in_their_lanes()
    {
        // Delays after each spawn: 0 (the next comes in the same step), 2, 0.
        using var f = new TowerFixture([LevelOf(1f, [(0, 0f, 0f), (1, 0.5f, 2f), (2, 1f, 0f)])]);
        f.Start();
        f.RunUntil(() => f.Count("ChangeWave(1)") == 1);
        // Only objects the pool has handed out count as spawned; the X values are sorted further
        // down so that the order in which FindAll returns them does not matter.
        var first = f.Rt.FindAll<Enemy>().Where(e => f.Rt.Pool.IsTaken(e.GameObject)).ToList();
        Assert.Equal(2, first.Count);
        Assert.Equal([-3f, 0f], first.Select(e => e.Transform.Position.X).Order());
        Assert.All(first, e => Assert.Equal(1f, e.Transform.Position.Y, 3));
        Assert.All(first, e => Assert.Equal(TowerScene.SpawnZ, e.Transform.Position.Z, 3));

        // The first two enemies came in the step that changed the wave, so the second one's delay
        // of 2 s can be measured from here.
        float wave = f.Now;
        f.RunUntil(() => f.Rt.FindAll<Enemy>().Count(e => f.Rt.Pool.IsTaken(e.GameObject)) == 3);
        Assert.InRange(f.Now - wave, 2f - Slack, 2f + Slack);
        // Single is the real check: it throws unless exactly one enemy is at X = 3. The first two
        // are in the lanes at -3 and 0 and cannot match.
        var third = f.Rt.FindAll<Enemy>().Single(e => e.Transform.Position.Y > 0.99f && MathF.Abs(e.Transform.Position.X - 3f) < 1e-3f);
        Assert.NotNull(third);
    }

    [Fact]
    public void A_won_level_turns_the_tower_between_waves_and_opens_the_popup_3_s_after_the_last_kill()
    {
        // With nothing pinned (-1) the stored level is the one that moves on, which the last
        // assertion needs.
        using var f = new TowerFixture([LevelOf(1f, Wave(1), Wave(1))], fixLevel: -1, storedLevel: 1);
        f.Start();
        float start = f.Now;
        f.RunUntil(() => f.Count("ChangeWave(1)") == 1);
        Assert.InRange(f.Now - start, 0.4f - Slack, 0.4f + Slack); // the tower's quarter turn to face 0

        f.RunUntil(() => f.InPlay().Count == 1);
        f.KillAllInPlay();
        float cleared = f.Now;
        // One of the level's two enemies is dead, hence 0.5.
        Assert.Contains("ProgressChange(0.5)", f.Events.Select(e => e.Event));
        f.RunUntil(() => f.Count("ChangeWave(2)") == 1);
        Assert.InRange(f.TimeOf("ChangeWave(2)") - cleared, 3.4f - Slack, 3.4f + Slack);

        f.RunUntil(() => f.InPlay().Count == 1);
        f.KillAllInPlay();
        float last = f.Now;
        f.RunUntil(() => f.Events.Any(e => e.Event.StartsWith("[Level] won", StringComparison.Ordinal)), 10f);
        // Exact equality is intended: no frame is stepped between the kill and reading the clock,
        // so the sound has to come in the very frame of the kill, not with the staged win 2 s
        // later.
        Assert.Contains(f.Events, e => e.Event == f.Sound("win") && e.Time == last);
        Assert.InRange(f.TimeOf("GameEnd(True)") - last, 2f - Slack, 2f + Slack);
        // The 2 s before GameEnd(True) plus the camera's 0.4 s.
        Assert.InRange(f.TimeOf("CollectGold") - last, 2.4f - Slack, 2.4f + Slack);
        float won = f.Events.First(e => e.Event.StartsWith("[Level] won", StringComparison.Ordinal)).Time;
        Assert.InRange(won - last, 3f - Slack, 3f + Slack); // 2 + the camera's 0.4 + two 0.3 s roll-back steps
        Assert.Equal(0, f.Count("GameEnd(False)"));
        Assert.Contains("[Level] end: level 1, result 1", string.Join("\n", f.Events.Select(e => e.Event)));
        Assert.Equal(2, PlayerData.Instance.LEVEL); // moved on before the popup opened
    }

    [Fact]
    public void Two_on_top_and_the_rest_killed_wins_the_level()
    {
        // The third drops well after the first two, so it is still on its way when they are on top.
        using var f = new TowerFixture([LevelOf(12f, [(0, 0f, 0.2f), (0, 0.5f, 1.5f), (0, 1f, 0f)])]);
        f.Start();
        f.RunUntil(() => f.Count("EnemyOnTop") == 2);
        Assert.Contains("HealthChange(1)", f.Events.Select(e => e.Event));
        // Enemies on top no longer count as in play, so the one left is the third, and killing
        // everything in play leaves the two on top alone.
        f.RunUntil(() => f.InPlay().Count == 1);
        f.KillAllInPlay();
        float kill = f.Now;
        Assert.Contains(f.Events, e => e.Event == f.Sound("win") && e.Time == kill);
        f.RunUntil(() => f.Count("GameEnd(True)") == 1, 5f);
        // Checked with Assert.True rather than InRange so that a failure prints the whole event
        // log.
        Assert.True(MathF.Abs(f.Now - kill - 2f) < Slack, f.Log());
        // Three more seconds give a late loss or a second wave the time to show up.
        f.Step(3f);
        Assert.Equal(0, f.Count("GameEnd(False)"));
        Assert.Equal(0, f.Count("ChangeWave(2)"));
    }

    [Fact]
    public void The_third_on_top_loses_at_once_and_again_when_the_loss_is_staged_2_s_later()
    {
        // Four enemies, so one is still left when the third reaches the top and the loss cannot
        // come from the wave running out.
        using var f = new TowerFixture([LevelOf(12f, Wave(4, gap: 0.15f))]);
        f.Start();
        f.RunUntil(() => f.Count("EnemyOnTop") == 3);
        float third = f.TimeOf("EnemyOnTop", 3);
        var events = f.Events.Select(e => e.Event).ToList();
        // On this path the end line comes directly before GameEnd(False); after a bomb or a boss
        // the two come the other way round.
        int end = events.FindIndex(e => e.StartsWith("[Level] end:", StringComparison.Ordinal));
        Assert.Contains("result 0, Enemy", events[end]);
        Assert.Equal("GameEnd(False)", events[end + 1]);
        // The full list in order: 3 is announced at the start, then one heart goes for each enemy
        // on top.
        Assert.Equal(["HealthChange(3)", "HealthChange(2)", "HealthChange(1)", "HealthChange(0)"],
            events.Where(e => e.StartsWith("HealthChange", StringComparison.Ordinal)));
        Assert.Contains(f.Events, e => e.Event == f.Sound("lose") && e.Time == third);

        f.RunUntil(() => f.Events.Any(e => e.Event.StartsWith("[Level] lost", StringComparison.Ordinal)), 10f);
        // GameEnd(False) is raised twice, at once and when the loss is staged, but the level's end
        // is logged only once.
        Assert.Equal(2, f.Count("GameEnd(False)"));
        Assert.InRange(f.TimeOf("GameEnd(False)", 2) - third, 2f - Slack, 2f + Slack);
        Assert.Single(f.Events, e => e.Event.StartsWith("[Level] end:", StringComparison.Ordinal));
        Assert.Equal(1, PlayerData.Instance.LEVEL);
        Assert.Equal(1, f.Rt.Store.GetInt(Const.TimesPlayKey(1), 0)); // the analytics hub counted the lost attempt
    }

    [Theory]
    [InlineData(-1, 8)] // nothing pinned: the next level is stored before the popup
    [InlineData(5, 7)]  // a pinned level leaves the stored one alone
    [InlineData(-2, 7)]
    public void A_win_moves_the_stored_level_on_only_when_no_level_is_pinned(int pinned, int storedAfter)
    {
        using var f = new TowerFixture([LevelOf(1f, Wave(1))], fixLevel: pinned, storedLevel: 7);
        f.Start();
        f.RunUntil(() => f.InPlay().Count == 1);
        f.KillAllInPlay();
        f.RunUntil(() => f.Events.Any(e => e.Event.StartsWith("[Level] won", StringComparison.Ordinal)), 10f);
        // The end line names the stored level, 7, in all three cases, even when level 5 is pinned.
        Assert.Contains("[Level] end: level 7, result 1, Enemy", f.Events.Select(e => e.Event).First(e => e.StartsWith("[Level] end:", StringComparison.Ordinal)));
        // Only -1 means unpinned; -2 leaves the stored level at 7 just as a real pin does.
        Assert.Equal(storedAfter, PlayerData.Instance.LEVEL);
    }

    [Theory]
    [InlineData(false)] // a bomb while the win is being staged: no win, a loss staged instead
    [InlineData(true)]  // a bomb after a cleared wave: the tower never turns to the next
    public void A_bomb_cancels_what_the_last_kill_set_going(bool twoWaves)
    {
        var level = twoWaves ? LevelOf(1f, Wave(1), Wave(1)) : LevelOf(1f, Wave(1));
        using var f = new TowerFixture([level]);
        f.Start();
        f.RunUntil(() => f.InPlay().Count == 1);
        f.KillAllInPlay();
        // One second after the kill lies inside both waits: GameEnd(True) would come at 2 s and
        // ChangeWave(2) at 3.4 s.
        f.Step(1f);
        GameTowerEvent.Instance.OnBombExplode();
        float bomb = f.Now;
        f.RunUntil(() => f.Events.Any(e => e.Event.StartsWith("[Level] lost", StringComparison.Ordinal)), 10f);
        Assert.Equal(0, f.Count("GameEnd(True)"));
        Assert.Equal(0, f.Count("ChangeWave(2)"));
        // Once only, unlike the loss by a third enemy on top, which raises it a second time at
        // once.
        Assert.Equal(1, f.Count("GameEnd(False)"));
        Assert.Contains("result 0, Bomb", f.Events.Single(e => e.Event.StartsWith("[Level] end:", StringComparison.Ordinal)).Event);
        Assert.InRange(f.TimeOf("CollectGold") - bomb, 2.4f - Slack, 2.4f + Slack);
    }

    [Fact]
    public void Hearts_start_at_three_and_the_gold_collected_during_the_level_is_paid_when_it_closes()
    {
        using var f = new TowerFixture([LevelOf(1f, Wave(1))]);
        var state = GameTowerManager.Instance;
        state.CollectGold(40); // before the start: forgotten
        int goldBefore = PlayerData.Instance.GOLD;
        f.Start();
        Assert.Equal(3, state.HEALTH);
        // Had the 40 collected before the start survived, the payout checked at the end would be
        // 47 instead of 7.
        Assert.Equal(0, state.TotalGoldCollected);
        Assert.Equal("HealthChange(3)", f.Events.First(e => e.Event.StartsWith("HealthChange", StringComparison.Ordinal)).Event);
        // A coin lying in the field is counted when it starts for the chest.
        GameTowerEvent.Instance.CollectGold += () => GameTowerManager.Instance.CollectGold(7);
        f.RunUntil(() => f.InPlay().Count == 1);
        f.KillAllInPlay();
        // The count reaches 2 when the scene is loaded again after the popup; the gold is compared
        // only then, once the level has closed.
        f.RunUntil(() => f.Rt.SceneLoadCount == 2, 20f); // the popup's Continue shows the interstitial (5 s) first
        Assert.Contains("[Level] won: 7 gold collected", f.Events.Select(e => e.Event));
        Assert.True(f.Rt.Log.Contains("Check Inter: True")); // loaded since the level's start, for the popup's Continue
        Assert.Equal(goldBefore + 7, PlayerData.Instance.GOLD);
    }

    [Theory]
    [InlineData("Bomb")]
    [InlineData("Boss")] // a boss on top ends the level the same way
    public void A_bomb_or_a_boss_on_top_takes_every_heart_and_stages_the_loss_2_s_later(string cause)
    {
        // Two more enemies are still due, 1 s apart, when the first is in play, so the last
        // assertion has spawns to rule out.
        using var f = new TowerFixture([LevelOf(1f, Wave(3, gap: 1f))]);
        f.Start();
        f.RunUntil(() => f.InPlay().Count == 1);
        if (cause == "Bomb") GameTowerEvent.Instance.OnBombExplode();
        else GameTowerEvent.Instance.OnBossOnTop();
        float bomb = f.Now;
        // The event is handled within the call, so everything it set off carries the current time
        // and can be picked out by it.
        var events = f.Events.Where(e => e.Time == bomb).Select(e => e.Event).ToList();
        int zero = events.IndexOf("HealthChange(0)");
        Assert.True(zero >= 0);
        Assert.Equal("GameEnd(False)", events[zero + 1]);
        Assert.StartsWith("[Level] end:", events[zero + 2]);
        Assert.Contains($"result 0, {cause},", events[zero + 2]);
        Assert.Equal(0, GameTowerManager.Instance.HEALTH);
        // Here the lose sound waits for the staged loss, whereas the third enemy on top sounds it
        // in the same frame.
        f.RunUntil(() => f.Events.Any(e => e.Event == f.Sound("lose")), 5f);
        Assert.InRange(f.Now - bomb, 2f - Slack, 2f + Slack);
        f.Step(3f);
        Assert.Empty(f.InPlay()); // nothing more spawned after the bomb
    }

    [Fact]
    public void A_level_lost_after_59_9_s_reports_59_whole_seconds()
    {
        // At a climb speed of 0.05 the lone enemy is still on its way after a minute, so the bomb
        // is what ends the level.
        using var f = new TowerFixture([LevelOf(0.05f, Wave(1))]);
        f.Start();
        float start = f.Now;
        f.RunUntil(() => f.Now - start >= 59.9f, 70f);
        GameTowerEvent.Instance.OnBombExplode();
        // The seconds are cut off, not rounded: 59.9 would round to 60.
        Assert.Contains(", Bomb, 59 s,", f.Events.Single(e => e.Event.StartsWith("[Level] end:", StringComparison.Ordinal)).Event);
    }

    [Fact]
    public void The_game_plays_a_pinned_level_headless_from_the_command_line()
    {
        var dir = Directory.CreateTempSubdirectory("tower-run-");
        try
        {
            var err = new StringWriter();
            // The run gets its own data directory, where its log is written too, and a fixed seed.
            // The 30 s must be long enough for the level to be lost, or the end line would be
            // missing.
            int rc = TowerBlade.App.Program.Run(["--headless", "--scene", "Tower", "--level", "2", "--seconds", "30", "--seed", "4", "--data-dir", dir.FullName], new StringWriter(), err);
            Assert.True(rc == 0, err.ToString());
            string log = File.ReadAllText(Path.Combine(dir.FullName, "tower-blade.log"));
            Assert.Contains("Level : 2", log);
            Assert.Contains("[Level] start:", log);
            Assert.Contains("[Level] end:", log); // nobody cuts: the enemies reach the top and the level is lost
            Assert.Contains("in scene 'Tower'", log);
        }
        finally
        {
            // Runs even when an assertion above fails, so no directory is left behind.
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Pausing_and_the_end_of_the_level_switch_the_players_touches_off_and_resuming_on()
    {
        using var f = new TowerFixture([LevelOf(1f, Wave(2, gap: 1f))]);
        var input = f.Rt.CreateObject("touches").AddComponent<TowerBlade.Game.Slicing.HandleInput>();
        // The level's handlers reach the touches through this instance, so it has to be set before
        // the events are raised.
        TowerBlade.Game.Slicing.InputManager.Instance.input = input;
        f.Start();
        Assert.True(input.isActive);
        var hub = GameTowerEvent.Instance;
        // No frame is stepped between an event and its check, so the switch must happen inside the
        // call. Resuming in between turns the touches on again, so the bomb has something to
        // switch off.
        hub.OnGamePause();
        Assert.False(input.isActive);
        hub.OnGameResume();
        Assert.True(input.isActive);
        hub.OnBombExplode();
        Assert.False(input.isActive);
    }
}
