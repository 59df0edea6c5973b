using System.Numerics;
using CapsuleCats.Game.Tests.Capsules;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Performance;

/// <summary>
/// A window the player leaves alone draws fewer frames a second; the game's earnings, its countdown and its play
/// time run on the clock all the same.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class FewerFramesTests
{
    static readonly int[] Cats = [1, 1, 2, 3];
    // Away from a whole second, so a frame's rounding cannot move the countdown's text.
    const float SpanSeconds = 25.5f;

    /// <summary>The span at the rate: gold, capsules dropped, the countdown's text, play time, and one earning of the board.</summary>
    static (BigInteger gold, int capsules, string countdown, double played, BigInteger round) Run(int fps)
    {
        using var game = new CapsuleGame(d =>
        {
            d.Exp = 1;
            for (int i = 0; i < Cats.Length; i++)
            {
                var (x, y) = BoardBuilder.SeatOrder[i];
                d.DisplayedCats.Add(new DisplayedCatInfo(Cats[i], new Vector2Int(x, y)));
            }
        });
        game.Host.StepSeconds(SpanSeconds, 1f / fps);
        var round = Cats.Select(l => CatInfoManager.GetCatInfo(l).Revenue).Aggregate(BigInteger.Zero, (a, b) => a + b);
        return (game.Data.Gold, game.Data.DisplayedBoxes.Count, game.CountText, game.Data.PlaySeconds, round);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(20)]
    [InlineData(15)]
    public void At_a_rest_rate_the_game_earns_drops_and_counts_its_time_as_at_sixty(int fps)
    {
        var full = Run(60);
        var rest = Run(fps);

        Assert.True(full.gold > 0 && full.capsules >= 2, $"the full-rate run earned {full.gold} and dropped {full.capsules}");
        // One earning of the whole board either way: the last may fall in the frame on either side of the end.
        Assert.True(BigInteger.Abs(rest.gold - full.gold) <= full.round, $"{rest.gold} at {fps} fps against {full.gold} at 60");
        Assert.Equal((full.capsules, full.countdown), (rest.capsules, rest.countdown));
        Assert.Equal(full.played, rest.played, 1.0 / fps);
    }
}
