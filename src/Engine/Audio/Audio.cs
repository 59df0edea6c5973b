/*
 * Keeps the playing state of sounds in the engine and passes each change on to a backend.
 * AudioClips turns a name into a cached AudioClip whose length is read from the WAV header.
 * AudioSource runs its own clock against that length in Advance and tells the world's current
 * IAudioBackend when to play, stop or pause. No state is read back from the backend, so
 * SilentAudio gives the same isPlaying and time as a real device.
 */
namespace CapsuleCats.Engine;

/// <summary>A sound loaded by name from assets/sounds (WAV); its length comes from the file header.</summary>
public sealed class AudioClip(string name, string path, float length)
{
    public string name { get; } = name;
    public string path { get; } = path;
    public float length { get; } = length;
    public object? BackendHandle { get; set; }
    public override string ToString() => $"AudioClip({name} {length:0.##}s)";
}

public static class AudioClips
{
    static string s_root = "";
    static readonly Dictionary<string, AudioClip> s_cache = new();

    /// <summary>
    /// The cache is keyed by name alone, so it must be emptied with the root or old paths would
    /// still be returned.
    /// </summary>
    internal static void Reset(string root) { s_root = root; s_cache.Clear(); }

    /// <summary>
    /// A missing file throws and leaves nothing in the cache, so a later call looks on disk again.
    /// </summary>
    public static AudioClip Get(string name)
    {
        if (s_cache.TryGetValue(name, out var clip)) return clip;
        var path = Path.Combine(s_root, name + ".wav");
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
        // Stays 0 until the format chunk is read; a data chunk met before it gives length 0.
        int byteRate = 0;
        while (f.Position + 8 <= f.Length)
        {
            var id = new string(r.ReadChars(4));
            int size = r.ReadInt32();
            // The four reads take 12 bytes, so a 16-byte chunk has 4 left to skip. With 176400
            // bytes a second, a data chunk of 352800 bytes gives 2 seconds. Other chunks are
            // padded to an even size: one of 5 bytes skips 6.
            if (id == "fmt ") { r.ReadInt16(); r.ReadInt16(); r.ReadInt32(); byteRate = r.ReadInt32(); f.Position += size - 12; }
            else if (id == "data") return byteRate > 0 ? size / (float)byteRate : 0;
            else f.Position += size + (size & 1);
        }
        return 0;
    }
}

/// <summary>Where sound goes: a device, or nowhere. The engine keeps play state itself, so both behave the same.</summary>
public interface IAudioBackend
{
    bool Available { get; }
    void Play(AudioSource source, AudioClip clip, float volume, bool loop);
    void Stop(AudioSource source);
    void Pause(AudioSource source);
    void Resume(AudioSource source);
    void SetVolume(AudioSource source, float volume);
    void PlayOneShot(AudioClip clip, float volume);
    void Update();
}

/// <summary>
/// Makes no sound and only counts the requests to play.
/// </summary>
public sealed class SilentAudio : IAudioBackend
{
    public bool Available => false;
    public int PlayCount { get; private set; }
    public int OneShotCount { get; private set; }
    public void Play(AudioSource source, AudioClip clip, float volume, bool loop) => PlayCount++;
    public void Stop(AudioSource source) { }
    public void Pause(AudioSource source) { }
    public void Resume(AudioSource source) { }
    public void SetVolume(AudioSource source, float volume) { }
    public void PlayOneShot(AudioClip clip, float volume) => OneShotCount++;
    public void Update() { }
}

/// <summary>Plays a clip. isPlaying follows the clip's length (or the loop), with or without a device.</summary>
public sealed class AudioSource : Component
{
    // A clip this close to its end has ended: float frame times must not cost a whole extra frame.
    const double EndTolerance = 1e-5;

    float _volume = 1f;
    double _time; // double: 60 frames of 1/60f must add up to a whole second
    /// <summary>
    /// _paused is true only while _playing is, so a paused source still counts as started.
    /// </summary>
    bool _playing, _paused;

    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake;
    public bool mute;

    public float volume
    {
        get => _volume;
        // A paused source is updated too, since _playing stays true during a pause.
        set { _volume = Mathf.Clamp01(value); if (_playing) Backend.SetVolume(this, EffectiveVolume); }
    }

    public bool isPlaying => _playing && !_paused;
    public float time => (float)_time;

    static IAudioBackend Backend => World.Current.Audio;
    float EffectiveVolume => mute ? 0 : _volume;

    /// <summary>
    /// Runs on each enable, so playOnAwake starts the clip again after a disable, from the
    /// beginning.
    /// </summary>
    internal override void EngineEnable()
    {
        World.Current.AudioSources.Add(this);
        if (playOnAwake && clip != null && !_playing) Play();
    }

    internal override void EngineDisable()
    {
        World.Current.AudioSources.Remove(this);
        Stop();
    }

    /// <summary>
    /// Restarts from zero even when already playing or paused; without a clip the state is left as
    /// it was.
    /// </summary>
    public void Play()
    {
        if (clip == null) return;
        _time = 0;
        _playing = true;
        _paused = false;
        Backend.Play(this, clip, EffectiveVolume, loop);
    }

    /// <summary>
    /// Leaves _time alone, so time still tells where the clip stopped until the next Play.
    /// </summary>
    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        _paused = false;
        Backend.Stop(this);
    }

    public void Pause()
    {
        if (!_playing || _paused) return;
        _paused = true;
        Backend.Pause(this);
    }

    public void UnPause()
    {
        if (!_playing || !_paused) return;
        _paused = false;
        Backend.Resume(this);
    }

    /// <summary>
    /// Leaves the source's own clip, clock and isPlaying untouched; the scale multiplies the
    /// source's volume.
    /// </summary>
    public void PlayOneShot(AudioClip oneShot, float volumeScale = 1f)
    {
        if (mute) return;
        Backend.PlayOneShot(oneShot, _volume * volumeScale);
    }

    internal void Advance(float dt)
    {
        if (!_playing || _paused || clip == null) return;
        _time += dt;
        if (_time < clip.length - EndTolerance) return;
        // A 2 second loop at 2.1 goes on from 0.1, and the remainder handles a step longer than
        // the clip. Max covers an end reached within the tolerance, where the difference is just
        // below zero. A clip of length 0 cannot loop and ends at its first advance. The backend is
        // not told of either case.
        if (loop && clip.length > 0) _time = Math.Max(0, _time - clip.length) % clip.length;
        else { _playing = false; _time = 0; }
    }
}
