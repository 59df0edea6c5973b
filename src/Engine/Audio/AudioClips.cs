/*
 * Maps each name to one shared AudioClip: Get looks in the cache, and on a miss checks the file,
 * measures it with WavLength and stores the clip. Reset sets the folder Get searches and empties
 * the cache, so clips from an earlier root are not returned.
 */
namespace CapsuleCats.Engine;

/// <summary>Clips by name from assets/sounds, loaded once per world.</summary>
public static class AudioClips
{
    static string s_root = "";
    static readonly Dictionary<string, AudioClip> s_cache = new();

    internal static void Reset(string root) { s_root = root; s_cache.Clear(); }

    public static AudioClip Get(string name)
    {
        if (s_cache.TryGetValue(name, out var clip)) return clip;
        var path = Path.Combine(s_root, name + ".wav");
        // Thrown before anything is cached, so a later Get looks for the file again.
        if (!File.Exists(path)) throw new FileNotFoundException($"Sound '{name}' not found (looked for {path})", path);
        clip = new AudioClip(name, path, WavLength(path));
        s_cache[name] = clip;
        return clip;
    }

    /// <summary>Seconds of audio in a PCM WAV file, read from its chunks.</summary>
    static float WavLength(string path)
    {
        using var f = File.OpenRead(path);
        using var r = new BinaryReader(f);
        if (f.Length < 12 || new string(r.ReadChars(4)) != "RIFF") return 0;
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE") return 0;
        int byteRate = 0;
        while (f.Position + 8 <= f.Length)
        {
            var id = new string(r.ReadChars(4));
            int size = r.ReadInt32();
            // The reads take 12 bytes, so size - 12 skips the rest: 4 for a 16-byte chunk. At
            // 88200 bytes per second, 44100 bytes of data give 0.5.
            if (id == "fmt ") { r.ReadInt16(); r.ReadInt16(); r.ReadInt32(); byteRate = r.ReadInt32(); f.Position += size - 12; }
            else if (id == "data") return byteRate > 0 ? size / (float)byteRate : 0;
            else f.Position += size + (size & 1);
        }
        return 0;
    }
}
