/*
 * Draws three plots stacked over a shared level axis and writes them as one PNG. Save gets each
 * plot from Row, which sets the label, the legend and the bonus shading, then adds data through
 * Bars and Line. Once the axes and paddings are fixed, the plots are rendered together onto a
 * single Skia surface.
 */
using ScottPlot;
using SkiaSharp;
using Color = ScottPlot.Color;

namespace TowerBlade.LevelReport;

/// <summary>
/// The difficulty curve as a picture: three rows over the level number — how much comes at the
/// player, how dangerous it is, and how fast it moves. Bonus slots are drawn pale.
/// </summary>
internal static class LevelPlot
{
    private static readonly Color Ink = Color.FromHex("#2b3a55");
    private static readonly Color Pale = Color.FromHex("#c9d3e3");
    private static readonly Color Hp = Color.FromHex("#d1495b");
    private static readonly Color Bomb = Color.FromHex("#edae49");
    private static readonly Color Boss = Color.FromHex("#7b2d8b");
    private static readonly Color Climb = Color.FromHex("#00798c");
    private static readonly Color Gap = Color.FromHex("#66a182");

    /// <summary>
    /// The list must hold at least one level, and at least one with a mean gap, because Max throws
    /// on an empty sequence.
    /// </summary>
    public static void Save(string path, IReadOnlyList<LevelStats> levels, int width = 1400, int height = 1100)
    {
        double[] x = [.. levels.Select(l => (double)l.Level)];

        var amount = Row(levels, "enemies · hit points");
        Bars(amount, levels, l => l.Enemies, Ink, "enemies (bars)");
        Line(amount, x, [.. levels.Select(l => l.HitPoints)], Hp, "hit points, all enemies", LinePattern.Solid);

        var danger = Row(levels, "bombs · bosses");
        Bars(danger, levels, l => l.Bombs, Bomb, "bomb carriers (bars)");
        // Levels without a boss are left out, so no diamond is drawn at zero.
        var bosses = levels.Where(l => l.Bosses > 0).ToArray();
        double[] bossX = [.. bosses.Select(l => (double)l.Level)], bossY = [.. bosses.Select(l => (double)l.Bosses)];
        var mark = danger.Add.Markers(bossX, bossY, MarkerShape.FilledDiamond, 12, Boss);
        mark.LegendText = "bosses";
        // The extra 1 leaves room above the tallest value and keeps the range from collapsing when
        // there are no bombs or bosses: at most 4 bombs and 2 bosses give 0 to 5.
        danger.Axes.SetLimitsY(0, Math.Max(levels.Max(l => l.Bombs), levels.Max(l => l.Bosses)) + 1);
        // Both series are counts, so the ticks fall on whole numbers.
        danger.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);

        var pace = Row(levels, "units/s · seconds");
        Line(pace, x, [.. levels.Select(l => (double)l.ClimbSpeed)], Climb, "climb speed (units/s)", LinePattern.Solid);
        // A level has no mean gap when none of its waves has two enemies. Dropping it here makes
        // the null-forgiving reads below valid, and the line runs straight between its neighbours.
        var gapLevels = levels.Where(l => l.MeanGap is not null).ToArray();
        Line(pace, [.. gapLevels.Select(l => (double)l.Level)], [.. gapLevels.Select(l => l.MeanGap!.Value)], Gap, "mean spawn gap (s)", LinePattern.Dashed);
        pace.XLabel("level (shaded: a bonus slot, whose file plays only when the levels cycle past the last or --level pins it)");
        // Adding a half before rounding up keeps at least that much headroom: 3.2 gives 4, while
        // 3.6 gives 5.
        pace.Axes.SetLimitsY(0, Math.Ceiling(Math.Max(levels.Max(l => l.ClimbSpeed), gapLevels.Max(l => l.MeanGap!.Value)) + 0.5));

        var rows = new[] { amount, danger, pace };
        foreach (var p in rows)
        {
            // Assumes levels numbered from 1 without holes, so that the count is also the last
            // number. With 20 levels the axis runs from 0.3 to 20.7, which holds the outer bars
            // and their shading whole.
            p.Axes.SetLimitsX(0.3, levels.Count + 0.7);
            // Equal left and right padding lines the levels up from row to row; the bottom row
            // gets more space below for its axis label.
            p.Layout.Fixed(new PixelPadding(70, 30, p == pace ? 55 : 30, 35));
        }
        amount.Title("Tower Blade — the difficulty curve of the levels", 20);
        // Must follow the loop, which would otherwise overwrite this larger top padding for the
        // title.
        amount.Layout.Fixed(new PixelPadding(70, 30, 30, 60));

        var multiplot = new Multiplot(amount);   // starts with the first row
        multiplot.Subplots.Add(danger);
        multiplot.Subplots.Add(pace);

        using var surface = SKSurface.Create(new SKImageInfo(width, height));
        surface.Canvas.Clear(SKColors.White);
        multiplot.Render(surface.Canvas, new PixelRect(new Pixel(0, 0), new PixelSize(width, height)));
        using var image = surface.Snapshot();
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        using var file = File.Create(path);
        png.SaveTo(file);
    }

    private static Plot Row(IReadOnlyList<LevelStats> levels, string label)
    {
        var plot = new Plot();
        plot.YLabel(label);
        plot.ShowLegend(Alignment.UpperLeft);
        // Shading goes in before the caller adds any data, so it lies behind the bars and lines.
        // Level 3 is shaded from 2.5 to 3.5.
        foreach (var l in levels.Where(l => l.BonusSlot))
        {
            var span = plot.Add.HorizontalSpan(l.Level - 0.5, l.Level + 0.5, Pale.WithAlpha(0.35));
            span.LineWidth = 0;
        }
        return plot;
    }

    private static void Bars(Plot plot, IReadOnlyList<LevelStats> levels, Func<LevelStats, int> value, Color color, string legend)
    {
        var bars = levels.Select(l => new Bar
        {
            Position = l.Level,
            Value = value(l),
            Size = 0.75,
            FillColor = l.BonusSlot ? Pale : color,
            LineWidth = 0,
        }).ToArray();
        var plottable = plot.Add.Bars(bars);
        plottable.LegendText = legend;
    }

    private static void Line(Plot plot, double[] x, double[] y, Color color, string legend, LinePattern pattern)
    {
        var line = plot.Add.ScatterLine(x, y, color);
        line.LineWidth = 2.5f;
        line.LinePattern = pattern;
        line.LegendText = legend;
    }
}
