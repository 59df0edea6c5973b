/*
 * Synthesises the sound effects as float sample arrays. All is a lazy iterator: a clip is built
 * when the caller asks for it, and Program.Generate then encodes it as a WAV file under sounds/.
 * An effect method takes a buffer of fixed length in seconds, mixes tones and noise bursts into it
 * at chosen start times, and passes it to Finish with its fades and, where it departs from the
 * default, a peak from MixLevel. Random pitches and timing come from Rng objects made with
 * constant seeds inside the method that uses them, so a clip does not depend on which clips were
 * built before it.
 */
using static CapsuleCats.AssetGen.Dsp;

namespace CapsuleCats.AssetGen;

/// <summary>The sound effects, each a short, soft, synthesised clip; the music lives in <see cref="Music"/>.</summary>
public static class SoundSynth
{
    /// <summary>
    /// Passed to WavWriter by Program.Generate; it has to stay equal to the rate the samples are
    /// made at, or clips play at the wrong speed and pitch.
    /// </summary>
    public const int SampleRate = Rate;

    /// <summary>C major pentatonic from C5 upwards: one step per merge combo.</summary>
    static readonly int[] MergeNotes = [72, 74, 76, 79, 81, 84, 86, 88];

    /// <summary>
    /// The names become file names and dictionary keys in Program.Generate, so a repeated name
    /// would silently replace the earlier clip. Merge files count from 1 while the step counts from
    /// 0: note 72 with step 0 is merge_1, note 88 with step 7 is merge_8.
    /// </summary>
    public static IEnumerable<(string Name, float[] Samples)> All()
    {
        yield return ("coin", Coin());
        yield return ("pop", Pop());
        yield return ("open", Open());
        for (int i = 0; i < MergeNotes.Length; i++)
            yield return ($"merge_{i + 1}", Merge(MergeNotes[i], i));
        yield return ("levelup", LevelUp());
        yield return ("newcat", NewCat());
        yield return ("button", Button());
        yield return ("drop", Drop());
        yield return ("reward", Reward());
        yield return ("music", Music.Loop());
    }

    /// <summary>
    /// Peak level per effect, in dBFS, set by ear and by meter so that every effect sounds about equally loud
    /// (around -19 LUFS): a dense tone like the coin peaks low, a short sparse click like the button high.
    /// The others peak at the default -6.
    /// </summary>
    static class MixLevel
    {
        public const double Coin = -10, Reward = -10, LevelUp = -7.5, Pop = -3.5, Open = -3.5, Drop = -4, Button = -1;
    }

    /// <summary>
    /// Shared by both notes of CoinBlips, so a change here alters the coin and the reward together.
    /// </summary>
    static readonly (double, double, double)[] Blip = [(1, 1, 1e9), (2, 0.22, 0.02), (3, 0.08, 0.012)];

    /// <summary>
    /// Mixes two overlapping notes into the buffer: the second enters 0.03 s after the first and
    /// ends 0.14 s after start, so the caller's buffer must reach at least that far. The default
    /// pitches are a fourth apart (1760 / 1318.5 is about 1.335).
    /// </summary>
    static void CoinBlips(float[] buf, double start, double gain, double f1 = 1318.5, double f2 = 1760)
    {
        Tone(buf, start, 0.06, _ => f1, t => AttackDecay(t, 0.002, 0.016), gain, Blip);
        Tone(buf, start + 0.03, 0.11, _ => f2, t => AttackDecay(t, 0.002, 0.03), gain, Blip);
    }

    static float[] Coin()
    {
        var buf = Buffer(0.16);
        CoinBlips(buf, 0, 1);
        return Finish(buf, fadeOut: 0.02, peakDb: MixLevel.Coin);
    }

    static float[] Pop()
    {
        var buf = Buffer(0.2);
        // The noise band glides down from 2400 + 350 = 2750 Hz towards 350 Hz, while the tone
        // below falls from 740 Hz towards 220 Hz; the quick drop in pitch is what makes it a pop.
        NoiseBurst(buf, 0, 0.12, t => 2400 * Math.Exp(-t / 0.04) + 350, 2.2, t => AttackDecay(t, 0.001, 0.03), 1.2, 11);
        Tone(buf, 0, 0.16, t => 220 + 520 * Math.Exp(-t / 0.035), t => AttackDecay(t, 0.002, 0.045), 0.7, Soft);
        return Finish(buf, fadeIn: 0.001, peakDb: MixLevel.Pop);
    }

    static float[] Open()
    {
        var buf = Buffer(0.8);
        // the capsule springs open: a bright, quick pop
        NoiseBurst(buf, 0, 0.1, t => 3200 * Math.Exp(-t / 0.03) + 600, 1.6, t => AttackDecay(t, 0.001, 0.025), 1.0, 21);
        Tone(buf, 0, 0.14, t => 380 + 900 * Math.Exp(-t / 0.03), t => AttackDecay(t, 0.002, 0.04), 0.6, Soft);
        // then a sparkle of high pentatonic pings
        int[] notes = [96, 100, 103, 98, 105, 100, 108];
        var rng = new Rng(77);
        for (int i = 0; i < notes.Length; i++)
        {
            // The jitter is far smaller than the 0.065 s spacing, so the pings keep their order.
            // The last starts by 0.06 + 0.39 + 0.02 = 0.47 s and ends by 0.77 s, inside the 0.8 s
            // buffer.
            double t0 = 0.06 + i * 0.065 + rng.Range(0, 0.02f);
            double f = Midi(notes[i]);
            // Later pings are quieter: the gain falls from 0.28 to 0.28 * 0.46, about 0.13, on the
            // seventh. More than eleven notes would make the factor negative.
            Tone(buf, t0, 0.3, _ => f, t => AttackDecay(t, 0.002, 0.07), 0.28 * (1 - i * 0.09), Bell);
        }
        return Finish(buf, fadeIn: 0.001, fadeOut: 0.05, peakDb: MixLevel.Open);
    }

    static float[] Merge(int note, int step)
    {
        var buf = Buffer(0.9);
        double f = Midi(note);
        // soft bell with a tiny knock at the start, and a quiet fifth above that grows with the combo
        Tone(buf, 0, 0.9, _ => f, t => AttackDecay(t, 0.003, 0.35), 1.0, Bell);
        // The factor 1.5 is a pure fifth. Its gain runs from 0.12 at step 0 to 0.33 at step 7,
        // still well under the main bell's 1.0.
        Tone(buf, 0.0, 0.5, _ => f * 1.5, t => AttackDecay(t, 0.004, 0.18), 0.12 + step * 0.03, Bell);
        NoiseBurst(buf, 0, 0.02, _ => f * 3, 3, t => AttackDecay(t, 0.0005, 0.004), 0.5, (uint)(40 + step));
        return Finish(buf, fadeOut: 0.08);
    }

    static float[] LevelUp()
    {
        var buf = Buffer(1.5);
        int[] arp = [72, 76, 79, 84];
        for (int i = 0; i < arp.Length; i++)
        {
            double f = Midi(arp[i]);
            Tone(buf, i * 0.09, 0.5, _ => f, t => AttackDecay(t, 0.004, 0.16), 0.55, Soft);
            Tone(buf, i * 0.09, 0.5, _ => f, t => AttackDecay(t, 0.002, 0.3), 0.35, Bell);
        }
        // the final chord with a gentle vibrato
        foreach (int n in new[] { 72, 76, 79, 84 })
        {
            double f = Midi(n);
            // The vibrato sways the pitch by 0.4% at 5.5 Hz and fades in over the first third of a
            // second, so the chord starts in tune. It ends at 0.38 + 1.1 = 1.48 s, just inside the
            // buffer.
            Tone(buf, 0.38, 1.1, t => f * (1 + 0.004 * Math.Sin(2 * Math.PI * 5.5 * t) * Math.Min(1, t * 3)),
                t => AttackDecay(t, 0.01, 0.42), 0.3, Soft);
        }
        Sparkle(buf, 0.4, 6, 0.18, 5);
        return Finish(buf, fadeOut: 0.1, peakDb: MixLevel.LevelUp);
    }

    static float[] NewCat()
    {
        var buf = Buffer(2.3);
        // a soft rising whoosh under the arpeggio
        NoiseBurst(buf, 0, 0.6, t => 500 + 3500 * t / 0.6, 1.2, t => Math.Sin(Math.PI * Math.Min(1, t / 0.6)) * 0.8, 0.35, 9);
        int[] arp = [67, 72, 76, 79, 84, 88];
        for (int i = 0; i < arp.Length; i++)
        {
            double f = Midi(arp[i]);
            Tone(buf, 0.1 + i * 0.075, 0.6, _ => f, t => AttackDecay(t, 0.003, 0.2), 0.45, Soft);
            Tone(buf, 0.1 + i * 0.075, 0.6, _ => f, t => AttackDecay(t, 0.002, 0.35), 0.3, Bell);
        }
        foreach (int n in new[] { 72, 76, 79, 84, 88 })
        {
            double f = Midi(n);
            // Besides the vibrato, the envelope carries a 7 Hz tremolo that moves the level
            // between 0.7 and 1.0. The chord runs to 0.6 + 1.7 = 2.3 s, exactly the buffer's
            // length, so a longer one needs a larger buffer.
            Tone(buf, 0.6, 1.7, t => f * (1 + 0.005 * Math.Sin(2 * Math.PI * 6 * t) * Math.Min(1, t * 2)),
                t => AttackDecay(t, 0.02, 0.6) * (0.85 + 0.15 * Math.Sin(2 * Math.PI * 7 * t)), 0.24, Soft);
        }
        Sparkle(buf, 0.55, 12, 0.16, 3);
        return Finish(buf, fadeOut: 0.2);
    }

    /// <summary>
    /// Scatters pings over a buffer that already holds other sound. The last one can end at start +
    /// (count - 1) * 0.07 + 0.28 s, which the caller's buffer has to cover.
    /// </summary>
    static void Sparkle(float[] buf, double start, int count, double gain, uint seed)
    {
        int[] notes = [96, 98, 100, 103, 105, 108];
        var rng = new Rng(seed);
        for (int i = 0; i < count; i++)
        {
            double t0 = start + i * 0.07 + rng.Range(0, 0.03f);
            // The index stays in range only while Next returns less than 1. The delay is drawn
            // before the note, and swapping the two draws would change the clip.
            double f = Midi(notes[(int)(rng.Next() * notes.Length)]);
            // The gain fades to a little over half: with count 6 the last factor is 1 - 0.5 * 5 /
            // 6, about 0.58. Starting with 0.5 keeps the division out of integer arithmetic.
            Tone(buf, t0, 0.25, _ => f, t => AttackDecay(t, 0.002, 0.06), gain * (1 - 0.5 * i / count), Bell);
        }
    }

    static float[] Button()
    {
        var buf = Buffer(0.09);
        // a small wood block: a tap of noise ringing two damped modes
        NoiseBurst(buf, 0, 0.05, _ => 1250, 9, t => AttackDecay(t, 0.0005, 0.007), 2.2, 31);
        NoiseBurst(buf, 0, 0.04, _ => 2650, 7, t => AttackDecay(t, 0.0005, 0.005), 1.2, 32);
        Tone(buf, 0, 0.05, _ => 880, t => AttackDecay(t, 0.001, 0.009), 0.35);
        return Finish(buf, fadeIn: 0.0005, fadeOut: 0.015, peakDb: MixLevel.Button);
    }

    static float[] Drop()
    {
        var buf = Buffer(0.42);
        // A thud and its smaller bounce 0.17 s later. The pitch falls from 60 + f0 (230 Hz, then
        // 210 Hz) towards 60 Hz.
        foreach (var (t0, g, f0) in new[] { (0.0, 1.0, 170.0), (0.17, 0.35, 150.0) })
        {
            Tone(buf, t0, 0.2, t => 60 + f0 * Math.Exp(-t / 0.04), t => AttackDecay(t, 0.003, 0.06), g);
            // The seed comes from the start time, 50 and then 67, so the two knocks use different
            // noise.
            NoiseBurst(buf, t0, 0.05, _ => 320, 1.5, t => AttackDecay(t, 0.001, 0.012), g * 0.5, (uint)(50 + t0 * 100));
        }
        return Finish(buf, fadeOut: 0.04, peakDb: MixLevel.Drop);
    }

    static float[] Reward()
    {
        var buf = Buffer(1.25);
        var rng = new Rng(2024);
        double[] highs = [1318.5, 1568.0, 1760.0, 2093.0, 1975.5];
        double t0 = 0;
        for (int i = 0; i < 13; i++)
        {
            double f1 = highs[(int)(rng.Next() * highs.Length)];
            // The factor 1.335 keeps the interval of the default coin. Thirteen blips fade from
            // 0.9 to 0.36; with gaps of at most 0.09 s the last starts by 1.08 s and ends by 1.22
            // s, inside the 1.25 s buffer.
            CoinBlips(buf, t0, 0.9 - i * 0.045, f1, f1 * 1.335);
            t0 += 0.055 + rng.Range(0, 0.035f);
        }
        return Finish(buf, fadeOut: 0.08, peakDb: MixLevel.Reward);
    }
}
