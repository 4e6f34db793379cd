using TowerBlade.Game.Analytics;

namespace TowerBlade.Game.Autoplay;

/// <summary>
/// The game on a headless runtime of its own, put together as the executable does it (launch
/// settings, scenes, the first scene, the saved data, analytics in memory), on a fixed wall clock
/// and an in-memory save, so nothing outside the session changes what happens in it. One session
/// per thread at a time: its runtime is current on the thread that made it until it is disposed.
/// </summary>
public sealed class PlaySession : IDisposable
{
    private readonly IDisposable _scope;

    private PlaySession(Runtime runtime)
    {
        Runtime = runtime;
        _scope = runtime.MakeCurrent();
    }

    public Runtime Runtime { get; }

    public static PlaySession Start(PlaySetup setup, IPointerSource? pointer = null)
    {
        var rt = new Runtime(new RuntimeOptions
        {
            Seed = setup.Seed,
            Store = setup.Store ?? new MemoryStore(),
            WallClock = new FixedWallClock(setup.Clock),
            ScreenWidth = setup.ScreenWidth,
            ScreenHeight = setup.ScreenHeight,
            Assets = setup.Assets,
        });
        var session = new PlaySession(rt);
        try
        {
            rt.SetService(new GameConfig
            {
                FixLevel = setup.Level,
                Language = setup.Language,
                Headless = !setup.Windowed,
                UseAdmob = setup.UseAdmob,
                Offline = setup.Offline,
                DataFolder = null,
            });
            GameSetup.Register(rt);
            setup.Prepare?.Invoke(rt);
            if (!rt.Scenes.Contains(setup.Scene))
                throw new ReplayFormatException($"there is no scene '{setup.Scene}' in this build");
            rt.PointerSource = pointer;
            rt.LoadSceneNow(setup.Scene);
            GameSetup.LoadSavedData(rt);
            AnalyticsBoot.Start(rt);
            return session;
        }
        catch
        {
            session.Dispose();
            throw;
        }
    }

    /// <summary>Plays a recorded run back, frame by frame with its own frame lengths, and returns the world hash at its end.</summary>
    /// <remarks><paramref name="afterFrame"/>, when given, is called after each frame with its index (to trace where two runs part).</remarks>
    public static string Play(Replay replay, Action<Runtime>? prepare = null, ILogSink? log = null, AssetLibrary? assets = null, Action<int, Runtime>? afterFrame = null)
    {
        using var s = Start(PlaySetup.Of(replay) with { Prepare = prepare, Assets = assets }, new ReplayPointer(replay));
        // The autoplayer played in the player's place: each level waited for it, as it waits here.
        if (replay.Autoplayed)
        {
            s.Runtime.SceneLoaded += _ => Autoplayer.TakeOver(s.Runtime);
            Autoplayer.TakeOver(s.Runtime);
        }
        if (log is not null) s.Runtime.Log.AddSink(log);
        for (int i = 0; i < replay.Samples.Count; i++)
        {
            if (replay.ScreenChanges.TryGetValue(i, out var size))
            {
                s.Runtime.Screen.Width = size.Width;
                s.Runtime.Screen.Height = size.Height;
            }
            s.Runtime.Step(replay.Samples[i].Delta);
            afterFrame?.Invoke(i, s.Runtime);
        }
        return WorldHash.Hex(s.Runtime);
    }

    public void Dispose()
    {
        try { AnalyticsBoot.Stop(Runtime); }
        finally
        {
            Runtime.Dispose();
            _scope.Dispose();
        }
    }
}
