/*
 * Paints the coat markings on the head, body, tail and ears of one cat, in design units where x =
 * 0 is its centre line and y = 0 the ground. DrawHead, DrawBody, DrawTail and DrawEars each fill
 * their part with the coat, clip the canvas to it and call the matching method here, which
 * switches on the look's pattern. A pattern without a case for a part adds nothing there. Shapes
 * may overrun their part, because the clip trims them. The muzzle, inner ears, shading and face
 * come later and cover whatever marks lie beneath them.
 */
using SkiaSharp;
using static CapsuleCats.AssetGen.Palette;

namespace CapsuleCats.AssetGen;

// Coat patterns. Each method is called with the canvas already clipped to its part.
public sealed partial class CatDrawing
{
    /// <summary>
    /// Shared by head, body and tail, running from the outer ring inwards, from the top down and
    /// from the tail's root to its tip. The loops follow its length, but their spacing suits six
    /// bands: a seventh tail ring would sit at 0.12 + 6 * 0.15 = 1.02, beyond the end of the spine.
    /// </summary>
    static readonly SKColor[] RainbowBands =
        [Hex("#FF8A8A"), Hex("#FFB66B"), Hex("#FFE36B"), Hex("#8EE08E"), Hex("#7CC4FF"), Hex("#B59CFF")];

    /// <summary>
    /// The colour is nullable because a default argument must be a compile-time constant, which the
    /// look's Marks is not; null selects Marks.
    /// </summary>
    void Stripe(float x0, float y0, float x1, float y1, float width = 3.3f, SKColor? color = null) =>
        Ink.Line(_c, x0, y0, x1, y1, color ?? _look.Marks, width);

    void Blob(float cx, float cy, float rx, float ry, SKColor color, float rotation = 0)
    {
        using var p = Ink.RotatedEllipse(cx, cy, rx, ry, rotation);
        Ink.Fill(_c, p, color);
    }

    /// <summary>
    /// Opacity falls to 60% at half the radius and to zero at the rim, so the circle shows no edge:
    /// alpha 0.75 gives 0.75, 0.45 and 0. Gradient and circle must share r, or the fade would be
    /// cut off.
    /// </summary>
    void SoftBlob(float cx, float cy, float r, SKColor color, float alpha)
    {
        using var shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r,
            [Alpha(color, alpha), Alpha(color, alpha * 0.6f), Alpha(color, 0)], [0, 0.5f, 1], SKShaderTileMode.Clamp);
        using var p = new SKPaint { IsAntialias = true, Shader = shader };
        _c.DrawCircle(cx, cy, r, p);
    }

    void SmallStar(float x, float y, float r, SKColor color)
    {
        using var s = Ink.Star(x, y, r, r * 0.5f, 5, 0, r * 0.18f);
        Ink.Fill(_c, s, color);
    }

    /// <summary>
    /// The dots depend on the seed alone, with a new generator for each call. The board sprite and
    /// its blink frame are separate drawings of the same cat, so their dots must land in the same
    /// places.
    /// </summary>
    void StarDust(uint seed, SKRect area, int count, float maxR)
    {
        var rng = new Rng(seed);
        for (int i = 0; i < count; i++)
        {
            // Each dot takes four draws in order: x, y, radius, opacity. Adding or reordering a
            // draw shifts the later dots, while raising count only appends new ones.
            float x = rng.Range(area.Left, area.Right), y = rng.Range(area.Top, area.Bottom);
            float r = rng.Range(0.45f, maxR);
            using var dot = Ink.Circle(x, y, r);
            Ink.Fill(_c, dot, Alpha(SKColors.White, rng.Range(0.55f, 1f)));
        }
    }

    void HeadPattern()
    {
        var m = _look.Marks;
        switch (_look.Pattern)
        {
            case CoatPattern.Tabby:
                // The crown is at y = -64 - 29.5 = -93.5, so these three start above it and the
                // clip makes them grow out of the head's edge.
                Stripe(0, -95, 0, -85.5f, 3.6f);
                Stripe(-8, -94, -7, -86.5f, 3.1f);
                Stripe(8, -94, 7, -86.5f, 3.1f);
                foreach (int s in new[] { -1, 1 })
                {
                    // Starts at x = 40, outside the head's half-width of 37, for the same reason;
                    // s mirrors the pair to the other cheek.
                    Stripe(s * 40, -67, s * 31.5f, -65.5f);
                    Stripe(s * 40, -60, s * 32.5f, -60);
                }
                break;
            case CoatPattern.Smoke:
                // Centred 10.5 units above the crown, so only the lower part of the fade shows,
                // gone by y = -104 + 34 = -70.
                SoftBlob(0, -104, 34, m, 0.75f);
                break;
            case CoatPattern.Calico:
                // Left patch in Marks, right patch in Marks2: EarPattern colours the ears by the
                // same sides, so patch and ear read as one.
                Blob(-25, -87, 19, 14.5f, m, -15);
                Blob(28, -79, 13, 12, _look.Marks2, 10);
                break;
            case CoatPattern.Points:
            {
                // the siamese mask: a soft-edged oval over the muzzle reaching up between the eyes
                using var mask = Ink.Ellipse(0, -54, 19, 14.5f);
                using var bridge = Ink.Ellipse(0, -66, 7, 9);
                // Joined before painting because the fill is translucent: two separate fills would
                // show a darker area where the ovals overlap.
                using var all = Ink.Union(mask, bridge);
                using var p = Ink.FillPaint(Alpha(m, 0.85f));
                p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.2f);
                _c.DrawPath(all, p);
                break;
            }
            case CoatPattern.Bicolor:
            case CoatPattern.Tuxedo:
            {
                using var blaze = Ink.RoundPoly(4, (-10, -48), (10, -48), (0, -82));
                Ink.Fill(_c, blaze, _look.Belly);
                break;
            }
            case CoatPattern.Bandit:
            {
                // The eyes are drawn later at x = ±14, y = -62 with radii 6.1 by 7.3, so these
                // patches leave a margin of mask around them.
                using var l = Ink.RotatedEllipse(-14.5f, -62.5f, 12, 9.8f, 8);
                using var r = Ink.RotatedEllipse(14.5f, -62.5f, 12, 9.8f, -8);
                using var bridge = Ink.RoundRect(-14, -68, 28, 9, 4);
                using var mask = Ink.Union(l, r, bridge);
                Ink.Fill(_c, mask, m);
                break;
            }
            case CoatPattern.Spots:
                Blob(-25, -81, 5, 4.2f, m);
                Blob(-31, -70, 3, 2.6f, m);
                Blob(24, -85, 4, 3.4f, m);
                Blob(32, -76, 3.2f, 2.8f, m);
                Blob(0, -89, 3.2f, 2.6f, m);
                break;
            case CoatPattern.Scales:
                foreach (var (x, y, r) in new[] { (0f, -90f, 4.8f), (-9.5f, -87f, 4f), (9.5f, -87f, 4f), (-18f, -83f, 3.2f), (18f, -83f, 3.2f) })
                    Blob(x, y, r, r * 0.8f, m);
                break;
            case CoatPattern.Stars:
                SmallStar(-24, -82, 4.2f, m);
                SmallStar(25, -86, 3.2f, m);
                SmallStar(31, -71, 2.4f, m);
                SmallStar(-4, -89, 2.6f, m);
                SmallStar(-33, -68, 2.2f, Alpha(SKColors.White, 0.9f));
                StarDust(27, new SKRect(-34, -92, 34, -74), 9, 0.9f);
                break;
            case CoatPattern.Rainbow:
                for (int i = 0; i < RainbowBands.Length; i++)
                {
                    // Radii run from 55 down to 33 around a point low in the face, making arches
                    // over the brow. The 4.6 stroke is wider than the 4.4 step, so neighbours
                    // overlap by 0.2 and no coat shows between them.
                    using var ring = Ink.Circle(0, -40, 55 - i * 4.4f);
                    Ink.Stroke(_c, ring, Alpha(RainbowBands[i], 0.9f), 4.6f);
                }
                break;
            case CoatPattern.Gold:
                GoldShine(-60, -105);
                break;
            case CoatPattern.Galaxy:
                SoftBlob(-20, -84, 22, m, 0.6f);
                SoftBlob(24, -70, 20, _look.Marks2, 0.5f);
                StarDust(301, new SKRect(-36, -94, 36, -36), 28, 1.1f);
                SmallStar(-24, -80, 2.6f, SKColors.White);
                SmallStar(27, -84, 1.9f, Hex("#FFF2A8"));
                break;
        }
    }

    void BodyPattern()
    {
        var m = _look.Marks;
        switch (_look.Pattern)
        {
            case CoatPattern.Tabby:
                foreach (int s in new[] { -1, 1 })
                {
                    // The inner ends stop at x = ±20 or further out, clear of the belly oval's
                    // half-width of 14.5.
                    Stripe(s * 29, -37, s * 20, -33.5f);
                    Stripe(s * 31, -27, s * 21.5f, -24.5f);
                    Stripe(s * 33, -16, s * 24, -15);
                }
                break;
            case CoatPattern.Calico:
                Blob(21, -31, 13, 11, m, 20);
                Blob(-23, -12, 11.5f, 9.5f, _look.Marks2);
                Blob(-8, -40, 6, 4.5f, m);
                break;
            case CoatPattern.Points:
                SoftBlob(-24, -8, 16, m, 0.35f);
                SoftBlob(24, -8, 16, m, 0.35f);
                break;
            case CoatPattern.Bandit:
                Blob(-26, -18, 9, 12, m, 10);
                Blob(26, -18, 9, 12, m, -10);
                break;
            case CoatPattern.Spots:
                Blob(-21, -33, 4.4f, 3.8f, m);
                Blob(-26, -17, 3.4f, 3, m);
                Blob(-15, -8, 2.6f, 2.3f, m);
                Blob(22, -36, 3.6f, 3.2f, m);
                Blob(26, -21, 4.6f, 4, m);
                Blob(18, -9, 2.6f, 2.3f, m);
                break;
            case CoatPattern.Scales:
                for (int row = 0; row < 7; row++)
                {
                    float y = -46 + row * 6.5f;
                    for (int col = -4; col <= 4; col++)
                    {
                        // Odd rows shift by half a column, 3.75, so the scales interlock like roof
                        // tiles.
                        float x = col * 7.5f + (row % 2 == 0 ? 0 : 3.75f);
                        // Matches the belly oval, 14.5 to each side with its top at y = -38.5. In
                        // the row at y = -33, columns at -7.5, 0 and 7.5 are skipped and ±15 is
                        // kept.
                        if (Math.Abs(x) < 14.5f && y > -38)
                            continue; // the belly plates go there
                        var arc = new SKPath();
                        // Angles run clockwise from the right because y grows downwards, so 20 to
                        // 160 degrees traces the lower rim of the circle.
                        arc.AddArc(new SKRect(x - 3.8f, y - 3.8f, x + 3.8f, y + 3.8f), 20, 140);
                        Ink.Stroke(_c, arc, Alpha(m, 0.9f), 1.5f);
                    }
                }
                for (int i = 0; i < 5; i++)
                {
                    // Five plate lines from y = -33 to -8.2, each 0.6 shorter than the last (18
                    // down to 15.6), which keeps them inside the belly oval.
                    float y = -33 + i * 6.2f;
                    Ink.Line(_c, -9 + i * 0.3f, y, 9 - i * 0.3f, y, Scale(_look.Belly, 0.84f), 1.4f);
                }
                break;
            case CoatPattern.Stars:
                SmallStar(-22, -30, 3.8f, m);
                SmallStar(24, -24, 3.2f, m);
                SmallStar(-26, -12, 2.4f, m);
                SmallStar(14, -40, 2.2f, Alpha(SKColors.White, 0.9f));
                SmallStar(8, -14, 2.6f, m);
                StarDust(2727, new SKRect(-32, -48, 32, -2), 14, 0.9f);
                break;
            case CoatPattern.Rainbow:
                for (int i = 0; i < RainbowBands.Length; i++)
                {
                    // Bands are 8.8 high at a step of 8.6, overlapping by 0.2. The last runs from
                    // -7 to 1.8, past the hips' lowest point at y = 1, so the whole body is
                    // covered.
                    float y = -50 + i * 8.6f;
                    using var band = Ink.RoundRect(-40, y, 80, 8.8f, 0);
                    Ink.Fill(_c, band, Alpha(RainbowBands[i], 0.88f));
                }
                break;
            case CoatPattern.Gold:
                GoldShine(-40, -50);
                break;
            case CoatPattern.Galaxy:
                SoftBlob(16, -30, 20, m, 0.55f);
                SoftBlob(-18, -12, 18, _look.Marks2, 0.45f);
                StarDust(3030, new SKRect(-34, -50, 34, -2), 26, 1.1f);
                SmallStar(-14, -30, 2.2f, Hex("#FFF2A8"));
                break;
        }
    }

    void TailPattern()
    {
        var m = _look.Marks;
        switch (_look.Pattern)
        {
            case CoatPattern.Tabby:
            case CoatPattern.Bandit:
                foreach (float t in new[] { 0.3f, 0.52f, 0.74f })
                    TailRing(t, m, 3.4f);
                if (_look.Pattern == CoatPattern.Bandit)
                    TailTip(m, 9.5f);
                break;
            case CoatPattern.Smoke:
                TailTip(m, 13);
                break;
            case CoatPattern.Calico:
                TailTip(_look.Marks2, 12);
                break;
            case CoatPattern.Points:
            {
                // The colour is faint at the root and reaches full strength 60% of the way along
                // the gradient, staying solid to the tip.
                using var shader = Ink.Linear(new SKPoint(-18, -6), new SKPoint(-40, -40), [Alpha(m, 0.25f), m], [0f, 0.6f]);
                Ink.Fill(_c, _tail, shader);
                break;
            }
            case CoatPattern.Spots:
                // Placed by fixed coordinates, unlike TailRing and TailTip, which follow TailSpine
                // and so also fit the shorter tail of Accessory.Horns.
                Blob(-42, -24, 3.4f, 3, m);
                break;
            case CoatPattern.Scales:
                foreach (float t in new[] { 0.25f, 0.45f, 0.65f, 0.85f })
                    TailRing(t, Alpha(m, 0.9f), 1.6f);
                break;
            case CoatPattern.Stars:
                SmallStar(-45, -26, 3, m);
                break;
            case CoatPattern.Rainbow:
                for (int i = 0; i < RainbowBands.Length; i++)
                    TailRing(0.12f + i * 0.15f, Alpha(RainbowBands[i], 0.9f), 5.2f);
                break;
            case CoatPattern.Galaxy:
                StarDust(99, new SKRect(-52, -48, -14, -2), 10, 0.9f);
                break;
        }
    }

    /// <summary>
    /// Draws a band across the tail at fraction t of the spine's length, 0 at the root and 1 at the
    /// tip; width is its thickness along the tail.
    /// </summary>
    void TailRing(float t, SKColor color, float width)
    {
        using var spine = TailSpine();
        using var measure = new SKPathMeasure(spine);
        if (!measure.GetPositionAndTangent(measure.Length * t, out var pos, out var tan))
            return;
        // The tangent turned by a quarter, pointing across the tail. Seven units each way exceed
        // the tail's half-width of 5.25, so the clip gives the band its ends.
        var n = new SKPoint(-tan.Y, tan.X);
        Ink.Line(_c, pos.X - n.X * 7, pos.Y - n.Y * 7, pos.X + n.X * 7, pos.Y + n.Y * 7, color, width);
    }

    void TailTip(SKColor color, float r)
    {
        using var spine = TailSpine();
        using var measure = new SKPathMeasure(spine);
        measure.GetPositionAndTangent(measure.Length, out var end, out var tan);
        // Pulled back along the tangent by 0.35 r, so the disc reaches 0.65 r beyond the spine's
        // end and 1.35 r back along the tail. With r = 13 that is 8.45 and 17.55.
        using var tip = Ink.Circle(end.X - tan.X * r * 0.35f, end.Y - tan.Y * r * 0.35f, r);
        Ink.Fill(_c, tip, color);
    }

    /// <summary>
    /// Runs only when the ears show the coat; under a hoodie or ninja mask DrawEars fills them with
    /// the accessory's colour instead. Bounds place the effects, so one set of offsets serves both
    /// ears.
    /// </summary>
    void EarPattern(SKPath ear, bool left)
    {
        var b = ear.Bounds;
        switch (_look.Pattern)
        {
            case CoatPattern.Calico:
                Ink.Fill(_c, ear, left ? _look.Marks : _look.Marks2);
                break;
            case CoatPattern.Points:
            case CoatPattern.Bandit:
                Ink.Fill(_c, ear, _look.Marks);
                break;
            case CoatPattern.Smoke:
                SoftBlob(b.MidX, b.Top + 2, 16, _look.Marks, 0.9f);
                break;
            case CoatPattern.Gold:
                GoldShine(b.Left - 10, b.Top);
                break;
            case CoatPattern.Galaxy:
                SoftBlob(b.MidX, b.Top + 4, 12, left ? _look.Marks : _look.Marks2, 0.5f);
                break;
        }
    }

    /// <summary>
    /// The gradient runs at 45 degrees, so each streak lies across it, rising to the right.
    /// Position along it is ((px - x) + (py - y)) / 120, with peaks at 0.38 and 0.58: from (-40,
    /// -50) the bright line is where px + py = -44.4.
    /// </summary>
    void GoldShine(float x, float y)
    {
        // two diagonal streaks of light across a metallic coat
        using var a = Ink.Linear(new SKPoint(x, y), new SKPoint(x + 60, y + 60),
            [Alpha(SKColors.White, 0), Alpha(SKColors.White, 0.55f), Alpha(SKColors.White, 0), Alpha(SKColors.White, 0),
             Alpha(SKColors.White, 0.35f), Alpha(SKColors.White, 0)],
            [0.30f, 0.38f, 0.46f, 0.54f, 0.58f, 0.63f]);
        using var p = new SKPaint { IsAntialias = true, Shader = a };
        // Large enough to span the whole cat, so the caller's clip is what confines the shine to
        // one part.
        _c.DrawRect(new SKRect(-80, -140, 80, 20), p);
    }
}
