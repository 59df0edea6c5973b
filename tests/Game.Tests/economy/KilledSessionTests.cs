using System.Numerics;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Economy;

/// <summary>
/// A game that stops without a pause or quit (killed, crashed, power lost) leaves only its last save behind.
/// The next start pays the time away from then: never the session that was played as if it were time away.
/// The board earns 20 gold per second; the first game plays, the second starts from what the first left on the disk.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class KilledSessionTests
{
    const float PlayFrame = 0.1f;
    static readonly BigInteger PerSecond = 20;

    public enum Exit
    {
        /// <summary>The process dies while the game runs.</summary>
        Killed,
        /// <summary>The player minimises the game; the process dies while it is minimised.</summary>
        MinimisedThenKilled,
        /// <summary>The player closes the window.</summary>
        Quit,
    }

    static EconomyGame FirstRun() => new(data =>
    {
        data.DisplayedCats.Add(EconomyGame.CatEntry(5, EconomyGame.FirstSeats[0].x, EconomyGame.FirstSeats[0].y));
        data.MaxCatLevel = 5;
        data.LatestDataSendDay = data.FirstDay;
    });

    // awaySeconds: from the moment the player stopped playing (the kill, the minimise, the quit) to the next start.
    [Theory]
    [InlineData(Exit.Killed, 1560, 600, 600)]     // 26 minutes of play, back after 10 minutes: 10 minutes, not 36
    [InlineData(Exit.Killed, 1560, 4, 0)]         // back after 4 seconds: no reward at all
    [InlineData(Exit.Killed, 445, 3600, 3600)]
    [InlineData(Exit.MinimisedThenKilled, 60, 600, 600)] // the time away began at the minimise
    [InlineData(Exit.Quit, 60, 600, 600)]
    public void The_next_start_pays_only_the_time_since_the_last_save(Exit exit, int playSeconds, int awaySeconds, int expected)
    {
        byte[] leftOnDisk;
        DateTime stoppedAt;
        using (var game = FirstRun())
        {
            game.Host.StepSeconds(playSeconds, PlayFrame);
            Assert.True(game.Data.Gold > 0, "the board earned while it was played");
            stoppedAt = game.Host.Clock.UtcNow;
            switch (exit)
            {
                case Exit.MinimisedThenKilled:
                    game.Host.Pause(true);
                    // Frames may go on while minimised; the kill comes five minutes later.
                    game.Host.StepSeconds(300, PlayFrame);
                    break;
                case Exit.Quit:
                    game.Host.Quit();
                    break;
            }
            leftOnDisk = game.SaveFileBytes();
        }

        using var next = new EconomyGame(saveFile: leftOnDisk, start: stoppedAt.AddSeconds(awaySeconds));

        // A killed game may have earned up to one more round after its last save: that is not paid twice.
        float slack = exit == Exit.Killed ? 2.5f : 0;
        Assert.Equal(expected > 0, next.Comeback.IsOpen);
        Assert.InRange(next.Comeback.Money, expected * PerSecond, new BigInteger((expected + slack) * 20));
    }
}
