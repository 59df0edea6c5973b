/*
 * Sets up the capsule side of the game scene in two passes that share one SceneContext. BuildWorld
 * creates the world objects, registers the sprite manager, sound manager and effect pool as
 * services, and gives the capsule template to the CreateManager on the board object. BuildHud
 * makes the drop button and ties it to that same CreateManager, which receives its clicks, its
 * count label and its call button. The board must therefore exist before either pass, and the HUD
 * root before the second.
 */
using System.Globalization;
using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The capsule area of the game scene: the capsule template, the capsule pictures, the shared sounds, the
/// effect pool, the merge combo on the board object, and the drop button at the bottom of the HUD.
/// </summary>
public static class CapsuleBuilder
{
    /// <summary>
    /// Sizes both picture arrays; raising it needs a Color_ and a Grey_ sprite for each added
    /// level.
    /// </summary>
    public const int CapsuleLevels = 30;
    public const int MergeSoundCount = 8;
    const float FxPoolZ = -1f;

    // Drop button, in canvas units of the 720x1280 reference screen, anchored at the bottom centre.
    static readonly Vector2 BottomCentre = new(0.5f, 0);
    public static readonly Vector2 DropButtonPos = new(0, 150);
    static readonly Vector2 DropButtonSize = new(200, 200);
    /// <summary>
    /// Offsets from the button's centre. With centred pivots the capsule spans y -38 to 66 and the
    /// count pill below spans -87 to -41, so 3 units part them and both stay inside the 200-unit
    /// button.
    /// </summary>
    static readonly Vector2 CapsulePos = new(0, 14), CapsuleSize = new(104, 104);
    static readonly Vector2 CountPillPos = new(0, -64), CountPillSize = new(104, 46);
    const int CountFontSize = 32;
    static readonly Color CountColor = Color.Hex("#FFFFFF");
    static readonly Color CountOutline = Color.Hex("#3E8F63");

    /// <summary>Runs after the board builder: ctx.BoardObject holds the creation manager.</summary>
    public static void BuildWorld(SceneContext ctx)
    {
        var systems = new GameObject("Capsule Systems");
        systems.transform.SetParent(ctx.WorldRoot);
        systems.AddComponent<GameType>().Gametype = GameSkinType.TypeA;

        var sprites = ctx.Services.Add(systems.AddComponent<CapsuleSpriteManager>());
        sprites.CapsuleColor = LevelSprites("Capsule/Color_");
        sprites.CapsuleBG = LevelSprites("Capsule/Grey_");
        sprites.MysteryBox = Sprites.Get("Capsule/Mystery");

        var sfx = new GameObject("SFX");
        sfx.transform.SetParent(systems.transform);
        sfx.AddComponent<AudioSource>();
        var manager = ctx.Services.Add(sfx.AddComponent<SFXManager>());
        // Clip names count from 1 and the array from 0: merge_1 lands at index 0 and merge_8 at
        // index 7.
        manager.OpenSound = AudioClips.Get("open");
        manager.MergeSounds = new AudioClip[MergeSoundCount];
        for (int i = 0; i < MergeSoundCount; i++)
            manager.MergeSounds[i] = AudioClips.Get("merge_" + (i + 1).ToString(CultureInfo.InvariantCulture));

        ctx.Services.Add(BuildFxPool(ctx.WorldRoot));

        ctx.BoardObject.AddComponent<AudioSource>();
        ctx.BoardObject.AddComponent<MergeCombo>();

        // The template needs a CreateManager to receive it, so a missing board stops the build
        // here with a clear message instead of a null reference on the next line.
        var creator = ctx.BoardObject.GetComponent<CreateManager>()
                      ?? throw new InvalidOperationException("CapsuleBuilder.BuildWorld: the board object has no CreateManager (build the board first)");
        // The burst layers are made once here, and every capsule built from the template shares
        // that array.
        creator.CapsuleTemplate = CapsuleTemplates.Capsule(CapsuleFx.CapsuleOpen());
    }

    /// <summary>Runs after the HUD builder: the drop button at the bottom centre, wired to the countdown.</summary>
    public static void BuildHud(SceneContext ctx)
    {
        // No check of its own: the null-forgiving mark relies on the board having been built, the
        // condition that BuildWorld tests with an exception.
        var creator = ctx.BoardObject.GetComponent<CreateManager>()!;

        var face = UiKit.Image("Drop Button", ctx.HudRoot, "UI/DropButton", BottomCentre, DropButtonPos, DropButtonSize);
        var button = face.gameObject.AddComponent<Button>();
        button.targetGraphic = face;
        button.scaleOnPress = false; // the drop button has its own squash
        button.pressedTint = new Color(0.93f, 0.93f, 0.93f, 1);

        // The ring and the coloured capsule use the same fill settings, radial from the top and
        // starting at 0, so one amount means the same angle on both.
        var ring = UiKit.Image("Countdown Ring", face.transform, "UI/DropButtonFill", new Vector2(0.5f, 0.5f), Vector2.Zero, DropButtonSize);
        ring.type = ImageType.Filled;
        ring.fillMethod = FillMethod.Radial360;
        ring.fillOrigin = FillOrigin.RadialTop;
        ring.fillAmount = 0;
        // The pictures laid over the button ignore raycasts, so a press on them reaches the button
        // face beneath.
        ring.raycastTarget = false;

        // Level 1 until the hub sets the drop level at start.
        var grey = UiKit.Image("CapsuleBG", face.transform, "Capsule/Grey_1", new Vector2(0.5f, 0.5f), CapsulePos, CapsuleSize);
        grey.preserveAspect = true;
        grey.raycastTarget = false;
        // Same place and size as the grey capsule and added after it, so a growing fill covers the
        // grey picture with colour: at 0.25 a quarter of the turn is coloured.
        var coloured = UiKit.Image("CapsuleColored", face.transform, "Capsule/Color_1", new Vector2(0.5f, 0.5f), CapsulePos, CapsuleSize);
        coloured.preserveAspect = true;
        coloured.raycastTarget = false;
        coloured.type = ImageType.Filled;
        coloured.fillMethod = FillMethod.Radial360;
        coloured.fillOrigin = FillOrigin.RadialTop;
        coloured.fillAmount = 0;

        // Only the coloured capsule's fill has to be driven; the mirror takes it as source and the
        // ring as target.
        var mirror = face.gameObject.AddComponent<ImageFillMirror>();
        mirror.Source = coloured;
        mirror.Target = ring;

        var pill = UiKit.Image("Count Pill", face.transform, "UI/Button", new Vector2(0.5f, 0.5f), CountPillPos, CountPillSize, sliced: true);
        pill.raycastTarget = false;
        pill.pixelsPerUnitMultiplier = 2f;
        // "10" is only the starting text; the label goes to the CreateManager below as its
        // CountDownText.
        var count = UiKit.FillLabel("CountDownText", pill.transform, "10", CountFontSize, CountColor, 2.5f, CountOutline);

        var call = ctx.Services.Add(face.gameObject.AddComponent<CatCallButton>());
        call.CapsuleBG = grey;
        call.CapsuleColored = coloured;
        button.onClick.AddListener(creator.OneSecondUP);

        creator.CountDownText = count;
        creator.CallButton = call;
    }

    /// <summary>
    /// Loads one sprite per level, with level 1 at index 0 and level 30 at index 29, so readers
    /// must subtract 1 from the level. The invariant culture keeps the sprite names independent of
    /// the player's locale.
    /// </summary>
    static Sprite[] LevelSprites(string prefix)
    {
        var sprites = new Sprite[CapsuleLevels];
        for (int level = 1; level <= CapsuleLevels; level++)
            sprites[level - 1] = Sprites.Get(prefix + level.ToString(CultureInfo.InvariantCulture));
        return sprites;
    }

    /// <summary>
    /// Creates all the pool's renderers up front, CapsuleFx.PoolSize of them, under one root set at
    /// z -1, then hands the finished array to the pool.
    /// </summary>
    static FxPool BuildFxPool(Transform worldRoot)
    {
        var root = new GameObject("Fx Pool");
        root.transform.SetParent(worldRoot);
        root.transform.localPosition = new Vector3(0, 0, FxPoolZ);
        var renderers = new SpriteRenderer[CapsuleFx.PoolSize];
        for (int i = 0; i < renderers.Length; i++)
        {
            var slot = new GameObject("Fx");
            slot.transform.SetParent(root.transform);
            renderers[i] = slot.AddComponent<SpriteRenderer>();
        }
        var pool = root.AddComponent<FxPool>();
        pool.Renderers = renderers;
        return pool;
    }
}
