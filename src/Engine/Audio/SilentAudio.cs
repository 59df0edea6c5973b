/*
 * Counts play requests and ignores the other calls, as AudioSource tracks play state itself.
 */
namespace CapsuleCats.Engine;

/// <summary>No device: plays nothing, counts what it was asked to play.</summary>
public sealed class SilentAudio : IAudioBackend
{
    public bool Available => false;
    public int PlayCount { get; private set; }
    public int OneShotCount { get; private set; }
    /// <summary>
    /// A loop counts once: AudioSource.Advance wraps its time without calling here again.
    /// </summary>
    public void Play(AudioSource source, AudioClip clip, float volume, bool loop) => PlayCount++;
    public void Stop(AudioSource source) { }
    public void Pause(AudioSource source) { }
    public void Resume(AudioSource source) { }
    public void SetVolume(AudioSource source, float volume) { }
    /// <summary>
    /// A muted AudioSource returns before this call, so it adds nothing.
    /// </summary>
    public void PlayOneShot(AudioClip clip, float volume) => OneShotCount++;
    public void Update() { }
}
