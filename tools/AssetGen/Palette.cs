using System.Globalization;
using SkiaSharp;

namespace CapsuleCats.AssetGen;

/// <summary>Every colour of the art direction (ART.md) and the 30 level colours.</summary>
public static class Palette
{
    // Background gradient and board.
    public static readonly SKColor BackTop = Hex("#FFF1DC");
    public static readonly SKColor BackBottom = Hex("#FFDCE5");
    public static readonly SKColor Seat = Hex("#F6E4CC");
    public static readonly SKColor SeatOutline = Hex("#D8B894");
    public static readonly SKColor SeatCover = Hex("#8EE08E");

    // Interface.
    public static readonly SKColor Panel = Hex("#FFFFFF");
    public static readonly SKColor PanelBorder = Hex("#F2B880");
    public static readonly SKColor PanelInner = Hex("#FFF6E6");
    public static readonly SKColor Ribbon = Hex("#FF8FA3");
    public static readonly SKColor Button = Hex("#6CCF96");
    public static readonly SKColor ButtonPressed = Hex("#52B07B");
    public static readonly SKColor ButtonDisabled = Hex("#C9C9C9");
    public static readonly SKColor ButtonAd = Hex("#8E7CFF");
    public static readonly SKColor Gold = Hex("#FFC83D");
    public static readonly SKColor GoldOutline = Hex("#9A6400");
    public static readonly SKColor ExpFill = Hex("#7CC4FF");
    public static readonly SKColor ExpBack = Hex("#DCEEFF");
    public static readonly SKColor Red = Hex("#FF6B6B");
    public static readonly SKColor Mystery = Hex("#9B6BE0");

    // Faces.
    public static readonly SKColor Eye = Hex("#35283A");
    public static readonly SKColor Nose = Hex("#FF8FA3");
    public static readonly SKColor Blush = Hex("#FF8FA3");
    public static readonly SKColor InnerEar = Hex("#FFB5C2");

    /// <summary>One colour per cat level (index 0 = level 1): capsule tops, profile badges, effects.</summary>
    public static readonly SKColor[] Level =
    [
        Hex("#FFC94D"), // 1 Mochi      butter yellow
        Hex("#FF9347"), // 2 Ginger     orange
        Hex("#6FB6F2"), // 3 Smokey     sky blue
        Hex("#8D6FE0"), // 4 Midnight   violet
        Hex("#FF6F7D"), // 5 Calico     coral
        Hex("#FF8CC8"), // 6 Ribbon     pink
        Hex("#3CBF8C"), // 7 Jingle     holly green
        Hex("#E8564B"), // 8 Bandit     bandana red
        Hex("#4A7BE0"), // 9 Professor  blue
        Hex("#A2D655"), // 10 Blossom   spring green
        Hex("#F0A03A"), // 11 Cozy      amber
        Hex("#3EC6C0"), // 12 Hoodie    aqua
        Hex("#FF7B5C"), // 13 Chef      tomato
        Hex("#3967C8"), // 14 Sailor    navy
        Hex("#A25CE0"), // 15 Merlin    purple
        Hex("#8FA4BF"), // 16 Knight    steel
        Hex("#C99A57"), // 17 Explorer  khaki
        Hex("#45CDEE"), // 18 Astro     cyan
        Hex("#56617F"), // 19 Ninja     slate
        Hex("#C59BFF"), // 20 Fairy     lavender
        Hex("#E5476A"), // 21 Royal     ruby
        Hex("#2E86DE"), // 22 Hero      hero blue
        Hex("#FFD66B"), // 23 Angel     halo gold
        Hex("#B0427A"), // 24 Imp       plum
        Hex("#2FAF6F"), // 25 Dragon    emerald
        Hex("#5FE0D0"), // 26 Aura      turquoise
        Hex("#6A5ACD"), // 27 Stardust  slate blue
        Hex("#FF6FB5"), // 28 Rainbow   magenta
        Hex("#F5B820"), // 29 Goldie    gold
        Hex("#3E2C8F"), // 30 Galaxy    deep indigo
    ];

    public static SKColor LevelColor(int level) => Level[level - 1];

    /// <summary>level_colors.txt: one "#RRGGBB" per line, level 1 first, no trailing newline.</summary>
    public static byte[] LevelColorsText() =>
        System.Text.Encoding.ASCII.GetBytes(string.Join("\n", Level.Select(c => $"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}")));

    public static SKColor Hex(string hex)
    {
        hex = hex.TrimStart('#');
        uint v = uint.Parse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return hex.Length == 8
            ? new SKColor((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v)
            : new SKColor((byte)(v >> 16), (byte)(v >> 8), (byte)v);
    }

    /// <summary>The outline colour of a fill: the fill times 0.6 (ART.md).</summary>
    public static SKColor Outline(SKColor fill) => Scale(fill, 0.6f);

    public static SKColor Scale(SKColor c, float k) =>
        new((byte)Math.Clamp(MathF.Round(c.Red * k), 0, 255), (byte)Math.Clamp(MathF.Round(c.Green * k), 0, 255),
            (byte)Math.Clamp(MathF.Round(c.Blue * k), 0, 255), c.Alpha);

    public static SKColor Mix(SKColor a, SKColor b, float t) =>
        new((byte)MathF.Round(a.Red + (b.Red - a.Red) * t), (byte)MathF.Round(a.Green + (b.Green - a.Green) * t),
            (byte)MathF.Round(a.Blue + (b.Blue - a.Blue) * t), (byte)MathF.Round(a.Alpha + (b.Alpha - a.Alpha) * t));

    public static SKColor Lighten(SKColor c, float t) => Mix(c, SKColors.White, t);

    public static SKColor Alpha(SKColor c, float a) => c.WithAlpha((byte)MathF.Round(Math.Clamp(a, 0, 1) * 255));

    /// <summary>Grey of the same brightness (Rec. 601 luma).</summary>
    public static SKColor Grey(SKColor c)
    {
        byte l = (byte)MathF.Round(0.299f * c.Red + 0.587f * c.Green + 0.114f * c.Blue);
        return new SKColor(l, l, l, c.Alpha);
    }
}
