namespace CapsuleCats.Engine;

/// <summary>A sink that takes a line as characters: a line logged as characters then needs no string.</summary>
public delegate void LineSink(ReadOnlySpan<char> line);

/// <summary>The engine's debug log. Lines go to every registered sink (console, log file, tests).</summary>
public static class Debug
{
    static readonly List<Action<string>> s_sinks = new();
    static readonly List<LineSink> s_lineSinks = new();
    static readonly object s_lock = new();

    public static void AddSink(Action<string> sink) { lock (s_lock) s_sinks.Add(sink); }
    public static void RemoveSink(Action<string> sink) { lock (s_lock) s_sinks.Remove(sink); }
    public static void AddLineSink(LineSink sink) { lock (s_lock) s_lineSinks.Add(sink); }
    public static void RemoveLineSink(LineSink sink) { lock (s_lock) s_lineSinks.Remove(sink); }

    public static void Log(string message)
    {
        lock (s_lock)
        {
            foreach (var sink in s_sinks) sink(message);
            foreach (var sink in s_lineSinks) sink(message);
        }
    }

    /// <summary>A line from a buffer (say a number written into one): a string is made only for a sink that wants one.</summary>
    public static void Log(ReadOnlySpan<char> message)
    {
        lock (s_lock)
        {
            if (s_sinks.Count > 0)
            {
                var text = new string(message);
                foreach (var sink in s_sinks) sink(text);
            }
            foreach (var sink in s_lineSinks) sink(message);
        }
    }

    public static void LogWarning(string message) => Log("[warn] " + message);
    public static void LogError(string message) => Log("[error] " + message);
}
