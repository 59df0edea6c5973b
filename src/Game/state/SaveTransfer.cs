using System.Globalization;
using System.Numerics;
using System.Text;
using Debug = CapsuleCats.Engine.Debug;

namespace CapsuleCats;

/// <summary>What an import holds, shown beside the current game before anything is replaced.</summary>
public sealed record SaveSummary(int PlayerLevel, BigInteger Gold, int HighestCat, string LastPlayed)
{
    public static SaveSummary Of(GameData data, int[] levelTable) =>
        new(DataBox.LevelFor(levelTable, Math.Max(data.Exp, 0)), data.Gold, data.MaxCatLevel, data.LatestDay);
}

/// <summary>A checked import: the record to play and its summary.</summary>
public sealed record ImportCandidate(GameData Record, SaveSummary Summary);

/// <summary>
/// Export and import of the save. An export is the record's own text, one line, in a file named
/// "CapsuleCats-save-yyyyMMdd-HHmmss.json". An import goes through the checks of a load and is refused,
/// with the current save left as it is, when anything in it is damaged, out of range or from a newer
/// format; an import that is accepted keeps the save it replaces as "privateData.before-import-{time}.bak".
/// </summary>
public static class SaveTransfer
{
    public const string FilePrefix = "CapsuleCats-save-";
    /// <summary>A save is a few kilobytes; anything far larger is not one, and is not read whole.</summary>
    public const int MaxImportBytes = 1 << 20;

    public static string ExportFileName(DateTime now) =>
        FilePrefix + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".json";

    /// <summary>
    /// The folder exports go to: the user's documents folder (on Linux the XDG one, from user-dirs.dirs,
    /// else ~/Documents) when it exists, else the data folder.
    /// </summary>
    public static string ExportFolder(string dataFolder)
    {
        var documents = FindDocuments();
        return documents is not null && Directory.Exists(documents) ? documents : dataFolder;
    }

    /// <summary>Finds the documents folder (null: none); tests point it elsewhere.</summary>
    public static Func<string?> FindDocuments { get; set; } = DocumentsFolder;

    static string? DocumentsFolder()
    {
        try
        {
            if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            {
                var special = Environment.GetFolderPath(Environment.SpecialFolder.MyDocuments);
                return special.Length > 0 ? special : null;
            }
            var home = Environment.GetEnvironmentVariable("HOME");
            if (string.IsNullOrEmpty(home) || !Path.IsPathRooted(home)) return null;
            var config = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            if (string.IsNullOrEmpty(config) || !Path.IsPathRooted(config)) config = Path.Combine(home, ".config");
            var dirs = Path.Combine(config, "user-dirs.dirs");
            if (File.Exists(dirs) && new FileInfo(dirs).Length < 64 * 1024)
                foreach (var line in File.ReadLines(dirs))
                    if (XdgDocuments(line, home) is { } found) return found;
            return Path.Combine(home, "Documents");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            return null;
        }
    }

    /// <summary>The folder of an XDG_DOCUMENTS_DIR="$HOME/..." line, checked, or null.</summary>
    public static string? XdgDocuments(string line, string home)
    {
        line = line.Trim();
        const string key = "XDG_DOCUMENTS_DIR=";
        if (!line.StartsWith(key, StringComparison.Ordinal)) return null;
        var value = line[key.Length..].Trim();
        if (value.Length < 2 || value[0] != '"' || value[^1] != '"') return null;
        value = value[1..^1];
        if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value[5..];
        // Only a plain absolute path: no other variables, no control characters, no way up out of it.
        if (!Path.IsPathRooted(value) || value.Contains('$') || value.Any(char.IsControl) || value.Split('/').Contains("..")) return null;
        // "$HOME/" alone means no documents folder of its own.
        return Path.TrimEndingDirectorySeparator(value) == Path.TrimEndingDirectorySeparator(home) ? null : value;
    }

    /// <summary>Writes the record's text to the file, whole or not at all (temp file, then rename).</summary>
    public static void WriteExport(GameData data, string path)
    {
        data.Goldstring = GoldText.ToText(data.Gold);
        var bytes = GameDataJson.ToUtf8(data);
        var temp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception)
        {
            try { File.Delete(temp); } catch (Exception) { /* never read; a later export truncates it */ }
            throw;
        }
    }

    /// <summary>
    /// The export of the running game: saves it first, writes the file into <see cref="ExportFolder"/> and
    /// returns its path and the text (one line, for the clipboard). Throws IOException or
    /// UnauthorizedAccessException with the system's message when the file cannot be written.
    /// </summary>
    public static (string path, string text) ExportLive(GameData live, string dataFolder, DateTime now)
    {
        DataManager.SaveNow(live);
        var path = Path.Combine(ExportFolder(dataFolder), ExportFileName(now));
        WriteExport(live, path);
        Debug.Log($"[save] exported the save to {path}");
        return (path, GameDataJson.ToText(live));
    }

    /// <summary>
    /// Reads an import from what the player gave: the text of a save (it starts with "{"), else the path of a
    /// file holding one. Returns the candidate, or null with the reason it is refused.
    /// </summary>
    public static ImportCandidate? ReadInput(string input, out string refusal)
    {
        input = (input ?? "").Trim().Trim('\0');
        if (input.Length == 0)
        {
            refusal = "nothing to import: give the path of a save file or an exported save's text";
            return null;
        }
        if (input[0] == '{') return Check(Encoding.UTF8.GetBytes(input), out refusal);
        return ReadFile(Unquote(input), out refusal);
    }

    // A path copied from a file manager may come quoted or as a file:// address.
    static string Unquote(string path)
    {
        if (path.Length >= 2 && (path[0] == '"' || path[0] == '\'') && path[^1] == path[0]) path = path[1..^1];
        if (path.StartsWith("file://", StringComparison.OrdinalIgnoreCase) && Uri.TryCreate(path, UriKind.Absolute, out var uri))
            path = uri.LocalPath;
        if (path.StartsWith("~/", StringComparison.Ordinal) && Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } home)
            path = Path.Combine(home, path[2..]);
        return path;
    }

    /// <summary>Reads and checks a file to import. Returns null with the reason when it is refused.</summary>
    public static ImportCandidate? ReadFile(string path, out string refusal)
    {
        byte[] bytes;
        try
        {
            if (path.Length == 0 || path.Any(char.IsControl)) throw new IOException("not a file name");
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                refusal = $"there is no file {path}";
                return null;
            }
            if (info.Length > MaxImportBytes)
            {
                refusal = $"{path} is {info.Length / 1024} KB, far too large to be a save";
                return null;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            refusal = $"{path} cannot be read: {e.Message}";
            return null;
        }
        return Check(bytes, out refusal);
    }

    /// <summary>
    /// The checks of a load, stricter: what a load would keep aside as damaged, a newer format, and any value
    /// a load would have to repair are all refused. Returns null with the reason when refused.
    /// </summary>
    public static ImportCandidate? Check(ReadOnlySpan<byte> bytes, out string refusal)
    {
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        if (bytes.Length > MaxImportBytes)
        {
            refusal = "the text is far too large to be a save";
            return null;
        }
        var record = GameDataJson.TryRead(bytes, out var problem);
        if (record is null)
        {
            refusal = $"this is not a whole CapsuleCats save ({problem})";
            return null;
        }
        if (record.SaveFormat > GameDataJson.CurrentFormat)
        {
            refusal = $"this save comes from a newer version of the game (format {record.SaveFormat}; this version reads format {GameDataJson.CurrentFormat}): update the game first";
            return null;
        }
        RecordLimits limits;
        try
        {
            limits = RecordLimits.Shipped();
        }
        catch (Exception e)
        {
            refusal = $"the game's own tables cannot be read to check it ({e.Message})";
            return null;
        }
        // Repairs are made on a copy, only to find them: an import is taken whole or not at all.
        var copy = GameDataJson.TryRead(bytes, out _)!;
        var repairs = RecordChecker.RepairValues(copy, limits, log: false);
        int level = DataBox.LevelFor(limits.LevelTable, copy.Exp);
        repairs.AddRange(RecordChecker.RepairBoard(copy, limits.SeatOrder, RecordLimits.OpenSeatsAt(level, limits.SeatOrder.Count), log: false));
        if (repairs.Count > 0)
        {
            refusal = "this save holds values the game cannot play: " + repairs[0] +
                      (repairs.Count > 1 ? $" (and {repairs.Count - 1} more)" : "");
            return null;
        }
        refusal = "";
        return new ImportCandidate(record, SaveSummary.Of(record, limits.LevelTable));
    }

    /// <summary>
    /// Makes the import the save of the current data folder: the save it replaces is kept as
    /// "privateData.before-import-{time}.bak", and from now on only the imported record is saved until the
    /// next load (the game restarts on it). Returns null when done, else why nothing was replaced.
    /// </summary>
    public static string? Replace(ImportCandidate import, out string? keptAs)
    {
        var store = DataManager.Store;
        store.WaitForWrites();
        keptAs = null;
        bool hadSave = File.Exists(store.PrimaryPath);
        var keep = store.StampedPath("before-import");
        if (hadSave) store.KeepNextReplacedAs(keep);
        DataManager.SaveOnly(import.Record);
        store.SaveNow(import.Record);
        if (store.LastSaveFailed)
        {
            DataManager.SaveOnly(null);
            store.KeepNextReplacedAs(null);
            return $"the save could not be written ({store.LastSaveError}); nothing was replaced";
        }
        if (hadSave) keptAs = keep;
        Debug.Log($"[save] imported a save (level {import.Summary.PlayerLevel}, gold {GoldText.ToText(import.Summary.Gold)})" +
                  (hadSave ? $"; the replaced save is kept as {Path.GetFileName(keep)}" : ""));
        return null;
    }
}
