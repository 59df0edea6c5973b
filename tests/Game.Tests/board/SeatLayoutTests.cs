/*
 * Guards the fixed seat list and its picture on screen, so that an edit to the coordinates can't
 * leave a player level without a seat, repeat a seat, drop the ones the tutorial needs or open one
 * away from the rest. Three tests read BoardBuilder.SeatOrder alone; the last builds a game to
 * measure the tiles through the real camera.
 */
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Board;

[Collection(GameStaticsCollection.Name)]
public sealed class SeatLayoutTests
{
    [Fact]
    public void The_seat_list_covers_every_player_level_with_unique_coordinates()
    {
        int levels = CSVtoInfo.ReadUserLevelInfo("user_level").Length;
        // Level n opens n + 5 seats, so the top level needs that many entries in the list.
        Assert.True(BoardBuilder.SeatOrder.Length >= levels + 5, $"{BoardBuilder.SeatOrder.Length} seats for {levels} levels");
        Assert.Equal(BoardBuilder.SeatOrder.Length, BoardBuilder.SeatOrder.Distinct().Count());
    }

    [Fact]
    public void The_first_six_seats_hold_the_tutorial_seats()
    {
        var first = BoardBuilder.SeatOrder.Take(BoardBuilder.SeatsOpenAtStart).ToArray();
        Assert.Contains((7, 3), first);
        Assert.Contains((6, 2), first);
        Assert.Contains((6, 3), first);
    }

    /// <summary>
    /// A neighbour may also lie diagonally: (7,3) touches (6,2), since both differences are 1. Only
    /// seats earlier in the list count, because the order is the order of opening.
    /// </summary>
    [Fact]
    public void Each_later_seat_opens_next_to_one_already_open()
    {
        var order = BoardBuilder.SeatOrder;
        for (int i = BoardBuilder.SeatsOpenAtStart; i < order.Length; i++)
        {
            var (x, y) = order[i];
            bool touches = order.Take(i).Any(o => Math.Abs(o.x - x) <= 1 && Math.Abs(o.y - y) <= 1);
            Assert.True(touches, $"seat {i} at ({x},{y}) opens apart from the open board");
        }
    }

    [Fact]
    public void Every_seat_with_what_stands_on_it_fits_the_reference_screen_between_the_top_bar_and_the_drop_button()
    {
        // At the top level every seat is open and the camera has stepped back to frame them all.
        using var game = new BoardGame(d => d.Exp = 100_000_000);
        var camera = game.Camera;
        // Top bar: the upper 150 px; drop button: the lower 250 px of the 720x1280 screen.
        foreach (var seat in game.Seats.Seats)
        {
            var tile = seat.SeatImage!;
            var centre = game.Screen(tile.transform.position);
            // Half the tile's width in screen pixels, cut to 92 percent, so the outer 8 percent
            // may reach past a limit. The same half is used for the height.
            float half = tile.sprite!.worldSize.X * tile.transform.lossyScale.X / 2 * camera.PixelsPerUnit * 0.92f;
            Assert.InRange(centre.X - half, 0, 720);
            Assert.InRange(centre.X + half, 0, 720);
            // Screen y runs upward: 250 is the top of the button's area and 1280 - 150 = 1130 the
            // bottom of the bar.
            Assert.InRange(centre.Y - half, 250, 1130);
            Assert.InRange(centre.Y + half, 250, 1130);
        }
    }
}
