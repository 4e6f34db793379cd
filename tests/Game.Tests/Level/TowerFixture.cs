using System.Globalization;
using TowerBlade.Engine;
using TowerBlade.Game.Tower;
using TowerBlade.Game.Ui;

namespace TowerBlade.Game.Tests.Level;

/// <summary>
/// The real scene "Tower" on a headless runtime with the virtual clock, playing a small level of
/// the test's own. It writes down every hub event of the level with the game time it came at, and
/// kills enemies through their own damage path (there is no blade here).
/// </summary>
public sealed class TowerFixture : IDisposable
{
    public readonly Runtime Rt;
    private readonly IDisposable _scope;
    public readonly List<(float Time, string Event)> Events = new();

    public TowerFixture(DataLevel[]? levels, int fixLevel = 1, int storedLevel = 1, bool autoStart = false, int seed = 3, AssetLibrary? assets = null)
    {
        Rt = new Runtime(new RuntimeOptions { Seed = seed, Assets = assets }) { ThrowComponentErrors = true };
        _scope = Rt.MakeCurrent();
        Rt.SetService(new GameConfig { FixLevel = fixLevel, Headless = true });
        Rt.Store.SetInt(Const.LEVEL, storedLevel);
        if (levels is not null) LevelFiles.Use(Rt, levels); // else the levels of the assets folder
        GameSetup.Register(Rt);
        Rt.Log.AddSink(new Sink(this));
        Rt.SceneLoaded += _ => Listen();
        Rt.LoadSceneNow(TowerScene.Name);
        if (!autoStart) Rt.FindFirst<AutoStart>()!.autoStartDelay = -1f;
    }

    /// <summary>The log line of a sound the level played: "win" or "lose".</summary>
    public string Sound(string which) => "[Level] sound: " + (which == "win" ? GameSounds.Of(Rt).Win : GameSounds.Of(Rt).Lose).Name;

    /// <summary>The level's menu and HUD.</summary>
    public UIManager Menu => UIManager.Instance;
    public EnemyManager Director => EnemyManager.Instance;
    public float Now => Rt.Time.Time;

    /// <summary>A level of the given waves, each a list of (id, path, nextDelay) records.</summary>
    public static DataLevel LevelOf(float climbSpeed, params (int Id, float Path, float Delay)[][] waves) => new()
    {
        level = 1,
        climbSpeed = climbSpeed,
        waves = [.. waves.Select(w => new WaveConfig { enemies = [.. w.Select(r => new EnemyConfig { id = r.Id, path = r.Path, nextDelay = r.Delay })] })],
    };

    /// <summary>A wave of <paramref name="count"/> kind-0 enemies, one every <paramref name="gap"/> seconds across the lanes.</summary>
    public static (int, float, float)[] Wave(int count, float gap = 0.5f) =>
        [.. Enumerable.Range(0, count).Select(i => (0, count == 1 ? 0.5f : i / (float)(count - 1), gap))];

    /// <summary>The first frame (the line-up) and then the level's start, as cutting the play object does.</summary>
    public void Start()
    {
        Rt.Step(Runtime.FrameTime);
        Play();
    }

    /// <summary>Starts the level as cutting the play object does: the menu objects go, then the HUD starts it.</summary>
    public void Play() => Rt.FindFirst<AutoStart>()!.Play();

    public void Step(float seconds) => Rt.RunSeconds(seconds);

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="limit"/> seconds.</summary>
    public void RunUntil(Func<bool> done, float limit = 30f)
    {
        float end = Now + limit;
        while (!done())
        {
            Assert.True(Now < end, $"gave up waiting after {limit} s; events: {string.Join(", ", Events.Select(e => e.Event))}");
            Rt.Step(Runtime.FrameTime);
        }
    }

    public float TimeOf(string ev, int nth = 1)
    {
        var hits = Events.Where(e => e.Event == ev).ToList();
        Assert.True(hits.Count >= nth, $"no {ev} #{nth}; events: {string.Join(", ", Events.Select(e => e.Event))}");
        return hits[nth - 1].Time;
    }

    /// <summary>The events so far, one a line with their times (for a failing check's message).</summary>
    public string Log() => string.Join("\n", Events.Select(e => $"{e.Time:0.000} {e.Event}"));

    public int Count(string ev) => Events.Count(e => e.Event == ev);

    /// <summary>Enemies of the level in play (running or climbing), in spawn order of their lanes.</summary>
    public List<Enemy> InPlay() =>
        [.. Rt.FindAll<Enemy>().Where(e => e.state is ENEMY_STATE.RUN or ENEMY_STATE.CLIMB)];

    /// <summary>Kills one enemy in play with as many blade hits as it has hit points.</summary>
    public void Kill(Enemy e)
    {
        while (!e.TakeDamage(1f)) { }
    }

    public void KillAllInPlay()
    {
        foreach (var e in InPlay()) Kill(e);
    }

    private void Listen()
    {
        var hub = GameTowerEvent.Instance;
        void Add(string what) => Events.Add((Now, what));
        string F(object? v) => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "null";
        hub.GameStart += () => Add("GameStart");
        hub.HealthChange += v => Add($"HealthChange({F(v)})");
        hub.ProgressChange += v => Add($"ProgressChange({((float)v!).ToString("0.###", CultureInfo.InvariantCulture)})");
        hub.ChangeWave += v => Add($"ChangeWave({F(v)})");
        hub.EnemyKilled += _ => Add("EnemyKilled");
        hub.EnemyOnTop += _ => Add("EnemyOnTop");
        hub.GameEnd += v => Add($"GameEnd({F(v)})");
        hub.CollectGold += () => Add("CollectGold");
        hub.BombExplode += () => Add("BombExplode");
        hub.CollectEnemy += () => Add("CollectEnemy");
    }

    /// <summary>Log lines of the level, as events: "[Level] …" lines keep their text.</summary>
    private sealed class Sink(TowerFixture f) : ILogSink
    {
        public void Write(LogLevel level, string text)
        {
            if (text.StartsWith("[Level] ", StringComparison.Ordinal)) f.Events.Add((f.Now, text));
        }
    }

    public void Dispose()
    {
        _scope.Dispose();
        Rt.Dispose();
    }
}
