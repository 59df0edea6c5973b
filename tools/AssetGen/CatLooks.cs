/*
 * Describes every cat as data, so that adding or restyling one rarely needs drawing code.
 * CatPainter.AddAll walks CatLooks.All in order and registers three sprites per entry: board,
 * profile and blink. Each callback hands the same CatLook to a new CatDrawing, which reads
 * colours, pattern and accessory from it while painting. The records are set up once through their
 * initialisers and then only read, so the three sprites of a cat agree with each other.
 */
using SkiaSharp;
using static CapsuleCats.AssetGen.Palette;

namespace CapsuleCats.AssetGen;

/// <summary>
/// Plain comes first and is therefore the value of a look that sets no pattern. The pattern methods
/// have no default case, so a new member draws no marks until it gets cases there; PawColor and
/// CoatFill do have fallbacks, a lightened coat and the flat coat colour.
/// </summary>
public enum CoatPattern { Plain, Tabby, Smoke, Calico, Points, Bicolor, Tuxedo, Bandit, Spots, Scales, Stars, Rainbow, Gold, Galaxy }

/// <summary>
/// Some members change the cat itself as well as dressing it. Helmet, WizardHat and ExplorerHat
/// suppress the ears, Hoodie and NinjaMask recolour them, NinjaMask also drops blush, nose, mouth
/// and whiskers, and Horns shortens the tail and adds a fang.
/// </summary>
public enum Accessory
{
    None, Bow, Bell, Bandana, Glasses, Flower,               // 6-10 little extras
    Scarf, Hoodie, ChefHat, SailorCap, WizardHat,            // 11-15 dressed up
    Helmet, ExplorerHat, Astronaut, NinjaMask, FairyWings,   // 16-20 adventurers
    Crown, Cape, Halo, Horns, DragonWings,                   // 21-25 royalty and myth
    Aura, Stardust, RainbowArc, GoldShine, Planet,           // 26-30 cosmic
}

/// <summary>What tells one cat level from another: coat, pattern, eyes and accessory.</summary>
public sealed record CatLook
{
    /// <summary>
    /// Supplies the badge number and colour, and seeds the dots on the profile badge, so changing
    /// it alters those sprites. The position in the list plays no part in this.
    /// </summary>
    public required int Level { get; init; }
    /// <summary>
    /// Becomes the sprite key, as in Cat/Mochi, Cat/Mochi_Profile and Cat/Mochi_Blink, so it must
    /// be unique, and a rename changes all three keys.
    /// </summary>
    public required string Name { get; init; }
    /// <summary>
    /// Fills the parts, except under Gold and Galaxy, where CoatFill uses its own fixed gradients.
    /// Outlines and IsDark still come from this colour, so keep it close to those gradients.
    /// </summary>
    public required SKColor Coat { get; init; }
    /// <summary>Chest, belly and muzzle.</summary>
    public required SKColor Belly { get; init; }
    /// <summary>
    /// Main marking colour. Unset, it is SKColor's default, transparent black, so set it for any
    /// pattern that paints with it; Plain, Bicolor, Tuxedo, Rainbow and Gold do not.
    /// </summary>
    public SKColor Marks { get; init; }
    /// <summary>
    /// Second marking colour, which the pattern methods read for Calico and Galaxy only.
    /// </summary>
    public SKColor Marks2 { get; init; }
    public CoatPattern Pattern { get; init; }
    public SKColor Iris { get; init; } = Hex("#7A5238");
    /// <summary>
    /// The Palette prefix is required: inside this record the bare name means the property itself.
    /// </summary>
    public SKColor InnerEar { get; init; } = Palette.InnerEar;
    /// <summary>
    /// The muzzle is filled with Belly after the head pattern, so a Points look needs false or its
    /// face mask would be covered. For light coats it also decides whether the mouth's ink is mixed
    /// with Belly.
    /// </summary>
    public bool Muzzle { get; init; } = true;
    public Accessory Accessory { get; init; }
    /// <summary>Soft aura behind the cat (cosmic tier); transparent for none.</summary>
    public SKColor Glow { get; init; } = SKColors.Transparent;
    /// <summary>
    /// Takes the first so many of the five fixed places in DrawSparkles; a larger number still
    /// gives five, and zero draws none.
    /// </summary>
    public int Sparkles { get; init; }
    /// <summary>
    /// Exact white is a special case in DrawSparkles: the outline then comes from LevelColor
    /// instead of from this colour.
    /// </summary>
    public SKColor SparkleColor { get; init; } = SKColors.White;

    public SKColor LevelColor => Palette.LevelColor(Level);
    /// <summary>
    /// Weighted brightness on a 0-255 scale, with green counting most. Ninja's #6C667E gives 32.3 +
    /// 59.9 + 14.4 = 106.5 and is dark, while Professor's #A06E52 gives 121.7 and is not. Dark
    /// coats get lighter mouth, whisker and lid lines, a pale rim round the eyes and weaker head
    /// highlights, so a small coat change near 110 can flip the whole face.
    /// </summary>
    public bool IsDark => 0.299f * Coat.Red + 0.587f * Coat.Green + 0.114f * Coat.Blue < 110;
}

public static class CatLooks
{
    /// <summary>
    /// Listed by ascending level, which is also the order in which sprites are added. The compiler
    /// insists on Level, Name, Coat and Belly; a colour that the chosen pattern needs but the entry
    /// omits is not reported.
    /// </summary>
    public static readonly CatLook[] All =
    [
        // 1-5 house cats: plain and simple coats.
        new() { Level = 1, Name = "Mochi", Coat = Hex("#FFEBC6"), Belly = Hex("#FFF8EA") },
        new() { Level = 2, Name = "Ginger", Coat = Hex("#F8A557"), Belly = Hex("#FFEBD2"), Marks = Hex("#E07A30"), Pattern = CoatPattern.Tabby },
        new() { Level = 3, Name = "Smokey", Coat = Hex("#AEB5C7"), Belly = Hex("#E2E6EF"), Marks = Hex("#8890A6"), Pattern = CoatPattern.Smoke, Iris = Hex("#6FAF5A") },
        new() { Level = 4, Name = "Midnight", Coat = Hex("#4C4762"), Belly = Hex("#5F597A"), Pattern = CoatPattern.Plain, Iris = Hex("#FFC93C"), InnerEar = Hex("#C98AA8"), Muzzle = false },
        new() { Level = 5, Name = "Calico", Coat = Hex("#FFFCF6"), Belly = Hex("#FFFFFF"), Marks = Hex("#F4A04E"), Marks2 = Hex("#5C4D4A"), Pattern = CoatPattern.Calico },

        // 6-10 little extras: patterns plus one small accessory.
        new() { Level = 6, Name = "Ribbon", Coat = Hex("#FBC9D2"), Belly = Hex("#FFFFFF"), Pattern = CoatPattern.Bicolor, Accessory = Accessory.Bow, Iris = Hex("#B0507A") },
        new() { Level = 7, Name = "Jingle", Coat = Hex("#F6E6D2"), Belly = Hex("#FFF7EC"), Marks = Hex("#7C5643"), Pattern = CoatPattern.Points, Accessory = Accessory.Bell, Iris = Hex("#4E9BE6"), Muzzle = false },
        new() { Level = 8, Name = "Bandit", Coat = Hex("#F3EFEA"), Belly = Hex("#FFFFFF"), Marks = Hex("#857A8E"), Pattern = CoatPattern.Bandit, Accessory = Accessory.Bandana, Iris = Hex("#D99A2B") },
        new() { Level = 9, Name = "Professor", Coat = Hex("#A06E52"), Belly = Hex("#F1D7BF"), Marks = Hex("#7E5038"), Pattern = CoatPattern.Tabby, Accessory = Accessory.Glasses, Iris = Hex("#5A3A28") },
        new() { Level = 10, Name = "Blossom", Coat = Hex("#DCC9F4"), Belly = Hex("#FFFFFF"), Marks = Hex("#B9A0E6"), Pattern = CoatPattern.Spots, Accessory = Accessory.Flower, Iris = Hex("#8A5CC8") },

        // 11-15 dressed up: outfits.
        new() { Level = 11, Name = "Cozy", Coat = Hex("#E9AC70"), Belly = Hex("#FFF6EA"), Pattern = CoatPattern.Bicolor, Accessory = Accessory.Scarf },
        new() { Level = 12, Name = "Hoodie", Coat = Hex("#C9CDD8"), Belly = Hex("#EEF0F5"), Marks = Hex("#9AA0B2"), Pattern = CoatPattern.Tabby, Accessory = Accessory.Hoodie, Iris = Hex("#3E8F7E") },
        new() { Level = 13, Name = "Chef", Coat = Hex("#F4C48E"), Belly = Hex("#FFF4E4"), Marks = Hex("#DE9F5E"), Pattern = CoatPattern.Tabby, Accessory = Accessory.ChefHat },
        new() { Level = 14, Name = "Sailor", Coat = Hex("#93A7CC"), Belly = Hex("#EAF0FA"), Pattern = CoatPattern.Bicolor, Accessory = Accessory.SailorCap, Iris = Hex("#2F5FA8") },
        new() { Level = 15, Name = "Merlin", Coat = Hex("#E4DEEE"), Belly = Hex("#FFFFFF"), Marks = Hex("#C4BAD8"), Pattern = CoatPattern.Smoke, Accessory = Accessory.WizardHat, Iris = Hex("#7B4FD0") },

        // 16-20 adventurers.
        new() { Level = 16, Name = "Knight", Coat = Hex("#F4A860"), Belly = Hex("#FFEBD6"), Marks = Hex("#DA8440"), Pattern = CoatPattern.Tabby, Accessory = Accessory.Helmet },
        new() { Level = 17, Name = "Explorer", Coat = Hex("#B98C62"), Belly = Hex("#F2DDC4"), Marks = Hex("#8C6440"), Pattern = CoatPattern.Tabby, Accessory = Accessory.ExplorerHat, Iris = Hex("#4E7A3A") },
        new() { Level = 18, Name = "Astro", Coat = Hex("#FFD3A6"), Belly = Hex("#FFF3E6"), Accessory = Accessory.Astronaut, Iris = Hex("#2F7FC8") },
        new() { Level = 19, Name = "Ninja", Coat = Hex("#6C667E"), Belly = Hex("#8C86A0"), Accessory = Accessory.NinjaMask, Iris = Hex("#F2C14E"), Muzzle = false },
        new() { Level = 20, Name = "Fairy", Coat = Hex("#F8D2EE"), Belly = Hex("#FFF2FB"), Marks = Hex("#EBB0DC"), Pattern = CoatPattern.Spots, Accessory = Accessory.FairyWings, Iris = Hex("#3FA88E"), Sparkles = 3, SparkleColor = Hex("#FFF6B8") },

        // 21-25 royalty and myth.
        new() { Level = 21, Name = "Royal", Coat = Hex("#F1EAF6"), Belly = Hex("#FFFFFF"), Marks = Hex("#D8CCE6"), Pattern = CoatPattern.Smoke, Accessory = Accessory.Crown, Iris = Hex("#2F6BD0"), Sparkles = 2, SparkleColor = Hex("#FFE27A") },
        new() { Level = 22, Name = "Hero", Coat = Hex("#FAD488"), Belly = Hex("#FFF5DC"), Marks = Hex("#EDB45A"), Pattern = CoatPattern.Tabby, Accessory = Accessory.Cape, Iris = Hex("#2E6FC8"), Sparkles = 2, SparkleColor = Hex("#FFFFFF") },
        new() { Level = 23, Name = "Angel", Coat = Hex("#FFFFFF"), Belly = Hex("#FFFFFF"), Marks = Hex("#E3ECFA"), Pattern = CoatPattern.Smoke, Accessory = Accessory.Halo, Iris = Hex("#56A8E8"), Glow = Hex("#FFF2B0").WithAlpha(150), Sparkles = 2, SparkleColor = Hex("#FFE27A") },
        new() { Level = 24, Name = "Imp", Coat = Hex("#A56CC0"), Belly = Hex("#D9B8E8"), Marks = Hex("#8350A0"), Pattern = CoatPattern.Smoke, Accessory = Accessory.Horns, Iris = Hex("#FFB020"), InnerEar = Hex("#F29CC4"), Sparkles = 2, SparkleColor = Hex("#FF9CD2") },
        new() { Level = 25, Name = "Dragon", Coat = Hex("#6FCB8E"), Belly = Hex("#F6E7A4"), Marks = Hex("#4FAA70"), Pattern = CoatPattern.Scales, Accessory = Accessory.DragonWings, Iris = Hex("#E0901E"), InnerEar = Hex("#F6E7A4"), Sparkles = 2, SparkleColor = Hex("#FFF2A0") },

        // 26-30 cosmic: glow and stars.
        new() { Level = 26, Name = "Aura", Coat = Hex("#E2FAF6"), Belly = Hex("#FFFFFF"), Marks = Hex("#A8ECE2"), Pattern = CoatPattern.Smoke, Accessory = Accessory.Aura, Iris = Hex("#1FB8A8"), Glow = Hex("#5FE0D0").WithAlpha(190), Sparkles = 4, SparkleColor = Hex("#FFFFFF") },
        new() { Level = 27, Name = "Stardust", Coat = Hex("#7D79D8"), Belly = Hex("#A9A6EE"), Marks = Hex("#FFE07A"), Pattern = CoatPattern.Stars, Accessory = Accessory.Stardust, Iris = Hex("#FFD34E"), InnerEar = Hex("#E7A6E0"), Glow = Hex("#9E8CFF").WithAlpha(190), Sparkles = 5, SparkleColor = Hex("#FFE27A") },
        new() { Level = 28, Name = "Rainbow", Coat = Hex("#FFFFFF"), Belly = Hex("#FFFFFF"), Pattern = CoatPattern.Rainbow, Accessory = Accessory.RainbowArc, Iris = Hex("#C05CE0"), Glow = Hex("#FFC2E6").WithAlpha(170), Sparkles = 4, SparkleColor = Hex("#FFFFFF") },
        new() { Level = 29, Name = "Goldie", Coat = Hex("#F8C840"), Belly = Hex("#FFE994"), Marks = Hex("#E0A21C"), Pattern = CoatPattern.Gold, Accessory = Accessory.GoldShine, Iris = Hex("#B5651D"), InnerEar = Hex("#FFB07A"), Glow = Hex("#FFD84A").WithAlpha(200), Sparkles = 5, SparkleColor = Hex("#FFFFFF") },
        new() { Level = 30, Name = "Galaxy", Coat = Hex("#3A2D8C"), Belly = Hex("#5A46B8"), Marks = Hex("#FF7AD0"), Marks2 = Hex("#5FD4FF"), Pattern = CoatPattern.Galaxy, Accessory = Accessory.Planet, Iris = Hex("#7FE8FF"), InnerEar = Hex("#C76AD8"), Glow = Hex("#8A5CFF").WithAlpha(210), Sparkles = 5, SparkleColor = Hex("#FFFFFF"), Muzzle = false },
    ];
}
