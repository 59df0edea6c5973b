using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>The capsule pictures of every cat level, grey and coloured, and the mystery capsule.</summary>
public sealed class CapsuleSpriteManager : Component
{
    /// <summary>Grey capsule per level; index = level - 1.</summary>
    public Sprite[] CapsuleBG = [];
    /// <summary>Coloured capsule per level; index = level - 1.</summary>
    public Sprite[] CapsuleColor = [];
    public Sprite MysteryBox = null!;

    /// <summary>Level 0 is the mystery capsule whatever <paramref name="colored"/> says.</summary>
    public static Sprite GetCapsuleImage(int boxLevel, bool colored)
    {
        var manager = Services.Get<CapsuleSpriteManager>();
        if (boxLevel == 0) return manager.MysteryBox;
        return colored ? manager.CapsuleColor[boxLevel - 1] : manager.CapsuleBG[boxLevel - 1];
    }
}
