/*
 * Measures that a board with three kinds of capsule, a running countdown and a filling button
 * allocates no managed memory while frames pass.
 */
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Capsules;

[Collection(GameStaticsCollection.Name)]
public sealed class CapsuleSteadyStateTests
{
    [Fact]
    public void Wobbling_capsules_a_running_countdown_and_a_filling_button_allocate_nothing_per_frame()
    {
        using var game = new CapsuleGame(d =>
        {
            d.Exp = 1;
            d.DisplayedBoxes.Add(new DisplayedBoxInfo(BoxType.NORMAL, 2, new Vector2Int(6, 2)));
            d.DisplayedBoxes.Add(new DisplayedBoxInfo(BoxType.MYSTERY, 0, new Vector2Int(7, 2)));
            d.DisplayedBoxes.Add(new DisplayedBoxInfo(BoxType.SHOP, 4, new Vector2Int(6, 3)));
        });
        // Past the appear and into the wobble, with the countdown mid-way and no drop due for seconds.
        game.Host.StepSeconds(2.5f);
        // With 7 to 8 seconds left, the four measured seconds end with at least 3 to go, so no
        // drop can allocate in between. The warm-up also gets first-use allocations out of the
        // way.
        Assert.InRange(game.Creator.TimeCounter, 7f, 8f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Host.StepSeconds(4f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Empty(game.Data.DisplayedCats);
        Assert.Equal(3, game.Data.DisplayedBoxes.Count);
        Assert.Equal(0, allocated);
    }
}
