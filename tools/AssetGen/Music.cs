using static CapsuleCats.AssetGen.Dsp;

namespace CapsuleCats.AssetGen;

/// <summary>
/// The background music: a gentle 16-bar loop of plucked strings (Karplus-Strong) at 90 bpm in C major.
/// Notes that ring past the last bar are folded back onto the start, so the loop has no seam.
/// </summary>
public static class Music
{
    const double Bpm = 90, Beat = 60 / Bpm, Bar = 4 * Beat;
    const int Bars = 16;

    // C=60. Chord roots and tones (root, third, fifth) for each bar.
    static readonly int[][] Chords =
    [
        C, Am, F, G, C, Em, F, G,
        Am, Em, F, C, F, G, C, G,
    ];
    static int[] C => [48, 52, 55];
    static int[] Am => [45, 48, 52];
    static int[] F => [41, 45, 48];
    static int[] G => [43, 47, 50];
    static int[] Em => [40, 43, 47];

    // The tune: (bar, beat, length in beats, MIDI note).
    static readonly (int Bar, double Beat, double Len, int Note)[] Melody =
    [
        (0, 0, 1.5, 76), (0, 1.5, 0.5, 74), (0, 2, 1, 72), (0, 3, 1, 67),
        (1, 0, 1.5, 69), (1, 1.5, 0.5, 72), (1, 2, 2, 76),
        (2, 0, 1, 74), (2, 1, 1, 72), (2, 2, 2, 69),
        (3, 0, 1, 67), (3, 1, 0.5, 69), (3, 1.5, 0.5, 71), (3, 2, 2, 74),
        (4, 0, 1, 76), (4, 1, 1, 79), (4, 2, 1, 76), (4, 3, 1, 74),
        (5, 0, 1.5, 76), (5, 1.5, 0.5, 74), (5, 2, 2, 71),
        (6, 0, 1, 72), (6, 1, 1, 69), (6, 2, 1, 72), (6, 3, 1, 77),
        (7, 0, 3, 74),
        (8, 0, 1, 72), (8, 1, 1, 76), (8, 2, 1.5, 81), (8, 3.5, 0.5, 79),
        (9, 0, 1, 79), (9, 1, 1, 76), (9, 2, 2, 71),
        (10, 0, 1, 69), (10, 1, 1, 72), (10, 2, 1, 77), (10, 3, 1, 76),
        (11, 0, 1.5, 76), (11, 1.5, 0.5, 74), (11, 2, 2, 72),
        (12, 0, 1, 81), (12, 1, 1, 79), (12, 2, 1, 77), (12, 3, 1, 76),
        (13, 0, 1.5, 74), (13, 1.5, 0.5, 76), (13, 2, 1, 74), (13, 3, 1, 71),
        (14, 0, 2, 72), (14, 2, 1, 76), (14, 3, 1, 79),
        (15, 0, 2, 74), (15, 2, 1, 71), (15, 3, 1, 67),
    ];

    // Arpeggio over each bar in eighths: indices into (root, third, fifth, octave) an octave above the chord.
    static readonly int[] ArpPattern = [0, 2, 1, 2, 3, 2, 1, 2];

    public static double Length => Bars * Bar;

    public static float[] Loop()
    {
        const double tail = 4;
        var mix = Buffer(Length + tail);
        uint seed = 1;

        for (int bar = 0; bar < Bars; bar++)
        {
            var chord = Chords[bar];
            double t0 = bar * Bar;

            // bass: root on beat 1, fifth on beat 3, a passing root on the "and" of 4 every other bar
            AddPluck(mix, chord[0], t0, 2 * Beat, 0.34, 2.2, 0.35, seed++);
            AddPluck(mix, chord[2], t0 + 2 * Beat, 1.5 * Beat, 0.26, 2.0, 0.35, seed++);
            if (bar % 2 == 1)
                AddPluck(mix, chord[0], t0 + 3.5 * Beat, 0.5 * Beat, 0.2, 1.5, 0.35, seed++);

            // arpeggio, an octave above the bass, softer on the off-beats
            int[] tones = [chord[0] + 12, chord[1] + 12, chord[2] + 12, chord[0] + 24];
            for (int k = 0; k < ArpPattern.Length; k++)
            {
                double gain = k % 2 == 0 ? 0.16 : 0.11;
                AddPluck(mix, tones[ArpPattern[k]], t0 + k * Beat / 2, Beat * 0.9, gain, 1.2, 0.5, seed++);
            }
        }

        foreach (var (bar, beat, len, note) in Melody)
            AddPluck(mix, note, bar * Bar + beat * Beat, len * Beat, 0.3, 1.6, 0.62, seed++);

        // fold the ringing tail back onto the start: the loop point is then seamless
        int n = Index(Length);
        var loop = new float[n];
        Array.Copy(mix, loop, n);
        for (int i = n; i < mix.Length; i++)
            loop[i - n] += mix[i];

        Normalise(loop, -6);
        return loop;
    }

    static void AddPluck(float[] mix, int note, double start, double length, double gain, double t60, double brightness, uint seed)
    {
        double f = Midi(note);
        var pluck = Pluck(f, length + 0.9, t60, brightness, seed * 2654435761u);
        // a gentle low-pass takes the edge off the pluck; the note is damped after its length
        LowPass(pluck, Math.Min(5000, f * 6));
        LowPass(pluck, Math.Min(9000, f * 10));
        int attack = Index(0.004);
        for (int i = 0; i < attack && i < pluck.Length; i++)
            pluck[i] *= i / (float)attack; // a soft finger, not a pick: no click at the onset
        Add(mix, pluck, start, gain, releaseAt: length, release: 0.12);
    }
}
