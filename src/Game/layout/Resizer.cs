using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// Lays the interface out for the base screen on the actual one: every canvas of its scene gets the scale at
/// which the base layout just fits the safe area (the base width on screens taller than the base, the base
/// height on wider ones), and the panel layer is kept over the safe area. Refits whenever the screen's pixel
/// size changes; each fit is computed from the base size and the screen alone.
/// </summary>
public sealed class Resizer : Component
{
    public Rect CustomSafeArea;
    public bool UseCustomArea;
    public float BaseWidth = 720;
    public float BaseHeight = 1280;
    public float lastWidth, lastHeight;
    /// <summary>The panel layer, kept over the safe area; set up with the scene.</summary>
    public RectTransform? UICanvas;
    /// <summary>Other full-screen layers kept over the safe area: the advert overlay, so its banner clears a notch.</summary>
    public List<RectTransform> SafeAreaLayers = new();
    /// <summary>The canvases scaled; empty means every canvas of this scene, found when the component starts.</summary>
    public List<Canvas> Canvases = new();

    protected override void Start() => FindCanvases();

    // Also on the first fit: another component's start may ask for a fit before this one's start ran.
    void FindCanvases()
    {
        if (Canvases.Count > 0) return;
        foreach (var canvas in FindObjectsOfType<Canvas>(true))
            if (canvas.gameObject.scene == gameObject.scene) Canvases.Add(canvas);
    }

    protected override void Update() => FitIfChanged();

    /// <summary>Fits unless the screen still has the size of the last fitting (others may call it to be sure of a fresh fit).</summary>
    public void FitIfChanged()
    {
        float sw = Screen.width, sh = Screen.height;
        if (sw <= 0 || sh <= 0 || (lastWidth == sw && lastHeight == sh)) return;
        Fit();
        lastWidth = sw;
        lastHeight = sh;
    }

    public void Fit()
    {
        float sw = Screen.width, sh = Screen.height;
        if (sw <= 0 || sh <= 0) return;
        FindCanvases();
        var r = SafeRect(UseCustomArea, CustomSafeArea);
        // The engine's canvas matches one side of a reference size; this reference makes that side's scale
        // the safe area's, so the base layout fits inside the safe area.
        var reference = new Vector2(BaseWidth * sw / r.width, BaseHeight * sh / r.height);
        float match = r.width / BaseWidth < r.height / BaseHeight ? 0f : 1f;
        foreach (var canvas in Canvases)
        {
            if (canvas.IsDestroyed) continue;
            canvas.referenceResolution = reference;
            canvas.matchWidthOrHeight = match;
        }
        if (UICanvas != null) PlaceOver(UICanvas, r, sw, sh);
        foreach (var layer in SafeAreaLayers)
            if (!layer.gameObject.IsDestroyed) PlaceOver(layer, r, sw, sh);
    }

    /// <summary>Canvas units to screen pixels at which a base layout of bw x bh fits the rectangle.</summary>
    public static float CanvasScale(Rect r, float bw, float bh) => MathF.Min(r.width / bw, r.height / bh);

    /// <summary>The custom rectangle when asked for, else the platform's safe area; an empty one stands for the whole screen.</summary>
    public static Rect SafeRect(bool useCustom, Rect custom)
    {
        var r = useCustom ? custom : Screen.safeArea;
        if (r.width <= 0 || r.height <= 0) r = new Rect(0, 0, Screen.width, Screen.height);
        return r;
    }

    /// <summary>Anchors a rectangle of a full-screen canvas to a pixel rectangle; its own margins stay.</summary>
    public static void PlaceOver(RectTransform rt, Rect r, float sw, float sh)
    {
        rt.anchorMin = new Vector2(r.x / sw, r.y / sh);
        rt.anchorMax = new Vector2((r.x + r.width) / sw, (r.y + r.height) / sh);
    }
}
