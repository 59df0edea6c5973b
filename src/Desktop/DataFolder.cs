namespace CapsuleCats.Desktop;

/// <summary>Where the save lives: --data-dir, else CAPSULECATS_DATA, else the user's local app data folder.</summary>
public static class DataFolder
{
    public static string Resolve(string? fromFlag)
    {
        if (!string.IsNullOrWhiteSpace(fromFlag)) return Path.GetFullPath(fromFlag);
        var env = Environment.GetEnvironmentVariable("CAPSULECATS_DATA");
        if (!string.IsNullOrWhiteSpace(env)) return Path.GetFullPath(env);
        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create);
        if (string.IsNullOrEmpty(local)) local = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(local, "CapsuleCats");
    }

    /// <summary>Creates the folder when missing and proves it can be written; an error text when it cannot.</summary>
    public static string? Prepare(string path)
    {
        try
        {
            if (File.Exists(path)) return $"the data folder '{path}' is a file, not a folder";
            Directory.CreateDirectory(path);
            var probe = Path.Combine(path, ".write-test");
            File.WriteAllText(probe, "ok");
            File.Delete(probe);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return $"the data folder '{path}' cannot be used: {ex.Message}";
        }
    }
}
