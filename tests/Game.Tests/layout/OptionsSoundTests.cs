/*
 * Checks when audio sources play, through isPlaying, the playback time and the host's play count.
 * Music belongs to the running game: it waits for DataBox.GameStart, then follows the record's
 * switch and the window's pause. A control's own effect is tried on a bare host with just the
 * static record behind it, so that test resets the statics before and after.
 */
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;
using CapsuleCats.TestHost;

namespace CapsuleCats.Game.Tests.Layout;

/// <summary>Music and effects following their switches, on the silent audio backend (no device).</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class OptionsSoundTests
{
    [Fact]
    public void The_music_loop_starts_once_the_game_has_started_and_follows_its_switch()
    {
        using var game = new OptionsGame();
        game.Host.Step(2);
        Assert.True(DataBox.GameStart);
        Assert.True(game.Music.isPlaying);
        Assert.True(game.Music.loop);
        Assert.Equal("music", game.Music.clip!.name);

        game.OpenOptions();
        game.TapMusic();
        game.Host.Step();
        Assert.False(game.Music.isPlaying);
        // Taken after the frame in which the music stopped. Half a second later the time must be
        // exactly the same, which tells a pause from mere muting.
        float pausedAt = game.Music.time;
        game.Host.StepSeconds(0.5f);
        Assert.Equal(pausedAt, game.Music.time);

        game.TapMusic();
        game.Host.Step();
        Assert.True(game.Music.isPlaying);
        // Played on from where it paused, not from the start.
        Assert.True(game.Music.time >= pausedAt, $"the music restarted: {game.Music.time} < {pausedAt}");
        // Guards the check above: had the music paused near 0, a restart from the beginning would
        // also satisfy time >= pausedAt.
        Assert.True(pausedAt > 0.5f, $"the music had hardly played: {pausedAt}");
    }

    [Fact]
    public void With_music_off_in_the_saved_record_no_music_plays_until_it_is_switched_on()
    {
        using var game = new OptionsGame(d => d.MusicOn = false);
        // Looks at every one of 120 frames, so even a brief start of the music would be caught.
        for (int i = 0; i < 120; i++)
        {
            game.Host.Step();
            Assert.False(game.Music.isPlaying, $"music playing at frame {i}");
        }

        game.OpenOptions();
        game.TapMusic();
        game.Host.Step();
        Assert.True(game.Music.isPlaying);
    }

    [Fact]
    public void While_the_loader_is_still_there_the_music_switch_is_not_followed()
    {
        using var game = new OptionsGame(throughLoader: true);
        game.Host.Step(10);
        // The loader's scene and the game's are loaded together here. The music setting is not
        // switched off, so the silence comes from the game not having started.
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.False(DataBox.GameStart);
        Assert.False(game.Music.isPlaying);

        // Waits on the condition, with 15 seconds as the limit, so the test does not depend on how
        // long loading takes. One more frame lets the music react.
        game.Host.StepUntil(() => DataBox.GameStart, maxSeconds: 15f);
        game.Host.Step();
        Assert.True(game.Music.isPlaying);
    }

    [Fact]
    public void Minimising_pauses_the_music_and_coming_back_plays_it_on()
    {
        using var game = new OptionsGame();
        game.Host.StepSeconds(1f);
        Assert.True(game.Music.isPlaying);

        // No frame is stepped between these calls and their checks: the music must stop and resume
        // within the Pause call itself.
        game.Host.Pause(true);
        Assert.False(game.Music.isPlaying);
        game.Host.Pause(false);
        Assert.True(game.Music.isPlaying);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_controls_own_sound_plays_only_with_sound_on(bool soundOn, bool plays)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { Render = false });
        // The reset comes before the setting, since the record is static and a reset afterwards
        // would drop the value under test.
        DataBox.ResetStatics();
        DataBox.GameData.SoundOn = soundOn;
        var sfx = host.Build(() =>
        {
            var control = new GameObject("Control");
            control.AddComponent<AudioSource>().clip = AudioClips.Get("button");
            return control.AddComponent<SFXPlay>();
        });
        var source = sfx.GetComponent<AudioSource>()!;

        sfx.Play();

        Assert.Equal(plays, source.isPlaying);
        Assert.Equal(plays ? 1 : 0, host.Audio.PlayCount);
        // Clears the static record again so that this case's SoundOn does not reach the next test.
        DataBox.ResetStatics();
    }

    [Fact]
    public void With_sound_off_opening_a_capsule_plays_nothing_and_the_music_goes_on()
    {
        var (x, y) = BoardBuilder.SeatOrder[0];
        using var game = new OptionsGame(d =>
        {
            d.SoundOn = false;
            // The capsule is placed on the first seat of the board order, so the tap below has a
            // known target.
            d.DisplayedBoxes.Add(new DisplayedBoxInfo(BoxType.NORMAL, 1, new Vector2Int(x, y)));
        });
        game.Host.StepSeconds(1f);
        var openSource = game.Host.Get<SFXManager>(true).GetComponent<AudioSource>()!;
        Assert.True(game.Music.isPlaying);

        var box = game.Host.Seat(x, y).AllocatedObject!;
        var p = box.transform.position;
        // The middle of the capsule's picture, which stands above the seat's point.
        game.Host.Tap(game.Host.WorldToScreen(new System.Numerics.Vector2(p.X, p.Y + 0.35f)));
        game.Host.StepSeconds(1f);

        // The seat now holds a cat, which proves that the tap hit and the capsule opened; a missed
        // tap would be silent too.
        Assert.NotNull(game.Host.Seat(x, y).AllocatedObject?.GetComponent<Cat>());
        Assert.False(openSource.isPlaying);
        Assert.True(game.Music.isPlaying);
    }
}
