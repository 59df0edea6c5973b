using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The player-editable settings in "settings.json" beside the save: created with the defaults when missing;
/// a file that does not parse is logged, kept aside ("settings.json.corrupt-yyyyMMdd-HHmmss") and replaced by
/// the defaults. The advert application key and unit ids are secrets: nothing here ever logs a value.
/// </summary>
public sealed class Settings
{
    public const string FileName = "settings.json";

    /// <summary>The house network's test credentials: a key of 8 hexadecimal digits, unit ids "publisher/unit".</summary>
    public const string TestAppKey = "CA7CAFE5";
    public const string TestRewardedUnit = "pub-0000000000000000/1000000001";
    public const string TestInterstitialUnit = "pub-0000000000000000/1000000002";
    public const string TestBannerUnit = "pub-0000000000000000/1000000003";

    // ---- Adverts ----
    public string AdAppKey { get; set; } = TestAppKey;
    public string AdTestRewardedUnit { get; set; } = TestRewardedUnit;
    public string AdTestInterstitialUnit { get; set; } = TestInterstitialUnit;
    public string AdTestBannerUnit { get; set; } = TestBannerUnit;
    public string AdRewardedCoin2xUnit { get; set; } = TestRewardedUnit;
    public string AdRewardedGetCatUnit { get; set; } = TestRewardedUnit;
    public string AdRewardedUpgradeUnit { get; set; } = TestRewardedUnit;
    public string AdRewardedWelcomeUnit { get; set; } = TestRewardedUnit;
    public string AdInterstitialUnit { get; set; } = TestInterstitialUnit;
    public string AdBannerUnit { get; set; } = TestBannerUnit;
    /// <summary>Chance (0..1) that a load of the house network finds an advert.</summary>
    public float AdFillRate { get; set; } = 1f;
    /// <summary>Length of a house video or interstitial; 0 shows the close control at once.</summary>
    public float AdVideoSeconds { get; set; } = 5f;
    /// <summary>Seconds a house load takes before it reports.</summary>
    public float AdLoadDelaySeconds { get; set; } = 1f;

    // ---- Version check (empty = not configured: the check fails with a log line) ----
    public string VersionEndpoint { get; set; } = "";
    public string VersionEndpointTypeB { get; set; } = "";
    public string StoreAddress { get; set; } = "";

    // ---- Developer and window ----
    public bool TestMode { get; set; }
    public int WindowWidth { get; set; } = 540;
    public int WindowHeight { get; set; } = 960;
    /// <summary>Where the window was last, written back on quit; absent until then.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? WindowX { get; set; }
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? WindowY { get; set; }
    /// <summary>Frames a second at most while the window has the focus: 30, 60 or <see cref="DisplayRate"/> (the display's refresh rate).</summary>
    public int FocusedFrameCap { get; set; } = 60;
    public const int DisplayRate = 0;
    public static readonly int[] FocusedFrameCapChoices = [30, 60, DisplayRate];
    /// <summary>
    /// Frames a second at most while the window has the focus but the player has left the game alone for a few
    /// seconds: 15, 20, 30, 60 or <see cref="RestCapOff"/> (the focused cap holds at rest too). Never above the focused cap.
    /// </summary>
    public int RestFrameCap { get; set; } = 30;
    public const int RestCapOff = 0;
    public static readonly int[] RestFrameCapChoices = [15, 20, 30, 60, RestCapOff];
    /// <summary>Simulated safe-area insets in pixels from each screen edge; negative ones are ignored.</summary>
    public int SafeAreaLeft { get; set; }
    public int SafeAreaTop { get; set; }
    public int SafeAreaRight { get; set; }
    public int SafeAreaBottom { get; set; }
    /// <summary>Test mode: the simulated device shape tried at start ("", "FOLD", "IPADPRO2" or "CUSTOM").</summary>
    public string SafeAreaPreset { get; set; } = "";

    static Settings? s_override, s_loaded;
    static string? s_loadedFolder;

    /// <summary>The settings of the current data folder (loaded on first use), or what a test put here.</summary>
    public static Settings Current
    {
        get
        {
            if (s_override is not null) return s_override;
            var folder = Application.persistentDataPath;
            if (s_loaded is null || s_loadedFolder != folder)
            {
                s_loaded = Load(folder);
                s_loadedFolder = folder;
            }
            return s_loaded;
        }
        set => s_override = value;
    }

    /// <summary>Forgets the loaded and the injected settings; the next use loads the file again.</summary>
    public static void Reset()
    {
        s_override = null;
        s_loaded = null;
        s_loadedFolder = null;
    }

    /// <summary>Reads the folder's settings file; never throws.</summary>
    public static Settings Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return WriteDefaults(path);
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"[settings] cannot read {FileName} ({e.GetType().Name}); using the defaults");
            return new Settings();
        }

        Settings? read;
        try
        {
            read = JsonSerializer.Deserialize(bytes, SettingsJsonContext.Default.Settings);
        }
        catch (JsonException e)
        {
            // Position only: the message of a parse error could quote the text, and the text holds the key.
            var where = e.LineNumber is long line
                ? $" (line {line + 1}, byte {(e.BytePositionInLine ?? 0) + 1})"
                : "";
            return Malformed(path, where);
        }
        if (read is null) return Malformed(path, " (it holds null)");
        read.FillBlanks();
        read.Repair();
        return read;
    }

    /// <summary>The settings as the file holds them (indented JSON).</summary>
    public string ToJson() => JsonSerializer.Serialize(this, SettingsJsonContext.Default.Settings);

    // A "null" in the file stands for the default rather than a crash where the text is used.
    void FillBlanks()
    {
        var d = new Settings();
        AdAppKey ??= d.AdAppKey;
        AdTestRewardedUnit ??= d.AdTestRewardedUnit;
        AdTestInterstitialUnit ??= d.AdTestInterstitialUnit;
        AdTestBannerUnit ??= d.AdTestBannerUnit;
        AdRewardedCoin2xUnit ??= d.AdRewardedCoin2xUnit;
        AdRewardedGetCatUnit ??= d.AdRewardedGetCatUnit;
        AdRewardedUpgradeUnit ??= d.AdRewardedUpgradeUnit;
        AdRewardedWelcomeUnit ??= d.AdRewardedWelcomeUnit;
        AdInterstitialUnit ??= d.AdInterstitialUnit;
        AdBannerUnit ??= d.AdBannerUnit;
        VersionEndpoint ??= d.VersionEndpoint;
        VersionEndpointTypeB ??= d.VersionEndpointTypeB;
        StoreAddress ??= d.StoreAddress;
        SafeAreaPreset ??= d.SafeAreaPreset;
    }

    // Values that parse but would leave the game unusable fall back to their defaults, told in one line.
    void Repair()
    {
        var d = new Settings();
        var ignored = new List<string>();
        if (SafeAreaLeft < 0 || SafeAreaTop < 0 || SafeAreaRight < 0 || SafeAreaBottom < 0)
        {
            ignored.Add($"negative safe-area insets (left {SafeAreaLeft}, top {SafeAreaTop}, right {SafeAreaRight}, bottom {SafeAreaBottom})");
            (SafeAreaLeft, SafeAreaTop, SafeAreaRight, SafeAreaBottom) =
                (Math.Max(0, SafeAreaLeft), Math.Max(0, SafeAreaTop), Math.Max(0, SafeAreaRight), Math.Max(0, SafeAreaBottom));
        }
        if (Array.IndexOf(FocusedFrameCapChoices, FocusedFrameCap) < 0)
        {
            ignored.Add($"focusedFrameCap {FocusedFrameCap} (choose 30, 60 or 0 for the display's rate)");
            FocusedFrameCap = d.FocusedFrameCap;
        }
        if (Array.IndexOf(RestFrameCapChoices, RestFrameCap) < 0)
        {
            ignored.Add($"restFrameCap {RestFrameCap} (choose 15, 20, 30, 60 or 0 for none)");
            RestFrameCap = d.RestFrameCap;
        }
        if (ignored.Count > 0) Debug.Log($"[settings] {FileName}: ignored {string.Join("; ", ignored)}; using the defaults for them");
    }

    static Settings Malformed(string path, string where)
    {
        var kept = MoveAside(path);
        Debug.Log($"[settings] {FileName} is malformed{where}; {kept}; using the defaults");
        return WriteDefaults(path);
    }

    static Settings WriteDefaults(string path)
    {
        var defaults = new Settings();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            WriteWhole(path, defaults.ToJson());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"[settings] cannot write {FileName} ({e.GetType().Name}); using the defaults");
        }
        return defaults;
    }

    /// <summary>
    /// Writes the window's size and, when known, its place into the folder's settings file, keeping every other
    /// entry as the file has it (a value given on the command line for one run is not written). Never throws;
    /// nothing of the file's content is logged.
    /// </summary>
    public static void RememberWindow(string folder, int width, int height, (int x, int y)? position)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            JsonObject file;
            if (File.Exists(path))
            {
                if (JsonNode.Parse(File.ReadAllText(path), null, s_nodeReadOptions) is not JsonObject read)
                {
                    Debug.Log($"[settings] {FileName} does not hold an object; the window size was not remembered");
                    return;
                }
                file = read;
            }
            else file = (JsonNode.Parse(new Settings().ToJson()) as JsonObject)!;

            file[Key(nameof(WindowWidth))] = width;
            file[Key(nameof(WindowHeight))] = height;
            if (position is (int x, int y))
            {
                file[Key(nameof(WindowX))] = x;
                file[Key(nameof(WindowY))] = y;
            }
            WriteWhole(path, file.ToJsonString(s_nodeWriteOptions));
        }
        catch (JsonException)
        {
            Debug.Log($"[settings] {FileName} is malformed; the window size was not remembered");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"[settings] cannot write {FileName} ({e.GetType().Name}); the window size was not remembered");
        }
    }

    static readonly JsonDocumentOptions s_nodeReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    static readonly JsonSerializerOptions s_nodeWriteOptions = new() { WriteIndented = true };

    static string Key(string property) => JsonNamingPolicy.CamelCase.ConvertName(property);

    // The one way the file is written: whole, through a temporary file and a move, so it is never left half written.
    static void WriteWhole(string path, string text)
    {
        var temp = path + ".tmp";
        try
        {
            using (var file = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                file.Write(System.Text.Encoding.UTF8.GetBytes(text));
                file.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    static string MoveAside(string path)
    {
        var stamp = Time.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{path}.corrupt-{stamp}";
        try
        {
            for (int n = 2; File.Exists(target); n++) target = $"{path}.corrupt-{stamp}-{n}";
            File.Move(path, target);
            return $"kept it as {Path.GetFileName(target)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"could not rename it aside ({e.GetType().Name})";
        }
    }
}

[JsonSourceGenerationOptions(WriteIndented = true, PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true)]
[JsonSerializable(typeof(Settings))]
internal sealed partial class SettingsJsonContext : JsonSerializerContext;
