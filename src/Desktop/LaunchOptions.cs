using System.CommandLine;
using System.Globalization;
using System.Text.RegularExpressions;

namespace CapsuleCats.Desktop;

/// <summary>What the command line asked for, validated before any window opens.</summary>
public sealed record LaunchOptions
{
    public string? DataDir { get; init; }
    public int? WindowWidth { get; init; }
    public int? WindowHeight { get; init; }
    public int? Seed { get; init; }
    public double? QuitAfterSeconds { get; init; }
    public string? ScreenshotPath { get; init; }
    public bool TestMode { get; init; }
    /// <summary>Write the save of the data folder to this file and exit, without a window.</summary>
    public string? ExportSavePath { get; init; }
    /// <summary>Check this file and make it the save of the data folder, then exit, without a window.</summary>
    public string? ImportSavePath { get; init; }

    /// <summary>The window sizes accepted, per side, from the command line and from settings.json.</summary>
    public const int MinWindowSide = 160, MaxWindowSide = 8192;

    /// <summary>The game's version: what --version prints and the platform reports.</summary>
    public static string Version { get; } = typeof(LaunchOptions).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    public const int ExitOk = 0;
    public const int ExitBadArguments = 2;
    /// <summary>Another running copy uses the data folder.</summary>
    public const int ExitFolderInUse = 3;
    /// <summary>The game quit while its save failed: the last good save on disk is older than the game's state.</summary>
    public const int ExitUnsaved = 4;

    /// <summary>Parses the arguments. Returns null with an exit code when the program should stop (help, or a bad value).</summary>
    public static (LaunchOptions? options, int exitCode) Parse(string[] args, TextWriter output, TextWriter error)
    {
        var dataDir = new Option<string>("--data-dir") { Description = "Folder for the save, settings and logs (default: $CAPSULECATS_DATA, else the user's local app data folder)", HelpName = "DIR" };
        var window = new Option<string>("--window") { Description = "Window size in pixels, e.g. 540x960", HelpName = "WxH" };
        var seed = new Option<string>("--seed") { Description = "Seed for the game's random numbers (repeatable runs)", HelpName = "N" };
        var quitAfter = new Option<string>("--quit-after") { Description = "Quit cleanly after this many seconds, as if the window were closed", HelpName = "SECONDS" };
        var screenshot = new Option<string>("--screenshot") { Description = "Write a PNG of the last frame to this file just before quitting", HelpName = "FILE" };
        var testMode = new Option<bool>("--test-mode") { Description = "Turn on the developer test mode" };
        var exportSave = new Option<string>("--export-save") { Description = "Write the save to FILE and exit (no window)", HelpName = "FILE" };
        var importSave = new Option<string>("--import-save") { Description = "Check FILE and make it the save, keeping the old one as a backup, then exit (no window)", HelpName = "FILE" };

        var root = new RootCommand("CapsuleCats - a cosy idle game of cats, capsules and merges.")
        {
            dataDir, window, seed, quitAfter, screenshot, testMode, exportSave, importSave,
        };
        var parsed = root.Parse(args);
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) error.WriteLine($"capsulecats: {e.Message}");
            error.WriteLine("Try 'capsulecats --help'.");
            return (null, ExitBadArguments);
        }
        if (parsed.Action is not null && parsed.Action == root.Options.OfType<VersionOption>().FirstOrDefault()?.Action)
        {
            output.WriteLine($"CapsuleCats {Version}");
            return (null, ExitOk);
        }
        if (parsed.Action is not null && parsed.Action.GetType().Name.Contains("Help", StringComparison.Ordinal))
        {
            parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return (null, ExitOk);
        }

        var problems = new List<string>();
        int? w = null, h = null, s = null;
        double? q = null;

        var windowText = parsed.GetValue(window);
        if (windowText != null)
        {
            // ASCII digits only: \d would also take full-width and other scripts' digits, which the number parse refuses.
            var m = Regex.Match(windowText, @"^\s*([0-9]{2,5})\s*[xX]\s*([0-9]{2,5})\s*$");
            if (!m.Success) problems.Add($"--window: '{windowText}' is not a size like 540x960");
            else
            {
                w = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                h = int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
                if (w < MinWindowSide || h < MinWindowSide || w > MaxWindowSide || h > MaxWindowSide)
                    problems.Add($"--window: {w}x{h} is outside {MinWindowSide}..{MaxWindowSide} pixels per side");
            }
        }
        var seedText = parsed.GetValue(seed);
        if (seedText != null)
        {
            if (int.TryParse(seedText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var sv)) s = sv;
            else problems.Add($"--seed: '{seedText}' is not a whole number");
        }
        var quitText = parsed.GetValue(quitAfter);
        if (quitText != null)
        {
            if (double.TryParse(quitText, NumberStyles.Float, CultureInfo.InvariantCulture, out var qv) && qv >= 0 && qv < 1e7) q = qv;
            else problems.Add($"--quit-after: '{quitText}' is not a number of seconds (0 or more)");
        }
        var shot = parsed.GetValue(screenshot);
        if (shot != null && (shot.Length == 0 || !shot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)))
            problems.Add($"--screenshot: '{shot}' must be a file name ending in .png");
        var dir = parsed.GetValue(dataDir);
        if (dir != null && dir.Trim().Length == 0) problems.Add("--data-dir: the folder name is empty");

        var exportPath = parsed.GetValue(exportSave);
        var importPath = parsed.GetValue(importSave);
        if (exportPath != null && exportPath.Trim().Length == 0) problems.Add("--export-save: the file name is empty");
        if (importPath != null && importPath.Trim().Length == 0) problems.Add("--import-save: the file name is empty");
        if (exportPath != null && importPath != null) problems.Add("--export-save and --import-save: give one of them, not both");

        if (problems.Count > 0)
        {
            foreach (var p in problems) error.WriteLine($"capsulecats: {p}");
            return (null, ExitBadArguments);
        }
        return (new LaunchOptions
        {
            DataDir = dir,
            WindowWidth = w,
            WindowHeight = h,
            Seed = s,
            QuitAfterSeconds = q,
            ScreenshotPath = shot,
            TestMode = parsed.GetValue(testMode),
            ExportSavePath = exportPath,
            ImportSavePath = importPath,
        }, ExitOk);
    }
}
