using CapsuleCats.Balance;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Balance;

[Collection(GameStaticsCollection.Name)]
public sealed class BalanceRunTests
{
    [Fact]
    public void A_short_run_with_a_break_climbs_and_the_bot_plays_through_the_real_input()
    {
        // Five minutes of play, six away (long enough for the welcome panel), then play on to fifteen in all.
        var result = BalanceRun.Run(new BalanceOptions { Hours = 0.25, ActiveMinutes = 5, IdleHours = 0.1, Seed = 3, SampleSeconds = 30 });

        var samples = result.Samples;
        var first = samples[0];
        var last = samples[^1];
        Assert.Equal(0.25 * 3600, result.SimulatedSeconds, 0);
        Assert.True(last.PlayerLevel >= 4, $"player level {last.PlayerLevel}");
        Assert.True(last.MaxCatLevel > first.MaxCatLevel + 3, $"highest cat {last.MaxCatLevel}");
        Assert.True(last.GoldPerSecond > 10, $"gold per second {last.GoldPerSecond}");
        // Merges always earn more than their two cats, and cats only leave by merging: the income never falls.
        for (int i = 1; i < samples.Count; i++)
        {
            Assert.True(samples[i].TimeSeconds >= samples[i - 1].TimeSeconds);
            Assert.True(samples[i].GoldPerSecond >= samples[i - 1].GoldPerSecond, $"gold per second fell at {samples[i].TimeSeconds} s");
            Assert.True(samples[i].PlayerLevel >= samples[i - 1].PlayerLevel);
        }
        Assert.Equal(1, result.Counts.WelcomeRewards);
        Assert.True(result.Counts.Merges > 50 && result.Counts.CapsulesOpened > 50 && result.Counts.DropTaps > 100);
        Assert.True(result.Counts.InputFallbacks == 0, "inputs that did not take: " + string.Join(", ", result.Counts.Fallbacks));
        Assert.True(double.IsNaN(result.Counts.DeadEndAt));
    }
}
