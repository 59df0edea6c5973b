using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// A hand that follows the pointer for screen recordings: 40 pixels right of and below it, shrinking while
/// the button is held. The hand is a UI image on its own canvas (<see cref="UIcamera"/>), anchored at the
/// canvas's lower left, which is how this engine draws on top of everything.
/// </summary>
public sealed class ForMovie : Component
{
    static readonly Vector2 PointerOffset = new(40, -40);

    public GameObject HandObject = null!;
    /// <summary>The canvas that draws the hand.</summary>
    public Canvas UIcamera = null!;

    Vector3 press = new(0.65f, 0.65f, 0.65f);
    Vector3 up = new(1, 1, 1);

    protected override void Update()
    {
        float scale = UIcamera.scaleFactor;
        if (scale > 0) HandObject.rectTransform.anchoredPosition = (Input.mousePosition + PointerOffset) / scale;
        if (Input.GetMouseButtonDown(0)) HandObject.transform.localScale = press;
        if (Input.GetMouseButtonUp(0)) HandObject.transform.localScale = up;
    }
}
