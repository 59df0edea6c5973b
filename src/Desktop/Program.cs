using CapsuleCats.Desktop;
using CapsuleCats.Engine;

var startup = new StartupTimeline();
startup.Mark("runtime");
var (options, exit) = LaunchOptions.Parse(args, Console.Out, Console.Error);
if (options == null) return exit;
startup.Mark("options");

var dataDir = DataFolder.Resolve(options.DataDir);
var problem = DataFolder.Prepare(dataDir);
if (problem != null)
{
    Console.Error.WriteLine($"capsulecats: {problem}");
    Console.Error.WriteLine("Choose another folder with --data-dir DIR or the CAPSULECATS_DATA variable.");
    return LaunchOptions.ExitBadArguments;
}

// Claimed before the log is opened, so a refused second copy leaves the first one's log alone.
using var folderLock = DataFolder.TryLock(dataDir, out bool inUse, out string? lockWarning);
if (inUse)
{
    Console.Error.WriteLine($"capsulecats: the data folder '{dataDir}' is in use by another running copy of CapsuleCats.");
    Console.Error.WriteLine("Close that copy first, or choose another folder with --data-dir DIR.");
    return LaunchOptions.ExitFolderInUse;
}

using var log = new FileLog(dataDir);
Debug.AddLineSink(log.Write);
Debug.Log($"CapsuleCats starting; data folder {dataDir}");
if (lockWarning != null) Debug.LogWarning(lockWarning);
startup.Mark("data folder");
// The tables are read while the window opens; the window waits for them before it shows.
var tables = TableCheck.Start(startup);
if (options.ExportSavePath != null || options.ImportSavePath != null)
    return TableCheck.Refused(tables) ?? SaveCommands.Run(options, dataDir, Console.Out, Console.Error);
try
{
    return new DesktopHost(options, dataDir, startup, tables).Run();
}
catch (Exception ex)
{
    Debug.LogError($"Fatal: {ex}");
    return 1;
}
