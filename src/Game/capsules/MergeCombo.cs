using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// Counts merges that follow each other within 1.5 s and plays a rising merge note for each: the first
/// merge of a combo plays the first clip, the next ones the following clips, the last clip repeats.
/// </summary>
public sealed class MergeCombo : Component
{
    public const float ComboSeconds = 1.5f;

    public bool inCombo;
    public int comboCount;
    AudioSource? audio;
    float time;

    public bool InCombo
    {
        get => inCombo;
        set => inCombo = value;
    }

    /// <summary>Each merge assigns ComboCount + 1; outside a combo that starts a new one at 0.</summary>
    public int ComboCount
    {
        get => comboCount;
        set
        {
            if (inCombo)
            {
                time = 0;
                comboCount = value;
            }
            else comboCount = 0;

            if (DataBox.GameData.SoundOn)
            {
                var clip = GetClip(comboCount);
                if (audio != null)
                {
                    audio.clip = clip;
                    audio.Play();
                }
            }
            time = 0;
            inCombo = true;
        }
    }

    /// <summary>The clip for the running combo; clamps the count to the last clip (the argument is unused).</summary>
    public AudioClip? GetClip(int ComboCount)
    {
        var sounds = Services.Find<SFXManager>()?.MergeSounds ?? [];
        if (sounds.Length == 0) return null;
        if (comboCount >= sounds.Length) comboCount = sounds.Length - 1;
        return sounds[comboCount];
    }

    protected override void OnEnable() => audio = GetComponent<AudioSource>();

    protected override void Update()
    {
        if (!inCombo) return;
        time += Time.deltaTime;
        if (time > ComboSeconds)
        {
            time = 0;
            inCombo = false;
        }
    }
}
