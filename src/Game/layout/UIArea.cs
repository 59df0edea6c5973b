using System.Globalization;
using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// Keeps the HUD panel over the safe area (with the margins it was built with), sizes the dimming overlays
/// to one and a half screens so no inset or scale shows an edge, and scales the HUD's anchor groups so the
/// base layout fits the panel. Refits whenever the screen's pixel size changes.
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

    protected override void Awake()
    {
        Panel = (RectTransform)transform;
        Blackout?.SetActive(false);
        BlackoutForMain?.SetActive(false);
    }

    protected override void Start()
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
        FindObjectOfType<Resizer>()?.FitIfChanged();
        var canvas = Panel.gameObject.GetComponentInParent<Canvas>();
        float k = canvas != null ? canvas.scaleFactor : 1f;
        var r = Resizer.SafeRect(UseCustomSafeArea, CustomSafeArea);
        var panelSize = new Vector2(r.width, r.height) / k;
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "{0} * {1}", panelSize.X, panelSize.Y));

        Resizer.PlaceOver(Panel, r, sw, sh);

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

        // The largest scale, never above 1, at which the base layout fits the panel.
        float s = MathF.Min(1f, MathF.Min(panelSize.X / BaseGameSpaceWidth, panelSize.Y / BaseGameSpaceHeight));
        var scale = new Vector3(s, s, 1);
        foreach (var group in new[] { LeftTop, CenterTop, RightTop, Center })
            if (group != null) group.localScale = scale;

        Debug.Log(string.Format(CultureInfo.InvariantCulture, "{0} _ {1} x {2}", Screen.safeArea, sw, sh));
    }
}
