using System.Globalization;
using TowerBlade.Engine;
using TowerBlade.Game.Autoplay;

namespace TowerBlade.App;

/// <summary>
/// The command line's play tools around a run of the game: the autoplayer (<c>--autoplay</c>), the
/// monkey (<c>--monkey</c>), recording (<c>--record</c>) and replaying (<c>--replay</c>). They
/// only ever feed the pointer, the way the mouse does; what they report comes at the end of the run:
/// the recording's world hash, the monkey's verdict, and for long runs the soak figures (objects,
/// managed memory, errors in the log), which are also logged every ten minutes of game time.
/// </summary>
public sealed class PlayTools
{
    /// <summary>Game seconds a headless monkey runs when no --seconds or --frames is given.</summary>
    public const float MonkeySeconds = 600f;
    /// <summary>Game seconds between two soak checkpoints.</summary>
    public const float CheckpointSeconds = 600f;

    private readonly AppOptions _options;
    private readonly string _scene;
    private readonly ErrorCount _errors = new();
    private RecordingPointer? _recorder;
    private Autoplayer? _autoplayer;
    private Monkey? _monkey;
    private readonly List<string> _checkpoints = new();

    private PlayTools(AppOptions options, string scene)
    {
        _options = options;
        _scene = scene;
    }

    public static PlayTools For(AppOptions options, string scene) => new(options, scene);

    private bool Active => _options.Autoplay is not null || _options.Monkey || _options.Record is not null;

    /// <summary>
    /// Puts the tools on the runtime's pointer: call it just before the first scene loads, after the
    /// host has set up its own pointer (the mouse), which a recording then wraps.
    /// </summary>
    public void Install(Runtime runtime)
    {
        if (!Active) return;
        runtime.Log.AddSink(_errors);
        int seed = runtime.Random.Seed;
        if (_options.Autoplay is { } skill)
        {
            _autoplayer = new Autoplayer(skill, unchecked(seed * 31 + 7));
            _autoplayer.Attach(runtime);
            runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"[Autoplay] playing at skill {skill:0.##}"));
        }
        else if (_options.Monkey)
        {
            _monkey = new Monkey(unchecked(seed * 17 + 3));
            _monkey.Attach(runtime);
            runtime.Log.Info("[Monkey] pressing, tapping and dragging at random");
        }
        if (_options.Record is not null)
        {
            var replay = RecordingPointer.Begin(runtime, _scene, _options.Level, _options.AdProvider == AppOptions.PrimaryProvider, _options.Offline, _options.Lang,
                _options.Headless, _autoplayer is not null);
            _recorder = new RecordingPointer(runtime.PointerSource, replay);
            runtime.PointerSource = _recorder;
        }
    }

    /// <summary>Frames a headless run plays: as asked, else the monkey's default, else null (until stopped).</summary>
    public int? HeadlessFrames()
    {
        int? frames = _options.Frames;
        float? seconds = _options.Seconds ?? (_options.Monkey && frames is null ? MonkeySeconds : null);
        if (seconds is { } s) frames = Math.Max(frames ?? 0, (int)MathF.Ceiling(s / Runtime.FrameTime - 1e-4f));
        return frames;
    }

    /// <summary>Steps a headless run with the tools on, with a soak checkpoint every ten minutes of game time.</summary>
    public void RunHeadless(Runtime runtime, int frames)
    {
        int every = (int)(CheckpointSeconds / Runtime.FrameTime);
        for (int i = 1; i <= frames; i++)
        {
            runtime.Step(Runtime.FrameTime);
            if (i % every == 0) Checkpoint(runtime);
            if (_monkey?.Invariants.FirstFailure is not null) break;
        }
    }

    private void Checkpoint(Runtime runtime)
    {
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        var objects = runtime.AllObjects();
        int inactive = objects.Count(o => !o.ActiveInHierarchy);
        var line = string.Create(CultureInfo.InvariantCulture,
            $"[Soak] {runtime.Time.Time:0} s: {objects.Count} objects ({inactive} inactive, pooled or hidden), managed memory {managed / 1048576.0:0.0} MB, {_errors.Errors} errors logged");
        _checkpoints.Add(line);
        runtime.Log.Info(line);
    }

    /// <summary>
    /// Ends the run's tools: saves the recording and prints its world hash as the last line; says
    /// the monkey's verdict (exit 1 naming the broken rule). Returns the run's exit code.
    /// </summary>
    public int Finish(Runtime runtime, int exitCode, TextWriter stdout, TextWriter stderr)
    {
        if (!Active) return exitCode;
        if (_autoplayer is { } a)
            runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"[Autoplay] {a.Swipes} swipes, {a.Presses} button presses, {_errors.Errors} errors logged"));
        if (_monkey is { } m)
        {
            if (m.Invariants.FirstFailure is { } broken)
            {
                stderr.WriteLine($"TowerBlade: monkey: {broken} (at {runtime.Time.Time.ToString("0.00", CultureInfo.InvariantCulture)} s of game time)");
                exitCode = Program.ExitFailure;
            }
            else
            {
                stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"monkey: {m.Gestures} gestures, {m.Invariants.LevelsEnded} levels ended, every rule held (hearts 0-3, gold never negative, one end per level)"));
            }
        }
        if (_recorder is { } rec && _options.Record is { } path)
        {
            var full = Path.GetFullPath(path);
            try
            {
                rec.Replay.Save(full);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"TowerBlade: --record: could not write '{full}': {e.Message}");
                return Program.ExitFailure;
            }
            runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Recorded {rec.Replay.Samples.Count} frames to {full}"));
            stdout.WriteLine("world hash: " + WorldHash.Hex(runtime));
        }
        return exitCode;
    }

    /// <summary>Plays a recorded run back headless; the last line printed is its world hash. A bad file is exit 2, named.</summary>
    public static int Replay(string path, AssetLibrary? assets, TextWriter stdout, TextWriter stderr)
    {
        var full = Path.GetFullPath(path);
        Replay replay;
        try
        {
            replay = TowerBlade.Game.Autoplay.Replay.Load(full);
        }
        catch (ReplayFormatException e)
        {
            stderr.WriteLine($"TowerBlade: --replay: {e.Message}");
            return Program.ExitBadOption;
        }
        string hash;
        try
        {
            hash = PlaySession.Play(replay, assets: assets);
        }
        catch (ReplayFormatException e)
        {
            stderr.WriteLine($"TowerBlade: --replay: the replay '{full}' cannot be played: {e.Message}");
            return Program.ExitBadOption;
        }
        float seconds = replay.Samples.Sum(s => s.Delta);
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Replayed {replay.Samples.Count} frames ({seconds:0.00} s) of scene '{replay.Scene}' from {full}"));
        stdout.WriteLine("world hash: " + hash);
        return Program.ExitOk;
    }

    /// <summary>Counts the errors a run logs (a soak must end with none).</summary>
    private sealed class ErrorCount : ILogSink
    {
        public int Errors;

        public void Write(LogLevel level, string text)
        {
            if (level == LogLevel.Error) Interlocked.Increment(ref Errors);
        }
    }
}
