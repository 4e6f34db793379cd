using BenchmarkDotNet.Attributes;
using TowerBlade.Engine;
using TowerBlade.Game;
using TowerBlade.Game.Core;
using TowerBlade.Game.Level;
using TowerBlade.Game.Tower;

namespace TowerBlade.Bench;

/// <summary>
/// The game scene "Tower" in play, headless: one frame with 30 enemies running and climbing
/// (animators, colliders, the director's spawn routine), the scene reload between two levels, and
/// a whole level played to its end at the virtual clock's pace (the enemies killed as they start
/// to climb, through their own damage path), to set against the level's length in game time.
/// </summary>
[Config(typeof(ShortInProcessConfig))]
public class TowerFrameBench
{
    private Runtime _play = null!;
    private Runtime _reload = null!;

    /// <summary>30 enemies, one wave, dropped over 1.5 s on six lanes, climbing slowly enough to stay on the face for the whole run.</summary>
    private static DataLevel Crowd() => new()
    {
        level = 1,
        climbSpeed = 0.01f,
        waves = [new WaveConfig { enemies = [.. Enumerable.Range(0, 30).Select(i => new EnemyConfig { id = i % 5, path = (i % 6) / 5f, nextDelay = 0.05f })] }],
    };

    private static Runtime Scene(DataLevel[] levels)
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1, ScreenWidth = 540, ScreenHeight = 960 });
        using (rt.MakeCurrent())
        {
            rt.SetService(new GameConfig { FixLevel = 1, Headless = true });
            LevelFiles.Use(rt, levels);
            GameSetup.Register(rt);
        }
        rt.LoadSceneNow(TowerScene.Name);
        return rt;
    }

    [GlobalSetup]
    public void Setup()
    {
        _play = Scene([Crowd()]);
        using (_play.MakeCurrent()) _play.FindFirst<TowerBlade.Game.Ui.AutoStart>()!.autoStartDelay = 0f;
        // Line-up, start, the tower's turn, 30 spawns, then a few seconds for all to run and climb.
        _play.RunSeconds(5f);
        if (EnemiesInPlay() != 30) throw new InvalidOperationException($"{EnemiesInPlay()} enemies in play, not 30: the figure would not mean what it says");
        _reload = Scene(LevelFiles.Current(_play));
        _reload.RunFrames(2);
        _level = Scene(FromFiles());
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _play.Dispose();
        _reload.Dispose();
        _level.Dispose();
    }

    /// <summary>Enemies running or climbing in the measured frame (30 when the scene is set up as meant).</summary>
    public int EnemiesInPlay()
    {
        using var _ = _play.MakeCurrent();
        return _play.FindAll<Enemy>().Count(e => e.state is ENEMY_STATE.RUN or ENEMY_STATE.CLIMB);
    }

    [Benchmark]
    public void FrameWith30Enemies() => _play.Step(Runtime.FrameTime);

    [Benchmark]
    public void ReloadBetweenLevels()
    {
        _reload.LoadSceneNow(TowerScene.Name);
        _reload.Step(Runtime.FrameTime);
    }

    /// <summary>
    /// Level 1 of the real files, from its scene load (line-up, start 1.5 s later as headless runs
    /// do) through its waves and end staging to the load of the next level; returns the game time
    /// it took, to hold against the wall time measured.
    /// </summary>
    [Benchmark]
    public float WholeLevel()
    {
        var rt = _level;
        using var _ = rt.MakeCurrent();
        rt.LoadSceneNow(TowerScene.Name);
        int loads = rt.SceneLoadCount;
        float start = rt.Time.Time;
        while (rt.SceneLoadCount == loads)
        {
            rt.Step(Runtime.FrameTime);
            foreach (var e in rt.FindAll<Enemy>())
                if (e.state == ENEMY_STATE.CLIMB) while (!e.TakeDamage(1f)) { }
        }
        return rt.Time.Time - start;
    }

    private Runtime _level = null!;

    private static DataLevel[]? _files;

    private static DataLevel[] FromFiles() => _files ??= LevelLibrary.LoadAll(AssetLibrary.FindDefault());
}
