/*
 * Plays clips in two ways: Play ties one sound or stream to an AudioSource, which Stop, Pause,
 * Resume and SetVolume then look up, while PlayOneShot fires a clip that no source controls. Both
 * draw on one loaded sound per path, shared through aliases. Available is settled in the
 * constructor, and without a device each of these calls returns at once. Update has to run
 * regularly while music plays, and Dispose comes last.
 */
using CapsuleCats.Engine;
using Raylib_cs;

namespace CapsuleCats.Desktop.Audio;

/// <summary>
/// Sound through raylib when a device opens; otherwise silent (one log line) with the same behaviour,
/// since the engine tracks play state itself. Looping sources stream as music; others use sound aliases.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>
    /// Owns the loaded samples, one entry per clip path; the aliases in the other tables play from
    /// this data, so an entry must outlive them.
    /// </summary>
    readonly Dictionary<string, Sound> _sounds = new();
    readonly Dictionary<string, Sound[]> _oneShots = new();
    readonly Dictionary<string, int> _nextShot = new();
    /// <summary>
    /// A source has an entry here or in _playing, not in both, since Play stops it first. A sound
    /// that has finished by itself keeps its alias until the source's next Play or Stop, or
    /// Dispose.
    /// </summary>
    readonly Dictionary<AudioSource, Music> _music = new();
    readonly Dictionary<AudioSource, Sound> _playing = new();

    public bool Available { get; }

    public RaylibAudio()
    {
        try
        {
            if (!SurelyNoDevice())
            {
                Raylib.InitAudioDevice();
                Available = Raylib.IsAudioDeviceReady();
            }
        }
        catch (Exception) { Available = false; }
        // A failed opening, even one that threw, ends here with Available false instead of
        // stopping the game.
        Debug.Log(Available ? "Audio: device opened" : "Audio: no audio device; the game runs silently");
    }

    // On Linux with no sound card and no sound server, opening the device only fills the console with errors.
    static bool SurelyNoDevice()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return false;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && (Directory.Exists(Path.Combine(runtime, "pulse")) || File.Exists(Path.Combine(runtime, "pipewire-0")))) return false;
        if (!Directory.Exists("/dev/snd")) return true;
        // Sound devices can exist without a card, so the kernel's card list decides; if it can't
        // be read, the answer is no and the opening is tried.
        try { return File.ReadAllText("/proc/asound/cards").Contains("no soundcards", StringComparison.Ordinal); }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    Sound Base(AudioClip clip)
    {
        if (!_sounds.TryGetValue(clip.Path, out var s))
        {
            s = Raylib.LoadSound(clip.Path);
            _sounds[clip.Path] = s;
        }
        return s;
    }

    public void Play(AudioSource source, AudioClip clip, float volume, bool loop)
    {
        if (!Available) return;
        // Frees what the source held before its entry is overwritten; otherwise the old stream or
        // alias would play on with nothing left to stop it.
        Stop(source);
        if (loop)
        {
            var m = Raylib.LoadMusicStream(clip.Path);
            m.Looping = true;
            Raylib.SetMusicVolume(m, volume);
            Raylib.PlayMusicStream(m);
            _music[source] = m;
        }
        else
        {
            // An alias has its own volume and playback position, so two sources can play the same
            // clip independently.
            var s = Raylib.LoadSoundAlias(Base(clip));
            Raylib.SetSoundVolume(s, volume);
            Raylib.PlaySound(s);
            _playing[source] = s;
        }
    }

    public void Stop(AudioSource source)
    {
        if (!Available) return;
        if (_music.Remove(source, out var m)) { Raylib.StopMusicStream(m); Raylib.UnloadMusicStream(m); }
        if (_playing.Remove(source, out var s)) { Raylib.StopSound(s); Raylib.UnloadSoundAlias(s); }
    }

    public void Pause(AudioSource source)
    {
        if (!Available) return;
        if (_music.TryGetValue(source, out var m)) Raylib.PauseMusicStream(m);
        if (_playing.TryGetValue(source, out var s)) Raylib.PauseSound(s);
    }

    public void Resume(AudioSource source)
    {
        if (!Available) return;
        if (_music.TryGetValue(source, out var m)) Raylib.ResumeMusicStream(m);
        if (_playing.TryGetValue(source, out var s)) Raylib.ResumeSound(s);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (!Available) return;
        if (_music.TryGetValue(source, out var m)) Raylib.SetMusicVolume(m, volume);
        if (_playing.TryGetValue(source, out var s)) Raylib.SetSoundVolume(s, volume);
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (!Available) return;
        // A few aliases per clip let quick repeats (coin pops) overlap instead of cutting each other.
        if (!_oneShots.TryGetValue(clip.Path, out var aliases))
        {
            var b = Base(clip);
            // Slot 0 is the shared base sound itself, not an alias, which is why Dispose starts at
            // slot 1.
            aliases = [b, Raylib.LoadSoundAlias(b), Raylib.LoadSoundAlias(b), Raylib.LoadSoundAlias(b)];
            _oneShots[clip.Path] = aliases;
        }
        // Slots are taken in turn: 0, 1, 2, 3, then 0 again, so a fifth quick repeat restarts the
        // first.
        int i = _nextShot.GetValueOrDefault(clip.Path);
        _nextShot[clip.Path] = (i + 1) % aliases.Length;
        Raylib.SetSoundVolume(aliases[i], volume);
        Raylib.PlaySound(aliases[i]);
    }

    public void Update()
    {
        if (!Available) return;
        // A music stream holds only a short buffer, which must be refilled before it runs out or
        // the music breaks up.
        foreach (var m in _music.Values) Raylib.UpdateMusicStream(m);
    }

    public void Dispose()
    {
        if (!Available) return;
        foreach (var m in _music.Values) Raylib.UnloadMusicStream(m);
        foreach (var s in _playing.Values) Raylib.UnloadSoundAlias(s);
        // Aliases go before the base sounds whose samples they share, and the device closes after
        // everything that plays through it.
        foreach (var a in _oneShots.Values) for (int i = 1; i < a.Length; i++) Raylib.UnloadSoundAlias(a[i]);
        foreach (var s in _sounds.Values) Raylib.UnloadSound(s);
        Raylib.CloseAudioDevice();
    }
}
