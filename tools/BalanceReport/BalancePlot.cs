/*
 * Draws the win rate of each level as a PNG, with one coloured line per skill found in the rows.
 */
using ScottPlot;

namespace TowerBlade.BalanceReport;

/// <summary>The report's chart: the win rate of every level, one line per skill.</summary>
public static class BalancePlot
{
    public static void Save(IReadOnlyList<BalanceRow> rows, string path)
    {
        var plot = new Plot();
        var colors = new[] { Colors.OrangeRed, Colors.SteelBlue, Colors.SeaGreen, Colors.Purple };
        int i = 0;
        foreach (var skill in rows.Select(r => r.Skill).Distinct().Order())
        {
            // Sorted by level, because the scatter joins points in the order given and unsorted
            // rows would make the line run back and forth.
            var line = rows.Where(r => r.Skill == skill).OrderBy(r => r.Level).ToList();
            // WinRate is a fraction, so 0.5 is plotted as 50.
            var s = plot.Add.Scatter(line.Select(r => (double)r.Level).ToArray(), line.Select(r => (double)r.WinRate * 100).ToArray());
            s.LegendText = $"skill {skill:0.##}";
            // The modulo reuses the four colours from the start when there are more than four
            // skills.
            s.Color = colors[i++ % colors.Length];
            s.LineWidth = 2;
            s.MarkerSize = 5;
        }
        plot.Title("Win rate by level, per autoplayer skill");
        plot.XLabel("level");
        plot.YLabel("win rate (%)");
        // The margin of 5 keeps lines at 0 % and 100 % clear of the frame.
        plot.Axes.SetLimitsY(-5, 105);
        plot.ShowLegend(Alignment.LowerLeft);
        plot.SavePng(path, 1400, 600);
    }
}
