using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>Keeps one image's fill amount equal to another's: a ring that shows the same progress as a picture.</summary>
public sealed class ImageFillMirror : Component
{
    public Image Source = null!;
    public Image Target = null!;

    protected override void Update() => Target.fillAmount = Source.fillAmount;
}
