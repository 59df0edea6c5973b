/*
 * Drives the options panel by taps and keys in the running game and checks three places that must
 * agree: the live record, the switch element shown, and the saved record. OptionsGame.OpenOptions
 * taps the HUD button and waits out the delay before the close control takes taps, so tests can
 * tap straight after it. Closing is tried by button, Escape and pause, and must hide the panel and
 * the dimming together. One test checks only the layout of the options button.
 */
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Layout;

/// <summary>The options panel through the real scene: opening, the two switches, their saves, and closing.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class OptionsPanelTests
{
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Opening_shows_each_switch_as_the_record_has_it_over_the_dimmed_game(bool soundOn, bool musicOn)
    {
        // The callback writes both settings into the record before the game starts, so the panel
        // has to read them from there and not from defaults.
        using var game = new OptionsGame(d => { d.SoundOn = soundOn; d.MusicOn = musicOn; });
        Assert.False(game.Panel.gameObject.activeSelf);

        game.OpenOptions();

        // Shown also fails when both or neither of the pair's two elements are active, so this
        // checks more than the index.
        Assert.Equal(soundOn ? 1 : 0, OptionsGame.Shown(game.Panel.SoundOption));
        Assert.Equal(musicOn ? 1 : 0, OptionsGame.Shown(game.Panel.MusicOption));
        Assert.True(game.Hud.BlackOut.activeSelf);
        Assert.Equal("v1.0.0", game.Panel.VersionText!.text);
    }

    [Fact]
    public void Each_tap_on_the_sound_switch_flips_it_and_saves_the_record_at_once()
    {
        using var game = new OptionsGame();
        game.OpenOptions();

        game.TapSound();
        Assert.False(game.Data.SoundOn);
        Assert.Equal(0, OptionsGame.Shown(game.Panel.SoundOption));
        Assert.False(game.Host.ReadSave().SoundOn);
        // The music setting is read as well, to show that the sound tap changed only its own
        // field.
        Assert.True(game.Host.ReadSave().MusicOn);

        game.TapSound();
        Assert.True(game.Data.SoundOn);
        Assert.Equal(1, OptionsGame.Shown(game.Panel.SoundOption));
        Assert.True(game.Host.ReadSave().SoundOn);
    }

    [Fact]
    public void The_switches_persist_across_a_restart()
    {
        // Declared outside the using block because it is read from the first host before that host
        // is disposed, and used after it.
        GameData saved;
        using (var first = new OptionsGame())
        {
            first.OpenOptions();
            first.TapSound();
            first.TapMusic();
            Assert.Equal(0, OptionsGame.Shown(first.Panel.MusicOption));
            first.Host.Quit();
            saved = first.Host.ReadSave();
        }
        Assert.False(saved.SoundOn);
        Assert.False(saved.MusicOn);

        // The restart is a second game whose record gets the two saved values through the start
        // callback; the rest of its record is built afresh.
        using var second = new OptionsGame(d => { d.SoundOn = saved.SoundOn; d.MusicOn = saved.MusicOn; });
        // One second gives the music time to start if it ignored the saved setting, so the silence
        // checked below means something.
        second.Host.StepSeconds(1f);
        Assert.False(second.Data.SoundOn);
        Assert.False(second.Data.MusicOn);
        Assert.False(second.Music.isPlaying);
        second.OpenOptions();
        Assert.Equal(0, OptionsGame.Shown(second.Panel.SoundOption));
        Assert.Equal(0, OptionsGame.Shown(second.Panel.MusicOption));
    }

    [Fact]
    public void The_close_button_hides_the_panel_and_lifts_the_dimming()
    {
        using var game = new OptionsGame();
        game.OpenOptions();
        var close = game.Panel.transform.Find("Close")!;

        game.Host.TapUI(close.gameObject);

        Assert.False(game.Panel.gameObject.activeSelf);
        Assert.False(game.Hud.BlackOut.activeSelf);
    }

    [Fact]
    public void Escape_closes_the_open_options_panel()
    {
        using var game = new OptionsGame();
        game.OpenOptions();

        game.Host.PressKey(KeyCode.Escape);

        Assert.False(game.Panel.gameObject.activeSelf);
        Assert.False(game.Hud.BlackOut.activeSelf);
    }

    [Fact]
    public void A_counted_pause_closes_the_open_options_panel()
    {
        using var game = new OptionsGame();
        game.OpenOptions();

        // A single frame with the flag set is enough to close the panel. The flag is static, so it
        // is cleared before the assertions, where a failure would otherwise leave it set for later
        // tests.
        TimeChecker.isPaused = true;
        game.Host.Step();
        TimeChecker.isPaused = false;

        Assert.False(game.Panel.gameObject.activeSelf);
        Assert.False(game.Hud.BlackOut.activeSelf);
    }

    [Fact]
    public void The_options_button_sits_clear_of_the_other_hud_controls()
    {
        using var game = new OptionsGame();
        var options = game.HudButton.rectTransform.ScreenRect;
        // Compares with the buttons that share the options button's parent, plus two gold displays
        // added by hand because the button search does not supply them.
        var others = game.Host.World.FindObjectsOfType<Button>()
            .Where(b => b.gameObject != game.HudButton && b.transform.parent == game.HudButton.transform.parent)
            .Select(b => (b.name, rect: b.gameObject.rectTransform.ScreenRect))
            .Concat([("Gold Per Second", game.Hud.GoldPerSecond.rectTransform.ScreenRect), ("Gold Bar", game.Hud.Gold.transform.parent!.gameObject.rectTransform.ScreenRect)])
            .ToList();
        Assert.NotEmpty(others);
        foreach (var (name, rect) in others)
        {
            // Two rectangles overlap only if their intersection has both positive width and
            // positive height, so controls that just touch along an edge (width 0) pass.
            var overlap = rect.Intersect(options);
            Assert.True(overlap.width <= 0 || overlap.height <= 0, $"the options button overlaps {name}: {options} and {rect}");
        }
        // Inside the screen.
        Assert.InRange(options.xMax, 0, game.Host.Platform.ScreenWidth);
        Assert.InRange(options.yMin, 0, game.Host.Platform.ScreenHeight);
    }
}
