using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>Small helpers the scene builders use to lay out UI: images, texts and buttons in one line each.</summary>
public static class UiKit
{
    public static readonly Color GoldText = Color.Hex("#FFC83D");
    public static readonly Color GoldOutline = Color.Hex("#9A6400");
    public static readonly Color Ink = Color.Hex("#6B4A3A");
    /// <summary>The rose outline of panel titles on their ribbons.</summary>
    public static readonly Color RibbonOutline = Color.Hex("#C8506A");
    /// <summary>The cream of list rows and fields inside panels.</summary>
    public static readonly Color RowTint = Color.Hex("#FFF6EC");
    public static readonly Color PanelTitle = Color.Hex("#FFFFFF");

    public static RectTransform Rect(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform;
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt;
    }

    public static RectTransform Stretch(string name, Transform parent)
    {
        var rt = GameObject.CreateUI(name, parent).rectTransform;
        rt.Stretch();
        return rt;
    }

    public static Image Image(string name, Transform parent, string? sprite, Vector2 anchor, Vector2 position, Vector2 size, bool sliced = false)
    {
        var rt = Rect(name, parent, anchor, position, size);
        var img = rt.gameObject.AddComponent<Image>();
        if (sprite != null) img.sprite = Sprites.Get(sprite);
        if (sliced) img.type = ImageType.Sliced;
        return img;
    }

    public static Text Label(string name, Transform parent, string text, int fontSize, Color color, Vector2 anchor, Vector2 position, Vector2 size,
        TextAnchor alignment = TextAnchor.MiddleCenter, float outline = 0, Color? outlineColor = null)
    {
        var rt = Rect(name, parent, anchor, position, size);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        t.outlineWidth = outline;
        if (outlineColor is Color oc) t.outlineColor = oc;
        return t;
    }

    /// <summary>A text filling its parent.</summary>
    public static Text FillLabel(string name, Transform parent, string text, int fontSize, Color color, float outline = 0, Color? outlineColor = null)
    {
        var t = Label(name, parent, text, fontSize, color, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, TextAnchor.MiddleCenter, outline, outlineColor);
        t.rectTransform.Stretch();
        return t;
    }

    /// <summary>A sliced button with a pressed sprite and a centred caption.</summary>
    public static Button Button(string name, Transform parent, string caption, Vector2 anchor, Vector2 position, Vector2 size,
        string sprite = "UI/Button", string pressed = "UI/ButtonPressed", int fontSize = 34)
    {
        var img = Image(name, parent, sprite, anchor, position, size, sliced: true);
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        button.pressedSprite = Sprites.Get(pressed);
        button.disabledSprite = Sprites.Get("UI/ButtonDisabled");
        if (caption.Length > 0) FillLabel("Caption", img.transform, caption, fontSize, Color.white, 2.5f, new Color(0, 0, 0, 0.25f));
        return button;
    }

    /// <summary>
    /// A panel's title on its ribbon across the top edge and its round close button at the top right, which runs
    /// <paramref name="close"/>. Returns the close button (for the panel's pop-in to hold).
    /// </summary>
    public static Button TitleAndClose(Transform panel, string title, Vector2 ribbonPos, Vector2 ribbonSize,
        Vector2 closePos, Vector2 closeSize, Action close)
    {
        var ribbon = Image("Title", panel, "UI/Ribbon", new Vector2(0.5f, 1), ribbonPos, ribbonSize, sliced: true);
        FillLabel("Text", ribbon.transform, title, 44, Color.white, 3f, RibbonOutline);
        var closeImage = Image("Close", panel, "UI/Close", new Vector2(1, 1), closePos, closeSize);
        var button = closeImage.gameObject.AddComponent<Button>();
        button.targetGraphic = closeImage;
        button.onClick.AddListener(close);
        return button;
    }

    /// <summary>
    /// A round HUD button: an icon that is the button, a caption under it and a hidden notification dot at its
    /// top right. Returns the button and the dot.
    /// </summary>
    public static (Button button, GameObject mark) HudButton(string name, Transform hud, string sprite, Vector2 anchor, Vector2 position,
        Vector2 size, string caption, int fontSize, Vector2 captionPos, Vector2 captionSize, Color captionOutline, Vector2 dotPos, Vector2 dotSize)
    {
        var icon = Image(name, hud, sprite, anchor, position, size);
        var button = icon.gameObject.AddComponent<Button>();
        button.targetGraphic = icon;
        var label = Label("Caption", icon.transform, caption, fontSize, Color.white, new Vector2(0.5f, 0.5f), captionPos, captionSize,
            TextAnchor.MiddleCenter, 3f, captionOutline);
        label.raycastTarget = false;
        var dot = Image("Notification", icon.transform, "UI/NoticeDot", new Vector2(1, 1), dotPos, dotSize);
        dot.raycastTarget = false;
        dot.gameObject.SetActive(false);
        return (button, dot.gameObject);
    }

    /// <summary>A full-screen dimming overlay: black, clear, inactive, catching taps so the game below is not touched.</summary>
    public static GameObject Overlay(string name, Transform parent)
    {
        var rt = Stretch(name, parent);
        rt.sizeDelta = new Vector2(400, 400); // larger than the screen, so scaling and safe-area insets never show an edge
        var img = rt.gameObject.AddComponent<Image>();
        img.color = new Color(0.12f, 0.06f, 0.1f, 0f);
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    /// <summary>
    /// Lets the back key close a panel as its close button would. Such a panel stays open when the game goes to
    /// the background: it holds something the player is deciding on, and the return finds it as it was.
    /// </summary>
    public static PanelAutoClose BackKeyCloses(GameObject panel, Button closeButton)
    {
        var auto = panel.AddComponent<PanelAutoClose>();
        auto.CloseOnPause = false;
        auto.CloseButton = closeButton;
        return auto;
    }
}
