/*
 * Draws the interface sprites. AddAll only registers names, sizes, 9-slice borders and drawing
 * actions; SpriteSet.Render runs the actions later and in parallel, so a drawing method must keep
 * its state local. The actions work in final pixels with y pointing down, paint from back to
 * front, and dispose the paths they create. Colours and colour arithmetic come from Palette
 * through the static using, so names such as Button and Ribbon are colours here. Some sprites are
 * made to lie over one another, such as the experience bar's back and fill or the drop button and
 * its ring, and their geometry has to change together.
 */
using SkiaSharp;
using static CapsuleCats.AssetGen.Palette;

namespace CapsuleCats.AssetGen;

/// <summary>Interface sprites: 9-slice panels, buttons and bars, the drop button, switches and small marks.</summary>
public static class UiPainter
{
    /// <summary>
    /// A name may be registered once only, since SpriteSet.Add throws on a repeat, and that
    /// includes the names IconPainter adds at the end. Borders are given as left, bottom, right,
    /// top. The order of the calls does not affect the output files, which are sorted by name.
    /// </summary>
    public static void AddAll(SpriteSet set)
    {
        set.Add("UI/White", 8, 8, c => c.Clear(SKColors.White));
        // Radius 63 in a 128 px square leaves a 1 px margin, so the smooth edge is not cut off.
        set.Add("UI/Circle", 128, 128, c => { using var d = Ink.Circle(64, 64, 63); Ink.Fill(c, d, SKColors.White); });

        set.Add("UI/Panel", 160, 160, DrawPanel, border: [48, 48, 48, 48]);
        set.Add("UI/PanelInner", 96, 96, DrawPanelInner, border: [30, 30, 30, 30]);
        // The side borders of 66 px hold the tails and folds, which reach in to x = 52 on the left
        // and 204 on the right, so widening the ribbon does not stretch them.
        set.Add("UI/Ribbon", 256, 100, DrawRibbon, border: [66, 36, 66, 40]);

        // The rounded corners end 34 px from the sides (4 px margin plus radius 30), inside the 44
        // px borders. What stretches is the middle, 160 - 88 = 72 px wide and 100 - 86 = 14 px
        // high.
        int[] buttonBorder = [44, 46, 44, 40];
        set.Add("UI/Button", ButtonW, ButtonH, c => DrawButton(c, Button, pressed: false), border: buttonBorder);
        set.Add("UI/ButtonPressed", ButtonW, ButtonH, c => DrawButton(c, ButtonPressed, pressed: true), border: buttonBorder);
        set.Add("UI/ButtonDisabled", ButtonW, ButtonH, c => DrawButton(c, ButtonDisabled, pressed: false), border: buttonBorder);
        // The wider left border keeps the play disc, which spans x = 15 to 49, out of the part
        // that stretches sideways.
        int[] adBorder = [62, 46, 44, 40];
        set.Add("UI/ButtonAd", ButtonW, ButtonH, c => DrawButton(c, ButtonAd, pressed: false, play: true), border: adBorder);
        // Palette has no pressed colour for the ad button, so it is derived here by darkening
        // ButtonAd.
        set.Add("UI/ButtonAdPressed", ButtonW, ButtonH, c => DrawButton(c, Scale(ButtonAd, 0.86f), pressed: true, play: true), border: adBorder);

        set.Add("UI/Close", 72, 72, DrawClose);
        // Borders of 30 + 30 use up the full height of 60, so only the width has a middle to
        // stretch. The experience bar sprites do the same with 16 + 16 = 32.
        set.Add("UI/HudBar", 128, 60, DrawHudBar, border: [30, 30, 30, 30]);
        set.Add("UI/CoinIcon", 64, 64, c => FxPainter.DrawCoin(c, 32, 32, 28));
        set.Add("UI/ExpBarBack", 64, 32, DrawExpBack, border: [16, 16, 16, 16]);
        set.Add("UI/ExpBarFill", 64, 32, DrawExpFill, border: [16, 16, 16, 16]);
        set.Add("UI/LevelStar", 96, 96, DrawLevelStar);

        set.Add("UI/DropButton", 200, 200, DrawDropButton);
        set.Add("UI/DropButtonFill", 200, 200, DrawDropButtonFill);
        set.Add("UI/DropButtonIcon", 110, 110, DrawDropButtonIcon);

        set.Add("UI/NoticeDot", 40, 40, DrawNoticeDot);
        set.Add("UI/Play", 48, 48, c => { using var t = PlayTriangle(25, 24, 17); Ink.Fill(c, t, SKColors.White); });
        set.Add("UI/Toggle_On", 120, 64, c => DrawToggle(c, on: true));
        set.Add("UI/Toggle_Off", 120, 64, c => DrawToggle(c, on: false));

        IconPainter.AddAll(set);
    }

    // ---------- panels ----------

    static void SoftDrop(SKCanvas c, SKPath shape, float dy, SKColor color, float blur)
    {
        // Draws a blurred copy of the shape moved down by dy; the shape itself is left unchanged
        // and still belongs to the caller. Call it before painting the shape, which then covers
        // everything but the soft edge that sticks out.
        using var drop = Ink.Moved(shape, 0, dy);
        using var p = Ink.FillPaint(color);
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        c.DrawPath(drop, p);
    }

    static void DrawPanel(SKCanvas c)
    {
        using var shape = Ink.RoundRect(5, 4, 150, 148, 38);
        SoftDrop(c, shape, 3.5f, Alpha(Hex("#C98A5E"), 0.3f), 2.2f);
        Ink.Fill(c, shape, SKColors.White);
        // the border sits inside the shape, so the 9-slice corners stay within 48 px
        using var rim = Ink.RoundRect(9, 8, 142, 140, 34);
        // A stroke is centred on its path: 8 px wide on a path 4 px inside the shape, it covers x
        // = 5 to 13 and so meets the shape's edge exactly. The radius shrinks by the same 4 px,
        // from 38 to 34, to keep the corners concentric. Changing the width means moving the path
        // and radius by half as much.
        Ink.Stroke(c, rim, PanelBorder, 8);
        using var line = Ink.RoundRect(5, 4, 150, 148, 38);
        Ink.Stroke(c, line, Outline(PanelBorder), 1.6f);
        // Inset 11 px from the shape, with the radius cut by 11 as well (38 to 27), so this fine
        // line runs parallel to the rim and 2 px clear of it.
        using var inner = Ink.RoundRect(16, 15, 128, 126, 27);
        Ink.Stroke(c, inner, Alpha(Lighten(PanelBorder, 0.6f), 0.9f), 2);
    }

    static void DrawPanelInner(SKCanvas c)
    {
        using var shape = Ink.RoundRect(3, 3, 90, 90, 24);
        Ink.Fill(c, shape, PanelInner);
        Ink.Clipped(c, shape, () =>
        {
            // inset: shade under the top edge, light along the bottom
            using var up = Ink.Moved(shape, 0, 4);
            // Subtracting the shape moved 4 px down from the shape itself leaves a thin sliver
            // along the top edge, which reads as a shadow cast into a hollow. DrawExpBack and
            // DrawToggle build their sunken look in the same way.
            using var shade = Ink.Minus(shape, up);
            Ink.Fill(c, shade, Alpha(Hex("#E8C9A4"), 0.55f));
        });
        Ink.Stroke(c, shape, Hex("#F0D3B2"), 2.4f);
    }

    static void DrawRibbon(SKCanvas c)
    {
        var main = Ribbon;
        var dark = Scale(main, 0.82f);
        var line = Outline(main);
        foreach (int s in new[] { -1, 1 })
        {
            // The two tails mirror each other about x = 128. x0 is the outer end and x1 the inner
            // one; x0 - s * 14 puts the notch 14 px inwards, at 18 on the left and 238 on the
            // right.
            float x0 = s < 0 ? 4 : 252, x1 = s < 0 ? 52 : 204;
            using var tail = Ink.RoundPoly(3, (x0, 36), (x1, 36), (x1, 90), (x0, 90), (x0 - s * 14, 63));
            Ink.Outlined(c, tail, dark, 2.6f, line);
            // The dark triangle under the band's end looks like the ribbon folding behind itself.
            // Tails and folds have to be drawn before the band, which covers their upper parts
            // down to y = 76.
            using var fold = Ink.RoundPoly(1, (s < 0 ? 38 : 218, 74), (x1, 74), (x1, 90));
            Ink.Outlined(c, fold, Scale(main, 0.62f), 2.6f, line);
        }
        using var band = Ink.RoundRect(36, 14, 184, 62, 12);
        Ink.Outlined(c, band, main, 2.8f, line);
        // The clip keeps the square-cornered highlight and the shade within the band's rounded
        // corners. The stitch lines at y = 22 and 68 both lie 8 px in from the band's edges.
        Ink.Clipped(c, band, () =>
        {
            using var top = Ink.RoundRect(36, 14, 184, 14, 0);
            Ink.Fill(c, top, Alpha(SKColors.White, 0.3f));
            Ink.InnerShade(c, band, 0, 4, Alpha(line, 0.25f));
            using var stitch = Ink.StrokePaint(Alpha(SKColors.White, 0.7f), 1.8f);
            stitch.PathEffect = SKPathEffect.CreateDash([5f, 5f], 0);
            c.DrawLine(44, 22, 212, 22, stitch);
            c.DrawLine(44, 68, 212, 68, stitch);
        });
    }

    // ---------- buttons ----------

    const int ButtonW = 160, ButtonH = 100;

    /// <summary>A chunky button: body over a darker lip; pressed moves the body down onto the lip.</summary>
    static void DrawButton(SKCanvas c, SKColor color, bool pressed, bool play = false)
    {
        // The lip stays in place and only the body moves. Released, the body spans y = 4 to 88 and
        // shows 8 px of the lip, which ends at 96; pressed, it spans 8 to 92 and shows 4 px. The
        // bottom edge of the button therefore stays still while its top sinks.
        float press = pressed ? 4 : 0;
        var line = Outline(color);
        using var lip = Ink.RoundRect(4, 10, ButtonW - 8, ButtonH - 14, 30);
        using var body = Ink.RoundRect(4, 4 + press, ButtonW - 8, ButtonH - 16, 30);
        // Lip and body are outlined as one silhouette, so no line runs between them.
        using var all = Ink.Union(lip, body);
        SoftDrop(c, all, 2.5f, Alpha(Hex("#6B452E"), 0.22f), 2);
        Ink.OutlineOnly(c, all, line, 2.6f);
        Ink.Fill(c, lip, Scale(color, 0.78f));
        // The gradient's ends follow the body's top and bottom, including the press offset, so the
        // shading moves with the body.
        Ink.Fill(c, body, Ink.Vertical(4 + press, ButtonH - 12 + press, Lighten(color, 0.12f), color));
        Ink.Clipped(c, body, () =>
        {
            using var shine = Ink.RoundRect(14, 9 + press, ButtonW - 28, 20, 10);
            Ink.Fill(c, shine, Alpha(SKColors.White, 0.32f));
            using var dot = Ink.Circle(ButtonW - 24, 17 + press, 3.2f);
            Ink.Fill(c, dot, Alpha(SKColors.White, 0.55f));
        });
        if (play)
        {
            float cy = 4 + press + (ButtonH - 16) / 2f;
            using var disc = Ink.Circle(32, cy, 17);
            Ink.Fill(c, disc, Alpha(SKColors.White, 0.25f));
            // The triangle's centre is 2 px to the right of the disc's because its mass lies left
            // of cx: the corners at -0.75r, -0.75r and +0.95r average about -0.18r. With r = 10.5
            // that is 1.9 px, which puts the centroid at about x = 32, the disc's centre.
            using var tri = PlayTriangle(34, cy, 10.5f);
            Ink.Stroke(c, tri, line, 3.5f);
            Ink.Fill(c, tri, SKColors.White);
        }
    }

    /// <summary>A rounded play triangle pointing right, centred on its visual middle.</summary>
    public static SKPath PlayTriangle(float cx, float cy, float r) =>
        Ink.RoundPoly(r * 0.22f, (cx - r * 0.75f, cy - r), (cx + r * 0.95f, cy), (cx - r * 0.75f, cy + r));

    /// <summary>
    /// The same lip and body build as DrawButton, but round and without a pressed state: the lip is
    /// the body's circle moved 4 px down.
    /// </summary>
    static void DrawClose(SKCanvas c)
    {
        var red = Hex("#FF6F7F");
        var line = Outline(red);
        using var lip = Ink.Circle(36, 39, 31);
        using var body = Ink.Circle(36, 35, 31);
        using var all = Ink.Union(lip, body);
        Ink.OutlineOnly(c, all, line, 2.6f);
        Ink.Fill(c, lip, Scale(red, 0.78f));
        Ink.Fill(c, body, Ink.Vertical(4, 66, Lighten(red, 0.15f), red));
        using var shine = Ink.RotatedEllipse(26, 19, 11, 5, -30);
        Ink.Highlight(c, body, shine, 0.4f);
        using var cross = new SKPath();
        cross.MoveTo(25, 24); cross.LineTo(47, 46);
        cross.MoveTo(47, 24); cross.LineTo(25, 46);
        // The cross is stroked twice on one path, 12 px in the dark colour and then 7.5 px in
        // white, which leaves a dark rim of 2.25 px around it. Its middle, (36, 35), is the body's
        // centre.
        Ink.Stroke(c, cross, line, 12);
        Ink.Stroke(c, cross, SKColors.White, 7.5f);
    }

    // ---------- HUD ----------

    static void DrawHudBar(SKCanvas c)
    {
        // The radius of 27 is half the height of 54, so the ends are full half circles, and they
        // finish 30 px from the sides, right at the 9-slice border. The fill is translucent, so
        // whatever lies behind the bar shows through.
        using var pill = Ink.RoundRect(3, 3, 122, 54, 27);
        Ink.Fill(c, pill, Alpha(SKColors.White, 0.72f));
        Ink.Clipped(c, pill, () =>
        {
            using var top = Ink.RoundRect(14, 7, 100, 12, 6);
            Ink.Fill(c, top, Alpha(SKColors.White, 0.6f));
            Ink.InnerShade(c, pill, 0, 3, Alpha(Hex("#E9B48E"), 0.3f));
        });
        Ink.Stroke(c, pill, Alpha(Hex("#E6AE84"), 0.75f), 2.4f);
    }

    static void DrawExpBack(SKCanvas c)
    {
        // The ends finish at 2 + 14 = 16 px, exactly the 9-slice border, so they keep their round
        // shape at any width.
        using var pill = Ink.RoundRect(2, 2, 60, 28, 14);
        Ink.Fill(c, pill, ExpBack);
        Ink.Clipped(c, pill, () =>
        {
            using var down = Ink.Moved(pill, 0, 3.5f);
            using var shade = Ink.Minus(pill, down);
            Ink.Fill(c, shade, Alpha(Hex("#9FC6EA"), 0.8f));
        });
        Ink.Stroke(c, pill, Outline(ExpFill), 2.6f);
    }

    /// <summary>
    /// Matches DrawExpBack in size and border, so the two line up when drawn over the same
    /// rectangle. This pill starts at 5 where the back's starts at 2, and its radius is 11 against
    /// 14, which keeps the ends concentric and leaves the back's rim uncovered.
    /// </summary>
    static void DrawExpFill(SKCanvas c)
    {
        // sits inside the back's rim: same pill inset by 4 px
        using var pill = Ink.RoundRect(5, 5, 54, 22, 11);
        Ink.Fill(c, pill, Ink.Vertical(5, 27, Lighten(ExpFill, 0.2f), Scale(ExpFill, 0.9f)));
        Ink.Clipped(c, pill, () =>
        {
            using var shine = Ink.RoundRect(11, 8, 42, 6, 3);
            Ink.Fill(c, shine, Alpha(SKColors.White, 0.55f));
        });
    }

    /// <summary>
    /// Built up from shadow, outline, gradient body, a paler star inside it and a highlight. The
    /// opaque gradient has to follow the first two, since it hides the parts of them that fall
    /// within the star.
    /// </summary>
    static void DrawLevelStar(SKCanvas c)
    {
        using var star = Ink.Star(48, 51, 44, 26, 5, 0, 9);
        SoftDrop(c, star, 2.5f, Alpha(Hex("#6B452E"), 0.25f), 2);
        Ink.OutlineOnly(c, star, GoldOutline, 3);
        Ink.Fill(c, star, Ink.Vertical(8, 92, Hex("#FFE27A"), Hex("#F6A91C")));
        using var inner = Ink.Star(48, 52, 32, 19.5f, 5, 0, 6);
        Ink.Fill(c, inner, Alpha(Hex("#FFF3C4"), 0.45f));
        using var shine = Ink.RotatedEllipse(36, 32, 9, 4, -35);
        Ink.Highlight(c, star, shine, 0.7f);
    }

    // ---------- drop button ----------

    const float DropCx = 100, DropCy = 96, DropR = 88;

    /// <summary>
    /// The centre lies at y = 96 rather than 100 because the lip hangs 7 px below the body: the
    /// disc runs from y = 8 to 191, which leaves 9 px at the bottom for the shadow.
    /// </summary>
    static void DrawDropButton(SKCanvas c)
    {
        var rim = PanelBorder;
        using var lip = Ink.Circle(DropCx, DropCy + 7, DropR);
        using var body = Ink.Circle(DropCx, DropCy, DropR);
        using var all = Ink.Union(lip, body);
        SoftDrop(c, all, 3, Alpha(Hex("#6B452E"), 0.25f), 3);
        Ink.OutlineOnly(c, all, Outline(rim), 3);
        Ink.Fill(c, lip, Scale(rim, 0.85f));
        Ink.Fill(c, body, Ink.Vertical(DropCy - DropR, DropCy + DropR, Hex("#FFFFFF"), Hex("#FFF1DE")));
        // the track of the countdown ring
        using var track = Ink.Circle(DropCx, DropCy, DropR - 10);
        // The 13 px stroke at radius 78 covers radii 71.5 to 84.5. The well's rim ends at radius
        // 71, just inside it, so the two do not overlap.
        Ink.Stroke(c, track, Hex("#F6E4CC"), 13);
        using var well = Ink.Circle(DropCx, DropCy, DropR - 18);
        Ink.Fill(c, well, SKShader.CreateRadialGradient(new SKPoint(DropCx - 14, DropCy - 20), DropR,
            [Hex("#FFFDF8"), Hex("#FFF3E2"), Hex("#FBE4C8")], [0, 0.6f, 1], SKShaderTileMode.Clamp));
        Ink.Stroke(c, well, Alpha(Hex("#E8C9A4"), 0.8f), 2);
        using var shine = Ink.RotatedEllipse(DropCx - 42, DropCy - 50, 20, 8, -38);
        Ink.Highlight(c, body, shine, 0.8f);
    }

    /// <summary>
    /// The ring that lies over the track of DrawDropButton. It uses the same canvas size, centre
    /// and radius, so the sprites align without an offset. The dark stroke covers radii 71 to 85,
    /// hiding the track with half a pixel to spare on both sides, and the green one covers 73 to
    /// 83, leaving a 2 px outline.
    /// </summary>
    static void DrawDropButtonFill(SKCanvas c)
    {
        var green = Button;
        using var ring = Ink.Circle(DropCx, DropCy, DropR - 10);
        Ink.Stroke(c, ring, Outline(green), 14);
        Ink.Stroke(c, ring, green, 10);
        using var shine = Ink.Circle(DropCx, DropCy, DropR - 8);
        Ink.Stroke(c, shine, Alpha(SKColors.White, 0.4f), 2.5f);
    }

    static void DrawDropButtonIcon(SKCanvas c)
    {
        // The shadow is drawn before the canvas turns, so it stays level while the capsule tilts
        // by 12 degrees. Restore then undoes the rotation, or the sparkles would be turned and
        // shifted too.
        Ink.Shadow(c, 55, 96, 34, 6, 0.2f);
        c.Save();
        c.RotateDegrees(-12, 55, 55);
        CapsulePainter.DrawBall(c, Ribbon, 55, 54, 38);
        c.Restore();
        foreach (var (x, y, r) in new[] { (92f, 20f, 8f), (16f, 30f, 5.5f) })
        {
            using var s = Ink.Sparkle(x, y, r);
            Ink.Outlined(c, s, Hex("#FFE27A"), 1.2f, Outline(Hex("#F2A93B")));
        }
    }

    // ---------- small marks ----------

    static void DrawNoticeDot(SKCanvas c)
    {
        var red = Hex("#FF4F5E");
        // The disc leaves 4 px to the sprite's edge, room for the 3 px white ring around it.
        using var disc = Ink.Circle(20, 20, 16);
        Ink.OutlineOnly(c, disc, SKColors.White, 3);
        Ink.Outlined(c, disc, red, 1.2f);
        using var shine = Ink.RotatedEllipse(14, 12, 5, 2.4f, -30);
        Ink.Highlight(c, disc, shine, 0.45f);
        // The exclamation mark: a bar that narrows from 6 px at the top to 3 px at the bottom,
        // with the dot below it.
        using var bar = Ink.RoundPoly(2, (17, 9), (23, 9), (21.5f, 23), (18.5f, 23));
        Ink.Fill(c, bar, SKColors.White);
        using var dot = Ink.Circle(20, 28.5f, 2.8f);
        Ink.Fill(c, dot, SKColors.White);
    }

    static void DrawToggle(SKCanvas c, bool on)
    {
        var color = on ? Button : ButtonDisabled;
        using var track = Ink.RoundRect(4, 6, 112, 52, 26);
        Ink.OutlineOnly(c, track, Outline(color), 2.6f);
        Ink.Fill(c, track, color);
        Ink.Clipped(c, track, () =>
        {
            using var down = Ink.Moved(track, 0, 4);
            using var shade = Ink.Minus(track, down);
            Ink.Fill(c, shade, Alpha(Outline(color), 0.45f));
        });
        // Both knob positions lie 28 px from the track's middle at x = 60. The knob's shadow is
        // drawn first, so only the part below the knob's edge stays visible.
        float kx = on ? 88 : 32;
        Ink.Shadow(c, kx, 36, 22, 20, 0.25f);
        using var knob = Ink.Circle(kx, 31, 21);
        Ink.Outlined(c, knob, SKColors.White, 2, Outline(color));
        using var knobShade = Ink.Circle(kx, 31, 21);
        Ink.Clipped(c, knob, () => Ink.InnerShade(c, knobShade, 0, 3, Alpha(Hex("#D5DCE6"), 0.9f)));
        using var shine = Ink.RotatedEllipse(kx - 7, 22, 7, 3.4f, -30);
        Ink.Fill(c, shine, Alpha(SKColors.White, 0.9f));
        // The mark takes the end of the track that the knob has left: the tick is centred on x =
        // 32 when on, the ring on x = 88 when off. The state can thus be read without relying on
        // colour.
        if (on)
        {
            using var check = new SKPath();
            check.MoveTo(22, 32); check.LineTo(29, 39); check.LineTo(42, 24);
            Ink.Stroke(c, check, Alpha(SKColors.White, 0.9f), 5);
        }
        else
        {
            using var ring = Ink.Circle(88, 32, 8);
            Ink.Stroke(c, ring, Alpha(SKColors.White, 0.85f), 4.5f);
        }
    }
}
