using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The templates of the capsule area: the capsule itself, the experience spark that a cat sends to the level
/// display, and the merge parts (white flash, rays, burst) that the cat template carries.
/// </summary>
public static class CapsuleTemplates
{
    // Capsule sprites stand on their seat: 120 px with the pivot at 10 % height.
    public const int CapsuleSortingOrder = BoardCatTemplate.CatSortingOrder;
    const float CapsuleCentreY = 0.48f;
    const float CapsuleRadius = 0.58f;
    static readonly Vector3 ShadowScale = new(0.72f, 0.8f, 1);
    const float ShadowY = -0.06f;

    // Cat sprites: 140 px with the pivot at 10 % height.
    const float CatCentreY = 0.56f;
    const float WhiteFlashScale = 0.42f;
    const float FanfareScale = 0.72f;
    const float ExpSparkScale = 0.9f;
    const int ExpSparkOrder = CapsuleFx.FxSortingOrder + 2;

    /// <summary>Root (OpenMe, collider, mover, tap invitation) / Parent (appear scale) / Capsule (wobble) / pictures, and the burst.</summary>
    /// <remarks>Pooled: an opened capsule comes back as the next one to drop.</remarks>
    public static Template Capsule(FxBurstLayer[] openBurst) => new("Capsule", pooled: true, build: () =>
    {
        var root = new GameObject("Capsule");
        var parent = Child("Parent", root.transform, Vector3.Zero);

        var shadowObject = Child("Shadow", parent, new Vector3(0, ShadowY, 0));
        shadowObject.localScale = ShadowScale;
        var shadow = shadowObject.gameObject.AddComponent<SpriteRenderer>();
        shadow.sprite = Sprites.Get("Fx/Shadow");
        shadow.sortingOrder = CapsuleSortingOrder - 2;

        var body = Child("Body", parent, Vector3.Zero);
        var picture = body.gameObject.AddComponent<SpriteRenderer>();
        picture.sortingOrder = CapsuleSortingOrder;

        var glow = Child("Mask", body, new Vector3(0, CapsuleCentreY, 0));
        glow.localScale = new Vector3(0.5f, 0.5f, 1);
        var mask = glow.gameObject.AddComponent<SpriteRenderer>();
        mask.sprite = Sprites.Get("Fx/Glow");
        mask.sortingOrder = CapsuleSortingOrder - 1;

        var burstObject = Child("OpenParticle", root.transform, new Vector3(0, CapsuleCentreY, 0)).gameObject;
        burstObject.AddComponent<ParticleBurst>().Layers = openBurst;

        var open = root.AddComponent<OpenMe>();
        open.parent = parent;
        open.Capsule = body;
        open.Original = picture;
        open.Shadow = shadow;
        open.Mask = mask;
        open.OpenParticle = burstObject;

        var collider = root.AddComponent<CircleCollider2D>();
        collider.radius = CapsuleRadius;
        collider.offset = new Vector2(0, CapsuleCentreY);
        root.AddComponent<AutoPositionMove>();

        var invite = root.AddComponent<CapsuleInvite>();
        invite.Body = body;
        invite.Glow = mask;
        invite.Tap = collider;
        return root;
    });

    /// <summary>The spark that flies from a cat to the level display and bursts there.</summary>
    /// <remarks>Pooled: every opening and merge sends one.</remarks>
    public static Template ExpEffect(FxBurstLayer[] arriveBurst) => new("ExpEffect", pooled: true, build: () =>
    {
        var root = new GameObject("ExpEffect");
        root.transform.localScale = new Vector3(ExpSparkScale, ExpSparkScale, 1);
        var spark = root.AddComponent<SpriteRenderer>();
        spark.sprite = Sprites.Get("Fx/ExpSpark");
        spark.sortingOrder = ExpSparkOrder;

        var pangObject = Child("LastPang", root.transform, Vector3.Zero).gameObject;
        var pang = pangObject.AddComponent<ParticleBurst>();
        pang.Layers = arriveBurst;
        pang.Tint = CapsuleFx.ExpColor;
        pang.PlayOnEnable = false;
        pangObject.SetActive(false);

        root.AddComponent<ExpAfterEffect>().LastPang = pang;
        return root;
    });

    /// <summary>
    /// Adds the merge animation to a cat being built: a white flash over the picture, rays behind it and a
    /// burst, all hidden until a merge. Call inside the cat template with the cat's picture renderer.
    /// </summary>
    public static MergeAnimation AddMergeParts(GameObject cat, SpriteRenderer original, FxBurstLayer[] mergeBurst)
    {
        var fanfare = Child("Fanfare", cat.transform, new Vector3(0, CatCentreY, 0));
        fanfare.localScale = new Vector3(FanfareScale, FanfareScale, 1);
        var rays = fanfare.gameObject.AddComponent<SpriteRenderer>();
        rays.sprite = Sprites.Get("Fx/Rays");
        rays.sortingOrder = original.sortingOrder - 1;
        fanfare.gameObject.SetActive(false);

        var whiteObject = Child("White", cat.transform, new Vector3(0, CatCentreY, 0));
        whiteObject.localScale = new Vector3(WhiteFlashScale, WhiteFlashScale, 1);
        var white = whiteObject.gameObject.AddComponent<SpriteRenderer>();
        white.sprite = Sprites.Get("Fx/Glow");
        white.sortingOrder = original.sortingOrder + 1;
        whiteObject.gameObject.SetActive(false);

        var burstObject = Child("Particle", cat.transform, new Vector3(0, CatCentreY, 0)).gameObject;
        burstObject.AddComponent<ParticleBurst>().Layers = mergeBurst;
        burstObject.SetActive(false);

        var merge = cat.AddComponent<MergeAnimation>();
        merge.Original = original;
        merge.White = white;
        merge.Particle = burstObject;
        merge.Fanfare = fanfare;
        return merge;
    }

    static Transform Child(string name, Transform parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent);
        go.transform.localPosition = localPosition;
        return go.transform;
    }
}
