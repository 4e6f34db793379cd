/*
 * Renders the level figures as a Markdown table and places it in a file. WriteInto swaps
 * everything from the Begin marker through the End marker for fresh output, and Render emits both
 * markers itself, so the next run can find the table again.
 */
using System.Globalization;
using System.Text;

namespace TowerBlade.LevelReport;

/// <summary>
/// Writes the level table into docs/levels.md between its two marker lines, leaving the prose around
/// them as people wrote it (a missing file is started with just a title and the table).
/// </summary>
internal static class LevelTable
{
    /// <summary>
    /// Matched character for character: after a change to either marker, files holding the old text
    /// are rejected until edited by hand.
    /// </summary>
    public const string Begin = "<!-- level table: written by `dotnet run --project tools/LevelReport -- docs`; edits inside are overwritten -->";
    public const string End = "<!-- end of level table -->";

    public static void WriteInto(string path, IReadOnlyList<LevelStats> levels)
    {
        var table = Render(levels);
        string text;
        if (File.Exists(path))
        {
            var old = File.ReadAllText(path);
            int b = old.IndexOf(Begin, StringComparison.Ordinal), e = old.IndexOf(End, StringComparison.Ordinal);
            // The second test also catches a missing End, whose index of -1 is below any b, as
            // well as markers in the wrong order. Throwing here leaves the file untouched.
            if (b < 0 || e < b) throw new InvalidDataException($"{path}: the marker lines of the level table are missing; put\n{Begin}\n{End}\nwhere the table goes.");
            text = old[..b] + table + old[(e + End.Length)..];
        }
        else
        {
            text = "# Levels\n\n" + table + "\n";
        }
        File.WriteAllText(path, text);
    }

    private static string Render(IReadOnlyList<LevelStats> levels)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append(Begin).Append('\n').Append('\n');
        sb.Append("| Level | Waves | Enemies | Bosses | Bombs | Climb speed | Mean spawn gap (s) | Hit points | Kinds |\n");
        sb.Append("|---:|---:|---:|---:|---:|---:|---:|---:|---|\n");
        foreach (var l in levels)
        {
            var level = l.BonusSlot ? $"{l.Level} (bonus)" : l.Level.ToString(inv);
            // A null gap, from a level where no wave has two enemies, shows as a dash rather than
            // as zero.
            var gap = l.MeanGap is { } g ? g.ToString("0.00", inv) : "–";
            sb.Append(inv, $"| {level} | {l.Waves} | {l.Enemies} | {l.Bosses} | {l.Bombs} | {l.ClimbSpeed:0.0} | {gap} | {l.HitPoints:0} | {l.Kinds} |\n");
        }
        sb.Append('\n').Append(End);
        return sb.ToString();
    }
}
