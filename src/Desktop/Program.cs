using CapsuleCats.Desktop;
using CapsuleCats.Engine;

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

using var log = new FileLog(dataDir);
Debug.AddSink(log.Write);
Debug.Log($"CapsuleCats starting; data folder {dataDir}");
try
{
    CapsuleCats.GameBoot.CheckTables();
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
    return new DesktopHost(options, dataDir).Run();
}
catch (Exception ex)
{
    Debug.LogError($"Fatal: {ex}");
    return 1;
}
