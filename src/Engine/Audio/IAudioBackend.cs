namespace CapsuleCats.Engine;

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
