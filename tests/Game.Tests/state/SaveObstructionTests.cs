/*
 * Puts a folder where the save needs a file name, saves several numbered records, and reads the
 * counters back to see which save ended up in which file. Most tests drive a SaveStore directly
 * over FaultyFileSystem, whose StuckFolder can make the obstructing folder impossible to move. The
 * last test goes through the static DataManager, which is why the class uses the shared collection
 * and scope.
 */
namespace CapsuleCats.Game.Tests.State;

/// <summary>
/// Something standing on one of the save's own names (a folder called "privateData.bak", say) is moved aside,
/// never deleted, and saving goes on; what cannot be moved is saved around.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SaveObstructionTests : IDisposable
{
    readonly GameStaticsScope _scope = new(new DateTime(2026, 12, 23, 4, 41, 0, DateTimeKind.Local));
    readonly FaultyFileSystem _fs = new();

    public void Dispose() => _scope.Dispose();

    static GameData Record(int counter) => new() { OpenCount = counter, Exp = counter };

    /// <summary>
    /// An unreadable file gives null here and fails the test with an exception, so a returned
    /// number also proves that the file is a valid save.
    /// </summary>
    int CounterIn(string name) => GameDataJson.TryRead(File.ReadAllBytes(_scope.Folder.File(name)), out _)!.OpenCount;

    /// <summary>A folder with a file in it, so that it is plain when it was kept whole.</summary>
    string Obstruct(string name)
    {
        var path = _scope.Folder.File(name);
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
        return path;
    }

    [Theory]
    [InlineData("privateData.bak", SaveWriteMode.Background)]
    [InlineData("privateData.bak", SaveWriteMode.Inline)]
    [InlineData("privateData.tmp", SaveWriteMode.Background)]
    [InlineData("privateData.tmp", SaveWriteMode.Inline)]
    [InlineData("privateData", SaveWriteMode.Inline)]
    public void A_folder_on_a_name_of_the_save_is_moved_aside_and_every_save_goes_through(string name, SaveWriteMode mode)
    {
        Obstruct(name);
        using var log = new LogCapture();
        using var store = new SaveStore(_scope.Folder.Path, _fs, mode);

        for (int i = 1; i <= 3; i++) store.SaveNow(Record(i));

        Assert.False(store.LastSaveFailed, store.LastSaveError);
        Assert.Equal(3, CounterIn("privateData"));
        // The backup trails the primary by one save, so 2 beside 3 shows that backups work again
        // once the folder is out of the way.
        Assert.Equal(2, CounterIn("privateData.bak"));
        var aside = _scope.Folder.File(name + ".obstruction-20261223-044100");
        Assert.Equal("kept", File.ReadAllText(Path.Combine(aside, "inside.txt")));
        // Three saves but one matching line: the obstruction is dealt with once and does not come
        // back.
        Assert.Single(log.Lines, l => l.Contains($"a folder named {name} stood in the way") && l.Contains("moved it aside"));
        Assert.DoesNotContain(log.Lines, l => l.Contains("failed"));
    }

    [Fact]
    public void A_backup_name_that_cannot_be_cleared_saves_without_a_backup_and_says_so_once()
    {
        var folder = Obstruct("privateData.bak");
        // The fake compares paths as plain strings, so this must be the same path that the store
        // passes to MoveDirectory.
        _fs.StuckFolder = folder;
        using var log = new LogCapture();
        using var store = new SaveStore(_scope.Folder.Path, _fs, SaveWriteMode.Inline);

        for (int i = 1; i <= 4; i++) store.SaveNow(Record(i));

        Assert.False(store.LastSaveFailed, store.LastSaveError);
        Assert.Equal(4, CounterIn("privateData"));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(folder, "inside.txt")));
        // The folder is in the way for all four saves, but the warning may appear only once.
        Assert.Single(log.Lines, l => l.Contains("cannot be moved") && l.Contains("saving without that name"));
        // A second store on the real disk shows that loading also copes with a folder on the
        // backup name.
        Assert.Equal(4, new SaveStore(_scope.Folder.Path).Load().OpenCount);
    }

    [Fact]
    public void A_temp_name_that_cannot_be_cleared_saves_through_another_temp_name()
    {
        var folder = Obstruct("privateData.tmp");
        _fs.StuckFolder = folder;
        using var log = new LogCapture();
        using var store = new SaveStore(_scope.Folder.Path, _fs, SaveWriteMode.Background);

        for (int i = 1; i <= 3; i++) store.SaveNow(Record(i));

        Assert.False(store.LastSaveFailed, store.LastSaveError);
        Assert.Equal(3, CounterIn("privateData"));
        Assert.Equal(2, CounterIn("privateData.bak"));
        Assert.True(Directory.Exists(folder));
        Assert.Single(log.Lines, l => l.Contains("cannot be moved"));
        // The substitute temp file must be gone once its content has become the save.
        Assert.DoesNotContain(_scope.Folder.Names(), n => n.EndsWith(".tmp2"));
    }

    [Fact]
    public void A_folder_on_the_backup_name_does_not_stop_the_game_saving_through_DataManager()
    {
        Obstruct("privateData.bak");
        DataManager.WriteMode = SaveWriteMode.Inline;
        var data = Record(1);

        for (int i = 1; i <= 3; i++)
        {
            data.OpenCount = i;
            DataManager.SaveDataNonSecret(data);
            // Flushing inside the loop gives three separate writes. A single flush after it would
            // merge the requests into one, and the backup name would not be needed.
            DataManager.FlushPending();
        }

        Assert.False(DataManager.LastSaveFailed, DataManager.LastSaveError);
        Assert.Equal(3, DataManager.LoadDataNonSecret().OpenCount);
    }
}
