using System.Diagnostics;
using CapsuleCats.Game.Tests.State;
using Xunit.Abstractions;

namespace CapsuleCats.Game.Tests.Board;

[Collection(GameStaticsCollection.Name)]
public sealed class FullBoardTests(ITestOutputHelper output)
{
    static BoardGame FullBoard(bool render = true)
    {
        var levels = CSVtoInfo.ReadUserLevelInfo("user_level");
        int topLevel = levels.Length;
        int seats = topLevel + 5;
        return new BoardGame(d =>
        {
            d.Exp = levels.Sum();
            // Every open seat holds a cat, all earning on the same frame, so the frames between earnings save nothing.
            for (int i = 0; i < seats; i++)
            {
                var (x, y) = BoardBuilder.SeatOrder[i];
                d.DisplayedCats.Add(BoardGame.CatEntry(1 + i % 30, x, y));
            }
        }, render: render);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_full_board_runs_its_frames_between_earnings_without_allocating(bool render)
    {
        using var game = FullBoard(render);
        Assert.True(game.Seats.IsFull);
        Assert.Equal(game.Seats.GetActivatedSeat(), game.LiveCats().Length);

        // Two rounds of earnings lend every cat its pop label and warm every pool.
        game.StepSeconds(5.2f);
        var gold = game.Data.Gold;
        // Now 0.2 s past the second earning: pops are rising, the next earning is 2.3 s away.
        const int frames = 120;
        var watch = Stopwatch.StartNew();
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Step(BoardGame.Frame, frames);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        watch.Stop();

        Assert.Equal(gold, game.Data.Gold);
        output.WriteLine($"{frames} frames{(render ? " with the draw list" : "")}, full board of {game.LiveCats().Length} cats: {watch.Elapsed.TotalMilliseconds * 1000 / frames:0.0} us a frame, {allocated} bytes");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Every_cat_of_a_full_board_earns_once_per_round()
    {
        using var game = FullBoard();
        var expected = game.Data.DisplayedCats.Aggregate(System.Numerics.BigInteger.Zero, (sum, c) => sum + CatInfoManager.GetCatInfo(c.level).Revenue);

        game.StepSeconds(2.55f);

        Assert.Equal(expected, game.Data.Gold);
        Assert.All(game.LiveCats(), c => Assert.True(c.Money.IsShowing));
    }
}
