/*
 * Checks the shipped data tables through the same readers the game uses, so an edit to a table
 * that breaks a rule of the code or of the game's balance fails here. Most tests load a table
 * afresh and compare neighbouring rows or steps, since the rules are mainly about rising values.
 * Some rules span two tables, such as prices against revenue and achievement goals against the
 * number of levels. The two name lists fix the expected order.
 */
using System.Numerics;

namespace CapsuleCats.Game.Tests.State;

/// <summary>The four tables in assets/data, read through the real readers, fit what the code expects.</summary>
public sealed class ShippedTablesTests
{
    /// <summary>
    /// In level order, so the name at index i belongs to level i + 1. A renamed or moved cat must
    /// change here and in cat_info together.
    /// </summary>
    static readonly string[] s_catNames =
    [
        "Mochi", "Ginger", "Smokey", "Midnight", "Calico", "Ribbon", "Jingle", "Bandit", "Professor", "Blossom",
        "Cozy", "Hoodie", "Chef", "Sailor", "Merlin", "Knight", "Explorer", "Astro", "Ninja", "Fairy",
        "Royal", "Hero", "Angel", "Imp", "Dragon", "Aura", "Stardust", "Rainbow", "Goldie", "Galaxy",
    ];

    /// <summary>
    /// The order matters as well as the titles: the goal test below relies on "Meet cat" at index 0
    /// and "Reach level" at index 1.
    /// </summary>
    static readonly string[] s_countedTitles =
        ["Meet cat", "Reach level", "Bringing a cat", "Merge cat", "Tap create", "Open capsule", "Open mystery capsule"];

    [Fact]
    public void The_tables_ship_beside_the_program()
    {
        foreach (var name in new[] { "cat_info", "user_level", "data_shop", "archivement" })
            Assert.True(File.Exists(TableAssets.PathOf(name)), TableAssets.PathOf(name));
    }

    [Fact]
    public void Cat_info_has_30_kinds_in_level_order_with_rising_revenue_and_worthwhile_merges()
    {
        var cats = CatInfoTable.Load();

        Assert.Equal(30, cats.KindOfCat());
        Assert.Equal(s_catNames, cats.CatLevelInfo.Select(c => c.NameEng));
        for (int level = 1; level <= cats.KindOfCat(); level++)
        {
            var row = cats.GetCatInfo(level);
            Assert.Equal(level, row.Level);
            Assert.False(string.IsNullOrWhiteSpace(row.NameKor));
            Assert.True(row.Revenue > 0);
            Assert.True(row.OpenExp > 0);
            // Level 1 has no level below it to compare with.
            if (level == 1) continue;
            var below = cats.GetCatInfo(level - 1);
            Assert.True(row.Revenue > 2 * below.Revenue, $"a level {level} cat must earn more than two of level {level - 1}");
            Assert.True(row.MergeExp > below.MergeExp);
        }
    }

    [Fact]
    public void Every_cat_names_both_of_its_sprites()
    {
        var cats = CatInfoTable.Load();
        var expected = s_catNames.SelectMany(n => new[] { "Cat/" + n, "Cat/" + n + "_Profile" });

        Assert.Equal(expected, cats.CatLevelInfo.SelectMany(c =>
            new[] { CatInfoTable.BoardSpriteName(c.NameEng), CatInfoTable.ProfileSpriteName(c.NameEng) }));
    }

    [Fact]
    public void User_level_has_at_least_40_levels_starting_at_0_and_each_step_costs_more()
    {
        var levels = CSVtoInfo.ReadUserLevelInfo("user_level");

        Assert.True(levels.Length >= 40);
        Assert.Equal(0, levels[0]);
        // Starts at 2, so entries 0 and 1 are not compared with each other.
        for (int m = 2; m < levels.Length; m++) Assert.True(levels[m] > levels[m - 1], $"entry {m}");
    }

    /// <summary>
    /// With 30 kinds the shop lists levels 2 to 26, which is 25 columns, hence the bound of
    /// KindOfCat() - 5. Level 1 has no column, so a level's prices are at index level - 2.
    /// </summary>
    [Fact]
    public void Data_shop_covers_every_level_the_shop_lists_with_prices_that_rise_per_purchase()
    {
        var cats = CatInfoTable.Load();
        var prices = CatPriceTable.Load();

        Assert.True(prices.MaxCatBuyCount >= 10);
        // The shop lists levels 2 .. highest level - 4.
        Assert.True(prices.CatPrice.Length >= cats.KindOfCat() - 5);
        for (int level = 2; level < 2 + prices.CatPrice.Length; level++)
        {
            Assert.Equal(prices.MaxCatBuyCount, prices.CatPrice[level - 2].price.Length);
            for (int k = 1; k < prices.MaxCatBuyCount; k++)
                Assert.True(prices.GetCatPrice(level, k) > prices.GetCatPrice(level, k - 1), $"level {level}, count {k}");
            if (level > 2) Assert.True(prices.GetCatPrice(level, 0) > prices.GetCatPrice(level - 1, 0));
            // A bought cat pays for itself within a few minutes of its own earnings, not seconds.
            var earnings = prices.GetCatPrice(level, 0) / cats.GetCatInfo(level).Revenue;
            // BigInteger division drops the remainder: a first price of 2002 at a revenue of 5
            // counts as 400 earnings and still passes. Both ends of the range are allowed.
            Assert.InRange(earnings, new BigInteger(60), new BigInteger(400));
        }
    }

    [Fact]
    public void Archivement_holds_the_seven_counted_achievements_in_order_with_rising_goals()
    {
        var list = CSVtoInfo.GetAchievementList("archivement");

        // Only the first seven titles are fixed; further achievements may follow them, but the
        // loop holds those to the same rules.
        Assert.Equal(s_countedTitles, list.Take(7).Select(a => a.Title));
        foreach (var a in list)
        {
            Assert.Equal(5, a.Target.Length);
            for (int j = 1; j < 5; j++)
            {
                Assert.True(a.Target[j] > a.Target[j - 1], $"{a.Title} step {j}");
                Assert.True(a.Reward[j] > a.Reward[j - 1], $"{a.Title} step {j}");
            }
            Assert.All(a.Description, d => Assert.False(string.IsNullOrWhiteSpace(d)));
        }
    }

    [Fact]
    public void Archivement_has_whole_groups_of_five_and_the_other_tables_end_without_a_line_break()
    {
        var achievementLines = CSVtoInfo.SplitLines(TableAssets.Load("archivement"));
        // The header is not counted: 36 lines leave 35, which is seven groups. SplitLines keeps an
        // empty last line, so a line break after the last group would leave 36 and fail.
        Assert.Equal(0, (achievementLines.Length - 1) % 5);
        foreach (var name in new[] { "cat_info", "user_level", "data_shop" })
        {
            var text = TableAssets.Load(name);
            // A final line break would add an empty line, which the readers of cat_info and
            // data_shop refuse as a malformed row.
            Assert.False(text.EndsWith('\n') || text.EndsWith('\r'), name);
        }
    }

    /// <summary>
    /// Target[4] is the last and, as the goals rise, the highest of the five, so checking it covers
    /// the other four.
    /// </summary>
    [Fact]
    public void The_reach_level_goals_stay_within_the_level_table_and_meet_cat_within_the_cat_kinds()
    {
        var list = CSVtoInfo.GetAchievementList("archivement");
        Assert.True(list[0].Target[4] <= CatInfoTable.Load().KindOfCat());
        Assert.True(list[1].Target[4] <= CSVtoInfo.ReadUserLevelInfo("user_level").Length);
    }
}
