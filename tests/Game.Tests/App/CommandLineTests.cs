/*
 * Runs the whole program in-process through Program.Run and judges it by exit code, captured
 * output and the files it leaves; AppOptions.Parse is also called directly to check parsed values.
 * xUnit makes a new instance for each test case, so each gets its own temporary folder, filled by
 * the constructor and removed by Dispose. Context builds a LaunchContext with a controlled
 * environment, write probe and fallback log folder, so variables set on the machine cannot sway
 * those runs. The analytics test needs its runs in the order written, because the report reads the
 * database that the run before it creates.
 */
using TowerBlade.App;
using TowerBlade.Engine;

namespace TowerBlade.Game.Tests.App;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// The random suffix keeps cases that run side by side, and leftovers of earlier runs, out of
    /// each other's way.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tb-cli-" + Guid.NewGuid().ToString("N"));

    public CommandLineTests()
    {
        Directory.CreateDirectory(_dir);
        // A plain file where a folder is wanted makes a path such as {dir}/a-file/data impossible
        // to create on the real file system, with no help from the probe.
        File.WriteAllText(Path.Combine(_dir, "a-file"), "not a folder");
        // On disk this is an ordinary folder. The refusal comes from the RefusingProbe built in
        // Context, and it covers this exact path, not the paths below it.
        Directory.CreateDirectory(Path.Combine(_dir, "locked"));
    }

    public void Dispose()
    {
        // A folder still in use or already gone raises IOException, which must not fail a test
        // that has passed.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// The lookup answers for one variable and returns null for other names, so with variable left
    /// null the program sees an empty environment. The caller keeps both writers and reads them
    /// after the run.
    /// </summary>
    private LaunchContext Context(StringWriter stdout, StringWriter stderr, string? variable = null, string? value = null) => new()
    {
        Stdout = stdout,
        Stderr = stderr,
        Environment = name => name == variable ? value : null,
        Probe = new RefusingProbe(Path.Combine(_dir, "locked")),
        FallbackLogFolder = Path.Combine(_dir, "fallback-log"),
    };

    // {dir} is this test's folder: "a-file" is a file in it, "locked" a folder that refuses writes.
    [Theory]
    [InlineData("--frames", "--frames abc", null, null)]
    [InlineData("--frames", "--frames -1", null, null)]
    [InlineData("--frames", "--frames 51840001", null, null)] // ten days and one frame
    [InlineData("--frames", "--frames 1 --frames 2", null, null)]
    [InlineData("--level", "--level 0", null, null)]
    [InlineData("--seconds", "--seconds soon", null, null)]
    [InlineData("--seconds", "--seconds 1e30", null, null)]
    [InlineData("--seconds", "--seconds 864001", null, null)]
    [InlineData("--window", "--window 540by960", null, null)]
    [InlineData("--window", "--window 10x10", null, null)]
    [InlineData("--lang", "--lang e$", null, null)]
    [InlineData("--lang", "--lang tlh", null, null)]
    [InlineData("--seed", "--seed", null, null)]
    [InlineData("--data-dir", "--data-dir --headless", null, null)]
    [InlineData("--teleport", "--teleport", null, null)]
    [InlineData("--ad-provider", "--ad-provider banner", null, null)]
    [InlineData("--frame-report", "--frame-report 0", null, null)]
    [InlineData("--frame-report", "--frame-report 100001", null, null)]
    [InlineData("--frame-report", "--frame-report many", null, null)]
    [InlineData("--frame-report", "--frame-report", null, null)]
    [InlineData("--frame-report", "--headless --frame-report 30 --frames 10", null, null)]
    [InlineData("--frame-report", "--headless --frame-report 30 --seconds 1", null, null)]
    [InlineData("--screenshot", "--headless --screenshot shot.png", null, null)]
    [InlineData("--data-dir", "--headless --data-dir {dir}/a-file", null, null)]
    [InlineData("--data-dir", "--headless --data-dir {dir}/a-file/data", null, null)]
    [InlineData("--data-dir", "--headless --data-dir {dir}/locked/data", null, null)]
    [InlineData("--screenshot", "--screenshot {dir}/a-file/shot.png", null, null)]
    [InlineData("--screenshot", "--screenshot {dir}/locked/shot.png", null, null)]
    [InlineData("--screenshot", "--screenshot {dir}", null, null)]
    [InlineData("--screenshot", "--screenshot {dir}/shot.jpg", null, null)]
    [InlineData("TOWERBLADE_GALLERY_PAGE", "--headless --frames 1", "TOWERBLADE_GALLERY_PAGE", "-100000")]
    [InlineData("TOWERBLADE_GALLERY_PAGE", "--headless --frames 1", "TOWERBLADE_GALLERY_PAGE", "2147483647")]
    [InlineData("TOWERBLADE_GALLERY_PAGE", "--headless --frames 1", "TOWERBLADE_GALLERY_PAGE", "three")]
    [InlineData("TOWERBLADE_ASSETS", "--headless --frames 1", "TOWERBLADE_ASSETS", "{dir}/no-such-folder")]
    [InlineData("TOWERBLADE_ASSETS", "--headless --frames 1", "TOWERBLADE_ASSETS", "{dir}/a-file")]
    [InlineData("TOWERBLADE_DUMP_ATLAS", "--headless --frames 1", "TOWERBLADE_DUMP_ATLAS", "{dir}/locked")]
    public void A_bad_option_or_override_is_named_in_one_line_and_exits_with_2_before_anything_starts(string named, string commandLine, string? variable, string? value)
    {
        // The largest accepted spans are ten days: 864,000 seconds, or 51,840,000 frames at 60 a
        // second. The rows 864001 and 51840001 therefore sit one step past the limit.
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        // {dir} is filled in before the split on single spaces, so the temporary path must not
        // hold a space. "--frames -1" becomes the two arguments "--frames" and "-1".
        var args = commandLine.Replace("{dir}", _dir, StringComparison.Ordinal).Split(' ');
        int rc = Program.Run(args, Context(stdout, stderr, variable, value?.Replace("{dir}", _dir, StringComparison.Ordinal)));

        Assert.Equal(Program.ExitBadOption, rc);
        // Dropping empty pieces removes the one after the final newline. Assert.Single then fails
        // on silence as well as on a second line, such as a stack trace would add.
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // The space after the name makes the match whole: an option that merely begins with the
        // expected name does not pass.
        Assert.StartsWith("TowerBlade: " + named + " ", line);
        Assert.Empty(stdout.ToString());
        // A run whose data folder refuses writes puts its log in this folder, so the
        // refused-folder rows would leave it behind if the program had gone on to start.
        Assert.False(Directory.Exists(Path.Combine(_dir, "fallback-log")), "nothing started, so nothing was logged");
    }

    [Fact]
    public void Good_options_parse_into_their_values()
    {
        var o = AppOptions.Parse("--data-dir d --level 4 --seed -3 --headless --frames 10 --seconds 2.5 --window 720x1280 --lang vi --scene Empty".Split(' '));
        // The seed shows that a leading minus can belong to a value, while "--data-dir --headless"
        // is refused above because the next word is an option. 2.5 is exact in binary, so
        // comparing floats for equality is sound here.
        Assert.Equal(("d", 4, -3, true, 10, 2.5f), (o.DataDir, o.Level, o.Seed!.Value, o.Headless, o.Frames!.Value, o.Seconds!.Value));
        // 720x1280 is read as width, then height, and the language code comes back in upper case.
        Assert.Equal((720, 1280, "VI", "Empty"), (o.WindowWidth!.Value, o.WindowHeight!.Value, o.Lang, o.Scene));
        // None of these four were on the command line, so this pins their defaults.
        Assert.Equal(("primary", false, false, false), (o.AdProvider, o.Offline, o.AnalyticsReport, o.CheckLevels));
        // A value may also be joined to its option with an equals sign.
        Assert.Equal(7, AppOptions.Parse(new[] { "--level=7" }).Level);

        var more = AppOptions.Parse("--ad-provider mediation --offline --analytics-report --check-levels assets/levels".Split(' '));
        Assert.Equal(("mediation", true, true, true, "assets/levels"), (more.AdProvider, more.Offline, more.AnalyticsReport, more.CheckLevels, more.CheckLevelsDir));
        // The folder after --check-levels is optional. Without it the flag is still true and the
        // folder is null, which lets a caller tell the two forms apart.
        var bare = AppOptions.Parse(new[] { "--check-levels" });
        Assert.Equal((true, (string?)null), (bare.CheckLevels, bare.CheckLevelsDir));
        Assert.Equal((int?)null, bare.FrameReport);
        // A frame report goes together with a scene and a window size, unlike --frames and
        // --seconds, which the theory above refuses beside it.
        Assert.Equal(300, AppOptions.Parse("--frame-report 300 --scene Stress --window 1080x1920".Split(' ')).FrameReport);
    }

    [Fact]
    public void Help_lists_every_option_and_exits_0()
    {
        var stdout = new StringWriter();
        Assert.Equal(Program.ExitOk, Program.Run(new[] { "--help" }, stdout, new StringWriter()));
        var help = stdout.ToString();
        // The list is kept by hand: a new option is covered once its name is added here.
        foreach (var option in new[] { "--data-dir", "--level", "--seed", "--headless", "--frames", "--seconds", "--screenshot", "--window", "--lang", "--scene", "--ad-provider", "--offline", "--analytics-report", "--check-levels", "--frame-report", "--help" })
            Assert.Contains(option, help);
        Assert.Contains("Default: primary", help);
    }

    /// <summary>A copy of the game's assets (levels and language table; fonts are not needed headless).</summary>
    private string CopyOfAssets()
    {
        // Root is null when no assets are found, and Path.Combine then throws, so tests using this
        // copy need the game's assets within reach.
        var from = AssetLibrary.FindDefault().Root!;
        var to = Path.Combine(_dir, "assets");
        foreach (var sub in new[] { "levels", "lang" })
        {
            // File.Copy does not create folders, so the target must exist first. It does not
            // overwrite either, so this method can be called once per test.
            Directory.CreateDirectory(Path.Combine(to, sub));
            foreach (var f in Directory.GetFiles(Path.Combine(from, sub)))
                File.Copy(f, Path.Combine(to, sub, Path.GetFileName(f)));
        }
        return to;
    }

    [Fact]
    public void A_bad_level_file_is_named_by_the_check_and_stops_the_game_before_the_saves_are_touched()
    {
        var assets = CopyOfAssets();
        var first = Path.Combine(assets, "levels", "level-001.json");
        // The edit relies on the file's exact spacing. If the text is not found, Replace returns
        // the input unchanged and the ExitFailure check below fails. Id 7 falls in the gap between
        // the valid ranges 0–4 and 100–102.
        File.WriteAllText(first, File.ReadAllText(first).Replace("{ \"id\": 0, \"path\": 0.5,", "{ \"id\": 7, \"path\": 0.5,"));
        var levels = Path.Combine(assets, "levels");

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The same bad file ends the check with ExitFailure but a launch with ExitBadOption, so
        // the two codes are not interchangeable.
        Assert.Equal(Program.ExitFailure, Program.Run(new[] { "--check-levels", levels }, Context(stdout, stderr)));
        Assert.Contains("level-001.json: wave 1, enemy 2: id 7 names no enemy template (0–4, 100–102)", stderr.ToString());

        // A fresh writer keeps the check's message from satisfying the assertion on the launch.
        stderr = new StringWriter();
        var data = Path.Combine(_dir, "data");
        Assert.Equal(Program.ExitBadOption, Program.Run(new[] { "--headless", "--frames", "1", "--data-dir", data },
            Context(new StringWriter(), stderr, "TOWERBLADE_ASSETS", assets)));
        Assert.Contains("id 7 names no enemy template", stderr.ToString());
        // No save.db means the level files were judged before the store was opened.
        Assert.False(File.Exists(Path.Combine(data, "save.db")));

        stdout = new StringWriter();
        // With neither a folder argument nor TOWERBLADE_ASSETS, the damaged copy is out of play.
        // The pattern leaves the count open, so adding levels does not break it.
        Assert.Equal(Program.ExitOk, Program.Run(new[] { "--check-levels" }, Context(stdout, new StringWriter())));
        Assert.Matches(@"^\d+ level files checked: no problems$", stdout.ToString().Trim());
    }

    [Fact]
    public void The_analytics_report_reads_a_run_and_names_a_missing_database()
    {
        var data = Path.Combine(_dir, "data");
        var stderr = new StringWriter();
        // The data folder does not exist yet, so the report has no database to read.
        Assert.Equal(Program.ExitFailure, Program.Run(new[] { "--analytics-report", "--data-dir", data }, Context(new StringWriter(), stderr)));
        Assert.Contains("analytics.db", stderr.ToString());
        // Trim removes the final newline so that one message gives one piece. Empty output would
        // give one piece too, which the Contains before it rules out.
        Assert.Single(stderr.ToString().Trim().Split('\n'));

        // This short run creates the database that the next report reads from the same folder.
        Assert.Equal(Program.ExitOk, Program.Run(new[] { "--headless", "--frames", "30", "--data-dir", data }, Context(new StringWriter(), new StringWriter())));
        var stdout = new StringWriter();
        Assert.Equal(Program.ExitOk, Program.Run(new[] { "--analytics-report", "--data-dir", data }, Context(stdout, new StringWriter())));
        Assert.Contains("Session", stdout.ToString(), StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_headless_run_boots_with_saved_data_and_the_launch_settings_and_leaves_a_store()
    {
        var data = Path.Combine(_dir, "data");
        // AfterBoot fills this in from inside Program.Run. It stays null if boot never gets that
        // far, so the exit code is checked before config is used.
        GameConfig? config = null;
        var context = new LaunchContext
        {
            Stdout = new StringWriter(),
            Stderr = new StringWriter(),
            Environment = _ => null,
            AfterBoot = runtime => config = runtime.Service<GameConfig>(),
        };
        int rc = Program.Run(new[] { "--headless", "--frames", "5", "--data-dir", data, "--ad-provider", "mediation", "--offline", "--level", "3" }, context);
        Assert.Equal(Program.ExitOk, rc);
        Assert.Equal((false, true, 3, data), (config!.UseAdmob, config.Offline, config.FixLevel, config.DataFolder));
        // Program.Run records on the context where the log went; with a writable data folder that
        // is the data folder itself.
        Assert.Equal(Path.Combine(data, Boot.LogFileName), context.LogPath);
        // Reopening the store after the run has returned shows what reached the disk, not what was
        // held in memory. It is disposed before the next run uses the folder.
        var store = SqliteStore.Open(data, new Log());
        Assert.Equal(1, store.GetInt("Number_Section"));
        Assert.Equal(1, store.GetInt("setting_sound"));
        Assert.True(store.HasKey("Date_Install"));
        ((IDisposable)store).Dispose();

        // An unknown scene counts as a bad option even when the data folder is good.
        Assert.Equal(Program.ExitBadOption, Program.Run(new[] { "--headless", "--frames", "1", "--data-dir", data, "--scene", "Nowhere" }, new StringWriter(), new StringWriter()));
    }

    [Fact]
    public void A_headless_frame_report_splits_the_frame_into_phases_and_ends_on_the_totals_line()
    {
        var stdout = new StringWriter();
        // No --frames is given, because the report sets the run's length: 60 warm-up frames and 30
        // measured ones, 90 in all.
        int rc = Program.Run(new[] { "--headless", "--frame-report", "30", "--scene", "Stress", "--seed", "5", "--data-dir", Path.Combine(_dir, "data") }, Context(stdout, new StringWriter()));

        Assert.Equal(Program.ExitOk, rc);
        // On Windows each piece would end in a carriage return, and the pattern's closing $ would
        // then not match.
        var lines = stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.TrimEnd('\r')).ToArray();
        // The totals come last, after the run's own log lines (the analytics close the session at exit).
        Assert.Matches(@"^frames 30, mean \d+\.\d{3} ms, p50 \d+\.\d{3} ms, p99 \d+\.\d{3} ms, max \d+\.\d{3} ms, fps \d+\.\d, allocated \d+ B/frame, draw calls \d+$", lines[^1]);
        int header = Array.FindLastIndex(lines, l => l.StartsWith("Frame report (headless): 30 frames after 60 warm-up frames", StringComparison.Ordinal));
        // This must come before the slice: a missing header gives -1, and the slice would then
        // start at 0 and take in the log lines.
        Assert.True(header >= 0, "no report header in: " + stdout);
        // Takes the lines between the header and the totals. With the header at index 4 of 10
        // lines, that is indexes 5 to 8.
        var phases = lines[(header + 1)..^1];
        foreach (var phase in new[] { "simulate", "physics", "draw list", "present" })
            Assert.Contains(phases, l => l.TrimStart().StartsWith(phase + " ", StringComparison.Ordinal) && l.Contains(" ms", StringComparison.Ordinal));
        // The stress scene's physics has work in every frame: a phase of zeros would mean the report measured nothing.
        var physics = phases.Single(l => l.TrimStart().StartsWith("physics ", StringComparison.Ordinal));
        // The zero must follow the white space directly, so a mean of 10.000 ms is not mistaken
        // for 0.000 ms.
        Assert.DoesNotMatch(@"mean\s+0\.000 ms", physics);
    }

    [Fact]
    public void Whatever_escapes_is_one_line_naming_the_log_with_the_trace_only_in_the_log_and_exit_70()
    {
        var data = Path.Combine(_dir, "data");
        var stderr = new StringWriter();
        // Throwing from AfterBoot places the failure after the options were accepted and the log
        // was opened, so there is a file for the trace to go to.
        var context = new LaunchContext
        {
            Stdout = new StringWriter(),
            Stderr = stderr,
            Environment = _ => null,
            AfterBoot = _ => throw new InvalidOperationException("the tower fell over"),
        };
        int rc = Program.Run(new[] { "--headless", "--frames", "5", "--data-dir", data }, context);

        Assert.Equal(Program.ExitCrash, rc);
        var logPath = Path.Combine(data, Boot.LogFileName);
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("InvalidOperationException: the tower fell over", line);
        // The log path closes the line; TrimEnd removes a carriage return that would otherwise
        // follow it.
        Assert.EndsWith(logPath, line.TrimEnd());
        var log = File.ReadAllText(logPath);
        Assert.Contains("the tower fell over", log);
        // The throwing lambda's stack frame carries this method's name and the exception message
        // does not, so finding the name proves the trace was logged.
        Assert.Contains(nameof(Whatever_escapes_is_one_line_naming_the_log_with_the_trace_only_in_the_log_and_exit_70), log); // the trace
    }
}
