/*
 * Drives the cat shop from opening to purchase and checks the rows, the gold, the capsules, the
 * events and the save. Game seats one cat, swaps in a three-step price table and lets the test
 * shape the record; Open then shows the shop and runs one frame, after which the rows can be read.
 * The highest cat level decides which rows are offered, and the purchase count and the sale level
 * decide the price. Purchases call BuyCat on the row directly instead of tapping its button.
 */
using System.Numerics;
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Economy;

/// <summary>
/// xUnit runs the classes of one collection one after another, which these tests need because they
/// replace static state such as GameRandom and the table loader.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class CatShopTests
{
    // Level 2 and 3 have their own steps; MaxCatBuyCount is 3.
    static readonly long[] Level2Prices = [1000, 1250, 1600];
    /// <summary>
    /// So small that the rounding of the discount shows: 1 at sale level 3 comes out as 0.
    /// </summary>
    static readonly long[] Level3Prices = [1, 7, 9];
    /// <summary>
    /// Has to match the length of the price arrays: purchase counts 0 to 2 have a price, and 3 is
    /// sold out.
    /// </summary>
    const int Steps = 3;

    /// <summary>
    /// The cat is added before record runs, so a test can still change the list. PriceTable prices
    /// levels other than 2 and 3 at 1000 x level + 100 x step.
    /// </summary>
    static EconomyGame Game(Action<GameData> record) => new(data =>
    {
        data.DisplayedCats.Add(EconomyGame.CatEntry(1, EconomyGame.FirstSeats[0].x, EconomyGame.FirstSeats[0].y));
        record(data);
    }, tables: new Dictionary<string, string> { ["data_shop"] = EconomyGame.PriceTable(Level2Prices, Level3Prices) });

    static void Open(EconomyGame game)
    {
        game.Shop.OpenShop();
        game.Host.Step();
    }

    /// <summary>
    /// Columns are level, purchases so far, sale level and price. The table value is multiplied by
    /// 8 once per sale level above 1, then loses as many digits: 1600 at sale level 2 is 12800,
    /// which becomes 1280.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 1, 1000)]
    [InlineData(2, 0, 2, 800)]
    [InlineData(2, 0, 3, 640)]
    [InlineData(2, 1, 3, 800)]   // 1250 x 64 = 80000, two digits dropped
    [InlineData(2, 2, 2, 1280)]
    [InlineData(3, 1, 2, 5)]     // 7 x 8 = 56: rounded down
    [InlineData(3, 2, 4, 4)]     // 9 x 512 = 4608
    [InlineData(3, 0, 3, 0)]     // 1 x 64 = 64: no digit left
    public void The_price_is_the_next_step_after_the_sale_discount(int level, int bought, int saleLevel, long expected)
    {
        using var game = Game(d =>
        {
            d.MaxCatLevel = 8;
            d.CatSaleLevel = saleLevel;
            d.Catalog.Add(new CatShopBuyInfo(level, bought));
        });
        Open(game);

        var row = game.Row(level);
        Assert.Equal(new BigInteger(expected), row.price);
        Assert.Equal(Util.ChangeShortNumberForUI(expected, true), row.PriceText.text);
        Assert.Equal("Lv." + level, row.CatLevel.text);
        Assert.Equal(CatInfoManager.GetCatInfo(level).NameEng, row.CatName.text);
        Assert.Same(CatInfoManager.GetCatSprite(level, CatInfoManager.SpriteType.SHOP), row.CatImage.sprite);
    }

    [Fact]
    public void Each_row_logs_its_table_price_sale_level_and_final_price_in_test_mode()
    {
        using var game = Game(d =>
        {
            d.MaxCatLevel = 6;
            d.CatSaleLevel = 3;
        });
        Open(game);
        // The whole line has to match. It reads: table price 1000, sale level 3, discounted price
        // 640, final price 640.
        Assert.Contains("데이터상 가격 1000, 할인레벨 3, 할인가격 640, 최종가격 640", game.Host.Log);
        Assert.Contains("6", game.Host.Log);
    }

    /// <summary>
    /// The last offered level is the highest minus 4: a highest level of 7 gives 2 and 3, while 5
    /// would end at 1 and so offers nothing.
    /// </summary>
    [Theory]
    [InlineData(5, new int[0])]
    [InlineData(6, new[] { 2 })]
    [InlineData(7, new[] { 2, 3 })]
    [InlineData(11, new[] { 2, 3, 4, 5, 6, 7 })]
    public void Levels_from_two_to_four_below_the_highest_are_offered(int maxCatLevel, int[] offered)
    {
        using var game = Game(d => d.MaxCatLevel = maxCatLevel);
        Open(game);

        var shown = game.Shop.ShopCatList.Select(r => r.GetComponent<CatshopItem>()!)
            .Where(r => r.DetailGroup.activeSelf).Select(r => r.CatLevel.text).ToArray();
        Assert.Equal(offered.Select(l => "Lv." + l), shown);
        Assert.All(game.Shop.ShopCatList.Skip(offered.Length), r => Assert.True(r.GetComponent<CatshopItem>()!.LockedGroup!.activeSelf));
        // The advert row is drawn only when rows are offered.
        Assert.Equal(offered.Length > 0, game.Host.Log.Any(l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^\d-- \d+$")));
    }

    /// <summary>
    /// With 12 as the highest level, draw 5 gives 12 - 6, draw 6 gives 12 - 5 and draw 9 gives 12 -
    /// 4. With 6 only level 2 is offered, so draw 0 still lands on 2 although six below would be
    /// level 0.
    /// </summary>
    [Theory]
    [InlineData(6, 0, 2)]
    [InlineData(6, 9, 2)]
    [InlineData(7, 8, 2)]
    [InlineData(7, 9, 3)]
    [InlineData(12, 5, 6)]
    [InlineData(12, 6, 7)]
    [InlineData(12, 9, 8)]
    public void The_advert_row_is_six_five_or_four_below_the_highest(int maxCatLevel, int draw, int adLevel)
    {
        using var game = Game(d => d.MaxCatLevel = maxCatLevel);
        // Has to come after the game is built with its seeded source and before the shop opens,
        // since opening draws the advert row.
        GameRandom.Use(new FixedDraws(draw));
        Open(game);

        var withAd = game.Shop.ShopCatList.Select(r => r.GetComponent<CatshopItem>()!).Where(r => r.ADBuy.activeSelf)
            .Select(r => r.CatLevel.text).ToArray();
        Assert.Equal(["Lv." + adLevel], withAd);
    }

    [Fact]
    public void A_level_bought_up_to_the_last_step_is_sold_out_and_stays_so()
    {
        using var game = Game(d =>
        {
            d.MaxCatLevel = 6;
            d.Gold = 1_000_000;
            // One purchase short of sold out: the next one pays the last step, 1600. The large
            // balance ensures that the row is not disabled for lack of gold.
            d.Catalog.Add(new CatShopBuyInfo(2, Steps - 1));
        });
        Open(game);
        var row = game.Row(2);
        Assert.True(row.button.enabled);

        row.GetComponent<BuyCatInShop>()!.BuyCat();
        game.Host.Step();

        Assert.Equal(Steps, row.BuyInfo.BuyCount);
        Assert.Equal(CatshopItem.SoldOutText, row.PriceText.text);
        Assert.Equal(BigInteger.Zero, row.price);
        Assert.False(row.button.enabled);
        Assert.Same(row.button.pressedSprite, row.button.targetGraphic!.sprite);

        // The row object is read again after reopening, to show that opening brings back neither
        // the price nor the button.
        game.Shop.Close();
        game.Host.Step();
        Open(game);
        Assert.Equal(CatshopItem.SoldOutText, row.PriceText.text);
        Assert.False(row.button.enabled);
        Assert.Equal(Steps, game.ReadSave().Catalog.Single(c => c.CatLevel == 2).BuyCount);
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_no_gold_and_drops_a_shop_capsule()
    {
        using var game = Game(d =>
        {
            d.MaxCatLevel = 7;
            // Exactly the first step of level 2, so the gold check has to accept equality.
            d.Gold = 1000;
        });
        Open(game);
        var row = game.Row(2);
        int free = game.FreeSeats().Count;

        row.GetComponent<BuyCatInShop>()!.BuyCat();
        game.Host.Step();

        Assert.Equal(BigInteger.Zero, game.Data.Gold);
        Assert.Equal(1, game.Data.BuyCount);
        Assert.Equal(1, row.BuyInfo.BuyCount);
        Assert.Equal(free - 1, game.FreeSeats().Count);
        var box = Assert.Single(game.Data.DisplayedBoxes);
        Assert.Equal(BoxType.SHOP, box.BoxType);
        Assert.Equal(2, box.CatLevel);
        Assert.Equal(new BigInteger(1250), row.price);
        // The event carries 7, the highest cat level, although the cat bought is level 2.
        Assert.Equal(["buy_cat_7"], game.EventNames.Where(n => n.StartsWith("buy_cat_", StringComparison.Ordinal)));
        // The gold is gone from the save too, and the row can no longer be bought.
        Assert.Equal("0", game.ReadSave().Goldstring);
        Assert.False(row.button.enabled);
    }

    [Fact]
    public void Too_little_gold_at_the_tap_buys_nothing_and_disables_the_row()
    {
        using var game = Game(d =>
        {
            d.MaxCatLevel = 6;
            d.Gold = 999;
        });
        Open(game);
        var row = game.Row(2);
        Assert.False(row.button.enabled);
        // Switches the button back on by hand, so the purchase meets the gold check made at the
        // tap, which then has to disable the row again.
        row.SetEnble();

        row.GetComponent<BuyCatInShop>()!.BuyCat();
        game.Host.Step();

        Assert.False(row.button.enabled);
        Assert.Equal(new BigInteger(999), game.Data.Gold);
        Assert.Empty(game.Data.DisplayedBoxes);
        Assert.Equal(0, row.BuyInfo.BuyCount);
    }

    [Fact]
    public void Gold_rising_past_a_price_enables_the_row_in_the_same_frame()
    {
        using var game = Game(d =>
        {
            d.MaxCatLevel = 7;
            d.Gold = 500;
        });
        Open(game);
        Assert.False(game.Row(2).button.enabled);
        Assert.True(game.Row(3).button.enabled); // level 3 costs 1

        game.Hub.GetGold(500);
        game.Host.Step();

        Assert.True(game.Row(2).button.enabled);
        Assert.Same(game.Shop.ButtonSprites[1], game.Row(2).button.targetGraphic!.sprite);

        // Written straight into the record without GetGold; the row still follows within a frame.
        game.Data.Gold = 10;
        game.Host.Step();
        Assert.False(game.Row(2).button.enabled);
    }

    [Fact]
    public void A_full_board_buys_nothing_and_blinks_the_notice_three_times()
    {
        // Built without Game, which would put a second cat on the first seat. Gold is ample, so
        // the full board is what stops the purchase.
        using var game = new EconomyGame(d =>
        {
            foreach (var (x, y) in EconomyGame.FirstSeats) d.DisplayedCats.Add(EconomyGame.CatEntry(1, x, y));
            d.MaxCatLevel = 6;
            d.Gold = 1_000_000;
        }, tables: new Dictionary<string, string> { ["data_shop"] = EconomyGame.PriceTable(Level2Prices, Level3Prices) });
        Assert.True(game.Seats.IsFull);
        Open(game);
        var notice = game.Shop.SeatFullText;

        game.Row(2).GetComponent<BuyCatInShop>()!.BuyCat();
        Assert.True(notice.activeSelf);

        var shown = new List<bool>();
        for (int i = 0; i < 120; i++)
        {
            game.Host.Step();
            shown.Add(notice.activeSelf);
        }
        // Three blinks of 0.5 s with 0.1 s gaps: on, off, on, off, on, then off for good.
        int turnsOn = shown.Zip(shown.Skip(1), (a, b) => !a && b).Count(x => x);
        // Two and not three: the notice is already on at the first sample, so only the second and
        // third blinks count as turning on.
        Assert.Equal(2, turnsOn);
        Assert.False(shown[^1]);
        // Lit for 3 x 0.5 = 1.5 s, about 90 samples at 60 frames a second; the range leaves room
        // at the edges of the blinks.
        Assert.InRange(shown.Count(x => x), 80, 95);
        Assert.Equal(new BigInteger(1_000_000), game.Data.Gold);
        Assert.Empty(game.Data.DisplayedBoxes);
    }

    [Fact]
    public void An_old_catalog_missing_rows_gets_them_by_level_and_keeps_its_counts()
    {
        using var game = Game(d =>
        {
            d.MaxCatLevel = 9;
            d.Catalog.Add(new CatShopBuyInfo(2, 2));
            // Levels 3 and 4 are missing between the two entries, so the new ones cannot simply be
            // appended.
            d.Catalog.Add(new CatShopBuyInfo(5, 1));
        });
        Open(game);

        int rows = game.Shop.ShopCatList.Length;
        Assert.Equal(Enumerable.Range(2, rows), game.Data.Catalog.Select(c => c.CatLevel));
        Assert.Equal(2, game.Data.Catalog[0].BuyCount);
        // Once filled, an entry sits at index level - 2, so level 5 is at 3.
        Assert.Equal(1, game.Data.Catalog[3].BuyCount);
        Assert.All(game.Data.Catalog.Where(c => c.CatLevel is not 2 and not 5), c => Assert.Equal(0, c.BuyCount));
        Assert.Equal(new BigInteger(1600), game.Row(2).price);
        // 1000 x 5 + 100 x 1, the step after one purchase.
        Assert.Equal(new BigInteger(5100), game.Row(5).price);
        Assert.Equal(rows, game.ReadSave().Catalog.Count);
    }

    [Fact]
    public void An_empty_catalog_gets_one_entry_per_row_even_before_cats_are_offered()
    {
        // Too low for any row to be offered, yet the catalog has to be filled and saved.
        using var game = Game(d => d.MaxCatLevel = 3);
        Open(game);

        Assert.Equal(Enumerable.Range(2, game.Shop.ShopCatList.Length), game.ReadSave().Catalog.Select(c => c.CatLevel));
        Assert.All(game.Shop.ShopCatList, r => Assert.False(r.GetComponent<CatshopItem>()!.DetailGroup.activeSelf));
    }

    [Fact]
    public void Opening_hides_the_marker_dims_the_screen_and_closing_twice_lifts_it_once()
    {
        using var game = Game(d => d.MaxCatLevel = 6);
        game.Shop.Notification.SetActive(true);
        Open(game);

        Assert.False(game.Shop.Notification.activeSelf);
        Assert.True(game.Hud.BlackOut.activeSelf);
        Assert.Same(game.Shop.Notification, game.Hub.ShopNotification);

        // The second call finds the shop already closed and must leave the screen undimmed.
        game.Shop.Close();
        game.Shop.Close();
        game.Host.Step();
        Assert.False(game.Shop.gameObject.activeSelf);
        Assert.False(game.Hud.BlackOut.activeSelf);
    }
}
