using System.Globalization;

namespace TowerBlade.App;

/// <summary>The command line. Every bad option is reported by name, with what it expects.</summary>
public sealed class AppOptions
{
    public string? DataDir { get; private set; }
    /// <summary>Pins the level to play (−1: follow the saved progress).</summary>
    public int Level { get; private set; } = -1;
    public int? Seed { get; private set; }
    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public float? Seconds { get; private set; }
    public string? Screenshot { get; private set; }
    public int? WindowWidth { get; private set; }
    public int? WindowHeight { get; private set; }
    public string? Lang { get; private set; }
    public string? Scene { get; private set; }
    public bool Help { get; private set; }

    public const string Usage = """
        Usage: TowerBlade [options]

          --data-dir DIR      keep saved data in DIR (default: the user's data folder)
          --level N           always play level N (N >= 1)
          --seed N            seed the game's random numbers (a whole number)
          --headless          run without a window or sound
          --frames N          stop after N frames
          --seconds S         stop after S seconds of game time
          --screenshot FILE   save a PNG of the last frame to FILE (needs a window)
          --window WxH        window size in pixels, for example 540x960
          --lang CODE         play in this language, for example en, vi, ru, zh
          --scene NAME        start in this scene
          --help              show this text
        """;

    /// <summary>Parses the arguments; throws <see cref="OptionException"/> naming the bad option.</summary>
    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string? inlineValue = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            string Value()
            {
                if (inlineValue is not null) return inlineValue;
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new OptionException(arg, "needs a value");
                return args[++i];
            }

            switch (arg)
            {
                case "--help" or "-h":
                    o.Help = true;
                    break;
                case "--headless":
                    if (inlineValue is not null) throw new OptionException(arg, "takes no value");
                    o.Headless = true;
                    break;
                case "--data-dir":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v) || v.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
                        throw new OptionException(arg, $"needs a folder path, got '{v}'");
                    o.DataDir = v;
                    break;
                }
                case "--level":
                    o.Level = Int(arg, Value(), min: 1);
                    break;
                case "--seed":
                    o.Seed = Int(arg, Value(), min: int.MinValue);
                    break;
                case "--frames":
                    o.Frames = Int(arg, Value(), min: 0);
                    break;
                case "--seconds":
                {
                    var v = Value();
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !float.IsFinite(s) || s < 0f)
                        throw new OptionException(arg, $"needs a number of seconds >= 0, got '{v}'");
                    o.Seconds = s;
                    break;
                }
                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v) || v.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
                        throw new OptionException(arg, $"needs a file path, got '{v}'");
                    o.Screenshot = v;
                    break;
                }
                case "--window":
                {
                    var v = Value();
                    var parts = v.Split('x', 'X');
                    if (parts.Length != 2
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        || w < 180 || h < 320 || w > 16384 || h > 16384)
                        throw new OptionException(arg, $"needs a size WIDTHxHEIGHT of at least 180x320, for example 540x960, got '{v}'");
                    o.WindowWidth = w;
                    o.WindowHeight = h;
                    break;
                }
                case "--lang":
                {
                    var v = Value();
                    if (v.Length is < 2 or > 10 || !v.All(c => char.IsAsciiLetter(c) || c == '-' || c == '_'))
                        throw new OptionException(arg, $"needs a language code such as en or vi, got '{v}'");
                    o.Lang = v;
                    break;
                }
                case "--scene":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) throw new OptionException(arg, "needs a scene name");
                    o.Scene = v;
                    break;
                }
                default:
                    throw new OptionException(arg, "is not an option (see --help)");
            }
        }
        if (o.Screenshot is not null && o.Headless)
            throw new OptionException("--screenshot", "needs a window; it cannot be used with --headless");
        return o;
    }

    private static int Int(string option, string value, int min)
    {
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) || n < min)
            throw new OptionException(option, min == int.MinValue ? $"needs a whole number, got '{value}'" : $"needs a whole number >= {min}, got '{value}'");
        return n;
    }
}
