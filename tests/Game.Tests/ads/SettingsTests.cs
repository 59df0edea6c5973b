/*
 * Checks how Settings is loaded from, written to and cached for a data folder. Most tests put a
 * text at SettingsPath, call Load or RememberWindow, and compare the values, the file names left
 * in the folder and the captured log lines. An accepted file must log nothing, and one with a
 * fault gives exactly one line. The two calls treat an unreadable file differently: Load moves it
 * aside and writes the defaults, while RememberWindow leaves it untouched. Settings.Current is
 * cached state shared by the whole process, so the tests run in the statics collection inside a
 * GameStaticsScope.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Ads;

/// <summary>
/// settings.json: defaults when missing, values when given, a malformed file kept aside, the window's size and place
/// written back without touching the rest, and values that would leave the game unusable.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SettingsTests : IDisposable
{
    readonly GameStaticsScope _scope = new();
    readonly LogCapture _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _scope.Dispose();
    }

    string SettingsPath => _scope.Folder.File(Settings.FileName);

    /// <summary>
    /// Comparing the JSON covers what ToJson writes without a list of properties here. The two
    /// values below are pinned separately, because a changed default would alter both sides of that
    /// comparison alike.
    /// </summary>
    static void AssertDefaults(Settings s)
    {
        var d = new Settings();
        Assert.Equal(d.ToJson(), s.ToJson());
        Assert.Equal(Settings.TestAppKey, s.AdAppKey);
        Assert.Equal(1f, s.AdFillRate);
    }

    [Fact]
    public void A_missing_file_is_created_with_the_defaults()
    {
        var s = Settings.Load(_scope.Folder.Path);
        AssertDefaults(s);
        Assert.True(File.Exists(SettingsPath));
        // The second load reads the file the first one wrote, so the defaults must survive the
        // round trip.
        AssertDefaults(Settings.Load(_scope.Folder.Path));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void The_defaults_are_the_test_identifiers_and_the_key_is_eight_hex_digits()
    {
        var s = new Settings();
        Assert.Matches("^[0-9A-Fa-f]{8}$", s.AdAppKey);
        // The four rewarded placements share one test unit; the interstitial and the banner have
        // their own.
        Assert.Equal(
            [Settings.TestRewardedUnit, Settings.TestRewardedUnit, Settings.TestRewardedUnit, Settings.TestRewardedUnit, Settings.TestInterstitialUnit, Settings.TestBannerUnit],
            [s.AdRewardedCoin2xUnit, s.AdRewardedGetCatUnit, s.AdRewardedUpgradeUnit, s.AdRewardedWelcomeUnit, s.AdInterstitialUnit, s.AdBannerUnit]);
        Assert.Equal((540, 960), (s.WindowWidth, s.WindowHeight));
        Assert.Equal("", s.VersionEndpoint);
    }

    [Fact]
    public void Given_values_are_read_and_missing_ones_keep_their_defaults()
    {
        // The comment, the trailing comma and the unknown entry are deliberate: a file edited by
        // hand may hold them, and none may cause a log line.
        File.WriteAllText(SettingsPath, """
            {
              // the player's own choices
              "adVideoSeconds": 0,
              "adFillRate": 0.25,
              "testMode": true,
              "safeAreaTop": 44,
              "storeAddress": "https://example.invalid/capsulecats",
              "somethingUnknown": 3,
            }
            """);
        var s = Settings.Load(_scope.Folder.Path);
        Assert.Equal((0f, 0.25f, true, 44), (s.AdVideoSeconds, s.AdFillRate, s.TestMode, s.SafeAreaTop));
        Assert.Equal("https://example.invalid/capsulecats", s.StoreAddress);
        Assert.Equal(1f, s.AdLoadDelaySeconds);
        Assert.Equal(Settings.TestAppKey, s.AdAppKey);
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// An explicit null differs from a missing entry: plain deserialising would write the null over
    /// the property's initial value, so it has to be replaced by the default.
    /// </summary>
    [Fact]
    public void A_null_text_stands_for_its_default()
    {
        File.WriteAllText(SettingsPath, """{ "adAppKey": null, "adBannerUnit": null }""");
        var s = Settings.Load(_scope.Folder.Path);
        Assert.Equal(Settings.TestAppKey, s.AdAppKey);
        Assert.Equal(Settings.TestBannerUnit, s.AdBannerUnit);
    }

    /// <summary>
    /// The cases are an empty file, a cut-off object, plain text, valid JSON that is null or an
    /// array, and an object with one value of the wrong type. That last one loses its readable
    /// entries too: the whole file falls back to the defaults.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("not json at all")]
    [InlineData("null")]
    [InlineData("""{ "adAppKey": "0BADC0DE", "adFillRate": "lots" }""")]
    [InlineData("""[ "0BADC0DE" ]""")]
    public void A_malformed_file_is_logged_kept_aside_and_replaced_by_the_defaults(string text)
    {
        File.WriteAllText(SettingsPath, text);
        var s = Settings.Load(_scope.Folder.Path);

        AssertDefaults(s);
        // Single also proves that just one copy was kept. The stamp in its name is predictable
        // because the test's clock stands still.
        var kept = _scope.Folder.Names().Single(n => n.StartsWith("settings.json.corrupt-", StringComparison.Ordinal));
        Assert.Equal("settings.json.corrupt-20261223-044100", kept);
        Assert.Equal(text, File.ReadAllText(_scope.Folder.File(kept)));
        // Read with plain web options, which refuse comments and trailing commas, so the
        // replacement must be strict JSON.
        AssertDefaults(JsonSerializer.Deserialize<Settings>(File.ReadAllText(SettingsPath), new JsonSerializerOptions(JsonSerializerDefaults.Web))!);
        var line = Assert.Single(_log.Lines);
        Assert.StartsWith("[settings] settings.json is malformed", line, StringComparison.Ordinal);
        Assert.Contains("kept it as settings.json.corrupt-20261223-044100", line, StringComparison.Ordinal);
        // The log line may say what is wrong but must not quote the file, which can hold the app
        // key.
        Assert.DoesNotContain("0BADC0DE", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_malformed_file_in_the_same_second_gets_its_own_name()
    {
        File.WriteAllText(SettingsPath, "{");
        Settings.Load(_scope.Folder.Path);
        File.WriteAllText(SettingsPath, "}");
        Settings.Load(_scope.Folder.Path);
        // No time passes between the two loads, so both copies get the same stamp and the second
        // takes the suffix -2. Without it one kept file would overwrite or block the other.
        Assert.Equal(["settings.json", "settings.json.corrupt-20261223-044100", "settings.json.corrupt-20261223-044100-2"], _scope.Folder.Names());
    }

    [Fact]
    public void The_current_settings_follow_the_data_folder_and_a_test_can_set_its_own()
    {
        File.WriteAllText(SettingsPath, """{ "adVideoSeconds": 12 }""");
        Assert.Equal(12f, Settings.Current.AdVideoSeconds);

        using var other = new TempFolder();
        // A changed data folder makes Current load again. The new folder holds no file, so the
        // default of 5 appears in place of 12 and a file is created there.
        Application.persistentDataPath = other.Path;
        Assert.Equal(5f, Settings.Current.AdVideoSeconds);
        Assert.True(File.Exists(other.File(Settings.FileName)));

        var mine = new Settings { AdVideoSeconds = 0 };
        // An assigned instance is returned as it is until Reset, after which the folder's file
        // counts again.
        Settings.Current = mine;
        Assert.Same(mine, Settings.Current);
        Settings.Reset();
        Assert.Equal(5f, Settings.Current.AdVideoSeconds);
        // The path is set back before the using declaration deletes the other folder at the end of
        // the method.
        Application.persistentDataPath = _scope.Folder.Path;
    }

    [Fact]
    public void Nothing_in_the_settings_prints_the_key()
    {
        var s = new Settings { AdAppKey = "0BADC0DE" };
        Assert.DoesNotContain("0BADC0DE", s.ToString(), StringComparison.Ordinal);
    }

    // ---- The window: remembered size and place, and values that would leave the game unusable ----

    JsonObject ReadFile() => (JsonObject)JsonNode.Parse(File.ReadAllText(SettingsPath))!;

    [Fact]
    public void The_remembered_place_is_read_and_absent_until_one_was_written()
    {
        var fresh = Settings.Load(_scope.Folder.Path);
        Assert.Null(fresh.WindowX);
        // A place that was never remembered is left out of the file instead of being written as
        // null.
        Assert.DoesNotContain("windowX", File.ReadAllText(SettingsPath), StringComparison.Ordinal);

        // A negative x is a valid place, as on a screen to the left of the main one, and must come
        // back unchanged.
        Settings.RememberWindow(_scope.Folder.Path, 600, 800, (-30, 45));
        var read = Settings.Load(_scope.Folder.Path);
        Assert.Equal((600, 800, -30, 45), (read.WindowWidth, read.WindowHeight, read.WindowX, read.WindowY));
    }

    [Fact]
    public void Writing_the_window_back_keeps_every_other_entry_and_leaves_no_temporary_file()
    {
        File.WriteAllText(SettingsPath, """
            {
              // chosen by the player
              "testMode": false,
              "adVideoSeconds": 2,
              "somethingUnknown": [1, 2],
              "windowX": 5, "windowY": 6,
            }
            """);

        // A null place means that only the size is written; the stored 5 and 6 stay.
        Settings.RememberWindow(_scope.Folder.Path, 700, 900, null);

        // ReadFile parses strictly, so the rewritten file can no longer contain the player's
        // comment or the trailing comma. The entries are kept, the comment is not.
        var file = ReadFile();
        Assert.Equal(700, (int)file["windowWidth"]!);
        Assert.Equal(900, (int)file["windowHeight"]!);
        Assert.Equal((5, 6), ((int)file["windowX"]!, (int)file["windowY"]!));
        Assert.Equal(2, (int)file["adVideoSeconds"]!);
        Assert.False((bool)file["testMode"]!);
        // Settings has no property for this entry; writing the file from a Settings object would
        // lose it.
        Assert.Equal("[1,2]", file["somethingUnknown"]!.ToJsonString());
        Assert.Equal([Settings.FileName], _scope.Folder.Names());
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Without_a_file_the_defaults_are_written_with_the_window()
    {
        // With no file to amend, a complete one is made: the window's values together with the
        // defaults for the rest.
        Settings.RememberWindow(_scope.Folder.Path, 500, 700, (10, 20));
        var read = Settings.Load(_scope.Folder.Path);
        Assert.Equal((500, 700, 10, 20), (read.WindowWidth, read.WindowHeight, read.WindowX, read.WindowY));
        Assert.Equal(Settings.TestAppKey, read.AdAppKey);
    }

    /// <summary>
    /// The first text is valid JSON of the wrong kind, the second is cut off. In both cases the
    /// window is not remembered, since writing it would destroy what the player typed.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", "does not hold an object")]
    [InlineData("{ \"adAppKey\": ", "is malformed")]
    public void A_file_that_is_not_a_settings_object_is_left_as_it_is_with_a_line(string text, string said)
    {
        File.WriteAllText(SettingsPath, text);
        Settings.RememberWindow(_scope.Folder.Path, 700, 900, (1, 2));
        Assert.Equal(text, File.ReadAllText(SettingsPath));
        var line = Assert.Single(_log.Lines);
        Assert.Contains(said, line, StringComparison.Ordinal);
        Assert.Equal([Settings.FileName], _scope.Folder.Names());
    }

    /// <summary>
    /// Only the faulty value is replaced: with left -1 and bottom 30, left becomes 0 and bottom
    /// stays 30. A cap of 0 is a valid choice and is kept, while 1000 and -5 give 60. Two faults
    /// share one line, the insets first, joined by a semicolon.
    /// </summary>
    [Theory]
    [InlineData("""{ "safeAreaTop": -10 }""", 0, 0, 0, 0, 60, "negative safe-area insets (left 0, top -10, right 0, bottom 0)")]
    [InlineData("""{ "safeAreaLeft": -1, "safeAreaBottom": 30 }""", 0, 0, 0, 30, 60, "negative safe-area insets")]
    [InlineData("""{ "safeAreaTop": 44, "safeAreaBottom": 20, "focusedFrameCap": 30 }""", 0, 44, 0, 20, 30, null)]
    [InlineData("""{ "focusedFrameCap": 0 }""", 0, 0, 0, 0, 0, null)]
    [InlineData("""{ "focusedFrameCap": 1000 }""", 0, 0, 0, 0, 60, "focusedFrameCap 1000")]
    [InlineData("""{ "focusedFrameCap": -5, "safeAreaRight": -3 }""", 0, 0, 0, 0, 60, "negative safe-area insets (left 0, top 0, right -3, bottom 0); focusedFrameCap -5")]
    public void Values_that_would_leave_the_game_unusable_fall_back_with_one_line(
        string text, int left, int top, int right, int bottom, int frameCap, string? said)
    {
        File.WriteAllText(SettingsPath, text);
        var s = Settings.Load(_scope.Folder.Path);

        Assert.Equal((left, top, right, bottom, frameCap), (s.SafeAreaLeft, s.SafeAreaTop, s.SafeAreaRight, s.SafeAreaBottom, s.FocusedFrameCap));
        // A null in said means the values were accepted, so nothing may be logged.
        if (said == null) Assert.Empty(_log.Lines);
        else Assert.Contains(said, Assert.Single(_log.Lines), StringComparison.Ordinal);
        Assert.Equal(text, File.ReadAllText(SettingsPath)); // the player's file is theirs to mend
    }

    /// <summary>
    /// A value outside the list is not moved to its nearest neighbour: 45 gives the default 30, not
    /// 60. Zero is read as RestCapOff, and a missing entry gives 30 without a line. The last case
    /// has both caps wrong and expects them in one line.
    /// </summary>
    [Theory]
    [InlineData("{}", 30, null)]
    [InlineData("""{ "restFrameCap": 15 }""", 15, null)]
    [InlineData("""{ "restFrameCap": 60 }""", 60, null)]
    [InlineData("""{ "restFrameCap": 0 }""", Settings.RestCapOff, null)]
    [InlineData("""{ "restFrameCap": 45 }""", 30, "restFrameCap 45 (choose 15, 20, 30, 60 or 0 for none)")]
    [InlineData("""{ "restFrameCap": -1 }""", 30, "restFrameCap -1")]
    [InlineData("""{ "focusedFrameCap": 7, "restFrameCap": 1000 }""", 30, "focusedFrameCap 7 (choose 30, 60 or 0 for the display's rate); restFrameCap 1000")]
    public void The_rest_frame_cap_is_one_of_its_choices_or_the_default_with_one_line(string text, int expected, string? said)
    {
        File.WriteAllText(SettingsPath, text);
        var s = Settings.Load(_scope.Folder.Path);

        Assert.Equal(expected, s.RestFrameCap);
        if (said == null) Assert.Empty(_log.Lines);
        else Assert.Contains(said, Assert.Single(_log.Lines), StringComparison.Ordinal);
    }

    /// <summary>
    /// Unlike the window's place, the caps have defaults that are written out, so a player finds
    /// the entries in the file without knowing their names.
    /// </summary>
    [Fact]
    public void A_new_settings_file_shows_the_rest_frame_cap_to_edit()
    {
        Settings.Load(_scope.Folder.Path);
        var file = JsonNode.Parse(File.ReadAllText(SettingsPath))!.AsObject();
        Assert.Equal(30, (int)file["restFrameCap"]!);
        Assert.Equal(60, (int)file["focusedFrameCap"]!);
    }
}
