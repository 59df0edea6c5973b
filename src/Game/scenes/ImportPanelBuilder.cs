/*
 * Builds the import panel and its dimming overlay right above the options panel, and returns the
 * ImportPanel with its overlay, value texts and message set. The table is placed by hand: a head
 * row, then one row per entry of RowNames, whose value cells start empty for the panel to fill.
 * Replace and Cancel call the panel's own methods. The options panel must already be a child of
 * ctx.PanelRoot, because its sibling index decides where both new objects go.
 */
using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>The import's panel over the options: the import beside the current game, and Replace or Cancel.</summary>
public static class ImportPanelBuilder
{
    static readonly Vector2 Centre = new(0.5f, 0.5f), TopCentre = new(0.5f, 1);

    // Panel, in canvas units of the 720x1280 reference screen.
    static readonly Vector2 PanelPos = new(0, 20), PanelSize = new(620, 640);
    static readonly Vector2 RibbonPos = new(0, 44), RibbonSize = new(460, 120);
    static readonly Vector2 TableSize = new(580, 260), TablePos = new(0, 104);
    // The table's cells: a head row, then one row per line of the summary, in three columns.
    const float HeadRowY = 96, FirstRowY = 44, RowStep = 46, RowHeight = 44;
    /// <summary>
    /// Cell centres measured from the table's middle. With the widths below, the columns span -273
    /// to -103, -82 to 98 and 102 to 282, inside the table's half width of 290.
    /// </summary>
    const float LabelX = -188, CurrentX = 8, ImportedX = 192;
    const float LabelWidth = 170, ValueWidth = 180;
    /// <summary>
    /// An entry's place here is also its index in the panel's Current and Imported arrays, so
    /// reordering the names changes which value belongs in which slot.
    /// </summary>
    static readonly string[] RowNames = ["Level", "Gold", "Highest cat", "Last played"];
    static readonly Vector2 MessagePos = new(0, -104), MessageSize = new(540, 100);
    static readonly Vector2 ReplacePos = new(-126, -236), CancelPos = new(126, -236), ButtonSize = new(220, 88);
    const int TableFontSize = 26, HeadFontSize = 26, MessageFontSize = 24;

    static readonly Color CancelTint = Color.Hex("#FFB8C2");

    public static ImportPanel Build(SceneContext ctx, GameObject optionPanel)
    {
        // Right above the options panel: its overlay dims the options, the level-up and welcome stay above.
        int at = optionPanel.transform.GetSiblingIndex() + 1;
        var overlay = UiKit.Overlay("BlackOutForImport", ctx.PanelRoot);
        // Both objects are added at the end and then moved: with the options panel at index 4, the
        // overlay goes to 5 and the panel to 6, so the overlay dims the options but not the panel.
        overlay.transform.SetSiblingIndex(at);
        var back = UiKit.Image("ImportPanel", ctx.PanelRoot, "UI/Panel", Centre, PanelPos, PanelSize, sliced: true);
        back.transform.SetSiblingIndex(at + 1);
        var go = back.gameObject;
        go.AddComponent<CanvasGroup>();
        var pop = go.AddComponent<PanelPopIn>();
        var panel = go.AddComponent<ImportPanel>();
        panel.Overlay = overlay;
        var dim = overlay.GetComponent<Image>()!;
        // Changes only the opacity and keeps the overlay's own colour.
        dim.color = dim.color.WithAlpha(0.45f);
        var t = back.transform;

        var ribbon = UiKit.Image("Title", t, "UI/Ribbon", TopCentre, RibbonPos, RibbonSize, sliced: true);
        UiKit.FillLabel("Text", ribbon.transform, "IMPORT SAVE", 42, Color.white, 3f, UiKit.RibbonOutline);

        var table = UiKit.Image("Table", t, "UI/PanelInner", Centre, TablePos, TableSize, sliced: true);
        table.color = UiKit.RowTint;
        table.raycastTarget = false;
        UiKit.Label("This Game", table.transform, "This game", HeadFontSize, UiKit.RibbonOutline, Centre,
            new Vector2(CurrentX, HeadRowY), new Vector2(ValueWidth, RowHeight));
        UiKit.Label("The Import", table.transform, "The import", HeadFontSize, UiKit.RibbonOutline, Centre,
            new Vector2(ImportedX, HeadRowY), new Vector2(ValueWidth, RowHeight));
        panel.Current = new Text[RowNames.Length];
        panel.Imported = new Text[RowNames.Length];
        for (int row = 0; row < RowNames.Length; row++)
        {
            // Rows go down from 44 to -2, -48 and -94. The last one's lower edge is at -116,
            // within the table's half height of 130; a fifth row would reach -162 and stick out.
            float y = FirstRowY - row * RowStep;
            var label = UiKit.Label(RowNames[row], table.transform, RowNames[row], TableFontSize, UiKit.Ink, Centre,
                new Vector2(LabelX, y), new Vector2(LabelWidth, RowHeight), TextAnchor.MiddleLeft);
            // Sets the pivot to the middle so that LabelX means the cell's centre, as the column
            // sums assume, although the text itself is left-aligned.
            label.rectTransform.pivot = new Vector2(0.5f, 0.5f);
            panel.Current[row] = UiKit.Label("Current " + RowNames[row], table.transform, "", TableFontSize, UiKit.Ink, Centre,
                new Vector2(CurrentX, y), new Vector2(ValueWidth, RowHeight));
            panel.Imported[row] = UiKit.Label("Imported " + RowNames[row], table.transform, "", TableFontSize, UiKit.Ink, Centre,
                new Vector2(ImportedX, y), new Vector2(ValueWidth, RowHeight));
        }
        // Opens with the panel's standard question; the reference lets the panel change the text
        // later.
        panel.Message = UiKit.Label("Message", t, ImportPanel.Question, MessageFontSize, UiKit.Ink, Centre, MessagePos, MessageSize);

        var replace = UiKit.Button("Replace", t, "Replace", Centre, ReplacePos, ButtonSize);
        replace.onClick.AddListener(panel.Replace);
        var cancel = UiKit.Button("Cancel", t, "Cancel", Centre, CancelPos, ButtonSize, sprite: "UI/ButtonDisabled", pressed: "UI/ButtonDisabled");
        cancel.targetGraphic!.color = CancelTint;
        cancel.onClick.AddListener(panel.Cancel);
        // Both answers count as closing buttons for the pop-in.
        pop.CloseButtons = [replace, cancel];

        go.SetActive(false);
        return panel;
    }
}
