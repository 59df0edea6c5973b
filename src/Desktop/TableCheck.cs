using CapsuleCats.Engine;

namespace CapsuleCats.Desktop;

/// <summary>
/// The game's shipped tables, read once through the real readers before the game starts. The reading runs
/// alongside the window's opening (which is mostly waiting on the graphics driver); the window shows only
/// once it has passed, so damaged data still stops the start before any window is seen.
/// </summary>
public static class TableCheck
{
    public const int ExitDamaged = 1;

    /// <summary>Starts the check on a worker thread; its result is the problem found, or null.</summary>
    public static Task<string?> Start(StartupTimeline startup) => Task.Run(() =>
    {
        double started = startup.Now;
        try
        {
            GameBoot.CheckTables();
            return null;
        }
        catch (TableFormatException ex)
        {
            return ex.Message;
        }
        finally
        {
            startup.Alongside("tables", started);
        }
    });

    /// <summary>
    /// Waits for the check; when it found damage, says so in the log and on the console and returns the exit
    /// code, else null. Anything else the readers threw is thrown here, as if they had run on this thread.
    /// </summary>
    public static int? Refused(Task<string?> check)
    {
        if (check.GetAwaiter().GetResult() is not string problem) return null;
        Debug.LogError(problem);
        Console.Error.WriteLine($"capsulecats: the game's data is damaged: {problem}");
        return ExitDamaged;
    }
}
