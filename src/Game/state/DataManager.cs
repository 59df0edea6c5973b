using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The save file of the game, as static operations over the <see cref="SaveStore"/> of the
/// current data folder (<see cref="Application.persistentDataPath"/>; a new folder gets a new store).
/// <para>
/// Saves are coalesced: <see cref="SaveDataNonSecret"/> (= <see cref="RequestSave"/>) only marks the record,
/// and <see cref="FlushPending"/>, which the frame calls once at its end, writes it. Pause and quit use
/// <see cref="SaveNow"/>, which waits until the record is on the disk. A failed write never throws: it sets
/// <see cref="LastSaveFailed"/> and raises <see cref="SaveFailed"/> (both on the main thread).
/// </para>
/// </summary>
public static class DataManager
{
    static SaveStore? s_store;
    static ISaveFileSystem s_fileSystem = PhysicalSaveFileSystem.Instance;
    static SaveWriteMode s_mode = SaveWriteMode.Background;
    static GameData? s_only;

    static DataManager()
    {
        // A write handed to the writer thread still finishes when the process ends normally.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => s_store?.WaitForWrites();
    }

    /// <summary>The data folder joined with "privateData".</summary>
    public static string GetPath() => Path.Combine(Application.persistentDataPath, SaveStore.FileName);

    /// <summary>The file layer the saves go through (tests inject faults here). Setting it starts a new store.</summary>
    public static ISaveFileSystem FileSystem
    {
        get => s_fileSystem;
        set
        {
            CloseStore();
            s_fileSystem = value;
        }
    }

    /// <summary>Background writer (the game) or inline writes (tests that want every write finished at once).</summary>
    public static SaveWriteMode WriteMode
    {
        get => s_mode;
        set
        {
            CloseStore();
            s_mode = value;
        }
    }

    /// <summary>The store of the current data folder.</summary>
    public static SaveStore Store
    {
        get
        {
            var folder = Application.persistentDataPath;
            if (s_store is not null && s_store.Folder == folder) return s_store;
            CloseStore();
            s_store = new SaveStore(folder, s_fileSystem, s_mode);
            s_store.SaveFailed += error => SaveFailed?.Invoke(error);
            s_store.SaveRecovered += () => SaveRecovered?.Invoke();
            return s_store;
        }
    }

    /// <summary>True while the latest finished write failed: the HUD shows a small notice.</summary>
    public static bool LastSaveFailed => s_store?.LastSaveFailed ?? false;
    public static string? LastSaveError => s_store?.LastSaveError;
    /// <summary>Raised on the main thread for every failed write.</summary>
    public static event Action<string>? SaveFailed;
    /// <summary>Raised on the main thread when a write succeeds after failures.</summary>
    public static event Action? SaveRecovered;

    /// <summary>the save: refreshes <see cref="GameData.Goldstring"/> and writes the whole record at the
    /// end of this frame (several saves in one frame are one write).</summary>
    public static void SaveDataNonSecret(GameData gameData) => RequestSave(gameData);

    public static void RequestSave(GameData gameData)
    {
        if (s_only is not null && !ReferenceEquals(gameData, s_only)) return;
        gameData.GoldstringFromGold();
        Store.Request(gameData);
    }

    /// <summary>End-of-frame hook: writes the record asked for during the frame, if any.</summary>
    public static void FlushPending() => s_store?.FlushPending();

    /// <summary>Writes at once and waits for the disk: pause and quit.</summary>
    public static void SaveNow(GameData gameData)
    {
        if (s_only is not null && !ReferenceEquals(gameData, s_only)) return;
        Store.SaveNow(gameData);
    }

    /// <summary>
    /// Until the next load, only this record is saved; saves of any other are dropped (null ends it). After an
    /// import the scene still holds the record it replaced, and must not write it over the import.
    /// </summary>
    public static void SaveOnly(GameData? record) => s_only = record;

    /// <summary>Waits until every write handed to the writer has finished.</summary>
    public static void WaitForWrites() => s_store?.WaitForWrites();

    /// <summary>The record of the save file, else of its backup, else a fresh one (see <see cref="SaveStore.Load"/>).</summary>
    public static GameData LoadDataNonSecret()
    {
        s_only = null;
        return Store.Load();
    }

    /// <summary>What the last load of the current folder found and did; null before a load.</summary>
    public static LoadReport? LastLoadReport => s_store?.LastLoad;

    /// <summary>Repairs that laying out the board made to the loaded record: told with the load's.</summary>
    public static void NoteRepairs(IReadOnlyList<string> repairs)
    {
        if (repairs.Count > 0) Store.NoteRepairs(repairs);
    }

    /// <summary>For a new scene or test: finishes pending writes, drops the store and the event handlers,
    /// and returns to the real disk with the background writer.</summary>
    public static void Reset()
    {
        CloseStore();
        s_fileSystem = PhysicalSaveFileSystem.Instance;
        s_mode = SaveWriteMode.Background;
        s_only = null;
        SaveFailed = null;
        SaveRecovered = null;
    }

    static void CloseStore()
    {
        var store = s_store;
        if (store is null) return;
        s_store = null;
        store.FlushPending(); // a record asked for in the old folder still goes there
        store.Dispose();
    }
}
