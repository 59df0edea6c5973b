/*
 * Plays sales on a headless board: DeadEnd fills the open seats, DropOnShop drags one cat to the
 * shop button, and the tests then read the gold, the seats, the record and the save. The helpers
 * share one rule: level n sits on SeatOrder[n - 1]. CatSale.SellPrice is static and takes its
 * discount from the running game, so a game has to be open before a price is asked. Gold is
 * compared exactly, so it is read right before the drop.
 */
using System.Numerics;
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.Board;
using CapsuleCats.Game.Tests.State;
using CapsuleCats.TestHost;

namespace CapsuleCats.Game.Tests.Economy;

/// <summary>Selling a cat by dropping it on the shop button: the way out of a board that cannot go on.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class CatSaleTests
{
    // The six seats a first level opens, each holding a cat of another level: nothing drops, nothing merges.
    static BoardGame DeadEnd(int saleLevel = 1) => new(data =>
    {
        data.RemoveAds = true;
        // Equal to the highest level on the board, so the level 6 cat is the best one and its sale
        // has to be confirmed, while level 2 is sold at once.
        data.MaxCatLevel = 6;
        data.CatSaleLevel = saleLevel;
        for (int i = 0; i < SeatManager.SeatsPerLevel; i++)
        {
            var (x, y) = BoardBuilder.SeatOrder[i];
            data.DisplayedCats.Add(BoardGame.CatEntry(i + 1, x, y));
        }
    }, render: false);

    static Vector2 ShopButton(BoardGame game) => HeadlessHost.ScreenCenterOf(game.Host.Get(ShopBuilder.HudButtonName).rectTransform);

    /// <summary>
    /// Holds only for the levels 1 to 6 that DeadEnd seats; level 2, for example, is on
    /// SeatOrder[1].
    /// </summary>
    static Vector2Int SeatOf(int level) => new(BoardBuilder.SeatOrder[level - 1].x, BoardBuilder.SeatOrder[level - 1].y);

    /// <summary>Picks up the cat of a level and drops it on the shop button.</summary>
    static Cat DropOnShop(BoardGame game, int level)
    {
        var seat = SeatOf(level);
        // Fetched before the drag, because a sale empties the seat and the caller still needs the
        // object to check IsDestroyed.
        var cat = game.CatOn(seat.x, seat.y)!;
        Assert.Equal(level, cat.CatLevel);
        game.Drag(game.OverSeat(seat.x, seat.y), Vector2.Lerp(game.OverSeat(seat.x, seat.y), ShopButton(game), 0.5f), ShopButton(game));
        return cat;
    }

    static CatSale Sale(BoardGame game) => game.Host.Get<CatSale>(true);

    /// <summary>Drops the best cat (level 6) on the shop button; returns the sale, the cat and the gold before.</summary>
    static (CatSale sale, Cat best, BigInteger gold) OfferTheBest(BoardGame game)
    {
        game.StepSeconds(0.5f);
        var gold = game.Data.Gold;
        var best = DropOnShop(game, 6);
        game.StepSeconds(1f);
        return (Sale(game), best, gold);
    }

    [Theory]
    [InlineData(2, 125)]
    [InlineData(3, 290)]
    [InlineData(10, 110750)]
    [InlineData(29, 652500000000)]
    [InlineData(1, 62)]
    [InlineData(30, 1305000000000)]
    public void A_sale_pays_a_quarter_of_the_level_s_first_shop_price(int level, long pays)
    {
        // Kept open for SellPrice; sale level 1 means no discount. Level 1 pays 62, half of level
        // 2's 125 rounded down, and level 30 pays exactly twice level 29.
        using var game = DeadEnd();
        Assert.Equal(new BigInteger(pays), CatSale.SellPrice(level));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(5)]
    public void A_sale_never_pays_more_than_merging_would_nor_what_the_shop_asks(int saleLevel)
    {
        using var game = DeadEnd(saleLevel);
        int top = game.Host.Get<CatInfoManager>(true).KindOfCat();
        // Stops one short of the top, because the body also prices level + 1. At sale level 1, two
        // level 1 cats give 2 x 62 = 124, under the 125 of a level 2 cat.
        for (int level = 1; level < top; level++)
        {
            // Two cats of a level sell for no more than the cat their merge makes.
            Assert.True(CatSale.SellPrice(level) * 2 <= CatSale.SellPrice(level + 1), $"level {level}");
            Assert.True(CatSale.SellPrice(level) > 0, $"level {level} sells for nothing");
        }
        // Bought and sold again at once, a cat always loses gold, at every step of its price.
        for (int level = CatShopManager.FirstRowLevel; level < CatShopManager.FirstRowLevel + CatPriceManager.CatPrice.Length; level++)
            for (int step = 0; step < CatPriceManager.MaxCatBuyCount; step++)
            {
                // Uses the sale level the game was built with, so both sides of the comparison are
                // discounted alike.
                var asked = CatshopItem.SaledPrice(CatPriceManager.GetCatPrice(level, step), saleLevel);
                Assert.True(CatSale.SellPrice(level) < asked, $"level {level} step {step}");
            }
    }

    [Fact]
    public void A_cat_dropped_on_the_shop_button_is_sold_and_the_dead_end_opens()
    {
        using var game = DeadEnd();
        game.StepSeconds(0.5f);
        Assert.True(game.Seats.IsFull);
        var gold = game.Data.Gold;

        var cat = DropOnShop(game, 2);
        // Short enough that the countdown has not yet refilled the freed seat; the seat checks
        // below depend on that.
        game.StepSeconds(0.2f);

        Assert.True(cat.IsDestroyed);
        Assert.Equal(gold + CatSale.SellPrice(2), game.Data.Gold);
        Assert.DoesNotContain(game.Data.DisplayedCats, c => c.level == 2);
        Assert.Null(game.Seat(SeatOf(2).x, SeatOf(2).y).AllocatedObject);
        Assert.False(game.Seats.IsFull);
        Assert.Equal(5, game.SavedRecord().DisplayedCats.Count);

        // The countdown runs again and drops a capsule on the freed seat.
        game.StepSeconds(12f);
        Assert.NotNull(game.Seat(SeatOf(2).x, SeatOf(2).y).AllocatedObject);
    }

    [Fact]
    public void The_best_cat_is_sold_only_after_the_player_says_so()
    {
        using var game = DeadEnd();
        var (sale, best, gold) = OfferTheBest(game);

        Assert.True(sale.Dialog.activeSelf);
        Assert.Same(best, sale.Asked);
        Assert.Contains("Lv.6", sale.DialogText.text);
        Assert.Equal(Util.ChangeShortNumberForUI(CatSale.SellPrice(6), true), sale.DialogPrice.text);
        Assert.Equal(gold, game.Data.Gold);
        // It waits at home on its seat meanwhile.
        Assert.Same(best.gameObject, game.Seat(SeatOf(6).x, SeatOf(6).y).AllocatedObject);
        // The drag ended over the shop button, so a matching X shows that the cat was carried
        // back.
        var home = game.Seat(SeatOf(6).x, SeatOf(6).y).transform.position;
        Assert.Equal(home.X, best.transform.position.X, 3);

        game.Host.TapUI(sale.Dialog.transform.Find("Sell")!.gameObject);
        game.StepSeconds(0.5f);
        Assert.False(sale.Dialog.activeSelf);
        Assert.True(best.IsDestroyed);
        Assert.Equal(gold + CatSale.SellPrice(6), game.Data.Gold);
    }

    [Theory]
    [InlineData("keep")]
    [InlineData("escape")]
    public void Keeping_the_best_cat_changes_nothing(string how)
    {
        using var game = DeadEnd();
        var (sale, best, gold) = OfferTheBest(game);

        if (how == "keep") game.Host.TapUI(sale.Dialog.transform.Find("Keep")!.gameObject);
        else game.Host.PressKey(KeyCode.Escape);
        game.StepSeconds(0.5f);

        Assert.False(sale.Dialog.activeSelf);
        Assert.False(best.IsDestroyed);
        Assert.Equal(gold, game.Data.Gold);
        Assert.Equal(6, game.Data.DisplayedCats.Count);
        Assert.False(game.Hud.BlackOut.activeSelf);
    }

    [Fact]
    public void A_cheaper_shop_sells_cats_back_for_less()
    {
        BigInteger undiscounted;
        // The first game is closed before the second opens, because SellPrice follows the game
        // that is running.
        using (DeadEnd(1)) undiscounted = CatSale.SellPrice(5);
        using var cheap = DeadEnd(3);
        // Two sale steps take a fifth off twice: 0.8 x 0.8 = 0.64. Multiplying first leaves a
        // single rounding down.
        Assert.Equal(undiscounted * 64 / 100, CatSale.SellPrice(5));
    }

    [Fact]
    public void While_a_cat_is_carried_the_shop_button_says_sell()
    {
        using var game = DeadEnd();
        game.StepSeconds(0.5f);
        var caption = Sale(game).Caption!;
        Assert.Equal("Shop", caption.text);
        var from = game.OverSeat(SeatOf(3).x, SeatOf(3).y);
        game.Host.PointerDown(from);
        game.Host.Step();
        game.Host.PointerMove(from + new Vector2(5, 5));
        game.Host.Step(2);
        Assert.Equal("Sell", caption.text);
        // Released over the cat's own seat and not over the button, so the carry ends without a
        // sale.
        game.Host.PointerUp(from);
        game.Host.Step(2);
        Assert.Equal("Shop", caption.text);
    }

    [Fact]
    public void During_the_first_run_a_cat_cannot_be_sold()
    {
        using var game = DeadEnd();
        game.StepSeconds(0.5f);
        // A static flag, set once the game is built. The finally block clears it even when an
        // assertion fails, so that later tests do not start in the tutorial.
        DataBox.isTutorial = true;
        try
        {
            var gold = game.Data.Gold;
            var cat = DropOnShop(game, 2);
            game.StepSeconds(1f);
            Assert.False(cat.IsDestroyed);
            Assert.Equal(gold, game.Data.Gold);
        }
        finally { DataBox.isTutorial = false; }
    }
}
