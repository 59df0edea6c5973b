/*
 * Checks AutoPositionMove, which carries capsules and cats to their seats: how fast a capsule
 * falls, where a new cat comes to rest, and when a new coordinate starts a glide. Tests create an
 * object or restore one, step whole frames, and compare its position and the isMoveToNewPosition
 * flag. The flag is true while a glide is under way and false once the object has arrived.
 */
using System.Numerics;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Board;

[Collection(GameStaticsCollection.Name)]
public sealed class GlideTests
{
    // The board's objects are drawn scaled, so a world position reads back within a float step.
    static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, 1e-4f);
        Assert.Equal(expected.Y, actual.Y, 1e-4f);
        Assert.Equal(expected.Z, actual.Z, 1e-4f);
    }

    // 25 units a second in frames of 0.02 s: half a unit a frame.
    [Theory]
    [InlineData(false, 4)] // a normal capsule falls 2 units: 0.08 s
    [InlineData(true, 5)]  // a mystery capsule falls 2.5 units: 0.1 s
    public void A_dropped_capsule_falls_onto_its_seat_at_25_units_a_second(bool mystery, int frames)
    {
        using var game = new BoardGame();
        var seat = game.Seat(7, 3);
        var target = seat.transform.position;
        CatBox box = mystery ? MysteryBox.Create(seat, true) : NormalBox.Create(seat, 1, true);
        var mover = box.GetComponent<AutoPositionMove>()!;

        // One frame short of landing: after three frames a normal capsule has fallen 1.5 of its 2
        // units, so it must still be moving and above the seat.
        game.Step(0.02f, frames - 1);
        Assert.True(mover.isMoveToNewPosition);
        Assert.True(box.transform.position.Y > target.Y);
        game.Step(0.02f);

        Assert.False(mover.isMoveToNewPosition);
        AssertNear(new Vector3(target.X, target.Y, 0), box.transform.position);
        // Arrival also makes the landing point the mover's FirstPosition.
        AssertNear(box.transform.position, mover.FirstPosition);
    }

    [Fact]
    public void A_new_cat_settles_on_its_seat_at_rest_depth_in_its_first_frame()
    {
        using var game = new BoardGame();
        var seat = game.Seat(6, 4);
        var cat = Cat.Create(seat, 2, false, true);
        // A new cat starts at depth -10 and comes to depth 0 only when its first frame runs.
        Assert.Equal(-10f, cat.transform.position.Z);

        game.Step(BoardGame.Frame);

        var p = seat.transform.position;
        AssertNear(new Vector3(p.X, p.Y, 0), cat.transform.position);
        Assert.Same(cat.gameObject, seat.AllocatedObject);
        Assert.Equal(seat.Coordinate, cat.Info.Coordinate);
    }

    [Theory]
    [InlineData(6, 3, false)]
    [InlineData(7, 3, true)]
    [InlineData(0, 0, true)] // (0, 0) always starts a glide, even when it is the present coordinate
    public void A_new_position_starts_a_glide_only_for_a_new_coordinate(int x, int y, bool glides)
    {
        using var game = new BoardGame(d => d.DisplayedCats.Add(BoardGame.CatEntry(1, 6, 3)));
        var mover = game.CatOn(6, 3)!.GetComponent<AutoPositionMove>()!;
        game.Step(BoardGame.Frame);
        Assert.False(mover.isMoveToNewPosition);
        // Makes the present coordinate equal to the requested one, so the glide in this row cannot
        // come from a difference between them.
        if (x == 0) mover.CurrentCoordinate = new Vector2Int(0, 0);

        mover.SetNewPosition(new Vector2Int(x, y), new Vector2(1, 1));

        Assert.Equal(glides, mover.isMoveToNewPosition);
        // The coordinate and the target are stored even in the first row, where no glide starts.
        Assert.Equal(new Vector2Int(x, y), mover.GetComponent<Cat>()!.Info.Coordinate);
        Assert.Equal(new Vector3(1, 1, 0), mover.MoveTargetPosition);
    }

    [Fact]
    public void The_print_switch_logs_the_seats_position_once()
    {
        using var game = new BoardGame(d => d.DisplayedCats.Add(BoardGame.CatEntry(1, 6, 3)));
        var mover = game.CatOn(6, 3)!.GetComponent<AutoPositionMove>()!;
        using var log = new LogCapture();

        mover.printInfo = true;
        game.Step(BoardGame.Frame, 3);

        // The switch turns itself off after logging, so three frames give a single line.
        Assert.Single(log.Lines, l => l == game.Seat(6, 3).transform.position.ToString());
        Assert.False(mover.printInfo);
    }
}
