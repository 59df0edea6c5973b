/*
 * Checks how saves reach the disk: the order of the steps, what survives when one fails, how
 * requests are merged and what a save costs the calling thread. FaultyFileSystem wraps the real
 * disk, records the main steps and throws at the chosen one. Tests hand it to a SaveStore or to
 * DataManager, save records numbered by OpenCount, then compare the recorded steps and the
 * counters in the primary and backup files. Request only notes a record and FlushPending starts
 * its write, so with a background writer a test must call WaitForWrites before it looks at the
 * disk. SaveNow has finished when it returns.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace CapsuleCats.Game.Tests.State;

/// <summary>The real disk, with a fault that can be switched on for any one step of a save.</summary>
public sealed class FaultyFileSystem : ISaveFileSystem
{
    readonly ISaveFileSystem _disk = PhysicalSaveFileSystem.Instance;
    /// <summary>
    /// Steps can be added from the store's background writer as well as from the test's thread. The
    /// lock covers adding only, so a test must let the writes finish before it reads the list.
    /// </summary>
    readonly object _gate = new();

    /// <summary>The step that fails while set: "write", "flush", "replace", "move" or "flush folder".</summary>
    public string? FailAt { get; set; }
    /// <summary>What a failed write leaves in the temp file: half of the bytes, as a full disk might.</summary>
    public bool LeaveHalfWritten { get; set; } = true;
    /// <summary>
    /// Holds only the steps that go through Step. Reads, deletes, folder creation and folder moves
    /// are not recorded, so tests can compare the whole list exactly.
    /// </summary>
    public List<string> Steps { get; } = new();

    /// <summary>
    /// The name is recorded before the fault is thrown, so a failed step is listed too. Callers run
    /// this before the disk operation, which therefore does not happen when the step fails.
    /// </summary>
    void Step(string name)
    {
        lock (_gate) Steps.Add(name);
        if (FailAt == name) throw new IOException($"injected {name} failure (No space left on device)");
    }

    public bool Exists(string path) => _disk.Exists(path);
    public byte[] ReadAllBytes(string path) => _disk.ReadAllBytes(path);

    public void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        // This goes straight to the disk before Step throws, so the temp file really holds half
        // the bytes (50 of 101) when the store sees the error, and the list still shows one
        // "write".
        if (FailAt == "write" && LeaveHalfWritten) _disk.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
        Step("write");
        _disk.WriteAllBytes(path, bytes);
    }

    public void Flush(string path)
    {
        Step("flush");
        _disk.Flush(path);
    }

    public void Replace(string source, string destination, string backup)
    {
        Step("replace");
        _disk.Replace(source, destination, backup);
    }

    public void Move(string source, string destination, bool overwrite)
    {
        Step("move");
        _disk.Move(source, destination, overwrite);
    }

    public void Delete(string path) => _disk.Delete(path);
    public void CreateDirectory(string path) => _disk.CreateDirectory(path);

    public void FlushFolder(string path)
    {
        Step("flush folder");
        _disk.FlushFolder(path);
    }

    public bool DirectoryExists(string path) => _disk.DirectoryExists(path);

    /// <summary>While set, a folder on that path cannot be moved (as a folder owned by another user).</summary>
    public string? StuckFolder { get; set; }

    public void MoveDirectory(string source, string destination)
    {
        // The match is on the exact path string, and other folders still move normally.
        if (source == StuckFolder) throw new UnauthorizedAccessException($"injected: {source} cannot be moved");
        _disk.MoveDirectory(source, destination);
    }

    public DateTime LastWriteTime(string path) => _disk.LastWriteTime(path);
}

/// <summary>The sound save: atomic replace with a backup, failures reported and retried, coalescing.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SaveReliabilityTests : IDisposable
{
    readonly GameStaticsScope _scope = new();
    readonly FaultyFileSystem _fs = new();
    readonly ITestOutputHelper _output;

    public SaveReliabilityTests(ITestOutputHelper output) => _output = output;

    public void Dispose() => _scope.Dispose();

    SaveStore NewStore(SaveWriteMode mode) => new(_scope.Folder.Path, _fs, mode);

    static GameData Record(int counter) => new() { OpenCount = counter, Gold = counter * 1000 };

    int CounterIn(string path) => GameDataJson.TryRead(File.ReadAllBytes(path), out _)!.OpenCount;

    [Theory]
    [InlineData(SaveWriteMode.Background)]
    [InlineData(SaveWriteMode.Inline)]
    public void A_save_goes_through_temp_flush_and_replace_and_keeps_the_previous_save_as_backup(SaveWriteMode mode)
    {
        using var store = NewStore(mode);

        store.SaveNow(Record(1));
        store.SaveNow(Record(2));

        // The first save has no file to replace and is moved into place. The second finds one and
        // uses replace, which also turns the old save into the backup.
        Assert.Equal(new[] { "write", "flush", "move", "flush folder", "write", "flush", "replace", "flush folder" }, _fs.Steps);
        Assert.Equal(new[] { "privateData", "privateData.bak" }, _scope.Folder.Names());
        Assert.Equal(2, CounterIn(store.PrimaryPath));
        Assert.Equal(1, CounterIn(store.BackupPath));
    }

    [Theory]
    [InlineData(SaveWriteMode.Background, "write")]
    [InlineData(SaveWriteMode.Background, "flush")]
    [InlineData(SaveWriteMode.Background, "replace")]
    [InlineData(SaveWriteMode.Inline, "write")]
    [InlineData(SaveWriteMode.Inline, "flush")]
    [InlineData(SaveWriteMode.Inline, "replace")]
    public void A_failed_step_keeps_the_last_good_save_reports_it_and_the_next_save_retries(SaveWriteMode mode, string step)
    {
        using var log = new LogCapture();
        using var store = NewStore(mode);
        var failures = new List<string>();
        int recoveries = 0;
        store.SaveFailed += failures.Add;
        store.SaveRecovered += () => recoveries++;
        store.SaveNow(Record(1));
        // Two good saves are needed first, so that there is both a primary (2) and a backup (1)
        // for the failures to damage.
        store.SaveNow(Record(2));
        var goodBytes = File.ReadAllBytes(store.PrimaryPath);

        _fs.FailAt = step;
        store.SaveNow(Record(3));
        store.Request(Record(4));
        store.FlushPending();
        // In background mode the flush only hands the write over, so the checks below would race
        // with it without this wait.
        store.WaitForWrites();

        Assert.Equal(goodBytes, File.ReadAllBytes(store.PrimaryPath));
        Assert.Equal(1, CounterIn(store.BackupPath));
        Assert.True(store.LastSaveFailed);
        Assert.Contains(step + " failed", store.LastSaveError);
        // Records 3 and 4 each failed, and the event fires for both, while the log line below is
        // written only for the first failure in a row.
        Assert.Equal(2, failures.Count);
        Assert.Single(log.Lines, l => l.Contains("failed") && l.Contains("the last good save is kept"));
        // The temp file must be cleaned up after a failure, including the half-written one that
        // the "write" fault leaves.
        Assert.False(File.Exists(store.TempPath));
        Assert.Equal(2, new SaveStore(_scope.Folder.Path).Load().OpenCount);

        _fs.FailAt = null;
        store.Request(Record(5));
        store.FlushPending();
        store.WaitForWrites();

        Assert.False(store.LastSaveFailed);
        Assert.Null(store.LastSaveError);
        Assert.Equal(1, recoveries);
        Assert.Equal(5, CounterIn(store.PrimaryPath));
        // The backup is the last save that reached the disk, 2, and not one of the failed records
        // 3 and 4.
        Assert.Equal(2, CounterIn(store.BackupPath));
        Assert.Contains(log.Lines, l => l.Contains("works again after 2 failed attempt(s)"));
    }

    [Fact]
    public void The_first_save_failing_leaves_no_file_and_the_next_one_writes_it()
    {
        using var store = NewStore(SaveWriteMode.Background);
        // Only a first save uses "move", since there is nothing to replace yet. The empty folder
        // checked below means that the temp file is removed as well.
        _fs.FailAt = "move";

        store.SaveNow(Record(1));

        Assert.True(store.LastSaveFailed);
        Assert.Empty(_scope.Folder.Names());

        _fs.FailAt = null;
        store.SaveNow(Record(2));

        Assert.Equal(2, CounterIn(store.PrimaryPath));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_through_DataManager_and_the_game_goes_on()
    {
        // A data folder below a plain file cannot be created, even by root (a read-only folder can).
        var blocker = _scope.Folder.File("not-a-folder");
        File.WriteAllText(blocker, "x");
        Engine.Application.persistentDataPath = Path.Combine(blocker, "data");
        string? reported = null;
        DataManager.SaveFailed += e => reported = e;

        DataManager.SaveNow(Record(1));
        DataManager.SaveDataNonSecret(Record(2));
        DataManager.FlushPending();
        DataManager.WaitForWrites();

        Assert.True(DataManager.LastSaveFailed);
        Assert.NotNull(reported);
        // Loading from the unreachable folder must not throw. It gives a fresh record with counter
        // 0, as neither 1 nor 2 was ever written.
        Assert.Equal(0, DataManager.LoadDataNonSecret().OpenCount);
    }

    [Fact]
    public void Saves_asked_for_in_one_frame_reach_the_file_as_one_write_at_its_end()
    {
        // The recording file system has to be in place before the first request, or the check that
        // nothing was written would prove nothing.
        DataManager.FileSystem = _fs;
        DataManager.WriteMode = SaveWriteMode.Inline;
        var data = Record(1);

        DataManager.SaveDataNonSecret(data);
        data.OpenCount = 2;
        DataManager.SaveDataNonSecret(data);
        DataManager.RequestSave(data);

        Assert.Empty(_fs.Steps);
        Assert.False(File.Exists(DataManager.GetPath()));

        DataManager.FlushPending();
        DataManager.FlushPending(); // nothing new asked for: no write

        // Three requests and two flushes give one write, and it ends in "move" because no save
        // existed before.
        Assert.Equal(new[] { "write", "flush", "move", "flush folder" }, _fs.Steps);
        Assert.Equal(2, CounterIn(DataManager.GetPath()));
    }

    [Fact]
    public void SaveNow_is_on_the_disk_when_it_returns_and_supersedes_a_pending_request()
    {
        var data = Record(1);
        DataManager.SaveDataNonSecret(data);
        data.OpenCount = 7;

        DataManager.SaveNow(data);

        Assert.Equal(7, CounterIn(DataManager.GetPath()));
        DataManager.FlushPending();
        DataManager.WaitForWrites();
        // A second write would have turned the first save into a backup, so the missing ".bak"
        // shows that the flush had nothing left to write.
        Assert.False(File.Exists(DataManager.GetPath() + ".bak")); // the request was consumed by SaveNow
    }

    [Fact]
    public void The_background_writer_always_ends_with_the_newest_record()
    {
        using var store = NewStore(SaveWriteMode.Background);
        var data = Record(0);

        for (int i = 1; i <= 500; i++)
        {
            data.OpenCount = i;
            store.Request(data);
            store.FlushPending();
        }
        store.WaitForWrites();

        Assert.Equal(500, CounterIn(store.PrimaryPath));
        // The writer may skip records that a newer one has overtaken, so any number of writes up
        // to 500 is fine. Only the final counter is fixed.
        Assert.True(_fs.Steps.Count(s => s == "write") <= 500);
    }

    [Fact]
    public void A_new_data_folder_gets_its_own_store_and_a_pending_save_still_reaches_the_old_folder()
    {
        var first = _scope.Folder.Path;
        using var second = new TempFolder();
        DataManager.SaveDataNonSecret(Record(1));

        Engine.Application.persistentDataPath = second.Path;
        // Nothing flushes the first folder explicitly. Using DataManager after the path has
        // changed must itself write out the pending record 1, and to the old folder.
        DataManager.SaveNow(Record(2));

        Assert.Equal(1, CounterIn(Path.Combine(first, "privateData")));
        Assert.Equal(2, CounterIn(Path.Combine(second.Path, "privateData")));
        // The path is put back before "second" is disposed at the end of the method, so
        // DataManager is not left pointing at that folder.
        Engine.Application.persistentDataPath = first;
    }

    [Fact]
    public void A_NaN_float_is_saved_as_a_named_literal_instead_of_failing_every_later_save()
    {
        using var store = NewStore(SaveWriteMode.Inline);
        store.SaveNow(Record(1));
        var data = Record(2);
        data.DisplayedCats.Add(new DisplayedCatInfo(1, new Vector2Int(0, 0)) { timer = float.NaN });

        store.SaveNow(data);

        Assert.False(store.LastSaveFailed);
        // JSON has no number for NaN, so it has to be written as a quoted string.
        Assert.Contains("\"timer\":\"NaN\"", File.ReadAllText(store.PrimaryPath));
        // The load takes it back as a timer that can run.
        Assert.Equal(0f, new SaveStore(_scope.Folder.Path).Load().DisplayedCats[0].timer);
    }

    [Fact]
    public void The_main_thread_cost_of_a_save_with_a_full_board_stays_small()
    {
        // The figure that matters is p99 under 0.5 ms; this guards it loosely against regressions,
        // because a shared CI machine runs other tests beside it.
        using var store = new SaveStore(_scope.Folder.Path);
        var data = Record(1);
        data.Gold = System.Numerics.BigInteger.Pow(10, 29) + 12345;
        // The 45 cats fill nine columns by five rows without sharing a cell: i = 44 gives (8, 4).
        // Their first argument runs from 1 to 30 and then starts again.
        for (int i = 0; i < 45; i++) data.DisplayedCats.Add(new DisplayedCatInfo(1 + i % 30, new Vector2Int(i % 9, i / 9), 1.7f));
        for (int i = 0; i < 28; i++) data.Catalog.Add(new CatShopBuyInfo(i + 2, i % 5));
        for (int i = 0; i < 7; i++) data.Achievements.Add(new AchievementInfo("Achievement " + i));
        var times = new List<double>();
        for (int i = 0; i < 2200; i++)
        {
            data.OpenCount = i;
            data.DisplayedCats[i % 45].timer = i * 0.01f;
            store.Request(data);
            long start = Stopwatch.GetTimestamp();
            store.FlushPending();
            // The first 200 rounds are warm-up and are left out, leaving 2000 samples. Only
            // FlushPending is inside the measured span, so neither the request nor the wait for
            // the writer counts.
            if (i >= 200) times.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            if (i % 50 == 0) store.WaitForWrites(); // let the writer run as it would between frames
        }
        store.WaitForWrites();
        times.Sort();
        // With 2000 sorted samples these are the entries at index 1000 and index 1980, so 19
        // slower samples may lie above the p99.
        double p50 = times[times.Count / 2], p99 = times[(int)(times.Count * 0.99)];
        _output.WriteLine($"save main-thread cost, full board ({File.ReadAllBytes(store.PrimaryPath).Length} bytes): p50 {p50:F4} ms, p99 {p99:F4} ms");

        Assert.True(p99 < 2.0, $"p99 {p99:F3} ms");
        Assert.Equal(2199, CounterIn(store.PrimaryPath));
    }
}

/// <summary>After the atomic replace the folder's own entries are flushed, so a power cut cannot bring back the older save.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SaveFolderFlushTests : IDisposable
{
    readonly GameStaticsScope _scope = new();
    readonly FaultyFileSystem _fs = new();

    public void Dispose() => _scope.Dispose();

    [Theory]
    [InlineData(SaveWriteMode.Background)]
    [InlineData(SaveWriteMode.Inline)]
    public void Every_write_flushes_the_folder_after_putting_the_new_save_in_place(SaveWriteMode mode)
    {
        using var store = new SaveStore(_scope.Folder.Path, _fs, mode);

        for (int i = 0; i < 3; i++) store.SaveNow(new GameData { OpenCount = i });

        var steps = _fs.Steps;
        // Each save records four steps, so the three puts (one move, then two replaces) sit at
        // indexes 2, 6 and 10, and the folder flush must come directly after each.
        var puts = steps.Select((s, i) => (s, i)).Where(p => p.s is "move" or "replace").Select(p => p.i).ToArray();
        Assert.Equal(3, puts.Length);
        Assert.All(puts, i => Assert.Equal("flush folder", steps[i + 1]));
    }

    [Fact]
    public void A_folder_that_cannot_be_flushed_keeps_the_saves_good_and_is_logged_once()
    {
        // The folder is flushed after the new file is already in place, so a failure here must not
        // count as a failed save. All three saves hit it, but it is logged once.
        _fs.FailAt = "flush folder";
        using var log = new LogCapture();
        using var store = new SaveStore(_scope.Folder.Path, _fs, SaveWriteMode.Inline);

        for (int i = 1; i <= 3; i++) store.SaveNow(new GameData { OpenCount = i });

        Assert.False(store.LastSaveFailed);
        Assert.Equal(3, new SaveStore(_scope.Folder.Path).Load().OpenCount);
        Assert.Single(log.Lines, l => l.Contains("cannot be flushed"));
    }

    [Fact]
    public void The_real_folder_flush_works_on_a_folder_and_fails_clearly_on_a_missing_one()
    {
        // This call has no assertion of its own: it passes by not throwing.
        PhysicalSaveFileSystem.Instance.FlushFolder(_scope.Folder.Path);

        if (!OperatingSystem.IsWindows())
            Assert.Throws<IOException>(() => PhysicalSaveFileSystem.Instance.FlushFolder(_scope.Folder.File("missing")));
    }
}
