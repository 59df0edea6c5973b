using SkiaSharp;
using static CapsuleCats.AssetGen.Palette;

namespace CapsuleCats.AssetGen;

/// <summary>The gacha-ball capsules: coloured and grey per level, the mystery capsule and the shop capsule.</summary>
public static class CapsulePainter
{
    public const int Size = 120;
    public static readonly float[] Pivot = [0.5f, 0.1f];
    const float Cx = 60, Cy = 61, R = 46;

    public static void AddAll(SpriteSet set)
    {
        for (int level = 1; level <= Palette.Level.Length; level++)
        {
            var color = LevelColor(level);
            set.Add($"Capsule/Color_{level}", Size, Size, c => DrawBall(c, color), pivot: Pivot);
            set.Add($"Capsule/Grey_{level}", Size, Size, c => Greyed(c, () => DrawBall(c, color)), pivot: Pivot);
        }
        set.Add("Capsule/Mystery", Size, Size, DrawMystery, pivot: Pivot);
        set.Add("Capsule/Shop", Size, Size, DrawShop, pivot: Pivot);
    }

    /// <summary>
    /// Draws through a desaturating, lightening filter, so a grey capsule matches its coloured twin
    /// pixel for pixel in shape (the drop button lays one over the other).
    /// </summary>
    public static void Greyed(SKCanvas c, Action draw)
    {
        const float k = 0.55f, lift = 0.42f * 255; // keep 55 % of the luma contrast, lift towards a light grey
        float[] m =
        [
            0.299f * k, 0.587f * k, 0.114f * k, 0, lift / 255f,
            0.299f * k, 0.587f * k, 0.114f * k, 0, lift / 255f,
            0.299f * k, 0.587f * k, 0.114f * k, 0, (lift + 6) / 255f,
            0, 0, 0, 1, 0,
        ];
        using var filter = SKColorFilter.CreateColorMatrix(m);
        Ink.Filtered(c, filter, draw);
    }

    /// <summary>The two-tone ball at any centre and radius (also used by the drop-button icon and the logo).</summary>
    public static void DrawBall(SKCanvas c, SKColor top, float cx = Cx, float cy = Cy, float r = R, Action<float, float, float>? onTop = null)
    {
        var line = Outline(top);
        float ol = r * 0.065f;
        using var ball = Ink.Circle(cx, cy, r);
        Ink.OutlineOnly(c, ball, line, ol);

        // bottom: white with a cool shade; top: the level colour with a lighter crown
        Ink.Fill(c, ball, Ink.Vertical(cy, cy + r, Hex("#FFFFFF"), Hex("#E9EDF5")));
        using var upper = new SKPath();
        upper.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), 180, 180);
        upper.Close();
        using (var shader = SKShader.CreateRadialGradient(new SKPoint(cx - r * 0.35f, cy - r * 0.6f), r * 1.4f,
                   [Lighten(top, 0.35f), top, Scale(top, 0.88f)], [0f, 0.55f, 1f], SKShaderTileMode.Clamp))
            Ink.Fill(c, upper, shader);

        // an embossed paw print on the coloured half: the game's own mark on every capsule
        if (onTop == null)
            BoardPainter.Paw(c, cx + r * 0.12f, cy - r * 0.44f, r * 0.0115f, 10, Alpha(SKColors.White, 0.3f));
        else
            onTop(cx, cy - r * 0.45f, r);

        Ink.Clipped(c, ball, () =>
        {
            // shade on the side away from the light, and a soft reflection in the white half
            Ink.InnerShade(c, ball, r * 0.06f, r * 0.1f, Alpha(line, 0.22f));
            using var reflect = Ink.Ellipse(cx - r * 0.1f, cy + r * 0.42f, r * 0.62f, r * 0.26f);
            Ink.Fill(c, reflect, Alpha(SKColors.White, 0.7f));
        });
        Ink.Stroke(c, ball, line, ol * 1.1f);

        // the seam: the coloured half's rim overlaps the white half like a real capsule
        using var seam = Ink.RoundRect(cx - r - ol * 0.6f, cy - r * 0.07f, 2 * r + ol * 1.2f, r * 0.17f, r * 0.085f);
        Ink.Outlined(c, seam, Scale(top, 0.86f), ol * 0.75f, line);
        using var seamShine = Ink.RoundRect(cx - r * 0.8f, cy - r * 0.045f, r * 0.9f, r * 0.045f, r * 0.02f);
        Ink.Fill(c, seamShine, Alpha(SKColors.White, 0.45f));

        // the gentle top-left highlight: one soft crescent and a glint
        using var shine = Ink.RotatedEllipse(cx - r * 0.42f, cy - r * 0.55f, r * 0.3f, r * 0.14f, -38);
        Ink.Fill(c, shine, Alpha(SKColors.White, 0.75f));
        using var glint = Ink.Circle(cx - r * 0.12f, cy - r * 0.76f, r * 0.055f);
        Ink.Fill(c, glint, Alpha(SKColors.White, 0.85f));
        using var lowShine = Ink.RotatedEllipse(cx + r * 0.5f, cy + r * 0.6f, r * 0.14f, r * 0.05f, -45);
        Ink.Fill(c, lowShine, Alpha(SKColors.White, 0.95f));
    }

    static void DrawMystery(SKCanvas c)
    {
        var purple = Mystery;
        DrawBall(c, purple, onTop: (x, y, r) =>
        {
            using var q = Fonts.TextPath("?", r * 0.8f, x + r * 0.02f, y + r * 0.02f);
            Ink.Stroke(c, q, Outline(purple), r * 0.1f);
            Ink.Fill(c, q, SKColors.White);
        });
        // a matching "?" on the white half so the mystery reads from any angle
        using var q2 = Fonts.TextPath("?", R * 0.42f, Cx + R * 0.42f, Cy + R * 0.5f);
        Ink.Fill(c, q2, Alpha(purple, 0.45f));
        foreach (var (x, y, r) in new[] { (Cx - R * 0.62f, Cy + R * 0.5f, 5f), (Cx + R * 0.78f, Cy - R * 0.78f, 6.5f) })
        {
            using var s = Ink.Sparkle(x, y, r);
            Ink.Outlined(c, s, Hex("#FFE27A"), 1, Outline(Hex("#F2A93B")));
        }
    }

    static void DrawShop(SKCanvas c)
    {
        var gold = Hex("#FFC83D");
        var ribbon = Hex("#FF5C7A");
        var rline = Outline(ribbon);
        DrawBall(c, gold);
        using var ball = Ink.Circle(Cx, Cy, R);
        Ink.Clipped(c, ball, () =>
        {
            // a ribbon crossing the ball, over the band
            using var v = Ink.RoundRect(Cx - 7, Cy - R - 2, 14, R * 2 + 4, 0);
            Ink.Outlined(c, v, ribbon, 1.6f, rline);
            using var h = Ink.RoundRect(Cx - R - 2, Cy - 7, R * 2 + 4, 14, 0);
            Ink.Outlined(c, h, ribbon, 1.6f, rline);
            using var vs = Ink.RoundRect(Cx - 4.5f, Cy - R, 3, R * 2, 0);
            Ink.Fill(c, vs, Alpha(SKColors.White, 0.35f));
        });
        Ink.Stroke(c, ball, Outline(gold), 3.2f);
        // the bow on top
        float bx = Cx, by = Cy - R + 2;
        using var loopL = Ink.RoundPoly(4, (bx, by), (bx - 20, by - 13), (bx - 19, by + 9));
        using var loopR = Ink.RoundPoly(4, (bx, by), (bx + 20, by - 13), (bx + 19, by + 9));
        Ink.Outlined(c, loopL, ribbon, 1.8f, rline);
        Ink.Outlined(c, loopR, ribbon, 1.8f, rline);
        using var innerL = Ink.RoundPoly(2, (bx - 4, by - 1), (bx - 14, by - 7), (bx - 13, by + 4));
        using var innerR = Ink.RoundPoly(2, (bx + 4, by - 1), (bx + 14, by - 7), (bx + 13, by + 4));
        Ink.Fill(c, innerL, Scale(ribbon, 0.8f));
        Ink.Fill(c, innerR, Scale(ribbon, 0.8f));
        using var knot = Ink.RoundRect(bx - 6, by - 6, 12, 12, 4.5f);
        Ink.Outlined(c, knot, Lighten(ribbon, 0.12f), 1.8f, rline);
        using var shine = Ink.RotatedEllipse(bx - 2, by - 3, 2.6f, 1.3f, -30);
        Ink.Fill(c, shine, Alpha(SKColors.White, 0.7f));
        foreach (var (x, y, r) in new[] { (Cx + R * 0.9f, Cy + R * 0.1f, 5.5f), (Cx - R * 0.95f, Cy - R * 0.5f, 4.5f) })
        {
            using var s = Ink.Sparkle(x, y, r);
            Ink.Outlined(c, s, SKColors.White, 1, Outline(gold));
        }
    }
}
