using System.Text.Json.Nodes;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Economy;

/// <summary>
/// The time keys added to the save are read from the disk like everything else: an older save without them
/// loads as before, and a value that cannot be right is repaired with a log line, never trusted.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SavedTimeChecksTests
{
    static byte[] SaveWith(Action<JsonObject> edit) => EconomyGame.SaveFileOf(record =>
    {
        record.LatestDay = "2026-03-10 11:00:00";
        record.DoubleGoldTime = "2026-03-10 11:00:00";
        record.LatestDataSendDay = record.FirstDay;
        record.DisplayedCats.Add(EconomyGame.CatEntry(5, EconomyGame.FirstSeats[0].x, EconomyGame.FirstSeats[0].y));
    }, edit);

    static void Remove(JsonObject o, params string[] keys)
    {
        foreach (var k in keys) o.Remove(k);
    }

    [Theory]
    // An older save: no added keys. The local text is read through the zone and gets its offset.
    [InlineData(null, null, "LatestDay has no UTC offset", 3600)]
    [InlineData("LatestDayUtcOffset", "5000", "LatestDayUtcOffset 5000 is not a UTC offset", 3600)]
    [InlineData("LatestDayUtcOffset", "-900", "LatestDayUtcOffset -900 is not a UTC offset", 3600)]
    [InlineData("DoubleGoldTimeUtcOffset", "99999", "DoubleGoldTimeUtcOffset 99999 is not a UTC offset", 3600)]
    [InlineData("PlayedUntil", "-5", "PlayedUntil -5 is not an instant", 3600)]
    [InlineData("PlayedUntil", "9223372036854775807", "PlayedUntil 9223372036854775807 is not an instant", 3600)]
    // A last save dated after now: the clock was set back; LatestDay stands.
    [InlineData("PlayedUntil", "1900000000", "after now: the clock was set back", 3600)]
    // The last save of a killed session, 20 minutes before the start (12:00): paid from it.
    [InlineData("PlayedUntil", "1773142800", "ended without a pause or quit", 1200)]
    public void An_added_time_key_is_checked_at_load(string? key, string? value, string logged, int paidSeconds)
    {
        var bytes = SaveWith(o =>
        {
            if (key is null) Remove(o, "LatestDayUtcOffset", "DoubleGoldTimeUtcOffset", "PlayedUntil", "WaitingShopCats");
            else o[key] = JsonNode.Parse(value!);
        });

        using var game = new EconomyGame(saveFile: bytes);

        Assert.Contains(game.Host.Log, l => l.StartsWith("[time] ", StringComparison.Ordinal) && l.Contains(logged, StringComparison.Ordinal));
        Assert.Equal(0, game.Data.LatestDayUtcOffset); // the test clock's zone is UTC
        Assert.Equal(0, game.Data.DoubleGoldTimeUtcOffset);
        Assert.True(game.Comeback.IsOpen);
        Assert.Equal(new System.Numerics.BigInteger(paidSeconds * 20), game.Comeback.Money);
        game.Host.Step();
        Assert.True(game.ReadSave().PlayedUntil > 0);
    }

    [Fact]
    public void An_older_save_loads_with_the_added_keys_at_their_fresh_values()
    {
        var bytes = SaveWith(o => Remove(o, "LatestDayUtcOffset", "DoubleGoldTimeUtcOffset", "PlayedUntil", "WaitingShopCats"));
        var record = GameDataJson.TryRead(bytes, out var problem);
        Assert.Null(problem);
        Assert.NotNull(record);
        Assert.Null(record.LatestDayUtcOffset);
        Assert.Null(record.DoubleGoldTimeUtcOffset);
        Assert.Equal(0, record.PlayedUntil);
        Assert.Empty(record.WaitingShopCats);
        Assert.Equal("2026-03-10 11:00:00", record.LatestDay);
    }
}
