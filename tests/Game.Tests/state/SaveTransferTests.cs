/*
 * Tests moving a save out of the game and back in, first through direct calls to SaveTransfer and
 * then through taps on the options panel. An import has two stages: reading turns a file or pasted
 * text into a candidate or a refusal message, and Replace then makes the candidate the current
 * save and sets the old one aside. The first class works on a temp data folder with a fixed clock,
 * the second on a whole started game. Both change process-wide statics, so they belong to the
 * collection that runs one test at a time.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using CapsuleCats.TestHost;

namespace CapsuleCats.Game.Tests.State;

/// <summary>
/// Export and import of the save: an export imports back as the same record, an import is checked as a load
/// is and anything it refuses leaves the current save byte for byte, and an accepted import keeps the save it replaces.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SaveTransferTests : IDisposable
{
    /// <summary>
    /// The fixed time ends up in the name of a kept save: 04:41:00 on 23 December 2026 becomes
    /// "20261223-044100". Field initializers run before the constructor body, so the statics
    /// already point at the temp folder when WriteMode is set.
    /// </summary>
    readonly GameStaticsScope _scope = new(new DateTime(2026, 12, 23, 4, 41, 0, DateTimeKind.Local));
    readonly TempFolder _elsewhere = new("capsulecats-export");

    /// <summary>
    /// The tests read the save file straight after SaveNow without waiting, so the write has to be
    /// finished when the call returns.
    /// </summary>
    public SaveTransferTests() => DataManager.WriteMode = SaveWriteMode.Inline;

    public void Dispose()
    {
        _elsewhere.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// Builds a record that passes the import checks, so a test can spoil one value and know what
    /// caused the refusal. Cats of level 1 to 5 take the first five seats and the box takes the
    /// sixth, because two things on one seat are refused.
    /// </summary>
    static GameData Played(int gold = 4321)
    {
        var data = new GameData { Gold = gold, Exp = 250, MaxCatLevel = 7, OpenCount = 31, MergeCount = 12, SoundOn = false };
        for (int i = 0; i < 5; i++)
        {
            var (x, y) = BoardBuilder.SeatOrder[i];
            data.DisplayedCats.Add(new DisplayedCatInfo(1 + i, new Vector2Int(x, y), 0.25f * i));
        }
        data.DisplayedBoxes.Add(new DisplayedBoxInfo(BoxType.MYSTERY, 0, new Vector2Int(BoardBuilder.SeatOrder[5].x, BoardBuilder.SeatOrder[5].y)));
        data.Catalog.Add(new CatShopBuyInfo(2, 3));
        data.Achievements.Add(new AchievementInfo("Merge cat") { IsReceivedReward = [true, true, false, false, false] });
        // Derived last from Gold, so that the text and the number agree whatever gold the caller
        // asked for.
        data.Goldstring = GoldText.ToText(data.Gold);
        return data;
    }

    string Primary => _scope.Folder.File("privateData");

    [Fact]
    public void An_export_imported_into_an_empty_data_folder_is_the_same_record()
    {
        var record = Played();
        var exported = _elsewhere.File("mine.json");
        SaveTransfer.WriteExport(record, exported);
        Assert.Single(File.ReadAllLines(exported));

        var candidate = SaveTransfer.ReadFile(exported, out var refusal);
        Assert.True(candidate is not null, refusal);
        // Replace returns null on success, so the assertion fails with the returned value if the
        // import could not be written.
        Assert.Null(SaveTransfer.Replace(candidate!, out var kept));

        Assert.Null(kept); // nothing was there to keep
        Assert.Equal(File.ReadAllBytes(exported), File.ReadAllBytes(Primary));
        // The reset comes before the load so that the comparison rests on what is in the file, not
        // on state left in DataManager.
        DataManager.Reset();
        var loaded = DataManager.LoadDataNonSecret();
        Assert.Equal(GameDataJson.ToText(record), GameDataJson.ToText(loaded));
        Assert.False(DataManager.LastLoadReport!.NeedsTelling);
    }

    [Fact]
    public void An_import_keeps_the_save_it_replaces_and_the_backup_stays()
    {
        // Two saves are needed: after the second there is a ".bak" beside the primary file, and
        // both are read below as the state the import has to respect.
        DataManager.SaveNow(Played(100));
        DataManager.SaveNow(Played(200));
        var current = File.ReadAllBytes(Primary);
        var backup = File.ReadAllBytes(Primary + ".bak");
        var exported = _elsewhere.File("other.json");
        SaveTransfer.WriteExport(Played(999_999), exported);

        Assert.Null(SaveTransfer.Replace(SaveTransfer.ReadFile(exported, out _)!, out var kept));

        Assert.Equal(_scope.Folder.File("privateData.before-import-20261223-044100.bak"), kept);
        Assert.Equal(current, File.ReadAllBytes(kept!));
        Assert.Equal(backup, File.ReadAllBytes(Primary + ".bak"));
        Assert.Equal(new BigInteger(999_999), GameDataJson.TryRead(File.ReadAllBytes(Primary), out _)!.Gold);
    }

    static string Text(GameData d) => GameDataJson.ToText(d);

    /// <summary>
    /// Parses a valid save, applies one edit to the JSON tree and writes it out again, which
    /// reaches values such as a text in place of a date that GameData itself might not hold.
    /// </summary>
    static string Edited(Action<JsonObject> edit)
    {
        var node = JsonNode.Parse(Text(Played()))!.AsObject();
        edit(node);
        return node.ToJsonString();
    }

    /// <summary>
    /// Each row pairs an input with a fragment of the refusal expected for it. The seat row moves
    /// the second cat to (6, 2), which another item of Played already occupies. The rows use only
    /// static helpers, since member data is built without an instance of the test class.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { Text(Played())[..200], "not a whole CapsuleCats save" },                      // truncated
        { "\u0001\u00ffgarbage{{{", "not a whole CapsuleCats save" },
        { "{}", "lacks the keys every save has" },
        { Edited(n => n["SaveFormat"] = 2), "newer version of the game" },
        { Edited(n => n["DoubleGoldTime"] = "tomorrow"), "DoubleGoldTime" },
        { Edited(n => n["DisplayedCats"]![0]!["level"] = 999), "level 999" },
        { Edited(n => n["EarnSeconds"] = 0), "EarnSeconds" },
        { Edited(n => n["DisplayedCats"]![1]!["Coordinate"] = JsonNode.Parse("{\"x\":6,\"y\":2}")), "shares the seat" },
        { Edited(n => n["Goldstring"] = "-5"), "negative" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_refused_import_leaves_the_current_save_byte_for_byte(string text, string reason)
    {
        DataManager.SaveNow(Played(100));
        DataManager.SaveNow(Played(200));
        // The snapshot covers the whole data folder, backup included, and is taken after both
        // saves so that only the import attempts lie between it and the comparison.
        var before = _scope.Folder.Names().ToDictionary(n => n, n => File.ReadAllBytes(_scope.Folder.File(n)));
        var file = _elsewhere.File("import.json");
        File.WriteAllText(file, text);

        var fromFile = SaveTransfer.ReadFile(file, out var refusal);
        var fromText = SaveTransfer.ReadInput(text, out var textRefusal);

        Assert.Null(fromFile);
        Assert.Contains(reason, refusal);
        if (text.TrimStart().StartsWith('{')) Assert.Null(fromText);
        Assert.NotEqual("", textRefusal);
        // Comparing the names first catches an added file, such as a kept copy, which the loop
        // over the earlier files would not notice.
        Assert.Equal(before.Keys, _scope.Folder.Names());
        foreach (var (name, bytes) in before) Assert.Equal(bytes, File.ReadAllBytes(_scope.Folder.File(name)));
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void Nothing_to_import_says_what_to_give(string input)
    {
        Assert.Null(SaveTransfer.ReadInput(input, out var refusal));
        Assert.Contains("give the path of a save file", refusal);
    }

    [Fact]
    public void A_path_that_is_missing_or_far_too_large_is_refused_without_reading_it_whole()
    {
        // The call runs before the condition is decided, so the message is set by then. If a
        // candidate came back, the empty string would make the assertion fail.
        Assert.Contains("there is no file", SaveTransfer.ReadInput(_elsewhere.File("missing.json"), out var missing) is null ? missing : "");
        var huge = _elsewhere.File("huge.json");
        // SetLength gives the file its size, one byte over the limit, without the test writing
        // that content. The using closes the handle before ReadInput opens the file.
        using (var f = File.Create(huge)) f.SetLength(SaveTransfer.MaxImportBytes + 1);
        Assert.Null(SaveTransfer.ReadInput(huge, out var tooLarge));
        Assert.Contains("far too large", tooLarge);
    }

    [Theory]
    [InlineData("\"{0}\"")]
    [InlineData("'{0}'")]
    [InlineData("file://{0}")]
    [InlineData("  {0}\n")]
    public void A_pasted_path_may_be_quoted_or_an_address(string form)
    {
        var file = _elsewhere.File("pasted.json");
        SaveTransfer.WriteExport(Played(77), file);

        var candidate = SaveTransfer.ReadInput(string.Format(form, file), out var refusal);

        Assert.True(candidate is not null, refusal);
        Assert.Equal(new BigInteger(77), candidate!.Summary.Gold);
    }

    /// <summary>
    /// The highest cat comes from MaxCatLevel, which is 7 here, while the cats on the board only
    /// reach level 5. The level is looked up from 250 Exp, and the panel's cell drops the seconds
    /// of the last played time.
    /// </summary>
    [Fact]
    public void The_summary_shows_level_gold_highest_cat_and_last_played()
    {
        var data = Played(5000);
        data.LatestDay = "2026-11-02 09:15:00";
        var levels = CSVtoInfo.ReadUserLevelInfo("user_level");

        var candidate = SaveTransfer.Check(GameDataJson.ToUtf8(data), out _)!;

        Assert.Equal(new SaveSummary(DataBox.LevelFor(levels, 250), 5000, 7, "2026-11-02 09:15:00"), candidate.Summary);
        Assert.Equal(new[] { DataBox.LevelFor(levels, 250).ToString(), Util.ChangeShortNumberForUI(5000, true), "7", "2026-11-02 09:15" },
            ImportPanel.Cells(candidate.Summary));
    }

    /// <summary>
    /// $HOME is replaced by the given home folder and blanks around the line are ignored. The
    /// result is null for the home folder itself, a path with "..", another variable, a relative
    /// path, a commented line or a different key.
    /// </summary>
    [Theory]
    [InlineData("XDG_DOCUMENTS_DIR=\"$HOME/Documents\"", "/home/cat/Documents")]
    [InlineData("  XDG_DOCUMENTS_DIR=\"$HOME/Dokumente\"  ", "/home/cat/Dokumente")]
    [InlineData("XDG_DOCUMENTS_DIR=\"/data/papers\"", "/data/papers")]
    [InlineData("XDG_DOCUMENTS_DIR=\"$HOME/\"", null)]
    [InlineData("XDG_DOCUMENTS_DIR=\"$HOME/../../etc\"", null)]
    [InlineData("XDG_DOCUMENTS_DIR=\"$OTHER/x\"", null)]
    [InlineData("XDG_DOCUMENTS_DIR=relative/path", null)]
    [InlineData("# XDG_DOCUMENTS_DIR=\"$HOME/Documents\"", null)]
    [InlineData("XDG_DESKTOP_DIR=\"$HOME/Desktop\"", null)]
    public void The_documents_folder_line_is_taken_only_when_it_is_a_plain_absolute_path(string line, string? expected)
    {
        Assert.Equal(expected, SaveTransfer.XdgDocuments(line, "/home/cat"));
    }

    [Fact]
    public void An_export_goes_to_the_data_folder_when_there_is_no_documents_folder()
    {
        // GameStaticsScope does not restore this delegate, so the test saves it and puts it back
        // in a finally block, even when an assertion throws.
        var old = SaveTransfer.FindDocuments;
        try
        {
            SaveTransfer.FindDocuments = () => _elsewhere.File("no-such-folder");
            Assert.Equal(_scope.Folder.Path, SaveTransfer.ExportFolder(_scope.Folder.Path));
            SaveTransfer.FindDocuments = () => _elsewhere.Path;
            Assert.Equal(_elsewhere.Path, SaveTransfer.ExportFolder(_scope.Folder.Path));
        }
        finally { SaveTransfer.FindDocuments = old; }
    }
}

/// <summary>Export and import from the options panel, as the player meets them.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SaveTransferInPlayTests : IDisposable
{
    readonly TempFolder _documents = new("capsulecats-documents");
    /// <summary>
    /// Read by the initializer, before the constructor body replaces the delegate; reading it later
    /// would save the test's own folder instead.
    /// </summary>
    readonly Func<string?> _oldDocuments = SaveTransfer.FindDocuments;

    public SaveTransferInPlayTests() => SaveTransfer.FindDocuments = () => _documents.Path;

    public void Dispose()
    {
        SaveTransfer.FindDocuments = _oldDocuments;
        _documents.Dispose();
    }

    /// <summary>
    /// The one cat on the board gives the game a source of gold, which the Replace test uses to
    /// change the old record after the tap.
    /// </summary>
    static GameHost Game(int gold) => GameHost.Start(d =>
    {
        d.Gold = gold;
        d.Exp = 60;
        d.DisplayedCats.Add(new DisplayedCatInfo(3, new Vector2Int(6, 2)));
        d.DoubleGoldTime = d.LatestDay;
    });

    static void OpenOptions(GameHost host)
    {
        host.TapUI(host.Find("Options Button")!);
        // Steps just past the time the panel stays locked after popping in, so that the next tap
        // lands on an unlocked panel.
        host.StepSeconds(PanelPopIn.CloseUnlockSeconds + 0.1f);
    }

    [Fact]
    public void Export_writes_a_file_to_the_documents_folder_puts_it_on_the_clipboard_and_says_where()
    {
        using var host = Game(1234);
        OpenOptions(host);
        // Changes only the record in memory, so 1234 + 6 = 1240 in both the exported file and the
        // save shows that the tap saved first.
        host.Data.Gold += 6; // not saved yet: the export saves first

        host.TapUI(host.Find("Export Save")!);

        var file = Assert.Single(Directory.GetFiles(_documents.Path));
        Assert.Matches(@"^CapsuleCats-save-\d{8}-\d{6}\.json$", Path.GetFileName(file));
        var text = File.ReadAllText(file);
        Assert.Equal(text, host.Platform.ClipboardText);
        Assert.DoesNotContain('\n', text);
        Assert.Equal(new BigInteger(1240), GameDataJson.TryRead(File.ReadAllBytes(file), out _)!.Gold);
        Assert.Equal(new BigInteger(1240), host.ReadSave().Gold);
        var status = host.Get<SaveTransferPanel>(true).Status.text;
        Assert.Contains(Path.GetFileName(file), status);
        Assert.Contains(_documents.Path, status);
        Assert.Contains("clipboard", status);
    }

    [Fact]
    public void Import_shows_the_import_beside_the_game_and_Replace_starts_again_on_it()
    {
        var import = GameDataJson.ToText(new GameData { Gold = 987_654, Goldstring = "987654", Exp = 2000, MaxCatLevel = 9, LatestDay = "2026-06-01 10:00:00" });
        using var host = Game(50);
        OpenOptions(host);
        host.Platform.ClipboardText = import;

        host.TapUI(host.Find("Import Save")!);

        var panel = host.Get<ImportPanel>(true);
        Assert.True(panel.gameObject.activeInHierarchy);
        // The cells follow the order of ImportPanel.Cells: 0 is the level, 1 the gold, 2 the
        // highest cat and 3 the last played time.
        Assert.Equal("50", panel.Current[1].text);
        Assert.Equal(Util.ChangeShortNumberForUI(987_654, true), panel.Imported[1].text);
        Assert.Equal("9", panel.Imported[2].text);
        Assert.Equal("2026-06-01 10:00", panel.Imported[3].text);
        var before = File.ReadAllBytes(DataManager.GetPath());

        host.StepSeconds(PanelPopIn.CloseUnlockSeconds + 0.1f);
        // The cat earns in the frame of the release, after the tap, and asks to save the record the scene still holds.
        host.Get<Cat>().Timer = 2.48f;
        // Holds on to the old record, because the game runs on a different one after the restart
        // and the late earning can only be seen here.
        var replaced = host.Data;
        host.TapUI(host.Find("Replace")!);
        // The game saves the record it still holds at its end of frame, on pause and on quit: none of it may win.
        host.Step(3);
        host.StepSeconds(6);

        var kept = Assert.Single(Directory.GetFiles(host.DataPath, "privateData.before-import-*.bak"));
        // The kept file is the game as it was when Replace was pressed; its cat earned once more after that.
        Assert.Equal(new BigInteger(50), GameDataJson.TryRead(File.ReadAllBytes(kept), out _)!.Gold);
        // Shows that the old record really changed after the tap; without that, the checks below
        // would not prove that a late save loses to the import.
        Assert.True(replaced.Gold > 50);
        Assert.NotEqual(before, File.ReadAllBytes(DataManager.GetPath()));
        Assert.Equal(new BigInteger(987_654), DataBox.GameData.Gold);
        // The import has no cats, so nothing on the board adds to its gold and the exact amounts
        // can be compared even after six seconds.
        Assert.Empty(DataBox.GameData.DisplayedCats);
        Assert.Single(host.FindAll<DataBox>());
        Assert.Equal(new BigInteger(987_654), host.ReadSave().Gold);
        host.Quit();
        Assert.Equal(new BigInteger(987_654), host.ReadSave().Gold);
    }

    [Fact]
    public void A_refused_import_says_why_in_the_panel_and_changes_nothing()
    {
        using var host = Game(50);
        OpenOptions(host);
        // One frame passes before the snapshot, so a save due at the end of a frame is already in
        // the bytes compared later.
        host.Step();
        var before = File.ReadAllBytes(DataManager.GetPath());
        // The text stops inside the Goldstring value, so neither the string nor the object is
        // closed.
        host.Platform.ClipboardText = "{\"Level\":2,\"Exp\":3,\"Goldstring\":\"1";

        host.TapUI(host.Find("Import Save")!);

        Assert.False(host.Get<ImportPanel>(true).gameObject.activeInHierarchy);
        Assert.StartsWith("Not imported: this is not a whole CapsuleCats save", host.Get<SaveTransferPanel>(true).Status.text);
        host.Step();
        Assert.Equal(before, File.ReadAllBytes(DataManager.GetPath()));
        Assert.Equal(new BigInteger(50), DataBox.GameData.Gold);
    }

    /// <summary>
    /// The clipboard holds an import that would be accepted, so the unchanged gold and the absence
    /// of a kept file are due to Cancel alone.
    /// </summary>
    [Fact]
    public void Cancel_closes_the_import_and_keeps_the_game()
    {
        using var host = Game(50);
        OpenOptions(host);
        host.Platform.ClipboardText = GameDataJson.ToText(new GameData { Gold = 9, Goldstring = "9" });
        host.TapUI(host.Find("Import Save")!);
        host.StepSeconds(PanelPopIn.CloseUnlockSeconds + 0.1f);

        host.TapUI(host.Find("Cancel")!);
        host.Step(2);

        Assert.False(host.Get<ImportPanel>(true).gameObject.activeInHierarchy);
        Assert.Equal(new BigInteger(50), DataBox.GameData.Gold);
        Assert.Empty(Directory.GetFiles(host.DataPath, "privateData.before-import-*"));
    }

    [Fact]
    public void An_empty_clipboard_tells_what_to_copy()
    {
        using var host = Game(50);
        OpenOptions(host);
        host.Platform.ClipboardText = "";

        host.TapUI(host.Find("Import Save")!);

        Assert.Equal(SaveTransferPanel.ImportHint, host.Get<SaveTransferPanel>(true).Status.text);
    }
}
