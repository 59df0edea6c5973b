using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The shared sound effects: the capsule-opening sound, played on this object's own source, and the merge
/// notes that the merge combo plays on its source. Silent while the record's SoundOn is off.
/// </summary>
public sealed class SFXManager : Component
{
    AudioSource? audioSource;

    public AudioClip OpenSound = null!;
    /// <summary>One clip per combo step, rising.</summary>
    public AudioClip[] MergeSounds = [];

    protected override void OnEnable() => audioSource = GetComponent<AudioSource>();

    /// <summary>Plays the opening sound, cutting off whatever effect the shared source was playing.</summary>
    public static void PlayOpenSound()
    {
        if (!DataBox.GameData.SoundOn) return;
        var manager = Services.Find<SFXManager>();
        if (manager?.audioSource == null) return;
        manager.audioSource.clip = manager.OpenSound;
        manager.audioSource.Play();
    }
}
