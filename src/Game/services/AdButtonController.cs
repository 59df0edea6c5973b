using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// On a watch-ad button: while polling is on, shows whether a rewarded video can be played. Without one the
/// button is disabled, greyed and a waiting indicator spins; with one it is the playable advert button.
/// </summary>
public sealed class AdButtonController : Component
{
    const float SpinSeconds = 4f;

    public RewardType RewardType;
    public Sprite? NoAdImage;
    public Sprite? LoadedAdImage;
    public GameObject? Prograssbar;
    public Button button = null!;
    public Text? ButtonText;
    public Image ButtonImage = null!;
    public bool StartToCheck;

    bool isAdOn;
    IAdNetwork? _network;

    bool IsAdOn
    {
        get => isAdOn;
        set
        {
            if (isAdOn == value) return;
            isAdOn = value;
            SetButton(value);
        }
    }

    /// <summary>The look the button shows now: true = playable.</summary>
    public bool ShowsAdReady => isAdOn;

    protected override void Start()
    {
        isAdOn = true;
        SetButton(true);
    }

    protected override void Update()
    {
        if (StartToCheck) IsAdOn = GetADVideoLoaded(RewardType);
    }

    protected override void OnDisable() => StartToCheck = false;

    public void StartToCheckAdOn() => StartToCheck = true;

    /// <summary>Whether the network has a rewarded video to play; the kind does not matter.</summary>
    public bool GetADVideoLoaded(RewardType rewardType)
    {
        _network ??= GameServices.FindAds();
        return _network?.IsRewardedVideoAvailable() ?? false;
    }

    public void SetButton(bool isOn)
    {
        if (isOn)
        {
            button.interactable = true;
            ShowSprite(LoadedAdImage);
            ButtonText?.gameObject.SetActive(true);
            if (Prograssbar != null)
            {
                Prograssbar.transform.KillTweens();
                Prograssbar.SetActive(false);
            }
        }
        else
        {
            Prograssbar?.SetActive(true);
            button.interactable = false;
            ButtonText?.gameObject.SetActive(false);
            ShowSprite(NoAdImage);
            if (Prograssbar != null)
            {
                Prograssbar.transform.KillTweens();
                Prograssbar.transform.RotateBy(-360f, SpinSeconds).Ease(Ease.Linear).Loops(-1, LoopType.Incremental);
            }
        }
    }

    void ShowSprite(Sprite? sprite)
    {
        // The button restores its normal sprite on every press, so that sprite has to change with the look.
        if (button.targetGraphic == ButtonImage && button.interactable) button.SetNormalLook(sprite, ButtonImage.color);
        else ButtonImage.sprite = sprite;
    }
}
