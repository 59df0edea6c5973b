using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>The HUD's experience bar and the level icon beside it, which pulses when experience arrives.</summary>
public sealed class ExpGuage : Component
{
    public Image ExpGuageFill = null!;
    public RectTransform LevelIcon = null!;

    public void UpdateGuage(float CurrnetExp, float totalLevelExp)
    {
        ExpGuageFill.fillAmount = CurrnetExp == 0 ? 0 : CurrnetExp / totalLevelExp;
    }

    public void GotExp()
    {
        LevelIcon.KillTweens();
        LevelIcon.localScale = new System.Numerics.Vector3(0.9f, 0.9f, 1f);
        LevelIcon.ScaleTo(1.3f, 0.2f).OnComplete(() => LevelIcon.ScaleTo(1.0f, 0.1f));
    }
}
