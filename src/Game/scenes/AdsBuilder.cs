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
    static readonly Vector2 CaptionPos = new(0, -392), CaptionSize = new(540, 48);
    static readonly Vector2 RaysSize = new(560, 560);
    static readonly Color RaysTint = new(1f, 0.86f, 0.55f, 0.55f);
    // The cats hopping along the foot of the card, between the tagline and the caption.
    static readonly int[] ParadeLevels = [1, 2, 5, 6, 9];
    static readonly Vector2 ParadePos = new(0, -352), ParadeStep = new(104, 0), ParadeCatSize = new(84, 84);
    const int FloaterCount = 8;
    static readonly Vector2 FloaterSize = new(36, 36);
    static readonly Color FloaterTint = Color.Hex("#FFD34E");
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

        var rays = UiKit.Image("Rays", panel.transform, "Fx/Rays", Centre, SponsorPos, RaysSize);
        rays.color = RaysTint;
        rays.raycastTarget = false;
        var floaters = new Image[FloaterCount];
        for (int i = 0; i < floaters.Length; i++)
        {
            floaters[i] = UiKit.Image("Floater", panel.transform, "Fx/Star", Centre, SponsorPos, FloaterSize);
            floaters[i].color = i % 2 == 0 ? FloaterTint : Color.white;
            floaters[i].raycastTarget = false;
        }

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

        var motion = card.gameObject.AddComponent<SponsorCardMotion>();
        motion.Rays = rays;
        motion.Sponsor = sponsor.rectTransform;
        motion.Ribbon = ribbon.transform;
        motion.Floaters = floaters;
        (motion.Cats, motion.Blinks) = Parade(panel.transform);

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

    /// <summary>A row of the game's cats at the foot of the card, each with its blink frame over its eyes.</summary>
    static (RectTransform[] cats, Image?[] blinks) Parade(Transform panel)
    {
        // The cats the table has pictures for (a shortened table in a test has fewer).
        var table = CatInfoTable.Load();
        var names = new List<string>(ParadeLevels.Length);
        foreach (int level in ParadeLevels)
            if (level <= table.KindOfCat() && table.GetCatInfo(level).NameEng is { } n && Sprites.Exists(CatInfoTable.BoardSpriteName(n)))
                names.Add(n);
        var cats = new RectTransform[names.Count];
        var blinks = new Image?[names.Count];
        var start = ParadePos - ParadeStep * ((names.Count - 1) / 2f);
        for (int i = 0; i < names.Count; i++)
        {
            var name = names[i];
            var cat = UiKit.Image("Parade Cat", panel, CatInfoTable.BoardSpriteName(name), Centre, start + ParadeStep * i, ParadeCatSize);
            cat.raycastTarget = false;
            // A board cat stands on its feet: the picture's pivot, which the hop and squash go from.
            cat.rectTransform.pivot = cat.sprite!.pivot;
            cats[i] = cat.rectTransform;
            var blinkName = CatInfoTable.BlinkSpriteName(name);
            if (!Sprites.Exists(blinkName)) continue;
            var blink = UiKit.Image("Blink", cat.transform, blinkName, Centre, Vector2.Zero, Vector2.Zero);
            blink.raycastTarget = false;
            PlaceOver(blink, cat.sprite!, ParadeCatSize);
            blink.enabled = false;
            blinks[i] = blink;
        }
        return (cats, blinks);
    }

    /// <summary>
    /// Lays a cat's blink frame over its picture in the UI: the frame's pivot is the cat sprite's point, so the
    /// two pivots meet; sizes scale with the picture.
    /// </summary>
    static void PlaceOver(Image blink, Sprite cat, Vector2 catSize)
    {
        var frame = blink.sprite!;
        float k = catSize.X / cat.width;
        var rt = blink.rectTransform;
        rt.pivot = frame.pivot;
        rt.sizeDelta = new Vector2(frame.width, frame.height) * k;
        rt.anchorMin = rt.anchorMax = cat.pivot;
        rt.anchoredPosition = Vector2.Zero;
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
