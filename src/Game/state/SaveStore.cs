using System.Buffers;
using System.Diagnostics;
using System.Text.Json;
using Debug = CapsuleCats.Engine.Debug;

namespace CapsuleCats;

/// <summary>Where the bytes of a save are written: on a writer thread, or on the caller's thread.</summary>
public enum SaveWriteMode
{
    Background,
    Inline,
}

/// <summary>
/// The save file of one data folder, kept sound:
/// <list type="bullet">
/// <item>the file on disk is always a complete record: bytes go to "privateData.tmp", are flushed to the
/// disk, then atomically replace "privateData", and the folder itself is flushed (on the writer thread), so
/// the rename survives a power cut; the replaced save stays as "privateData.bak";</item>
/// <item>a folder standing on one of those names is moved aside, never deleted, or saved around;</item>
/// <item>every value read back is checked (<see cref="RecordChecker"/>): repaired with a log line, and then the
/// first write keeps the file as it was instead of rotating it over the backup;</item>
/// <item>a load never writes over the last good file: a save that cannot be used is renamed aside with a
/// timestamp ("privateData.corrupt-yyyyMMdd-HHmmss") and the game starts from the backup, else fresh;</item>
/// <item>a failed write is logged, keeps the last good file, sets <see cref="LastSaveFailed"/>, raises
/// <see cref="SaveFailed"/> and is retried by the next save; nothing throws into the game;</item>
/// <item>saves asked for during a frame are coalesced: <see cref="Request"/> marks the record dirty and
/// <see cref="FlushPending"/> (end of frame) writes it once.</item>
/// </list>
/// Threading: every member except the writer loop is called from the main thread. Events are raised there,
/// when <see cref="FlushPending"/>, <see cref="SaveNow"/> or <see cref="WaitForWrites"/> picks up outcomes.
/// </summary>
/// <remarks>
/// Why a background writer: measured on the dev VM (ext4, virtio), write + fsync + replace of a 3 KB save
/// costs 0.34 ms at p50 and 0.48 ms at p99, against 0.16 / 0.26 ms without the fsync; a consumer SSD or a
/// spinning disk takes milliseconds per fsync. The budget is 0.5 ms p99 of main-thread time per save, so
/// the main thread only serialises into a reused buffer and hands the bytes to one writer thread: with a full
/// board (4.5 KB) that costs 15 us at p50 and 45 us at p99 (Release build, same VM), allocating nothing: the gold
/// counts go into the buffer as digits, without a string of their own. The writer always ends with the newest record: a record handed over while
/// another waits replaces the waiting one. Pause and quit call <see cref="SaveNow"/>, which waits.
/// </remarks>
public sealed class SaveStore : IDisposable
{
    public const string FileName = "privateData";
    static readonly TimeSpan s_waitLimit = TimeSpan.FromSeconds(10);

    readonly ISaveFileSystem _fs;
    readonly SaveWriteMode _mode;
    readonly Func<RecordLimits> _limits;

    // Main thread only.
    GameData? _dirty;
    Utf8JsonWriter? _json;
    int _failedStreak;

    // Shared with the writer thread, guarded by _gate.
    readonly object _gate = new();
    readonly Stack<ArrayBufferWriter<byte>> _free = new();
    readonly List<string?> _outcomes = new(); // one per finished write: null = written, else the error
    ArrayBufferWriter<byte>? _pending;
    // Where the next write keeps the file it replaces, instead of rotating it into the backup (null: the backup).
    string? _keepReplacedAs;
    bool _writing;
    bool _stopping;
    Thread? _writer;

    /// <param name="limits">What a loaded record may hold; by default the shipped tables and seats.</param>
    public SaveStore(string folder, ISaveFileSystem? fileSystem = null, SaveWriteMode mode = SaveWriteMode.Background,
        Func<RecordLimits>? limits = null)
    {
        Folder = folder;
        PrimaryPath = Path.Combine(folder, FileName);
        BackupPath = PrimaryPath + ".bak";
        TempPath = PrimaryPath + ".tmp";
        _fs = fileSystem ?? PhysicalSaveFileSystem.Instance;
        _mode = mode;
        _limits = limits ?? RecordLimits.Shipped;
        _temp = TempPath;
    }

    public string Folder { get; }
    public string PrimaryPath { get; }
    public string BackupPath { get; }
    public string TempPath { get; }

    /// <summary>True while the latest finished write failed; the HUD shows a small notice then.</summary>
    public bool LastSaveFailed { get; private set; }
    /// <summary>The error of the latest failed write, or null.</summary>
    public string? LastSaveError { get; private set; }
    /// <summary>Raised on the main thread for every failed write, with the error text.</summary>
    public event Action<string>? SaveFailed;
    /// <summary>Raised on the main thread when a write succeeds after one or more failures.</summary>
    public event Action? SaveRecovered;

    /// <summary>What the last <see cref="Load"/> found and did, for the notice on screen.</summary>
    public LoadReport? LastLoad { get; private set; }

    /// <summary>
    /// The next successful write keeps the file it replaces under this name instead of rotating it into the
    /// backup, so that the backup stays what it was (after a repaired load, before an import).
    /// </summary>
    public void KeepNextReplacedAs(string? path)
    {
        lock (_gate) _keepReplacedAs = path;
    }

    /// <summary>A free name "privateData.{what}-yyyyMMdd-HHmmss.bak" in the folder (with "-2" ... if taken).</summary>
    public string StampedPath(string what)
    {
        var stamp = Engine.Time.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var path = $"{PrimaryPath}.{what}-{stamp}.bak";
        for (int n = 2; Taken(path); n++) path = $"{PrimaryPath}.{what}-{stamp}-{n}.bak";
        return path;
    }

    bool Taken(string path)
    {
        try
        {
            return _fs.Exists(path) || _fs.DirectoryExists(path);
        }
        catch (Exception)
        {
            return true;
        }
    }

    public bool HasPendingRequest => _dirty is not null;

    /// <summary>Marks the record for the end-of-frame write. Several requests in a frame make one write.</summary>
    public void Request(GameData data) => _dirty = data;

    /// <summary>End of frame: writes the requested record, if any, and reports finished writes.</summary>
    public void FlushPending()
    {
        if (_dirty is { } data)
        {
            _dirty = null;
            Submit(data);
        }
        ReportOutcomes();
    }

    /// <summary>Writes the record at once and waits until it is on the disk (pause and quit).</summary>
    public void SaveNow(GameData data)
    {
        _dirty = null;
        Submit(data);
        WaitForWrites();
    }

    /// <summary>Waits until every handed-over record is written (or failed), then reports.</summary>
    public void WaitForWrites()
    {
        lock (_gate)
        {
            long start = Stopwatch.GetTimestamp(); // a timeout, not game time: no clock needed
            while (_pending is not null || _writing)
            {
                var left = s_waitLimit - Stopwatch.GetElapsedTime(start);
                if (left <= TimeSpan.Zero || !Monitor.Wait(_gate, left))
                {
                    Debug.Log($"[save] the save writer did not finish within {s_waitLimit.TotalSeconds:0} s; going on without it");
                    break;
                }
            }
        }
        ReportOutcomes();
    }

    void Submit(GameData data)
    {
        ArrayBufferWriter<byte> buffer;
        lock (_gate) buffer = _free.Count > 0 ? _free.Pop() : new ArrayBufferWriter<byte>(8192);
        try
        {
            data.GoldstringFromGold();
            _json ??= new Utf8JsonWriter(buffer);
            GameDataJson.Write(data, buffer, _json);
        }
        catch (Exception e) // e.g. a value the JSON writer refuses; must not reach the game
        {
            lock (_gate)
            {
                _free.Push(buffer);
                _outcomes.Add($"the record could not be serialised: {e.GetType().Name}: {e.Message}");
            }
            return;
        }

        if (_mode == SaveWriteMode.Inline)
        {
            string? keep;
            lock (_gate) keep = _keepReplacedAs;
            var error = WriteFile(buffer.WrittenSpan, keep);
            lock (_gate)
            {
                _free.Push(buffer);
                _outcomes.Add(error);
                if (error is null && _keepReplacedAs == keep) _keepReplacedAs = null;
            }
            return;
        }

        lock (_gate)
        {
            if (_pending is not null) _free.Push(_pending); // superseded before the writer took it
            _pending = buffer;
            if (_writer is null)
            {
                _writer = new Thread(WriterLoop) { IsBackground = true, Name = "CapsuleCats save writer" };
                _writer.Start();
            }
            Monitor.PulseAll(_gate);
        }
    }

    void WriterLoop()
    {
        while (true)
        {
            ArrayBufferWriter<byte> buffer;
            string? keep;
            lock (_gate)
            {
                while (_pending is null && !_stopping) Monitor.Wait(_gate);
                if (_pending is null) return;
                buffer = _pending;
                _pending = null;
                keep = _keepReplacedAs;
                _writing = true;
            }
            var error = WriteFile(buffer.WrittenSpan, keep);
            lock (_gate)
            {
                _free.Push(buffer);
                _outcomes.Add(error);
                if (error is null && _keepReplacedAs == keep) _keepReplacedAs = null;
                _writing = false;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>
    /// Temp file, flush, atomic replace, flush of the folder. Returns null when written, else what failed.
    /// A folder standing on one of the save's names (say a folder "privateData.bak") would fail every save:
    /// it is moved aside, never deleted, and the write tried again; if it cannot be moved, the save goes on
    /// without that name (another temp name, or no backup).
    /// </summary>
    string? WriteFile(ReadOnlySpan<byte> bytes, string? keepReplacedAs)
    {
        string? keep = keepReplacedAs ?? (_backupBlocked ? null : BackupPath);
        var error = TryWrite(bytes, _temp, keep);
        if (error is null) return null;

        bool changed = false;
        if (Obstructed(_temp))
        {
            changed = true;
            if (!MoveObstructionAside(_temp)) _temp = TempPath + "2";
        }
        if (Obstructed(keep))
        {
            changed = true;
            if (!MoveObstructionAside(keep!))
            {
                if (keep == BackupPath) _backupBlocked = true;
                keep = null;
            }
        }
        if (Obstructed(PrimaryPath)) changed |= MoveObstructionAside(PrimaryPath);
        return changed ? TryWrite(bytes, _temp, keep) : error;
    }

    // Writing thread only: what an obstruction that could not be moved leaves the saves to use.
    string _temp;
    bool _backupBlocked;

    string? TryWrite(ReadOnlySpan<byte> bytes, string temp, string? keepReplacedAs)
    {
        var step = "write";
        try
        {
            _fs.CreateDirectory(Folder);
            _fs.WriteAllBytes(temp, bytes);
            step = "flush";
            _fs.Flush(temp);
            step = "replace";
            if (keepReplacedAs is not null && _fs.Exists(PrimaryPath)) _fs.Replace(temp, PrimaryPath, keepReplacedAs);
            else _fs.Move(temp, PrimaryPath, overwrite: true);
        }
        catch (Exception e)
        {
            try
            {
                if (_fs.Exists(temp)) _fs.Delete(temp);
            }
            catch (Exception)
            {
                // The temp file is never read; the next save truncates it.
            }
            return $"{step} failed: {e.GetType().Name}: {e.Message}";
        }
        FlushFolder();
        return null;
    }

    // Best effort: the save is complete on the disk already; only its survival of a power cut is at stake.
    void FlushFolder()
    {
        try
        {
            _fs.FlushFolder(Folder);
        }
        catch (Exception e)
        {
            if (Interlocked.Exchange(ref _folderFlushFailed, 1) == 0)
                Debug.Log($"[save] the data folder cannot be flushed to the disk ({e.GetType().Name}: {e.Message}); saves go on without it");
        }
    }

    int _folderFlushFailed;

    bool Obstructed(string? path)
    {
        if (path is null) return false;
        try
        {
            return _fs.DirectoryExists(path);
        }
        catch (Exception)
        {
            return false;
        }
    }

    bool MoveObstructionAside(string path)
    {
        var stamp = Engine.Time.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.obstruction-{stamp}";
        try
        {
            for (int n = 2; Taken(target); n++) target = $"{path}.obstruction-{stamp}-{n}";
            _fs.MoveDirectory(path, target);
            Debug.Log($"[save] a folder named {Path.GetFileName(path)} stood in the way of the save; moved it aside as {Path.GetFileName(target)}");
            return true;
        }
        catch (Exception e)
        {
            Debug.Log($"[save] a folder named {Path.GetFileName(path)} stands in the way of the save and cannot be moved ({e.GetType().Name}: {e.Message}); saving without that name");
            return false;
        }
    }

    void ReportOutcomes()
    {
        string?[] outcomes;
        lock (_gate)
        {
            if (_outcomes.Count == 0) return;
            if (AllWritten(_outcomes))
            {
                // The common case needs no copy: a run of successes reports as one does.
                _outcomes.Clear();
                outcomes = s_oneSuccess;
            }
            else
            {
                outcomes = _outcomes.ToArray();
                _outcomes.Clear();
            }
        }
        foreach (var error in outcomes)
        {
            if (error is null)
            {
                if (_failedStreak > 0)
                {
                    Debug.Log($"[save] saving works again after {_failedStreak} failed attempt(s)");
                    _failedStreak = 0;
                    LastSaveFailed = false;
                    LastSaveError = null;
                    SaveRecovered?.Invoke();
                }
                continue;
            }
            // One line per run of failures; every failure still raises the event.
            if (_failedStreak++ == 0)
                Debug.Log($"[save] saving to {PrimaryPath} failed ({error}); the last good save is kept and the next save tries again");
            LastSaveFailed = true;
            LastSaveError = error;
            SaveFailed?.Invoke(error);
        }
    }

    static readonly string?[] s_oneSuccess = [null];

    static bool AllWritten(List<string?> outcomes)
    {
        for (int i = 0; i < outcomes.Count; i++)
            if (outcomes[i] is not null) return false;
        return true;
    }

    // ---- Load ------------------------------------------------------------------------------------------

    enum FileState { Missing, Blank, Valid, Invalid }

    /// <summary>
    /// The record of this folder: the save if it is usable, else the backup, else a fresh record. Unusable
    /// files are renamed aside, never deleted or written over; one log line tells what happened, and one
    /// more line per value that had to be repaired. <see cref="LastLoad"/> tells it for the screen.
    /// Never throws. Writes nothing but those renames.
    /// </summary>
    public GameData Load()
    {
        WaitForWrites();
        var primary = Inspect(PrimaryPath, out var primaryRecord, out var primaryProblem);
        if (primary == FileState.Valid)
        {
            var report = new LoadReport(LoadOutcome.Saved, Folder);
            LastLoad = report;
            Repair(primaryRecord!, report, fromPrimary: true);
            return primaryRecord!;
        }

        var backup = Inspect(BackupPath, out var backupRecord, out var backupProblem);
        // no save (the first run), an empty or a " " save is a fresh record, without a message,
        // unless a backup holds something: then the save was lost, and the backup is used or kept aside.
        if ((primary is FileState.Missing or FileState.Blank) && (backup is FileState.Missing or FileState.Blank))
        {
            LastLoad = new LoadReport(LoadOutcome.New, Folder);
            return new GameData();
        }

        var kept = new List<string>();
        var line = primary switch
        {
            FileState.Missing => $"[save] {FileName} is missing",
            FileState.Blank => $"[save] {FileName} is blank",
            _ => $"[save] {FileName} cannot be used ({primaryProblem})",
        };
        if (primary != FileState.Missing) line += "; " + MoveAside(PrimaryPath, kept);
        if (backup == FileState.Valid)
        {
            var report = new LoadReport(LoadOutcome.FromBackup, Folder, kept, primary == FileState.Missing, BackupTime());
            LastLoad = report;
            Debug.Log(line + $"; started from the backup {FileName}.bak");
            Repair(backupRecord!, report, fromPrimary: false);
            return backupRecord!;
        }
        line += backup switch
        {
            FileState.Invalid => $"; the backup cannot be used either ({backupProblem}), " + MoveAside(BackupPath, kept),
            FileState.Blank => "; the backup is blank",
            _ => "; there is no backup",
        };
        LastLoad = new LoadReport(LoadOutcome.NewAfterDamage, Folder, kept);
        return Log(line + "; started with a fresh record", new GameData());
    }

    DateTime? BackupTime()
    {
        try
        {
            return _fs.LastWriteTime(BackupPath);
        }
        catch (Exception)
        {
            return null;
        }
    }

    void Repair(GameData record, LoadReport report, bool fromPrimary)
    {
        RecordLimits limits;
        try
        {
            limits = _limits();
        }
        catch (Exception e) // the start stops on a damaged table anyway, with its own message
        {
            Debug.Log($"[save] the values of the record are not checked: the tables cannot be read ({e.GetType().Name}: {e.Message})");
            return;
        }
        NoteRepairs(report, RecordChecker.RepairValues(record, limits), fromPrimary);
    }

    /// <summary>
    /// Adds repairs to the report of the last load (the board's own are found later, when it is laid out).
    /// After repairs to the save file itself, its first write keeps the file as it was beside the backup.
    /// </summary>
    public void NoteRepairs(IReadOnlyList<string> repairs) =>
        NoteRepairs(LastLoad ??= new LoadReport(LoadOutcome.Saved, Folder), repairs, LastLoad.Outcome == LoadOutcome.Saved);

    void NoteRepairs(LoadReport report, IReadOnlyList<string> repairs, bool fromPrimary)
    {
        if (repairs.Count == 0) return;
        report.Repairs.AddRange(repairs);
        if (!fromPrimary || report.KeptBeforeRepair is not null || !Taken(PrimaryPath)) return;
        var keep = StampedPath("before-repair");
        report.KeptBeforeRepair = Path.GetFileName(keep);
        KeepNextReplacedAs(keep);
    }

    static GameData Log(string line, GameData data)
    {
        Debug.Log(line);
        return data;
    }

    FileState Inspect(string path, out GameData? record, out string? problem)
    {
        record = null;
        problem = null;
        byte[] bytes;
        try
        {
            if (!_fs.Exists(path)) return FileState.Missing;
            bytes = _fs.ReadAllBytes(path);
        }
        catch (Exception e)
        {
            problem = $"unreadable: {e.GetType().Name}: {e.Message}";
            return FileState.Invalid;
        }
        ReadOnlySpan<byte> text = bytes;
        if (text.StartsWith("\uFEFF"u8)) text = text[3..];
        if (text.Length == 0 || (text.Length == 1 && text[0] == (byte)' ')) return FileState.Blank;
        record = GameDataJson.TryRead(text, out problem);
        return record is null ? FileState.Invalid : FileState.Valid;
    }

    /// <summary>Renames the file to "name.corrupt-yyyyMMdd-HHmmss" (plus "-2", "-3" ... if taken).</summary>
    string MoveAside(string path, List<string> kept)
    {
        var stamp = Engine.Time.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        try
        {
            for (int n = 2; _fs.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
            _fs.Move(path, target, overwrite: false);
            kept.Add(Path.GetFileName(target));
            return $"kept it as {Path.GetFileName(target)}";
        }
        catch (Exception e)
        {
            return $"could not rename it aside ({e.GetType().Name}: {e.Message})";
        }
    }

    /// <summary>Finishes the handed-over writes and stops the writer thread.</summary>
    public void Dispose()
    {
        WaitForWrites();
        Thread? writer;
        lock (_gate)
        {
            _stopping = true;
            writer = _writer;
            Monitor.PulseAll(_gate);
        }
        writer?.Join(s_waitLimit);
        _json?.Dispose();
        _json = null;
    }
}
