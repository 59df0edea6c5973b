/*
 * Registers the effect sprites with a SpriteSet, pairing each name and pixel size with the code
 * that paints it. Most painters use fixed coordinates that match the registered size, so the two
 * must change together; DrawCoin instead derives its geometry from a centre and radius, so it fits
 * other sizes. Within a painter, call order is layer order: soft glows go first and crisp shapes
 * over them.
 */
using SkiaSharp;
using static CapsuleCats.AssetGen.Palette;

namespace CapsuleCats.AssetGen;

/// <summary>Effect sprites. Most are white so the game can tint them in the level's colour.</summary>
public static class FxPainter
{
    public static void AddAll(SpriteSet set)
    {
        set.Add("Fx/Star", 48, 48, DrawStar);
        set.Add("Fx/Ring", 256, 256, DrawRing);
        set.Add("Fx/Coin", 64, 64, c => DrawCoin(c, 32, 32, 27));
        set.Add("Fx/ExpSpark", 64, 64, DrawExpSpark);
        set.Add("Fx/Confetti", 24, 24, DrawConfetti);
        set.Add("Fx/Glow", 256, 256, c => Ink.Glow(c, 128, 128, 128, SKColors.White, 0));
        set.Add("Fx/Puff", 96, 96, DrawPuff);
        // Extras the scene needs: the seat shadow of capsules and the rays behind new cats.
        set.Add("Fx/Shadow", 128, 40, c => Ink.Shadow(c, 64, 20, 56, 12, 0.3f));
        set.Add("Fx/Rays", 256, 256, DrawRays);
    }

    static void DrawStar(SKCanvas c)
    {
        using var glow = Ink.Star(24, 25, 21, 10, 5, 0, 4);
        using (var p = Ink.FillPaint(Alpha(SKColors.White, 0.45f)))
        {
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.2f);
            c.DrawPath(glow, p);
        }
        using var star = Ink.Star(24, 25, 18.5f, 8.6f, 5, 0, 3.2f);
        Ink.Fill(c, star, SKColors.White);
    }

    static void DrawRing(SKCanvas c)
    {
        // a bright ring with a soft falloff on both sides
        using var soft = Ink.Circle(128, 128, 108);
        // One path serves both strokes, so the blurred band, 95 to 121 px from the centre before
        // blurring, extends equally on either side of the crisp one at 102 to 114.
        using (var p = Ink.StrokePaint(Alpha(SKColors.White, 0.5f), 26))
        {
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6);
            c.DrawPath(soft, p);
        }
        Ink.Stroke(c, soft, SKColors.White, 12);
    }

    /// <summary>A gold coin with a paw emblem (also the HUD coin icon).</summary>
    public static void DrawCoin(SKCanvas c, float cx, float cy, float r)
    {
        var gold = Gold;
        var line = GoldOutline;
        float ol = r * 0.1f;
        using var rim = Ink.Circle(cx, cy, r);
        Ink.OutlineOnly(c, rim, line, ol);
        Ink.Fill(c, rim, Ink.Vertical(cy - r, cy + r, Hex("#FFDB6E"), Hex("#F0A21C")));
        using var face = Ink.Circle(cx, cy, r * 0.76f);
        // The gradient runs over the rim's height, not the face's, so the smaller face shows only
        // its middle part and reaches neither end colour.
        Ink.Fill(c, face, Ink.Vertical(cy - r, cy + r, Hex("#FFF0A8"), gold));
        Ink.Stroke(c, face, Alpha(Hex("#D98A0E"), 0.8f), r * 0.07f);
        // paw emblem
        var emboss = Hex("#E39A18");
        c.Save();
        c.Translate(cx, cy + r * 0.05f);
        // From here the emblem is drawn in units where the coin radius is 46: at r = 27 the scale
        // is about 0.59, and the outer toes end near 11.6 px, inside the 20.5 px face. Translate
        // comes first so its offset stays unscaled.
        c.Scale(r / 46f);
        using var pad = Ink.Squircle(0, 8, 13, 10.5f, 2.2f, cheeks: 0.15f);
        var toes = new[] { Ink.Ellipse(-14.5f, -5, 5.2f, 6.4f), Ink.Ellipse(-5.2f, -12.5f, 5.4f, 6.8f), Ink.Ellipse(5.2f, -12.5f, 5.4f, 6.8f), Ink.Ellipse(14.5f, -5, 5.2f, 6.4f) };
        using var paw = Ink.Union([pad, .. toes]);
        // The pale copy goes under the emblem, 2 units lower, so a thin light edge shows beneath
        // it.
        using (var moved = Ink.Moved(paw, 0, 2))
            Ink.Fill(c, moved, Alpha(SKColors.White, 0.5f));
        Ink.Fill(c, paw, emboss);
        foreach (var t in toes) t.Dispose();
        c.Restore();
        using var shine = Ink.RotatedEllipse(cx - r * 0.42f, cy - r * 0.5f, r * 0.28f, r * 0.12f, -40);
        Ink.Highlight(c, rim, shine, 0.85f);
        using var glint = Ink.Sparkle(cx + r * 0.55f, cy - r * 0.55f, r * 0.22f);
        Ink.Fill(c, glint, SKColors.White);
    }

    static void DrawExpSpark(SKCanvas c)
    {
        Ink.Glow(c, 32, 32, 31, Alpha(Hex("#7CC4FF"), 0.9f), 0.05f);
        Ink.Glow(c, 32, 32, 18, Alpha(Hex("#B8E2FF"), 0.9f), 0.2f);
        using var big = Ink.Sparkle(32, 32, 22, 0.2f);
        Ink.Fill(c, big, Hex("#DFF2FF"));
        using var small = Ink.Sparkle(32, 32, 12, 0.2f);
        // Turning about (32, 32) keeps the small sparkle centred; a turn about the origin would
        // swing it away.
        small.Transform(SKMatrix.CreateRotationDegrees(45, 32, 32));
        Ink.Fill(c, small, Alpha(SKColors.White, 0.9f));
        using var core = Ink.Circle(32, 32, 5);
        Ink.Fill(c, core, SKColors.White);
    }

    static void DrawConfetti(SKCanvas c)
    {
        using var r = Ink.RoundRect(6, 2, 12, 20, 3.5f);
        Ink.Fill(c, r, SKColors.White);
    }

    static void DrawPuff(SKCanvas c)
    {
        using var a = Ink.Circle(30, 56, 20);
        using var b = Ink.Circle(50, 40, 26);
        using var d = Ink.Circle(68, 56, 19);
        using var e = Ink.RoundRect(18, 52, 62, 24, 12);
        // Merged into one shape because the fill is translucent: separate pieces would show denser
        // patches where they overlap.
        using var cloud = Ink.Union(a, b, d, e);
        using (var p = Ink.FillPaint(Alpha(SKColors.White, 0.6f)))
        {
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
            c.DrawPath(cloud, p);
        }
        Ink.Fill(c, cloud, Alpha(SKColors.White, 0.92f));
        Ink.Clipped(c, cloud, () =>
        {
            Ink.InnerShade(c, cloud, 0, 5, Alpha(Hex("#C9D6EA"), 0.7f));
        });
    }

    static void DrawRays(SKCanvas c)
    {
        const int rays = 12;
        // Fades the rays by distance: opaque to 12.8 px, 70 % at 70.4 px, clear at 128 px. The
        // wedges end there too, so their straight outer edges hardly show.
        using var mask = SKShader.CreateRadialGradient(new SKPoint(128, 128), 128,
            [SKColors.White, Alpha(SKColors.White, 0.7f), Alpha(SKColors.White, 0)], [0.1f, 0.55f, 1f], SKShaderTileMode.Clamp);
        using var p = new SKPaint { IsAntialias = true, Shader = mask };
        using var path = new SKPath();
        for (int i = 0; i < rays; i++)
        {
            // Each ray spans 14 degrees around a multiple of 30, leaving 16 degrees between
            // neighbours: ray 1 runs from 23 to 37.
            double a0 = (i * 360.0 / rays - 7) * Math.PI / 180, a1 = (i * 360.0 / rays + 7) * Math.PI / 180;
            path.MoveTo(128, 128);
            path.LineTo(128 + 128 * (float)Math.Cos(a0), 128 + 128 * (float)Math.Sin(a0));
            path.LineTo(128 + 128 * (float)Math.Cos(a1), 128 + 128 * (float)Math.Sin(a1));
            path.Close();
        }
        c.DrawPath(path, p);
    }
}
