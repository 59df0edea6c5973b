/*
 * Turns each event into one line of JSON and appends it to a file. Both LogEvent overloads go
 * through Append, which builds the whole line in a reused memory buffer before it touches the
 * disk. One lock covers the buffer, the write and the failure flag, so concurrent calls take
 * turns.
 */
using System.Text.Json;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The desktop's analytics: one JSON line per event appended to "analytics.jsonl" in the data folder,
/// e.g. {"name":"levelup_level_3","time":17,"at":"2026-01-01 12:00:00"} (local time from the engine clock).
/// A failed append is logged once and otherwise ignored, as advert and network failures are.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalytics
{
    public const string FileName = "analytics.jsonl";

    /// <summary>
    /// Asked again on every append, so a changed data folder applies from the next event.
    /// </summary>
    readonly Func<string> _folder;
    readonly object _gate = new();
    readonly MemoryStream _line = new();
    bool _failureLogged;

    public JsonLinesAnalytics(Func<string>? folder = null) => _folder = folder ?? (() => Application.persistentDataPath);

    public string PathNow => Path.Combine(_folder(), FileName);

    public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync() =>
        Task.FromResult(AnalyticsDependencyStatus.Available);

    public void LogEvent(string name) => Append(name, null, 0);

    public void LogEvent(string name, string parameterName, int value) => Append(name, parameterName, value);

    void Append(string name, string? parameter, int value)
    {
        lock (_gate)
        {
            // Emptying the stream also moves its position back to 0, while the allocated buffer is
            // kept.
            _line.SetLength(0);
            // Disposing the writer flushes the JSON into the stream, so the newline has to follow
            // this block.
            using (var json = new Utf8JsonWriter(_line))
            {
                json.WriteStartObject();
                json.WriteString("name", name);
                if (parameter is not null) json.WriteNumber(parameter, value);
                json.WriteString("at", DateTimeText.Now());
                json.WriteEndObject();
            }
            _line.WriteByte((byte)'\n');
            try
            {
                var folder = _folder();
                Directory.CreateDirectory(folder);
                using var file = new FileStream(Path.Combine(folder, FileName), FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
                // GetBuffer returns the whole backing array, which can exceed the line and hold
                // older bytes; Length marks the end.
                file.Write(_line.GetBuffer(), 0, (int)_line.Length);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (_failureLogged) return;
                _failureLogged = true;
                Debug.Log($"[analytics] cannot append to {FileName}: {e.Message}");
            }
        }
    }
}
