/*
 * Registers a set of small icon sprites and paints each one with vector shapes. AddAll hands the
 * SpriteSet a name, a pixel size and a callback, and the coordinates in a callback are written for
 * that size, so the two must change together. Painting goes back to front: a blurred shadow from
 * Drop, the outlined body, the details, then usually a clipped highlight. The order of calls in a
 * painter is therefore its layer order. Painters share no mutable state, and each disposes the
 * paths it creates.
 */
using SkiaSharp;
using static CapsuleCats.AssetGen.Palette;

namespace CapsuleCats.AssetGen;

/// <summary>HUD and panel icons, the tutorial pointers and the achievement medals.</summary>
public static class IconPainter
{
    public static void AddAll(SpriteSet set)
    {
        set.Add("UI/IconShop", 96, 96, DrawShop);
        set.Add("UI/IconOptions", 96, 96, DrawGear);
        set.Add("UI/IconAchievement", 96, 96, DrawTrophy);
        set.Add("UI/IconDouble", 96, 96, DrawDouble);
        set.Add("UI/Lock", 64, 64, DrawLock);
        set.Add("UI/Check", 64, 64, DrawCheck);
        // The pivot's y counts up from the bottom edge. 0.04 of 96 is about 4 px, which is y = 92
        // on the canvas, just below the tip aimed at (48, 90).
        set.Add("UI/Arrow", 96, 96, DrawArrow, pivot: [0.5f, 0.04f]);
        // This pivot lands at about (29, 13) on the canvas, just above the toe at (40, 20.5),
        // which DrawHand's turn carries to about (28, 27.5).
        set.Add("UI/Hand", 96, 96, DrawHand, pivot: [0.3f, 0.86f]);
        (string Name, SKColor Color)[] medals =
        [
            ("Medal_1", Hex("#E3A06A")), ("Medal_2", Hex("#C9D3E0")), ("Medal_3", Hex("#FFC83D")),
            ("Medal_4", Hex("#7CE0E8")), ("Medal_5", Hex("#D68CFF")),
        ];
        for (int i = 0; i < medals.Length; i++)
        {
            var (name, color) = medals[i];
            // A for loop has one i for all its passes, so a lambda capturing it would see 5 once
            // the loop has ended. The copy fixes each medal's own step, 0 for Medal_1 up to 4 for
            // Medal_5.
            int step = i;
            set.Add($"UI/{name}", 80, 96, c => DrawMedal(c, color, step));
        }
    }

    /// <summary>
    /// Call this before painting the shape itself: the body then hides most of the shadow, and only
    /// the part shifted down by dy and the blurred edge show around it.
    /// </summary>
    static void Drop(SKCanvas c, SKPath shape, float dy = 2.5f, float alpha = 0.22f)
    {
        using var d = Ink.Moved(shape, 0, dy);
        using var p = Ink.FillPaint(Alpha(Hex("#6B452E"), alpha));
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2);
        c.DrawPath(d, p);
    }

    /// <summary>
    /// The ellipse is clipped to the shape, so it may run past the edge without spilling onto the
    /// outline or background.
    /// </summary>
    static void Shine(SKCanvas c, SKPath clip, float x, float y, float rx, float ry, float alpha = 0.5f)
    {
        using var s = Ink.RotatedEllipse(x, y, rx, ry, -32);
        Ink.Highlight(c, clip, s, alpha);
    }

    /// <summary>A shopping bag with a paw print.</summary>
    static void DrawShop(SKCanvas c)
    {
        var pink = Hex("#FF8FA3");
        var line = Outline(pink);
        using var handle = new SKPath();
        // With y growing downward, a 180 degree sweep from 180 runs over the top, from (31, 29) to
        // (65, 29). The bag starts at y = 30 and is painted later, so its outline and fill hide
        // the round ends. Stroking 10 and then 5 leaves 2.5 px of outline on both sides.
        handle.AddArc(new SKRect(31, 12, 65, 46), 180, 180);
        Ink.Stroke(c, handle, line, 10);
        Ink.Stroke(c, handle, Hex("#FFD1DA"), 5);
        using var bag = Ink.RoundPoly(7, (18, 30), (78, 30), (84, 86), (12, 86));
        Drop(c, bag);
        Ink.Outlined(c, bag, Ink.Vertical(30, 86, Lighten(pink, 0.1f), Scale(pink, 0.92f)), line, 3);
        // The fold is a plain rectangle across the full sprite width. The clip trims it to the
        // bag's slanted sides and keeps it off the outline.
        Ink.Clipped(c, bag, () =>
        {
            using var fold = Ink.RoundRect(0, 28, 96, 12, 0);
            Ink.Fill(c, fold, Alpha(Scale(pink, 0.8f), 0.9f));
        });
        BoardPainter.Paw(c, 48, 62, 0.72f, -8, SKColors.White);
        Shine(c, bag, 28, 48, 6, 11, 0.35f);
        using var s = Ink.Sparkle(80, 22, 7);
        Ink.Outlined(c, s, Hex("#FFE27A"), 1.2f, Outline(Hex("#F2A93B")));
    }

    static void DrawGear(SKCanvas c)
    {
        var steel = Hex("#8FA4BF");
        var line = Outline(steel);
        const int teeth = 8;
        var pts = new List<SKPoint>();
        for (int i = 0; i < teeth; i++)
        {
            double a = i * 2 * Math.PI / teeth;
            // Each tooth adds four points in rising angle: root, tip, tip, root. Teeth are 0.785
            // rad apart and each spans 0.60, leaving a 0.185 gap. Keep the outer offsets below
            // about 0.39, or neighbouring teeth overlap and the polygon crosses itself.
            foreach (var (da, r) in new[] { (-0.30, 30.0), (-0.17, 40.0), (0.17, 40.0), (0.30, 30.0) })
                pts.Add(new SKPoint(48 + (float)(r * Math.Cos(a + da)), 48 + (float)(r * Math.Sin(a + da))));
        }
        using var gear = Ink.RoundPoly(3.2f, pts.ToArray());
        Drop(c, gear);
        Ink.Outlined(c, gear, Ink.Vertical(8, 88, Lighten(steel, 0.3f), steel), line, 3);
        using var hub = Ink.Circle(48, 48, 13);
        Ink.Outlined(c, hub, Hex("#FFFFFF"), 2.6f, line);
        using var hole = Ink.Circle(48, 48, 5.5f);
        Ink.Fill(c, hole, Lighten(steel, 0.55f));
        Shine(c, gear, 32, 28, 10, 5, 0.5f);
    }

    static void DrawTrophy(SKCanvas c)
    {
        var line = GoldOutline;
        using var handleL = Ink.Circle(24, 36, 12);
        using var handleR = Ink.Circle(72, 36, 12);
        // The handles are full rings painted first, so the cup later covers their inner sides and
        // only the outer loops remain.
        foreach (var h in new[] { handleL, handleR })
        {
            Ink.Stroke(c, h, line, 11);
            Ink.Stroke(c, h, Hex("#F6B42A"), 6);
        }
        using var cup = new SKPath();
        cup.MoveTo(22, 16);
        cup.LineTo(74, 16);
        cup.CubicTo(74, 46, 64, 60, 48, 62);
        cup.CubicTo(32, 60, 22, 46, 22, 16);
        cup.Close();
        using var stem = Ink.RoundRect(41, 58, 14, 14, 3);
        using var foot = Ink.RoundRect(27, 70, 42, 14, 5);
        // The union gives the three parts one shared shadow and one outline with no lines at the
        // joints. The fills that follow cover the inner half of that stroke, and the stem goes
        // first because the foot and cup overlap its ends.
        using var all = Ink.Union(cup, stem, foot);
        Drop(c, all);
        Ink.OutlineOnly(c, all, line, 3);
        Ink.Fill(c, stem, Hex("#E89A1A"));
        Ink.Fill(c, foot, Ink.Vertical(70, 84, Hex("#B8743A"), Hex("#8C5528")));
        using var plate = Ink.RoundRect(38, 74, 20, 6, 2);
        Ink.Fill(c, plate, Hex("#FFE27A"));
        Ink.Fill(c, cup, Ink.Vertical(16, 62, Hex("#FFE98A"), Hex("#F2A91C")));
        using var rim = Ink.RoundRect(20, 13, 56, 7, 3.5f);
        Ink.Outlined(c, rim, Hex("#FFE27A"), 2, line);
        using var star = Ink.Star(48, 37, 11, 5.2f, 5, 0, 1.4f);
        Ink.Fill(c, star, Hex("#FFF6C8"));
        Shine(c, cup, 32, 30, 5, 10, 0.55f);
    }

    static void DrawDouble(SKCanvas c)
    {
        FxPainter.DrawCoin(c, 20 + 20, 40, 30);
        var red = Hex("#FF5C6C");
        using var badge = Ink.RoundRect(44, 52, 48, 36, 18);
        Drop(c, badge);
        // White reaches 3.5 px beyond the badge, then the dark outline covers the inner 1.6 px,
        // leaving a white ring of 1.9 px that separates the badge from the coin.
        Ink.OutlineOnly(c, badge, SKColors.White, 3.5f);
        Ink.Outlined(c, badge, red, 1.6f);
        using var text = Fonts.TextPath("x2", 28, 68, 70);
        Ink.Stroke(c, text, Outline(red), 4);
        Ink.Fill(c, text, SKColors.White);
    }

    static void DrawLock(SKCanvas c)
    {
        using var shackle = new SKPath();
        shackle.MoveTo(19, 30);
        shackle.LineTo(19, 22);
        // Passing false continues the current contour, so legs and arch are stroked as one line.
        // The legs end at y = 30, below the body's top edge at 27, and the body hides them.
        shackle.ArcTo(new SKRect(19, 8, 45, 34), 180, 180, false);
        shackle.LineTo(45, 30);
        Ink.Stroke(c, shackle, Outline(Hex("#AEB8C8")), 11);
        Ink.Stroke(c, shackle, Hex("#C9D2DE"), 6);
        using var body = Ink.RoundRect(10, 27, 44, 32, 9);
        Drop(c, body, 2, 0.2f);
        Ink.Outlined(c, body, Ink.Vertical(27, 59, Hex("#FFE27A"), Hex("#F2AE22")), GoldOutline, 2.6f);
        using var hole = Ink.Circle(32, 40, 4.6f);
        using var slot = Ink.RoundRect(30, 41, 4, 10, 2);
        using var key = Ink.Union(hole, slot);
        Ink.Fill(c, key, Hex("#8C5A14"));
        Shine(c, body, 20, 33, 6, 2.6f, 0.6f);
    }

    static void DrawCheck(SKCanvas c)
    {
        var green = Hex("#5CC98A");
        using var mark = new SKPath();
        mark.MoveTo(14, 34);
        mark.LineTo(26, 46);
        mark.LineTo(50, 18);
        // The tick is an open line, so it is turned into a closed shape 12 px thick that can take
        // a shadow, an outline and a clip.
        using var shape = Ink.StrokeToPath(mark, 12);
        Drop(c, shape, 2, 0.2f);
        Ink.Outlined(c, shape, green, 2.8f);
        using var shine = Ink.StrokeToPath(mark, 4);
        using var up = Ink.Moved(shine, -0.5f, -2.2f);
        Ink.Clipped(c, shape, () => Ink.Fill(c, up, Alpha(SKColors.White, 0.35f)));
    }

    /// <summary>A chunky arrow pointing down; its tip is the pivot.</summary>
    static void DrawArrow(SKCanvas c)
    {
        var color = Hex("#FFB347");
        using var arrow = Ink.RoundPoly(5, (34, 8), (62, 8), (62, 46), (82, 46), (48, 90), (14, 46), (34, 46));
        Drop(c, arrow, 2, 0.2f);
        Ink.Outlined(c, arrow, Ink.Vertical(8, 90, Hex("#FFD27A"), color), Outline(color), 3.2f);
        // This highlight is not clipped, so it has to stay inside the shaft, which spans x 34 to
        // 62 and y 8 to 46.
        using var shine = Ink.RoundRect(38, 13, 8, 30, 4);
        Ink.Fill(c, shine, Alpha(SKColors.White, 0.45f));
    }

    /// <summary>A cat paw, palm out with pink beans, reaching up-left; the top-left toe is the pivot.</summary>
    static void DrawHand(SKCanvas c)
    {
        var fur = Hex("#FFF6EC");
        var line = Outline(Hex("#E8CDB4"));
        c.Save();
        // Everything up to Restore is laid out for an upright paw and turned 28 degrees
        // counterclockwise about the sprite's centre, including the shadow and shade offsets.
        c.RotateDegrees(-28, 48, 48);
        using var arm = Ink.RoundRect(35, 50, 28, 40, 13);
        using var palm = Ink.Squircle(49, 46, 23, 20, 2.3f, cheeks: 0.1f);
        var toeSpots = new[] { (27.5f, 30f, 8.5f), (40f, 20.5f, 9f), (56f, 20.5f, 9f), (69.5f, 30f, 8.5f) };
        // ToArray matters here: a lazy Select would build new circles on each pass, and the loop
        // at the end would dispose those instead of the ones used in the union.
        var toes = toeSpots.Select(t => Ink.Circle(t.Item1, t.Item2, t.Item3)).ToArray();
        using var all = Ink.Union([arm, palm, .. toes]);
        Drop(c, all, 2.5f, 0.25f);
        Ink.Outlined(c, all, fur, 2.8f, line);
        Ink.Clipped(c, all, () => Ink.InnerShade(c, all, 2, 2.5f, Alpha(Hex("#E8CDB4"), 0.6f)));
        var bean = Hex("#FF9EB0");
        using var pad = Ink.Squircle(48.5f, 50, 13, 10, 2.2f, cheeks: 0.2f);
        Ink.Fill(c, pad, bean);
        foreach (var (x, y, r) in toeSpots)
        {
            // Each bean sits 1 px nearer the middle than its toe, so toes left of x = 48 shift
            // right and the others left. A toe of radius 9 gets a bean of about 4.7 by 5.6.
            using var b = Ink.Ellipse(x + (x < 48 ? 1 : -1), y + 1.5f, r * 0.52f, r * 0.62f);
            Ink.Fill(c, b, bean);
        }
        using var shine = Ink.RotatedEllipse(43, 46, 3.2f, 1.8f, -30);
        Ink.Fill(c, shine, Alpha(SKColors.White, 0.7f));
        foreach (var t in toes) t.Dispose();
        c.Restore();
    }

    static void DrawMedal(SKCanvas c, SKColor color, int step)
    {
        var line = Outline(color);
        // ribbon
        using var ribbonL = Ink.RoundPoly(2, (22, 4), (38, 4), (46, 40), (30, 40));
        using var ribbonR = Ink.RoundPoly(2, (42, 4), (58, 4), (50, 40), (34, 40));
        Ink.Outlined(c, ribbonL, Hex("#7CC4FF"), 2.2f);
        Ink.Outlined(c, ribbonR, Hex("#FF8FA3"), 2.2f);
        // The disc's top is at y = 28 and the ribbons end at y = 40, so painting it after them
        // hides their lower ends.
        using var disc = Ink.Circle(40, 58, 30);
        Drop(c, disc);
        Ink.Outlined(c, disc, Ink.Vertical(28, 88, Lighten(color, 0.35f), color), line, 3);
        using var inner = Ink.Circle(40, 58, 22);
        Ink.Stroke(c, inner, Alpha(line, 0.45f), 2);
        using var star = Ink.Star(40, 59, 13, 6, 5, 0, 1.6f);
        Ink.Fill(c, star, Lighten(color, 0.6f));
        Ink.Stroke(c, star, Alpha(line, 0.6f), 1.4f);
        // one small dot per step above the first
        for (int i = 0; i < step; i++)
        {
            // Centres the row on x = 40 with 8 px between dots: step 1 gives 40, step 4 gives 28,
            // 36, 44 and 52. Step 0 draws none. A longer row would near the disc's edge, as y = 80
            // is low on it.
            float x = 40 + (i - (step - 1) / 2f) * 8;
            using var dot = Ink.Circle(x, 80, 2.2f);
            Ink.Fill(c, dot, Alpha(SKColors.White, 0.9f));
        }
        Shine(c, disc, 28, 44, 8, 4, 0.6f);
    }
}
