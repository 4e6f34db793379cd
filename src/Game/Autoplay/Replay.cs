using System.Globalization;

namespace TowerBlade.Game.Autoplay;

/// <summary>
/// A recorded run: what it started from (seed, scene, pinned level, screen size, the wall clock,
/// the launch choices and every saved value the game keeps) and every frame's length and pointer
/// sample. Played back headless from the same start, it ends in the same world.
/// </summary>
/// <remarks>
/// The file is plain text, one fact a line, so a replay can be read and diffed:
/// <code>
/// towerblade-replay 1
/// seed 42
/// scene Tower
/// level 1                       (−1: no pinned level)
/// screen 540 960
/// clock 2026-12-24T00:36:02.0000000
/// ads primary                   (or mediation)
/// offline 0
/// lang -                        (a code, or - for the system's)
/// headless 1                    (0: recorded in the window)
/// autoplayed 0                  (1: the autoplayer played, in the player's place)
/// int gold 83886080             (one line per saved whole number)
/// text Date_Install 2026-…      (one line per saved text: the rest of the line)
/// frames 600
/// 0.016666668 0 270 480         (delta, pressed 0/1, x, y: one line per frame)
/// screen 600 1000               (between frames, where the window changed size)
/// </code>
/// Floats are written in their round-trip form, so a replay feeds back the very values recorded.
/// </remarks>
public sealed class Replay
{
    public const string Magic = "towerblade-replay";
    public const int Version = 1;

    /// <summary>The longest frame a replay holds, in seconds (a window's first frame, after loading, can take a few).</summary>
    public const float MaxDelta = 60f;

    public int Seed { get; set; }
    public string Scene { get; set; } = "Tower";
    public int Level { get; set; } = -1;
    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;
    public DateTime Clock { get; set; } = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Unspecified);
    public bool UseAdmob { get; set; } = true;
    public bool Offline { get; set; }
    public string? Language { get; set; }
    /// <summary>Whether the run had no window (ads then close by themselves, a level starts by itself).</summary>
    public bool Headless { get; set; } = true;
    /// <summary>Whether the autoplayer took the player's place (each level then waited for it to start and continue).</summary>
    public bool Autoplayed { get; set; }

    /// <summary>The saved values at the start: whole numbers and texts by key.</summary>
    public SortedDictionary<string, int> Ints { get; } = new(StringComparer.Ordinal);
    public SortedDictionary<string, string> Texts { get; } = new(StringComparer.Ordinal);

    public List<PointerSample> Samples { get; } = new();

    /// <summary>Screen sizes that changed before a frame: frame index → (width, height).</summary>
    public SortedDictionary<int, (int Width, int Height)> ScreenChanges { get; } = new();

    public void Save(string path)
    {
        using var w = new StreamWriter(path, append: false);
        Write(w);
    }

    public void Write(TextWriter w)
    {
        var c = CultureInfo.InvariantCulture;
        w.NewLine = "\n";
        w.WriteLine($"{Magic} {Version}");
        w.WriteLine(string.Create(c, $"seed {Seed}"));
        w.WriteLine($"scene {Scene}");
        w.WriteLine(string.Create(c, $"level {Level}"));
        w.WriteLine(string.Create(c, $"screen {ScreenWidth} {ScreenHeight}"));
        w.WriteLine("clock " + Clock.ToString("O", c));
        w.WriteLine("ads " + (UseAdmob ? "primary" : "mediation"));
        w.WriteLine("offline " + (Offline ? "1" : "0"));
        w.WriteLine("lang " + (Language ?? "-"));
        w.WriteLine("headless " + (Headless ? "1" : "0"));
        w.WriteLine("autoplayed " + (Autoplayed ? "1" : "0"));
        foreach (var (k, v) in Ints) w.WriteLine(string.Create(c, $"int {k} {v}"));
        foreach (var (k, v) in Texts) w.WriteLine($"text {k} {v}");
        w.WriteLine(string.Create(c, $"frames {Samples.Count}"));
        for (int i = 0; i < Samples.Count; i++)
        {
            if (ScreenChanges.TryGetValue(i, out var s)) w.WriteLine(string.Create(c, $"screen {s.Width} {s.Height}"));
            var p = Samples[i];
            w.WriteLine(string.Create(c, $"{p.Delta:R} {(p.Down ? 1 : 0)} {p.X:R} {p.Y:R}"));
        }
    }

    /// <summary>Reads a replay file; throws <see cref="ReplayFormatException"/> naming the file and line at fault.</summary>
    public static Replay Load(string path)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFormatException($"cannot read the replay '{path}': {e.Message}");
        }
        return Parse(lines, path);
    }

    public static Replay Parse(IReadOnlyList<string> lines, string name)
    {
        var r = new Replay();
        var c = CultureInfo.InvariantCulture;
        int n = 0;
        ReplayFormatException Bad(string what) => new($"the replay '{name}' is not usable: line {n}: {what}");
        string[] Next(string expected)
        {
            while (n < lines.Count && lines[n].Trim().Length == 0) n++;
            if (n >= lines.Count) { n++; throw Bad($"the file ends where '{expected}' was expected"); }
            return lines[n++].Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
        }
        int Whole(string text, string what, int min = int.MinValue, int max = int.MaxValue)
        {
            if (!int.TryParse(text, NumberStyles.AllowLeadingSign, c, out int v) || v < min || v > max)
                throw Bad($"{what} needs a whole number{(min == int.MinValue ? "" : $" from {min} to {max}")}, got '{text}'");
            return v;
        }
        bool Flag(string key)
        {
            var v = Field(key, 1)[1];
            if (v is not ("0" or "1")) throw Bad($"{key} needs 0 or 1, got '{v}'");
            return v == "1";
        }
        string[] Field(string key, int count)
        {
            var f = Next(key);
            if (f[0] != key) throw Bad($"expected '{key}', got '{f[0]}'");
            if (f.Length != count + 1) throw Bad($"'{key}' needs {count} value{(count == 1 ? "" : "s")}, got {f.Length - 1}");
            return f;
        }

        var head = Next(Magic);
        if (head.Length != 2 || head[0] != Magic) throw Bad($"not a replay file (it should begin with '{Magic} {Version}')");
        if (head[1] != Version.ToString(c)) throw Bad($"replay version {head[1]} is not supported (this build plays version {Version})");
        r.Seed = Whole(Field("seed", 1)[1], "seed");
        r.Scene = Field("scene", 1)[1];
        r.Level = Whole(Field("level", 1)[1], "level", -1, int.MaxValue);
        if (r.Level == 0) throw Bad("level needs -1 (none pinned) or a level from 1, got '0'");
        var screen = Field("screen", 2);
        r.ScreenWidth = Whole(screen[1], "screen width", 1, 16384);
        r.ScreenHeight = Whole(screen[2], "screen height", 1, 16384);
        var clock = Field("clock", 1)[1];
        if (!DateTime.TryParseExact(clock, "O", c, DateTimeStyles.RoundtripKind, out var when))
            throw Bad($"clock needs a date and time such as 2026-12-24T00:36:02.0000000, got '{clock}'");
        r.Clock = when;
        var ads = Field("ads", 1)[1];
        if (ads is not ("primary" or "mediation")) throw Bad($"ads needs primary or mediation, got '{ads}'");
        r.UseAdmob = ads == "primary";
        var offline = Field("offline", 1)[1];
        if (offline is not ("0" or "1")) throw Bad($"offline needs 0 or 1, got '{offline}'");
        r.Offline = offline == "1";
        var lang = Field("lang", 1)[1];
        r.Language = lang == "-" ? null : lang;
        r.Headless = Flag("headless");
        r.Autoplayed = Flag("autoplayed");

        int frames;
        while (true)
        {
            while (n < lines.Count && lines[n].Trim().Length == 0) n++;
            if (n >= lines.Count) { n++; throw Bad("the file ends before its 'frames' line"); }
            var raw = lines[n++].Trim();
            var f = raw.Split(' ', 3, StringSplitOptions.RemoveEmptyEntries);
            if (f[0] == "int")
            {
                if (f.Length != 3) throw Bad("'int' needs a key and a whole number");
                r.Ints[f[1]] = Whole(f[2], $"the saved value '{f[1]}'");
            }
            else if (f[0] == "text")
            {
                if (f.Length < 2) throw Bad("'text' needs a key");
                r.Texts[f[1]] = f.Length == 3 ? f[2] : "";
            }
            else if (f[0] == "frames")
            {
                if (f.Length != 2) throw Bad("'frames' needs one value");
                frames = Whole(f[1], "frames", 0, 100_000_000);
                break;
            }
            else throw Bad($"expected 'int', 'text' or 'frames', got '{f[0]}'");
        }

        static bool Real(string s, out float v) =>
            float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
        while (r.Samples.Count < frames)
        {
            var f = Next($"frame {r.Samples.Count + 1} of {frames}");
            if (f[0] == "screen")
            {
                if (f.Length != 3) throw Bad("'screen' needs a width and a height");
                r.ScreenChanges[r.Samples.Count] = (Whole(f[1], "screen width", 1, 16384), Whole(f[2], "screen height", 1, 16384));
                continue;
            }
            if (f.Length != 4) throw Bad($"a frame needs 'delta pressed x y', got '{string.Join(' ', f)}'");
            if (!Real(f[0], out float dt) || dt < 0f || dt > MaxDelta) throw Bad($"a frame's delta needs seconds from 0 to {MaxDelta:0}, got '{f[0]}'");
            if (f[1] is not ("0" or "1")) throw Bad($"a frame's pressed needs 0 or 1, got '{f[1]}'");
            if (!Real(f[2], out float x) || !Real(f[3], out float y)) throw Bad($"a frame's x and y need numbers, got '{f[2]} {f[3]}'");
            r.Samples.Add(new PointerSample(dt, f[1] == "1", x, y));
        }
        while (n < lines.Count && lines[n].Trim().Length == 0) n++;
        if (n < lines.Count) { n++; throw Bad($"more frames than the {frames} the file announces"); }
        return r;
    }
}
