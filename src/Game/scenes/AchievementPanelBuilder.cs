/*
 * Builds the achievements part of the scene: a button on the HUD and a hidden scrolling panel of
 * progress rows. Build is the entry point and needs the HUD to exist already; it makes the button,
 * then the panel frame, then calls Row once per achievement and hands the results to the
 * AchievementPanel component. The notification mark made with the button is shared by the notifier
 * and the panel. A single LandscapeWidth on the panel collects the frame and the parts of every
 * row, so they widen together. Clicks are wired to the components here, while the texts, medals
 * and progress start at neutral values.
 */
using System.Globalization;
using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The achievements: the HUD button with its notification mark (which also carries the always-active
/// tracker), and the panel with one row per achievement: medal, title, step, progress bar and reward button.
/// </summary>
public static class AchievementPanelBuilder
{
    /// <summary>One row for each of the seven counters the achievements follow.</summary>
    public const int RowCount = 7;
    const int MedalCount = AchievementInfo.StepCount;

    static readonly Vector2 Centre = new(0.5f, 0.5f), TopLeft = new(0, 1), TopRight = new(1, 1), TopCentre = new(0.5f, 1);
    static readonly Vector2 Left = new(0, 0.5f), Right = new(1, 0.5f);

    // HUD button, below the level badge.
    static readonly Vector2 HudButtonPos = new(64, -206), HudButtonSize = new(96, 96);
    static readonly Vector2 DotPos = new(-8, -8), DotSize = new(34, 34);
    static readonly Vector2 HudCaptionPos = new(0, -54), HudCaptionSize = new(130, 32);

    // Panel layout in canvas units of the 720x1280 reference screen.
    static readonly Vector2 PanelPos = new(0, -30), PanelSize = new(640, 1000);
    static readonly Vector2 RibbonPos = new(0, 44), RibbonSize = new(500, 120);
    static readonly Vector2 ClosePos = new(-24, -24), CloseSize = new(84, 84);
    /// <summary>
    /// The viewport's top edge lies 500 - (450 - 20) = 70 units below the panel's top. The ribbon
    /// reaches 16 units down and the close button 66, so neither covers the first row; keep that
    /// margin when moving any of them.
    /// </summary>
    static readonly Vector2 ViewportPos = new(0, -20), ViewportSize = new(584, 900);
    const float RowHeight = 120f, RowGap = 8f, RowWidth = 576f;

    // Row layout, from the row's left or right edge.
    static readonly Vector2 MedalPos = new(58, 0);
    static readonly Vector2 TitlePos = new(116, 30), TitleSize = new(250, 40);
    static readonly Vector2 DescriptionPos = new(116, 0), DescriptionSize = new(270, 32);
    /// <summary>
    /// The bar is placed by its centre: 246 - 260 / 2 = 116, the same left edge as the title and
    /// description.
    /// </summary>
    static readonly Vector2 BarPos = new(246, -32), BarSize = new(260, 30);
    static readonly Vector2 RewardPos = new(-84, 0), RewardSize = new(152, 88);
    static readonly Vector2 CoinPos = new(30, 0), CoinSize = new(40, 40);
    /// <summary>
    /// Measured from the button's centre, the text spans -24 to 72 and the coin -66 to -26, which
    /// leaves 2 units between them.
    /// </summary>
    static readonly Vector2 RewardTextPos = new(24, 0), RewardTextSize = new(96, 60); // clear of the coin at its left

    // Shares of a wide window's extra width: the texts take most of it, the reward button some.
    const float TextGrowth = 0.8f, RewardGrowth = 0.15f;

    static readonly Color DescriptionColor = Color.Hex("#9A7B6A");
    static readonly Color ReachColor = Color.Hex("#2F5E8C");

    public static void Build(SceneContext ctx)
    {
        // Stops before anything is created when the HUD canvas carries no UIUpdater.
        var ui = ctx.HudCanvas.gameObject.GetComponent<UIUpdater>()
                 ?? throw new InvalidOperationException("AchievementPanelBuilder: build the HUD first");

        var (hudButton, mark) = HudButton(ctx.HudRoot);
        var notifier = ctx.Services.Add(hudButton.gameObject.AddComponent<AchievementNotification>());
        notifier.Notification = mark;

        var back = UiKit.Image("AchievementPanel", ctx.PanelRoot, "UI/Panel", Centre, PanelPos, PanelSize, sliced: true);
        var go = back.gameObject;
        go.AddComponent<CanvasGroup>();
        var panel = go.AddComponent<AchievementPanel>();
        // The same object the notifier holds, so both components act on one mark.
        panel.Notification = mark;
        panel.Medals = Medals();
        panel.Disable = Sprites.Get("UI/ButtonDisabled");

        var viewport = UiKit.Rect("Viewport", back.transform, Centre, ViewportPos, ViewportSize);
        viewport.gameObject.AddComponent<RectMask2D>();
        // The height has a gap between rows but none after the last: 7 * 128 - 8 = 888 units,
        // which fits the 900 unit viewport. More or taller rows would overflow it and rely on the
        // scrolling.
        var content = UiKit.Rect("Content", viewport, TopCentre, Vector2.Zero,
            new Vector2(RowWidth, RowCount * (RowHeight + RowGap) - RowGap), TopCentre);
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        // A wide window gives the rows its width, so the step descriptions keep their size on one line.
        var wide = go.AddComponent<LandscapeWidth>();
        // Frame, viewport and content are registered alike, as is each row's background, so the
        // nested widths 640, 584 and 576 keep step.
        wide.Add(back.rectTransform);
        wide.Add(viewport);
        wide.Add(content);
        // Rows are added from top to bottom, so an index in AchievementList is also the row's
        // place on screen.
        for (int i = 0; i < RowCount; i++)
            panel.AchievementList.Add(Row(content, i, wide));

        var ribbon = UiKit.Image("Title", back.transform, "UI/Ribbon", TopCentre, RibbonPos, RibbonSize, sliced: true);
        UiKit.FillLabel("Text", ribbon.transform, "ACHIEVEMENTS", 44, Color.white, 3f, UiKit.RibbonOutline);
        var close = UiKit.Image("Close", back.transform, "UI/Close", TopRight, ClosePos, CloseSize);
        var closeButton = close.gameObject.AddComponent<Button>();
        closeButton.targetGraphic = close;
        closeButton.onClick.AddListener(panel.Close);
        UiKit.BackKeyCloses(go, closeButton);

        // The button hangs under the HUD root, not the panel, so it stays clickable while the
        // panel is inactive.
        hudButton.onClick.AddListener(panel.Activate);
        go.SetActive(false);
    }

    static (Button button, GameObject mark) HudButton(RectTransform hud) =>
        UiKit.HudButton("Achievement Button", hud, "UI/IconAchievement", TopLeft, HudButtonPos, HudButtonSize, "Awards", 24,
            HudCaptionPos, HudCaptionSize, UiKit.Ink, DotPos, DotSize);

    static Achievement Row(RectTransform content, int index, LandscapeWidth wide)
    {
        // Centre of the row below the content's top edge: row 0 at -60, row 1 at -188, row 6 at
        // -828, whose lower edge at -888 meets the end of the content.
        float y = -index * (RowHeight + RowGap) - RowHeight / 2;
        var back = UiKit.Image("Row " + (index + 1).ToString(CultureInfo.InvariantCulture), content, "UI/PanelInner",
            TopCentre, new Vector2(0, y), new Vector2(RowWidth, RowHeight), sliced: true);
        back.color = UiKit.RowTint;
        var t = back.transform;

        var medal = UiKit.Image("Icon", t, "UI/Medal_1", Left, MedalPos, new Vector2(80, 96));
        medal.raycastTarget = false;
        var title = UiKit.Label("Title", t, "", 30, UiKit.Ink, Left, TitlePos, TitleSize, TextAnchor.MiddleLeft);
        // With the pivot on the left edge, the x of 116 marks where the text starts, and added
        // width goes only to the right.
        title.rectTransform.pivot = Left;
        var description = UiKit.Label("Description", t, "", 22, DescriptionColor, Left, DescriptionPos, DescriptionSize, TextAnchor.MiddleLeft);
        description.rectTransform.pivot = Left;

        var bar = UiKit.Image("Guage", t, "UI/ExpBarBack", Left, BarPos, BarSize, sliced: true);
        bar.raycastTarget = false;
        // Six units smaller than the bar both ways, which leaves a rim of 3 units around the fill.
        var fill = UiKit.Image("Fill", bar.transform, "UI/ExpBarFill", Centre, Vector2.Zero, BarSize - new Vector2(6, 6));
        // Progress is shown by fillAmount, from 0 for empty to 1 for full, not by the width, so
        // the widening below can resize the rectangle freely.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillOrigin = FillOrigin.Left;
        fill.fillAmount = 0;
        fill.raycastTarget = false;
        var reach = UiKit.FillLabel("Reach", bar.transform, "0 / 0", 20, ReachColor);

        var reward = UiKit.Button("RewardButton", t, "", Right, RewardPos, RewardSize);
        UiKit.Image("Coin", reward.transform, "UI/CoinIcon", Left, CoinPos, CoinSize).raycastTarget = false;
        var rewardText = UiKit.Label("Reward", reward.transform, "0", 28, UiKit.GoldText, Centre, RewardTextPos, RewardTextSize,
            TextAnchor.MiddleCenter, 3f, UiKit.GoldOutline);

        // Texts grow into the row's new width; the reward button, pinned right, grows a little to the left.
        wide.Add(back.rectTransform);
        wide.Add(title.rectTransform, TextGrowth);
        wide.Add(description.rectTransform, TextGrowth);
        // The bar grows around its centre, so it also moves right by half its growth to hold its
        // left edge at 116. For 100 extra units it gains 80 and shifts 40. The fill is centred
        // inside the bar and needs no shift.
        wide.Add(bar.rectTransform, TextGrowth, TextGrowth / 2);
        wide.Add(fill.rectTransform, TextGrowth);
        // The mirror case: moving left by half the growth holds the right edge 8 units inside the
        // row. Together the two shares use 0.95 of the extra width, so texts and button never grow
        // into each other.
        wide.Add(reward.gameObject.rectTransform, RewardGrowth, -RewardGrowth / 2);
        wide.Add(rewardText.rectTransform, RewardGrowth);

        var row = back.gameObject.AddComponent<Achievement>();
        row.Icon = medal;
        row.GuageFill = fill;
        row.Title = title;
        row.Description = description;
        row.Reward = rewardText;
        row.Reach = reach;
        row.RewardButton = reward.gameObject;
        // Bound to this row's own component, so each button claims only its own reward.
        reward.onClick.AddListener(row.RecieveReward);
        return row;
    }

    static Sprite[] Medals()
    {
        // Sprite names count from 1 and the array from 0, so medals[0] is UI/Medal_1. A higher
        // StepCount needs a further numbered sprite for each added step.
        var medals = new Sprite[MedalCount];
        for (int i = 0; i < MedalCount; i++)
            medals[i] = Sprites.Get("UI/Medal_" + (i + 1).ToString(CultureInfo.InvariantCulture));
        return medals;
    }
}
