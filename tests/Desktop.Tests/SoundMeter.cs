using System.Buffers.Binary;

namespace CapsuleCats.Desktop.Tests;

/// <summary>
/// Reads 16-bit PCM (a WAV clip or a raw recording) and measures it: peak in dBFS and loudness in LUFS, the
/// loudness meters' measure (K-weighted, gated mean square). Blocks are 50 ms with 75 % overlap instead of the
/// meters' 400 ms, so that a 90 ms click is measured by the part that sounds, not padded with silence.
/// </summary>
internal static class SoundMeter
{
    public const int Rate = 44100;
    const double BlockSeconds = 0.05, AbsoluteGate = -70, RelativeGate = -10;

    /// <summary>A mono 16-bit PCM WAV at 44.1 kHz as samples in -1..1; anything else is refused.</summary>
    public static float[] ReadWav(string path)
    {
        var b = File.ReadAllBytes(path);
        if (b.Length < 12 || !b.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !b.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            throw new InvalidDataException($"{path}: not a WAV file");
        int pos = 12;
        bool formatSeen = false;
        while (pos + 8 <= b.Length)
        {
            var id = b.AsSpan(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            int body = pos + 8;
            if (size < 0 || body + size > b.Length) throw new InvalidDataException($"{path}: chunk runs past the end");
            if (id.SequenceEqual("fmt "u8))
            {
                int format = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(body));
                int channels = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(body + 2));
                int rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(body + 4));
                int bits = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(body + 14));
                if (format != 1 || channels != 1 || rate != Rate || bits != 16)
                    throw new InvalidDataException($"{path}: format {format}, {channels} channel(s), {rate} Hz, {bits} bits; expected mono 16-bit PCM at {Rate} Hz");
                formatSeen = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (!formatSeen) throw new InvalidDataException($"{path}: data before the format");
                return Pcm16(b.AsSpan(body, size));
            }
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException($"{path}: no data chunk");
    }

    public static float[] Pcm16(ReadOnlySpan<byte> bytes)
    {
        var samples = new float[bytes.Length / 2];
        for (int i = 0; i < samples.Length; i++)
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(bytes.Slice(2 * i)) / 32768f;
        return samples;
    }

    /// <summary>The largest sample, in dB below full scale (0 dBFS = the largest a sample can hold).</summary>
    public static double PeakDb(ReadOnlySpan<float> samples)
    {
        float peak = 0;
        foreach (var s in samples) peak = Math.Max(peak, Math.Abs(s));
        return peak == 0 ? double.NegativeInfinity : 20 * Math.Log10(peak);
    }

    /// <summary>Loudness in LUFS; negative infinity for silence.</summary>
    public static double Loudness(ReadOnlySpan<float> samples)
    {
        var z = KWeighted(samples);
        int block = (int)(BlockSeconds * Rate), hop = block / 4;
        var powers = new List<double>();
        if (z.Length <= block) powers.Add(MeanSquare(z));
        else for (int start = 0; start + block <= z.Length; start += hop) powers.Add(MeanSquare(z.AsSpan(start, block)));

        static double Lufs(double power) => power <= 0 ? double.NegativeInfinity : -0.691 + 10 * Math.Log10(power);
        var loud = powers.Where(p => Lufs(p) > AbsoluteGate).ToList();
        if (loud.Count == 0) return double.NegativeInfinity;
        double gate = Lufs(loud.Average()) + RelativeGate;
        var kept = loud.Where(p => Lufs(p) > gate).ToList();
        return Lufs(kept.Average());
    }

    static double MeanSquare(ReadOnlySpan<double> x)
    {
        double sum = 0;
        foreach (var v in x) sum += v * v;
        return x.Length == 0 ? 0 : sum / x.Length;
    }

    // The loudness meters' K filter: a high shelf (+4 dB above about 1.7 kHz, for the head) and a high-pass
    // near 38 Hz, derived for this sample rate from their analogue definitions.
    static double[] KWeighted(ReadOnlySpan<float> x)
    {
        double k = Math.Tan(Math.PI * 1681.974450955533 / Rate), q = 0.7071752369554196;
        double vh = Math.Pow(10, 3.999843853973347 / 20), vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1 + k / q + k * k;
        var shelf = new Biquad((vh + vb * k / q + k * k) / a0, 2 * (k * k - vh) / a0, (vh - vb * k / q + k * k) / a0,
            2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        k = Math.Tan(Math.PI * 38.13547087602444 / Rate);
        q = 0.5003270373238773;
        a0 = 1 + k / q + k * k;
        var highPass = new Biquad(1, -2, 1, 2 * (k * k - 1) / a0, (1 - k / q + k * k) / a0);
        var y = new double[x.Length];
        for (int i = 0; i < x.Length; i++) y[i] = highPass.Step(shelf.Step(x[i]));
        return y;
    }

    sealed class Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        double _x1, _x2, _y1, _y2;

        public double Step(double x)
        {
            double y = b0 * x + b1 * _x1 + b2 * _x2 - a1 * _y1 - a2 * _y2;
            (_x2, _x1, _y2, _y1) = (_x1, x, _y1, y);
            return y;
        }
    }

    /// <summary>Level of each consecutive block of the given length, in dBFS (RMS).</summary>
    public static double[] BlockLevels(ReadOnlySpan<float> samples, double seconds)
    {
        int block = (int)(seconds * Rate);
        var levels = new double[samples.Length / block];
        for (int i = 0; i < levels.Length; i++)
        {
            double sum = 0;
            foreach (var s in samples.Slice(i * block, block)) sum += (double)s * s;
            double rms = Math.Sqrt(sum / block);
            levels[i] = rms == 0 ? double.NegativeInfinity : 20 * Math.Log10(rms);
        }
        return levels;
    }
}
