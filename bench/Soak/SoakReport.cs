/*
 * Turns the soak's per-minute records into two files: WriteCsv puts every field in a text row,
 * WritePlot draws frame times and resident memory against the minute. Both only read the list they
 * are given and share no state, so either can run first.
 */
using System.Globalization;
using System.Text;

namespace CapsuleCats.Soak;

/// <summary>The soak's minutes as a CSV and a plot (frame times on the left, memory on the right).</summary>
public static class SoakReport
{
    const int PlotWidth = 1400, PlotHeight = 700;

    public static void WriteCsv(IReadOnlyList<SoakMinute> rows, string path)
    {
        // The column names must keep the order of the values appended below; nothing else ties the
        // two together.
        var text = new StringBuilder("minute,frames,p50_ms,p99_ms,max_ms,baseline_p99_ms,rss_mb,gen0,gen1,gen2,allocated_mb,player_level,max_cat_level,game_hours\n");
        // Invariant culture keeps the decimal point: with a decimal comma, 16.67 would be written
        // 16,67 and split into two columns.
        foreach (var r in rows)
            text.Append(CultureInfo.InvariantCulture,
                $"{r.Minute},{r.Frames},{r.P50Ms:F2},{r.P99Ms:F2},{r.MaxMs:F2},{r.BaselineP99Ms:F2},{r.RssMb:F1},{r.Gen0},{r.Gen1},{r.Gen2},{r.AllocatedMb:F1},{r.PlayerLevel},{r.MaxCatLevel},{r.GameHours:F3}\n");
        File.WriteAllText(path, text.ToString());
    }

    /// <summary>
    /// Needs at least one row: the title reads the last one, and Max throws on an empty list.
    /// </summary>
    public static void WritePlot(IReadOnlyList<SoakMinute> rows, string path)
    {
        double[] minute = rows.Select(r => (double)r.Minute).ToArray();
        var plot = new ScottPlot.Plot();
        var p50 = plot.Add.ScatterLine(minute, rows.Select(r => r.P50Ms).ToArray());
        p50.LegendText = "frame p50 (ms)";
        p50.LineWidth = 2;
        var p99 = plot.Add.ScatterLine(minute, rows.Select(r => r.P99Ms).ToArray());
        p99.LegendText = "frame p99 (ms)";
        p99.LineWidth = 2;
        var bare = plot.Add.ScatterLine(minute, rows.Select(r => r.BaselineP99Ms).ToArray());
        bare.LegendText = "bare clear-and-swap p99 (ms)";
        bare.LinePattern = ScottPlot.LinePattern.Dotted;
        var rss = plot.Add.ScatterLine(minute, rows.Select(r => r.RssMb).ToArray());
        rss.LegendText = "resident memory (MB)";
        rss.LinePattern = ScottPlot.LinePattern.Dashed;
        rss.Axes.YAxis = plot.Axes.Right;
        plot.Title(string.Create(CultureInfo.InvariantCulture, $"Soak: {rows.Count} minutes, {rows[^1].GameHours:0.#} game hours"));
        plot.XLabel("wall-clock minute");
        plot.YLabel("frame time (ms)");
        plot.Axes.Right.Label.Text = "resident memory (MB)";
        // A fifth of headroom over the worst p99, but never under 5 ms: a worst of 10 gives 12, a
        // worst of 3 gives 3.6 and so 5.
        plot.Axes.SetLimitsY(0, Math.Max(5, rows.Max(r => r.P99Ms) * 1.2), plot.Axes.Left);
        plot.Axes.SetLimitsY(0, Math.Max(160, rows.Max(r => r.RssMb) * 1.2), plot.Axes.Right);
        plot.ShowLegend(ScottPlot.Alignment.UpperLeft);
        plot.SavePng(path, PlotWidth, PlotHeight);
    }
}
