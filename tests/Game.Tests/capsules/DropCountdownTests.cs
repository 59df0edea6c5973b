/*
 * Tests the countdown that drops capsules: its pace, its text, the taps that shorten it, and the
 * states in which it stands still (full board, tutorial, background). A drop is recognised by
 * DisplayedBoxes growing, which DropTimes watches frame by frame. Tests that need a full board
 * fill seats directly with Create, which bypasses the countdown, and use FreeOneSeat to open a gap
 * again. Times are game time from the manual clock, so long waits cost little.
 */
using CapsuleCats.Game.Tests.State;
using CapsuleCats.TestHost;

namespace CapsuleCats.Game.Tests.Capsules;

[Collection(GameStaticsCollection.Name)]
public sealed class DropCountdownTests
{
    const float Frame = HeadlessHost.FrameTime;

    /// <summary>The game times of the next <paramref name="count"/> drops, from now.</summary>
    static List<float> DropTimes(CapsuleGame game, int count, float limit = 60f)
    {
        var times = new List<float>();
        int seen = game.Data.DisplayedBoxes.Count;
        double start = game.Host.Elapsed;
        while (times.Count < count)
        {
            game.Host.Step();
            if (game.Host.Elapsed - start > limit) throw new Xunit.Sdk.XunitException($"only {times.Count} drops in {limit} s");
            // Only growth beyond the highest count seen is a drop. Removing a box while measuring
            // would hide the next one, so callers leave the board alone. The limit above ends the
            // loop when drops stop coming.
            if (game.Data.DisplayedBoxes.Count > seen)
            {
                seen = game.Data.DisplayedBoxes.Count;
                times.Add((float)(game.Host.Elapsed - start));
            }
        }
        return times;
    }

    /// <summary>
    /// Both intervals are divided by the level: at level 2 the first drop comes after 9 / 2 = 4.5
    /// seconds and the later ones every 10 / 2 = 5.
    /// </summary>
    [Theory]
    [InlineData(1, 9f, 10f)]
    [InlineData(2, 4.5f, 5f)]
    [InlineData(5, 1.8f, 2f)]
    public void Without_taps_the_first_capsule_drops_after_nine_seconds_and_then_every_ten_divided_by_FasterCallLevel(
        int faster, float first, float every)
    {
        using var game = new CapsuleGame(d => d.FasterCallLevel = faster);

        var times = DropTimes(game, 3);

        // Drops are noticed only at the end of a frame, so each time may be off by a frame or so.
        Assert.InRange(times[0], first - 2 * Frame, first + 2 * Frame);
        Assert.InRange(times[1] - times[0], every - 2 * Frame, every + 2 * Frame);
        Assert.InRange(times[2] - times[1], every - 2 * Frame, every + 2 * Frame);
    }

    [Fact]
    public void The_text_counts_nine_down_to_one_before_the_first_drop_then_ten_down_to_one()
    {
        using var game = new CapsuleGame();
        var shown = new List<string> { game.CountText };
        int drops = 0;
        while (drops < 2)
        {
            game.Host.Step();
            if (game.CountText != shown[^1]) shown.Add(game.CountText);
            drops = game.Data.DisplayedBoxes.Count;
        }
        // Runs on past the second drop, long enough for the text to go from 10 to 9 but not to 8.
        for (int i = 0; i < 90; i++)
        {
            game.Host.Step();
            if (game.CountText != shown[^1]) shown.Add(game.CountText);
        }

        Assert.Equal(["9", "8", "7", "6", "5", "4", "3", "2", "1", "10", "9", "8", "7", "6", "5", "4", "3", "2", "1", "10", "9"], shown);
        Assert.Equal(9, game.CallButton.Count);
    }

    [Theory]
    [InlineData(1, 3)]
    [InlineData(1, 8)]
    [InlineData(2, 4)]
    public void Each_tap_on_the_drop_button_takes_a_second_off_and_is_counted(int faster, int taps)
    {
        using var game = new CapsuleGame(d => d.FasterCallLevel = faster);
        for (int i = 0; i < taps; i++) game.Host.TapUI(game.CallButton.gameObject);
        float tappedFor = (float)game.Host.Elapsed;

        // DropTimes measures from its own start, so the game time already spent on tapping is
        // added to get the time since the game began.
        var first = DropTimes(game, 1)[0] + tappedFor;

        Assert.Equal(taps, game.Data.TabCreateCount);
        // Taps take whole seconds off the counter; the counter also ran while the taps took their frames.
        Assert.InRange(first, (9f - taps) / faster - 2.5f * Frame, (9f - taps) / faster + 2.5f * Frame);
    }

    [Fact]
    public void During_the_tutorial_the_counter_waits_for_taps_and_the_tenth_tap_drops_a_capsule()
    {
        using var game = new CapsuleGame();
        // CapsuleGame skips the tutorial on creation, so the flag is set by hand and the counter
        // put back to its starting value.
        DataBox.isTutorial = true;
        game.Creator.TimeCounter = CreateManager.StartSeconds;
        game.Host.StepSeconds(30f);
        Assert.Equal("10", game.CountText);
        Assert.Empty(game.Data.DisplayedBoxes);

        for (int i = 1; i <= 9; i++)
        {
            game.Host.TapUI(game.CallButton.gameObject);
            // The first tap shows 9 and the ninth shows 1, still without a capsule; only the tenth
            // completes the count.
            Assert.Equal((10 - i).ToString(), game.CountText);
        }
        Assert.Empty(game.Data.DisplayedBoxes);
        game.Host.TapUI(game.CallButton.gameObject);
        Assert.Single(game.Data.DisplayedBoxes);
        Assert.Equal(10, game.Data.TabCreateCount);
    }

    [Fact]
    public void While_the_game_is_in_the_background_the_countdown_holds()
    {
        using var game = new CapsuleGame();
        game.Host.StepSeconds(3f);
        float before = game.Creator.TimeCounter;

        game.Host.Pause(true);
        game.Host.StepSeconds(30f);
        Assert.Equal(before, game.Creator.TimeCounter);
        Assert.Empty(game.Data.DisplayedBoxes);

        game.Host.Pause(false);
        game.Host.StepSeconds(1f);
        // The countdown goes on from where it was held. If the 30 paused seconds were made up
        // afterwards, the value would fall far outside this range.
        Assert.InRange(game.Creator.TimeCounter, before - 1f - 2 * Frame, before - 1f + 2 * Frame);
    }

    [Fact]
    public void A_drop_onto_the_last_free_seat_shows_FULL_at_once_and_a_freed_seat_resumes_from_eleven()
    {
        using var game = new CapsuleGame();
        var free = game.FreeSeats();
        // Leaves exactly one seat free, so the next drop is the one that fills the board.
        foreach (var seat in free.Skip(1)) NormalBox.Create(seat, 1, true);
        game.Settle();

        DropTimes(game, 1);
        Assert.True(game.Seats.IsFull);
        Assert.Equal("FULL", game.CountText);
        Assert.Equal(0, game.CallButton.Count);
        Assert.False(game.CallButton.IsButtonEnabled);

        // Full: the counter does not run and taps are ignored.
        float frozen = game.Creator.TimeCounter;
        game.Host.StepSeconds(15f);
        game.Host.TapUI(game.CallButton.gameObject);
        Assert.Equal(frozen, game.Creator.TimeCounter);
        // Ignored taps must not be counted either, not merely fail to move the counter.
        Assert.Equal(0, game.Data.TabCreateCount);
        Assert.Equal("FULL", game.CountText);

        FreeOneSeat(game);
        game.Host.Step();
        Assert.Equal("10", game.CountText);
        Assert.True(game.CallButton.IsButtonEnabled);
    }

    /// <summary>
    /// However far the countdown had run, the text must read 9 one step after a seat is freed. The
    /// full board therefore resets the counter instead of keeping the remaining time.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(4.5f)]
    public void A_last_seat_taken_by_a_shop_capsule_resumes_the_countdown_from_ten(float after)
    {
        using var game = new CapsuleGame();
        var free = game.FreeSeats();
        foreach (var seat in free.Skip(1)) NormalBox.Create(seat, 1, true);
        game.Host.StepSeconds(after);

        // This seat is taken without a drop, so the counter is not restarted by the drop itself as
        // in the previous test, where the text resumes at 10.
        ShopBox.Create(game.Seats.GetRandomEmptySeat()!, 3, true);
        Assert.True(game.Seats.IsFull);
        Assert.Equal("FULL", game.CountText);

        FreeOneSeat(game);
        game.Host.Step();
        Assert.Equal("9", game.CountText);
    }

    [Fact]
    public void A_full_board_at_start_shows_FULL_and_disables_the_button()
    {
        using var game = new CapsuleGame(d =>
        {
            foreach (var (x, y) in BoardBuilder.SeatOrder.Take(SeatManager.SeatsPerLevel))
                d.DisplayedBoxes.Add(new DisplayedBoxInfo(BoxType.NORMAL, 1, new Vector2Int(x, y)));
        });
        // Twelve seconds exceeds the nine before a first drop, so an unchanged box count shows
        // that the countdown never ran out.
        game.Host.StepSeconds(12f);
        Assert.True(game.Seats.IsFull);
        Assert.Equal("FULL", game.CountText);
        Assert.False(game.CallButton.IsButtonEnabled);
        Assert.Equal(SeatManager.SeatsPerLevel, game.Data.DisplayedBoxes.Count);
    }

    // As a merge does: an object leaves its seat and the board is no longer full.
    static void FreeOneSeat(CapsuleGame game)
    {
        // Looks for a normal capsule only, so a shop capsule that filled the last seat stays where
        // it is. First throws if the board holds no normal one.
        var seat = game.Seats.Seats.First(s => s.AllocatedObject?.GetComponent<NormalBox>() != null);
        var box = seat.AllocatedObject!.GetComponent<NormalBox>()!;
        box.SelfDestroy();
        seat.AllocatedObject = null;
        // The flag is lowered by hand after the seat is emptied; callers then step one frame so
        // that the countdown can react to it.
        game.Seats.IsFull = false;
    }
}
