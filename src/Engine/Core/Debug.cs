namespace CapsuleCats.Engine;

/// <summary>The engine's debug log. Lines go to every registered sink (console, log file, tests).</summary>
public static class Debug
{
    static readonly List<Action<string>> s_sinks = new();
    static readonly object s_lock = new();

    public static void AddSink(Action<string> sink) { lock (s_lock) s_sinks.Add(sink); }
    public static void RemoveSink(Action<string> sink) { lock (s_lock) s_sinks.Remove(sink); }

    public static void Log(string message)
    {
        lock (s_lock)
            foreach (var sink in s_sinks) sink(message);
    }

    public static void LogWarning(string message) => Log("[warn] " + message);
    public static void LogError(string message) => Log("[error] " + message);
}
