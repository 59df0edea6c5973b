namespace CapsuleCats.Engine;

/// <summary>Plays a clip. isPlaying follows the clip's length (or the loop), with or without a device.</summary>
public sealed class AudioSource : Component
{
    // A clip this close to its end has ended: float frame times must not cost a whole extra frame.
    const double EndTolerance = 1e-5;

    float _volume = 1f;
    double _time; // double: 60 frames of 1/60f must add up to a whole second
    bool _playing, _paused;

    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake;
    public bool mute;

    public float volume
    {
        get => _volume;
        set { _volume = Mathf.Clamp01(value); if (_playing) Backend.SetVolume(this, EffectiveVolume); }
    }

    public bool isPlaying => _playing && !_paused;
    public float time => (float)_time;

    static IAudioBackend Backend => World.Current.Audio;
    float EffectiveVolume => mute ? 0 : _volume;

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

    public void Play()
    {
        if (clip == null) return;
        _time = 0;
        _playing = true;
        _paused = false;
        Backend.Play(this, clip, EffectiveVolume, loop);
    }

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
        if (loop && clip.length > 0) _time = Math.Max(0, _time - clip.length) % clip.length;
        else { _playing = false; _time = 0; }
    }
}
