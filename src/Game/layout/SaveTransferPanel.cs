using System.Globalization;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The save row of the options panel: "Export save" writes the record (saved first) to a file in the
/// documents folder and puts its text on the clipboard; "Import save" takes what the clipboard holds, the
/// path of a save file or an exported save's text, checks it and shows it beside the current game.
/// The status line says what happened.
/// </summary>
public sealed class SaveTransferPanel : Component
{
    public const string ImportHint = "Copy the path of a save file, or an exported save's text, then press Import save.";

    public Text Status = null!;
    public ImportPanel Import = null!;

    protected override void OnEnable()
    {
        if (Status != null) Status.text = "";
    }

    public void ExportSave()
    {
        try
        {
            var (path, text) = SaveTransfer.ExportLive(DataBox.GameData, Application.persistentDataPath, Time.Now);
            Application.clipboardText = text;
            Status.text = $"Saved as {Path.GetFileName(path)}\nin {Path.GetDirectoryName(path)}\nand copied to the clipboard.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"[save] the export failed ({e.GetType().Name}: {e.Message})");
            Status.text = "The save could not be exported: " + e.Message;
        }
    }

    public void ImportSave()
    {
        var input = Application.clipboardText;
        if (input.Trim().Length == 0)
        {
            Status.text = ImportHint;
            return;
        }
        var candidate = SaveTransfer.ReadInput(input, out var refusal);
        if (candidate is null)
        {
            Debug.Log("[save] an import was refused: " + refusal);
            Status.text = "Not imported: " + refusal;
            return;
        }
        Status.text = "";
        Import.Show(candidate);
    }
}

/// <summary>
/// What an import holds beside the current game, and the question: Replace keeps the current save as a
/// backup file, writes the import as the save and starts the game again on it; Cancel leaves everything.
/// </summary>
public sealed class ImportPanel : Component
{
    public GameObject Overlay = null!;
    /// <summary>One cell per summary line (level, gold, highest cat, last played), for each side.</summary>
    public Text[] Current = [];
    public Text[] Imported = [];
    public Text Message = null!;

    public const string Question = "Your current game is kept as a backup file.\nReplace it with the import?";

    /// <summary>The import on show, or null while closed.</summary>
    public ImportCandidate? Candidate { get; private set; }

    public void Show(ImportCandidate candidate)
    {
        Candidate = candidate;
        var current = SaveSummary.Of(DataBox.GameData, DataBox.levelByExp);
        Fill(Current, Cells(current));
        Fill(Imported, Cells(candidate.Summary));
        Message.text = Question;
        Overlay.SetActive(true);
        gameObject.SetActive(true);
    }

    /// <summary>The summary as the table shows it: level, gold, highest cat, last played.</summary>
    public static string[] Cells(SaveSummary s) =>
    [
        s.PlayerLevel.ToString(CultureInfo.InvariantCulture),
        Util.ChangeShortNumberForUI(s.Gold, true),
        s.HighestCat.ToString(CultureInfo.InvariantCulture),
        DateTimeText.TryParse(s.LastPlayed, out var t) ? t.ToString(LoadReport.TimeFormat, CultureInfo.InvariantCulture) : "-",
    ];

    static void Fill(Text[] cells, string[] values)
    {
        for (int i = 0; i < cells.Length && i < values.Length; i++) cells[i].text = values[i];
    }

    public void Replace()
    {
        if (Candidate is not { } import) return;
        // The kept file then holds the game as it is this moment.
        DataManager.SaveNow(DataBox.GameData);
        var error = SaveTransfer.Replace(import, out _);
        if (error is not null)
        {
            Message.text = "Not imported: " + error;
            return;
        }
        Candidate = null;
        Message.text = "Imported. Starting the imported game ...";
        GameBoot.Restart();
    }

    public void Cancel()
    {
        Candidate = null;
        gameObject.SetActive(false);
        Overlay.SetActive(false);
    }
}
