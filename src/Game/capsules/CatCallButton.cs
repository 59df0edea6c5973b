using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The drop button: the capsule of the drop level, grey behind and coloured in front, filling as the
/// countdown nears zero; a little squash when pressed. Its click (bound with the scene) is the tap.
/// </summary>
public sealed class CatCallButton : Component, IPointerDownHandler
{
    const float FillSeconds = 0.1f;
    const float CountdownSpan = 10f;
    const float PressSeconds = 0.1f;
    const float PressedScale = 0.95f;
    const float ReboundScale = 1.05f;

    int catLevel;
    Button? _button;
    Action? _rebound;

    public Image CapsuleBG = null!;
    public Image CapsuleColored = null!;

    /// <summary>The countdown's whole seconds as the timer last set them; 0 shows no fill.</summary>
    public int Count { get; set; }

    public int DefaultCreateCatLevel
    {
        get => catLevel;
        set
        {
            if (value == catLevel) return;
            catLevel = value;
            SetCatCallButton();
        }
    }

    Button ButtonComponent => _button ??= GetComponent<Button>()
        ?? throw new InvalidOperationException($"CatCallButton on '{name}': the object has no Button");

    protected override void Awake() => _rebound = Rebound;

    protected override void OnEnable() => Count = 0;

    public void SetCatCallButton()
    {
        CapsuleBG.sprite = CapsuleSpriteManager.GetCapsuleImage(catLevel, false);
        CapsuleColored.sprite = CapsuleSpriteManager.GetCapsuleImage(catLevel, true);
        CapsuleColored.KillTweens();
        CapsuleColored.fillAmount = 0;
    }

    /// <summary>A full board disables the button: no clicks, no press animation.</summary>
    public void SetButtonEnable(bool enable)
    {
        var button = ButtonComponent;
        button.enabled = enable;
        button.interactable = enable;
    }

    public bool IsButtonEnabled => ButtonComponent.enabled;

    public void SetFill(float time)
    {
        float target = time == 0 ? 0 : 1 - time / CountdownSpan;
        // Each frame starts a fresh short glide towards the target; the previous one has nothing left to add.
        CapsuleColored.KillTweens();
        CapsuleColored.FillTo(target, FillSeconds);
    }

    protected override void Update() => SetFill(Count);

    public void OnPointerDown(PointerEventData e)
    {
        if (!ButtonComponent.enabled) return;
        transform.KillTweens();
        transform.localScale = Vector3.One;
        transform.ScaleTo(PressedScale, PressSeconds).OnComplete(_rebound!);
    }

    void Rebound()
    {
        transform.localScale = new Vector3(ReboundScale, ReboundScale, ReboundScale);
        transform.ScaleTo(1f, PressSeconds);
    }
}
