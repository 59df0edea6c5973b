/*
 * Turns a finished BalanceResult into three independent outputs: a CSV of the samples, a PNG plot
 * of the same curve, and a text summary. The CSV and the plot read the sample list, while the
 * summary takes its figures from the last sample, the first-reached tables and the bot's counts.
 * The plot and the summary need at least one sample; the CSV is then just its header. Nothing here
 * changes the result, so the outputs can be made in any order.
 */
using System.Globalization;
using System.Numerics;
using System.Text;

namespace CapsuleCats.Balance;

/// <summary>Writes a run as a CSV and a PNG plot, and sums it up in a few lines.</summary>
public static class BalanceReport
{
    public const string CsvName = "balance.csv";
    public const string PlotName = "balance.png";
    const int PlotWidth = 1400, PlotHeight = 800;

    public static void WriteCsv(BalanceResult result, string path)
    {
        // The column order here must match the order of the values appended below.
        var text = new StringBuilder("time_s,player_level,max_cat_level,gold,gold_per_second\n");
        // Invariant formatting keeps the decimal separator a point, so a comma in the local
        // culture can't split a value into two columns.
        foreach (var s in result.Samples)
            text.Append(CultureInfo.InvariantCulture, $"{s.TimeSeconds:F1},{s.PlayerLevel},{s.MaxCatLevel},{s.Gold},{s.GoldPerSecond}\n");
        File.WriteAllText(path, text.ToString());
    }

    /// <summary>Player level and highest cat level on the left axis, gold per second on a log scale on the right.</summary>
    public static void WritePlot(BalanceResult result, string path)
    {
        var samples = result.Samples;
        double[] hours = samples.Select(s => s.TimeSeconds / 3600).ToArray();
        var plot = new ScottPlot.Plot();

        var level = plot.Add.ScatterLine(hours, samples.Select(s => (double)s.PlayerLevel).ToArray());
        level.LegendText = "player level";
        level.LineWidth = 2;
        var cat = plot.Add.ScatterLine(hours, samples.Select(s => (double)s.MaxCatLevel).ToArray());
        cat.LegendText = "highest cat level";
        cat.LineWidth = 2;
        // The axis itself is linear; the logarithm is taken here and undone in the right axis's
        // labels. A rate of 1000 is plotted at 3, and the tick at 3 is labelled from 10^3.
        var gps = plot.Add.ScatterLine(hours, samples.Select(s => Log10(s.GoldPerSecond)).ToArray());
        gps.LegendText = "gold per second (log)";
        gps.LinePattern = ScottPlot.LinePattern.Dashed;
        // Without its own axis this line would share the level scale, whose limits are set from
        // the levels alone.
        gps.Axes.YAxis = plot.Axes.Right;

        string mode = result.Options.HasIdle
            ? $"{result.Options.ActiveMinutes:0.#} min active / {result.Options.IdleHours:0.#} h away"
            : "active play";
        plot.Title($"Balance: {result.SimulatedSeconds / 3600:0.#} simulated hours, {mode}{(result.Options.Ads ? ", double-gold videos" : "")}");
        plot.XLabel("simulated hours");
        plot.YLabel("level");
        plot.Axes.Right.Label.Text = "gold per second";
        plot.Axes.Right.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic
        {
            MinorTickGenerator = new ScottPlot.TickGenerators.LogMinorTickGenerator(),
            IntegerTicksOnly = true,
            LabelFormatter = y => Util.ChangeShortNumberForUI(new BigInteger(Math.Round(Math.Pow(10, y))), true),
        };
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericAutomatic { IntegerTicksOnly = true };
        // Two levels of headroom above the higher curve: player level 12 and cat level 30 give a
        // top of 32.
        plot.Axes.SetLimitsY(0, Math.Max(samples.Max(s => s.PlayerLevel), samples.Max(s => s.MaxCatLevel)) + 2, plot.Axes.Left);
        // The floor keeps the axis from having zero width when the last sample is at time 0.
        plot.Axes.SetLimitsX(0, Math.Max(hours[^1], 1e-3));
        plot.ShowLegend(ScottPlot.Alignment.UpperLeft);
        plot.SavePng(path, PlotWidth, PlotHeight);
    }

    /// <summary>
    /// Zero has no finite logarithm, so it is drawn at 0, the same height as a rate of 1.
    /// </summary>
    static double Log10(BigInteger value) => value <= 0 ? 0 : BigInteger.Log10(value);

    public static string Summary(BalanceResult result)
    {
        var c = result.Counts;
        var last = result.Last;
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"simulated      {Hours(result.SimulatedSeconds)} ({Hours(result.ActiveSeconds)} active), {result.Frames} frames");
        text.AppendLine(CultureInfo.InvariantCulture, $"player level   {last.PlayerLevel}; level 10 after {Time(result.TimeToPlayerLevel(10))}");
        text.AppendLine(CultureInfo.InvariantCulture, $"highest cat    {last.MaxCatLevel}; level 30 after {Time(result.TimeToCatLevel(30))}");
        text.AppendLine(CultureInfo.InvariantCulture, $"gold           {Util.ChangeShortNumberForUI(last.Gold, true)}, gold per second {Util.ChangeShortNumberForUI(last.GoldPerSecond, true)}");
        text.AppendLine("player levels  " + Milestones(result.PlayerLevelReached, 5));
        text.AppendLine("cat levels     " + Milestones(result.CatLevelReached, 3));
        text.AppendLine(CultureInfo.InvariantCulture,
            $"bot            {c.DropTaps} drop taps, {c.CapsulesOpened} capsules, {c.Merges} merges, {c.ShopBuys} buys in {c.ShopVisits} visits, " +
            $"{c.WelcomeRewards} welcome rewards, {c.PanelsClosed} panels, {c.DoubleGoldVideos} videos, {c.TutorialTouches} first-run touches, {c.InputFallbacks} input fallbacks, {c.StuckDecisions} stuck");
        if (c.InputFallbacks > 0) text.AppendLine("fallbacks      " + string.Join(", ", c.Fallbacks.Select(f => $"{f.Key} {f.Value}")));
        // At least 1, so a run without cats prints zero shares instead of dividing by zero; being
        // a double, it also keeps the divisions below fractional.
        double all = Math.Max(1, c.DroppedCats + c.MysteryCats + c.ShopCats);
        text.AppendLine(CultureInfo.InvariantCulture,
            $"cats from      drops {c.DroppedCats / all:P1}, mystery capsules {c.MysteryCats / all:P1}, shop {c.ShopCats / all:P1} (in level-1 cats)");
        if (c.Sales > 0)
            text.AppendLine(CultureInfo.InvariantCulture, $"sales          {c.Sales} cats sold at dead ends for {Util.ChangeShortNumberForUI(c.SaleGold, true)}");
        // NaN marks a run that met no dead end, so the line is left out.
        if (!double.IsNaN(c.DeadEndAt)) text.AppendLine($"dead end       after {Time(c.DeadEndAt)}: every seat holds a cat of its own level, nothing can drop, merge or be bought");
        // Append rather than AppendLine: the returned text ends without a line break.
        text.Append(CultureInfo.InvariantCulture, $"wall clock     {result.WallSeconds:F1} s");
        return text.ToString();
    }

    /// <summary>
    /// Keeps the levels divisible by the step, plus the highest one reached. With step 5 and levels
    /// 1 to 12 it lists 5, 10 and 12. An empty table gives an empty string, as the filter that
    /// calls Max then never runs.
    /// </summary>
    static string Milestones(SortedDictionary<int, double> reached, int every) =>
        string.Join("  ", reached.Where(p => p.Key % every == 0 || p.Key == reached.Keys.Max()).Select(p => $"{p.Key}@{Time(p.Value)}"));

    static string Hours(double seconds) => string.Create(CultureInfo.InvariantCulture, $"{seconds / 3600:F2} h");

    /// <summary>
    /// Picks the unit by size: 1800 s gives "30.0 min", 5400 s gives "1.5 h", and days start at 48
    /// hours, so 172800 s gives "2.0 d". Null, a level not reached, gives "never".
    /// </summary>
    static string Time(double? seconds)
    {
        if (seconds is not { } s) return "never";
        if (s < 3600) return string.Create(CultureInfo.InvariantCulture, $"{s / 60:F1} min");
        if (s < 86400 * 2) return string.Create(CultureInfo.InvariantCulture, $"{s / 3600:F1} h");
        return string.Create(CultureInfo.InvariantCulture, $"{s / 86400:F1} d");
    }
}
