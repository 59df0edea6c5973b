using System.Diagnostics;
using System.Numerics;
using CapsuleCats.Engine;
using CapsuleCats.TestHost;

namespace CapsuleCats.Desktop.Tests;

/// <summary>
/// The real game opens the welcome reward at its start (the player was away a day), is killed with SIGKILL while
/// the panel is open, and starts again: the panel offers the same reward, and collecting it with the mouse pays it
/// once, also across a second kill right after. The save on the disk is the judge.
/// </summary>
[Collection("display")]
public sealed class WelcomeRewardKillTests(DisplayFixture display, Xunit.Abstractions.ITestOutputHelper output)
{
    // A day away pays the two-hour cap: 7200 times the board's gold per second (three level-5 cats, about 60).
    const int CapSeconds = 7200;

    static void Player(GameData d)
    {
        d.Exp = 1;
        d.MaxCatLevel = 5;
        d.ConfirmCoin2X = true;
        d.Gold = 1000;
        d.Goldstring = "1000";
        d.LatestDataSendDay = d.FirstDay;
        for (int i = 0; i < 3; i++)
            d.DisplayedCats.Add(new DisplayedCatInfo(5, new Vector2Int(BoardBuilder.SeatOrder[i].x, BoardBuilder.SeatOrder[i].y)));
    }

    static GameData? ReadSave(string dir)
    {
        for (int attempt = 0; attempt < 5; attempt++)
        {
            try { return GameDataJson.TryRead(File.ReadAllBytes(Path.Combine(dir, "privateData")), out _); }
            catch (IOException) { Thread.Sleep(20); }
        }
        return null;
    }

    static GameData WaitForSave(GameProcess game, Func<GameData, bool> condition, int timeoutMs, Action? poke = null)
    {
        var sw = Stopwatch.StartNew();
        GameData? last = null;
        while (sw.ElapsedMilliseconds < timeoutMs)
        {
            last = ReadSave(game.DataDir);
            if (last != null && condition(last)) return last;
            poke?.Invoke();
            Thread.Sleep(150);
        }
        throw new TimeoutException($"the save never matched; last: {(last == null ? "none" : GameDataJson.ToText(last))}\n{game.Output}");
    }

    [SkippableFact]
    public void A_game_killed_with_the_welcome_panel_open_offers_the_same_reward_again_and_collecting_pays_it_once()
    {
        var displayName = display.Require();

        // Where the panel's collect button is, asked of the same scene built headless with the panel open.
        (int x, int y) collect;
        using (var oracle = new LayoutOracle(Player))
        {
            var panel = oracle.Host.Get<ComebackPanel>(true);
            panel.SetPanelAndActivate("", 1);
            oracle.Host.Step(60);
            collect = LayoutOracle.Centre(panel.transform.Find("Collect")!.gameObject.rectTransform);
        }

        // The record on the disk: last seen a day ago on the wall clock.
        var dir = Path.Combine(Path.GetTempPath(), "capsulecats-welcome-kill-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        var old = Time.Clock;
        Time.Clock = new ManualClock(DateTime.UtcNow, TimeZoneInfo.Local);
        try
        {
            var record = new GameData();
            Player(record);
            var dayAgo = DateTime.UtcNow.AddDays(-1);
            RecordTimes.SetLatestDay(record, dayAgo);
            RecordTimes.SetDoubleGoldEnd(record, dayAgo);
            File.WriteAllBytes(Path.Combine(dir, "privateData"), GameDataJson.ToUtf8(record));
        }
        finally { Time.Clock = old; }

        // First run: the start opens the panel; the reward reaches the save with the moved leaving time. Killed then.
        // (The processes share the folder, which goes with the last of them.)
        using var first = GameProcess.StartIn(displayName, dir);
        first.WaitForWindow();
        var killedSave = WaitForSave(first, d => d.WaitingWelcomeGold > 0, 30000);
        var reward = killedSave.WaitingWelcomeGold;
        Assert.Equal(BigInteger.Zero, reward % CapSeconds);
        Assert.InRange(reward / CapSeconds, new BigInteger(55), new BigInteger(65));
        Assert.Equal(BigInteger.Zero, killedSave.GoldEarnedAway);
        Assert.True(first.WaitForLog("Startup: game scene running", 30000), first.Output);
        first.KillHard();
        Assert.DoesNotContain("Quit:", first.Output);
        var atKill = ReadSave(dir)!;
        Assert.Equal(reward, atKill.WaitingWelcomeGold);
        Assert.True(atKill.Gold < 1000 + reward, "the reward was paid although nobody collected it");

        // Second run: the same reward is offered again; collecting it pays it once and clears it at once.
        using var second = GameProcess.StartIn(displayName, dir);
        second.WaitForWindow();
        Assert.True(second.WaitForLog($"[welcome] the last run left a welcome reward of {reward} gold unpaid; offered again", 30000), second.Output);
        Assert.True(second.WaitForLog("Startup: game scene running", 30000), second.Output);
        Assert.Equal(reward, ReadSave(dir)!.WaitingWelcomeGold);
        // Clicks go through once the loader's logo has faded and the panel's buttons take them.
        var collected = WaitForSave(second, d => d.WaitingWelcomeGold == 0, 20000, poke: () =>
        {
            second.Click(collect.x, collect.y);
            Thread.Sleep(300);
        });
        Assert.Equal(reward, collected.GoldEarnedAway);
        // Earned by the cats in the seconds in between, never a second reward: at 60 gold a second.
        var earned = collected.Gold - atKill.Gold - reward;
        Assert.InRange(earned, BigInteger.Zero, new BigInteger(60 * 30));
        output.WriteLine($"offered {killedSave.WaitingWelcomeGold} when killed; collected after the restart: gold {atKill.Gold} -> {collected.Gold}");
        second.KillHard();

        // Third run, killed at once after collecting: nothing is offered, and the reward stays paid once.
        using var third = GameProcess.StartIn(displayName, dir);
        third.WaitForWindow();
        Assert.True(third.WaitForLog("Startup: game scene running", 30000), third.Output);
        Assert.DoesNotContain("[welcome]", third.Output);
        third.RequestClose();
        Assert.True(third.WaitForExit(10000), third.Output);
        Assert.Equal(0, third.ExitCode);
        var atQuit = ReadSave(dir)!;
        Assert.Equal(BigInteger.Zero, atQuit.WaitingWelcomeGold);
        Assert.Equal(reward, atQuit.GoldEarnedAway);
        Assert.True(atQuit.Gold - collected.Gold < reward, $"gold rose from {collected.Gold} to {atQuit.Gold}: the reward was paid again");
    }
}
