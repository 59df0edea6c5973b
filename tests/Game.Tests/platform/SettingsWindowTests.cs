/*
 * Exercises Settings against a settings.json in the folder of a GameStaticsScope. A test either
 * writes the file itself or lets Load or RememberWindow create it, then checks the values that
 * come back, the text left on disk and the lines logged. The log counts as much as the values: a
 * good file must stay silent, a bad one must give a single line. xUnit builds a new instance for
 * each case, so every case has its own scope and its own log.
 */
using System.Text.Json.Nodes;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Platform;

/// <summary>
/// The window's size and place in settings.json (read at start, written back on quit without touching the rest), and
/// the values about the window that would leave the game unusable.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SettingsWindowTests : IDisposable
{
    readonly GameStaticsScope _scope = new();
    readonly LogCapture _log = new();

    public void Dispose()
    {
        // Released in the reverse order of creation, so the log capture ends while the scope still
        // stands.
        _log.Dispose();
        _scope.Dispose();
    }

    string SettingsPath => _scope.Folder.File(Settings.FileName);

    JsonObject ReadFile() => (JsonObject)JsonNode.Parse(File.ReadAllText(SettingsPath))!;

    [Fact]
    public void The_remembered_place_is_read_and_absent_until_one_was_written()
    {
        var fresh = Settings.Load(_scope.Folder.Path);
        Assert.Null(fresh.WindowX);
        // ReadAllText throws on a missing file, so this also requires that a settings.json exists
        // after the first Load.
        Assert.DoesNotContain("windowX", File.ReadAllText(SettingsPath), StringComparison.Ordinal);

        // The negative x must survive the round trip: a place is absent only when it is null, not
        // when it is below zero.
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

        // A null place leaves windowX and windowY at 5 and 6, while the size entries, which the
        // file lacks, are added.
        Settings.RememberWindow(_scope.Folder.Path, 700, 900, null);

        // JsonNode.Parse refuses comments and trailing commas by default, so parsing at all shows
        // that the text was rewritten as plain JSON.
        var file = ReadFile();
        Assert.Equal(700, (int)file["windowWidth"]!);
        Assert.Equal(900, (int)file["windowHeight"]!);
        Assert.Equal((5, 6), ((int)file["windowX"]!, (int)file["windowY"]!));
        Assert.Equal(2, (int)file["adVideoSeconds"]!);
        Assert.False((bool)file["testMode"]!);
        Assert.Equal("[1,2]", file["somethingUnknown"]!.ToJsonString());
        Assert.Equal([Settings.FileName], _scope.Folder.Names());
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void Without_a_file_the_defaults_are_written_with_the_window()
    {
        Settings.RememberWindow(_scope.Folder.Path, 500, 700, (10, 20));
        var read = Settings.Load(_scope.Folder.Path);
        Assert.Equal((500, 700, 10, 20), (read.WindowWidth, read.WindowHeight, read.WindowX, read.WindowY));
        Assert.Equal(Settings.TestAppKey, read.AdAppKey);
    }

    [Theory]
    [InlineData("[1, 2]", "does not hold an object")]
    [InlineData("{ \"adAppKey\": ", "is malformed")]
    public void A_file_that_is_not_a_settings_object_is_left_as_it_is_with_a_line(string text, string said)
    {
        // The first text is valid JSON of the wrong kind, the second breaks off in the middle;
        // neither may be overwritten, even though there is a window to remember.
        File.WriteAllText(SettingsPath, text);
        Settings.RememberWindow(_scope.Folder.Path, 700, 900, (1, 2));
        Assert.Equal(text, File.ReadAllText(SettingsPath));
        var line = Assert.Single(_log.Lines);
        Assert.Contains(said, line, StringComparison.Ordinal);
        Assert.Equal([Settings.FileName], _scope.Folder.Names());
    }

    /// <summary>
    /// The numbers are the expected left, top, right and bottom insets and the frame cap. Only the
    /// negative inset becomes 0: with left -1 and bottom 30, the 30 stays. A cap of 0 is kept,
    /// while 1000 and -5 fall back to 60.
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
        // Assert.Single holds even for the case with two bad values: both complaints share one
        // line, joined by a semicolon.
        if (said == null) Assert.Empty(_log.Lines);
        else Assert.Contains(said, Assert.Single(_log.Lines), StringComparison.Ordinal);
        Assert.Equal(text, File.ReadAllText(SettingsPath)); // the player's file is theirs to mend
    }
}
