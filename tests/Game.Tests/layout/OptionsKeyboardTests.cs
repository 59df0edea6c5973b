/*
 * Sends key presses to the full game and reads their effect from the record's TabCreateCount or
 * from the platform's full-screen flag. PressKey runs the frames it needs, so results are read
 * straight after it; KeyDown and KeyUp leave the stepping to the test. The blocked cases take the
 * count just before the key and expect it unchanged.
 */
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Layout;

/// <summary>The desktop's keys: Space taps the drop button where a tap could, F11 switches full screen.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class OptionsKeyboardTests
{
    [Fact]
    public void Space_taps_the_drop_button_once_per_press()
    {
        using var game = new OptionsGame();
        game.Host.Step();
        int taps = game.Data.TabCreateCount;

        game.Host.PressKey(KeyCode.Space);
        Assert.Equal(taps + 1, game.Data.TabCreateCount);
        // The tap must also be in the saved record by now, not only in memory.
        Assert.Equal(taps + 1, game.Host.ReadSave().TabCreateCount);

        // Holding the key for 30 frames adds one tap, not one per frame: the total is 2 after one
        // press and one hold.
        game.Host.KeyDown(KeyCode.Space);
        game.Host.Step(30);
        game.Host.KeyUp(KeyCode.Space);
        game.Host.Step();
        Assert.Equal(taps + 2, game.Data.TabCreateCount);
    }

    [Fact]
    public void Space_does_nothing_while_a_panel_covers_the_drop_button()
    {
        using var game = new OptionsGame();
        game.OpenOptions();
        int taps = game.Data.TabCreateCount;

        game.Host.PressKey(KeyCode.Space);

        Assert.Equal(taps, game.Data.TabCreateCount);
        // The panel is still open, so Space neither reached the drop button nor closed what covers
        // it.
        Assert.True(game.Panel.gameObject.activeSelf);
    }

    [Fact]
    public void Space_does_nothing_on_a_full_board()
    {
        using var game = new OptionsGame(d =>
        {
            // No experience: level 1 and its six seats, whatever the level table says.
            d.Exp = 0;
            // Puts one capsule on each of the first SeatsPerLevel seats in board order, which
            // leaves level 1 no free seat.
            for (int i = 0; i < SeatManager.SeatsPerLevel; i++)
            {
                var (x, y) = BoardBuilder.SeatOrder[i];
                d.DisplayedBoxes.Add(new DisplayedBoxInfo(BoxType.NORMAL, 1, new Vector2Int(x, y)));
            }
        });
        game.Host.Step(2);
        // Checks the setup first: with a free seat left, the unchanged count below would not be
        // about a full board.
        Assert.True(game.Host.Seats.IsFull);
        int taps = game.Data.TabCreateCount;

        game.Host.PressKey(KeyCode.Space);

        Assert.Equal(taps, game.Data.TabCreateCount);
    }

    [Fact]
    public void F11_switches_full_screen_on_and_off()
    {
        using var game = new OptionsGame();
        Assert.False(game.Host.Platform.FullScreen);

        game.Host.PressKey(KeyCode.F11);
        Assert.True(game.Host.Platform.FullScreen);

        game.Host.PressKey(KeyCode.F11);
        Assert.False(game.Host.Platform.FullScreen);
    }
}
