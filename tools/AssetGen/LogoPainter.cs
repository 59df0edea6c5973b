/*
 * Paints two large illustrations, a 512 px logo and a 400 px card, as layers from back to front.
 * In both, the cat is drawn by CatDrawing under a moved and scaled canvas, and a later layer, the
 * bowl front or the sign, covers its lower body; paws painted after that seem to grip the edge.
 * Changing the order breaks that illusion. DrawHalf and DrawBowlFront derive nearly all their
 * detail from the radius, so they work at other sizes too.
 */
using SkiaSharp;
using static CapsuleCats.AssetGen.Palette;

namespace CapsuleCats.AssetGen;

/// <summary>The two illustrations: the game logo and the sponsor card of the house adverts.</summary>
public static class LogoPainter
{
    public static void AddAll(SpriteSet set)
    {
        set.Add("Logo", 512, 512, DrawLogo);
        set.Add("UI/Sponsor", 400, 400, DrawSponsor);
    }

    /// <summary>
    /// The match is exact, and First throws if no look has this name, so a renamed look stops the
    /// drawing with an exception.
    /// </summary>
    internal static CatLook LookOf(string name) => CatLooks.All.First(l => l.Name == name);

    // ---------- logo ----------

    static void DrawLogo(SKCanvas c)
    {
        const float cx = 256, rimY = 292, r = 128;
        var pink = Ribbon;
        var ginger = LookOf("Ginger");

        // a soft warm glow behind the art
        Ink.Glow(c, cx, 250, 240, Alpha(Hex("#FFF1C8"), 0.9f), 0.35f);

        // the lid, popped off to the upper left
        c.Save();
        // The lid is drawn at the origin, so moving and then rotating the canvas turns it about
        // the middle of its own flat edge. In the other order the turn would also swing its
        // position.
        c.Translate(112, 128);
        c.RotateDegrees(-34);
        DrawHalf(c, pink, 0, 0, r * 0.62f, top: true);
        c.Restore();

        // the bowl's opening, seen a little from above: its inside is behind the cat
        const float rimRy = r * 0.2f;
        // DrawBowlFront cuts this same ellipse out of the bowl, so both need the same centre, r
        // and rimRy, or a gap or overlap appears along the rim.
        using var mouth = Ink.Ellipse(cx, rimY, r, rimRy);
        Ink.OutlineOnly(c, mouth, Outline(pink), r * 0.06f);
        Ink.Fill(c, mouth, Ink.Vertical(rimY - rimRy, rimY + rimRy, Hex("#E9EDF6"), Hex("#C9D2E2")));

        // the cat, rising out of the bowl
        c.Save();
        c.Translate(cx, rimY + 96);
        c.Scale(2.85f);
        // The canvas scale also multiplies stroke widths, so the outline is divided by it: 7.5 /
        // 2.85 is about 2.63 units, which comes out as 7.5 px.
        new CatDrawing(c, ginger, outline: 7.5f / 2.85f, portraitClip: null).Draw(withShadow: false, withTail: false);
        c.Restore();

        // front of the bowl over the cat's body, and two paws on its rim
        DrawBowlFront(c, pink, cx, rimY, r, rimRy);
        foreach (float x in new[] { cx - 78, cx + 78 })
        {
            // Puts the paw on the front arc of the rim ellipse, raised by 4 px. At 78 px from the
            // centre the root is about 0.79, so y = 292 + 20.3 - 4, about 308. An offset larger
            // than r would give NaN.
            float y = rimY + rimRy * MathF.Sqrt(1 - (x - cx) * (x - cx) / (r * r)) - 4;
            using var paw = Ink.Ellipse(x, y, 24, 17);
            Ink.Outlined(c, paw, Lighten(ginger.Coat, 0.12f), 7, Outline(ginger.Coat));
            foreach (float dx in new[] { -7f, 7f })
                Ink.Line(c, x + dx, y + 10, x + dx, y + 1, Outline(ginger.Coat), 3.4f);
        }

        foreach (var (x, y, s) in new[] { (58f, 250f, 16f), (452f, 200f, 20f), (420f, 92f, 12f), (210f, 58f, 10f) })
        {
            using var sp = Ink.Sparkle(x, y, s);
            Ink.Outlined(c, sp, Hex("#FFE27A"), 2.6f, Outline(Hex("#F2A93B")));
        }

        DrawTitle(c, 256, 452);
    }

    /// <summary>The white bowl below the rim's front arc, with the coloured band along the rim.</summary>
    internal static void DrawBowlFront(SKCanvas c, SKColor color, float cx, float rimY, float r, float rimRy)
    {
        var line = Outline(color);
        float ol = r * 0.06f;
        using var half = new SKPath();
        half.AddArc(new SKRect(cx - r, rimY - r, cx + r, rimY + r), 0, 180);
        half.Close();
        using var opening = Ink.Ellipse(cx, rimY, r, rimRy);
        // Removing the opening from the lower half disc leaves a front whose top edge dips along
        // the near side of the rim, so the cat stays visible above it.
        using var front = Ink.Minus(half, opening);
        Ink.OutlineOnly(c, front, line, ol);
        Ink.Fill(c, front, Ink.Vertical(rimY, rimY + r, Hex("#FFFFFF"), Hex("#E6EBF4")));
        Ink.Clipped(c, front, () =>
        {
            Ink.InnerShade(c, half, r * 0.05f, r * 0.08f, Alpha(line, 0.2f));
            // A slightly larger, lower ellipse minus the opening leaves a strip that follows the
            // rim, 0.15 r thick in the middle, or about 19 px for r = 128. The extra 4 px of width
            // carries it past the sides, where the clip cuts it.
            using var band = Ink.Ellipse(cx, rimY + r * 0.05f, r + 4, rimRy + r * 0.1f);
            using var bandOnly = Ink.Minus(band, opening);
            Ink.Fill(c, bandOnly, Scale(color, 0.9f));
            using var glint = Ink.RotatedEllipse(cx + r * 0.5f, rimY + r * 0.6f, r * 0.16f, r * 0.06f, -45);
            Ink.Fill(c, glint, Alpha(SKColors.White, 0.95f));
        });
        // The fill and band cover the inner half of the first outline. This stroke is centred on
        // the edge and brings back 0.6 of ol inside it, so it has to come last.
        Ink.Stroke(c, front, line, ol * 1.2f);
    }

    /// <summary>One half of a capsule: the coloured top (a dome) or the white bowl with the band.</summary>
    internal static void DrawHalf(SKCanvas c, SKColor color, float cx, float cy, float r, bool top)
    {
        var line = Outline(color);
        float ol = r * 0.06f;
        using var half = new SKPath();
        // (cx, cy) is the middle of the flat edge. Starting at 180 sweeps over the top for the
        // dome, starting at 0 sweeps underneath for the bowl, and Close adds the flat edge.
        half.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), top ? 180 : 0, 180);
        half.Close();
        Ink.OutlineOnly(c, half, line, ol);
        if (top)
        {
            Ink.Fill(c, half, SKShader.CreateRadialGradient(new SKPoint(cx - r * 0.3f, cy - r * 0.6f), r * 1.3f,
                [Lighten(color, 0.35f), color, Scale(color, 0.88f)], [0, 0.55f, 1], SKShaderTileMode.Clamp));
            using var shine = Ink.RotatedEllipse(cx - r * 0.42f, cy - r * 0.55f, r * 0.3f, r * 0.13f, -38);
            Ink.Fill(c, shine, Alpha(SKColors.White, 0.75f));
            // The dome's band lies just above the flat edge and the bowl's just below it. Both are
            // rectangles as wide as the capsule, so the clip has to cut their corners to the
            // curve.
            using var band = Ink.RoundRect(cx - r, cy - r * 0.12f, r * 2, r * 0.12f, 0);
            Ink.Clipped(c, half, () => Ink.Fill(c, band, Scale(color, 0.72f)));
        }
        else
        {
            Ink.Fill(c, half, Ink.Vertical(cy, cy + r, Hex("#FFFFFF"), Hex("#E6EBF4")));
            using var band = Ink.RoundRect(cx - r, cy, r * 2, r * 0.13f, 0);
            Ink.Clipped(c, half, () =>
            {
                Ink.Fill(c, band, Scale(color, 0.72f));
                // The shade follows the band so that it darkens the band's right end as well as
                // the white.
                Ink.InnerShade(c, half, r * 0.05f, r * 0.08f, Alpha(line, 0.2f));
            });
            using var glint = Ink.RotatedEllipse(cx + r * 0.5f, cy + r * 0.55f, r * 0.16f, r * 0.06f, -45);
            Ink.Fill(c, glint, Alpha(SKColors.White, 0.95f));
        }
        Ink.Stroke(c, half, line, ol * 1.2f);
    }

    static void DrawTitle(SKCanvas c, float cx, float baseline)
    {
        const float size = 92;
        // Both words are laid out from x = 0 on baseline 0. The width returned for the first
        // places the second after a gap of 2.
        using var capsule = Fonts.TextPathAt("Capsule", size, 0, 0, out float w1);
        using var cats = Fonts.TextPathAt("Cats", size, w1 + 2, 0, out float w2);
        float total = w1 + 2 + w2;
        // Only shrinks: a total of 520 gives 0.9, while 400 stays at 1. The limit of 468 leaves
        // room on the 512 px canvas for the 13 px that the widest stroke adds at each end.
        float fit = Math.Min(1f, 468f / total);
        var m = SKMatrix.CreateScale(fit, fit).PostConcat(SKMatrix.CreateTranslation(cx - total * fit / 2, baseline));
        // a little tilt and a gentle arch make it feel playful
        m = m.PostConcat(SKMatrix.CreateRotationDegrees(-4, cx, baseline));
        capsule.Transform(m);
        cats.Transform(m);
        // The strokes are drawn on both words together, before any fill, so the thick outline of
        // one word cannot cover the letters of the other.
        using var both = new SKPath();
        both.AddPath(capsule);
        both.AddPath(cats);

        var outer = Hex("#8A3E55");
        using (var shadow = Ink.Moved(both, 0, 7))
        {
            Ink.Stroke(c, shadow, Alpha(Hex("#5A2436"), 0.35f), 26);
        }
        Ink.Stroke(c, both, outer, 26);
        // Widths 26 and 14 leave a dark ring of 6 px around a white ring of 7 px once the letters
        // are filled.
        Ink.Stroke(c, both, SKColors.White, 14);
        var b = both.Bounds;
        Ink.Fill(c, capsule, Ink.Vertical(b.Top, b.Bottom, Hex("#FFB3C1"), Hex("#FF6F8E")));
        Ink.Fill(c, cats, Ink.Vertical(b.Top, b.Bottom, Hex("#FFD27A"), Hex("#FF9A3C")));
        // glossy top half of the letters
        using var gloss = Ink.RoundRect(b.Left - 10, b.Top - 10, b.Width + 20, b.Height * 0.45f + 10, 0);
        // The rectangle starts 10 px above the letters and ends 45 % of the way down their bounds.
        // The clip keeps the gloss off the white ring.
        Ink.Clipped(c, both, () => Ink.Fill(c, gloss, Alpha(SKColors.White, 0.28f)));
    }

    // ---------- sponsor card ----------

    static void DrawSponsor(SKCanvas c)
    {
        // sunburst backdrop
        var sun = Hex("#FFE7A8");
        using var disc = Ink.Circle(200, 196, 176);
        Ink.Fill(c, disc, SKShader.CreateRadialGradient(new SKPoint(200, 180), 176,
            [Hex("#FFF6D6"), sun, Hex("#FFD6A0")], [0, 0.7f, 1], SKShaderTileMode.Clamp));
        Ink.Clipped(c, disc, () =>
        {
            using var rays = new SKPath();
            for (int i = 0; i < 16; i++)
            {
                // Sixteen wedges at 22.5 degree steps fill the circle, each 10 degrees wide with
                // 12.5 between them. Their length of 260 exceeds the disc's radius of 176, so the
                // clip gives them round ends.
                double a0 = (i * 22.5 - 5) * Math.PI / 180, a1 = (i * 22.5 + 5) * Math.PI / 180;
                rays.MoveTo(200, 196);
                rays.LineTo(200 + 260 * (float)Math.Cos(a0), 196 + 260 * (float)Math.Sin(a0));
                rays.LineTo(200 + 260 * (float)Math.Cos(a1), 196 + 260 * (float)Math.Sin(a1));
                rays.Close();
            }
            Ink.Fill(c, rays, Alpha(SKColors.White, 0.35f));
        });
        Ink.Stroke(c, disc, Outline(Hex("#FFD6A0")), 5);

        var look = LookOf("Calico");
        const float s = 2.75f, ground = 396;
        c.Save();
        c.Translate(200, ground);
        c.Scale(s);
        // As in the logo, dividing by the scale keeps the outline at 6.5 px on the finished card.
        new CatDrawing(c, look, outline: 6.5f / s, portraitClip: null).Draw(withShadow: false, withTail: false);
        c.Restore();

        // the sign, held up by two paws
        var wood = Hex("#E0A66C");
        using var board = Ink.RoundRect(62, 286, 276, 104, 22);
        Ink.Outlined(c, board, wood, 5);
        using var face = Ink.RoundRect(76, 298, 248, 80, 14);
        Ink.Fill(c, face, Ink.Vertical(298, 378, Hex("#FFFBF2"), Hex("#FFEFD8")));
        Ink.Stroke(c, face, Alpha(Outline(wood), 0.5f), 2.5f);
        using var heart = Ink.Heart(200, 336, 24);
        Ink.Outlined(c, heart, Hex("#FF7A93"), 4);
        using var hs = Ink.RotatedEllipse(190, 326, 6, 3, -30);
        Ink.Highlight(c, heart, hs, 0.7f);
        foreach (var (x, y, r) in new[] { (134f, 326f, 12f), (266f, 348f, 10f) })
        {
            using var sp = Ink.Sparkle(x, y, r);
            Ink.Outlined(c, sp, Hex("#FFE27A"), 2, Outline(Hex("#F2A93B")));
        }
        // The board's top edge is at y = 286 and these paws span 273 to 307, so painting them
        // after the board makes them hook over it.
        foreach (float x in new[] { 112f, 288f })
        {
            using var paw = Ink.Ellipse(x, 290, 23, 17);
            Ink.Outlined(c, paw, look.Belly, 6, Outline(look.Coat));
            foreach (float dx in new[] { -7f, 7f })
                Ink.Line(c, x + dx, 298, x + dx, 289, Outline(look.Coat), 3.2f);
        }
        foreach (var (x, y, r) in new[] { (58f, 120f, 13f), (346f, 96f, 10f) })
        {
            using var h = Ink.Heart(x, y, r);
            Ink.Outlined(c, h, Hex("#FF9EB0"), 3);
        }
    }
}
