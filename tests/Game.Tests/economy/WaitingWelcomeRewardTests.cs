using System.Numerics;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Economy;

/// <summary>
/// The welcome reward waiting in the open comeback panel lives in the save: a game killed (or crashed) with the
/// panel open offers the same reward at its next start, and collecting pays it exactly once. A kill is the save
/// file taken as it is, without a pause or a quit; the next game starts from those bytes. The board earns 20 gold
/// per second (one level-5 cat), so three hours away pay the two-hour cap, 144 000.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class WaitingWelcomeRewardTests
{
    static readonly BigInteger Capped = 144_000;

    public enum Payout { Collect, TripleByAdvert }

    // A player last seen three hours before this start: the start opens the comeback panel.
    static EconomyGame BackAfterThreeHours() => new(data =>
    {
        data.DisplayedCats.Add(EconomyGame.CatEntry(5, EconomyGame.FirstSeats[0].x, EconomyGame.FirstSeats[0].y));
        data.MaxCatLevel = 5;
        data.LatestDataSendDay = data.FirstDay;
        data.LatestDay = EconomyGame.FromNow(TimeSpan.FromHours(-3));
        data.DoubleGoldTime = data.LatestDay;
        data.Gold = 500;
    });

    static EconomyGame Restart(byte[] leftOnDisk, DateTime killedAt, int secondsLater) =>
        new(saveFile: leftOnDisk, start: killedAt.AddSeconds(secondsLater));

    static void Pay(EconomyGame game, Payout payout)
    {
        game.Host.StepSeconds(1); // the panel pops in; its buttons take taps after half a second
        if (payout == Payout.Collect)
        {
            game.Host.TapUI(game.Comeback.transform.Find("Collect")!.gameObject);
            return;
        }
        game.Host.TapUI(game.Comeback.transform.Find("GetDouble")!.gameObject);
        Assert.Contains("ShowRewardedVideo", game.Ads.Calls);
        game.Ads.PlayVideoToEnd();
    }

    // secondsLater: from the kill to the next start; over five minutes is a new absence, added to what waits.
    [Theory]
    [InlineData(5, Payout.Collect, 144_000)]
    [InlineData(240, Payout.Collect, 144_000)]
    [InlineData(600, Payout.Collect, 144_000 + 600 * 20)]
    [InlineData(5, Payout.TripleByAdvert, 3 * 144_000)]
    [InlineData(600, Payout.TripleByAdvert, 3 * (144_000 + 600 * 20))]
    public void A_game_killed_with_the_panel_open_offers_the_reward_again_and_pays_it_once(int secondsLater, Payout payout, long paid)
    {
        byte[] leftOnDisk;
        DateTime killedAt;
        using (var first = BackAfterThreeHours())
        {
            Assert.True(first.Comeback.IsOpen);
            Assert.Equal(Capped, first.Comeback.Money);
            killedAt = first.Host.Clock.UtcNow;
            leftOnDisk = first.SaveFileBytes();
        }
        var killedSave = GameDataJson.TryRead(leftOnDisk, out _)!;
        Assert.Equal(Capped, killedSave.WaitingWelcomeGold);
        Assert.Equal(BigInteger.Zero, killedSave.GoldEarnedAway); // offered, not yet paid

        byte[] afterPaying;
        BigInteger goldBefore;
        using (var next = Restart(leftOnDisk, killedAt, secondsLater))
        {
            var offered = new BigInteger(paid / (payout == Payout.TripleByAdvert ? 3 : 1));
            Assert.True(next.Comeback.IsOpen, "the waiting reward was not offered again");
            Assert.Equal(offered, next.Comeback.Money);
            Assert.StartsWith("You earned : " + Util.ChangeShortNumberForUI(offered, true) + " ", next.Comeback.TimeText.text);
            Assert.Equal(" " + Util.ChangeShortNumberForUI(offered * 3, true), next.Comeback.GoldText.text);
            Assert.Equal(offered, next.ReadSave().WaitingWelcomeGold);
            goldBefore = next.Data.Gold;

            Pay(next, payout);

            Assert.False(next.Comeback.IsOpen);
            Assert.Equal(goldBefore + paid, next.Data.Gold);
            // Killed at once after paying, before another frame: the file already holds the payment, and no reward waits.
            afterPaying = next.SaveFileBytes();
            var file = GameDataJson.TryRead(afterPaying, out _)!;
            Assert.Equal(GoldText.ToText(goldBefore + paid), file.Goldstring);
            Assert.Equal(BigInteger.Zero, file.WaitingWelcomeGold);
            Assert.Equal(new BigInteger(paid), file.GoldEarnedAway);
        }

        using var third = Restart(afterPaying, killedAt.AddSeconds(secondsLater), 5);
        Assert.False(third.Comeback.IsOpen, "a paid reward was offered again");
        Assert.Equal(goldBefore + paid, third.Data.Gold);
        Assert.Equal(new BigInteger(paid), third.Data.GoldEarnedAway);
    }

    [Fact]
    public void The_waiting_reward_is_written_with_the_moved_leaving_time_and_grows_with_a_new_absence()
    {
        using var game = BackAfterThreeHours();
        var file = game.ReadSave();
        Assert.Equal(Capped, file.WaitingWelcomeGold);
        Assert.Equal(game.Data.LatestDay, file.LatestDay);

        // Away again for ten minutes while the panel stayed open (an advert's pause keeps it): the sum waits.
        game.Data.LatestDay = EconomyGame.FromNow(TimeSpan.FromMinutes(-10));
        game.Checker.ShowOfflineGoldPanel();
        game.Host.Step();

        Assert.Equal(Capped + 12_000, game.Comeback.Money);
        file = game.ReadSave();
        Assert.Equal(Capped + 12_000, file.WaitingWelcomeGold);
        Assert.Equal(DateTimeText.Now(), file.LatestDay);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Leaving_with_the_panel_open_pays_it_and_the_next_start_offers_nothing(bool quit)
    {
        byte[] leftOnDisk;
        DateTime leftAt;
        using (var game = BackAfterThreeHours())
        {
            game.Host.Step();
            if (quit) game.Host.Quit();
            else game.Host.Pause(true);
            leftAt = game.Host.Clock.UtcNow;
            leftOnDisk = game.SaveFileBytes();
        }
        var file = GameDataJson.TryRead(leftOnDisk, out _)!;
        Assert.Equal(BigInteger.Zero, file.WaitingWelcomeGold);
        Assert.Equal(GoldText.ToText(500 + Capped), file.Goldstring);

        using var next = Restart(leftOnDisk, leftAt, 5);
        Assert.False(next.Comeback.IsOpen);
        Assert.Equal(500 + Capped, next.Data.Gold);
        Assert.Equal(Capped, next.Data.GoldEarnedAway);
    }

    [Fact]
    public void A_waiting_reward_that_the_start_cannot_show_is_paid_at_once()
    {
        // No cat, capsule or experience: the first-run tutorial takes the screen, so no panel may open over it.
        var save = EconomyGame.SaveFileOf(d => d.Goldstring = "70", json => json["WaitingWelcomeGold"] = "9000");
        using var log = new LogCapture();
        using var game = new EconomyGame(saveFile: save);

        Assert.True(DataBox.isTutorial);
        Assert.False(game.Comeback.IsOpen);
        Assert.Equal(new BigInteger(9070), game.Data.Gold);
        var file = game.ReadSave();
        Assert.Equal("9070", file.Goldstring);
        Assert.Equal(BigInteger.Zero, file.WaitingWelcomeGold);
        Assert.Equal(new BigInteger(9000), file.GoldEarnedAway);
        Assert.Contains(log.Lines, l => l.Contains("welcome reward") && l.Contains("9000"));
    }
}
