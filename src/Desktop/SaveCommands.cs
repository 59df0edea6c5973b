/*
 * Carries out one save transfer and turns its outcome into a process exit code. Run points the
 * engine's static state at the data folder, then calls Export when an export path was given and
 * Import otherwise, so without an export path the import path must be set. Success goes to output;
 * refusals and failures go to error.
 */
using CapsuleCats.Engine;

namespace CapsuleCats.Desktop;

/// <summary>
/// --export-save and --import-save: the save of the data folder to a file and back, without a window, for
/// scripts and backups. Exit 0 when done; 2 with a message when the file is refused (nothing is replaced);
/// 1 when the data folder's own files cannot be read or written.
/// </summary>
public static class SaveCommands
{
    public const int ExitFailed = 1;

    public static int Run(LaunchOptions options, string dataDir, TextWriter output, TextWriter error)
    {
        // Set before Export or Import touches the save. The finally block resets DataManager even
        // when either throws; nothing here puts persistentDataPath back.
        Application.persistentDataPath = dataDir;
        DataManager.WriteMode = SaveWriteMode.Inline;
        try
        {
            return options.ExportSavePath != null
                ? Export(Path.GetFullPath(options.ExportSavePath), dataDir, output, error)
                : Import(Path.GetFullPath(options.ImportSavePath!), output, error);
        }
        finally
        {
            DataManager.Reset();
        }
    }

    static int Export(string path, string dataDir, TextWriter output, TextWriter error)
    {
        if (Directory.Exists(path))
        {
            error.WriteLine($"capsulecats: --export-save: {path} is a folder; give a file name");
            return LaunchOptions.ExitBadArguments;
        }
        // The path is already absolute, so this is null only for a root; the missing folder is
        // reported, not created.
        var folder = Path.GetDirectoryName(path);
        if (folder == null || !Directory.Exists(folder))
        {
            error.WriteLine($"capsulecats: --export-save: the folder {folder} does not exist");
            return LaunchOptions.ExitBadArguments;
        }
        // The report describes this load, so it is read straight after it. A notice does not stop
        // the export.
        var data = DataManager.LoadDataNonSecret();
        if (DataManager.LastLoadReport is { NeedsTelling: true } report) error.WriteLine("capsulecats: " + report.Notice().Replace('\n', ' '));
        try
        {
            SaveTransfer.WriteExport(data, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.WriteLine($"capsulecats: --export-save: {path} cannot be written: {e.Message}");
            return ExitFailed;
        }
        Debug.Log($"[save] exported the save of {dataDir} to {path}");
        output.WriteLine($"Exported the save of {dataDir} to {path}");
        return LaunchOptions.ExitOk;
    }

    static int Import(string path, TextWriter output, TextWriter error)
    {
        // A null candidate returns before Replace is called, so a refused file leaves the present
        // save alone.
        var candidate = SaveTransfer.ReadFile(path, out var refusal);
        if (candidate == null)
        {
            Debug.Log("[save] an import was refused: " + refusal);
            error.WriteLine($"capsulecats: --import-save: not imported: {refusal}");
            return LaunchOptions.ExitBadArguments;
        }
        // A null result means success; keptAs stays null when no replaced save was kept.
        var problem = SaveTransfer.Replace(candidate, out var keptAs);
        if (problem != null)
        {
            error.WriteLine($"capsulecats: --import-save: {problem}");
            return ExitFailed;
        }
        var s = candidate.Summary;
        output.WriteLine($"Imported {path}: level {s.PlayerLevel}, gold {GoldText.ToText(s.Gold)}, highest cat {s.HighestCat}, last played {s.LastPlayed}");
        if (keptAs != null) output.WriteLine($"The replaced save is kept as {keptAs}");
        return LaunchOptions.ExitOk;
    }
}
