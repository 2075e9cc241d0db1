using LaneMerge.Game.Balance;
using ScottPlot;

namespace LaneMerge.Desktop.Tools;

/// <summary>The balance sweep's picture: win rate and median match time by level, end currency on a second axis.</summary>
public static class BalancePlot
{
    public static void Save(IReadOnlyList<BalanceLevelRow> rows, string path, int width = 1200, int height = 700)
    {
        var plot = new Plot();
        double[] levels = rows.Select(r => (double)r.Level).ToArray();

        // Win rate in percent and match time in seconds share the left axis: both run 0 to about 100.
        var win = plot.Add.Scatter(levels, rows.Select(r => r.WinRate * 100).ToArray());
        win.LegendText = "win rate (%)";
        win.LineWidth = 3;
        win.MarkerSize = 9;
        win.Color = Colors.SeaGreen;

        var time = plot.Add.Scatter(levels, rows.Select(r => r.MedianMatchSeconds).ToArray());
        time.LegendText = "median match time (game s)";
        time.LineWidth = 3;
        time.MarkerSize = 9;
        time.Color = Colors.SteelBlue;

        var money = plot.Add.Scatter(levels, rows.Select(r => r.MedianCurrencyAfter).ToArray());
        money.LegendText = "currency at the end (median, right axis)";
        money.LineWidth = 2;
        money.LinePattern = LinePattern.Dashed;
        money.MarkerSize = 7;
        money.Color = Colors.DarkOrange;
        money.Axes.YAxis = plot.Axes.Right;

        plot.Title("Balance by level (greedy autoplay)");
        plot.XLabel("level");
        plot.YLabel("win rate (%) · median match time (game s)");
        plot.Axes.Right.Label.Text = "currency at the end";
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        plot.Axes.SetLimitsX(levels.DefaultIfEmpty(1).Min() - 0.5, levels.DefaultIfEmpty(1).Max() + 0.5);
        plot.Axes.SetLimitsY(0, Math.Max(105, rows.Select(r => r.MedianMatchSeconds).DefaultIfEmpty(0).Max() * 1.1));
        plot.Axes.SetLimitsY(0, Math.Max(1, rows.Select(r => r.MedianCurrencyAfter).DefaultIfEmpty(0).Max() * 1.1), plot.Axes.Right);
        // Under the plot, where it hides no point.
        plot.ShowLegend(Edge.Bottom);
        plot.SavePng(path, width, height);
    }
}
