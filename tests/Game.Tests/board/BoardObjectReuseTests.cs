using CapsuleCats.Game.Tests.State;
using CapsuleCats.TestHost;
using Xunit.Abstractions;

namespace CapsuleCats.Game.Tests.Board;

/// <summary>
/// Cats and capsules come and go all session long; their objects come back from their templates' pools.
/// A reused object must be a new one in every way the player or the save can see, and the coming and going
/// must make next to no garbage once warm.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class BoardObjectReuseTests(ITestOutputHelper output)
{
    const int BestLevel = 5;

    /// <summary>
    /// A player at the top level (every seat open, no level-up panel) with one cat of a higher level than the
    /// rounds make, so a sale never asks first.
    /// </summary>
    static BoardGame OpenBoard() => new(d =>
    {
        FullBoard.Prepare(d);
        d.DisplayedCats.Clear();
        var (x, y) = BoardBuilder.SeatOrder[5];
        d.DisplayedCats.Add(BoardGame.CatEntry(BestLevel, x, y));
    });

    record struct RoundCost(long Drop, long Opening, long NewCat, long Merge, long Sale);

    /// <summary>
    /// A capsule drops on seat A and is opened, a new cat comes on seat B, A's cat is merged onto it and the
    /// risen cat is sold: two cats and a capsule come and go. Each step is measured on the game's thread up to
    /// the end of its animations.
    /// </summary>
    static RoundCost Round(BoardGame game, Seat a, Seat b)
    {
        long mark = GC.GetAllocatedBytesForCurrentThread();
        long Take()
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            long spent = now - mark;
            mark = GC.GetAllocatedBytesForCurrentThread();
            return spent;
        }
        var box = NormalBox.Create(a, 1, true);
        game.StepSeconds(0.8f);
        long drop = Take();
        game.Host.Tap(game.OverSeat(a.Coordinate.x, a.Coordinate.y));
        game.StepSeconds(2f);
        long opening = Take();
        Assert.True(box.IsDestroyed, "the opened capsule is gone");
        Cat.Create(b, 1, false, true);
        game.StepSeconds(1f);
        long newCat = Take();
        game.DragSeatToSeat(a.Coordinate.x, a.Coordinate.y, b.Coordinate.x, b.Coordinate.y);
        game.StepSeconds(2f);
        long merge = Take();
        Assert.Null(a.AllocatedObject);
        var risen = game.CatOn(b.Coordinate.x, b.Coordinate.y)!;
        Assert.Equal(2, risen.CatLevel);
        Assert.True(game.Host.Get<CatSale>(true).Offer(risen));
        game.StepSeconds(0.5f);
        long sale = Take();
        Assert.Null(b.AllocatedObject);
        return new RoundCost(drop, opening, newCat, merge, sale);
    }

    static Seat SeatAt(BoardGame game, int i) => game.Seat(BoardBuilder.SeatOrder[i].x, BoardBuilder.SeatOrder[i].y);

    [Fact]
    public void A_drop_an_opening_a_new_cat_and_a_merge_make_next_to_no_garbage_once_warm()
    {
        using var game = OpenBoard();
        DataManager.WriteMode = SaveWriteMode.Background;
        // No drops of the countdown's own and no earnings in between: the rounds alone are measured.
        TimeChecker.isPaused = true;
        try
        {
            var a = SeatAt(game, 0);
            RoundCost cost = default;
            for (int round = 0; round < 4; round++)
            {
                cost = Round(game, a, SeatAt(game, 1));
                DataManager.WaitForWrites();
                output.WriteLine($"round {round}: {cost}");
            }
            Assert.True(cost.Drop <= 1024, $"a capsule's drop allocated {cost.Drop} bytes");
            Assert.True(cost.Opening <= 4096, $"an opening allocated {cost.Opening} bytes");
            Assert.True(cost.NewCat <= 1024, $"a new cat allocated {cost.NewCat} bytes");
            Assert.True(cost.Merge <= 3072, $"a merge allocated {cost.Merge} bytes");
        }
        finally { TimeChecker.isPaused = false; }
    }
}
