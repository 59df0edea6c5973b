/*
 * Checks the wording and placement of HUD and shop texts. The theories call the pure text
 * functions directly with sample strings, while the other tests read the shipped achievement table
 * or build a game without rendering, open the panel in question and step it until its texts are
 * filled in. The shop tests tie the two together: one fixes the wording of the hint, the other
 * proves that the level it names is the level at which the row opens.
 */
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.Board;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Hud;

/// <summary>The words the player reads: the income line, achievement counts of one, the shop's locked rows.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class HudCopyTests
{
    /// <summary>
    /// The figure goes through unchanged between the coin sprite with its plus sign and the unit.
    /// An empty figure gives an empty text, so no bare "+ /s" appears.
    /// </summary>
    [Theory]
    [InlineData("168", "<sprite=0>+168 /s")]
    [InlineData(".8", "<sprite=0>+.8 /s")]
    [InlineData("2.07 K", "<sprite=0>+2.07 K /s")]
    [InlineData("", "")]
    public void The_gold_per_second_figure_reads_as_income_after_the_coin(string figure, string shown) =>
        Assert.Equal(shown, UIUpdater.IncomeText(figure));

    /// <summary>
    /// The singular is more than a dropped "s": boxes becomes box and cities becomes city. The 1
    /// has to be a whole number in front of the counted noun, so "21 capsules" and "level 1 cat"
    /// stay as they are. Text without a number is kept to the letter, leading space included.
    /// </summary>
    [Theory]
    [InlineData("Bring 1 cats from the shop", "Bring 1 cat from the shop")]
    [InlineData("Open 1 mystery capsules", "Open 1 mystery capsule")]
    [InlineData("Merge cats 1 times", "Merge cats 1 time")]
    [InlineData("Open 1 boxes", "Open 1 box")]
    [InlineData("Visit 1 cities", "Visit 1 city")]
    [InlineData("Bring 10 cats from the shop", "Bring 10 cats from the shop")]
    [InlineData("Open 21 capsules", "Open 21 capsules")]
    [InlineData("Meet a level 1 cat", "Meet a level 1 cat")]
    [InlineData("Reach player level 5", "Reach player level 5")]
    [InlineData(" Masterd!!", " Masterd!!")]
    public void A_count_of_one_takes_the_singular_and_nothing_else_changes(string table, string shown) =>
        Assert.Equal(shown, Achievement.DescriptionText(table));

    [Fact]
    public void Every_shipped_description_reads_with_its_own_counts()
    {
        var rows = CSVtoInfo.GetAchievementList(AchievementNotification.TableName);
        foreach (var row in rows)
            foreach (var d in row.Description)
            {
                var shown = Achievement.DescriptionText(d);
                // Looks for a lone 1, at most one word between, then a word ending in "s", as in
                // "1 mystery capsules". In "21 capsules" there is no word boundary before the 1,
                // so it does not match.
                Assert.DoesNotMatch(@"\b1 (\w+ )?\w+s\b", shown);
                // Only the count of one changes: the same words, save an "s".
                Assert.True(shown == d || shown.Length == d.Length - 1, $"{d} -> {shown}");
            }
    }

    [Fact]
    public void The_achievement_panel_shows_the_singular_for_a_first_step_of_one()
    {
        using var game = new BoardGame(d => d.DisplayedCats.Add(BoardGame.CatEntry(2, 6, 2)), render: false);
        game.Host.Get<AchievementPanel>(true).Activate();
        game.StepSeconds(0.5f);
        var rows = game.Host.FindAll<Achievement>();

        // Rows are found by their title in the table, and Single also fails if a title is missing
        // or appears twice.
        Assert.Equal("Bring 1 cat from the shop", rows.Single(r => r.Achivement.Title == "Bringing a cat").Description.text);
        Assert.Equal("Open 1 mystery capsule", rows.Single(r => r.Achivement.Title == "Open mystery capsule").Description.text);
        Assert.Equal("Merge cats 10 times", rows.Single(r => r.Achivement.Title == "Merge cat").Description.text);
    }

    /// <summary>
    /// The cat level named is the row's level plus four: row 2 gives 6 and row 29 gives 33.
    /// </summary>
    [Theory]
    [InlineData(2, "Unlocks at cat Lv.6")]
    [InlineData(3, "Unlocks at cat Lv.7")]
    [InlineData(7, "Unlocks at cat Lv.11")]
    [InlineData(29, "Unlocks at cat Lv.33")]
    public void A_locked_shop_row_says_at_which_cat_level_it_opens(int rowLevel, string hint) =>
        Assert.Equal(hint, CatshopItem.UnlockHint(rowLevel));

    /// <summary>
    /// The levels sit at the edges of the rule. At 5, row 2 is still locked; at 6 it opens while
    /// row 3 waits for 7; at 10, row 6 is open and row 7 is not.
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(10)]
    public void The_hint_of_each_locked_row_comes_true_at_its_level(int maxCatLevel)
    {
        using var game = new BoardGame(d =>
        {
            d.RemoveAds = true;
            d.MaxCatLevel = maxCatLevel;
            d.DisplayedCats.Add(BoardGame.CatEntry(2, 6, 2));
        }, render: false);
        var shop = game.Host.Get<CatShopManager>(true);
        shop.OpenShop();
        game.StepSeconds(0.5f);

        foreach (var row in shop.ShopCatList)
        {
            var item = row.GetComponent<CatshopItem>()!;
            // A row's level comes from its place in the list, counted from FirstRowLevel.
            int level = Array.IndexOf(shop.ShopCatList, row) + CatShopManager.FirstRowLevel;
            bool locked = item.LockedGroup!.activeSelf;
            // Exactly one of the two groups is active in a row, never both and never neither.
            Assert.Equal(!locked, item.DetailGroup.activeSelf);
            // Open exactly from the level the hint names.
            Assert.Equal(maxCatLevel >= CatshopItem.UnlockCatLevel(level), !locked);
            if (!locked) continue;
            var texts = new List<Text>();
            item.LockedGroup.GetComponentsInChildren(texts, true);
            Assert.Contains(texts, t => t.text == CatshopItem.UnlockHint(level));
        }
    }

    [Fact]
    public void The_double_gold_marker_sits_right_after_the_income_it_marks()
    {
        using var game = new BoardGame(d =>
        {
            d.DisplayedCats.Add(BoardGame.CatEntry(5, 6, 2));
            // An end time one hour ahead keeps double gold running for the whole test, which is
            // what makes the marker visible.
            d.DoubleGoldTime = DateTimeText.ToText(Time.Now.AddHours(1));
        }, render: false);
        game.StepSeconds(0.2f);
        var marker = game.Hud.GoldPerSecondIcon;
        Assert.True(marker.activeSelf);
        var text = game.Hud.GoldPerSecond.rectTransform.ScreenRect;
        var mark = marker.rectTransform.ScreenRect;

        // The text is right-aligned, so its last character ends at its rectangle's right edge.
        Assert.Equal(TextAnchor.MiddleRight, game.Hud.GoldPerSecond.alignment);
        // The gap may not be negative, so the marker never covers the figure, and 12 pixels at
        // most keep the two together.
        Assert.InRange(mark.xMin - text.xMax, 0f, 12f);
        Assert.InRange(mark.center.Y - text.center.Y, -2f, 2f);
    }
}
