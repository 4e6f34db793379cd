/*
 * Folds trial results into one row per level and skill, sorted by level and then skill, and prints
 * such rows as comma-separated text.
 */
using System.Globalization;
using TowerBlade.Game.Autoplay;

namespace TowerBlade.BalanceReport;

/// <summary>Folds the runs of the balance report into rows, and writes them as CSV.</summary>
public static class BalanceTable
{
    /// <summary>
    /// The names must stay in the order in which WriteCsv puts the fields, since nothing else ties
    /// the two together.
    /// </summary>
    public const string Header = "level,skill,runs,win_rate,mean_duration_s,mean_hearts_left,lost_enemy,lost_bomb,lost_boss,unfinished";

    /// <summary>
    /// Results may come in any order. A group holds at least one run, so the divisions are sound: 3
    /// wins in 4 runs give 0.75. Unfinished runs count in the means too.
    /// </summary>
    public static List<BalanceRow> Rows(IEnumerable<TrialResult> results) =>
        [.. results
            .GroupBy(r => (r.Level, r.Skill))
            .OrderBy(g => g.Key.Level).ThenBy(g => g.Key.Skill)
            .Select(g => new BalanceRow(
                g.Key.Level,
                g.Key.Skill,
                g.Count(),
                g.Count(r => r.Won) / (float)g.Count(),
                g.Average(r => r.Duration),
                (float)g.Average(r => r.HeartsLeft),
                g.Count(r => r.Finished && !r.Won && r.LossType == "Enemy"),
                g.Count(r => r.Finished && r.LossType == "Bomb"),
                g.Count(r => r.Finished && !r.Won && r.LossType == "Boss"),
                g.Count(r => !r.Finished)))];

    public static void WriteCsv(IEnumerable<BalanceRow> rows, TextWriter w)
    {
        // A culture with decimal commas would split 0.75 into two columns.
        var c = CultureInfo.InvariantCulture;
        w.WriteLine(Header);
        foreach (var r in rows)
            w.WriteLine(string.Create(c, $"{r.Level},{r.Skill:0.##},{r.Runs},{r.WinRate:0.###},{r.MeanDuration:0.0},{r.MeanHeartsLeft:0.##},{r.LostToEnemies},{r.LostToBombs},{r.LostToBosses},{r.Unfinished}"));
    }
}
