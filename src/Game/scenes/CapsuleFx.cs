using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>The board's particle bursts: capsule opening, merge, experience arrival. Layout numbers only.</summary>
public static class CapsuleFx
{
    public const int PoolSize = 192;
    public const int FxSortingOrder = 60;
    static readonly Color ExpBlue = Color.Hex("#7CC4FF");

    public static Color ExpColor => ExpBlue;

    // Sprite sizes: ring and glow 256 px, puff 96 px, star 48 px (100 px to a unit); a seat is about 1.1 units.
    public static FxBurstLayer[] CapsuleOpen() =>
    [
        new() { Sprite = Sprites.Get("Fx/Puff"), Count = 5, SpeedMin = 1.0f, SpeedMax = 1.8f, Life = 0.45f, StartScale = 0.35f, EndScale = 0.65f, Drag = 3f, Tinted = false, Alpha = 0.8f, SortingOrder = FxSortingOrder },
        new() { Sprite = Sprites.Get("Fx/Star"), Count = 6, SpeedMin = 1.8f, SpeedMax = 2.8f, Life = 0.5f, StartScale = 0.6f, EndScale = 0.1f, Drag = 2f, Spin = -240f, Tinted = false, SortingOrder = FxSortingOrder + 1 },
    ];

    /// <summary>A cat rising a level, or coming out of a capsule: a ring and stars in the level's colour.</summary>
    public static FxBurstLayer[] Merge() =>
    [
        new() { Sprite = Sprites.Get("Fx/Ring"), Count = 1, SpeedMin = 0, SpeedMax = 0, Life = 0.4f, StartScale = 0.12f, EndScale = 0.55f, Alpha = 0.8f, SortingOrder = FxSortingOrder },
        new() { Sprite = Sprites.Get("Fx/Star"), Count = 8, SpeedMin = 2.0f, SpeedMax = 3.2f, Life = 0.6f, StartScale = 0.8f, EndScale = 0.2f, Gravity = 2f, Drag = 1.8f, Spin = 420f, SortingOrder = FxSortingOrder + 1 },
    ];

    /// <summary>The flash of light where a merge lands; the landing sizes it to the new level.</summary>
    public static FxBurstLayer MergeLight() =>
        new() { Sprite = Sprites.Get("Fx/Glow"), Count = 1, SpeedMin = 0, SpeedMax = 0, Life = 0.32f, StartScale = 0.25f, EndScale = 1f, Drag = 0, Alpha = 0.8f, SortingOrder = FxSortingOrder - 1 };

    public static FxBurstLayer[] ExpArrive() =>
    [
        new() { Sprite = Sprites.Get("Fx/Ring"), Count = 1, SpeedMin = 0, SpeedMax = 0, Life = 0.35f, StartScale = 0.08f, EndScale = 0.35f, SortingOrder = FxSortingOrder + 2 },
        new() { Sprite = Sprites.Get("Fx/Star"), Count = 6, SpeedMin = 1.2f, SpeedMax = 2.0f, Life = 0.45f, StartScale = 0.5f, EndScale = 0.1f, Drag = 2.5f, Spin = 300f, SortingOrder = FxSortingOrder + 2 },
    ];
}
