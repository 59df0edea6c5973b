using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using CapsuleCats.Engine;
using CapsuleCats.TestHost;

namespace CapsuleCats.Desktop.Tests;

/// <summary>
/// The real game killed with SIGKILL while it plays, and started again a few seconds later, on a wall clock in
/// Berlin. The game never wrote a leaving time; the next start must count the time away from its last save.
/// </summary>
[Collection("display")]
public sealed class CrashRestartTests(DisplayFixture display, Xunit.Abstractions.ITestOutputHelper output)
{
    const int PlaySeconds = 15;
    const int RestartAfterMs = 3000;

    static bool HasBerlinZoneData => File.Exists("/usr/share/zoneinfo/Europe/Berlin");

    static GameData? ReadSave(string dir)
    {
        for (int attempt = 0; attempt < 5; attempt++)
        {
            try { return GameDataJson.TryRead(File.ReadAllBytes(Path.Combine(dir, "privateData")), out _); }
            catch (IOException) { Thread.Sleep(20); }
        }
        return null;
    }

    // A player past the tutorial with three earning cats, last seen just now: no welcome reward at the first start.
    static void WriteRecord(string dir)
    {
        var old = Time.Clock;
        Time.Clock = new ManualClock(DateTime.UtcNow, HasBerlinZoneData ? TestZones.Berlin : TimeZoneInfo.Local);
        try
        {
            var record = new GameData { Exp = 1, MaxCatLevel = 5, ConfirmCoin2X = true };
            record.LatestDataSendDay = record.FirstDay;
            for (int i = 0; i < 3; i++)
                record.DisplayedCats.Add(new DisplayedCatInfo(5, new Vector2Int(BoardBuilder.SeatOrder[i].x, BoardBuilder.SeatOrder[i].y)));
            File.WriteAllBytes(Path.Combine(dir, "privateData"), GameDataJson.ToUtf8(record));
        }
        finally { Time.Clock = old; }
    }

    [SkippableFact]
    public void A_game_killed_while_playing_pays_at_its_next_start_no_more_than_the_time_since_its_last_save()
    {
        var displayName = display.Require();
        var environment = new Dictionary<string, string>();
        if (HasBerlinZoneData) environment["TZ"] = "Europe/Berlin";
        var dir = Path.Combine(Path.GetTempPath(), "capsulecats-crash-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        WriteRecord(dir);
        var savePath = Path.Combine(dir, "privateData");

        using var first = GameProcess.StartIn(displayName, dir, environment, "--test-mode");
        first.WaitForWindow();
        Assert.True(first.WaitForLog("Startup: game scene running", 30000), first.Output);

        // Play: the cats earn and every earning saves.
        var played = Stopwatch.StartNew();
        var startGold = ReadSave(dir)!.Gold;
        while (played.Elapsed.TotalSeconds < PlaySeconds) Thread.Sleep(250);
        var beforeKill = ReadSave(dir)!;
        Assert.True(beforeKill.Gold > startGold, "the game did not earn while it was played:\n" + first.Output);
        Assert.True(beforeKill.PlayedUntil > 0, "the running game's saves carry no last-seen time");

        first.KillHard();
        Assert.True(first.HasExited);
        var lastSave = File.GetLastWriteTimeUtc(savePath);
        Assert.True((DateTime.UtcNow - lastSave).TotalSeconds < 8, "no save came in the last seconds of play");
        Assert.DoesNotContain("Quit:", first.Output);

        Thread.Sleep(RestartAfterMs);
        using var second = GameProcess.StartIn(displayName, dir, environment, "--test-mode");
        second.WaitForWindow();
        Assert.True(second.WaitForLog("Startup: game scene running", 30000), second.Output);
        // The welcome reward was counted before this: at most this long since the last save.
        double bound = (DateTime.UtcNow - lastSave).TotalSeconds + 1;
        string log = second.Output;

        // The game counted the time away from the last save, and says so.
        var counted = Regex.Match(log, @"\[time\] the last session ended without a pause or quit: the time away counts from its last save at .* \((\d+) s ago\)");
        Assert.True(counted.Success, "no word of the killed session:\n" + log);
        double away = double.Parse(counted.Groups[1].Value, CultureInfo.InvariantCulture);
        output.WriteLine($"killed after {PlaySeconds} s of play; the start counted {away:0} s away, {bound:0.0} s after the last save");
        Assert.InRange(away, RestartAfterMs / 1000.0 - 1, bound);

        // Capsules for the time away: one per full ten seconds of it (a test-mode line), never the session played.
        foreach (Match m in Regex.Matches(log, @"(\d+) 만큼 만들어야함"))
            Assert.True(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) * 10 <= bound,
                $"capsules for {m.Groups[1].Value}0 s away, but the last save was {bound:0} s before the start:\n{log}");

        // Under five minutes away: no welcome panel, so closing the game pays nothing on top of its earnings.
        second.RequestClose();
        Assert.True(second.WaitForExit(10000), second.Output);
        Assert.Equal(0, second.ExitCode);
        var atQuit = ReadSave(dir)!;
        // The game read its wall clock in the zone it was given: the leaving time carries Berlin's offset.
        if (HasBerlinZoneData)
            Assert.Equal((int)TestZones.Berlin.GetUtcOffset(DateTime.UtcNow).TotalMinutes, atQuit.LatestDayUtcOffset);
        double ranSeconds = (DateTime.UtcNow - lastSave).TotalSeconds;
        // Three level-5 cats earn 60 gold a second.
        Assert.True(atQuit.Gold - beforeKill.Gold <= new System.Numerics.BigInteger(60 * (ranSeconds + 3)),
            $"gold rose by {atQuit.Gold - beforeKill.Gold} in {ranSeconds:0} s");
    }
}
