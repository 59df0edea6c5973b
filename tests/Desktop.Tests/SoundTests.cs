using Xunit.Abstractions;

namespace CapsuleCats.Desktop.Tests;

/// <summary>
/// What the player hears: the real game plays into a private sound server's null sink and the sink's
/// monitor is recorded and measured. The sound and music switches come from the save, as the options set them.
/// </summary>
[Collection("display")]
public sealed class SoundTests(DisplayFixture display, SoundServer server, ITestOutputHelper output) : IClassFixture<SoundServer>
{
    const double BlockSeconds = 0.05, Audible = -45, Quiet = -60, Silence = -80;
    // How long to listen for nothing: the loader hands over after about 4 s, then the cats' coins would pop.
    const double SilentSeconds = 12, MaxSeconds = 40;

    public enum Heard { EffectsOnly, MusicOnly, Nothing }

    [SkippableTheory]
    [InlineData(true, false, Heard.EffectsOnly)]
    [InlineData(false, true, Heard.MusicOnly)]
    [InlineData(false, false, Heard.Nothing)]
    public void The_switches_decide_what_reaches_the_speakers(bool soundOn, bool musicOn, Heard heard)
    {
        var displayName = display.Require();
        server.Require();

        var dir = Path.Combine(Path.GetTempPath(), "capsulecats-sound-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        // A returning player (no tutorial, so the game starts and the music may play) with three earning cats.
        CapsuleCats.Engine.Time.Clock = new CapsuleCats.Engine.SystemClock();
        var record = new GameData { SoundOn = soundOn, MusicOn = musicOn, Exp = 1, MaxCatLevel = 3 };
        record.DisplayedCats.Add(new DisplayedCatInfo(1, new Vector2Int(6, 2), 0f));
        record.DisplayedCats.Add(new DisplayedCatInfo(2, new Vector2Int(7, 3), 0.8f));
        record.DisplayedCats.Add(new DisplayedCatInfo(3, new Vector2Int(6, 4), 1.6f));
        File.WriteAllBytes(Path.Combine(dir, "privateData"), GameDataJson.ToUtf8(record));

        var recording = server.Record();
        double[] heardLevels;
        float[] samples;
        using (var game = GameProcess.StartWith(displayName, dir, server.ClientEnvironment))
        {
            try
            {
                game.WaitForWindow();
                Assert.True(game.WaitForLog("Audio: device opened", 5000), $"the game found no sound device:\n{game.Output}");
                // Listen until the row has heard enough to judge (a slow machine takes longer), then close as a player would.
                var listening = System.Diagnostics.Stopwatch.StartNew();
                while (true)
                {
                    heardLevels = SoundMeter.BlockLevels(recording.Snapshot(), BlockSeconds);
                    if (EnoughHeard(heard, heardLevels, listening.Elapsed.TotalSeconds) || listening.Elapsed.TotalSeconds > MaxSeconds) break;
                    Assert.False(game.HasExited, game.Output);
                    Thread.Sleep(200);
                }
                game.RequestClose();
                Assert.True(game.WaitForExit(10000), game.Output);
            }
            finally { samples = recording.Stop(); }
            Assert.True(game.ExitCode == 0, $"the game exited {game.ExitCode}:\n{game.Output}");
        }

        double peak = SoundMeter.PeakDb(samples);
        int first = Array.FindIndex(heardLevels, l => l > Audible);
        output.WriteLine($"{heard}: {heardLevels.Length * BlockSeconds:0.0} s judged, first sound at {first * BlockSeconds:0.00} s, " +
                         $"peak {peak:0.0} dBFS, loudness {SoundMeter.Loudness(samples):0.0} LUFS, {CountRises(heardLevels)} separate sounds, " +
                         $"{heardLevels.Count(l => l < Quiet) / (double)heardLevels.Length:P0} of the blocks quiet");
        Assert.True(peak < 0, $"the output clips: peak {peak:0.00} dBFS");
        switch (heard)
        {
            case Heard.Nothing:
                // The null sink's monitor runs only while a client plays into it: silence recorded is the game's own.
                Assert.True(heardLevels.Length * BlockSeconds >= SilentSeconds / 2, $"only {heardLevels.Length * BlockSeconds:0.0} s recorded: did the game play into the sink?");
                Assert.True(peak < Silence, $"switched off, yet the output peaks at {peak:0.0} dBFS");
                break;
            case Heard.EffectsOnly:
            {
                Assert.True(first >= 0, $"no effect reached the sink (loudest block {heardLevels.Max():0.0} dBFS)");
                var after = heardLevels[first..];
                int pops = CountRises(after);
                double quiet = after.Count(l => l < Quiet) / (double)after.Length;
                // Coin pops come and go; with the music off the gaps between them are silent.
                Assert.True(pops >= 4, $"only {pops} separate sounds in {MaxSeconds} s");
                Assert.True(quiet > 0.4, $"only {quiet:P0} of the time after the first sound is quiet: is the music playing?");
                break;
            }
            case Heard.MusicOnly:
            {
                Assert.True(first >= 0, $"no music reached the sink (loudest block {heardLevels.Max():0.0} dBFS)");
                // The loop plays on without gaps.
                var after = heardLevels[first..];
                double sounding = after.Count(l => l > Quiet) / (double)after.Length;
                Assert.True(after.Length * BlockSeconds >= 3, $"the music was heard for only {after.Length * BlockSeconds:0.0} s in {MaxSeconds} s");
                Assert.True(sounding > 0.95, $"the music sounds only {sounding:P0} of the time after it starts");
                break;
            }
        }
    }

    static bool EnoughHeard(Heard heard, double[] levels, double listened)
    {
        int first = Array.FindIndex(levels, l => l > Audible);
        double since = first < 0 ? 0 : (levels.Length - first) * BlockSeconds;
        return heard switch
        {
            Heard.EffectsOnly => CountRises(levels) >= 4 && since >= 1.5,
            Heard.MusicOnly => since >= 3,
            _ => listened >= SilentSeconds,
        };
    }

    // Separate sounds: rises from quiet to audible.
    static int CountRises(double[] levels)
    {
        int rises = 0;
        bool inSound = false;
        foreach (var l in levels)
        {
            if (!inSound && l > Audible) { rises++; inSound = true; }
            else if (inSound && l < Quiet) inSound = false;
        }
        return rises;
    }
}

/// <summary>The clips as shipped: loud enough, never clipped, balanced against one another.</summary>
public sealed class SoundClipTests(ITestOutputHelper output)
{
    static string SoundFolder => Path.Combine(GameProcess.InstallFolder, "assets", "sounds");

    public static TheoryData<string> Clips()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "assets", "sounds"), "*.wav").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(f));
        return data;
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_clip_peaks_below_full_scale_and_is_not_near_silent(string clip)
    {
        var samples = SoundMeter.ReadWav(Path.Combine(SoundFolder, clip));
        double peak = SoundMeter.PeakDb(samples);
        Assert.True(peak < 0, $"{clip} clips: peak {peak:0.00} dBFS");
        Assert.True(peak > -20, $"{clip} is barely there: peak {peak:0.0} dBFS");
    }

    [Fact]
    public void Effects_are_within_6_dB_of_one_another_and_the_music_sits_below_them()
    {
        var loudness = Directory.GetFiles(SoundFolder, "*.wav").Order(StringComparer.Ordinal)
            .ToDictionary(f => Path.GetFileNameWithoutExtension(f)!, f => SoundMeter.Loudness(SoundMeter.ReadWav(f)));
        foreach (var (name, lufs) in loudness) output.WriteLine($"{name,-10} {lufs,7:0.0} LUFS");

        Assert.True(loudness.ContainsKey("music"), "no music clip");
        var effects = loudness.Where(p => p.Key != "music").ToList();
        Assert.True(effects.Count >= 2, "fewer than two effects");
        var (quietest, loudest) = (effects.MinBy(p => p.Value), effects.MaxBy(p => p.Value));
        Assert.True(loudest.Value - quietest.Value <= 6,
            $"{loudest.Key} ({loudest.Value:0.0} LUFS) is {loudest.Value - quietest.Value:0.0} dB louder than {quietest.Key} ({quietest.Value:0.0} LUFS)");
        Assert.True(loudness["music"] < quietest.Value,
            $"the music ({loudness["music"]:0.0} LUFS) is not below the quietest effect, {quietest.Key} ({quietest.Value:0.0} LUFS)");
    }
}

/// <summary>The meter itself, on signals whose loudness is known.</summary>
public sealed class SoundMeterTests
{
    static float[] Sine(double amplitude, double hz, double seconds, double silenceAfter = 0)
    {
        var s = new float[(int)((seconds + silenceAfter) * SoundMeter.Rate)];
        for (int i = 0; i < (int)(seconds * SoundMeter.Rate); i++) s[i] = (float)(amplitude * Math.Sin(2 * Math.PI * hz * i / SoundMeter.Rate));
        return s;
    }

    [Theory]
    // A full-scale 1 kHz sine reads -3.0 LUFS on a loudness meter; half of it 6 dB less.
    [InlineData(1.0, 997, 2.0, 0.0, -3.0, 0.2)]
    [InlineData(0.5, 997, 2.0, 0.0, -9.0, 0.2)]
    // The gate: a short tone followed by silence reads within 1 dB of the tone itself (its edges cost a little).
    [InlineData(0.5, 997, 0.09, 2.0, -9.0, 1.0)]
    public void Loudness_of_known_tones(double amplitude, double hz, double seconds, double silenceAfter, double lufs, double within)
    {
        Assert.InRange(SoundMeter.Loudness(Sine(amplitude, hz, seconds, silenceAfter)), lufs - within, lufs + within);
    }

    [Fact]
    public void Highs_weigh_more_and_deep_lows_less_than_the_middle()
    {
        double middle = SoundMeter.Loudness(Sine(0.5, 997, 1));
        // The head's shelf: about +4 dB above 2 kHz against +0.7 dB at 1 kHz; the low cut takes 20 Hz down steeply.
        Assert.InRange(SoundMeter.Loudness(Sine(0.5, 10000, 1)) - middle, 2.8, 3.8);
        Assert.True(SoundMeter.Loudness(Sine(0.5, 20, 1)) < middle - 10);
    }

    [Fact]
    public void Silence_has_no_loudness_and_no_peak()
    {
        Assert.Equal(double.NegativeInfinity, SoundMeter.Loudness(new float[SoundMeter.Rate]));
        Assert.Equal(double.NegativeInfinity, SoundMeter.PeakDb(new float[SoundMeter.Rate]));
    }
}
