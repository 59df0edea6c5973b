using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// Keeps the save file as it stood before a large welcome reward, as "privateData.before-offline.bak",
/// so a player whose clock jumped can go back to it. Written through the save's file layer, never torn.
/// </summary>
public static class OfflineBackup
{
    public const string Suffix = ".before-offline.bak";

    public static string Path => DataManager.GetPath() + Suffix;

    /// <summary>Copies the current save file; a missing save keeps nothing, a failure is logged.</summary>
    public static void Keep()
    {
        // A write still on its way would be half the old record and half the new.
        DataManager.WaitForWrites();
        var fs = DataManager.FileSystem;
        string save = DataManager.GetPath();
        string target = Path;
        string temp = target + ".tmp";
        try
        {
            if (!fs.Exists(save)) return;
            var bytes = fs.ReadAllBytes(save);
            fs.WriteAllBytes(temp, bytes);
            fs.Flush(temp);
            fs.Move(temp, target, overwrite: true);
        }
        catch (Exception e)
        {
            Debug.Log($"[save] could not keep the save before the welcome reward ({e.GetType().Name}: {e.Message})");
        }
    }
}
