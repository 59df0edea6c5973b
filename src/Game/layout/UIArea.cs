using System.Globalization;
using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// Keeps the HUD panel over the safe area (with the margins it was built with), sizes the dimming overlays to one
/// and a half screens so no inset or scale shows an edge, and scales the HUD's four anchor groups. The panel works
/// in HUD units, of which the screen is always the base height high, whatever scale the shared canvas has; the
/// groups, laid out for the base screen, then take the scale at which the base width fits the safe area on a
/// screen narrower than the base, or follow the world view on one whose safe area is wider than the screen, and
/// never grow past the safe area's height. Refits whenever the screen's pixel size changes.
/// </summary>
public sealed class UIArea : Component
{
    public const string DisplayTestObjectName = "forDisplayTest";
    const float OverlayCover = 1.5f;

    RectTransform Panel = null!;
    float lastWidth, lastHeight;
    public int BaseGameSpaceWidth = 720;
    public int BaseGameSpaceHeight = 1280;
    public bool UseCustomSafeArea;
    public Rect CustomSafeArea = new(0, 0, 1536, 2050);
    public RectTransform? LeftTop, CenterTop, RightTop, Center;
    public GameObject? Blackout, BlackoutForMain, BlackoutForGachaPopup;

    // The panel's margins and offset as built, in canvas units (the room the advert strip takes at the top).
    Vector2 _margin, _offset;

    protected override void Awake()
    {
        Panel = (RectTransform)transform;
        _margin = Panel.sizeDelta;
        _offset = Panel.anchoredPosition;
        Blackout?.SetActive(false);
        BlackoutForMain?.SetActive(false);
    }

    protected override void Start() => TakeDisplayTest();

    /// <summary>Takes the simulated safe area of the scene's "forDisplayTest" object, if there is one.</summary>
    public void TakeDisplayTest()
    {
        var test = GameObject.Find(DisplayTestObjectName)?.GetComponent<CustomSafearea>();
        if (test == null) return;
        UseCustomSafeArea = test.UseCustomSafeArea;
        CustomSafeArea = test.CustomSafeArea;
    }

    protected override void Update() => FitIfChanged();

    /// <summary>Fits unless the screen still has the size of the last fitting (the board's framing reads the fitted HUD).</summary>
    public void FitIfChanged()
    {
        float sw = Screen.width, sh = Screen.height;
        if (sw <= 0 || sh <= 0 || (sw == lastWidth && sh == lastHeight)) return;
        SafeUIAreaSet2();
        lastWidth = sw;
        lastHeight = sh;
    }

    public void SafeUIAreaSet2()
    {
        float sw = Screen.width, sh = Screen.height;
        if (sw <= 0 || sh <= 0) return;
        // The canvas scale comes from the Resizer; it must have seen this screen before the scale is read.
        var resizer = Services.Find<Resizer>();
        resizer?.FitIfChanged();
        var canvas = Panel.gameObject.GetComponentInParent<Canvas>();
        float k = canvas != null && canvas.scaleFactor > 0 ? canvas.scaleFactor : 1f;
        var r = Resizer.SafeRect(UseCustomSafeArea, CustomSafeArea);
        // HUD units per pixel, and canvas units per HUD unit.
        float c = BaseGameSpaceHeight / sh;
        float u = 1f / (c * k);
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "{0} * {1}", r.width * c, r.height * c));

        Panel.anchorMin = Panel.anchorMax = Panel.pivot = new Vector2(0.5f, 0.5f);
        Panel.localScale = new Vector3(u, u, 1);
        Panel.sizeDelta = (new Vector2(r.width, r.height) / k + _margin) / u;
        Panel.anchoredPosition = (r.center - new Vector2(sw, sh) / 2f) / k + _offset;

        // Centred on the screen, whatever part of it the overlay's parent covers.
        var screenUnits = new Vector2(sw, sh) / k;
        foreach (var overlay in new[] { Blackout, BlackoutForMain, BlackoutForGachaPopup })
        {
            if (overlay == null || overlay.transform is not RectTransform rt) continue;
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
            rt.sizeDelta = screenUnits * OverlayCover;
            var parentCentre = rt.parent is RectTransform p ? p.ScreenRect.center : new Vector2(sw, sh) / 2f;
            rt.anchoredPosition = (new Vector2(sw, sh) / 2f - parentCentre) / k;
        }

        float s = GroupScaleFor(r, sw, sh, resizer);
        var scale = new Vector3(s, s, 0);
        foreach (var group in new[] { LeftTop, CenterTop, RightTop, Center })
            if (group != null) group.localScale = scale;

        Debug.Log(string.Format(CultureInfo.InvariantCulture, "{0} _ {1} x {2}", Screen.safeArea, sw, sh));
    }

    /// <summary>The anchor groups' scale for the safe rectangle r of a sw x sh screen.</summary>
    public float GroupScaleFor(Rect r, float sw, float sh, Resizer? resizer)
    {
        float gw = BaseGameSpaceWidth, gh = BaseGameSpaceHeight;
        float c = gh / sh;
        float ab = gw / gh, ar = r.width / r.height, aspect = sw / sh;
        float s = 1;
        if (ar < ab) s = r.width * c / gw;
        else if (ar > aspect && ar > ab)
        {
            // The share of the base view that the main camera keeps on this screen (it widens its view to fit
            // the safe area the Resizer works with): the HUD shrinks as the board does. Taken without the level's
            // zoom, so the HUD does not depend on how far the board has grown.
            var rr = Resizer.SafeRect(resizer?.UseCustomArea ?? false, resizer?.CustomSafeArea ?? default);
            s = MathF.Min(rr.width / (ab * sh), rr.height / sh);
        }
        // Never taller than the safe area: a wide screen with insets top or bottom would push the middle group out.
        return MathF.Min(s, r.height * c / gh);
    }
}
