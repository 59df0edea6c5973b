namespace CapsuleCats.AssetGen;

/// <summary>Small, deterministic building blocks for the synthesised sounds (mono float buffers at 44.1 kHz).</summary>
public static class Dsp
{
    public const int Rate = 44100;

    public static float[] Buffer(double seconds) => new float[(int)Math.Round(seconds * Rate)];

    public static int Index(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Equal-tempered frequency of a MIDI note (69 = A4 = 440 Hz).</summary>
    public static double Midi(int note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>Attack (linear) then exponential decay with time constant <paramref name="tau"/>.</summary>
    public static double AttackDecay(double t, double attack, double tau) =>
        t < 0 ? 0 : t < attack ? t / attack : Math.Exp(-(t - attack) / tau);

    /// <summary>
    /// Adds a tone of summed sine partials. <paramref name="freq"/> gives the fundamental at time t (seconds
    /// from the tone's start) and is integrated, so glides are smooth.
    /// </summary>
    public static void Tone(float[] buf, double start, double length, Func<double, double> freq, Func<double, double> env,
        double gain, (double Ratio, double Amp, double Tau)[]? partials = null)
    {
        partials ??= [(1, 1, 1e9)];
        int i0 = Index(start), n = Index(length);
        var phase = new double[partials.Length];
        for (int i = 0; i < n && i0 + i < buf.Length; i++)
        {
            if (i0 + i < 0)
                continue;
            double t = i / (double)Rate;
            double f = freq(t);
            double e = env(t) * gain;
            double s = 0;
            for (int k = 0; k < partials.Length; k++)
            {
                var (ratio, amp, tau) = partials[k];
                phase[k] += 2 * Math.PI * f * ratio / Rate;
                if (f * ratio < Rate / 2.2)
                    s += amp * Math.Exp(-t / tau) * Math.Sin(phase[k]);
            }
            buf[i0 + i] += (float)(s * e);
        }
    }

    /// <summary>A soft bell/pluck: fundamental, octave and two inharmonic partials that die away faster.</summary>
    public static readonly (double, double, double)[] Bell =
        [(1, 1, 0.5), (2, 0.32, 0.22), (3.01, 0.12, 0.11), (4.2, 0.06, 0.06)];

    /// <summary>A soft triangle-like tone (odd harmonics).</summary>
    public static readonly (double, double, double)[] Soft =
        [(1, 1, 1e9), (3, 1 / 9.0, 1e9), (5, 1 / 25.0, 1e9), (2, 0.15, 0.3)];

    /// <summary>White noise filtered by a band-pass whose centre follows <paramref name="centre"/>(t).</summary>
    public static void NoiseBurst(float[] buf, double start, double length, Func<double, double> centre, double q,
        Func<double, double> env, double gain, uint seed)
    {
        var rng = new Rng(seed);
        var bp = new Biquad();
        int i0 = Index(start), n = Index(length);
        for (int i = 0; i < n && i0 + i < buf.Length; i++)
        {
            double t = i / (double)Rate;
            if (i % 32 == 0)
                bp.SetBandPass(centre(t), q);
            double x = bp.Process(rng.Signed());
            buf[i0 + i] += (float)(x * env(t) * gain);
        }
    }

    /// <summary>
    /// Karplus-Strong plucked string: a noise burst circulating in a delay line with a loss filter; a
    /// first-order all-pass tunes the fractional part of the period. <paramref name="t60"/> is the time
    /// to fall by 60 dB, <paramref name="brightness"/> (0..1) the colour of the pluck.
    /// </summary>
    public static float[] Pluck(double freq, double seconds, double t60, double brightness, uint seed)
    {
        var output = new float[Index(seconds)];
        double period = Rate / freq - 0.5;
        int n = (int)Math.Floor(period);
        double frac = period - n;
        if (frac < 0.1) { n -= 1; frac += 1; }
        double c = (1 - frac) / (1 + frac);
        double rho = Math.Pow(10, -3 / (t60 * freq));

        var line = new double[n];
        var rng = new Rng(seed);
        double lp = 0, mean = 0;
        for (int i = 0; i < n; i++)
        {
            lp += brightness * (rng.Signed() - lp);
            line[i] = lp;
            mean += lp;
        }
        mean /= n;
        for (int i = 0; i < n; i++)
            line[i] -= mean;

        double apX = 0, apY = 0;
        int p = 0;
        for (int i = 0; i < output.Length; i++)
        {
            double y = line[p];
            output[i] = (float)y;
            double next = rho * 0.5 * (y + line[(p + 1) % n]);
            double ap = c * next + apX - c * apY;
            apX = next;
            apY = ap;
            line[p] = ap;
            p = (p + 1) % n;
        }
        return output;
    }

    public static void Add(float[] buf, float[] source, double start, double gain, double releaseAt = double.MaxValue, double release = 0.08)
    {
        int i0 = Index(start);
        for (int i = 0; i < source.Length; i++)
        {
            int j = i0 + i;
            if (j < 0 || j >= buf.Length)
                continue;
            double t = i / (double)Rate;
            double g = gain;
            if (t > releaseAt)
                g *= Math.Exp(-(t - releaseAt) / release);
            buf[j] += (float)(source[i] * g);
        }
    }

    /// <summary>One-pole low-pass in place.</summary>
    public static void LowPass(float[] buf, double cutoff)
    {
        double a = 1 - Math.Exp(-2 * Math.PI * cutoff / Rate), y = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            y += a * (buf[i] - y);
            buf[i] = (float)y;
        }
    }

    /// <summary>Finishes a sound effect: removes DC, fades both edges (no clicks), normalises the peak.</summary>
    public static float[] Finish(float[] buf, double fadeIn = 0.002, double fadeOut = 0.02, double peakDb = -6)
    {
        // DC blocker
        double x1 = 0, y1 = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double y = buf[i] - x1 + 0.995 * y1;
            x1 = buf[i];
            y1 = y;
            buf[i] = (float)y;
        }
        int fi = Index(fadeIn), fo = Index(fadeOut);
        for (int i = 0; i < fi && i < buf.Length; i++)
            buf[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fi));
        for (int i = 0; i < fo && i < buf.Length; i++)
            buf[buf.Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / fo));
        Normalise(buf, peakDb);
        return buf;
    }

    public static void Normalise(float[] buf, double peakDb)
    {
        float peak = 0;
        foreach (float s in buf)
            peak = Math.Max(peak, Math.Abs(s));
        if (peak <= 0)
            return;
        float k = (float)(Math.Pow(10, peakDb / 20) / peak);
        for (int i = 0; i < buf.Length; i++)
            buf[i] *= k;
    }

    /// <summary>RBJ biquad band-pass (constant peak gain).</summary>
    sealed class Biquad
    {
        double _b0, _b1, _b2, _a1, _a2, _x1, _x2, _y1, _y2;

        public void SetBandPass(double f, double q)
        {
            f = Math.Clamp(f, 20, Rate * 0.45);
            double w = 2 * Math.PI * f / Rate, alpha = Math.Sin(w) / (2 * q), a0 = 1 + alpha;
            _b0 = alpha / a0;
            _b1 = 0;
            _b2 = -alpha / a0;
            _a1 = -2 * Math.Cos(w) / a0;
            _a2 = (1 - alpha) / a0;
        }

        public double Process(double x)
        {
            double y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
            _x2 = _x1; _x1 = x; _y2 = _y1; _y1 = y;
            return y;
        }
    }
}
