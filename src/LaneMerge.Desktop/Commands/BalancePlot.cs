using LaneMerge.Game.Balance;
using LaneMerge.Game.Frame.Config;
using ScottPlot;

namespace LaneMerge.Desktop.Commands;

/// <summary>
/// The balance sweep's picture: first-attempt win rate and median match time by level, end currency on a second
/// axis, each over the target band it should lie in (the pale boxes behind the lines).
/// </summary>
public static class BalancePlot
{
    public static void Save(IReadOnlyList<BalanceLevelRow> rows, string path, BalanceTarget? target = null, string policy = "greedy", int width = 1200, int height = 700)
    {
        var plot = new Plot();
        double[] levels = rows.Select(r => (double)r.Level).ToArray();

        // The bands go first, so the measured lines are drawn over them.
        if (target is not null)
        {
            bool named = false;
            foreach (var r in rows)
            {
                if (target.For(r.Level, policy) is not { } t)
                {
                    continue;
                }

                // The legend names each kind of box once.
                Band(plot, r.Level, t.FirstAttemptWinPercent, Colors.SeaGreen, -0.42, -0.14, right: false, named ? null : "target: win rate");
                Band(plot, r.Level, t.MatchSeconds, Colors.SteelBlue, -0.14, 0.14, right: false, named ? null : "target: match time");
                Band(plot, r.Level, t.EndCurrency, Colors.DarkOrange, 0.14, 0.42, right: true, named ? null : "target: end currency");
                named = true;
            }
        }

        // Win rate in percent and match time in seconds share the left axis: both run 0 to about 100.
        var win = plot.Add.Scatter(levels, rows.Select(r => r.WinRate * 100).ToArray());
        win.LegendText = "first-attempt win rate (%)";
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

        plot.Title($"Balance by level ({policy} autoplay){(target is null ? "" : " over the target bands")}");
        plot.XLabel("level");
        plot.YLabel("win rate (%) · median match time (game s)");
        plot.Axes.Right.Label.Text = "currency at the end";
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(1);
        plot.Axes.SetLimitsX(levels.DefaultIfEmpty(1).Min() - 0.5, levels.DefaultIfEmpty(1).Max() + 0.5);
        var bands = target is null ? [] : rows.Select(r => target.For(r.Level, policy)).Where(t => t is not null).ToList();
        double leftTop = rows.Select(r => r.MedianMatchSeconds).Concat(bands.Select(t => t!.MatchSeconds.Max)).DefaultIfEmpty(0).Max();
        double rightTop = rows.Select(r => r.MedianCurrencyAfter).Concat(bands.Select(t => t!.EndCurrency.Max)).DefaultIfEmpty(0).Max();
        plot.Axes.SetLimitsY(0, Math.Max(105, leftTop * 1.1));
        plot.Axes.SetLimitsY(0, Math.Max(1, rightTop * 1.1), plot.Axes.Right);

        // Under the plot, where it hides no point.
        plot.ShowLegend(Edge.Bottom);
        plot.SavePng(path, width, height);
    }

    // One level's band of one figure: a pale box a third of the level's width, side by side with the other figures'.
    private static void Band(Plot plot, int level, TargetBand band, Color color, double from, double to, bool right, string? legend)
    {
        var box = plot.Add.Rectangle(level + from, level + to, band.Min, band.Max);
        if (legend is not null)
        {
            box.LegendText = legend;
        }

        box.FillColor = color.WithAlpha(0.22);
        box.LineColor = color.WithAlpha(0.5);
        box.LineWidth = 1;
        if (right)
        {
            box.Axes.YAxis = plot.Axes.Right;
        }
    }
}
