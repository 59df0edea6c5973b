using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// Announces a cat level never reached before: over a dimmed screen, the cat of the record's highest level
/// between two spinning fanfares, with its level line and name. Opens when its object is activated.
/// </summary>
public sealed class NewcatOpenPanel : Component
{
    const float FadeSeconds = 0.3f;
    const float GroupRise = 30f;
    const float PanelDelay = 0.15f;
    const float CloseUnlockSeconds = 0.5f;
    const float CloseSeconds = 0.32f;
    const float BlackoutSeconds = 0.3f;
    // The cat as it stands on the board: the player meets the new cat exactly as it will look there.
    const CatInfoManager.SpriteType Picture = CatInfoManager.SpriteType.NOMAL;

    public Image CatImage = null!;
    public Text CatLevel = null!;
    public Text CatName = null!;
    public CanvasGroup titleGroup = null!;
    public CanvasGroup panelGroup = null!;
    public Transform fanfareBig = null!;
    public Transform fanfareSmall = null!;
    public Button CloseButton = null!;

    AudioSource? _sound;
    bool _closing;
    Vector3 _titleHome, _panelHome;
    // The pops' settling steps, made once rather than on every opening.
    Action? _settleCat, _settleBig, _settleSmall;

    /// <summary>True from the opening until Close is asked for.</summary>
    public bool IsOpen => gameObject.activeInHierarchy && !_closing;

    UIUpdater Hud => Services.Get<UIUpdater>();

    protected override void Awake() => _sound = GetComponent<AudioSource>();

    protected override void OnEnable()
    {
        _closing = false;
        Hud.BlackOutPanel(true, BlackoutType.NORMAL, BlackoutSeconds);

        int level = DataBox.GameData.MaxCatLevel;
        var row = CatInfoManager.GetCatInfo(level);
        CatLevel.text = Util.LevelText(row.Level);
        CatName.text = row.NameEng ?? "";
        CatImage.sprite = CatInfoManager.GetCatSprite(level, Picture);
        CatImage.SetNativeSize();

        CatReveal.Stop(CatImage, fanfareBig, fanfareSmall);
        titleGroup.transform.KillTweens();
        panelGroup.transform.KillTweens();
        _titleHome = titleGroup.transform.localPosition;
        _panelHome = panelGroup.transform.localPosition;
        OpenPanel();
    }

    void OpenPanel()
    {
        CloseButton.interactable = false;
        var up = new Vector3(0, GroupRise, 0);
        titleGroup.alpha = 0;
        titleGroup.FadeTo(1, FadeSeconds);
        titleGroup.transform.MoveBy(up, FadeSeconds);
        panelGroup.alpha = 0;
        panelGroup.FadeTo(1, FadeSeconds).Delay(PanelDelay);
        panelGroup.transform.MoveBy(up, FadeSeconds).Delay(PanelDelay);
        if (DataBox.GameData.SoundOn) _sound?.Play();
        SetCatGroupTween(0, 1, FadeSeconds);
        CatReveal.Pop(CatImage.transform, _settleCat ??= CatReveal.Settler(CatImage.transform, CatReveal.CatRestScale));
        CatReveal.Pop(fanfareBig, _settleBig ??= CatReveal.Settler(fanfareBig, CatReveal.FanfareRestScale));
        CatReveal.Pop(fanfareSmall, _settleSmall ??= CatReveal.Settler(fanfareSmall, CatReveal.FanfareRestScale));
        CatReveal.Spin(fanfareBig, fanfareSmall);
        CallAfter(nameof(Unlock), CloseUnlockSeconds, _unlock ??= Unlock);
    }

    void Unlock() => CloseButton.interactable = true;

    public void Close()
    {
        // The button, the back key and auto-close can all ask in one frame; close once.
        if (!IsOpen) return;
        _closing = true;
        ClosePanel();
    }

    // Made once each: a method group passed on every showing would be a new delegate each time.
    Action? _unlock, _hide;

    void ClosePanel()
    {
        if (DataBox.isTutorial) Tutorial.Advance();
        var down = new Vector3(0, -GroupRise, 0);
        titleGroup.FadeTo(0, FadeSeconds);
        titleGroup.transform.MoveBy(down, FadeSeconds);
        panelGroup.FadeTo(0, FadeSeconds);
        panelGroup.transform.MoveBy(down, FadeSeconds);
        CatImage.FadeTo(0, FadeSeconds);
        CatReveal.ImageOf(fanfareBig).FadeTo(0, FadeSeconds);
        CatReveal.ImageOf(fanfareSmall).FadeTo(0, FadeSeconds);
        CallAfter(nameof(Hide), CloseSeconds, _hide ??= Hide);
    }

    void Hide()
    {
        CatReveal.Stop(CatImage, fanfareBig, fanfareSmall);
        titleGroup.transform.localPosition = _titleHome;
        panelGroup.transform.localPosition = _panelHome;
        this.KillTweens();
        gameObject.SetActive(false);
        Hud.BlackOutPanel(false, BlackoutType.NORMAL, BlackoutSeconds);
    }

    public void SetCatGroupTween(float start, float end, float fadeTime) =>
        CatReveal.FadeGroup(CatImage, fanfareBig, fanfareSmall, start, end, fadeTime);
}
