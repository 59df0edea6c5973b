using CapsuleCats.Engine;

namespace CapsuleCats.Game.Tests.State;

/// <summary>
/// Tests that set the process-wide statics (data folder, clock, services, test mode, the debug log's sinks,
/// DataManager) run in this collection, one at a time and apart from the parallel tests.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStaticsCollection
{
    public const string Name = "Game statics";
}

/// <summary>A fresh folder under the temp folder, deleted at the end.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix = "capsulecats-test")
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"{prefix}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string[] Names() =>
        Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Collects the debug log's lines while alive.</summary>
public sealed class LogCapture : IDisposable
{
    readonly List<string> _lines = new();
    readonly Action<string> _sink;

    public LogCapture()
    {
        _sink = line =>
        {
            lock (_lines) _lines.Add(line);
        };
        Debug.AddSink(_sink);
    }

    public string[] Lines
    {
        get
        {
            lock (_lines) return _lines.ToArray();
        }
    }

    public void Dispose() => Debug.RemoveSink(_sink);
}

/// <summary>
/// Points the statics at a temp data folder and a manual clock, and puts everything back at the end:
/// no test touches the real user data folder.
/// </summary>
public sealed class GameStaticsScope : IDisposable
{
    readonly string _oldDataPath = Application.persistentDataPath;
    readonly IClock _oldClock = Time.Clock;
    readonly bool _oldIsTest = ForTest.IsTest;

    public GameStaticsScope(DateTime? now = null)
    {
        Folder = new TempFolder();
        Clock = new ManualClock(now ?? new DateTime(2026, 12, 23, 4, 41, 0, DateTimeKind.Local));
        Time.Clock = Clock;
        Application.persistentDataPath = Folder.Path;
        DataManager.Reset();
        GameServices.Reset();
    }

    public TempFolder Folder { get; }
    public ManualClock Clock { get; }

    public void Dispose()
    {
        DataManager.Reset();
        GameServices.Reset();
        ForTest.IsTest = _oldIsTest;
        Time.Clock = _oldClock;
        Application.persistentDataPath = _oldDataPath;
        Folder.Dispose();
    }
}

/// <summary>An analytics service that remembers every event.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public List<(string Name, string? Parameter, int Value)> Events { get; } = new();

    public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync() =>
        Task.FromResult(AnalyticsDependencyStatus.Available);

    public void LogEvent(string name) => Events.Add((name, null, 0));

    public void LogEvent(string name, string parameterName, int value) => Events.Add((name, parameterName, value));
}
