namespace CapsuleCats.Engine;

/// <summary>Fades and gates everything beneath it: alpha multiplies, blocksRaycasts=false lets taps through.</summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    public bool blocksRaycasts = true;
    public bool interactable = true;
}
