using System.Numerics;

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

    [SkippableFact]
    public void A_game_killed_with_the_welcome_panel_open_offers_the_same_reward_again_and_collecting_pays_it_once()
    {
        var displayName = display.Require();

        // Where the panel's collect button is, asked of the same scene built headless with the panel open.
        (int x, int y) collect;
        using (var oracle = new LayoutOracle(d => d.Exp = 1))
        {
            var panel = oracle.Host.Get<ComebackPanel>(true);
            panel.SetPanelAndActivate("", 1);
            oracle.Host.Step(60);
            collect = LayoutOracle.Centre(panel.transform.Find("Collect")!.gameObject.rectTransform);
        }

        // The record on the disk: last seen a day ago on the wall clock.
        var dir = SaveFolder.Returning([5, 5, 5], more: d =>
        {
            d.ConfirmCoin2X = true;
            d.Gold = 1000;
            d.Goldstring = "1000";
            d.LatestDataSendDay = d.FirstDay;
            var dayAgo = DateTime.UtcNow.AddDays(-1);
            RecordTimes.SetLatestDay(d, dayAgo);
            RecordTimes.SetDoubleGoldEnd(d, dayAgo);
        });

        // First run: the start opens the panel; the reward reaches the save with the moved leaving time. Killed then.
        // (The processes share the folder, which goes with the last of them.)
        using var first = GameProcess.StartIn(displayName, dir);
        first.WaitForWindow();
        var killedSave = SaveWatch.WaitForSave(first, d => d.WaitingWelcomeGold > 0, 30000);
        var reward = killedSave.WaitingWelcomeGold;
        Assert.Equal(BigInteger.Zero, reward % CapSeconds);
        Assert.InRange(reward / CapSeconds, new BigInteger(55), new BigInteger(65));
        Assert.Equal(BigInteger.Zero, killedSave.GoldEarnedAway);
        Assert.True(first.WaitForLog("Startup: game scene running", 30000), first.Output);
        first.KillHard();
        Assert.DoesNotContain("Quit:", first.Output);
        var atKill = SaveFolder.Read(dir)!;
        Assert.Equal(reward, atKill.WaitingWelcomeGold);
        Assert.True(atKill.Gold < 1000 + reward, "the reward was paid although nobody collected it");

        // Second run: the same reward is offered again; collecting it pays it once and clears it at once.
        using var second = GameProcess.StartIn(displayName, dir);
        second.WaitForWindow();
        Assert.True(second.WaitForLog($"[welcome] the last run left a welcome reward of {reward} gold unpaid; offered again", 30000), second.Output);
        Assert.True(second.WaitForLog("Startup: game scene running", 30000), second.Output);
        Assert.Equal(reward, SaveFolder.Read(dir)!.WaitingWelcomeGold);
        SaveWatch.WaitForLoader(second);
        var collected = SaveWatch.WaitForSave(second, d => d.WaitingWelcomeGold == 0, 20000, poke: () =>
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
        var atQuit = SaveFolder.Read(dir)!;
        Assert.Equal(BigInteger.Zero, atQuit.WaitingWelcomeGold);
        Assert.Equal(reward, atQuit.GoldEarnedAway);
        Assert.True(atQuit.Gold - collected.Gold < reward, $"gold rose from {collected.Gold} to {atQuit.Gold}: the reward was paid again");
    }
}
