/*
 * Follows a shop cat won by an advert from the offer to the board. OpenWithAdvertOn fixes the
 * random draw and returns the row that shows the advert, BuyCatSeeAD asks for the video, and
 * PlayVideoToEnd with a frame after it hands the cat over. On a free seat the cat arrives as a
 * SHOP box; on a full board it waits in a list that the save keeps until a merge frees a seat. The
 * purchase count and the completion event belong to the delivery, not to the end of the video.
 */
using System.Numerics;
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Economy;

/// <summary>Buying a shop cat by watching an advert, on a scripted advert network.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ShopAdvertTests
{
    const string Completed = "ad_reward_c_shop";

    // Highest cat 8: levels 2..4 are offered; the draw 9 puts the advert on level 4.
    static EconomyGame Game() => new(data =>
    {
        data.DisplayedCats.Add(EconomyGame.CatEntry(1, EconomyGame.FirstSeats[0].x, EconomyGame.FirstSeats[0].y));
        data.MaxCatLevel = 8;
        data.Gold = 50;
    });

    static CatshopItem OpenWithAdvertOn(EconomyGame game, int draw)
    {
        // The draw has to be in place before the shop opens, because opening picks the row for the
        // advert. FixedDraws ignores the range asked for, so the value reaches the game as given.
        GameRandom.Use(new FixedDraws(draw));
        game.Shop.OpenShop();
        game.Host.Step();
        return game.Shop.ShopCatList.Select(r => r.GetComponent<CatshopItem>()!).Single(r => r.ADBuy.activeSelf);
    }

    /// <summary>
    /// Fills up with level-1 cats, so that a test can later merge two of them to free one seat.
    /// </summary>
    static void FillBoard(EconomyGame game)
    {
        while (!game.Seats.IsFull) game.Creator.CreateCatOnUI(1);
        game.Host.Step();
    }

    [Fact]
    public void A_watched_advert_delivers_the_cat_free_and_moves_the_offer()
    {
        using var game = Game();
        var row = OpenWithAdvertOn(game, 9);
        Assert.Equal("Lv.4", row.CatLevel.text);

        // Replaced before the video ends, since the offer is drawn again after the purchase; draw
        // 0 moves it to level 2.
        GameRandom.Use(new FixedDraws(0));
        row.GetComponent<BuyCatInShop>()!.BuyCatSeeAD();
        Assert.Contains("ShowRewardedVideo", game.Ads.Calls);
        game.Ads.PlayVideoToEnd();
        game.Host.Step();

        var box = Assert.Single(game.Data.DisplayedBoxes);
        Assert.Equal((BoxType.SHOP, 4), (box.BoxType, box.CatLevel));
        Assert.Equal(1, game.Data.BuyCount);
        // The row's own count stays 0 while the game's total goes up: the free cat is not counted
        // on its row.
        Assert.Equal(0, row.BuyInfo.BuyCount);
        Assert.Equal(new BigInteger(50), game.Data.Gold);
        Assert.False(row.ADBuy.activeSelf);
        Assert.True(game.Row(2).ADBuy.activeSelf);
        Assert.Single(game.EventNames, Completed);
    }

    [Fact]
    public void With_a_full_board_the_won_cat_waits_for_the_next_free_seat()
    {
        using var game = Game();
        var row = OpenWithAdvertOn(game, 9);
        // Asked for while a seat is free, because a full board refuses the advert; the board then
        // fills while the video is still open.
        row.GetComponent<BuyCatInShop>()!.BuyCatSeeAD();
        FillBoard(game);

        game.Ads.PlayVideoToEnd();
        game.Host.Step(10);

        Assert.Equal(1, game.Delivery.Waiting);
        Assert.Empty(game.Data.DisplayedBoxes);
        Assert.Equal(0, game.Data.BuyCount);
        Assert.DoesNotContain(Completed, game.EventNames);

        var cats = game.Host.FindAll<Cat>().Where(c => c.CatLevel == 1).Take(2).ToArray();
        // Merging turns two cats into one, so one seat frees and the next frame delivers the
        // waiting cat.
        game.Rules.MergeCat(cats[0].gameObject, cats[1].gameObject);
        game.Host.Step();

        Assert.Equal(0, game.Delivery.Waiting);
        var box = Assert.Single(game.Data.DisplayedBoxes);
        Assert.Equal((BoxType.SHOP, 4), (box.BoxType, box.CatLevel));
        Assert.Equal(1, game.Data.BuyCount);
        Assert.Single(game.EventNames, Completed);
    }

    // The advert was watched: the cat is the player's even if the game stops before a seat frees.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_won_cat_waiting_for_a_seat_survives_a_quit_or_a_kill(bool killed)
    {
        byte[] leftOnDisk;
        DateTime stoppedAt;
        using (var game = Game())
        {
            var row = OpenWithAdvertOn(game, 9);
            row.GetComponent<BuyCatInShop>()!.BuyCatSeeAD();
            FillBoard(game);
            game.Ads.PlayVideoToEnd();
            game.Host.Step();
            Assert.Equal(1, game.Delivery.Waiting);
            // A kill runs no quit code, so the waiting cat must already be in the save by the end
            // of the frame above.
            if (!killed) game.Host.Quit();
            leftOnDisk = game.SaveFileBytes();
            stoppedAt = game.Host.Clock.UtcNow;
        }

        using var next = new EconomyGame(saveFile: leftOnDisk, start: stoppedAt.AddSeconds(5));
        Assert.True(next.Seats.IsFull);
        Assert.Equal(1, next.Delivery.Waiting);
        Assert.DoesNotContain(next.Data.DisplayedBoxes, b => b.BoxType == BoxType.SHOP);

        var cats = next.Host.FindAll<Cat>().Where(c => c.CatLevel == 1).Take(2).ToArray();
        next.Rules.MergeCat(cats[0].gameObject, cats[1].gameObject);
        next.Host.Step();

        Assert.Equal(0, next.Delivery.Waiting);
        var box = Assert.Single(next.Data.DisplayedBoxes, b => b.BoxType == BoxType.SHOP);
        Assert.Equal(4, box.CatLevel);
        Assert.Equal(1, next.Data.BuyCount);
        Assert.Single(next.EventNames, Completed);
        // Delivered means gone from the save too: a further restart brings no second cat.
        Assert.Empty(next.ReadSave().WaitingShopCats);
    }

    // The waiting list comes from the disk. Cats that wait take the free seats at the start, before the capsules
    // for an hour away; levels no cat has, and a list longer than play makes, are dropped with a log line.
    [Theory]
    [InlineData("[4]", 1, 0, null)]
    [InlineData("[0,4,99,-1]", 1, 0, "3 waiting shop cat(s) with a level outside 1..30 dropped")]
    [InlineData("null", 0, 0, "WaitingShopCats is null")]
    [InlineData("[2,2,2,2,2,2,2,2,2,2,2,2,2,2,2,2,2,2,2,2,2,2,2,2,2]", 5, 15, "25 waiting shop cats; only the first 20 are kept")]
    public void Cats_waiting_in_the_save_are_checked_and_delivered_at_the_start(string waiting, int delivered, int stillWaiting, string? logged)
    {
        var bytes = EconomyGame.SaveFileOf(d =>
        {
            d.DisplayedCats.Add(EconomyGame.CatEntry(1, EconomyGame.FirstSeats[0].x, EconomyGame.FirstSeats[0].y));
            d.LatestDay = DateTimeText.ToText(EconomyGame.Start.AddHours(-1));
            // Marks the day's events as sent, so that the day count leaves LatestDay, and with it
            // the hour away, alone.
            d.LatestDataSendDay = d.FirstDay;
        }, o => o["WaitingShopCats"] = System.Text.Json.Nodes.JsonNode.Parse(waiting));

        using var game = new EconomyGame(saveFile: bytes);

        // In the second case 0, 99 and -1 are dropped and only 4 is delivered. In the last, 25
        // entries are cut to 20, of which 5 become boxes and 15 go on waiting.
        Assert.Equal(delivered, game.Data.DisplayedBoxes.Count(b => b.BoxType == BoxType.SHOP));
        // Five boxes stand on the board in all, and shop cats take theirs first: one delivered
        // leaves four for capsules, five leave none.
        Assert.Equal(5 - delivered, game.Data.DisplayedBoxes.Count(b => b.BoxType != BoxType.SHOP));
        Assert.Equal(delivered, game.Data.BuyCount);
        Assert.Equal(stillWaiting, game.Delivery.Waiting);
        if (logged != null) Assert.Contains(game.Host.Log, l => l.Contains(logged, StringComparison.Ordinal));
        else Assert.DoesNotContain(game.Host.Log, l => l.StartsWith("[shop]", StringComparison.Ordinal));
    }

    [Fact]
    public void Asking_for_an_advert_with_a_full_board_asks_nothing_and_blinks_the_notice()
    {
        using var game = Game();
        var row = OpenWithAdvertOn(game, 9);
        // Filled before the request, unlike in the tests above, so the request itself is refused:
        // no video, no event, only the notice.
        FillBoard(game);

        row.GetComponent<BuyCatInShop>()!.BuyCatSeeAD();

        Assert.DoesNotContain("ShowRewardedVideo", game.Ads.Calls);
        Assert.DoesNotContain("ad_reward_g_shop", game.EventNames);
        Assert.True(game.Shop.SeatFullText.activeSelf);
    }
}
