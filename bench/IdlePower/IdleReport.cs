/*
 * Turns the measured phases into idle-cpu.txt, idle-cpu.csv and idle-cpu.png, written in that
 * order into a folder that must already exist. Line formats one phase for the text file, and
 * IdleRun prints the same lines on the console. The list of phases must not be empty, since the
 * maxima taken for the CSV and the plot throw on an empty one.
 */
using System.Globalization;
using System.Text;

namespace CapsuleCats.IdlePower;

/// <summary>The stretches as a bar plot against the limits, a CSV of the per-second samples and a text summary.</summary>
public static class IdleReport
{
    public static string Line(Phase p) => string.Create(CultureInfo.InvariantCulture,
        $"{p.Name,-36} {p.Cores,6:0.000} cores{(p.Fps is double f ? $"  {f,5:0.0} fps" : "")}  {p.RasterShare,4:P0} rasterising{(p.Limit is double l ? $"  (limit {l:0.00}: {(p.WithinLimit ? "ok" : "OVER")})" : "")}");

    public static void Write(IReadOnlyList<Phase> phases, int span, string folder)
    {
        var text = new StringBuilder();
        text.AppendLine(CultureInfo.InvariantCulture, $"CPU of the game process, the player active in one stretch and away in the others, {span} s per stretch, Xvfb (software GL) with openbox, {Environment.ProcessorCount} cores, {DateTime.Now:yyyy-MM-dd}");
        text.AppendLine("CPU time read from /proc/<pid>/stat (user + system, all threads) over wall time; 1.0 = one core busy;");
        text.AppendLine("\"rasterising\" is the share spent in the software GL's rasteriser threads (llvmpipe), the rest is the game, its draw calls and the wait.");
        foreach (var p in phases) text.AppendLine(Line(p));
        var bare = phases.FirstOrDefault(p => p.Name.StartsWith("bare", StringComparison.Ordinal));
        // Without a bare phase, or with one that used no CPU, the ratios are left out, as there is
        // nothing to divide by. A game at 0.30 cores over a bare 0.10 reads 3.00x.
        if (bare is { Cores: > 0 })
            foreach (var p in phases.Where(p => p != bare))
                text.AppendLine(string.Create(CultureInfo.InvariantCulture, $"  {p.Name}: {p.Cores / bare.Cores:0.00}x the bare window"));
        File.WriteAllText(Path.Combine(folder, "idle-cpu.txt"), text.ToString());

        // The names are quoted because they contain commas.
        var csv = new StringBuilder("second," + string.Join(',', phases.Select(p => "\"" + p.Name + "\"")) + "\n");
        // There are as many rows as the longest phase has samples; a shorter phase leaves its
        // cells empty.
        for (int s = 0; s < phases.Max(p => p.PerSecond.Length); s++)
            csv.AppendLine((s + 1).ToString(CultureInfo.InvariantCulture) + "," +
                string.Join(',', phases.Select(p => s < p.PerSecond.Length ? p.PerSecond[s].ToString("0.000", CultureInfo.InvariantCulture) : "")));
        File.WriteAllText(Path.Combine(folder, "idle-cpu.csv"), csv.ToString());

        var plot = new ScottPlot.Plot();
        var bars = phases.Select((p, i) => new ScottPlot.Bar
        {
            Position = i,
            Value = p.Cores,
            FillColor = p.WithinLimit ? ScottPlot.Colors.SteelBlue : ScottPlot.Colors.Crimson,
            Label = p.Cores.ToString("0.00", CultureInfo.InvariantCulture) + (p.Fps is double f ? $" ({f:0} fps)" : ""),
        }).ToList();
        plot.Add.Bars(bars);
        // These values repeat IdleRun's limits and only draw the lines. The bar colours follow
        // each phase's own Limit, so a new limit has to be set in both places.
        foreach (var (limit, label) in new[] { (0.75, "focused at rest limit 0.75"), (0.2, "unfocused limit 0.2") })
        {
            var line = plot.Add.HorizontalLine(limit);
            line.LinePattern = ScottPlot.LinePattern.Dashed;
            line.LegendText = label;
        }
        plot.Axes.Bottom.SetTicks(phases.Select((_, i) => (double)i).ToArray(), phases.Select(p => p.Name.Replace(", ", "\n")).ToArray());
        plot.Axes.Margins(bottom: 0);
        // The axis reaches at least one core and otherwise leaves a quarter of the tallest bar
        // free above it: 0.6 cores gives 1, 1.2 gives 1.5.
        plot.Axes.SetLimitsY(0, Math.Max(1, phases.Max(p => p.Cores) * 1.25));
        plot.Title(string.Create(CultureInfo.InvariantCulture, $"CPU of the game, {span} s a stretch (software GL, {Environment.ProcessorCount} cores)"));
        plot.YLabel("cores busy (CPU seconds per second)");
        plot.ShowLegend(ScottPlot.Alignment.UpperRight);
        plot.SavePng(Path.Combine(folder, "idle-cpu.png"), 1100, 650);
    }
}
