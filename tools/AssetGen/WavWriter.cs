/*
 * Converts float samples to 16-bit integers and returns the whole WAV file as a byte array, built
 * in memory.
 */
namespace CapsuleCats.AssetGen;

/// <summary>Mono 16-bit PCM WAV: a plain 44-byte RIFF header followed by the samples.</summary>
public static class WavWriter
{
    public static byte[] Encode(float[] samples, int sampleRate)
    {
        const short channels = 1, bits = 16;
        int dataBytes = samples.Length * 2;
        using var stream = new MemoryStream(44 + dataBytes);
        using var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own tag and this field: 44 - 8 = 36, plus the samples.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1); // PCM
        w.Write(channels);
        w.Write(sampleRate);
        w.Write(sampleRate * channels * bits / 8);
        w.Write((short)(channels * bits / 8));
        w.Write(bits);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (float s in samples)
        {
            // Without the clamp, a louder sample would not fit a short; -1 becomes -32767.
            float c = Math.Clamp(s, -1f, 1f);
            w.Write((short)MathF.Round(c * 32767f));
        }
        w.Flush();
        return stream.ToArray();
    }
}
