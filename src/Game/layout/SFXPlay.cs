using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>A control's own sound: plays the source on its object when the record's sound switch is on.</summary>
public sealed class SFXPlay : Component
{
    AudioSource? AudioSource;

    protected override void OnEnable() => AudioSource = GetComponent<AudioSource>();

    public void Play()
    {
        if (!DataBox.GameData.SoundOn) return;
        AudioSource?.Play();
    }
}
