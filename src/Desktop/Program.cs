using CapsuleCats.Desktop;
using CapsuleCats.Engine;

var startup = new StartupTimeline();
startup.Mark("runtime");
var (options, exit) = LaunchOptions.Parse(args, Console.Out, Console.Error);
if (options == null) return exit;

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
Debug.AddSink(log.Write);
Debug.Log($"CapsuleCats starting; data folder {dataDir}");
if (lockWarning != null) Debug.LogWarning(lockWarning);
try
{
    CapsuleCats.GameBoot.CheckTables();
    startup.Mark("tables");
}
catch (CapsuleCats.TableFormatException ex)
{
    Debug.LogError(ex.Message);
    Console.Error.WriteLine($"capsulecats: the game's data is damaged: {ex.Message}");
    return 1;
}
if (options.ExportSavePath != null || options.ImportSavePath != null)
    return SaveCommands.Run(options, dataDir, Console.Out, Console.Error);
try
{
    return new DesktopHost(options, dataDir, startup).Run();
}
catch (Exception ex)
{
    Debug.LogError($"Fatal: {ex}");
    return 1;
}
