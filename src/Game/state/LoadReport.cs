using System.Globalization;
using System.Text;

namespace CapsuleCats;

/// <summary>Where the record of a start came from.</summary>
public enum LoadOutcome
{
    /// <summary>The save file (perhaps with repaired values).</summary>
    Saved,
    /// <summary>No save yet: the first start.</summary>
    New,
    /// <summary>The save could not be used (or was missing); its backup was.</summary>
    FromBackup,
    /// <summary>Neither the save nor its backup could be used: a new game.</summary>
    NewAfterDamage,
}

/// <summary>What a load found and did, told once to the player on screen when it was anything but plain.</summary>
public sealed class LoadReport
{
    public LoadReport(LoadOutcome outcome, string folder, IReadOnlyList<string>? keptAside = null,
        bool saveWasMissing = false, DateTime? backupTime = null)
    {
        Outcome = outcome;
        Folder = folder;
        KeptAside = keptAside ?? [];
        SaveWasMissing = saveWasMissing;
        BackupTime = backupTime;
    }

    public LoadOutcome Outcome { get; }
    /// <summary>The data folder.</summary>
    public string Folder { get; }
    /// <summary>The names the unusable files were renamed to, in the data folder.</summary>
    public IReadOnlyList<string> KeptAside { get; }
    public bool SaveWasMissing { get; }
    /// <summary>When the backup that was used had been written, if known.</summary>
    public DateTime? BackupTime { get; }
    /// <summary>One line per repaired value, in the order made.</summary>
    public List<string> Repairs { get; } = new();
    /// <summary>The name the file as it was before its repairs is kept under, once the game saves.</summary>
    public string? KeptBeforeRepair { get; set; }

    /// <summary>Whether the player should hear of it: anything but the save loading as it was, or a first start.</summary>
    public bool NeedsTelling => Outcome is LoadOutcome.FromBackup or LoadOutcome.NewAfterDamage || Repairs.Count > 0;

    /// <summary>Set once the notice was shown, so it is shown once.</summary>
    public bool Told { get; set; }

    public const string TimeFormat = "yyyy-MM-dd HH:mm";

    /// <summary>The text of the notice: what was restored, and where the damaged file was kept.</summary>
    public string Notice()
    {
        var text = new StringBuilder();
        switch (Outcome)
        {
            case LoadOutcome.FromBackup:
                text.Append(SaveWasMissing ? "Your save was missing" : "Your save could not be read");
                text.Append(", so the game went back to its backup");
                if (BackupTime is { } time) text.Append(" of ").Append(time.ToString(TimeFormat, CultureInfo.InvariantCulture));
                text.Append('.');
                break;
            case LoadOutcome.NewAfterDamage:
                text.Append("Your save and its backup could not be read, so a new game was started.");
                break;
        }
        if (Repairs.Count > 0)
        {
            if (text.Length > 0) text.Append('\n');
            text.Append(Repairs.Count == 1
                ? "One value in the save was out of range or out of place and was repaired (log.txt says which)."
                : $"{Repairs.Count} values in the save were out of range or out of place and were repaired (log.txt lists them).");
            if (KeptBeforeRepair is not null) text.Append("\nThe save as it was is kept as ").Append(KeptBeforeRepair).Append('.');
        }
        if (KeptAside.Count > 0)
        {
            text.Append('\n').Append(KeptAside.Count == 1 ? "The damaged file is kept as " : "The damaged files are kept as ")
                .Append(string.Join(" and ", KeptAside)).Append('.');
        }
        if (KeptAside.Count > 0 || KeptBeforeRepair is not null) text.Append("\nFolder: ").Append(Folder);
        return text.ToString();
    }
}
