/*
 * Turns the program's arguments into one read-only set of options, or throws an OptionException
 * for the first thing found wrong. Parse builds a Cli, lets the library run each option's own
 * parser, deals with help and errors, then copies the values into an AppOptions and refuses
 * combinations that clash. The parsers in Cli don't throw: they record an error whose text starts
 * with the option's name, and ToException relies on that start to split name from problem.
 * HelpText builds a Cli of its own and captures what the library's help action prints. Nullable
 * values carry the difference between an option left out and one given with its default.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;

namespace TowerBlade.App;

/// <summary>
/// The command line, parsed with System.CommandLine. Every value is checked here for its form (a
/// whole number, a size, a path without forbidden characters); what the file system has to say
/// about the paths is checked by <see cref="StartChecks"/> before anything starts. Every bad option
/// is reported by name, with what it expects, in one line.
/// </summary>
public sealed class AppOptions
{
    /// <summary>The longest run the frame and time limits accept: ten days of game time.</summary>
    public const float MaxSeconds = 10 * 24 * 3600f;
    /// <summary>
    /// The same span as MaxSeconds at 60 frames a second: 864,000 s * 60 = 51,840,000, which fits
    /// an int. Change the two together, as the help text of both options says ten days.
    /// </summary>
    public const int MaxFrames = 10 * 24 * 3600 * 60;

    /// <summary>
    /// These two words are what the user types as well as what AdProvider holds; the parser of
    /// --ad-provider compares them exactly, so "Primary" is refused.
    /// </summary>
    public const string PrimaryProvider = "primary";
    public const string MediationProvider = "mediation";

    /// <summary>
    /// Null when the option is left out; the default folder is only named in the help text here,
    /// not filled in.
    /// </summary>
    public string? DataDir { get; private init; }
    /// <summary>Pins the level to play (−1: follow the saved progress).</summary>
    public int Level { get; private init; } = -1;
    /// <summary>
    /// Null when no seed was asked for; 0 and negative numbers are seeds like any other, so test
    /// for null and not for 0.
    /// </summary>
    public int? Seed { get; private init; }
    public bool Headless { get; private init; }
    /// <summary>
    /// Null means no limit was given, while 0 is an accepted limit. Seconds follows the same rule.
    /// </summary>
    public int? Frames { get; private init; }
    public float? Seconds { get; private init; }
    public string? Screenshot { get; private init; }
    /// <summary>
    /// Width and height come from one parsed pair, so they are either both set or both null.
    /// </summary>
    public int? WindowWidth { get; private init; }
    public int? WindowHeight { get; private init; }
    /// <summary>
    /// Holds the code the language catalogue returned for the typed word, which need not be the
    /// word itself.
    /// </summary>
    public string? Lang { get; private init; }
    public string? Scene { get; private init; }
    /// <summary>"primary" or "mediation": which ad provider the game drives.</summary>
    public string AdProvider { get; private init; } = PrimaryProvider;
    /// <summary>Play as if there were no network.</summary>
    public bool Offline { get; private init; }
    /// <summary>Print the analytics report of the data folder instead of playing.</summary>
    public bool AnalyticsReport { get; private init; }
    /// <summary>Check the level files instead of playing.</summary>
    public bool CheckLevels { get; private init; }
    /// <summary>The folder of level files to check (null: the game's own levels).</summary>
    public string? CheckLevelsDir { get; private init; }
    /// <summary>
    /// When true, the other properties hold their defaults, because Parse returns before it reads
    /// them.
    /// </summary>
    public bool Help { get; private init; }
    /// <summary>The autoplayer's skill (0 to 1), or null when the player plays.</summary>
    public float? Autoplay { get; private init; }
    /// <summary>Random presses, taps and drags, with the hub's rules checked every frame.</summary>
    public bool Monkey { get; private init; }
    /// <summary>Write the run's seed and every pointer sample to this file.</summary>
    public string? Record { get; private init; }
    /// <summary>Play this recorded run back headless and print its world hash.</summary>
    public string? Replay { get; private init; }
    /// <summary>Write the balance report into this folder instead of playing.</summary>
    public string? BalanceReport { get; private init; }
    /// <summary>The levels the balance report plays (first, last).</summary>
    public (int First, int Last) Levels { get; private init; } = (1, DefaultLastLevel);
    /// <summary>Runs per level and skill in the balance report.</summary>
    public int Runs { get; private init; } = DefaultRuns;
    /// <summary>Measure this many frames of the scene after a warm-up, print the frame report and exit (null: play).</summary>
    public int? FrameReport { get; private init; }

    public const int DefaultLastLevel = 60;
    public const int DefaultRuns = 10;
    public const int MaxRuns = 1000;
    /// <summary>
    /// Bounds the range of --levels only; --level accepts numbers up to int.MaxValue.
    /// </summary>
    public const int MaxLevel = 10000;
    /// <summary>The most frames one frame report measures (its buffers are made up front: about 100 bytes a frame).</summary>
    public const int MaxReportFrames = 100_000;

    /// <summary>Parses the arguments; throws <see cref="OptionException"/> naming the bad option.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        // The results below are looked up by the option objects themselves, so this same instance
        // must serve both the parsing and the reading.
        var cli = new Cli();
        var result = cli.Command.Parse(args);
        // Help comes before the error checks, so "--help --frames x" shows the help instead of
        // complaining about x.
        if (result.GetResult(cli.Help) is not null) return new AppOptions { Help = true };
        // Stray words are handled ahead of the error list because the library also lists them
        // there, in its own wording. A word with a dash is reported as an option, "--foo"; another
        // one is quoted, "'foo'", as it may be a value that lost its option.
        if (result.UnmatchedTokens.Count > 0)
        {
            var token = result.UnmatchedTokens[0];
            throw token.StartsWith('-')
                ? new OptionException(token, "is not an option (see --help)")
                : new OptionException($"'{token}'", "is not an option or the value of one (see --help)");
        }
        // Only the first error is reported; this must stay ahead of the reads below, since a value
        // whose parser failed can't be used.
        if (result.Errors.Count > 0) throw ToException(result.Errors[0]);

        // A value left out reads as null and takes its default here. The options with an optional
        // value need two questions: GetResult tells whether the option was given, GetValue what
        // came with it. So "--check-levels" alone sets CheckLevels to true with a null folder, and
        // "--autoplay" alone gives the default skill, while leaving it out keeps Autoplay null.
        var o = new AppOptions
        {
            DataDir = result.GetValue(cli.DataDir),
            Level = result.GetValue(cli.Level) ?? -1,
            Seed = result.GetValue(cli.Seed),
            Headless = result.GetValue(cli.Headless),
            Frames = result.GetValue(cli.Frames),
            Seconds = result.GetValue(cli.Seconds),
            Screenshot = result.GetValue(cli.Screenshot),
            WindowWidth = result.GetValue(cli.Window)?.Width,
            WindowHeight = result.GetValue(cli.Window)?.Height,
            Lang = result.GetValue(cli.Lang),
            Scene = result.GetValue(cli.Scene),
            AdProvider = result.GetValue(cli.AdProvider) ?? PrimaryProvider,
            Offline = result.GetValue(cli.Offline),
            AnalyticsReport = result.GetValue(cli.AnalyticsReport),
            CheckLevels = result.GetResult(cli.CheckLevels) is not null,
            CheckLevelsDir = result.GetValue(cli.CheckLevels),
            Autoplay = result.GetResult(cli.Autoplay) is null ? null : result.GetValue(cli.Autoplay) ?? TowerBlade.Game.Autoplay.AutoplaySkill.DefaultSkill,
            Monkey = result.GetValue(cli.Monkey),
            Record = result.GetValue(cli.Record),
            Replay = result.GetValue(cli.Replay),
            BalanceReport = result.GetValue(cli.BalanceReport),
            Levels = result.GetValue(cli.Levels) ?? (1, DefaultLastLevel),
            Runs = result.GetValue(cli.Runs) ?? DefaultRuns,
            FrameReport = result.GetValue(cli.FrameReport),
        };
        // Levels and Runs already hold their defaults by now, so "--runs 10" looks the same in the
        // object as no --runs at all. Whether they were typed has to be passed separately.
        CheckPlayTools(o, result.GetResult(cli.Levels) is not null, result.GetResult(cli.Runs) is not null);
        if (o.Screenshot is not null && o.Headless)
            throw new OptionException("--screenshot", "needs a window; it cannot be used with --headless");
        return o;
    }

    /// <summary>The autoplayer, the monkey, recording, replaying and the balance report exclude one another where they would fight over the pointer.</summary>
    private static void CheckPlayTools(AppOptions o, bool levelsGiven, bool runsGiven)
    {
        // --autoplay and --record are not in this list, so either can go with a frame report. The
        // checks further down still apply to it.
        if (o.FrameReport is not null)
        {
            // The first clash in the order of the table is the one reported: with both --frames
            // and --monkey given, the message names --frames.
            foreach (var (given, name) in new[] { (o.Frames is not null, "--frames"), (o.Seconds is not null, "--seconds"), (o.Replay is not null, "--replay"),
                (o.BalanceReport is not null, "--balance-report"), (o.Monkey, "--monkey"), (o.AnalyticsReport, "--analytics-report"), (o.CheckLevels, "--check-levels") })
                if (given) throw new OptionException("--frame-report", $"cannot be used with {name}: the report runs its own frames of play");
        }
        if (o.Autoplay is not null && o.Monkey) throw new OptionException("--monkey", "cannot be used with --autoplay: both would drive the pointer");
        // This block runs before the balance report's, which is why that one doesn't list --replay
        // again.
        if (o.Replay is not null)
        {
            foreach (var (given, name) in new[] { (o.Autoplay is not null, "--autoplay"), (o.Monkey, "--monkey"), (o.Record is not null, "--record"), (o.BalanceReport is not null, "--balance-report") })
                if (given) throw new OptionException("--replay", $"cannot be used with {name}: a replay plays the recorded pointer");
            // Kept apart from the table above because the reason differs: the length of a replay
            // comes from the recording, not from who drives the pointer.
            if (o.Frames is not null || o.Seconds is not null) throw new OptionException("--replay", "plays the recorded frames; --frames and --seconds cannot be used with it");
        }
        if (o.BalanceReport is not null)
        {
            foreach (var (given, name) in new[] { (o.Autoplay is not null, "--autoplay"), (o.Monkey, "--monkey"), (o.Record is not null, "--record") })
                if (given) throw new OptionException("--balance-report", $"cannot be used with {name}: the report plays its own runs");
        }
        else
        {
            // Without a balance report these two would have no effect, so they are refused instead
            // of being silently ignored. This holds even when the typed value equals the default.
            if (levelsGiven) throw new OptionException("--levels", "only applies to --balance-report");
            if (runsGiven) throw new OptionException("--runs", "only applies to --balance-report");
        }
    }

    /// <summary>The --help text: every option with its meaning and default.</summary>
    public static string HelpText()
    {
        var cli = new Cli();
        var writer = new StringWriter(CultureInfo.InvariantCulture);
        // A fixed width keeps the line breaks of the text independent of the console it is printed
        // to.
        if (cli.Help.Action is HelpAction action) action.MaxWidth = 110;
        // Parsing "--help" selects the help action and Invoke runs it. Output and errors both go
        // to the writer, so nothing reaches the console from here.
        cli.Command.Parse(new[] { "--help" }).Invoke(new InvocationConfiguration { Output = writer, Error = writer });
        return writer.ToString();
    }

    /// <summary>
    /// Turns a library error into an option's name and a one-line problem. The cases are tried from
    /// the most specific to the least, and the library's own text is the last resort.
    /// </summary>
    private static OptionException ToException(ParseError error)
    {
        // The error may hang on the option's argument rather than on the option, so the loop
        // climbs the parents until it meets an option. It ends with null when the error belongs to
        // none, and the last return then blames the command line as a whole.
        var symbol = error.SymbolResult;
        while (symbol is not null and not OptionResult) symbol = symbol.Parent;
        if (symbol is OptionResult option)
        {
            // For "--frames x" the message is "--frames needs a whole number from 0 to 51840000,
            // got 'x'". The name is 8 characters long, so the slice starts at 9, past the space,
            // and leaves "needs a whole number ...".
            var name = option.Option.Name;
            // Our own checks already start with the option's name; the library's messages (in the
            // system's language) are replaced by ours where we know the case.
            if (error.Message.StartsWith(name + " ", StringComparison.Ordinal))
                return new OptionException(name, error.Message[(name.Length + 1)..]);
            // Asked before the missing value, so an option repeated without values is reported as
            // repeated.
            if (option.IdentifierTokenCount > 1) return new OptionException(name, "is given more than once; give it once");
            if (option.Tokens.Count == 0) return new OptionException(name, $"needs a value: {name} <{option.Option.HelpName}>");
            // Line breaks become spaces to keep the report on one line.
            return new OptionException(name, error.Message.Replace(Environment.NewLine, " ", StringComparison.Ordinal));
        }
        return new OptionException("the command line", error.Message.Replace(Environment.NewLine, " ", StringComparison.Ordinal));
    }

    /// <summary>The options as System.CommandLine symbols, built fresh for each parse.</summary>
    private sealed class Cli
    {
        /// <summary>
        /// A plain Command rather than a RootCommand, which would bring help and version options of
        /// its own; the options are just those the constructor adds.
        /// </summary>
        public readonly Command Command = new("TowerBlade", "Tower Blade: cut the enemies climbing the tower before they reach the top.");
        public readonly HelpOption Help = new();

        /// <summary>
        /// The description works out the default folder while the object is being built, so this
        /// runs on each parse, even when --data-dir is given.
        /// </summary>
        public readonly Option<string?> DataDir = Text("--data-dir", "DIR", "Keep saved data and the log in DIR. Default: " + DefaultDataFolder() + ".", "needs a folder path", path: true);
        /// <summary>
        /// The minimum of 1 means −1 can't be typed; that value comes only from the default in
        /// Parse.
        /// </summary>
        public readonly Option<int?> Level = Whole("--level", "N", "Always play level N (a developer setting). Default: follow the saved progress.", 1, int.MaxValue);
        /// <summary>
        /// The full int range makes the error say just "needs a whole number", with no limits.
        /// </summary>
        public readonly Option<int?> Seed = Whole("--seed", "N", "Seed the random numbers, so a run can be replayed. Default: a new seed each run.", int.MinValue, int.MaxValue);
        public readonly Option<bool> Headless = Flag("--headless", "Run without a window or sound. Default: open the game window.");
        public readonly Option<int?> Frames = Whole("--frames", "N", $"Stop after N frames (60 a second; at most {MaxFrames}, ten days). Default: run until the window is closed.", 0, MaxFrames);
        public readonly Option<float?> Seconds = new("--seconds")
        {
            HelpName = "S",
            Description = $"Stop after S seconds of game time (at most {MaxSeconds:0}, ten days). Default: run until the window is closed.",
            CustomParser = r =>
            {
                if (!Take(r, "--seconds", out var v)) return null;
                // The invariant culture keeps the point as decimal separator on every system, and
                // "1e3" reads as 1000. The finite test is needed for "NaN", which parses and would
                // pass both comparisons, since each of them is false for it.
                if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !float.IsFinite(s) || s < 0f || s > MaxSeconds)
                {
                    r.AddError($"--seconds needs a number of seconds from 0 to {MaxSeconds:0} (ten days), got '{v}'");
                    return null;
                }
                return s;
            },
        };
        public readonly Option<string?> Screenshot = Text("--screenshot", "FILE", "Save a PNG of the last frame to FILE (needs a window). Default: no screenshot.", "needs a file path", path: true);
        public readonly Option<(int Width, int Height)?> Window = new("--window")
        {
            HelpName = "WxH",
            Description = "Window size in pixels, for example 540x960; a size larger than the screen is fitted to it. Default: the size the window had last time (540x960 at first).",
            CustomParser = r =>
            {
                if (!Take(r, "--window", out var v)) return null;
                // "540x960" gives two parts and "540x960x2" three, which is refused.
                // NumberStyles.None allows digits only, so "-540x960" and "540 x 960" fail too.
                // The limits are inclusive and apply per side: "320x180" fails because its height
                // is under 320.
                var parts = v.Split('x', 'X');
                if (parts.Length != 2
                    || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                    || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                    || w < 180 || h < 320 || w > 16384 || h > 16384)
                {
                    r.AddError($"--window needs a size WIDTHxHEIGHT from 180x320 to 16384x16384, for example 540x960, got '{v}'");
                    return null;
                }
                return (w, h);
            },
        };
        public readonly Option<string?> Lang = new("--lang")
        {
            HelpName = "CODE",
            Description = "Play in this language: en, vi, zh, ja, ko, ru, fr, de, it, es or pt. Default: the stored choice, else the system's language.",
            CustomParser = r =>
            {
                if (!Take(r, "--lang", out var v)) return null;
                // The catalogue decides what counts as a language, and its code is returned in
                // place of the typed word.
                if (TowerBlade.Game.Ui.LanguageCatalog.CodeFor(v) is not { } code)
                {
                    r.AddError($"--lang needs one of the game's languages ({TowerBlade.Game.Ui.LanguageCatalog.CodesForPeople}), got '{v}'");
                    return null;
                }
                return code;
            },
        };
        /// <summary>
        /// Only a blank name is refused here; a name outside the list in the description passes the
        /// parse.
        /// </summary>
        public readonly Option<string?> Scene = Text("--scene", "NAME", "Start in this scene (Tower, Sandbox, SandboxDemo, Gallery, services-check, Stress, desktop-check, Empty). Default: Tower, the game.", "needs a scene name", path: false);
        public readonly Option<string?> AdProvider = new("--ad-provider")
        {
            HelpName = "primary|mediation",
            Description = "Which ad network the game uses. Default: primary.",
            CustomParser = r =>
            {
                if (!Take(r, "--ad-provider", out var v)) return null;
                if (v is not (PrimaryProvider or MediationProvider))
                {
                    r.AddError($"--ad-provider needs {PrimaryProvider} or {MediationProvider}, got '{v}'");
                    return null;
                }
                return v;
            },
        };
        public readonly Option<bool> Offline = Flag("--offline", "Play as if there were no network: no ad loads. Default: online.");
        public readonly Option<bool> AnalyticsReport = Flag("--analytics-report", "Print the analytics tables of the data folder (use with --data-dir) and exit. Default: play.");
        /// <summary>
        /// The arity of zero or one is what lets the option stand without a folder; Parse then sees
        /// it as given with a null value.
        /// </summary>
        public readonly Option<string?> CheckLevels = new("--check-levels")
        {
            HelpName = "DIR",
            Arity = ArgumentArity.ZeroOrOne,
            Description = "Check the level files in DIR and exit. Default DIR: the game's own levels.",
        };

        public readonly Option<float?> Autoplay = new("--autoplay")
        {
            HelpName = "SKILL",
            Arity = ArgumentArity.ZeroOrOne,
            Description = $"Let the autoplayer play, at SKILL from 0 (clumsy) to 1 (sharp), in the window or with --headless. Default SKILL: {TowerBlade.Game.Autoplay.AutoplaySkill.DefaultSkill.ToString(CultureInfo.InvariantCulture)}.",
            CustomParser = r =>
            {
                // The option without a skill is valid and must be settled before Take, which would
                // hand on an empty text and end in an error. Parse falls back to the same default.
                if (r.Tokens.Count == 0) return TowerBlade.Game.Autoplay.AutoplaySkill.DefaultSkill;
                if (!Take(r, "--autoplay", out var v)) return null;
                // Both ends count, so 0 and 1 are valid skills; the finite test keeps out "NaN",
                // which the comparisons would let through.
                if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !float.IsFinite(s) || s < 0f || s > 1f)
                {
                    r.AddError($"--autoplay needs a skill from 0 to 1, for example 0.7, got '{v}'");
                    return null;
                }
                return s;
            },
        };
        /// <summary>
        /// The 600 s are only announced here: Parse leaves Frames and Seconds null, so a change to
        /// that length needs a change to this text as well.
        /// </summary>
        public readonly Option<bool> Monkey = Flag("--monkey", "Random presses, taps and drags, checking the level's rules every frame (hearts 0-3, gold never negative, one end per level); headless it runs 600 s of game time unless --seconds or --frames says otherwise. Default: off.");
        public readonly Option<string?> Record = Text("--record", "FILE", "Write the run's seed, start and every pointer sample to FILE, for --replay. Default: no recording.", "needs a file path", path: true);
        public readonly Option<string?> Replay = Text("--replay", "FILE", "Play the run recorded in FILE headless and print its world hash as the last line. Default: play.", "needs a file path", path: true);
        public readonly Option<string?> BalanceReport = Text("--balance-report", "DIR", "Autoplay every level of --levels --runs times at skills 0.4, 0.7 and 0.95 and write DIR/balance.csv and DIR/balance.png, then exit. Default: play.", "needs a folder path", path: true);
        public readonly Option<(int First, int Last)?> Levels = new("--levels")
        {
            HelpName = "A-B",
            Description = $"The levels the balance report plays, for example 1-60 or 7. Default: 1-{DefaultLastLevel}.",
            CustomParser = r =>
            {
                if (!Take(r, "--levels", out var v)) return null;
                // A single number has one part, which is both first and last: "7" gives (7, 7),
                // and "1-60" gives (1, 60). "-5" splits into an empty part and "5" and is refused.
                // Testing a against 1, b against MaxLevel and a against b is enough to bound both
                // ends.
                var parts = v.Split('-');
                if (parts.Length is < 1 or > 2
                    || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var a)
                    || !int.TryParse(parts[^1], NumberStyles.None, CultureInfo.InvariantCulture, out var b)
                    || a < 1 || b > MaxLevel || a > b)
                {
                    r.AddError($"--levels needs a range of levels A-B with 1 <= A <= B <= {MaxLevel}, for example 1-60, got '{v}'");
                    return null;
                }
                return (a, b);
            },
        };
        public readonly Option<int?> Runs = Whole("--runs", "N", $"Runs of each level at each skill in the balance report. Default: {DefaultRuns}.", 1, MaxRuns);
        public readonly Option<int?> FrameReport = Whole("--frame-report", "N",
            $"Run the scene (--scene) for N frames after {TowerBlade.Engine.Rendering.FrameReport.DefaultWarmup} warm-up frames, in the window or with --headless, print the time of each phase of the frame, the managed bytes and the draw calls, and exit. Default: play.", 1, MaxReportFrames);

        public Cli()
        {
            // The parser and the help know only the options listed here, so a new field must be
            // added to this array as well as read in Parse. The field initializers have run by
            // now, so none of the entries is null.
            foreach (var option in new Option[] { DataDir, Level, Seed, Headless, Frames, Seconds, Screenshot, Window, Lang, Scene, AdProvider, Offline, AnalyticsReport, CheckLevels, Autoplay, Monkey, Record, Replay, BalanceReport, Levels, Runs, FrameReport, Help })
                Command.Options.Add(option);
        }

        private static string DefaultDataFolder()
        {
            // The folder is wanted only for a sentence in the help, so failing to find it must not
            // stop the parse; a general phrase takes its place.
            try { return DataFolder.Default(); }
            catch (Exception e) when (e is ArgumentException or PlatformNotSupportedException) { return "the user's data folder"; }
        }

        /// <summary>
        /// With no token the result is an empty text, which the parsers of numbers, sizes and names
        /// refuse like any other bad value.
        /// </summary>
        private static string Value(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[0].Value : "";

        /// <summary>The option's value; false (with the error added) when the next word is another option, as in "--data-dir --headless".</summary>
        private static bool Take(ArgumentResult r, string name, out string value)
        {
            // Only two dashes count as another option. A single dash passes, so that in "--seed
            // -5" the −5 reaches the number parser.
            value = Value(r);
            if (!value.StartsWith("--", StringComparison.Ordinal)) return true;
            r.AddError($"{name} needs a value, but the next word is the option '{value}'");
            return false;
        }

        /// <summary>
        /// An arity of zero means the flag's presence is its value, and a word after it is not
        /// taken as belonging to it.
        /// </summary>
        private static Option<bool> Flag(string name, string description) => new(name) { Description = description, Arity = ArgumentArity.Zero };

        /// <summary>
        /// Builds an option for a whole number from min to max, both included. The null it returns
        /// on failure looks the same as an option left out; the recorded error is what tells them
        /// apart, so a failing path must add one.
        /// </summary>
        private static Option<int?> Whole(string name, string helpName, string description, int min, int max) => new(name)
        {
            HelpName = helpName,
            Description = description,
            CustomParser = r =>
            {
                if (!Take(r, name, out var v)) return null;
                // Only a leading sign and digits are read: "1,000", "1.5" and a number too large
                // for an int fail here and get the same message as one out of range.
                if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
                {
                    // The message names only limits that mean something: --seed gets none, --level
                    // gets ">= 1", and --frames gets "from 0 to 51840000".
                    r.AddError(min == int.MinValue ? $"{name} needs a whole number, got '{v}'"
                        : max == int.MaxValue ? $"{name} needs a whole number >= {min}, got '{v}'"
                        : $"{name} needs a whole number from {min} to {max}, got '{v}'");
                    return null;
                }
                return n;
            },
        };

        /// <summary>
        /// The problem text follows the option's name in the error, so it has to read on from it,
        /// as in "--record needs a file path". With path set, characters the platform forbids in
        /// paths are refused too; that set differs between systems. Whether the path exists is not
        /// asked, and the text is returned untrimmed.
        /// </summary>
        private static Option<string?> Text(string name, string helpName, string description, string problem, bool path) => new(name)
        {
            HelpName = helpName,
            Description = description,
            CustomParser = r =>
            {
                if (!Take(r, name, out var v)) return null;
                if (string.IsNullOrWhiteSpace(v) || (path && (v.IndexOfAny(Path.GetInvalidPathChars()) >= 0 || v.Contains('\0'))))
                {
                    r.AddError($"{name} {problem}, got '{v}'");
                    return null;
                }
                return v;
            },
        };
    }
}
