using System.Text.Json;
using CapsuleCats;
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Ads;

/// <summary>settings.json: defaults when missing, values when given, and a malformed file kept aside.</summary>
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
        AssertDefaults(Settings.Load(_scope.Folder.Path));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void The_defaults_are_the_test_identifiers_and_the_key_is_eight_hex_digits()
    {
        var s = new Settings();
        Assert.Matches("^[0-9A-Fa-f]{8}$", s.AdAppKey);
        Assert.Equal(
            [Settings.TestRewardedUnit, Settings.TestRewardedUnit, Settings.TestRewardedUnit, Settings.TestRewardedUnit, Settings.TestInterstitialUnit, Settings.TestBannerUnit],
            [s.AdRewardedCoin2xUnit, s.AdRewardedGetCatUnit, s.AdRewardedUpgradeUnit, s.AdRewardedWelcomeUnit, s.AdInterstitialUnit, s.AdBannerUnit]);
        Assert.Equal((540, 960), (s.WindowWidth, s.WindowHeight));
        Assert.Equal("", s.VersionEndpoint);
    }

    [Fact]
    public void Given_values_are_read_and_missing_ones_keep_their_defaults()
    {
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

    [Fact]
    public void A_null_text_stands_for_its_default()
    {
        File.WriteAllText(SettingsPath, """{ "adAppKey": null, "adBannerUnit": null }""");
        var s = Settings.Load(_scope.Folder.Path);
        Assert.Equal(Settings.TestAppKey, s.AdAppKey);
        Assert.Equal(Settings.TestBannerUnit, s.AdBannerUnit);
    }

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
        var kept = _scope.Folder.Names().Single(n => n.StartsWith("settings.json.corrupt-", StringComparison.Ordinal));
        Assert.Equal("settings.json.corrupt-20261223-044100", kept);
        Assert.Equal(text, File.ReadAllText(_scope.Folder.File(kept)));
        AssertDefaults(JsonSerializer.Deserialize<Settings>(File.ReadAllText(SettingsPath), new JsonSerializerOptions(JsonSerializerDefaults.Web))!);
        var line = Assert.Single(_log.Lines);
        Assert.StartsWith("[settings] settings.json is malformed", line, StringComparison.Ordinal);
        Assert.Contains("kept it as settings.json.corrupt-20261223-044100", line, StringComparison.Ordinal);
        Assert.DoesNotContain("0BADC0DE", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_malformed_file_in_the_same_second_gets_its_own_name()
    {
        File.WriteAllText(SettingsPath, "{");
        Settings.Load(_scope.Folder.Path);
        File.WriteAllText(SettingsPath, "}");
        Settings.Load(_scope.Folder.Path);
        Assert.Equal(["settings.json", "settings.json.corrupt-20261223-044100", "settings.json.corrupt-20261223-044100-2"], _scope.Folder.Names());
    }

    [Fact]
    public void The_current_settings_follow_the_data_folder_and_a_test_can_set_its_own()
    {
        File.WriteAllText(SettingsPath, """{ "adVideoSeconds": 12 }""");
        Assert.Equal(12f, Settings.Current.AdVideoSeconds);

        using var other = new TempFolder();
        Application.persistentDataPath = other.Path;
        Assert.Equal(5f, Settings.Current.AdVideoSeconds);
        Assert.True(File.Exists(other.File(Settings.FileName)));

        var mine = new Settings { AdVideoSeconds = 0 };
        Settings.Current = mine;
        Assert.Same(mine, Settings.Current);
        Settings.Reset();
        Assert.Equal(5f, Settings.Current.AdVideoSeconds);
        Application.persistentDataPath = _scope.Folder.Path;
    }

    [Fact]
    public void Nothing_in_the_settings_prints_the_key()
    {
        var s = new Settings { AdAppKey = "0BADC0DE" };
        Assert.DoesNotContain("0BADC0DE", s.ToString(), StringComparison.Ordinal);
    }
}
