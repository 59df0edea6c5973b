/*
 * Assembles the object tree of the mystery capsule panel and gives its moving parts to a
 * MysteryBoxPanel component, which runs it from then on. Build needs the HUD first, because the
 * finished panel is handed to the UIUpdater found on the HUD canvas. It makes the card, the stage
 * and the two offers, then adds and fills the panel component, and only then connects the clicks
 * to its methods. UpgradeOffer and ConfirmOffer each return their button with its name label, so
 * the panel can fill whichever one it shows.
 */
using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The mystery capsule panel: a ribbon title over a rounded card where the capsule drops in and opens on a
/// cat between two fanfares, with either a watch-ad upgrade button or a plain confirm, and an exit cross.
/// </summary>
public static class MysteryBoxPanelBuilder
{
    const int SparkleCount = 10;
    /// <summary>
    /// Three quarters of the ring, 270 degrees, leaving a gap of 90.
    /// </summary>
    const float SpinnerArc = 0.75f;
    static readonly Vector2 Centre = new(0.5f, 0.5f);

    // Layout in canvas units of the 720x1280 reference screen.
    static readonly Vector2 RootPos = new(0, 20), RootSize = new(620, 860);
    /// <summary>
    /// In the root the card runs from -410 to 330 vertically. The title, at 372 and 120 high,
    /// starts at 312, so the ribbon covers the card's top edge by 18 units; move the two together.
    /// </summary>
    static readonly Vector2 BodyPos = new(0, -40), BodySize = new(600, 740);
    static readonly Vector2 StagePos = new(0, 120), StageSize = new(540, 400);
    static readonly Vector2 CatSize = new(200, 200);
    /// <summary>
    /// Against the 540x400 stage the big rays overhang by 20 units at each side and 90 above and
    /// below, the small ones by 10 above and below. The glow fits inside.
    /// </summary>
    static readonly Vector2 BigRaysSize = new(580, 580), SmallRaysSize = new(420, 420), GlowSize = new(360, 360);
    // The capsule starts this far above the cat and drops onto it (the panel moves it down 40).
    static readonly Vector2 CapsulePos = new(0, 40), CapsuleSize = new(190, 190);
    static readonly Vector2 StarSize = new(44, 44);
    /// <summary>
    /// Both offers stand on this one spot, so showing the two at once would stack them.
    /// </summary>
    static readonly Vector2 OfferPos = new(0, -258), OfferSize = new(380, 104), ConfirmSize = new(280, 104);
    /// <summary>
    /// Measured from the button's centre: -258 + 104 puts the name at -154 in the card, from -184
    /// to -124, which is clear of the stage's lower edge at -80 and the button's top at -206.
    /// </summary>
    static readonly Vector2 NameOffset = new(0, 104), NameSize = new(520, 60);
    /// <summary>
    /// The caption box runs from -110 to 170 on a button that runs from -190 to 190, so 80 units
    /// stay clear on the left and 20 on the right.
    /// </summary>
    static readonly Vector2 AdCaptionPos = new(30, 0), AdCaptionSize = new(280, 80);
    static readonly Vector2 SpinnerSize = new(56, 56);
    static readonly Vector2 ExitPos = new(-26, -26), ExitSize = new(84, 84);
    static readonly Vector2 TitlePos = new(0, 372), TitleSize = new(520, 120);

    static readonly Color StageTint = Color.Hex("#F3EDFF");
    static readonly Color BigRaysTint = Color.Hex("#C9B4FF");
    static readonly Color SmallRaysTint = Color.Hex("#FFF3C4");
    static readonly Color GlowTint = new(1f, 0.95f, 1f, 0.9f);
    static readonly Color StarTint = Color.Hex("#FFE27A");
    static readonly Color TitleOutline = Color.Hex("#7A55C8");
    static readonly Color CaptionShade = new(0, 0, 0, 0.25f);

    public static void Build(SceneContext ctx)
    {
        // Checked before anything is created, so a wrong build order stops here without leaving
        // half a panel behind.
        var ui = ctx.HudCanvas.gameObject.GetComponent<UIUpdater>()
                 ?? throw new InvalidOperationException("MysteryBoxPanelBuilder: build the HUD first");

        var root = UiKit.Rect("MysteryBoxPanel", ctx.PanelRoot, Centre, RootPos, RootSize);
        var go = root.gameObject;
        var sound = go.AddComponent<AudioSource>();
        sound.clip = AudioClips.Get("reward");

        var body = UiKit.Image("Body", root, "UI/Panel", Centre, BodyPos, BodySize, sliced: true);
        // This group covers the card with its offers and exit cross. The ribbon hangs on the root
        // with a group of its own, so the panel can fade the two separately.
        var panelGroup = body.gameObject.AddComponent<CanvasGroup>();
        var stage = UiKit.Image("Stage", body.transform, "UI/PanelInner", Centre, StagePos, StageSize, sliced: true);
        stage.color = StageTint;
        // The rays are wider than the stage; it clips them to its rounded box.
        stage.gameObject.AddComponent<RectMask2D>();

        // Siblings are drawn in the order they are made: rays, glow, cat, capsule, sparkles. The
        // capsule has to come after the cat to hide it until it opens.
        var big = Decoration("FanfareBig", stage.transform, "Fx/Rays", BigRaysSize, BigRaysTint);
        var small = Decoration("FanfareSmall", stage.transform, "Fx/Rays", SmallRaysSize, SmallRaysTint);
        Decoration("Glow", stage.transform, "Fx/Glow", GlowSize, GlowTint);
        // Made without a sprite; the image goes to the panel as CatImage, since the cat differs
        // from one opening to the next.
        var cat = UiKit.Image("CatImage", stage.transform, null, Centre, Vector2.Zero, CatSize);
        cat.preserveAspect = true;
        cat.raycastTarget = false;

        var capsule = UiKit.Image("CapsuleImage", stage.transform, "Capsule/Mystery", Centre, CapsulePos, CapsuleSize);
        capsule.preserveAspect = true;
        capsule.raycastTarget = false;
        capsule.gameObject.AddComponent<CapsuleOpenAnimation>();

        var particle = UiKit.Rect("Particle", stage.transform, Centre, Vector2.Zero, StageSize);
        for (int i = 0; i < SparkleCount; i++)
        {
            var star = UiKit.Image("Star", particle, "Fx/Star", Centre, Vector2.Zero, StarSize);
            star.color = StarTint;
            star.raycastTarget = false;
        }
        // Added once the stars are in place, so that they are there to be found as soon as the
        // component starts.
        particle.gameObject.AddComponent<PanelSparkles>();

        var (upgrade, nameUpgrade) = UpgradeOffer(body.transform);
        var (confirm, nameConfirm) = ConfirmOffer(body.transform);

        var exit = UiKit.Image("ExitButton", body.transform, "UI/Close", new Vector2(1, 1), ExitPos, ExitSize);
        var exitButton = exit.gameObject.AddComponent<Button>();
        exitButton.targetGraphic = exit;

        var ribbon = UiKit.Image("Title", root, "UI/Ribbon", Centre, TitlePos, TitleSize, sliced: true);
        var titleGroup = ribbon.gameObject.AddComponent<CanvasGroup>();
        UiKit.FillLabel("Text", ribbon.transform, "MYSTERY CAT!", 46, Color.white, 3f, TitleOutline);

        // Registered as a scene service as well, so that other components can take the panel by
        // its type when they wake.
        var panel = ctx.Services.Add(go.AddComponent<MysteryBoxPanel>());
        panel.CatImage = cat;
        panel.NameUpgrade = nameUpgrade;
        panel.NameConfirm = nameConfirm;
        panel.UpgradeButton = upgrade.gameObject;
        panel.ConfirmButton = confirm.gameObject;
        panel.titleGroup = titleGroup;
        panel.panelGroup = panelGroup;
        panel.CapsuleImage = capsule;
        panel.fanfareBig = big.transform;
        panel.fanfareSmall = small.transform;
        panel.Particle = particle.gameObject;
        panel.ExitButton = exitButton;
        // The confirm button reaches the panel as a Button here and as a GameObject in both
        // ConfirmButton and buttonObject; replacing the button means updating all three.
        panel.button = confirm;
        panel.buttonObject = confirm.gameObject;

        upgrade.onClick.AddListener(panel.UpgradeCatButton);
        confirm.onClick.AddListener(panel.Close);
        exitButton.onClick.AddListener(panel.Close);
        // The back key is tied to the exit cross, which lies outside both offers and so does not
        // come and go with either.
        UiKit.BackKeyCloses(go, exitButton);

        go.SetActive(false);
        ui.MysteryBoxPanel = go;
    }

    // The watch-ad offer: the cat's name above the advert button (its art carries the play mark); its look follows the video's availability.
    static (Button button, Text name) UpgradeOffer(Transform body)
    {
        // The button's own caption stays empty because the text needs the shifted box of
        // AdCaptionPos; the separate label below is the one the advert controller gets as
        // ButtonText.
        var button = UiKit.Button("UpgradeButton", body, "", Centre, OfferPos, OfferSize, "UI/ButtonAd", "UI/ButtonAdPressed");
        var go = button.gameObject;
        go.AddComponent<CanvasGroup>();
        var name = NameAbove(go.transform);
        var caption = UiKit.Label("Caption", go.transform, "LEVEL UP!", 36, Color.white, Centre, AdCaptionPos, AdCaptionSize,
            TextAnchor.MiddleCenter, 2.5f, CaptionShade);
        // An open ring, so that its turning shows.
        var spinner = UiKit.Image("Loading", go.transform, "Fx/Ring", Centre, Vector2.Zero, SpinnerSize);
        spinner.type = ImageType.Filled;
        spinner.fillMethod = FillMethod.Radial360;
        spinner.fillAmount = SpinnerArc;
        spinner.raycastTarget = false;
        // Starts hidden; the advert controller receives it as Prograssbar.
        spinner.gameObject.SetActive(false);

        var ad = go.AddComponent<AdButtonController>();
        ad.RewardType = RewardType.MYSTERY_UPGRADE;
        ad.NoAdImage = Sprites.Get("UI/ButtonDisabled");
        // The same art the button was built with, so the loaded look matches its first appearance.
        ad.LoadedAdImage = Sprites.Get("UI/ButtonAd");
        ad.Prograssbar = spinner.gameObject;
        ad.button = button;
        ad.ButtonText = caption;
        ad.ButtonImage = button.targetGraphic!;
        go.AddComponent<AdButtonAutoCheck>();
        return (button, name);
    }

    /// <summary>
    /// The plain offer: the same place and name line as the upgrade, but a narrower button with the
    /// default art and no advert components.
    /// </summary>
    static (Button button, Text name) ConfirmOffer(Transform body)
    {
        var button = UiKit.Button("ConfirmButton", body, "OK", Centre, OfferPos, ConfirmSize);
        button.gameObject.AddComponent<CanvasGroup>();
        return (button, NameAbove(button.transform));
    }

    // The line "Lv.N Name" shown above the offered button, so it comes and goes with it.
    static Text NameAbove(Transform button) =>
        UiKit.Label("Name", button, "", 40, UiKit.Ink, Centre, NameOffset, NameSize);

    /// <summary>
    /// A tinted picture centred in its parent that ignores taps, so that it cannot block a control
    /// beneath it.
    /// </summary>
    static Image Decoration(string name, Transform parent, string sprite, Vector2 size, Color tint)
    {
        var image = UiKit.Image(name, parent, sprite, Centre, Vector2.Zero, size);
        image.color = tint;
        image.raycastTarget = false;
        return image;
    }
}
