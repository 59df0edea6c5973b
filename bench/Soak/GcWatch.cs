using System.Diagnostics.Tracing;

namespace CapsuleCats.Soak;

/// <summary>
/// Listens to the runtime's own GC events: why each gen-2 collection started, what every collection promoted
/// (what reaches the oldest generation sets off its collections, dead or alive), and which types were
/// allocated (sampled every ~100 KB, large objects apart), so a collection that should not happen can be traced.
/// </summary>
public sealed class GcWatch : EventListener
{
    const EventKeywords GcKeyword = (EventKeywords)0x1;
    static readonly string[] s_reasons =
        ["small allocation", "induced", "low memory", "empty", "large allocation", "out of space (small)", "out of space (large)", "induced, not forced"];

    readonly object _lock = new();
    readonly List<string> _gen2 = new();
    readonly List<string> _collections = new();
    string? _started;
    readonly Dictionary<string, int> _large = new();
    readonly Dictionary<string, int> _small = new();

    /// <summary>Small-object samples count only from when this is set (after the start-up, say).</summary>
    public volatile bool CountSmall;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is null || e.Payload is null || e.PayloadNames is null) return;
        if (e.EventName.StartsWith("GCStart", StringComparison.Ordinal))
        {
            if (Field(e, "Depth") is not uint depth) return;
            string reason = Field(e, "Reason") is uint r && r < s_reasons.Length ? s_reasons[r] : "unknown";
            lock (_lock)
            {
                _started = $"{DateTime.Now:HH:mm:ss} gen {depth} ({reason})";
                if (depth >= 2) _gen2.Add($"{DateTime.Now:HH:mm:ss} {reason}");
            }
        }
        else if (e.EventName.StartsWith("GCHeapStats", StringComparison.Ordinal))
        {
            // Promoted out of gen 0 and gen 1 by the collection just ended, and what gen 2 holds after it.
            long Kb(string name) => Field(e, name) is ulong v ? (long)(v / 1024) : -1;
            lock (_lock)
            {
                _collections.Add($"{_started ?? "?"}: promoted {Kb("TotalPromotedSize0")} KB to gen 1, {Kb("TotalPromotedSize1")} KB to gen 2; after it gen 1 {Kb("GenerationSize1")} KB, gen 2 {Kb("GenerationSize2")} KB");
                _started = null;
            }
        }
        else if (e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal))
        {
            if (Field(e, "AllocationKind") is not uint kind) return;
            // A native build samples the allocations without naming their types.
            string type = Field(e, "TypeName") is string { Length: > 0 } name && name != "NULL" ? name : "(type not named)";
            if (kind != 1 && !CountSmall) return;
            var counts = kind == 1 ? _large : _small;
            lock (_lock) counts[type] = counts.GetValueOrDefault(type) + 1;
        }
    }

    static object? Field(EventWrittenEventArgs e, string name)
    {
        int i = e.PayloadNames!.IndexOf(name);
        return i >= 0 ? e.Payload![i] : null;
    }

    /// <summary>One line per gen-2 collection and one for the large-object allocations seen.</summary>
    public IEnumerable<string> Report()
    {
        lock (_lock)
        {
            foreach (var g in _gen2) yield return $"gen-2 collection at {g}";
            foreach (var c in _collections) yield return $"collection at {c}";
            if (_large.Count > 0)
                yield return "large-object allocations (samples): " + string.Join(", ", _large.OrderByDescending(kv => kv.Value).Take(6).Select(kv => $"{kv.Key} x{kv.Value}"));
            if (_small.Count > 0)
                yield return "small-object allocations after the first minute (a sample every ~100 KB): " + string.Join(", ", _small.OrderByDescending(kv => kv.Value).Take(12).Select(kv => $"{kv.Key} x{kv.Value}"));
        }
    }
}
