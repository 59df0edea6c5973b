/*
 * Covers how seats open with the player level, when the board counts as full, how free seats are
 * drawn at random, and how seats are coloured, looked up and logged. Seats open in the order of
 * the seat list, so a test picks open or closed ones by index: at level 1, indexes 0 to 5 are
 * open. The full flag links the seats to the capsule creator, whose countdown text, timer and call
 * button change with it. Most set-ups fill seats from the front of BoardBuilder.SeatOrder to reach
 * an exact number of free ones.
 */
using System.Numerics;
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Board;

[Collection(GameStaticsCollection.Name)]
public sealed class SeatBoardTests
{
    /// <summary>
    /// The table holds the experience of each step, not running totals, so the first entries are
    /// added up. Level 2, for example, needs the sum of the first two.
    /// </summary>
    static int ExpForLevel(int level)
    {
        var table = CSVtoInfo.ReadUserLevelInfo("user_level");
        return table.Take(level).Sum();
    }

    /// <summary>
    /// The number of open seats is the level plus 5: 6 at level 1 and 15 at level 10. The open ones
    /// must be an unbroken run from the start of the list, and closed seats have inactive objects.
    /// </summary>
    [Theory]
    [InlineData(1, 6)]
    [InlineData(2, 7)]
    [InlineData(4, 9)]
    [InlineData(10, 15)]
    public void A_player_level_opens_the_first_level_plus_five_seats_of_the_list(int level, int open)
    {
        using var game = new BoardGame(d => d.Exp = ExpForLevel(level));

        Assert.Equal(level, game.Data.Level);
        Assert.Equal(open, game.Seats.GetActivatedSeat());
        var seats = game.Seats.Seats;
        Assert.All(seats.Take(open), s => Assert.True(s.IsActivated && s.gameObject.activeSelf));
        Assert.All(seats.Skip(open), s => Assert.False(s.IsActivated || s.gameObject.activeSelf));
    }

    [Fact]
    public void A_level_rise_opens_one_more_seat_and_clears_the_full_flag()
    {
        // Six cats fill the six seats of level 1.
        using var game = new BoardGame(d =>
        {
            foreach (var (x, y) in BoardBuilder.SeatOrder.Take(6)) d.DisplayedCats.Add(BoardGame.CatEntry(1, x, y));
        });
        Assert.True(game.Seats.IsFull);

        game.Hub.GetExp(ExpForLevel(2));

        Assert.Equal(2, game.Data.Level);
        Assert.Equal(7, game.Seats.GetActivatedSeat());
        // Index 6 is the seventh seat, the first one beyond the six of level 1.
        Assert.True(game.Seats.Seats[6].IsActivated);
        Assert.False(game.Seats.IsFull);
    }

    [Fact]
    public void A_start_with_every_open_seat_taken_shows_a_full_board()
    {
        using var game = new BoardGame(d =>
        {
            foreach (var (x, y) in BoardBuilder.SeatOrder.Take(5)) d.DisplayedCats.Add(BoardGame.CatEntry(2, x, y));
            var (bx, by) = BoardBuilder.SeatOrder[5];
            // A capsule takes up a seat just as a cat does; five cats and this one box fill the
            // six open seats.
            d.DisplayedBoxes.Add(new DisplayedBoxInfo(BoxType.NORMAL, 1, new Vector2Int(bx, by)));
        });

        Assert.True(game.Seats.IsFull);
        Assert.Equal(SeatManager.FullText, game.Creator.CountDownText.text);
        Assert.False(game.Creator.CallButton.IsButtonEnabled);
    }

    /// <summary>
    /// Drawing a seat has a side effect: taking the last free one sets the full flag at once,
    /// before anything stands there. With 3 free the flag stays down, and with none free the result
    /// is null, so callers must check for it.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(1, true)]
    [InlineData(0, true)]
    public void A_random_empty_seat_is_a_free_open_seat_and_the_last_one_marks_the_board_full(int free, bool fullAfter)
    {
        using var game = new BoardGame(d =>
        {
            foreach (var (x, y) in BoardBuilder.SeatOrder.Take(6 - free)) d.DisplayedCats.Add(BoardGame.CatEntry(1, x, y));
        });
        var freeSeats = game.Seats.Seats.Take(6).Where(s => s.AllocatedObject == null).ToList();
        Assert.Equal(free, freeSeats.Count);

        var seat = game.Seats.GetRandomEmptySeat();

        if (free == 0) Assert.Null(seat);
        else Assert.Contains(seat, freeSeats);
        Assert.Equal(fullAfter, game.Seats.IsFull);
    }

    /// <summary>
    /// Nothing is placed between draws, so the same five seats stay free for all 40 of them. Each
    /// call of Draws builds and disposes its own game, which starts the random sequence afresh from
    /// the seed.
    /// </summary>
    [Fact]
    public void Random_empty_seats_follow_the_seed_and_reach_every_free_seat()
    {
        List<Vector2Int> Draws(int seed)
        {
            using var game = new BoardGame(d => d.DisplayedCats.Add(BoardGame.CatEntry(1, 6, 2)), seed: seed);
            return Enumerable.Range(0, 40).Select(_ => game.Seats.GetRandomEmptySeat()!.Coordinate).ToList();
        }

        var first = Draws(7);
        Assert.Equal(first, Draws(7));
        Assert.NotEqual(first, Draws(8));
        // Skip(1) leaves out the seat the cat occupies, which relies on (6,2) being first in the
        // seat order. Both sides are sorted by x and then y, since the draws come in random order.
        var expected = BoardBuilder.SeatOrder.Take(6).Skip(1).Select(c => new Vector2Int(c.x, c.y));
        Assert.Equal(expected.OrderBy(c => c.x).ThenBy(c => c.y), first.Distinct().OrderBy(c => c.x).ThenBy(c => c.y));
    }

    [Fact]
    public void Marking_the_board_full_twice_shows_FULL_and_resets_the_countdown_once()
    {
        using var game = new BoardGame();
        var creator = game.Creator;

        game.Seats.IsFull = true;
        Assert.Equal(SeatManager.FullText, creator.CountDownText.text);
        Assert.Equal(10f, creator.TimeCounter);
        Assert.False(creator.CallButton.IsButtonEnabled);

        // These values differ from what the first change to full left behind, so a second reset
        // would show. Setting the flag to the value it already has must do nothing.
        creator.CountDownText.text = "4";
        creator.TimeCounter = 3.5f;
        game.Seats.IsFull = true;
        Assert.Equal("4", creator.CountDownText.text);
        Assert.Equal(3.5f, creator.TimeCounter);

        game.Seats.IsFull = false;
        Assert.True(creator.CallButton.IsButtonEnabled);
    }

    [Fact]
    public void Colouring_a_closed_seat_changes_nothing_and_an_open_one_takes_the_colours()
    {
        using var game = new BoardGame();
        // Only six seats are open in a new game, so index 10 is closed.
        var closed = game.Seats.Seats[10];
        var open = game.Seats.Seats[0];

        closed.SetColor(Seat.SeatColorType.SAME);
        open.SetColor(Seat.SeatColorType.SAME);
        // The two colours lie on different pictures of the seat, so the second call leaves the
        // green of the first in place.
        open.SetColor(Seat.SeatColorType.NEARST);

        Assert.Equal(0f, closed.Cover.color.a);
        Assert.Equal(new Color(0, 1, 0, 0.5f), open.Cover.color);
        Assert.Equal(new Color(0, 0, 0, 0.5f), open.PointCover.color);
        open.SetColor(Seat.SeatColorType.DEFAUT);
        Assert.Equal(new Color(1, 1, 1, 0), open.Cover.color);
        Assert.Equal(new Color(1, 1, 1, 0.5f), open.PointCover.color);
    }

    /// <summary>
    /// A missing seat gives null from one lookup and a position of 999 on each axis from the other,
    /// so code that uses the position gets no error for a wrong coordinate.
    /// </summary>
    [Fact]
    public void An_unknown_coordinate_has_no_seat_and_a_far_away_position()
    {
        using var game = new BoardGame();
        Assert.Null(game.Seats.GetSeat(new Vector2Int(0, 0)));
        Assert.Equal(new Vector3(999, 999, 999), game.Seats.GetSeatPosition(new Vector2Int(0, 0)));
        Assert.Equal(game.Seat(7, 3).transform.position, game.Seats.GetSeatPosition(new Vector2Int(7, 3)));
    }

    [Fact]
    public void The_seat_switch_logs_each_seat_and_what_stands_on_it_in_test_mode()
    {
        using var game = new BoardGame(d => d.DisplayedCats.Add(BoardGame.CatEntry(1, 6, 2)));
        ForTest.IsTest = true;
        using var log = new LogCapture();

        game.Seats.PrintInfo = true;
        // Two frames are enough for the switch on the manager to reach the seats, for each to
        // write its line, and for all switches to fall back to false.
        game.Step(BoardGame.Frame, 2);

        Assert.Contains("Seat (6,2)- cat : GameObject(Cat)", log.Lines);
        // An empty seat still gets its line, with nothing after the colon but the trailing space.
        Assert.Contains("Seat (7,2)- cat : ", log.Lines);
        Assert.False(game.Seats.PrintInfo);
        Assert.All(game.Seats.Seats.Take(6), s => Assert.False(s.PrintInfo));
    }
}
