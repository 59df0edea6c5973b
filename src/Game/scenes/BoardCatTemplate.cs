using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The cat template (picture with its blink frame, shade, tap collider, drag probe, mover, coin sound, gold
/// pop point, the merge parts, its pose and its landing) and the canvas of the gold pop-ups. Layout numbers only.
/// </summary>
public static class BoardCatTemplate
{
    /// <summary>Cats and capsules are drawn at this scale on the board (the cat group's scale).</summary>
    public const float BoardObjectScale = 0.8f;
    public const int CatSortingOrder = 10;
    public const string CoinSound = "coin";

    // In the cat's own units (before the board scale). Cat sprites are 140 px with the pivot at 10 % height,
    // so the middle of the picture is 0.56 above the feet.
    const float CatCentreY = 0.56f;
    const float BlinkDepth = -0.01f;
    static readonly Vector2 TapSize = new(1.15f, 1.25f);
    // Small enough that a resting cat reaches no neighbour, big enough that a drop between seats touches one.
    static readonly Vector2 ProbeSize = new(0.6f, 0.6f);
    // Just behind the tap collider, which covers it: a press on the cat always reaches the cat, never its probe.
    const float ProbeDepth = 0.01f;
    static readonly Vector3 ShadeOffset = new(0.07f, -0.08f, 0);
    static readonly Color ShadeColor = new(0.25f, 0.15f, 0.1f, 0.22f);
    const float PopBaseY = 1.05f;
    /// <summary>
    /// What a cat takes on the board above its seat's point, in world units: 140 px by the 126 px above its
    /// feet at the board scale, with room for its breathing and its landing bounce.
    /// </summary>
    public static readonly Vector2 StandingSize = new(1.12f, 1.06f);

    // The gold pop-ups: a canvas below the HUD, sized to the screen height like the world camera.
    const int CoinPopCanvasOrder = 5;
    static readonly Vector2 PopLabelSize = new(240, 52);
    const int PopFontSize = 30;
    static readonly Color PopTextColor = new(0.1f, 0.1f, 0.1f, 1);
    static readonly Color PopOutlineColor = Color.white;
    const float PopOutlineWidth = 3f;

    public static Template Cat()
    {
        // Made once per scene and shared by every cat built from the template.
        var mergeBurst = CapsuleFx.Merge();
        var mergeLight = CapsuleFx.MergeLight();
        var expEffect = CapsuleTemplates.ExpEffect(CapsuleFx.ExpArrive());
        var coin = AudioClips.Get(CoinSound);
        // Pooled: a cat merged away or sold comes back as the next new cat.
        return new Template("Cat", pooled: true, build: () =>
        {
            var root = new GameObject("Cat");

            var shadeObject = Child("Shade", root.transform, ShadeOffset);
            var shade = shadeObject.AddComponent<SpriteRenderer>();
            shade.color = ShadeColor;
            shade.sortingOrder = CatSortingOrder - 1;
            shadeObject.SetActive(false);

            var picture = Child("Image", root.transform, Vector3.Zero).AddComponent<SpriteRenderer>();
            picture.sortingOrder = CatSortingOrder;
            // The blink frame rides on the picture, a hair in front of it (same order, so a dragged cat still covers it).
            var blink = Child("Blink", picture.transform, new Vector3(0, 0, BlinkDepth)).AddComponent<SpriteRenderer>();
            blink.sortingOrder = CatSortingOrder;

            var anchor = Child("MoneyAnchor", root.transform, new Vector3(0, PopBaseY, 0));
            var money = Child("Money", anchor.transform, Vector3.Zero).AddComponent<CoinPop>();

            var probeObject = Child("DragProbe", root.transform, new Vector3(0, 0, ProbeDepth));
            var probe = probeObject.AddComponent<BoxCollider2D>();
            probe.size = ProbeSize;
            probe.offset = new Vector2(0, CatCentreY);
            probe.enabled = false;
            probeObject.AddComponent<Rigidbody2D>().bodyType = RigidbodyType2D.Kinematic;

            var tap = root.AddComponent<BoxCollider2D>();
            tap.size = TapSize;
            tap.offset = new Vector2(0, CatCentreY);
            root.AddComponent<AudioSource>().clip = coin;

            var mover = root.AddComponent<AutoPositionMove>();
            mover.DragProbe = probe;
            CapsuleTemplates.AddMergeParts(root, picture, mergeBurst);
            var pose = root.AddComponent<CatPose>();
            pose.Picture = picture;
            pose.Blink = blink;
            var landing = root.AddComponent<MergeLanding>();
            landing.Light = mergeLight;
            landing.CentreOffset = new Vector3(0, CatCentreY, 0);

            var cat = root.AddComponent<Cat>();
            cat.CatImage = picture;
            cat.CatImage2 = shade;
            cat.Money = money;
            cat.ExpEffect = expEffect;
            return root;
        });
    }

    public static CoinPopLayer BuildCoinPopCanvas()
    {
        var root = new GameObject("Coin Pops", ui: true);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = CoinPopCanvasOrder;
        canvas.matchWidthOrHeight = 1f;
        var coinSprite = Sprites.Get("Fx/Coin");
        var layer = root.AddComponent<CoinPopLayer>();
        layer.LabelTemplate = new Template("Coin Pop", () =>
        {
            var go = new GameObject("Coin Pop", ui: true);
            go.rectTransform.sizeDelta = PopLabelSize;
            var text = go.AddComponent<Text>();
            text.fontSize = PopFontSize;
            text.color = PopTextColor;
            text.outlineWidth = PopOutlineWidth;
            text.outlineColor = PopOutlineColor;
            text.spriteAsset = [coinSprite];
            text.shrinkToFit = false;
            text.raycastTarget = false;
            return go;
        });
        return layer;
    }

    static GameObject Child(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent);
        go.transform.localPosition = localPosition;
        return go;
    }
}
