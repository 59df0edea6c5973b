using System.Numerics;
using System.Text.Json;
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;
using CapsuleCats.TestHost;

namespace CapsuleCats.Game.Tests.Services;

/// <summary>
/// A scripted play session on the real game with the desktop's analytics: the events are read back as the
/// JSON lines of analytics.jsonl in the data folder, with their names, "time" values and local timestamps.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AnalyticsSessionTests
{
    sealed record Line(string Name, int? Time, DateTime At);

    static List<Line> ReadLines(GameHost host)
    {
        var path = Path.Combine(host.DataPath, JsonLinesAnalytics.FileName);
        Assert.True(File.Exists(path), "no analytics.jsonl in the data folder");
        var lines = new List<Line>();
        foreach (var text in File.ReadAllLines(path))
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            var names = root.EnumerateObject().Select(p => p.Name).ToArray();
            // One integer parameter at most, always named "time".
            Assert.Subset(new HashSet<string> { "name", "time", "at" }, names.ToHashSet());
            int? time = root.TryGetProperty("time", out var t) ? t.GetInt32() : null;
            lines.Add(new Line(root.GetProperty("name").GetString()!, time, DateTimeText.Parse(root.GetProperty("at").GetString()!)));
        }
        return lines;
    }

    static Vector2 OverSeat(GameHost host, int index)
    {
        var (x, y) = BoardBuilder.SeatOrder[index];
        var p = host.Seat(x, y).transform.position;
        return host.WorldToScreen(new Vector2(p.X, p.Y + BoardBuilder.SeatTileLift));
    }

    static void PutCat(GameData d, int seatIndex, int level)
    {
        var (x, y) = BoardBuilder.SeatOrder[seatIndex];
        d.DisplayedCats.Add(new DisplayedCatInfo(level, new Vector2Int(x, y)));
    }

    [Fact]
    public void A_merge_that_raises_the_cat_and_the_player_level_then_a_pause_writes_their_lines()
    {
        // Just short of level 2 by what the merge into a level-2 cat earns, whatever the tables say.
        var levels = CSVtoInfo.ReadUserLevelInfo("user_level");
        int mergeExp = CSVtoInfo.ReadCatLevelInfo(CatInfoTable.TableName).Single(c => c.Level == 2).MergeExp;
        int exp = levels[0] + levels[1] - mergeExp;
        Assert.True(mergeExp > 0 && exp >= 0, "the tables give no level rise from the first merge");
        using var host = GameHost.Start(d =>
        {
            d.Exp = exp;
            PutCat(d, 0, 1);
            PutCat(d, 1, 1);
        }, new HeadlessHostOptions { Render = false });
        Assert.Equal(1, host.Data.Level);
        var start = HeadlessHostOptions.DefaultStart;
        host.StepSeconds(3f);

        host.Drag(OverSeat(host, 0), OverSeat(host, 1));
        host.StepSeconds(0.5f);
        Assert.Equal(2, host.Data.MaxCatLevel);
        Assert.Equal(2, host.Data.Level);

        host.StepSeconds(2.5f);
        host.Pause(true);
        host.Pause(false);

        var lines = ReadLines(host);
        var names = lines.Select(l => l.Name).ToList();
        Line Only(string name) => Assert.Single(lines, l => l.Name == name);

        // Seconds played at level 1 and with level 1 as the best cat: the 3 s before the merge.
        Assert.Equal(3, Only("levelup_level_1").Time);
        Assert.Equal(3, Only("levelup_catlevel_1").Time);
        // The exit events, in their order, after the level rises.
        string[] exit = ["exit_Fcatlevel_2", "exit_Fplaytime", "exit_catlevel_2", "exit_playtime", "exit_levelplaytime_2"];
        var exitAt = exit.Select(n => names.IndexOf(n)).ToArray();
        Assert.All(exitAt, i => Assert.True(i >= 0, "an exit event is missing: " + string.Join(", ", names)));
        Assert.Equal(exitAt.Order(), exitAt);
        Assert.True(names.IndexOf("levelup_level_1") < exitAt[0]);
        Assert.Null(Only("exit_Fcatlevel_2").Time);
        Assert.Equal(6, Only("exit_Fplaytime").Time);
        Assert.Equal(6, Only("exit_playtime").Time);
        // Seconds at level 2: the 3 s since the merge.
        Assert.Equal(3, Only("exit_levelplaytime_2").Time);
        // Local time from the game's clock, to the second.
        Assert.All(lines, l => Assert.InRange(l.At, start, start.AddSeconds(10)));
    }

    [Fact]
    public void A_shop_purchase_writes_buy_cat_with_the_highest_cat_level()
    {
        using var host = GameHost.Start(d =>
        {
            d.Exp = 200;
            d.MaxCatLevel = 6;
            d.RemoveAds = true;
            d.Gold = BigInteger.Pow(10, 12);
            d.Goldstring = GoldText.ToText(d.Gold);
        }, new HeadlessHostOptions { Render = false });
        host.Step();
        var shopButton = host.World.FindObjectsOfType<Button>().Single(b => b.name == "Shop Button");
        host.TapUI(shopButton.gameObject);
        host.StepSeconds(0.6f);
        var row = host.World.FindObjectsOfType<CatshopItem>().Single(i => i.Info?.Level == 2);

        host.TapUI(row.button.gameObject);
        host.Step();

        Assert.Equal(1, host.Data.BuyCount);
        var buy = Assert.Single(ReadLines(host), l => l.Name.StartsWith("buy_cat_", StringComparison.Ordinal));
        Assert.Equal("buy_cat_6", buy.Name);
        Assert.Null(buy.Time);
    }
}
