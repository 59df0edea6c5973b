namespace CapsuleCats;

/// <summary>The shipped data tables: "assets/data/NAME.csv" beside the program (the build copies assets/).</summary>
public static class TableAssets
{
    /// <summary>The assets folder; the build output's "assets" by default.</summary>
    public static string Root { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    public static string PathOf(string name) => Path.Combine(Root, "data", name + ".csv");

    /// <summary>The whole text of a table (UTF-8). A missing table stops with a message naming it.</summary>
    public static string Load(string name)
    {
        var path = PathOf(name);
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new TableFormatException(name, $"cannot be read from {path}: {e.Message}", e);
        }
    }
}
