/*
 * Builds the cat shop's objects and wires them together, leaving the behaviour to the components
 * it attaches. Build runs after the HUD, because it looks up the UIUpdater there. It creates the
 * HUD button, then the panel with one Row per entry of the price table, and finally the full-board
 * banner and the listener that opens the shop. The CatShopManager it puts on the panel is
 * registered in the services and receives the mark, sprites, rows and banner. WireHub later
 * fetches that same manager, so it must run after Build. The panel, the banner, the advert buttons
 * and the row details start hidden.
 */
using System.Globalization;
using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The cat shop: the HUD button beside the drop button with its notification mark, and the panel with a
/// scrolling list of one row per shop level (portrait, name, level, price, advert offer), locked until set up.
/// </summary>
public static class ShopBuilder
{
    /// <summary>
    /// Anchors are fractions of the parent with y running upwards, and positions are offsets from
    /// them: under TopCentre a negative y goes down into the parent, a positive one sticks out
    /// above it.
    /// </summary>
    static readonly Vector2 Centre = new(0.5f, 0.5f), TopRight = new(1, 1), TopCentre = new(0.5f, 1), BottomCentre = new(0.5f, 0);
    static readonly Vector2 Left = new(0, 0.5f), Right = new(1, 0.5f);

    // HUD button, left of the drop button at the bottom centre.
    static readonly Vector2 HudButtonPos = new(-206, 128), HudButtonSize = new(118, 118);
    static readonly Vector2 HudCaptionPos = new(0, -62), HudCaptionSize = new(150, 36);
    static readonly Vector2 DotPos = new(-10, -10), DotSize = new(36, 36);

    // Panel, in canvas units of the 720x1280 reference screen.
    static readonly Vector2 PanelPos = new(0, -10), PanelSize = new(640, 980);
    static readonly Vector2 RibbonPos = new(0, 44), RibbonSize = new(480, 120);
    static readonly Vector2 ClosePos = new(-24, -24), CloseSize = new(84, 84);
    /// <summary>
    /// The viewport's bottom edge is 490 + 20 - 426 = 84 units above the panel's, and the
    /// full-board banner below spans 12 to 84, so the two just meet. Growing either one makes them
    /// overlap.
    /// </summary>
    static readonly Vector2 ViewportPos = new(0, 20), ViewportSize = new(588, 852); // six rows
    static readonly Vector2 SeatFullPos = new(0, 48), SeatFullSize = new(440, 72);
    const float RowHeight = 134f, RowGap = 8f, RowWidth = 576f;

    // Row, from its left or right edge.
    static readonly Vector2 PortraitPos = new(66, 0), PortraitSize = new(108, 108);
    static readonly Vector2 NamePos = new(134, 22), NameSize = new(190, 44);
    /// <summary>
    /// The unlock hint can be wider than the level because the locked group has no buttons: it runs
    /// from 134 to 534 of the row's 576 units.
    /// </summary>
    static readonly Vector2 LevelPos = new(134, -24), LevelSize = new(160, 38), UnlockHintSize = new(400, 38);
    static readonly Vector2 LockPos = new(66, 0), LockSize = new(64, 64);
    /// <summary>
    /// Measured in from the row's right edge, the buy button covers 8 to 180 units and the advert
    /// button 196 to 340, which leaves 16 between them.
    /// </summary>
    static readonly Vector2 BuyPos = new(-94, 0), BuySize = new(172, 88);
    static readonly Vector2 CoinPos = new(30, 2), CoinSize = new(40, 40);
    static readonly Vector2 PricePos = new(18, 2), PriceSize = new(112, 56);
    static readonly Vector2 AdPos = new(-268, 0), AdSize = new(144, 100); // tall enough that the sliced sprite keeps its play mark round
    static readonly Vector2 AdCaptionPos = new(20, 2), AdCaptionSize = new(80, 48);

    static readonly Color LockedTint = Color.Hex("#F1E6DA");
    static readonly Color LockedInk = Color.Hex("#B39C8C");
    static readonly Color LevelColor = Color.Hex("#FF8FA3");
    static readonly Color SeatFullColor = Color.Hex("#FF8A96");

    public static void Build(SceneContext ctx)
    {
        // Looked up before anything is created, so a missing HUD stops the build without leaving
        // half a shop behind.
        var ui = ctx.HudCanvas.gameObject.GetComponent<UIUpdater>()
                 ?? throw new InvalidOperationException("ShopBuilder: build the HUD first");
        // Cats won by an advert wait on the board object for a free seat.
        ctx.BoardObject.AddComponent<ShopCatDelivery>();

        // The button comes first because the manager needs its mark, but its click listener has to
        // wait until the manager exists.
        var (hudButton, mark) = HudButton(ctx.HudRoot);

        var back = UiKit.Image("CatShop", ctx.PanelRoot, "UI/Panel", Centre, PanelPos, PanelSize, sliced: true);
        var go = back.gameObject;
        // Above the general overlay, below the level-up and comeback overlays.
        go.transform.SetSiblingIndex(ui.BlackOutForLvUp.transform.GetSiblingIndex());
        go.AddComponent<CanvasGroup>();
        var pop = go.AddComponent<PanelPopIn>();
        // Add hands the component back as well as registering it; the registration is what lets
        // WireHub find the shop.
        var shop = ctx.Services.Add(go.AddComponent<CatShopManager>());
        // Position carries the meaning here: index 0 is the grey sprite, index 1 the normal one.
        shop.ButtonSprites = [Sprites.Get("UI/ButtonDisabled"), Sprites.Get("UI/Button")];
        shop.Notification = mark;

        var viewport = UiKit.Rect("Viewport", back.transform, Centre, ViewportPos, ViewportSize);
        // Clips the rows to the viewport; without it those scrolled out would draw across the
        // title and the panel's edges.
        viewport.gameObject.AddComponent<RectMask2D>();
        int rows = CatPriceTable.Load().CatPrice.Length;
        // The height counts a gap between rows but none after the last: three rows give 3 * 142 -
        // 8 = 418. Anchor and pivot both sit at the top centre, so the list starts at its first
        // row and extra rows lengthen it downwards.
        var content = UiKit.Rect("Content", viewport, TopCentre, Vector2.Zero,
            new Vector2(RowWidth, rows * (RowHeight + RowGap) - RowGap), TopCentre);
        var scroll = viewport.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        viewport.gameObject.AddComponent<ScrollRectController>();
        shop.ShopCatList = new GameObject[rows];
        // The array index counts from 0 while the level starts at FirstRowLevel, so anything that
        // looks a row up by level must subtract that constant.
        for (int i = 0; i < rows; i++) shop.ShopCatList[i] = Row(content, i, i + CatShopManager.FirstRowLevel);

        var ribbon = UiKit.Image("Title", back.transform, "UI/Ribbon", TopCentre, RibbonPos, RibbonSize, sliced: true);
        UiKit.FillLabel("Text", ribbon.transform, "CAT SHOP", 44, Color.white, 3f, UiKit.RibbonOutline);
        var closeImage = UiKit.Image("Close", back.transform, "UI/Close", TopRight, ClosePos, CloseSize);
        var close = closeImage.gameObject.AddComponent<Button>();
        close.targetGraphic = closeImage;
        close.onClick.AddListener(shop.Close);
        pop.CloseButtons = [close];
        UiKit.BackKeyCloses(go, close);

        // The grey button sprite takes a tint cleanly; the green one would turn it brown.
        var full = UiKit.Image("SeatFullText", back.transform, "UI/ButtonDisabled", BottomCentre, SeatFullPos, SeatFullSize, sliced: true);
        full.color = SeatFullColor;
        // The banner's image ignores taps, so showing it does not put a new touch target over the
        // panel.
        full.raycastTarget = false;
        UiKit.FillLabel("Text", full.transform, "The board is full!", 32, Color.white, 2.5f, new Color(0, 0, 0, 0.25f));
        full.gameObject.SetActive(false);
        shop.SeatFullText = full.gameObject;

        hudButton.onClick.AddListener(shop.OpenShop);
        // Hidden last, once the components, references and listeners are in place; OpenShop is the
        // entry point wired to the HUD button.
        go.SetActive(false);
    }

    /// <summary>The hub's shop marker is the HUD button's mark; run once the hub exists.</summary>
    public static void WireHub(DataBox hub)
    {
        // The hub gets the same object the manager holds, so switching the mark on or off through
        // either one changes the single dot on the button.
        hub.ShopNotification = Component.Services.Get<CatShopManager>().Notification;
    }

    public const string HudButtonName = "Shop Button";

    static (Button button, GameObject mark) HudButton(RectTransform hud) =>
        UiKit.HudButton(HudButtonName, hud, "UI/IconShop", BottomCentre, HudButtonPos, HudButtonSize, "Shop", 28,
            HudCaptionPos, HudCaptionSize, UiKit.Ink, DotPos, DotSize);

    static GameObject Row(RectTransform content, int index, int level)
    {
        // The y of the row's centre below the content's top, since UiKit.Image pivots at the
        // centre: row 0 lies at -67 and row 1 at -142 - 67 = -209. Build's content height uses the
        // same pitch, so the two must change together.
        float y = -index * (RowHeight + RowGap) - RowHeight / 2;
        string levelText = "Lv." + level.ToString(CultureInfo.InvariantCulture);
        var back = UiKit.Image("Row " + levelText, content, "UI/PanelInner", TopCentre, new Vector2(0, y), new Vector2(RowWidth, RowHeight), sliced: true);
        back.color = UiKit.RowTint;
        var t = back.transform;

        // The locked group and the detail group both fill the row and are meant to show one at a
        // time. Their names and levels share the same positions, so with both active the texts
        // would overprint.
        var locked = UiKit.Stretch("Locked", t);
        var lockShade = locked.gameObject.AddComponent<Image>();
        lockShade.sprite = Sprites.Get("UI/PanelInner");
        lockShade.type = ImageType.Sliced;
        lockShade.color = LockedTint;
        lockShade.raycastTarget = false;
        UiKit.Image("Lock", locked, "UI/Lock", Left, LockPos, LockSize).raycastTarget = false;
        var lockedName = UiKit.Label("Name", locked, "???", 30, LockedInk, Left, NamePos, NameSize, TextAnchor.MiddleLeft);
        // UiKit.Label pivots at the centre. Moving the pivot to the left edge makes NamePos.X the
        // place where the text starts, whatever the width; the other left-aligned labels of the
        // row do the same.
        lockedName.rectTransform.pivot = Left;
        // When the row opens, in place of the level it will sell: the padlock alone tells nothing.
        var lockedLevel = UiKit.Label("Level", locked, CatshopItem.UnlockHint(level), 26, LockedInk, Left, LevelPos, UnlockHintSize,
            TextAnchor.MiddleLeft);
        lockedLevel.rectTransform.pivot = Left;

        var details = UiKit.Stretch("DetailGroup", t);
        // A null sprite leaves the image without a picture; the row's CatshopItem gets the
        // reference below, as it does for the empty name and the placeholder price.
        var portrait = UiKit.Image("CatImage", details, null, Left, PortraitPos, PortraitSize);
        portrait.preserveAspect = true;
        portrait.raycastTarget = false;
        var name = UiKit.Label("CatName", details, "", 30, UiKit.Ink, Left, NamePos, NameSize, TextAnchor.MiddleLeft);
        name.rectTransform.pivot = Left;
        var levelLabel = UiKit.Label("CatLevel", details, levelText, 26, LevelColor, Left, LevelPos, LevelSize, TextAnchor.MiddleLeft, 2f, Color.white);
        levelLabel.rectTransform.pivot = Left;

        // The empty caption makes UiKit.Button skip its own label, leaving room for the coin and
        // price. Pressed and disabled share the grey sprite.
        var buy = UiKit.Button("BuyButton", details, "", Right, BuyPos, BuySize, pressed: "UI/ButtonDisabled");
        UiKit.Image("Coin", buy.transform, "UI/CoinIcon", Left, CoinPos, CoinSize).raycastTarget = false;
        var price = UiKit.Label("PriceText", buy.transform, "0", 30, UiKit.GoldText, Centre, PricePos, PriceSize,
            TextAnchor.MiddleCenter, 3f, UiKit.GoldOutline);

        var ad = UiKit.Button("ADBuy", details, "", Right, AdPos, AdSize, sprite: "UI/ButtonAd", pressed: "UI/ButtonAdPressed");
        UiKit.Label("Caption", ad.transform, "FREE", 26, Color.white, Centre, AdCaptionPos, AdCaptionSize,
            TextAnchor.MiddleCenter, 2.5f, new Color(0, 0, 0, 0.25f));
        AdsBuilder.AddAdButton(ad, RewardType.GET_SHOP_ITEM);
        ad.gameObject.SetActive(false);

        // The item finds its parts through these references rather than by object name, so a part
        // that is rebuilt or replaced must be assigned here too.
        var item = back.gameObject.AddComponent<CatshopItem>();
        item.ADBuy = ad.gameObject;
        item.DetailGroup = details.gameObject;
        item.LockedGroup = locked.gameObject;
        item.button = buy;
        item.CatImage = portrait;
        item.CatName = name;
        item.CatLevel = levelLabel;
        item.PriceText = price;
        var actions = back.gameObject.AddComponent<BuyCatInShop>();
        buy.onClick.AddListener(actions.BuyCat);
        ad.onClick.AddListener(actions.BuyCatSeeAD);

        // A new row therefore shows its locked face: padlock, question marks and unlock hint.
        details.gameObject.SetActive(false);
        return back.gameObject;
    }
}
