using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>The capsule pictures of every cat level, grey and coloured, and the mystery capsule.</summary>
public sealed class CapsuleSpriteManager : Component
{
    static CapsuleSpriteManager? s_instance;

    /// <summary>Forgets the instance of an earlier game, which would keep its whole world alive.</summary>
    internal static void ResetStatics() => s_instance = null;

    /// <summary>Grey capsule per level; index = level - 1.</summary>
    public Sprite[] CapsuleBG = [];
    /// <summary>Coloured capsule per level; index = level - 1.</summary>
    public Sprite[] CapsuleColor = [];
    public Sprite MysteryBox = null!;

    protected override void Awake() => s_instance = this;

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    /// <summary>Level 0 is the mystery capsule whatever <paramref name="colored"/> says.</summary>
    public static Sprite GetCapsuleImage(int boxLevel, bool colored)
    {
        var manager = Instance;
        if (boxLevel == 0) return manager.MysteryBox;
        return colored ? manager.CapsuleColor[boxLevel - 1] : manager.CapsuleBG[boxLevel - 1];
    }

    // Looked up once per scene rather than on every capsule; a world left behind by a test is not reused.
    static CapsuleSpriteManager Instance
    {
        get
        {
            if (s_instance is { IsDestroyed: false } live && live.gameObject.world == World.Current) return live;
            s_instance = FindObjectOfType<CapsuleSpriteManager>(includeInactive: true)
                         ?? throw new InvalidOperationException("CapsuleSpriteManager.GetCapsuleImage: no CapsuleSpriteManager in the scene");
            return s_instance;
        }
    }
}
