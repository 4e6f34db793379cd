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
    public const int MaxFrames = 10 * 24 * 3600 * 60;

    public const string PrimaryProvider = "primary";
    public const string MediationProvider = "mediation";

    public string? DataDir { get; private init; }
    /// <summary>Pins the level to play (−1: follow the saved progress).</summary>
    public int Level { get; private init; } = -1;
    public int? Seed { get; private init; }
    public bool Headless { get; private init; }
    public int? Frames { get; private init; }
    public float? Seconds { get; private init; }
    public string? Screenshot { get; private init; }
    public int? WindowWidth { get; private init; }
    public int? WindowHeight { get; private init; }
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
    public bool Help { get; private init; }

    /// <summary>Parses the arguments; throws <see cref="OptionException"/> naming the bad option.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var cli = new Cli();
        var result = cli.Command.Parse(args);
        if (result.GetResult(cli.Help) is not null) return new AppOptions { Help = true };
        if (result.UnmatchedTokens.Count > 0)
        {
            var token = result.UnmatchedTokens[0];
            throw token.StartsWith('-')
                ? new OptionException(token, "is not an option (see --help)")
                : new OptionException($"'{token}'", "is not an option or the value of one (see --help)");
        }
        if (result.Errors.Count > 0) throw ToException(result.Errors[0]);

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
        };
        if (o.Screenshot is not null && o.Headless)
            throw new OptionException("--screenshot", "needs a window; it cannot be used with --headless");
        return o;
    }

    /// <summary>The --help text: every option with its meaning and default.</summary>
    public static string HelpText()
    {
        var cli = new Cli();
        var writer = new StringWriter(CultureInfo.InvariantCulture);
        if (cli.Help.Action is HelpAction action) action.MaxWidth = 110;
        cli.Command.Parse(new[] { "--help" }).Invoke(new InvocationConfiguration { Output = writer, Error = writer });
        return writer.ToString();
    }

    private static OptionException ToException(ParseError error)
    {
        var symbol = error.SymbolResult;
        while (symbol is not null and not OptionResult) symbol = symbol.Parent;
        if (symbol is OptionResult option)
        {
            var name = option.Option.Name;
            // Our own checks already start with the option's name; the library's messages (in the
            // system's language) are replaced by ours where we know the case.
            if (error.Message.StartsWith(name + " ", StringComparison.Ordinal))
                return new OptionException(name, error.Message[(name.Length + 1)..]);
            if (option.IdentifierTokenCount > 1) return new OptionException(name, "is given more than once; give it once");
            if (option.Tokens.Count == 0) return new OptionException(name, $"needs a value: {name} <{option.Option.HelpName}>");
            return new OptionException(name, error.Message.Replace(Environment.NewLine, " ", StringComparison.Ordinal));
        }
        return new OptionException("the command line", error.Message.Replace(Environment.NewLine, " ", StringComparison.Ordinal));
    }

    /// <summary>The options as System.CommandLine symbols, built fresh for each parse.</summary>
    private sealed class Cli
    {
        public readonly Command Command = new("TowerBlade", "Tower Blade: cut the enemies climbing the tower before they reach the top.");
        public readonly HelpOption Help = new();

        public readonly Option<string?> DataDir = Text("--data-dir", "DIR", "Keep saved data and the log in DIR. Default: " + DefaultDataFolder() + ".", "needs a folder path", path: true);
        public readonly Option<int?> Level = Whole("--level", "N", "Always play level N (a developer setting). Default: follow the saved progress.", 1, int.MaxValue);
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
                if (TowerBlade.Game.Ui.LanguageCatalog.CodeFor(v) is not { } code)
                {
                    r.AddError($"--lang needs one of the game's languages ({TowerBlade.Game.Ui.LanguageCatalog.CodesForPeople}), got '{v}'");
                    return null;
                }
                return code;
            },
        };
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
        public readonly Option<string?> CheckLevels = new("--check-levels")
        {
            HelpName = "DIR",
            Arity = ArgumentArity.ZeroOrOne,
            Description = "Check the level files in DIR and exit. Default DIR: the game's own levels.",
        };

        public Cli()
        {
            foreach (var option in new Option[] { DataDir, Level, Seed, Headless, Frames, Seconds, Screenshot, Window, Lang, Scene, AdProvider, Offline, AnalyticsReport, CheckLevels, Help })
                Command.Options.Add(option);
        }

        private static string DefaultDataFolder()
        {
            try { return DataFolder.Default(); }
            catch (Exception e) when (e is ArgumentException or PlatformNotSupportedException) { return "the user's data folder"; }
        }

        private static string Value(ArgumentResult r) => r.Tokens.Count > 0 ? r.Tokens[0].Value : "";

        /// <summary>The option's value; false (with the error added) when the next word is another option, as in "--data-dir --headless".</summary>
        private static bool Take(ArgumentResult r, string name, out string value)
        {
            value = Value(r);
            if (!value.StartsWith("--", StringComparison.Ordinal)) return true;
            r.AddError($"{name} needs a value, but the next word is the option '{value}'");
            return false;
        }

        private static Option<bool> Flag(string name, string description) => new(name) { Description = description, Arity = ArgumentArity.Zero };

        private static Option<int?> Whole(string name, string helpName, string description, int min, int max) => new(name)
        {
            HelpName = helpName,
            Description = description,
            CustomParser = r =>
            {
                if (!Take(r, name, out var v)) return null;
                if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min || n > max)
                {
                    r.AddError(min == int.MinValue ? $"{name} needs a whole number, got '{v}'"
                        : max == int.MaxValue ? $"{name} needs a whole number >= {min}, got '{v}'"
                        : $"{name} needs a whole number from {min} to {max}, got '{v}'");
                    return null;
                }
                return n;
            },
        };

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
