/*
 * Starts the game as a child process for each command and judges it from outside, by exit code,
 * printed output and the bytes left on disk. Each test lays out folders and files under its own
 * temporary root, fills privateData with bytes from Played, calls Run and compares the files
 * afterwards. Nothing passes between two runs in memory, so an export reaches the following import
 * only through its file.
 */
namespace CapsuleCats.Desktop.Tests;

/// <summary>
/// --export-save and --import-save from the command line, without a window (the display given does not exist):
/// a round trip through a file, refusals that exit 2 and leave the save as it was, the replaced save kept.
/// </summary>
public sealed class SaveCommandTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each fact and each theory row, so every case gets its own
    /// root and fixed names such as "game" cannot collide.
    /// </summary>
    readonly string _root = Directory.CreateTempSubdirectory("capsulecats-cli-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    string Dir(string name) => Directory.CreateDirectory(Path.Combine(_root, name)).FullName;

    static (int exit, string output) Run(params string[] args) =>
        Tools.Run("dotnet", [GameProcess.ExecutablePath, .. args], display: ":nonexistent", 30000);

    // The log and the running-copy lock come with every run; the test is about the save files.
    static bool NotLog(string? name) => name is not ("log.txt" or "log.prev.txt" or "instance.lock");

    /// <summary>
    /// The gold amount tells two saves apart by their bytes. The cats get levels 1 to 4 on the
    /// first four seats, in step with MaxCatLevel, and the "out of range" import relies on there
    /// being one of level 2.
    /// </summary>
    static byte[] Played(int gold)
    {
        var data = new GameData { Gold = gold, Exp = 120, MaxCatLevel = 4 };
        data.Goldstring = GoldText.ToText(data.Gold);
        for (int i = 0; i < 4; i++)
        {
            var (x, y) = BoardBuilder.SeatOrder[i];
            data.DisplayedCats.Add(new DisplayedCatInfo(1 + i, new Vector2Int(x, y)));
        }
        return GameDataJson.ToUtf8(data);
    }

    [Fact]
    public void Export_then_import_into_an_empty_folder_gives_the_same_save()
    {
        var from = Dir("from");
        File.WriteAllBytes(Path.Combine(from, "privateData"), Played(4242));
        var file = Path.Combine(_root, "backup.json");

        var export = Run("--data-dir", from, "--export-save", file);
        Assert.True(export.exit == 0, export.output);
        var to = Dir("to");
        var import = Run("--data-dir", to, "--import-save", file);
        Assert.True(import.exit == 0, import.output);

        // Equality is by bytes, not by parsed values, so a change in formatting on either leg
        // fails here too.
        Assert.Equal(File.ReadAllBytes(Path.Combine(from, "privateData")), File.ReadAllBytes(Path.Combine(to, "privateData")));
        Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(Path.Combine(to, "privateData")));
        Assert.Contains("gold 4242", import.output);
    }

    [Fact]
    public void An_import_over_a_save_keeps_it_as_a_before_import_backup()
    {
        var dir = Dir("game");
        var old = Played(10);
        File.WriteAllBytes(Path.Combine(dir, "privateData"), old);
        var file = Path.Combine(_root, "new.json");
        File.WriteAllBytes(file, Played(20));

        var (exit, output) = Run("--data-dir", dir, "--import-save", file);

        Assert.True(exit == 0, output);
        // Assert.Single fails on no backup as well as on two, and returns the one path for the
        // checks below.
        var kept = Assert.Single(Directory.GetFiles(dir, "privateData.before-import-*.bak"));
        Assert.Equal(old, File.ReadAllBytes(kept));
        Assert.Equal(File.ReadAllBytes(file), File.ReadAllBytes(Path.Combine(dir, "privateData")));
        Assert.Contains(Path.GetFileName(kept), output);
    }

    [Theory]
    [InlineData("truncated", "not a whole CapsuleCats save")]
    [InlineData("garbage", "not a whole CapsuleCats save")]
    [InlineData("newer", "newer version of the game")]
    [InlineData("out of range", "values the game cannot play")]
    [InlineData("missing", "there is no file")]
    public void A_refused_import_exits_2_with_the_reason_and_leaves_the_save_byte_for_byte(string kind, string reason)
    {
        var dir = Dir("game");
        var save = Played(10);
        File.WriteAllBytes(Path.Combine(dir, "privateData"), save);
        var good = System.Text.Encoding.UTF8.GetString(Played(99));
        var file = Path.Combine(_root, "import.json");
        // "missing" has no case here, so the import file is never written.
        switch (kind)
        {
            case "truncated": File.WriteAllText(file, good[..(good.Length / 2)]); break;
            case "garbage": File.WriteAllBytes(file, [0x00, 0xff, 0x13, 0x37]); break;
            // Replace returns the text unchanged when it finds no match. If the serializer's
            // spacing, key name or format number changes, this row and the next import a valid
            // save and fail at the exit code.
            case "newer": File.WriteAllText(file, good.Replace("\"SaveFormat\":1", "\"SaveFormat\":9")); break;
            case "out of range": File.WriteAllText(file, good.Replace("\"level\":2", "\"level\":999")); break;
        }
        // Taken before the run and sorted, because GetFiles promises no order; the later
        // comparison then catches any file added or lost.
        var names = Directory.GetFiles(dir).Select(Path.GetFileName).Order().ToArray();

        var (exit, output) = Run("--data-dir", dir, "--import-save", file);

        Assert.Equal(2, exit);
        Assert.Contains(reason, output);
        Assert.Equal(save, File.ReadAllBytes(Path.Combine(dir, "privateData")));
        Assert.Equal(names.Where(NotLog), Directory.GetFiles(dir).Select(Path.GetFileName).Where(NotLog).Order());
        Assert.Empty(Directory.GetFiles(dir, "privateData.before-import-*"));
    }

    [Theory]
    [InlineData("--export-save", "")]
    [InlineData("--import-save", " ")]
    public void An_empty_file_name_exits_2(string flag, string value)
    {
        var (exit, output) = Run("--data-dir", Dir("game"), flag, value);
        Assert.Equal(2, exit);
        Assert.Contains(flag, output);
    }

    [Fact]
    public void Both_flags_at_once_exit_2()
    {
        // Neither file exists, and a missing import file also exits 2, so only the message shows
        // that the pair of flags was the reason.
        var (exit, output) = Run("--data-dir", Dir("game"), "--export-save", Path.Combine(_root, "a.json"), "--import-save", Path.Combine(_root, "b.json"));
        Assert.Equal(2, exit);
        Assert.Contains("not both", output);
    }

    [Fact]
    public void An_export_into_a_missing_folder_exits_2_and_writes_nothing()
    {
        var dir = Dir("game");
        // With a save present, the refusal cannot come from having nothing to export.
        File.WriteAllBytes(Path.Combine(dir, "privateData"), Played(10));
        var (exit, output) = Run("--data-dir", dir, "--export-save", Path.Combine(_root, "nowhere", "x.json"));
        Assert.Equal(2, exit);
        Assert.Contains("does not exist", output);
        Assert.False(Directory.Exists(Path.Combine(_root, "nowhere")));
    }
}
