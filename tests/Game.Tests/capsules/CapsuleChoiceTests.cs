/*
 * Checks which kind of capsule a drop creates by calling CreateCapsule on one seat of a running
 * CapsuleGame. The theory scripts the draw to pin the exact threshold, the first fact repeats
 * seeded drops to check the resulting share, and the last one calls MysteryBox.Create without a
 * seat. The game record and the random source are static, so each test starts its own game before
 * it sets either.
 */
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Capsules;

[Collection(GameStaticsCollection.Name)]
public sealed class CapsuleChoiceTests
{
    /// <summary>
    /// The paired rows sit on both sides of the threshold: at MoreMysteryLevel 1 a draw of 75 is
    /// mystery and 76 is not, at level 3 the edge lies between 125 and 126.
    /// </summary>
    [Theory]
    [InlineData(6, 1, 0, BoxType.NORMAL)]
    [InlineData(6, 40, 0, BoxType.NORMAL)]
    [InlineData(1, 1, 0, BoxType.NORMAL)]
    [InlineData(7, 1, 0, BoxType.MYSTERY)]
    [InlineData(7, 1, 75, BoxType.MYSTERY)]
    [InlineData(7, 1, 76, BoxType.NORMAL)]
    [InlineData(7, 1, 999, BoxType.NORMAL)]
    [InlineData(12, 3, 125, BoxType.MYSTERY)]
    [InlineData(12, 3, 126, BoxType.NORMAL)]
    public void A_dropped_capsule_is_mystery_only_past_level_six_and_below_the_draw_threshold(
        int maxCatLevel, int moreMystery, int draw, BoxType expected)
    {
        using var game = new CapsuleGame();
        game.Data.MaxCatLevel = maxCatLevel;
        game.Data.MoreMysteryLevel = moreMystery;
        game.Data.DefaultCatLevel = 2;
        var random = new ScriptedRandom(draw);
        // Installed only after the game has started, so draws made during start-up cannot use up
        // the scripted value.
        GameRandom.Use(random);
        var seat = game.Seat(6, 2);

        game.Creator.CreateCapsule(seat);

        var box = game.On<CatBox>(seat);
        Assert.NotNull(box);
        Assert.Equal(expected, box.Info.BoxType);
        Assert.Equal(expected == BoxType.MYSTERY ? typeof(MysteryBox) : typeof(NormalBox), box.GetType());
        Assert.Equal(expected == BoxType.MYSTERY ? 0 : 2, box.Info.CatLevel);
        Assert.Same(box.Info, Assert.Single(game.Data.DisplayedBoxes));
        // Up to level six no draw is taken at all.
        Assert.Equal(maxCatLevel > 6 ? 1 : 0, random.Calls.Count(c => c == (0, 1000)));
    }

    [Fact]
    public void Over_many_seeded_drops_about_seven_point_six_percent_are_mystery_capsules()
    {
        using var game = new CapsuleGame();
        game.Data.MaxCatLevel = 7;
        GameRandom.Seed(12345);
        var seat = game.Seat(6, 2);
        int mystery = 0;
        const int drops = 2000;
        for (int i = 0; i < drops; i++)
        {
            game.Creator.CreateCapsule(seat);
            var box = game.On<CatBox>(seat)!;
            if (box is MysteryBox) mystery++;
            // Clear the seat without effects: the next drop lands on the same seat.
            Component.Destroy(box.gameObject);
            seat.AllocatedObject = null;
            game.Data.DisplayedBoxes.Clear();
            if (i % 100 == 0) game.Host.Step();
        }
        // A threshold of 76 in 1000 predicts about 152 mystery capsules in 2000 drops; the range
        // accepts roughly 120 to 184.
        Assert.InRange(mystery / (double)drops, 0.06, 0.092);
    }

    [Fact]
    public void A_mystery_capsule_on_no_seat_is_refused_with_the_seat_error()
    {
        using var game = new CapsuleGame();
        var error = Assert.Throws<InvalidOperationException>(() => MysteryBox.Create(null!, true));
        Assert.Equal("Seat에 null 넣는 바보가 요기있네?", error.Message);
        // The refusal has to come before the record is touched, or an entry would remain for a
        // capsule that stands nowhere.
        Assert.Empty(game.Data.DisplayedBoxes);
    }
}
