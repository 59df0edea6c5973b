using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The background music: once the game has started it follows the record's music switch every frame,
/// starting or pausing the looping source on its object only when the switch changes.
/// </summary>
public sealed class BgmManager : Component
{
    AudioSource? audiosource;
    bool isBgmOn;

    public bool IsBGM_On
    {
        get => isBgmOn;
        set
        {
            if (value == isBgmOn) return;
            if (value) PlayBGM();
            else StopBGM();
            isBgmOn = value;
        }
    }

    protected override void Start() => audiosource = GetComponent<AudioSource>();

    protected override void Update()
    {
        if (DataBox.GameStart) IsBGM_On = DataBox.GameData.MusicOn;
    }

    /// <summary>Plays on from where a pause left it, or from the start.</summary>
    public void PlayBGM()
    {
        if (audiosource is not { enabled: true }) return;
        audiosource.UnPause();
        if (!audiosource.isPlaying) audiosource.Play();
    }

    public void StopBGM()
    {
        if (audiosource is not { enabled: true }) return;
        audiosource.Pause();
    }

    // The frames stop while the game is in the background; so does the music, and it goes on where it was.
    protected override void OnApplicationPause(bool paused)
    {
        if (audiosource is not { enabled: true }) return;
        if (paused) audiosource.Pause();
        else if (isBgmOn) audiosource.UnPause();
    }
}
