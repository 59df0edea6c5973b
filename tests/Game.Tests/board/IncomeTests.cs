/*
 * Checks what a board of cats earns per second, how that figure is worded on the HUD, and how cats
 * enter, leave and return to the saved record. The income tests build a game through WithRevenues,
 * where each cat earns an amount chosen by the test, and the seat and restore tests fill the
 * record directly. The expected rate is the sum of the revenues times 0.4, that is, divided by
 * 2.5. All tests share the game's static state, so the class belongs to a collection whose tests
 * xUnit does not run side by side, and each game is disposed before another is built.
 */
using System.Numerics;
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Board;

[Collection(GameStaticsCollection.Name)]
public sealed class IncomeTests
{
    /// <summary>
    /// Cat i gets level i + 1 and stands on seat i of the order, so revenues[i] must be what the
    /// table gives for level i + 1. The array may not be longer than the list of open seats. With
    /// no revenues there are no cats, and a null table is passed.
    /// </summary>
    static BoardGame WithRevenues(long[] revenues, bool doubled = false) =>
        new(d =>
        {
            for (int i = 0; i < revenues.Length; i++)
            {
                var (x, y) = BoardBuilder.SeatOrder[i];
                d.DisplayedCats.Add(BoardGame.CatEntry(i + 1, x, y));
            }
            // The double period is stored as its end time in text; thirty minutes ahead keeps it
            // running for the whole test.
            if (doubled) d.DoubleGoldTime = DateTimeText.ToText(Time.Now.AddMinutes(30));
        }, catTable: revenues.Length == 0 ? null : BoardGame.CatTable(revenues));

    /// <summary>
    /// Worked rows: 1 + 2 + 3 = 6 gives 2.4, and 4.8 when doubled. 2401 gives 960.4, shown as 960
    /// because that sum has left the decimal path, while doubling makes 1920.8 and so 1.92 K. The
    /// row 1000 + 1401 shows that the choice goes by the sum and not by a single cat. A value below
    /// one has no leading zero, and no cats give an empty text.
    /// </summary>
    [Theory]
    [InlineData(new long[0], false, "")]
    [InlineData(new long[] { 1, 2, 3 }, false, "2.4")]
    [InlineData(new long[] { 1, 2, 3 }, true, "4.8")]
    [InlineData(new long[] { 1 }, false, ".4")]
    [InlineData(new long[] { 2400 }, false, "960")]
    [InlineData(new long[] { 2401 }, false, "960")]
    [InlineData(new long[] { 2401 }, true, "1.92 K")]
    [InlineData(new long[] { 1000, 1401 }, false, "960")]
    [InlineData(new long[] { 250_000_000 }, false, "100 M")]
    public void The_gold_per_second_text_shows_a_decimal_for_small_incomes_and_short_numbers_for_large_ones(long[] revenues, bool doubled, string text)
    {
        using var game = WithRevenues(revenues, doubled);

        game.Creator.UpdateGoldPerSecondPanel();

        Assert.Equal(UIUpdater.IncomeText(text), game.Hud.GoldPerSecond.text);
        Assert.Equal(doubled, game.Hud.GoldPerSecondIcon.activeSelf);
    }

    /// <summary>
    /// The limit uses 2.4 although the rate itself uses 2.5: 2400 / 2.4 is exactly 1000 and still
    /// counts as small, though the text for it reads 960.
    /// </summary>
    [Theory]
    [InlineData(2400, true)]
    [InlineData(2401, false)]
    public void The_decimal_path_holds_while_the_sum_over_2_point_4_is_not_above_1000(long revenue, bool small)
    {
        using var game = WithRevenues([revenue]);
        Assert.Equal(small, game.Creator.GoldPerSecondNeedToFloat());
    }

    /// <summary>
    /// At this size neighbouring floats lie 8 apart, so 99,999,999 becomes 100,000,000 before the
    /// multiplication. From 100,000,000 up the arithmetic is in whole numbers: 100,000,024 gives
    /// 40,000,009.6, cut to 40,000,009. The small row is cut as well, 2.8 to 2.
    /// </summary>
    [Theory]
    [InlineData(99_999_999L, "40000000")] // the float path rounds the sum to 100,000,000 first
    [InlineData(100_000_000L, "40000000")]
    [InlineData(100_000_001L, "40000000")] // whole-number division drops the remainder
    [InlineData(100_000_024L, "40000009")]
    [InlineData(7L, "2")]
    public void The_whole_number_gold_per_second_takes_the_float_path_below_a_hundred_million(long revenue, string perSecond)
    {
        using var game = WithRevenues([revenue]);
        Assert.Equal(BigInteger.Parse(perSecond), game.Creator.GetAverageGoldPerSecondInteger());
    }

    /// <summary>
    /// 35 times 0.4 is 14 in both the whole-number and the float method. Doubling shows only in the
    /// panel text, so a caller that needs the doubled rate can't take it from these two.
    /// </summary>
    [Fact]
    public void Gold_per_second_ignores_the_double_period_and_counts_every_cat_in_the_record()
    {
        using var game = WithRevenues([5, 10, 20], doubled: true);
        Assert.Equal(new BigInteger(14), game.Creator.GetAverageGoldPerSecondInteger());
        Assert.Equal(14f, game.Creator.GetGoldPerSecondFloat());
    }

    [Fact]
    public void A_new_cat_and_a_removed_cat_refresh_the_display()
    {
        using var game = WithRevenues([5, 10]);
        Assert.Equal(UIUpdater.IncomeText("6"), game.Hud.GoldPerSecond.text);

        // The new cat is of level 2 and earns 10, so the sum goes from 15 to 25 and the text from
        // 6 to 10.
        var cat = Cat.Create(game.Seat(6, 3), 2, false, true);
        game.Step(BoardGame.Frame);
        Assert.Equal(UIUpdater.IncomeText("10"), game.Hud.GoldPerSecond.text);

        game.Creator.RemoveCat(cat.gameObject);
        // The text is right before any frame has run, whereas the object itself is gone only after
        // the next step.
        Assert.Equal(UIUpdater.IncomeText("6"), game.Hud.GoldPerSecond.text);
        game.Step(BoardGame.Frame);
        Assert.True(cat.IsDestroyed);
        Assert.Equal(2, game.SavedRecord().DisplayedCats.Count);
    }

    /// <summary>
    /// With 6 open seats, 6 - free cats stand at the start and 7 - free after the call: for 2 free
    /// seats that is 4, then 5. Level 1 goes through the button's own handler and other levels
    /// through CreateCatOnUI.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 3)]
    public void The_one_cat_button_puts_a_recorded_cat_on_a_free_seat_without_experience(int free, int level)
    {
        using var game = new BoardGame(d =>
        {
            foreach (var (x, y) in BoardBuilder.SeatOrder.Take(6 - free)) d.DisplayedCats.Add(BoardGame.CatEntry(5, x, y));
        });
        int exp = game.Data.Exp;

        if (level == 1) game.Creator.OnclickCreateCat();
        else game.Creator.CreateCatOnUI(level);
        game.Step(BoardGame.Frame);

        Assert.Equal(7 - free, game.Data.DisplayedCats.Count);
        var made = game.Data.DisplayedCats[^1];
        Assert.Equal(level, made.level);
        Assert.Equal(exp, game.Data.Exp);
        // The cat on the seat holds the very record object in the list, not a copy, so later
        // changes to the cat reach the record.
        Assert.Same(made, game.CatOn(made.Coordinate.x, made.Coordinate.y)!.Info);
        Assert.Equal(7 - free, game.SavedRecord().DisplayedCats.Count);
    }

    [Fact]
    public void The_one_cat_button_on_a_full_board_makes_nothing()
    {
        using var game = new BoardGame(d =>
        {
            foreach (var (x, y) in BoardBuilder.SeatOrder.Take(6)) d.DisplayedCats.Add(BoardGame.CatEntry(1, x, y));
        });

        game.Creator.OnclickCreateCat();

        Assert.Equal(6, game.Data.DisplayedCats.Count);
        Assert.Equal(6, game.LiveCats().Length);
        Assert.True(game.Seats.IsFull);
    }

    /// <summary>
    /// Runs two games in turn, handing only the saved cats from the first to the second. The first
    /// must be disposed before the second starts, because both use the same static data.
    /// </summary>
    [Fact]
    public void A_restored_cat_that_was_moved_comes_back_on_its_new_seat_with_its_timer()
    {
        GameData left;
        using (var first = new BoardGame(d => d.DisplayedCats.Add(BoardGame.CatEntry(4, 6, 2))))
        {
            first.DragSeatToSeat(6, 2, 7, 4);
            first.StepSeconds(0.5f);
            // Set after the last step, so no frame adds to it before the save.
            first.CatOn(7, 4)!.Timer = 1.25f;
            // A move saves with the next save; quitting makes one.
            first.Host.Quit();
            left = first.SavedRecord();
        }

        using var second = new BoardGame(d => d.DisplayedCats.AddRange(left.DisplayedCats));
        var cat = second.CatOn(7, 4);
        Assert.NotNull(cat);
        Assert.Null(second.Seat(6, 2).AllocatedObject);
        Assert.Equal(4, cat!.CatLevel);
        Assert.Equal(1.25f + BoardGame.Frame, cat.Timer, 4); // the first frame of the new run counts
        Assert.Same(DataBox.GameData.DisplayedCats.Single(), cat.Info);
    }

    [Fact]
    public void A_stored_cat_on_a_coordinate_without_a_seat_moves_to_a_free_open_seat_and_counts_there()
    {
        // The capture opens before the game is built, since the move is logged while the record is
        // being restored.
        using var log = new LogCapture();
        using var game = new BoardGame(d =>
        {
            d.DisplayedCats.Add(BoardGame.CatEntry(2, 40, 40));
            d.DisplayedCats.Add(BoardGame.CatEntry(3, 6, 2));
        });

        Assert.Equal(2, game.LiveCats().Length);
        Assert.Equal(3, game.CatOn(6, 2)!.CatLevel);
        Assert.Equal(2, game.Data.DisplayedCats.Count);
        // The moved cat keeps its place at index 0 of the record and only its coordinate changes;
        // the level 3 cat keeps the seat it was stored on.
        var moved = game.Data.DisplayedCats[0].Coordinate;
        Assert.Equal(2, game.CatOn(moved.x, moved.y)!.CatLevel);
        Assert.Contains(log.Lines, l => l.Contains("(40,40)") && l.Contains("no seat") && l.Contains($"moved to ({moved.x},{moved.y})"));
    }
}
