using System.Text;

namespace CapsuleCats.Engine.Tests.Support;

/// <summary>A throwaway assets folder (sprites/, sounds/) for tests that need files of known content.</summary>
public sealed class TempAssets : IDisposable
{
    public TempAssets()
    {
        Root = Directory.CreateTempSubdirectory("capsulecats-assets-").FullName;
        Directory.CreateDirectory(Path.Combine(Root, "sprites"));
        Directory.CreateDirectory(Path.Combine(Root, "sounds"));
    }

    public string Root { get; }

    /// <summary>Writes a silent 16-bit mono PCM WAV of the given length, with an extra chunk before the data.</summary>
    public void AddWav(string name, float seconds, int sampleRate = 8000)
    {
        int byteRate = sampleRate * 2;
        int dataBytes = (int)MathF.Round(seconds * byteRate);
        var extra = Encoding.ASCII.GetBytes("made by a test");
        using var f = File.Create(Path.Combine(Root, "sounds", name + ".wav"));
        using var w = new BinaryWriter(f);
        w.Write("RIFF"u8);
        w.Write(4 + (8 + 16) + (8 + extra.Length) + (8 + dataBytes));
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(16);
        w.Write((short)1);          // PCM
        w.Write((short)1);          // mono
        w.Write(sampleRate);
        w.Write(byteRate);
        w.Write((short)2);          // block align
        w.Write((short)16);         // bits per sample
        w.Write("LIST"u8);
        w.Write(extra.Length);
        w.Write(extra);
        w.Write("data"u8);
        w.Write(dataBytes);
        w.Write(new byte[dataBytes]);
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
