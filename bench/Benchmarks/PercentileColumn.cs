/*
 * Adds a column to the benchmark summary table that shows one chosen percentile of a case's
 * measured times. The percent given to the constructor sets the column's identity, heading, legend
 * and order, and GetValue looks the figure up in the case's statistics and formats it.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace CapsuleCats.Benchmarks;

/// <summary>A percentile of the iteration means (BenchmarkDotNet's own columns stop at P95 and P100).</summary>
public sealed class PercentileColumn(int percent) : IColumn
{
    /// <summary>
    /// The percent is part of the id, so columns for different percentiles stay distinct.
    /// </summary>
    public string Id => $"{nameof(PercentileColumn)}.P{percent}";
    public string ColumnName => $"P{percent}";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Statistics;
    public int PriorityInCategory => percent;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Time;
    public string Legend => $"{percent}th percentile of the iteration means";

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) =>
        GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var statistics = summary[benchmarkCase]?.ResultStatistics;
        // A case without a report or without results has no statistics.
        if (statistics is null) return "NA";
        double ns = statistics.Percentiles.Percentile(percent);
        // The value is in nanoseconds and the unit is picked per cell: 1,500 gives "1.50 us" and
        // 2,500,000 gives "2.500 ms".
        return ns < 1_000 ? $"{ns:0.0} ns" : ns < 1_000_000 ? $"{ns / 1_000:0.00} us" : $"{ns / 1_000_000:0.000} ms";
    }
}
