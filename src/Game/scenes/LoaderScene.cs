/*
 * Builds a single canvas object with a backdrop and a logo under it, then adds the SceneLoader to
 * the same object and gives it the logo image.
 */
using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>The start-up scene: a full-screen canvas with the logo, above everything the game scene draws.</summary>
public static class LoaderScene
{
    const int CanvasOrder = 1000;
    const float LogoSize = 460f;
    static readonly Color Backdrop = Color.Hex("#FFF1DC");

    public static void Build()
    {
        var root = new GameObject("LoaderCanvas", ui: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = CanvasOrder;
        // Weighs width and height equally when the canvas scales to a screen of another shape.
        canvas.matchWidthOrHeight = 0.5f;
        root.AddComponent<CanvasGroup>();

        var backdrop = GameObject.CreateUI("Backdrop", root.transform);
        backdrop.rectTransform.Stretch();
        backdrop.AddComponent<Image>().color = Backdrop;

        var logo = GameObject.CreateUI("Logo", root.transform);
        logo.rectTransform.sizeDelta = new Vector2(LogoSize, LogoSize);
        var logoImage = logo.AddComponent<Image>();
        logoImage.sprite = Sprites.Get("Logo");
        logoImage.preserveAspect = true;
        // The logo takes no taps; they fall through to the full-screen backdrop behind it.
        logoImage.raycastTarget = false;

        var loader = root.AddComponent<SceneLoader>();
        loader.Logo = logoImage;
    }
}
