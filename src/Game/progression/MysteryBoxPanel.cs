using System.Globalization;
using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// Opens a mystery capsule: draws the level of the cat inside, reveals it, and offers to raise the level
/// by one per rewarded video while it is below the cap; closing puts the cat on the capsule's seat.
/// The drawn level and every upgrade live only here until closing creates the cat.
/// </summary>
public sealed class MysteryBoxPanel : Component
{
    public const int LowestLevel = 2;
    public const string OpenParameter = "isOpen";
    const int CapBelowHighest = 4;
    const float FadeSeconds = 0.3f;
    const float GroupRise = 30f;
    const float PanelDelay = 0.15f;
    const float CapsuleDrop = 40f;
    const float CapsulePeakScale = 1.3f;
    const float CapsuleFadeOutSeconds = 0.6f;
    const float CapsuleLiftSeconds = 0.1f;
    const float StepSeconds = 0.3f;
    const float ButtonAppearDelay = 0.5f;
    const float ButtonFadeSeconds = 0.5f;
    const float ButtonUnlockDelay = 0.3f;
    const float CloseSeconds = 0.5f;
    const float BlackoutSeconds = 0.3f;
    // The cat as it will stand on the board once the capsule opens.
    const CatInfoManager.SpriteType Picture = CatInfoManager.SpriteType.NOMAL;
    static readonly Action s_noAction = static () => { };

    public Image CatImage = null!;
    public Text NameUpgrade = null!;
    public Text NameConfirm = null!;
    public GameObject UpgradeButton = null!;
    public GameObject ConfirmButton = null!;
    public CanvasGroup titleGroup = null!;
    public CanvasGroup panelGroup = null!;
    public Image CapsuleImage = null!;
    public Transform fanfareBig = null!;
    public Transform fanfareSmall = null!;
    public GameObject Particle = null!;
    public Button ExitButton = null!;
    public Button button = null!;
    public GameObject buttonObject = null!;
    public Seat? tempSeat;
    public int WillCreatedLevel;
    public Action? callback;
    public Vector3 TitleGroupInitPosition, PanelGroupInitPosition;

    AudioSource? _sound;
    CapsuleOpenAnimation? _capsuleAnimation;
    Vector3 _capsuleHome;
    bool _closing;
    // Made once rather than on every opening: the pops' settling steps, the groups' return home and the
    // label of each level shown (by level, with the name it was made from).
    Action? _settleCat, _settleBig, _settleSmall, _groupsHome;
    // The steps of the opening and closing, made once: a method group passed each time is a new delegate.
    Action? _dropCapsule, _openCapsule, _revealCat, _buttonAppears, _buttonAnswers, _hide;
    (string? Name, string? Text)[] _labels = [];

    /// <summary>The level the drawn cat may be raised to: four below the highest cat level, at least 1.</summary>
    public static int LevelCap(int maxCatLevel) => Math.Max(maxCatLevel - CapBelowHighest, 1);

    /// <summary>A level drawn uniformly from 2 to the cap, both included; 2 when the cap is below 3.</summary>
    public static int DrawLevel(int cap) => cap < LowestLevel + 1 ? LowestLevel : GameRandom.Range(LowestLevel, cap + 1);

    /// <summary>The cap for the record's highest cat level as it stands now.</summary>
    public int Cap => LevelCap(DataBox.GameData.MaxCatLevel);

    /// <summary>True from the opening until Close is asked for.</summary>
    public bool IsOpen => gameObject.activeInHierarchy && !_closing;

    UIUpdater Hud => Services.Get<UIUpdater>();

    protected override void Awake()
    {
        _sound = GetComponent<AudioSource>();
        _capsuleAnimation = CapsuleImage.GetComponent<CapsuleOpenAnimation>();
        _capsuleHome = CapsuleImage.transform.localPosition;
    }

    /// <summary>Remembers the capsule being opened and what removes it, then opens the panel.</summary>
    public void SetMysteryboxSeat(Seat seat, Action callback)
    {
        tempSeat = seat;
        this.callback = callback;
        gameObject.SetActive(true);
    }

    protected override void OnEnable()
    {
        _closing = false;
        Particle.SetActive(false);
        Hud.BlackOutPanel(true, BlackoutType.NORMAL, BlackoutSeconds);

        StopAnimations();
        TitleGroupInitPosition = titleGroup.transform.localPosition;
        PanelGroupInitPosition = panelGroup.transform.localPosition;
        // Every opening drops the capsule from the same place, however the last one ended.
        CapsuleImage.transform.localPosition = _capsuleHome;
        _capsuleAnimation?.SetBool(OpenParameter, false);

        WillCreatedLevel = DrawLevel(Cap);
        SetPanelImage(WillCreatedLevel);
        OpenPanel();
    }

    /// <summary>The picture of a level and the one button offered for it: upgrade below the cap, else confirm.</summary>
    public void SetPanelImage(int WillCreatedLevel)
    {
        Text label;
        if (WillCreatedLevel < Cap)
        {
            ConfirmButton.SetActive(false);
            buttonObject = UpgradeButton;
            label = NameUpgrade;
        }
        else
        {
            UpgradeButton.SetActive(false);
            buttonObject = ConfirmButton;
            label = NameConfirm;
        }
        button = buttonObject.GetComponent<Button>()
                 ?? throw new InvalidOperationException($"MysteryBoxPanel: the button object '{buttonObject.name}' has no Button");
        var row = CatInfoManager.GetCatInfo(WillCreatedLevel);
        label.text = LabelOf(row);
        buttonObject.SetActive(false);
        button.interactable = false;
        SetOfferAnswers(false);
        CatImage.sprite = CatInfoManager.GetCatSprite(WillCreatedLevel, Picture);
    }

    // The opening reveals in steps, each a delayed call named OpenPanel (so stopping that name stops the rest).
    void OpenPanel()
    {
        ExitButton.interactable = false;
        button.interactable = false;
        var clear = new Color(1, 1, 1, 0);
        CatImage.color = clear;
        CapsuleImage.color = clear;
        // The fanfares keep their tint; only their alpha starts at 0.
        foreach (var fanfare in (ReadOnlySpan<Transform>)[fanfareBig, fanfareSmall])
        {
            var image = CatReveal.ImageOf(fanfare);
            image.color = image.color.WithAlpha(0);
        }
        var up = new Vector3(0, GroupRise, 0);
        titleGroup.alpha = 0;
        titleGroup.FadeTo(1, FadeSeconds);
        titleGroup.transform.MoveBy(up, FadeSeconds);
        panelGroup.alpha = 0;
        panelGroup.FadeTo(1, FadeSeconds).Delay(PanelDelay);
        panelGroup.transform.MoveBy(up, FadeSeconds).Delay(PanelDelay);
        CallAfter(nameof(OpenPanel), StepSeconds, _dropCapsule ??= DropCapsule);
    }

    void DropCapsule()
    {
        CapsuleImage.FadeTo(1, FadeSeconds);
        CapsuleImage.transform.MoveBy(new Vector3(0, -CapsuleDrop, 0), FadeSeconds).Ease(Ease.InOutQuad);
        CapsuleImage.transform.localScale = Vector3.Zero;
        CapsuleImage.transform.ScaleTo(CapsulePeakScale, FadeSeconds).Ease(Ease.InOutQuad);
        CallAfter(nameof(OpenPanel), StepSeconds, _openCapsule ??= OpenCapsule);
    }

    void OpenCapsule()
    {
        _capsuleAnimation?.SetBool(OpenParameter, true);
        if (DataBox.GameData.SoundOn) _sound?.Play();
        ShowButton();
        CallAfter(nameof(OpenPanel), StepSeconds, _revealCat ??= RevealCat);
    }

    void RevealCat()
    {
        ExitButton.interactable = true;
        Particle.SetActive(true);
        CapsuleImage.FadeTo(0, CapsuleFadeOutSeconds);
        SetCatGroupTween(0, 1, FadeSeconds);
        CatReveal.Pop(CatImage.transform, SettleCat);
        CatReveal.Pop(fanfareBig, _settleBig ??= CatReveal.Settler(fanfareBig, CatReveal.FanfareRestScale));
        CatReveal.Pop(fanfareSmall, _settleSmall ??= CatReveal.Settler(fanfareSmall, CatReveal.FanfareRestScale));
        CatReveal.Spin(fanfareBig, fanfareSmall);
    }

    // Delayed calls named ShowButton: the button appears, then answers.
    void ShowButton() => CallAfter(nameof(ShowButton), ButtonAppearDelay, _buttonAppears ??= ButtonAppears);

    void ButtonAppears()
    {
        buttonObject.SetActive(true);
        var group = buttonObject.GetComponent<CanvasGroup>();
        if (group != null)
        {
            group.KillTweens();
            group.alpha = 0;
            group.FadeTo(1, ButtonFadeSeconds);
        }
        CallAfter(nameof(ShowButton), ButtonUnlockDelay, _buttonAnswers ??= ButtonAnswers);
    }

    void ButtonAnswers()
    {
        SetOfferAnswers(true);
        // A watch-ad button stays disabled while no video can be played; its controller owns that look.
        var ad = buttonObject.GetComponent<AdButtonController>();
        button.interactable = ad == null || ad.ShowsAdReady;
    }

    // The offered button's group holds it back as well: a watch-ad button's controller enables its button
    // on its own (when it starts, when a video loads), which must not open the offer early or while closing.
    void SetOfferAnswers(bool answers)
    {
        var group = buttonObject.GetComponent<CanvasGroup>();
        if (group != null) group.interactable = answers;
    }

    /// <summary>Asks for the rewarded video whose reward is <see cref="AfterAdUpgradeCat"/>; bound to the upgrade button.</summary>
    public void UpgradeCatButton() => Util.ShowADReward(RewardType.MYSTERY_UPGRADE, 0, s_noAction);

    /// <summary>
    /// The reward of the upgrade video: one level more. Only while the panel is open and the level below the
    /// cap, so a late or repeated reward can neither touch a closed panel nor pass the cap.
    /// </summary>
    public void AfterAdUpgradeCat()
    {
        if (!IsOpen || WillCreatedLevel >= Cap)
        {
            Util.DebugLog($"MysteryBoxPanel: upgrade reward ignored (open {IsOpen}, level {WillCreatedLevel}, cap {Cap})");
            return;
        }
        WillCreatedLevel += 1;
        SetPanelImage(WillCreatedLevel);
        CatImage.transform.KillTweens();
        CatReveal.Pop(CatImage.transform, SettleCat);
        StopCoroutine(nameof(ShowButton));
        ShowButton();
    }

    /// <summary>Creates the cat of the current level on the capsule's seat and closes; once per opening.</summary>
    public void Close()
    {
        // Exit button, confirm button, back key and auto-close may all ask in one frame.
        if (!IsOpen) return;
        _closing = true;
        button.interactable = false;
        SetOfferAnswers(false);
        // An opening cut short must not bring its buttons back while the panel goes.
        StopCoroutine(nameof(OpenPanel));
        StopCoroutine(nameof(ShowButton));
        ClosePanel();
    }

    void ClosePanel()
    {
        var removeCapsule = callback;
        callback = null;
        removeCapsule?.Invoke();
        DataBox.GameData.MysteryboxOpenCount += 1;
        Cat.Create(tempSeat!, WillCreatedLevel, true, true);
        tempSeat = null;

        CapsuleImage.KillTweens();
        CapsuleImage.color = new Color(1, 1, 1, 0);
        CapsuleImage.transform.MoveBy(new Vector3(0, CapsuleDrop, 0), CapsuleLiftSeconds).Ease(Ease.OutQuad);

        var down = new Vector3(0, -GroupRise, 0);
        titleGroup.FadeTo(0, FadeSeconds);
        titleGroup.transform.MoveBy(down, FadeSeconds);
        panelGroup.FadeTo(0, FadeSeconds);
        panelGroup.transform.MoveBy(down, FadeSeconds).OnComplete(_groupsHome ??= GroupsHome);
        CallAfter(nameof(ClosePanel), CloseSeconds, _hide ??= Hide);
    }

    void Hide()
    {
        Hud.BlackOutPanel(false, BlackoutType.NORMAL, BlackoutSeconds);
        CatReveal.Stop(CatImage, fanfareBig, fanfareSmall);
        gameObject.SetActive(false);
    }

    public void SetCatGroupTween(float start, float end, float fadeTime) =>
        CatReveal.FadeGroup(CatImage, fanfareBig, fanfareSmall, start, end, fadeTime);

    Action SettleCat => _settleCat ??= CatReveal.Settler(CatImage.transform, CatReveal.CatRestScale);

    string LabelOf(CatLevelInfo row)
    {
        int level = row.Level;
        if (level < 0 || level > 1024) return Label(row);
        if (level >= _labels.Length) Array.Resize(ref _labels, level + 1);
        ref var entry = ref _labels[level];
        if (entry.Text is null || !ReferenceEquals(entry.Name, row.NameEng)) entry = (row.NameEng, Label(row));
        return entry.Text!;
    }

    static string Label(CatLevelInfo row) => string.Format(CultureInfo.InvariantCulture, "Lv.{0} {1}", row.Level, row.NameEng);

    void GroupsHome()
    {
        titleGroup.transform.localPosition = TitleGroupInitPosition;
        panelGroup.transform.localPosition = PanelGroupInitPosition;
    }

    void StopAnimations()
    {
        CatReveal.Stop(CatImage, fanfareBig, fanfareSmall);
        CapsuleImage.KillTweens();
        CapsuleImage.transform.KillTweens();
        titleGroup.KillTweens();
        titleGroup.transform.KillTweens();
        panelGroup.KillTweens();
        panelGroup.transform.KillTweens();
    }
}
