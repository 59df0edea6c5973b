using System.Diagnostics.Tracing;

namespace CapsuleCats.Benchmarks;

/// <summary>
/// Which types the main thread allocates while it is on: the runtime's allocation samples (one every
/// ~100 KB), counted by type name. Compiler-made types name their method ("&lt;Pop&gt;d__8" is the routine Pop),
/// so a few hundred repetitions of a step point at the code that makes its garbage.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    const EventKeywords GcKeyword = (EventKeywords)0x1;
    readonly Dictionary<string, int> _counts = new();
    readonly object _lock = new();
    volatile bool _on;

    public void Start()
    {
        lock (_lock) _counts.Clear();
        _on = true;
    }

    /// <summary>Stops and returns the most sampled types, most first.</summary>
    public IReadOnlyList<(string type, int samples)> Stop(int top = 8)
    {
        _on = false;
        lock (_lock) return _counts.OrderByDescending(kv => kv.Value).Take(top).Select(kv => (kv.Key, kv.Value)).ToList();
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (!_on || e.EventName is null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        string type = i >= 0 && e.Payload![i] is string s ? s : "?";
        lock (_lock) _counts[type] = _counts.GetValueOrDefault(type) + 1;
    }
}
