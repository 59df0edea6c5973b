/*
 * Runs rotation shakes in a headless host and compares the angle with the swing pattern expected
 * at chosen times. Shake starts the tween from a known angle and returns a Shaken, whose At steps
 * the host up to the requested time and returns the offset from that angle. Reads must therefore
 * go forwards in time. With no randomness the tests predict each peak exactly, up to the sign of
 * the first swing; with randomness they check ranges, repeats and the effect of the seed.
 */
using CapsuleCats.TestHost;

namespace CapsuleCats.Engine.Tests.Tweens;

/// <summary>The rotation shake read off the transform at chosen moments: its swings, their turns, its decay and its seed.</summary>
public sealed class ShakeTests
{
    const float Strength = 20f;
    /// <summary>
    /// Not zero, so a shake that swings around or ends on zero instead of the object's own angle
    /// shows up as an offset of -30.
    /// </summary>
    const float Start = 30f;

    /// <summary>A shake started at time 0 on a fresh object, and a way to read its offset at any later moment.</summary>
    sealed class Shaken(HeadlessHost host, Transform t)
    {
        /// <summary>
        /// Seconds stepped since the shake began. Kept as a double, so only the difference passed
        /// to Step is rounded to float.
        /// </summary>
        double _now;

        public float At(double seconds)
        {
            if (seconds < _now) throw new ArgumentOutOfRangeException(nameof(seconds), "read the shake forwards in time");
            // The whole gap is one frame, however long. Asking for the same moment again steps
            // nothing and reads the same angle.
            if (seconds > _now) host.Step((float)(seconds - _now));
            _now = seconds;
            return t.localRotationZ - Start;
        }
    }

    /// <summary>
    /// The host must exist before this is called, because the object is created without naming one.
    /// The shake starts at the host's present time, which Shaken counts as zero.
    /// </summary>
    static Shaken Shake(HeadlessHost host, float duration, int vibrato, float randomness, bool fadeOut, Ease ease = Ease.Linear, int loops = 1)
    {
        var t = new GameObject("Capsule").transform;
        t.localRotationZ = Start;
        t.ShakeRotation(duration, Strength, vibrato, randomness, fadeOut).Ease(ease).Loops(loops);
        return new Shaken(host, t);
    }

    /// <summary>The middle of each swing, where it reaches furthest.</summary>
    static IEnumerable<double> Peaks(float duration, int swings) =>
        Enumerable.Range(0, swings).Select(k => (k + 0.5) * duration / swings);

    [Theory]
    [InlineData(8, 5f, 40)]
    [InlineData(10, 1f, 10)]
    [InlineData(3, 2f, 6)]
    [InlineData(4, 0.3f, 1)] // 1.2 swings round to one
    [InlineData(1, 0.2f, 1)] // never fewer than one
    public void Vibrato_is_swings_per_second_each_going_out_and_back_the_other_way_from_the_last(int vibrato, float duration, int swings)
    {
        // Vibrato times duration gives the number of swings: 8 per second over 5 seconds makes 40,
        // each 0.125 s long, with its first peak at 0.0625 s.
        using var host = new HeadlessHost();
        var shake = Shake(host, duration, vibrato, randomness: 0, fadeOut: false);

        float first = 0;
        for (int k = 0; k < swings; k++)
        {
            float peak = shake.At((k + 0.5) * duration / swings);
            // The first swing may go either way, so its sign is taken from the reading, and the
            // later swings must alternate from it.
            if (k == 0) first = MathF.Sign(peak);
            Assert.Equal(first * (k % 2 == 0 ? 1 : -1) * Strength, peak, 1e-2f);
            // Between swings the angle passes through the start. The last swing is left out
            // because the read after the end covers it.
            if (k + 1 < swings) Assert.Equal(0f, shake.At((k + 1.0) * duration / swings), 1e-2f);
        }
        Assert.Equal(0f, shake.At(duration + 0.05), 1e-4f);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(45f)]
    [InlineData(90f)]
    public void Randomness_turns_each_swing_by_up_to_that_many_degrees_so_its_reach_varies_within_the_cosine(float randomness)
    {
        using var host = new HeadlessHost();
        var shake = Shake(host, 5f, 8, randomness, fadeOut: false);

        // ToArray reads the peaks in ascending order, which At requires.
        var peaks = Peaks(5f, 40).Select(shake.At).ToArray();

        // A swing turned by the full randomness keeps only the cosine of its reach: at 45 degrees
        // that is 20 · 0.707 = 14.14, and at 90 about zero.
        float least = Strength * MathF.Cos(randomness * MathF.PI / 180);
        Assert.All(peaks, p => Assert.InRange(MathF.Abs(p), least - 1e-2f, Strength + 1e-2f));
        // The range check alone would also pass if no swing were turned. At 45 degrees this asks
        // for a spread of more than (20 - 14.14) · 0.3 = 1.76.
        Assert.True(peaks.Max(MathF.Abs) - peaks.Min(MathF.Abs) > (Strength - least) * 0.3f, "the swings all reach alike");
        // Under a quarter turn a swing still goes back the other way.
        for (int k = 1; k < peaks.Length; k++)
            Assert.True(MathF.Sign(peaks[k]) == -MathF.Sign(peaks[k - 1]) || peaks[k] == 0, $"swing {k} went the same way as the one before");
    }

    [Fact]
    public void A_randomness_past_a_quarter_turn_can_send_a_swing_the_same_way_as_the_last()
    {
        using var host = new HeadlessHost();
        var shake = Shake(host, 5f, 8, randomness: 180, fadeOut: false);

        var peaks = Peaks(5f, 40).Select(shake.At).ToArray();

        // Forty peaks make 39 neighbouring pairs. The wide range asks only that repeated and
        // reversed directions both occur several times, without fixing the random sequence.
        int repeats = Enumerable.Range(1, peaks.Length - 1).Count(k => MathF.Sign(peaks[k]) == MathF.Sign(peaks[k - 1]));
        Assert.InRange(repeats, 5, 34);
    }

    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutQuart)]
    public void Fading_out_the_reach_shrinks_as_one_minus_the_easing(Ease ease)
    {
        // Past out-back's overshoot 1 - ease is below zero: its late swings turn round, small.
        using var host = new HeadlessHost();
        var shake = Shake(host, 5f, 8, randomness: 0, fadeOut: true, ease);

        float first = 0;
        int k = 0;
        foreach (var time in Peaks(5f, 40))
        {
            float t = (float)(time / 5);
            // For Linear the first peak is at t = 0.0125, so its reach is 20 · 0.9875 = 19.75.
            // Where OutBack is near 1.1 the factor is about -0.1, which flips the expected sign at
            // a reach of about 2.
            float expected = Strength * (1 - Easing.Evaluate(ease, t)) * (k % 2 == 0 ? 1 : -1);
            float got = shake.At(time);
            if (k == 0) first = MathF.Sign(got);
            Assert.Equal(first * expected, got, 1e-2f);
            k++;
        }
    }

    [Fact]
    public void The_same_seed_gives_the_same_shake_and_another_seed_another()
    {
        // Each run has its own host, disposed before the next begins, so the seed is the only
        // thing that differs between runs.
        float[] Run(int seed)
        {
            using var host = new HeadlessHost(new HeadlessHostOptions { Seed = seed });
            var shake = Shake(host, 2f, 10, randomness: 90, fadeOut: true);
            return Enumerable.Range(1, 40).Select(i => shake.At(i * 0.05)).ToArray();
        }

        // The arrays are compared element by element without a tolerance: equal seeds and equal
        // steps must repeat to the last bit.
        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Fact]
    public void A_restarting_loop_plays_the_same_shake_again_and_ends_each_loop_on_the_start_angle()
    {
        using var host = new HeadlessHost();
        var shake = Shake(host, 1f, 8, randomness: 10, fadeOut: true, Ease.OutBack, loops: -1);

        // Nine reads inside the first loop, then one on its boundary, then nine at the same phases
        // of the second loop. Randomness is on, so a loop that drew new swings would differ.
        var once = Enumerable.Range(1, 9).Select(i => shake.At(i * 0.1)).ToArray();
        Assert.Equal(0f, shake.At(1.0), 1e-3f);
        var again = Enumerable.Range(1, 9).Select(i => shake.At(1 + i * 0.1)).ToArray();

        for (int i = 0; i < once.Length; i++) Assert.Equal(once[i], again[i], 1e-2f);
        // The loop is endless, so the tween must still be active.
        Assert.Equal(1, host.World.Tweens.ActiveCount);
    }

    /// <summary>
    /// Zero and 180 are the accepted limits of randomness. NaN has its own row because it compares
    /// false with both limits, so a check written as "below or above" would let it through.
    /// </summary>
    [Theory]
    [InlineData(0, 10f)]
    [InlineData(-3, 10f)]
    [InlineData(8, -1f)]
    [InlineData(8, 181f)]
    [InlineData(8, float.NaN)]
    public void A_vibrato_below_one_or_a_randomness_outside_a_half_turn_is_refused_by_name(int vibrato, float randomness)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("Capsule").transform;

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => t.ShakeRotation(1f, Strength, vibrato, randomness));
        Assert.Contains("ShakeRotation", e.Message, StringComparison.Ordinal);
        // A refused call must leave no half-started tween behind.
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }
}
