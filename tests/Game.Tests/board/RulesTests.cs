/*
 * Calls the board's drag rules directly, without a pointer: choosing the landing seat, marking
 * cats of equal level, and merging two cats. A test puts the seats or cats in the state a drag
 * would produce, calls one rule on game.Rules, then reads the seat colours or the player record.
 * The two highlights use separate pictures on a seat, PointCover for the landing mark and Cover
 * for the same-level mark, so the tests check them separately.
 */
using System.Numerics;
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Board;

/// <summary>The drag rules on their own, with the seats the dragged object touches set by hand.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class RulesTests
{
    /// <summary>
    /// On a tie the lower index wins: with 3, 1.5 and 1.5 the answer is seat 1, not seat 2. A
    /// change from a strict to a non-strict comparison in the rule would break the tied rows.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5f, 2f, 3f }, 1)]
    [InlineData(new[] { 2f, 2f }, 0)]
    [InlineData(new[] { 3f, 1.5f, 1.5f }, 1)]
    [InlineData(new[] { 0.5f }, 0)]
    public void The_landing_seat_is_the_nearest_touched_seat_and_the_earlier_one_on_a_tie(float[] distances, int expected)
    {
        using var game = new BoardGame();
        var seats = game.Seats.Seats.Take(distances.Length).ToArray();
        var probe = new GameObject("Probe");
        // Seats moved onto a ray from the probe, each at its distance (closed seats keep the rule honest too).
        for (int i = 0; i < seats.Length; i++)
        {
            // The direction (0.6, -0.8) has length 1, so a distance of 5 puts the seat at (3, -4),
            // exactly 5 from the probe in the plane. The depth of 1 is the same for all of these
            // seats and can't change their order.
            seats[i].transform.position = new Vector3(distances[i] * 0.6f, distances[i] * -0.8f, 1);
            seats[i].isCollied = true;
        }
        game.Seats.Seats[distances.Length].transform.position = Vector3.Zero; // nearest of all, but not touched

        var target = game.Rules.FindToNearstSeat(probe, true);

        Assert.Same(seats[expected].gameObject, target);
        for (int i = 0; i < seats.Length; i++)
        {
            // The chosen seat turns half-transparent black and the other touched seats
            // half-transparent white.
            var colour = i == expected ? new Color(0, 0, 0, 0.5f) : new Color(1, 1, 1, 0.5f);
            Assert.Equal(colour, seats[i].PointCover.color);
        }
    }

    [Fact]
    public void No_touched_seat_means_no_landing_seat_and_no_marks()
    {
        using var game = new BoardGame();
        var probe = new GameObject("Probe");

        Assert.Null(game.Rules.FindToNearstSeat(probe, true));
        Assert.All(game.Seats.Seats.Take(6), s => Assert.Equal(0f, s.PointCover.color.a));
    }

    /// <summary>
    /// Each object covers one case: (7,2) and (6,4) match, (6,2) is the held cat itself, (7,4) has
    /// another level, and (6,3) is a capsule that holds level 3 but is not a cat.
    /// </summary>
    [Fact]
    public void The_same_level_highlight_marks_only_other_cats_of_that_level()
    {
        using var game = new BoardGame(d =>
        {
            d.DisplayedCats.Add(BoardGame.CatEntry(3, 6, 2));
            d.DisplayedCats.Add(BoardGame.CatEntry(3, 7, 2));
            d.DisplayedCats.Add(BoardGame.CatEntry(3, 6, 4));
            d.DisplayedCats.Add(BoardGame.CatEntry(2, 7, 4));
            d.DisplayedBoxes.Add(new DisplayedBoxInfo(BoxType.NORMAL, 3, new Vector2Int(6, 3)));
        });
        var cat = game.CatOn(6, 2)!.gameObject;
        var green = new Color(0, 1, 0, 0.5f);

        game.Rules.FindAndColoringForSameCat(cat, true);

        Assert.Equal(green, game.Seat(7, 2).Cover.color);
        Assert.Equal(green, game.Seat(6, 4).Cover.color);
        Assert.Equal(0f, game.Seat(6, 2).Cover.color.a);
        Assert.Equal(0f, game.Seat(7, 4).Cover.color.a);
        Assert.Equal(0f, game.Seat(6, 3).Cover.color.a);

        // Passing false takes the marks away again and leaves the landing mark in its default
        // half-transparent white.
        game.Rules.FindAndColoringForSameCat(cat, false);
        Assert.Equal(0f, game.Seat(7, 2).Cover.color.a);
        Assert.Equal(new Color(1, 1, 1, 0.5f), game.Seat(7, 2).PointCover.color);
    }

    [Fact]
    public void A_merge_of_two_level_three_cats_grants_the_experience_of_level_four_and_steps_the_combo()
    {
        using var game = new BoardGame(d =>
        {
            d.DisplayedCats.Add(BoardGame.CatEntry(3, 6, 2));
            d.DisplayedCats.Add(BoardGame.CatEntry(3, 7, 2));
            d.DisplayedCats.Add(BoardGame.CatEntry(3, 6, 3));
            d.DisplayedCats.Add(BoardGame.CatEntry(3, 7, 3));
        });
        var combo = game.Rules.GetComponent<MergeCombo>()!;
        int exp = game.Data.Exp;

        game.Rules.MergeCat(game.CatOn(7, 2)!.gameObject, game.CatOn(6, 2)!.gameObject);
        // Half a second falls inside the combo window. The first merge starts the count at 0, so
        // two merges in time give a combo of 1.
        game.StepSeconds(0.5f);
        game.Rules.MergeCat(game.CatOn(7, 3)!.gameObject, game.CatOn(6, 3)!.gameObject);

        // The experience is that of the level reached, not of the level merged: two merges of
        // level 3 give twice the amount for level 4.
        Assert.Equal(exp + 2 * CatInfoManager.GetCatInfo(4).MergeExp, game.Data.Exp);
        Assert.Equal(2, game.Data.MergeCount);
        Assert.Equal(1, combo.ComboCount);
        Assert.Equal(new[] { 4, 4 }, game.Data.DisplayedCats.Select(c => c.level).ToArray());
        Assert.Equal(4, game.Data.MaxCatLevel);
    }
}
