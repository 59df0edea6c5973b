using SkiaSharp;
using static CapsuleCats.AssetGen.Palette;

namespace CapsuleCats.AssetGen;

/// <summary>The scrolling background and the seat tiles with their overlays.</summary>
public static class BoardPainter
{
    const int BackW = 720, BackH = 1440, SeatSize = 150;

    public static void AddAll(SpriteSet set)
    {
        set.Add("Board/Background", BackW, BackH, DrawBackground);
        set.Add("Board/Seat", SeatSize, SeatSize, DrawSeat);
        set.Add("Board/SeatCover", SeatSize, SeatSize, c => DrawSeatOverlay(c, Alpha(SeatCover, 0.6f)));
        set.Add("Board/SeatPoint", SeatSize, SeatSize, c => DrawSeatOverlay(c, Alpha(SKColors.Black, 0.35f)));
        set.Add("Board/SeatPointLight", SeatSize, SeatSize, c => DrawSeatOverlay(c, Alpha(SKColors.White, 0.6f)));
    }

    // ---------- background ----------

    /// <summary>
    /// The gradient runs cream -> pink -> cream over the height (a cosine), so the top and bottom rows are
    /// equal and the picture tiles vertically. Decorations keep clear of the top and bottom edges (so those
    /// rows stay pure gradient and match exactly) and wrap around the left and right edges.
    /// </summary>
    public static void DrawBackground(SKCanvas c)
    {
        const int bands = 360;
        for (int i = 0; i < bands; i++)
        {
            float y0 = BackH * i / (float)bands, y1 = BackH * (i + 1) / (float)bands;
            float t = (1 - MathF.Cos(2 * MathF.PI * (i + 0.5f) / bands)) / 2;
            using var p = new SKPaint { Color = Mix(BackTop, BackBottom, t), IsAntialias = false };
            c.DrawRect(new SKRect(0, y0, BackW, y1), p);
        }

        var rng = new Rng(20240611);
        var ink = Alpha(Hex("#C98A6E"), 0.08f);
        var cloudInk = Alpha(SKColors.White, 0.4f);
        // clouds: soft white puffs, a few per screen
        for (int i = 0; i < 7; i++)
        {
            float x = rng.Range(0, BackW), y = i * (BackH / 7f) + rng.Range(0, 120);
            float s = rng.Range(0.8f, 1.4f);
            Wrapped(x, y, 90, (cx, cy) => Cloud(c, cx, cy, s, cloudInk));
        }
        // paw prints in a loose diagonal trail, evenly spread so no area is empty
        const int rows = 9, perRow = 3;
        for (int r = 0; r < rows; r++)
        {
            for (int k = 0; k < perRow; k++)
            {
                float x = (k + 0.5f) * BackW / perRow + rng.Range(-70, 70) + (r % 2) * 60;
                float y = (r + 0.5f) * BackH / rows + rng.Range(-50, 50);
                float rot = rng.Range(-35, 35);
                float s = rng.Range(0.8f, 1.15f);
                Wrapped(x, y, 45, (cx, cy) => Paw(c, cx, cy, s, rot, ink));
            }
        }
    }

    static void Wrapped(float x, float y, float clearance, Action<float, float> draw)
    {
        x = ((x % BackW) + BackW) % BackW;
        y = Math.Clamp(((y % BackH) + BackH) % BackH, clearance, BackH - clearance);
        foreach (float dx in new[] { -BackW, 0f, BackW })
            draw(x + dx, y);
    }

    public static void Paw(SKCanvas c, float x, float y, float s, float rot, SKColor color)
    {
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(rot);
        c.Scale(s);
        using var pad = Ink.Squircle(0, 8, 15, 12.5f, 2.2f, cheeks: 0.15f);
        var toes = new[] { Ink.Ellipse(-16, -6, 6.2f, 7.6f), Ink.Ellipse(-6, -14, 6.4f, 8), Ink.Ellipse(6, -14, 6.4f, 8), Ink.Ellipse(16, -6, 6.2f, 7.6f) };
        using var all = Ink.Union([pad, .. toes]);
        Ink.Fill(c, all, color);
        foreach (var t in toes) t.Dispose();
        c.Restore();
    }

    static void Cloud(SKCanvas c, float x, float y, float s, SKColor color)
    {
        using var a = Ink.Circle(x - 38 * s, y + 6 * s, 26 * s);
        using var b = Ink.Circle(x, y - 12 * s, 38 * s);
        using var d = Ink.Circle(x + 40 * s, y + 4 * s, 28 * s);
        using var e = Ink.RoundRect(x - 64 * s, y + 4 * s, 132 * s, 30 * s, 15 * s);
        using var cloud = Ink.Union(a, b, d, e);
        using var p = Ink.FillPaint(color);
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
        c.DrawPath(cloud, p);
    }

    // ---------- seats ----------

    static SKPath SeatShape() => Ink.RoundRect(7, 7, SeatSize - 14, SeatSize - 14, 34);

    /// <summary>A cushion: rounded square, outlined, lighter in the middle, with a soft stitched seam.</summary>
    public static void DrawSeat(SKCanvas c)
    {
        using var shape = SeatShape();
        // a soft drop below the tile lifts it off the background
        using (var drop = Ink.Moved(shape, 0, 3.5f))
        using (var p = Ink.FillPaint(Alpha(Hex("#B8865E"), 0.28f)))
        {
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.5f);
            c.DrawPath(drop, p);
        }
        Ink.OutlineOnly(c, shape, SeatOutline, 2.8f);
        using var fill = SKShader.CreateRadialGradient(new SKPoint(62, 58), 92,
            [Lighten(Seat, 0.5f), Seat, Mix(Seat, SeatOutline, 0.28f)], [0f, 0.6f, 1f], SKShaderTileMode.Clamp);
        Ink.Fill(c, shape, fill);
        Ink.Clipped(c, shape, () =>
        {
            Ink.InnerShade(c, shape, 0, 5, Alpha(SeatOutline, 0.35f));
            using var top = Ink.RoundRect(24, 16, 70, 12, 6);
            Ink.Fill(c, top, Alpha(SKColors.White, 0.45f));
        });
        // stitched seam
        using var seam = Ink.RoundRect(19, 19, SeatSize - 38, SeatSize - 38, 24);
        using var dash = Ink.StrokePaint(Alpha(Mix(Seat, SeatOutline, 0.6f), 0.7f), 2.2f);
        dash.PathEffect = SKPathEffect.CreateDash([5f, 6f], 0);
        c.DrawPath(seam, dash);
    }

    /// <summary>The seat's shape (including its outline) in one flat colour.</summary>
    static void DrawSeatOverlay(SKCanvas c, SKColor color)
    {
        using var shape = SeatShape();
        using var grown = Ink.StrokeToPath(shape, 5.6f);
        using var all = Ink.Union(shape, grown);
        Ink.Fill(c, all, color);
    }
}
