using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The advert side of the scene: the "SDK" object with the ads controller, and the house network's own
/// canvas above every panel, holding the sponsor card and the banner strip at the top of the screen.
/// </summary>
public static class AdsBuilder
{
    public const string SdkObjectName = "SDK";
    public const int OverlayOrder = 2000;

    static readonly Vector2 Centre = new(0.5f, 0.5f), TopRight = new(1, 1), Left = new(0, 0.5f), Right = new(1, 0.5f);
    static readonly Color AdViolet = Color.Hex("#8E7CFF");
    static readonly Color Backdrop = new(0.10f, 0.06f, 0.12f, 1f);
    static readonly Color RingBack = new(1f, 1f, 1f, 0.25f);
    static readonly Color RingHole = Color.Hex("#2A1E3A");

    // Sponsor card, in canvas units of the 720x1280 reference screen.
    static readonly Vector2 CardSize = new(600, 880), CardPos = new(0, -10);
    static readonly Vector2 RibbonSize = new(440, 96), RibbonPos = new(0, -10);
    static readonly Vector2 SponsorSize = new(420, 420), SponsorPos = new(0, 110);
    static readonly Vector2 NamePos = new(0, -150), NameSize = new(540, 56);
    static readonly Vector2 TaglinePos = new(0, -220), TaglineSize = new(520, 80);
    static readonly Vector2 CaptionPos = new(0, -330), CaptionSize = new(540, 48);
    static readonly Vector2 CornerPos = new(-72, -72), CornerSize = new(88, 88), RingHoleSize = new(66, 66);

    /// <summary>Height of the banner strip at the top, in canvas units (the HUD may keep clear of it).</summary>
    public const float BannerHeight = 64;
    static readonly Vector2 BannerIconPos = new(42, 0), BannerIconSize = new(56, 56);
    static readonly Vector2 BannerTextPos = new(20, 0), BannerTextSize = new(520, 48);
    static readonly Vector2 BannerTagPos = new(-40, 0), BannerTagSize = new(56, 32);

    // Waiting indicator of a watch-ad button, over the play mark at its left.
    static readonly Vector2 IndicatorPos = new(38, 2), IndicatorSize = new(44, 44);
    const float IndicatorArc = 0.7f;

    public static void Build(SceneContext ctx)
    {
        var sdk = new GameObject(SdkObjectName);
        // The shipped game is the published app; its production ids are settings (the test ids by default).
        sdk.AddComponent<AdUnitID>().publishingApp = true;
        ctx.Services.Add(sdk.AddComponent<AdsScript>());

        ctx.AdsRoot = BuildHouseNetwork().AdsRoot;
    }

    /// <summary>The house network's canvas: sponsor card and banner, both hidden until an advert shows.</summary>
    public static HouseAdNetwork BuildHouseNetwork()
    {
        var canvasObject = new GameObject("Ad Overlay", ui: true);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.sortingOrder = OverlayOrder;
        canvas.matchWidthOrHeight = 0.5f;
        var root = UiKit.Stretch("Ads", canvasObject.transform);
        var network = Component.Services.Add(canvasObject.AddComponent<HouseAdNetwork>());

        network.AdsRoot = root;
        BuildBanner(root, network);
        BuildCard(root, network);
        return network;
    }

    static void BuildBanner(RectTransform root, HouseAdNetwork network)
    {
        var strip = UiKit.Stretch("Banner", root);
        strip.anchorMin = new Vector2(0, 1);
        strip.anchorMax = new Vector2(1, 1);
        strip.pivot = new Vector2(0.5f, 1);
        strip.sizeDelta = new Vector2(0, BannerHeight);
        strip.anchoredPosition = Vector2.Zero;
        var back = strip.gameObject.AddComponent<Image>();
        back.sprite = Sprites.Get("UI/White");
        back.color = AdViolet;
        var click = strip.gameObject.AddComponent<Button>();
        click.targetGraphic = back;
        click.scaleOnPress = false;
        click.onClick.AddListener(network.ClickBanner);

        UiKit.Image("Sponsor Icon", strip, "UI/Sponsor", Left, BannerIconPos, BannerIconSize).preserveAspect = true;
        UiKit.Label("Banner Text", strip, "Capsule Cats Club - a new friend in every capsule!", 24, Color.white,
            Centre, BannerTextPos, BannerTextSize, TextAnchor.MiddleCenter, 2f, new Color(0, 0, 0, 0.2f));
        var tag = UiKit.Image("Ad Tag", strip, "UI/White", Right, BannerTagPos, BannerTagSize);
        tag.color = new Color(1, 1, 1, 0.3f);
        UiKit.FillLabel("Ad Tag Text", tag.transform, "AD", 20, Color.white);

        network.Banner = strip.gameObject;
        strip.gameObject.SetActive(false);
    }

    static void BuildCard(RectTransform root, HouseAdNetwork network)
    {
        var card = UiKit.Stretch("Advert Card", root);
        network.Card = card.gameObject;
        network.CardGroup = card.gameObject.AddComponent<CanvasGroup>();

        var backdrop = UiKit.Stretch("Backdrop", card);
        backdrop.sizeDelta = new Vector2(400, 400); // past the screen edges, so no inset or scaling shows the game
        var dim = backdrop.gameObject.AddComponent<Image>();
        dim.sprite = Sprites.Get("UI/White");
        dim.color = Backdrop;

        var panel = UiKit.Image("Sponsor Panel", card, "UI/Panel", Centre, CardPos, CardSize, sliced: true);
        var ribbon = UiKit.Image("Ribbon", panel.transform, "UI/Ribbon", new Vector2(0.5f, 1), RibbonPos, RibbonSize, sliced: true);
        UiKit.FillLabel("Title", ribbon.transform, "Sponsored", 40, Color.white, 3f, UiKit.RibbonOutline);

        var sponsor = UiKit.Image("Sponsor", panel.transform, "UI/Sponsor", Centre, SponsorPos, SponsorSize);
        sponsor.preserveAspect = true;
        var sponsorButton = sponsor.gameObject.AddComponent<Button>();
        sponsorButton.targetGraphic = sponsor;
        sponsorButton.onClick.AddListener(network.ClickCard);

        UiKit.Label("Sponsor Name", panel.transform, "Capsule Cats Club", 40, UiKit.Ink, Centre, NamePos, NameSize);
        UiKit.Label("Tagline", panel.transform, "Collect every cat: a new friend waits\nin every capsule!", 26, UiKit.Ink,
            Centre, TaglinePos, TaglineSize);
        network.Caption = UiKit.Label("Caption", panel.transform, HouseAdNetwork.RewardedCaption, 26, AdViolet,
            Centre, CaptionPos, CaptionSize);

        var countdown = UiKit.Rect("Countdown", card, TopRight, CornerPos, CornerSize);
        var back = UiKit.Image("Ring Back", countdown, "UI/Circle", Centre, Vector2.Zero, CornerSize);
        back.color = RingBack;
        var ring = UiKit.Image("Ring", countdown, "UI/Circle", Centre, Vector2.Zero, CornerSize);
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = FillOrigin.RadialTop;
        ring.fillClockwise = true;
        ring.color = AdViolet;
        var hole = UiKit.Image("Ring Hole", countdown, "UI/Circle", Centre, Vector2.Zero, RingHoleSize);
        hole.color = RingHole;
        network.SecondsText = UiKit.FillLabel("Seconds", countdown, "5", 32, Color.white);
        network.Ring = ring;
        network.Countdown = countdown.gameObject;

        var closeImage = UiKit.Image("Close", card, "UI/Close", TopRight, CornerPos, CornerSize);
        var close = closeImage.gameObject.AddComponent<Button>();
        close.targetGraphic = closeImage;
        close.onClick.AddListener(network.Close);
        network.CloseButton = close;
        closeImage.gameObject.SetActive(false);

        card.gameObject.SetActive(false);
    }

    /// <summary>
    /// Makes a panel's button a watch-ad button: it shows whether a video is ready each time it is shown
    /// (greyed, disabled and with a spinning indicator while none is). Its current sprite is the ready look.
    /// </summary>
    public static AdButtonController AddAdButton(Button button, RewardType type)
    {
        var go = button.gameObject;
        var image = button.targetGraphic ?? go.GetComponent<Image>()
            ?? throw new InvalidOperationException($"AdsBuilder.AddAdButton: '{go.name}' has no image");

        var indicator = UiKit.Image("Waiting", go.transform, "Fx/Ring", Left, IndicatorPos, IndicatorSize);
        indicator.type = ImageType.Filled;
        indicator.fillMethod = FillMethod.Radial360;
        indicator.fillAmount = IndicatorArc;
        indicator.raycastTarget = false;
        indicator.gameObject.SetActive(false);

        var controller = go.AddComponent<AdButtonController>();
        controller.RewardType = type;
        controller.button = button;
        controller.ButtonImage = image;
        controller.ButtonText = go.GetComponentInChildren<Text>(true);
        controller.LoadedAdImage = image.sprite;
        controller.NoAdImage = Sprites.Get("UI/ButtonDisabled");
        controller.Prograssbar = indicator.gameObject;
        go.AddComponent<AdButtonAutoCheck>();
        return controller;
    }
}
