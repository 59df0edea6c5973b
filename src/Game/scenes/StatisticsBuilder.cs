/*
 * Builds the statistics panel and puts the play-time counter on the board object, which must
 * already carry a CreateManager. Build stacks the panel's contents from the top down: BuildTable
 * returns the height it used, and from that come the places of the Since line and of the chart
 * made by BuildChart. The texts, pictures and bars are created empty and handed to StatisticsPanel
 * and GoldPerSecondChart through their fields, so showing figures is left to those components. The
 * panel is returned inactive for the caller to connect to its button.
 */
using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The statistics: the counter of the time played on the board object, and the panel that the options open, with
/// a row per figure and the gold-per-second chart under them.
/// </summary>
public static class StatisticsBuilder
{
    static readonly Vector2 Centre = new(0.5f, 0.5f), TopCentre = new(0.5f, 1), TopRight = new(1, 1);
    static readonly Vector2 Left = new(0, 0.5f), Right = new(1, 0.5f), BottomLeft = new(0, 0);

    // Panel, in canvas units of the 720x1280 reference screen.
    static readonly Vector2 PanelPos = new(0, -30), PanelSize = new(640, 1000);
    static readonly Vector2 RibbonPos = new(0, 44), RibbonSize = new(500, 120);
    static readonly Vector2 ClosePos = new(-24, -24), CloseSize = new(84, 84);

    // The table of figures, from the panel's top.
    const float TableTop = -76, TableWidth = 584, TablePadding = 10, RowHeight = 44, RowWidth = 564;
    static readonly Vector2 CaptionPos = new(18, 0), CaptionSize = new(330, 40);
    static readonly Vector2 ValuePos = new(-18, 0), ValueSize = new(230, 40);
    /// <summary>
    /// The highest cat's value ends 66 units from the row's right edge, because its picture covers
    /// 13 to 55 units in; the other values end at 18.
    /// </summary>
    static readonly Vector2 PicturedValuePos = new(-66, 0);
    static readonly Vector2 PicturePos = new(-34, 0), PictureSize = new(42, 42);
    const int RowFontSize = 26;
    const float SinceGap = 24;
    static readonly Vector2 SinceSize = new(560, 32);
    const int SinceFontSize = 20;

    // The chart, below the table.
    const float ChartGap = 48;
    static readonly Vector2 ChartSize = new(584, 330);
    static readonly Vector2 ChartTitlePos = new(20, -30), ChartTitleSize = new(240, 40);
    static readonly Vector2 ChartCaptionPos = new(-20, -30), ChartCaptionSize = new(320, 36);
    /// <summary>
    /// Measured from the chart box's bottom left corner: the plot spans 112 to 562 across and 46 to
    /// 264 up. The scale's labels use the space on its left, "now" the strip below, and the title
    /// and caption the 66 units above.
    /// </summary>
    static readonly Vector2 PlotPos = new(112, 46), PlotSize = new(450, 218);
    const float AxisLabelGap = 8, AxisLabelWidth = 100, AxisLabelHeight = 28, LineThickness = 2;
    const int ChartTitleFontSize = 26, ChartCaptionFontSize = 19, AxisFontSize = 19;

    static readonly Color DescriptionColor = Color.Hex("#9A7B6A");
    static readonly Color StripeTint = Color.Hex("#FFEBD6");
    static readonly Color AxisLine = new(0.42f, 0.29f, 0.23f, 0.35f);
    static readonly Color GridLine = new(0.42f, 0.29f, 0.23f, 0.15f);

    /// <summary>
    /// Builds the panel in the options panel's layer (right above it) and the counter on the board object.
    /// Returns the panel for the options' Statistics button.
    /// </summary>
    public static StatisticsPanel Build(SceneContext ctx, GameObject optionPanel)
    {
        var counter = ctx.BoardObject.AddComponent<StatisticsCounter>();
        counter.createManager = ctx.BoardObject.GetComponent<CreateManager>()
                                ?? throw new InvalidOperationException("StatisticsBuilder: build the board first");

        var back = UiKit.Image("StatisticsPanel", ctx.PanelRoot, "UI/Panel", Centre, PanelPos, PanelSize, sliced: true);
        var go = back.gameObject;
        // Puts the panel straight after the options panel, so it draws over it yet stays under
        // later siblings. The index fits only if the options panel is also a child of PanelRoot.
        go.transform.SetSiblingIndex(optionPanel.transform.GetSiblingIndex() + 1);
        go.AddComponent<CanvasGroup>();
        var pop = go.AddComponent<PanelPopIn>();
        var panel = go.AddComponent<StatisticsPanel>();
        // Added directly and not through UiKit.BackKeyCloses, so CloseOnPause and CloseButton keep
        // the component's own defaults.
        go.AddComponent<PanelAutoClose>();
        var t = back.transform;

        // TitleAndClose has already connected the button to panel.Close; the pop-in just receives
        // the button to hold.
        pop.CloseButtons = [UiKit.TitleAndClose(t, "STATISTICS", RibbonPos, RibbonSize, ClosePos, CloseSize, panel.Close)];

        float tableHeight = BuildTable(t, panel);
        // Offsets run downwards from the panel's top, so they are negative. With ten rows the
        // table is 460 high and this gives -76 - 460 - 24 = -560, the centre of the Since line.
        float sinceY = TableTop - tableHeight - SinceGap;
        panel.Since = UiKit.Label("Since", t, "", SinceFontSize, DescriptionColor, TopCentre, new Vector2(0, sinceY), SinceSize);
        // Half the line's height is added back because sinceY is its centre: ten rows put the
        // chart's top at -560 - 48 + 16 = -592 and its bottom at -922. The panel is 1000 high, so
        // eleven rows still fit (-966) and a twelfth would push the chart past the edge.
        panel.Chart = BuildChart(t, sinceY - ChartGap + SinceSize.Y / 2);

        go.SetActive(false);
        return panel;
    }

    // Returns the table's height.
    static float BuildTable(Transform panel, StatisticsPanel stats)
    {
        int rows = StatisticsPanel.Rows.Length;
        float height = rows * RowHeight + 2 * TablePadding;
        var table = UiKit.Image("Figures", panel, "UI/PanelInner", TopCentre, new Vector2(0, TableTop), new Vector2(TableWidth, height), sliced: true);
        // Pivoting at the top makes TableTop the table's upper edge, so further rows extend it
        // downwards only.
        table.rectTransform.pivot = TopCentre;
        table.color = UiKit.RowTint;
        table.raycastTarget = false;

        var coin = Sprites.Get("UI/CoinIcon");
        stats.Captions = new Text[rows];
        stats.Values = new Text[rows];
        for (int i = 0; i < rows; i++)
        {
            // The index serves both the Rows array and the Row enum, and also the Captions and
            // Values arrays. Their orders must agree, or a figure lands under another's caption.
            var (caption, isGold, _) = StatisticsPanel.Rows[i];
            var name = ((StatisticsPanel.Row)i).ToString();
            // Half a row is added to reach the centre: row 0 lies at -10 - 22 = -32 and row 1 at
            // -76.
            var rowRect = UiKit.Rect(name, table.transform, TopCentre, new Vector2(0, -TablePadding - RowHeight * (i + 0.5f)), new Vector2(RowWidth, RowHeight));
            // Every other row a shade deeper, so the eye keeps to a row across the gap.
            if (i % 2 == 1)
            {
                // The stripe goes on the row's own object, so the caption and value, being its
                // children, draw over it.
                var stripe = rowRect.gameObject.AddComponent<Image>();
                stripe.sprite = Sprites.Get("UI/PanelInner");
                stripe.type = ImageType.Sliced;
                stripe.color = StripeTint;
                stripe.raycastTarget = false;
            }
            var label = UiKit.Label("Caption", rowRect, caption, RowFontSize, UiKit.Ink, Left, CaptionPos, CaptionSize, TextAnchor.MiddleLeft);
            label.rectTransform.pivot = Left;
            bool pictured = (StatisticsPanel.Row)i == StatisticsPanel.Row.HighestCat;
            // The gold case is tested first and ignores the picture, so the pictured row must not
            // be a gold one: its number would run under the picture.
            var value = isGold
                ? UiKit.Label("Value", rowRect, "", RowFontSize + 2, UiKit.GoldText, Right, ValuePos, ValueSize, TextAnchor.MiddleRight, 3f, UiKit.GoldOutline)
                : UiKit.Label("Value", rowRect, "", RowFontSize, UiKit.Ink, Right, pictured ? PicturedValuePos : ValuePos, ValueSize, TextAnchor.MiddleRight);
            value.rectTransform.pivot = Right;
            if (isGold) value.spriteAsset = [coin];
            stats.Captions[i] = label;
            stats.Values[i] = value;
            if (pictured)
            {
                var picture = UiKit.Image("Picture", rowRect, null, Right, PicturePos, PictureSize);
                picture.preserveAspect = true;
                picture.raycastTarget = false;
                stats.HighestCatPicture = picture;
            }
        }
        return height;
    }

    static GoldPerSecondChart BuildChart(Transform panel, float top)
    {
        var box = UiKit.Image("Gold Per Second Chart", panel, "UI/PanelInner", TopCentre, new Vector2(0, top), ChartSize, sliced: true);
        // The top pivot makes the passed height the box's upper edge, as Build's sum expects.
        box.rectTransform.pivot = TopCentre;
        box.color = UiKit.RowTint;
        box.raycastTarget = false;
        var chart = box.gameObject.AddComponent<GoldPerSecondChart>();
        var b = box.transform;

        var title = UiKit.Label("Title", b, "Gold per second", ChartTitleFontSize, UiKit.Ink, new Vector2(0, 1), ChartTitlePos, ChartTitleSize, TextAnchor.MiddleLeft);
        title.rectTransform.pivot = Left;
        chart.Caption = UiKit.Label("Caption", b, "", ChartCaptionFontSize, DescriptionColor, TopRight, ChartCaptionPos, ChartCaptionSize, TextAnchor.MiddleRight);
        chart.Caption.rectTransform.pivot = Right;

        // With its pivot at the bottom left, the plot's own coordinates start at the zero line, so
        // heights of bars and lines count up from 0 to PlotSize.Y.
        var plot = UiKit.Rect("Plot", b, BottomLeft, PlotPos, PlotSize, BottomLeft);
        chart.Area = plot;
        // Siblings draw in the order they are created: the grid lines come before the bars and lie
        // behind them, while the axis is added after and covers their feet.
        Line("Grid Top", plot, PlotSize.Y, GridLine);
        // Unlike the top line and the axis, this one is handed to the chart, together with the
        // middle label further down.
        chart.MiddleLine = Line("Grid Middle", plot, PlotSize.Y / 2, GridLine);

        // The bars are made up front, one more than HistoryPoints, so code that fills them should
        // go by the array's length and not by that constant.
        chart.Bars = new Image[PlayStats.HistoryPoints + 1];
        for (int i = 0; i < chart.Bars.Length; i++)
        {
            var bar = UiKit.Image("Bar", plot, null, BottomLeft, Vector2.Zero, Vector2.Zero);
            // Pivoted at the middle of its foot, a bar given a height grows upwards from the axis
            // and stays centred on its x.
            bar.rectTransform.pivot = new Vector2(0.5f, 0);
            bar.raycastTarget = false;
            bar.gameObject.SetActive(false);
            chart.Bars[i] = bar;
        }
        Line("Axis", plot, 0, AxisLine);

        // Labels hang on the box, not the plot, so PlotPos.Y is added: top 46 + 218 = 264, middle
        // 155, zero 46. The zero text is fixed here; the other two start empty.
        chart.TopLabel = AxisLabel("Top", b, PlotPos.Y + PlotSize.Y);
        chart.MiddleLabel = AxisLabel("Middle", b, PlotPos.Y + PlotSize.Y / 2);
        AxisLabel("Zero", b, PlotPos.Y).text = "0";
        // Ends flush with the plot's right edge at 562. Its centre is at 46 - 14 - 4 = 28, which
        // leaves 4 units between the label and the axis.
        var now = UiKit.Label("Now", b, "now", AxisFontSize, DescriptionColor, BottomLeft,
            new Vector2(PlotPos.X + PlotSize.X, PlotPos.Y - AxisLabelHeight / 2 - 4), new Vector2(AxisLabelWidth, AxisLabelHeight), TextAnchor.MiddleRight);
        now.rectTransform.pivot = Right;
        return chart;
    }

    // A horizontal line across the plot at a height above its bottom.
    static RectTransform Line(string name, RectTransform plot, float y, Color color)
    {
        var line = UiKit.Image(name, plot, null, BottomLeft, new Vector2(0, y), new Vector2(PlotSize.X, LineThickness));
        // The left pivot is also halfway up, so a line starts at the plot's edge and its thickness
        // of 2 straddles the height, one unit on each side.
        line.rectTransform.pivot = Left;
        line.color = color;
        line.raycastTarget = false;
        return line.rectTransform;
    }

    // A value of the vertical scale, right-aligned against the plot's left edge at a height of the chart box.
    static Text AxisLabel(string name, Transform box, float y)
    {
        var label = UiKit.Label(name + " Label", box, "", AxisFontSize, DescriptionColor, BottomLeft,
            new Vector2(PlotPos.X - AxisLabelGap, y), new Vector2(AxisLabelWidth, AxisLabelHeight), TextAnchor.MiddleRight);
        // The right pivot fixes the label's right edge at 112 - 8 = 104, so longer numbers spread
        // left, away from the plot, with 100 units of room.
        label.rectTransform.pivot = Right;
        return label;
    }
}
