using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The developer tools, built only in test mode (--test-mode, or testMode in settings.json): the test-mode
/// switch, the test buttons (a capsule, one level-1 cat, gold, experience), the safe-area readout, the
/// window-size fields (F10) with the screenshot key (S), the hand cursor for recordings and the simulated
/// device shapes (F9). Runs once the hub exists.
/// </summary>
public static class DevToolsBuilder
{
    public const int HandCanvasOrder = 3000;

    static readonly Vector2 TopLeft = new(0, 1), BottomLeft = new(0, 0), TopCentre = new(0.5f, 1), Centre = new(0.5f, 0.5f);

    // Test buttons, a column at the left under the awards button.
    static readonly Vector2 MoneyPos = new(20, -300), MoneySize = new(260, 32);
    static readonly Vector2 FirstButtonPos = new(74, -360), ButtonStep = new(0, -76), ButtonSize = new(124, 64);
    // Safe-area readout, at the bottom left above the shop button.
    static readonly Vector2 ReadoutPos = new(16, 300), ReadoutStep = new(0, -28), ReadoutSize = new(360, 26);
    // Window-size fields, under the top bar (hidden until F10).
    static readonly Vector2 InputsPos = new(0, -320), InputsSize = new(460, 90);
    static readonly Vector2 WidthPos = new(-150, 0), HeightPos = new(-10, 0), FieldSize = new(120, 64);
    static readonly Vector2 SetPos = new(150, 0), SetSize = new(130, 64);
    static readonly Vector2 NoticePos = new(0, -66), NoticeSize = new(620, 40);
    static readonly Vector2 HandSize = new(96, 96), HandPivot = new(0.3f, 0.86f);

    const int ButtonFontSize = 26, ReadoutFontSize = 20, FieldFontSize = 30;
    static readonly Color DevInk = Color.Hex("#FFFFFF");

    public static void Build(SceneContext ctx, DataBox hub)
    {
        if (!Settings.Current.TestMode) return;

        var tools = UiKit.Stretch("Dev Tools", ctx.HudRoot);
        tools.gameObject.AddComponent<ForTest>().isTest = true;
        BuildTestButtons(tools, hub, ctx.BoardObject.GetComponent<SeatManager>()
            ?? throw new InvalidOperationException("DevToolsBuilder: build the board first"),
            ctx.BoardObject.GetComponent<CreateManager>()
            ?? throw new InvalidOperationException("DevToolsBuilder: build the board first"));
        BuildReadout(tools);
        BuildWindowTool(tools);
        BuildHand();
        BuildDisplayTest();
    }

    /// <summary>The "forDisplayTest" object: the simulated device shapes, the one from the settings in use.</summary>
    static void BuildDisplayTest()
    {
        var go = new GameObject(UIArea.DisplayTestObjectName);
        go.SetActive(false);
        // The simulated area first: the presets scale the rectangle it picks when both wake.
        var display = go.AddComponent<CustomSafearea>();
        var presets = go.AddComponent<DisplayTestPresets>();
        presets.Display = display;
        presets.Preset = DisplayTestPresets.FromSetting(Settings.Current.SafeAreaPreset);
        go.SetActive(true);
    }

    static void BuildTestButtons(RectTransform tools, DataBox hub, SeatManager seats, CreateManager creator)
    {
        var money = UiKit.Label("Total Money", tools, "0", ReadoutFontSize + 4, DevInk, TopLeft, MoneyPos, MoneySize,
            TextAnchor.MiddleLeft, 2.5f, UiKit.Ink);
        money.rectTransform.pivot = new Vector2(0, 0.5f);
        var buttons = tools.gameObject.AddComponent<ForTestButton>();
        buttons.seatManager = seats;
        buttons.dataBox = hub;
        buttons.totalMoney = money;

        (string caption, Action click)[] rows =
            [("Cat", buttons.GetCat), ("Lv.1", creator.OnclickCreateCat), ("+100", buttons.GetMoney), ("+Exp", buttons.GetExp)];
        for (int i = 0; i < rows.Length; i++)
        {
            var b = UiKit.Button("Test " + rows[i].caption, tools, rows[i].caption, TopLeft, FirstButtonPos + ButtonStep * i, ButtonSize,
                fontSize: ButtonFontSize);
            b.onClick.AddListener(rows[i].click);
        }
    }

    static void BuildReadout(RectTransform tools)
    {
        var readout = tools.gameObject.AddComponent<SafeArea>();
        var lines = new Text[3];
        for (int i = 0; i < lines.Length; i++)
        {
            lines[i] = UiKit.Label("Safe Area " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), tools, "", ReadoutFontSize, DevInk, BottomLeft, ReadoutPos + ReadoutStep * i,
                ReadoutSize, TextAnchor.MiddleLeft, 2f, UiKit.Ink);
            lines[i].rectTransform.pivot = new Vector2(0, 0.5f);
        }
        readout.message1 = lines[0];
        readout.message2 = lines[1];
        readout.message3 = lines[2];
    }

    static void BuildWindowTool(RectTransform tools)
    {
        var inputs = UiKit.Image("Window Size", tools, "UI/PanelInner", TopCentre, InputsPos, InputsSize, sliced: true);
        var resizer = tools.gameObject.AddComponent<WindowResizer>();
        resizer.InputObjects = inputs.gameObject;
        resizer.width = Field("Width", inputs.transform, WidthPos);
        resizer.height = Field("Height", inputs.transform, HeightPos);
        var set = UiKit.Button("Set Size", inputs.transform, "Set", Centre, SetPos, SetSize, fontSize: ButtonFontSize);
        set.onClick.AddListener(resizer.ChangeWindowSize);
        resizer.Notice = UiKit.Label("Size Notice", inputs.transform, "", ReadoutFontSize, DevInk, Centre, NoticePos, NoticeSize,
            TextAnchor.MiddleCenter, 2f, UiKit.Ink);
        resizer.Notice.gameObject.SetActive(false);
        inputs.gameObject.SetActive(false);
    }

    static DigitField Field(string name, Transform parent, Vector2 position)
    {
        var back = UiKit.Image(name, parent, "UI/ExpBarBack", Centre, position, FieldSize, sliced: true);
        back.color = UiKit.RowTint;
        var field = back.gameObject.AddComponent<DigitField>();
        field.Label = UiKit.FillLabel("Text", back.transform, "", FieldFontSize, UiKit.Ink);
        return field;
    }

    static void BuildHand()
    {
        var canvasObject = new GameObject("Hand Canvas", ui: true);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = HandCanvasOrder;
        canvas.matchWidthOrHeight = 0.5f;
        // The hand never takes a tap from what lies below it.
        canvasObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
        var root = UiKit.Stretch("Hand Root", canvasObject.transform);
        var hand = UiKit.Image("Hand", root, "UI/Hand", BottomLeft, Vector2.Zero, HandSize);
        hand.rectTransform.pivot = HandPivot;
        hand.raycastTarget = false;
        var movie = canvasObject.AddComponent<ForMovie>();
        movie.HandObject = hand.gameObject;
        movie.UIcamera = canvas;
    }
}
