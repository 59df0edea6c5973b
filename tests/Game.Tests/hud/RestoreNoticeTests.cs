/*
 * Checks what the player is told after a start that had to restore or repair the save. Most tests
 * write save files into the data folder before the game starts, step a few frames so the notice
 * can open, then compare its text with the files left on disk. Good supplies a valid save to use
 * as it is, as a backup, or as the base for damage. The board repair test changes the data
 * directly instead, and the last test proves that the notice stays away when nothing went wrong.
 */
using System.Text.Json.Nodes;
using CapsuleCats.Game.Tests.State;
using CapsuleCats.TestHost;

namespace CapsuleCats.Game.Tests.Hud;

/// <summary>
/// When the start could not play the save as it was, the player is told once, on screen, what was restored
/// (the backup of its time, or a new game), what was repaired and where the damaged file was kept.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RestoreNoticeTests
{
    /// <summary>
    /// Local time, because SetLastWriteTime takes local time. The ten seconds are there to show
    /// that the notice prints only to the minute, 18:45.
    /// </summary>
    static readonly DateTime BackupTime = new(2026, 3, 2, 18, 45, 10, DateTimeKind.Local);

    /// <summary>
    /// Builds a save that needs no repair: the gold text matches the number, and the level 2 cat
    /// stays below the highest level of 3. Any notice a test sees therefore comes from the damage
    /// it adds itself.
    /// </summary>
    static byte[] Good(int gold)
    {
        var data = new GameData { Gold = gold, Exp = 10, MaxCatLevel = 3 };
        data.Goldstring = GoldText.ToText(data.Gold);
        data.DisplayedCats.Add(new DisplayedCatInfo(2, new Vector2Int(6, 2)));
        data.DoubleGoldTime = data.LatestDay;
        return GameDataJson.ToUtf8(data);
    }

    /// <summary>
    /// The callback gets the data folder and fills it before the game reads its save.
    /// </summary>
    static GameHost Start(Action<string> files) => GameHost.Start(files: files);

    static RestoreNotice Notice(GameHost host) => host.Get<RestoreNotice>(true);

    [Fact]
    public void A_damaged_save_played_from_its_backup_says_so_with_the_backup_s_time_and_the_kept_file()
    {
        using var host = Start(dir =>
        {
            // The JSON breaks off in the middle of a key, as in a half-written file, so it cannot
            // be parsed.
            File.WriteAllText(Path.Combine(dir, "privateData"), "{\"Level\":3,\"Gol");
            File.WriteAllBytes(Path.Combine(dir, "privateData.bak"), Good(777));
            File.SetLastWriteTime(Path.Combine(dir, "privateData.bak"), BackupTime);
        });
        host.Step(2);

        var notice = Notice(host);
        Assert.True(notice.Panel.activeInHierarchy);
        Assert.True(notice.Overlay.activeInHierarchy);
        Assert.Equal("SAVE RESTORED", notice.Title.text);
        // One damaged file must leave exactly one kept copy, and the notice has to give its real
        // name and folder so the player can find it.
        var kept = Assert.Single(Directory.GetFiles(host.DataPath, "privateData.corrupt-*"));
        Assert.Contains("could not be read", notice.Body.text);
        Assert.Contains("backup of 2026-03-02 18:45", notice.Body.text);
        Assert.Contains(Path.GetFileName(kept), notice.Body.text);
        Assert.Contains(host.DataPath, notice.Body.text);
        // The backup must really be in play, not just be mentioned in the notice.
        Assert.Equal(777, (int)host.Data.Gold);

        // OK closes it, and it does not come back in this run.
        host.StepSeconds(PanelPopIn.CloseUnlockSeconds + 0.1f);
        host.TapUI(notice.Panel.GetComponentInChildren<Engine.Button>()!.gameObject);
        host.Step(2);
        Assert.False(notice.Panel.activeInHierarchy);
        Assert.False(notice.Overlay.activeInHierarchy);
        host.StepSeconds(3);
        Assert.False(notice.Panel.activeInHierarchy);
    }

    [Fact]
    public void A_damaged_save_and_backup_say_a_new_game_started_and_name_both_kept_files()
    {
        using var host = Start(dir =>
        {
            File.WriteAllText(Path.Combine(dir, "privateData"), "garbage");
            // An empty object is valid JSON but still not accepted as a save, so this covers a
            // different kind of damage from the unparsable main file.
            File.WriteAllText(Path.Combine(dir, "privateData.bak"), "{}");
        });
        host.Step(2);

        var notice = Notice(host);
        Assert.True(notice.Panel.activeInHierarchy);
        Assert.Contains("a new game was started", notice.Body.text);
        // Neither prefix contains the other, so these two checks need two separate file names in
        // the text.
        Assert.Contains("privateData.corrupt-", notice.Body.text);
        Assert.Contains("privateData.bak.corrupt-", notice.Body.text);
    }

    [Fact]
    public void A_missing_save_with_a_good_backup_says_the_save_was_missing()
    {
        using var host = Start(dir => File.WriteAllBytes(Path.Combine(dir, "privateData.bak"), Good(5)));
        host.Step(2);

        Assert.StartsWith("Your save was missing, so the game went back to its backup of", Notice(host).Body.text);
    }

    [Fact]
    public void Repaired_values_are_told_with_where_the_save_as_it_was_is_kept()
    {
        using var host = Start(dir =>
        {
            var node = JsonNode.Parse(Good(5))!.AsObject();
            // Two edits lead to three repairs, because the cat's level of 999 also affects the
            // highest level reached.
            node["EarnSeconds"] = 0;
            node["DisplayedCats"]![0]!["level"] = 999;
            File.WriteAllText(Path.Combine(dir, "privateData"), node.ToJsonString());
        });
        host.Step(2);

        var notice = Notice(host);
        Assert.Equal("SAVE REPAIRED", notice.Title.text);
        // The cat's level, the highest level it then makes, and the earning period.
        Assert.Contains("3 values in the save were out of range or out of place and were repaired", notice.Body.text);
        // The file as it was before the repair is kept exactly once, and the notice names it.
        var kept = Assert.Single(Directory.GetFiles(host.DataPath, "privateData.before-repair-*.bak"));
        Assert.Contains(Path.GetFileName(kept), notice.Body.text);
    }

    [Fact]
    public void A_board_repair_alone_is_told_too()
    {
        using var host = GameHost.Start(d =>
        {
            d.MaxCatLevel = 2;
            d.DisplayedCats.Add(new DisplayedCatInfo(2, new Vector2Int(6, 2)));
            // Both cats claim cell (6, 2), while their levels are within range, so the board is
            // the only thing to repair. A single repair also takes the singular wording.
            d.DisplayedCats.Add(new DisplayedCatInfo(1, new Vector2Int(6, 2)));
        });
        host.Step(2);

        Assert.Contains("One value in the save was out of range or out of place", Notice(host).Body.text);
    }

    [Fact]
    public void A_first_start_and_a_sound_save_show_no_notice()
    {
        // The block disposes the first game before the second one starts, so the two never run
        // side by side.
        using (var fresh = GameHost.Start())
        {
            fresh.Step(3);
            Assert.False(Notice(fresh).Panel.activeInHierarchy);
        }
        using var saved = Start(dir => File.WriteAllBytes(Path.Combine(dir, "privateData"), Good(5)));
        saved.Step(3);
        Assert.False(Notice(saved).Panel.activeInHierarchy);
    }
}
