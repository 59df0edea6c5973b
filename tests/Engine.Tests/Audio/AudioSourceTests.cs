/*
 * Checks that an AudioSource keeps its playing state and time by the steps of the headless host,
 * with no sound device. Each test writes a WAV of known length into a temporary asset folder and
 * starts a host on it before creating sources, because clips and objects belong to the host's
 * current world. Stepping the host is what moves the time on, so the expected values follow from
 * the clip length and the step size alone.
 */
using CapsuleCats.Engine.Tests.Support;
using CapsuleCats.TestHost;

namespace CapsuleCats.Engine.Tests.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// The frame count is the clip length divided by the step: 0.25 s at 60 steps a second is 15,
    /// and 0.5 / 0.1 is 5. Sums of float steps need not meet the length exactly, yet the source
    /// must still stop on that very frame.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1 / 60f, 15)]
    [InlineData(0.5f, 1 / 60f, 30)]
    [InlineData(0.5f, 0.1f, 5)]
    [InlineData(1f, 1 / 60f, 60)]
    [InlineData(2f, 1 / 60f, 120)]
    [InlineData(0.3f, 0.1f, 3)]
    public void Is_playing_lasts_the_clip_length_read_from_the_file_with_no_device(float seconds, float dt, int frames)
    {
        using var assets = new TempAssets();
        assets.AddWav("beep", seconds);
        using var host = new HeadlessHost(new HeadlessHostOptions { AssetsRoot = assets.Root });
        var clip = AudioClips.Get("beep");
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.clip = clip;

        source.Play();
        // Stops one frame short of the end, so that the two readings pin the stop to a single
        // frame.
        host.Step(frames - 1, dt);
        bool playingJustBefore = source.isPlaying;
        host.Step(dt);

        Assert.Equal(seconds, clip.length, 5);
        Assert.False(host.World.Audio.Available);
        Assert.True(playingJustBefore);
        Assert.False(source.isPlaying);
        Assert.Equal(1, host.Audio.PlayCount);
    }

    /// <summary>
    /// Needs a running host whose assets hold the clip; the source is already playing when it is
    /// returned.
    /// </summary>
    static AudioSource PlayLooping(string clip)
    {
        var source = new GameObject("Music").AddComponent<AudioSource>();
        source.clip = AudioClips.Get(clip);
        source.loop = true;
        source.Play();
        return source;
    }

    /// <summary>
    /// The expected time is what remains after whole loops of 0.5 s: 3 * 0.2 = 0.6 leaves 0.1, 7 *
    /// 0.2 = 1.4 leaves 0.4, and 4 * 0.3 = 1.2 leaves 0.2. A source that went back to zero at each
    /// end would lose that remainder.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 3, 0.1f)]
    [InlineData(0.2f, 7, 0.4f)]
    [InlineData(0.3f, 4, 0.2f)]
    public void A_looping_source_carries_the_time_past_the_end_into_the_next_loop(float dt, int frames, float time)
    {
        using var assets = new TempAssets();
        assets.AddWav("music", 0.5f);
        using var host = new HeadlessHost(new HeadlessHostOptions { AssetsRoot = assets.Root });
        var source = PlayLooping("music");

        host.Step(frames, dt);

        Assert.True(source.isPlaying);
        Assert.Equal(time, source.time, 3);
    }

    [Fact]
    public void A_looping_source_keeps_playing_and_pause_holds_its_time()
    {
        using var assets = new TempAssets();
        assets.AddWav("music", 0.5f);
        using var host = new HeadlessHost(new HeadlessHostOptions { AssetsRoot = assets.Root });
        var source = PlayLooping("music");

        // 1.25 s is two loops of 0.5 s and 0.25 s of the third.
        host.StepSeconds(1.25f);
        Assert.True(source.isPlaying);
        Assert.Equal(0.25f, source.time, 3);

        source.Pause();
        host.StepSeconds(1f);
        Assert.False(source.isPlaying);
        Assert.Equal(0.25f, source.time, 3);

        source.UnPause();
        // No step lies between UnPause and this check, so the state must change at once.
        Assert.True(source.isPlaying);
        source.gameObject.SetActive(false); // disabling stops it
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_object_wakes_and_a_missing_sound_throws_naming_it()
    {
        using var assets = new TempAssets();
        assets.AddWav("coin", 0.3f);
        using var host = new HeadlessHost(new HeadlessHostOptions { AssetsRoot = assets.Root });
        // The clip and playOnAwake are set after AddComponent, so the object must not wake until
        // the callback is done. No step follows either: waking alone has to start the sound.
        var source = host.Build(() =>
        {
            var s = new GameObject("Coin").AddComponent<AudioSource>();
            s.clip = AudioClips.Get("coin");
            s.playOnAwake = true;
            return s;
        });

        Assert.True(source.isPlaying);
        var ex = Assert.Throws<FileNotFoundException>(() => AudioClips.Get("missing"));
        Assert.Contains("missing", ex.Message);
    }
}
