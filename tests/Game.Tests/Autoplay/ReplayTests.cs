using System.Diagnostics;
using System.Text.Json;
using TowerBlade.App;
using TowerBlade.Game.Autoplay;
using TowerBlade.Game.Slicing;

namespace TowerBlade.Game.Tests.Autoplay;

/// <summary>Replays end in the same world every time, in any process, and the app's recording replays to the world it recorded.</summary>
public sealed class ReplayTests : IDisposable
{
    /// <summary>
    /// The world hash of <see cref="Script"/> on the tests' own level. A deliberate change to the
    /// game (a new object in the scene, a timing, a motion) moves it: see the README's note on the
    /// golden hash for how to take the new value.
    /// </summary>
    private const string Golden = "7373bd141fb489f3";

    /// <summary>The world hash of <see cref="CuttingScript"/> on the same level (see <see cref="Golden"/>).</summary>
    private const string GoldenCuts = "e8028f47b64b01ca";

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tb-replay-" + Guid.NewGuid().ToString("N"));

    public ReplayTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Ten seconds of the scene "Tower": the line-up, the level starting by itself, its enemies
    /// climbing, and swipes that show the blade over the tower face and the ground where no enemy
    /// is. Nothing is cut here; <see cref="CuttingScript"/> cuts.
    /// </summary>
    private static Replay Script(int seed = 42)
    {
        var r = new Replay { Seed = seed, Level = 1, Clock = new DateTime(2026, 3, 1, 9, 0, 0) };
        void Idle(int n) { for (int i = 0; i < n; i++) r.Samples.Add(new PointerSample(Runtime.FrameTime, false, 270f, 480f)); }
        void Drag(float x0, float y0, float x1, float y1, int n)
        {
            for (int i = 0; i <= n; i++) r.Samples.Add(new PointerSample(Runtime.FrameTime, true, x0 + (x1 - x0) * i / n, y0 + (y1 - y0) * i / n));
            r.Samples.Add(new PointerSample(Runtime.FrameTime, false, x1, y1));
        }
        Idle(20);
        Drag(120f, 900f, 420f, 880f, 20);
        Idle(180);
        Drag(470f, 40f, 90f, 60f, 15);
        Idle(600 - r.Samples.Count);
        return r;
    }

    /// <summary>
    /// Ten seconds of swipes the autoplayer made on the same level: PLAY cut at once, then four
    /// enemies cut as they reach the tower, whose halves fall onto each other and the ground.
    /// </summary>
    private static Replay CuttingScript()
    {
        var r = new Replay { Seed = 42, Level = 1, Clock = new DateTime(2026, 3, 1, 9, 0, 0) };
        void IdleTo(int frame) { while (r.Samples.Count < frame) r.Samples.Add(new PointerSample(Runtime.FrameTime, false, 270f, 480f)); }
        void Drag(float x0, float y0, float x1, float y1, int n)
        {
            for (int i = 0; i <= n; i++) r.Samples.Add(new PointerSample(Runtime.FrameTime, true, x0 + (x1 - x0) * i / n, y0 + (y1 - y0) * i / n));
            r.Samples.Add(new PointerSample(Runtime.FrameTime, false, x1, y1));
        }
        IdleTo(9); Drag(144f, 150f, 388f, 203f, 34);
        IdleTo(80); Drag(64f, 148f, 274f, 73f, 28);
        IdleTo(128); Drag(135f, 133f, 338f, 97f, 28);
        IdleTo(177); Drag(411f, 144f, 197f, 84f, 28);
        IdleTo(225); Drag(280f, 131f, 469f, 80f, 25);
        IdleTo(600);
        return r;
    }

    private static readonly DataLevel TestLevel = AutoplayFixture.Level(4, climbSpeed: 1.5f);
    private static readonly Action<Runtime> Level = AutoplayFixture.Levels(TestLevel);

    [Fact]
    public void A_scripted_replay_ends_in_the_golden_world_every_time()
    {
        var first = PlaySession.Play(Script(), Level);
        Assert.Equal(first, PlaySession.Play(Script(), Level));
        Assert.Equal(Golden, first);
        Assert.NotEqual(first, PlaySession.Play(Script(seed: 43), Level));
    }

    [Fact]
    public void A_replay_whose_cut_pieces_knock_together_ends_in_the_golden_world_here_and_in_another_process()
    {
        // Jitter's own order of touching pairs follows a hash seeded per process: this test's
        // process and the app's below each draw their own, and both must land on the golden world.
        int knocks = 0;
        var hash = PlaySession.Play(CuttingScript(), Level, afterFrame: (_, rt) =>
        {
            foreach (var piece in rt.FindAll<PathBody>())
                if (piece.GetComponent<KnockCounter>() is null) piece.GameObject.AddComponent<KnockCounter>().Knocked = () => knocks++;
        });
        Assert.True(knocks > 0, "the script no longer makes two cut pieces touch: pick swipes that do");
        Assert.Equal(GoldenCuts, hash);

        var file = Path.Combine(_dir, "cuts.replay");
        CuttingScript().Save(file);
        var (rc, output, err) = RunApp(file);
        Assert.True(rc == Program.ExitOk, err);
        Assert.Equal($"world hash: {GoldenCuts}", output.TrimEnd().Split('\n')[^1].Trim());
    }

    /// <summary>Counts the contacts a cut piece begins with another cut piece.</summary>
    private sealed class KnockCounter : Component
    {
        public Action? Knocked;

        protected override void OnCollisionEnter(Collision collision)
        {
            if (collision.Rigidbody?.GameObject.GetComponent<PathBody>() is not null) Knocked?.Invoke();
        }
    }

    /// <summary>
    /// Runs the built app in a process of its own on <paramref name="replay"/>, with an assets folder
    /// holding this test's level and the shipped texts (no window, no sound: a replay plays headless).
    /// </summary>
    private (int Rc, string Out, string Err) RunApp(string replay)
    {
        var assets = Path.Combine(_dir, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "levels"));
        File.WriteAllText(Path.Combine(assets, "levels", "level-001.json"), JsonSerializer.Serialize(TestLevel, new JsonSerializerOptions { IncludeFields = true }));
        var shipped = AssetLibrary.FindDefault().Root ?? throw new InvalidOperationException("the shipped assets folder was not found");
        foreach (var f in Directory.GetFiles(Path.Combine(shipped, "lang")))
        {
            Directory.CreateDirectory(Path.Combine(assets, "lang"));
            File.Copy(f, Path.Combine(assets, "lang", Path.GetFileName(f)));
        }
        var app = Path.Combine(AppContext.BaseDirectory, "TowerBlade.dll");
        var psi = new ProcessStartInfo("dotnet", [app, "--replay", replay])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.Environment[StartChecks.AssetsVariable] = assets;
        psi.Environment["XDG_DATA_HOME"] = Path.Combine(_dir, "xdg");
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, stdout.Replace("\r", "", StringComparison.Ordinal), stderr.GetAwaiter().GetResult());
    }

    [Fact]
    public void A_trace_finds_the_frame_and_the_objects_where_two_plays_part()
    {
        var same = ReplayTrace.Frames(Script(), Level);
        Assert.Equal(-1, ReplayTrace.FirstDifference(same, ReplayTrace.Frames(Script(), Level)));

        // The same run with the swipe over the ground (frames 221 to 236) drawn the other way round:
        // the worlds part while it is drawn.
        var mirrored = Script();
        for (int i = 221; i <= 236; i++) mirrored.Samples[i] = mirrored.Samples[i] with { X = 90f + 470f - mirrored.Samples[i].X };
        var other = ReplayTrace.Frames(mirrored, Level);
        int frame = ReplayTrace.FirstDifference(same, other);
        Assert.InRange(frame, 221, 236);
        Assert.Equal(same[frame - 1], other[frame - 1]);

        var here = ReplayTrace.Objects(Script(), frame, Level);
        var there = ReplayTrace.Objects(mirrored, frame, Level);
        var differing = here.Zip(there).Where(p => p.First != p.Second).Select(p => p.First.Split(' ')[1]).Distinct().ToArray();
        Assert.NotEmpty(differing);
        Assert.Contains(differing, name => name.Contains("Blade", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_apps_recording_replays_to_the_world_it_recorded()
    {
        var file = Path.Combine(_dir, "run.replay");
        var data = Path.Combine(_dir, "data");
        var (rc, recorded, err) = Run("--headless", "--scene", "Tower", "--level", "1", "--seed", "9", "--autoplay", "--seconds", "20", "--data-dir", data, "--record", file);
        Assert.True(rc == Program.ExitOk, err);
        var hash = recorded.Split('\n').Select(l => l.Trim()).Single(l => l.StartsWith("world hash: ", StringComparison.Ordinal));

        var (rc2, replayed, err2) = Run("--replay", file);
        Assert.True(rc2 == Program.ExitOk, err2);
        Assert.Equal(hash, replayed.TrimEnd().Split('\n')[^1].Trim());
    }

    // {dir} is this test's folder; the file's text follows the command line.
    [Theory]
    [InlineData("--replay", "--replay {dir}/none.replay", null, "needs an existing replay file")]
    [InlineData("bad.replay", "--replay {dir}/bad.replay", "hello", "not a replay file")]
    [InlineData("line 2", "--replay {dir}/bad.replay", "towerblade-replay 1\nseed many", "seed needs a whole number")]
    [InlineData("line 14", "--replay {dir}/bad.replay", "towerblade-replay 1\nseed 1\nscene Tower\nlevel 1\nscreen 540 960\nclock 2026-01-01T12:00:00.0000000\nads primary\noffline 0\nlang -\nheadless 1\nautoplayed 0\nframes 2\n0.016666668 0 1 1", "the file ends where 'frame 2 of 2' was expected")]
    [InlineData("line 13", "--replay {dir}/bad.replay", "towerblade-replay 1\nseed 1\nscene Tower\nlevel 1\nscreen 540 960\nclock 2026-01-01T12:00:00.0000000\nads primary\noffline 0\nlang -\nheadless 1\nautoplayed 0\nframes 1\n0.016666668 2 1 1", "pressed needs 0 or 1")]
    [InlineData("--levels", "--balance-report {dir}/report --levels 5-2", null, "A-B with 1 <= A <= B")]
    [InlineData("--levels", "--levels 1-3", null, "only applies to --balance-report")]
    [InlineData("--runs", "--balance-report {dir}/report --runs 0", null, "from 1 to 1000")]
    [InlineData("--autoplay", "--autoplay 1.5", null, "skill from 0 to 1")]
    [InlineData("--monkey", "--autoplay --monkey", null, "both would drive the pointer")]
    [InlineData("--record", "--record {dir}/bad.replay/x.replay", "", "is a file")]
    public void Bad_replays_and_play_options_are_refused_in_one_line_naming_them(string named, string args, string? file, string problem)
    {
        if (file is not null) File.WriteAllText(Path.Combine(_dir, "bad.replay"), file.Replace("\\n", "\n", StringComparison.Ordinal));
        var (rc, _, err) = Run(args.Replace("{dir}", _dir, StringComparison.Ordinal).Split(' '));
        Assert.Equal(Program.ExitBadOption, rc);
        var line = Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(named, line, StringComparison.Ordinal);
        Assert.Contains(problem, line, StringComparison.Ordinal);
    }

    private (int Rc, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int rc = Program.Run(args, new LaunchContext
        {
            Stdout = stdout,
            Stderr = stderr,
            Environment = _ => null,
            FallbackLogFolder = Path.Combine(_dir, "fallback-log"),
        });
        return (rc, stdout.ToString().Replace("\r", "", StringComparison.Ordinal), stderr.ToString().Replace("\r", "", StringComparison.Ordinal));
    }
}
