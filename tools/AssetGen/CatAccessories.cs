/*
 * Draws the accessory chosen in _look.Accessory as vector shapes on the canvas _c. DrawBehind,
 * DrawOutfit, DrawBehindHead, DrawHeadwear and DrawFront are separate passes: each switches on the
 * same value and draws nothing when it has no case for it, so one accessory can be spread over
 * several passes. Crown, for instance, is a mantle, a crown and an ermine collar. Later drawing
 * covers earlier drawing, so both the order of the passes and the order of the shapes inside a
 * method matter. Coordinates are centred on x = 0 with y growing downwards, and most shapes go
 * through Piece, which shares the outline width _ol.
 */
using SkiaSharp;
using static CapsuleCats.AssetGen.Palette;

namespace CapsuleCats.AssetGen;

// Accessories, by where they sit in the drawing order: behind the body, on the body (outfits),
// behind the head, on the head, and in front of everything (neck wear, the astronaut bubble, props).
public sealed partial class CatDrawing
{
    static readonly SKColor WhiteCloth = Hex("#F7F9FC");
    /// <summary>
    /// Derived from a greyer tone than WhiteCloth itself, and passed explicitly wherever white
    /// cloth needs an edge, in place of the edge Piece or OutfitBody would otherwise pick from the
    /// fill.
    /// </summary>
    static readonly SKColor WhiteClothLine = Outline(Hex("#E2E8F2"));
    static readonly SKColor HoodieMint = Hex("#6FD3BF");
    static readonly SKColor NinjaNavy = Hex("#3D4566");
    static readonly SKColor Scarlet = Hex("#EC4F5A");
    static readonly SKColor Navy = Hex("#34508F");

    /// <summary>The colour of hoods and masks that also colour the ears.</summary>
    SKColor AccessoryMain => _look.Accessory switch
    {
        Accessory.Hoodie => HoodieMint,
        Accessory.NinjaMask => NinjaNavy,
        _ => _look.Coat,
    };

    /// <summary>
    /// Flat-colour version. A null outline is handed on as it is, so the default edge colour is
    /// settled in Ink.Outlined and not here.
    /// </summary>
    void Piece(SKPath path, SKColor fill, SKColor? outline = null) => Ink.Outlined(_c, path, fill, _ol, outline);

    /// <summary>
    /// Gradient version. It takes ownership of the shader and disposes it after drawing, so pass a
    /// freshly made one and never reuse it. The edge colour has to be given, because a gradient has
    /// no single colour to derive it from.
    /// </summary>
    void Piece(SKPath path, SKShader fill, SKColor outline)
    {
        Ink.Outlined(_c, path, fill, outline, _ol);
        fill.Dispose();
    }

    /// <summary>
    /// Takes its position in whatever coordinates the canvas currently has. Bow and SailorCap call
    /// it after moving and turning the canvas, so their numbers are local to the bow or cap, while
    /// other callers use the cat's own coordinates.
    /// </summary>
    void Shine(SKPath clip, float cx, float cy, float rx, float ry, float rot, float alpha = 0.55f)
    {
        using var s = Ink.RotatedEllipse(cx, cy, rx, ry, rot);
        Ink.Highlight(_c, clip, s, alpha);
    }

    /// <summary>
    /// y0 gets the light gold and y1 the dark one, so pass the shape's top first. Every call makes
    /// a new shader, which suits Piece because Piece disposes the one it receives.
    /// </summary>
    static SKShader GoldShader(float y0, float y1) =>
        Ink.Vertical(y0, y1, Hex("#FFE98A"), Hex("#F2B32A"));

    /// <summary>
    /// The edge for gold parts, derived from the darker stop of GoldShader so that it fits the
    /// lower end of the gradient.
    /// </summary>
    static readonly SKColor GoldLine = Outline(Hex("#F2B32A"));

    // ---------- behind the body ----------

    void DrawBehind()
    {
        // Halo and Crown get wings and a mantle here, while the ring and the crown themselves come
        // from DrawHeadwear. Renaming or removing an accessory therefore means checking all five
        // passes.
        switch (_look.Accessory)
        {
            case Accessory.FairyWings: FairyWings(); break;
            case Accessory.Halo: AngelWings(); break;
            case Accessory.DragonWings: DragonWings(); break;
            case Accessory.Cape: HeroCape(); break;
            case Accessory.Crown: RoyalMantleBack(); break;
            case Accessory.RainbowArc: RainbowArc(); break;
        }
    }

    void FairyWings()
    {
        var upper = new SKPath();
        upper.MoveTo(-8, -46);
        upper.CubicTo(-28, -56, -60, -70, -56, -92);
        upper.CubicTo(-50, -108, -20, -90, -8, -46);
        upper.Close();
        var lower = new SKPath();
        lower.MoveTo(-8, -40);
        lower.CubicTo(-30, -40, -56, -32, -52, -16);
        lower.CubicTo(-46, -4, -20, -22, -8, -40);
        lower.Close();
        var edge = Hex("#48B39C");
        // Both mirrored copies are made while the array is being built, before the loop disposes
        // the first wing. Within each side the lower wing comes after the upper one and overlaps
        // it.
        foreach (var wing in new[] { upper, lower, Mirror(upper), Mirror(lower) })
        {
            var b = wing.Bounds;
            // Runs from the wing's bottom to its top, so the first colour, green, is at the bottom
            // and pink at the top. Taking the ends from the bounds fits the gradient to the upper
            // and the lower wing alike.
            using var shader = Ink.Linear(new SKPoint(b.MidX, b.Bottom), new SKPoint(b.MidX, b.Top),
                [Hex("#A6EEDD"), Hex("#F4BDEB")]);
            // Calls Ink.Outlined directly because Piece fixes the edge at the full _ol, and these
            // wings use 0.8 of it. The shader is therefore released by its own using and not by
            // Piece.
            Ink.Outlined(_c, wing, shader, edge, _ol * 0.8f);
            Ink.Clipped(_c, wing, () =>
            {
                // The vein is sized from the wing's bounds, and its tilt changes sign with the
                // side, so left and right stay mirror images.
                using var vein = Ink.RotatedEllipse(b.MidX, b.MidY, b.Width * 0.22f, b.Height * 0.3f, b.MidX < 0 ? 35 : -35);
                Ink.Fill(_c, vein, Alpha(SKColors.White, 0.5f));
            });
            wing.Dispose();
        }
    }

    void AngelWings()
    {
        var wing = new SKPath();
        wing.MoveTo(-10, -46);
        wing.CubicTo(-20, -64, -38, -74, -48, -68);
        wing.CubicTo(-52, -62, -48, -57, -43, -56);
        wing.CubicTo(-48, -52, -46, -46, -40, -46);
        wing.CubicTo(-42, -40, -37, -36, -31, -38);
        wing.CubicTo(-30, -33, -22, -31, -16, -35);
        wing.Close();
        var line = Hex("#9EB0D4");
        foreach (var w in new[] { wing, Mirror(wing) })
        {
            // The gradient is created inside the loop because Piece disposes it; one shader shared
            // by both wings would already be gone for the second.
            Piece(w, Ink.Vertical(-72, -32, Hex("#FFFFFF"), Hex("#DCE8FA")), line);
            // The side is read from the bounds, -1 for the left wing and 1 for the right, so the
            // feather lines below can be written once and flipped by multiplying x.
            var s = w.Bounds.MidX < 0 ? -1 : 1;
            Ink.Line(_c, s * 22, -52, s * 38, -58, Alpha(line, 0.8f), 1.2f);
            Ink.Line(_c, s * 20, -45, s * 33, -47, Alpha(line, 0.8f), 1.2f);
            w.Dispose();
        }
    }

    void DragonWings()
    {
        var wing = new SKPath();
        wing.MoveTo(-12, -46);
        wing.CubicTo(-22, -62, -36, -74, -53, -79);
        wing.CubicTo(-50, -71, -52, -64, -54, -57);
        wing.CubicTo(-48, -59, -43, -56, -41, -50);
        wing.CubicTo(-37, -54, -31, -52, -28, -45);
        wing.CubicTo(-22, -49, -17, -46, -13, -40);
        wing.Close();
        var membrane = Hex("#8EDCA8");
        foreach (var w in new[] { wing, Mirror(wing) })
        {
            float s = w.Bounds.MidX < 0 ? -1 : 1;
            Piece(w, membrane, Outline(Hex("#4FAA70")));
            var rib = Outline(membrane);
            // The first rib follows the wing's leading edge, from near the shoulder to just inside
            // the tip at (53, -79). The two fainter ones end at the scallop points (41, -50) and
            // (54, -57), so move them together with the outline above.
            Ink.Line(_c, s * 14, -46, s * 53, -78, rib, 1.6f);
            Ink.Line(_c, s * 18, -47, s * 41, -51, Alpha(rib, 0.7f), 1.2f);
            Ink.Line(_c, s * 16, -47, s * 53, -58, Alpha(rib, 0.7f), 1.2f);
            w.Dispose();
        }
    }

    void HeroCape()
    {
        var cape = new SKPath();
        // Lopsided on purpose of the pose: the cape flares out to x = -60 control points on the
        // left but stays near x = 30 on the right, so it must not be mirrored.
        cape.MoveTo(-15, -42);
        cape.CubicTo(-32, -46, -48, -52, -58, -62);
        cape.CubicTo(-60, -44, -59, -20, -54, -4);
        cape.QuadTo(-47, 1, -40, -3);
        cape.QuadTo(-32, 3, -24, 0);
        cape.LineTo(30, 0);
        cape.CubicTo(33, -16, 28, -30, 15, -42);
        cape.Close();
        // The gradient runs diagonally from the neck to the lower left, along the flare. Clamp
        // holds the end colours beyond those two points, which leaves the right side in the
        // lighter red.
        Piece(cape, SKShader.CreateLinearGradient(new SKPoint(0, -42), new SKPoint(-40, 0), [Hex("#F2545F"), Hex("#C8303F")], SKShaderTileMode.Clamp), Outline(Hex("#D83A48")));
        cape.Dispose();
    }

    void RoyalMantleBack()
    {
        var mantle = new SKPath();
        // Starts at the neck, hidden later by the ermine collar, and spreads to 43 on each side at
        // ground level.
        mantle.MoveTo(-18, -44);
        mantle.CubicTo(-34, -34, -42, -14, -43, 1);
        mantle.LineTo(43, 1);
        mantle.CubicTo(42, -14, 34, -34, 18, -44);
        mantle.Close();
        Piece(mantle, Ink.Vertical(-44, 0, Hex("#E5476A"), Hex("#B52E52")), Outline(Hex("#C83A5C")));
        mantle.Dispose();
    }

    void RainbowArc()
    {
        const float cx = 0, cy = -40;
        for (int i = 0; i < RainbowBands.Length; i++)
        {
            // Each band lies 4.2 inside the one before but is stroked 4.6 wide, so neighbours
            // overlap by 0.4 and no gap shows. Band 0 covers radii 52.7 to 57.3 and band 1 covers
            // 48.5 to 53.1.
            float r = 55 - i * 4.2f;
            var arc = new SKPath();
            // Skia measures angles clockwise from the right, so starting at 180 and sweeping 180
            // goes from the left foot over the top to the right foot.
            arc.AddArc(new SKRect(cx - r, cy - r, cx + r, cy + r), 180, 180);
            Ink.Stroke(_c, arc, RainbowBands[i], 4.6f);
            arc.Dispose();
        }
        // Clouds come after all the bands so that they cover the flat-cut feet of the rainbow.
        foreach (float x in new[] { -49f, 49f })
            Cloud(x, -38, 1f);
    }

    void Cloud(float x, float y, float s)
    {
        using var a = Ink.Circle(x - 6 * s, y + 1 * s, 6 * s);
        using var b = Ink.Circle(x + 1 * s, y - 3 * s, 7.5f * s);
        using var c = Ink.Circle(x + 7.5f * s, y + 1.5f * s, 5.5f * s);
        using var base_ = Ink.RoundRect(x - 11 * s, y, 24 * s, 7.5f * s, 3.7f * s);
        // The parts are merged before drawing so the outline follows the whole silhouette;
        // outlining them one by one would leave lines inside the cloud.
        using var cloud = Ink.Union(a, b, c, base_);
        Piece(cloud, SKColors.White, Hex("#C7D3E8"));
    }

    // ---------- on the body ----------

    void DrawOutfit()
    {
        switch (_look.Accessory)
        {
            case Accessory.Hoodie:
                // The details are passed as a callback because OutfitBody has to run them after
                // the cloth is filled and inside the body clip.
                OutfitBody(HoodieMint, () =>
                {
                    using var pocket = Ink.RoundPoly(4, (-14, -24), (14, -24), (18, -8), (-18, -8));
                    Piece(pocket, Scale(HoodieMint, 0.9f));
                });
                break;
            case Accessory.Astronaut:
                OutfitBody(WhiteCloth, () =>
                {
                    using var panel = Ink.RoundRect(-9, -31, 18, 12, 3);
                    Piece(panel, Hex("#DDE4EE"), WhiteClothLine);
                    var lights = new[] { Hex("#FF6B6B"), Hex("#FFC83D"), Hex("#4FC3F7") };
                    for (int i = 0; i < 3; i++)
                    {
                        // The three lights sit at x = -4.5, 0 and 4.5 on y = -25, which is the
                        // centre of the panel above.
                        using var dot = Ink.Circle(-4.5f + i * 4.5f, -25, 1.8f);
                        Ink.Fill(_c, dot, lights[i]);
                    }
                    using var stripe = Ink.RoundRect(-30, -14, 60, 4, 2);
                    Ink.Fill(_c, stripe, Alpha(Hex("#45CDEE"), 0.8f));
                }, WhiteClothLine);
                break;
            case Accessory.NinjaMask:
                OutfitBody(NinjaNavy, () =>
                {
                    // Wider than needed, from -34 to 34: the body clip in OutfitBody trims it to
                    // the figure, so the sash follows the silhouette by itself.
                    using var sash = Ink.RoundRect(-34, -22, 68, 6, 2);
                    Ink.Fill(_c, sash, Scarlet);
                    using var fold = Ink.RoundPoly(1.5f, (-10, -44), (10, -44), (0, -30));
                    Ink.Fill(_c, fold, Scale(NinjaNavy, 0.8f));
                });
                break;
            case Accessory.ExplorerHat:
            {
                // No OutfitBody here, so the coat stays visible under the strap. The strap is
                // drawn twice, first wider by _ol in the outline colour and then at 4.6, which
                // leaves an edge of half _ol along each side.
                Ink.Line(_c, -24, -44, 26, -10, Outline(Hex("#8C5A34")), 4.6f + _ol);
                Ink.Line(_c, -24, -44, 26, -10, Hex("#A8703F"), 4.6f);
                using var bag = Ink.RoundRect(17, -15, 16, 13, 3.5f);
                Piece(bag, Hex("#C48A52"));
                using var flap = Ink.RoundRect(17, -15, 16, 6, 3);
                Piece(flap, Hex("#A8703F"));
                break;
            }
        }
    }

    /// <summary>Clothes that cover the body: refill it with the cloth colour (the paws are drawn after).</summary>
    void OutfitBody(SKColor cloth, Action details, SKColor? line = null)
    {
        // The outline goes first and the cloth after it, so the fill lies over any part of the
        // line that falls inside the body. Without an explicit line colour the edge is derived
        // from the cloth.
        Ink.OutlineOnly(_c, _body, line ?? Outline(cloth), _ol);
        Ink.Fill(_c, _body, cloth);
        Ink.Clipped(_c, _body, () =>
        {
            details();
            // Shading runs after the details and inside the same clip, so pockets, sashes and
            // stripes darken towards the body's edge along with the cloth.
            Ink.InnerShade(_c, _body, 2f, 2.6f, Alpha(Outline(cloth), 0.22f));
        });
        // The cloth fill has just covered the body area, so the paws have to be drawn again on
        // top, outside the clip.
        DrawPaws();
    }

    // ---------- behind the head ----------

    void DrawBehindHead()
    {
        if (_look.Accessory == Accessory.Hoodie)
        {
            // Only the back of the hood. HoodRim adds the front edge in the headwear pass, once
            // the head lies between the two.
            using var hood = Ink.Squircle(0, -65, 43.5f, 36.5f, 2.4f, cheeks: 0.05f);
            Piece(hood, HoodieMint);
            // the hood has cat ears of its own
            foreach (var ear in new[] { Ink.Moved(_earL, -2, -4), Ink.Moved(_earR, 2, -4) })
            {
                Piece(ear, HoodieMint);
                // The inner ear must use the same shift as its ear, 2 outwards and 4 up, or it
                // drifts off centre. The side is read from the moved ear's bounds.
                using var inner = Ink.Moved(ear.Bounds.MidX < 0 ? _innerL : _innerR, ear.Bounds.MidX < 0 ? -2 : 2, -4);
                Ink.Fill(_c, inner, Lighten(HoodieMint, 0.45f));
                ear.Dispose();
            }
        }
    }

    // ---------- on the head ----------

    void DrawHeadwear()
    {
        // The dragon's horns are filed under DragonWings and the angel's ring under Halo, whose
        // wings are drawn in DrawBehind. Horns is shared by two accessories that differ only in
        // colours.
        switch (_look.Accessory)
        {
            case Accessory.Bow: Bow(21, -91, -14, Hex("#FF5C8A")); break;
            case Accessory.Flower: Flower(-22, -90); break;
            case Accessory.Glasses: Glasses(); break;
            case Accessory.Hoodie: HoodRim(); break;
            case Accessory.ChefHat: ChefHat(); break;
            case Accessory.SailorCap: SailorCap(); break;
            case Accessory.WizardHat: WizardHat(); break;
            case Accessory.Helmet: Helmet(); break;
            case Accessory.ExplorerHat: ExplorerHat(); break;
            case Accessory.NinjaMask: NinjaHood(); break;
            case Accessory.Crown: Crown(); break;
            case Accessory.Halo: Halo(); break;
            case Accessory.Horns: Horns(Hex("#F0505F"), Hex("#FF9A8A")); break;
            case Accessory.DragonWings: Horns(Hex("#F3E2B0"), Hex("#FFF6DC")); break;
            case Accessory.Aura: ForeheadGem(); break;
        }
    }

    void Bow(float x, float y, float rotation, SKColor color)
    {
        // From here to Restore the knot is the origin, so the bow can be placed and tilted as a
        // whole. Positive degrees turn clockwise. Save and Restore must stay paired or everything
        // drawn later is shifted too.
        _c.Save();
        _c.Translate(x, y);
        _c.RotateDegrees(rotation);
        using var tailL = Ink.RoundPoly(1.6f, (-1.5f, 1), (-7.5f, 11), (-3, 12), (1.5f, 4));
        using var tailR = Ink.RoundPoly(1.6f, (1.5f, 1), (7.5f, 11), (3, 12), (-1.5f, 4));
        // Tails first, then loops, then the knot, so each layer hides the joins of the one before.
        Piece(tailL, Scale(color, 0.86f));
        Piece(tailR, Scale(color, 0.86f));
        var loop = new SKPath();
        loop.MoveTo(0, 0);
        loop.CubicTo(-5, -11, -17, -12, -16.5f, -2);
        loop.CubicTo(-16, 7, -5, 6, 0, 0);
        loop.Close();
        // Mirror flips about x = 0, which here is the knot because of the translation above.
        foreach (var l in new[] { loop, Mirror(loop) })
        {
            Piece(l, color);
            float s = l.Bounds.MidX < 0 ? -1 : 1;
            using var fold = Ink.RotatedEllipse(s * 5.5f, -0.5f, 3.6f, 2.2f, s * 20);
            Ink.Clipped(_c, l, () => Ink.Fill(_c, fold, Scale(color, 0.8f)));
            Shine(l, s * 10.5f, -5, 3.2f, 1.7f, s * 25, 0.65f);
            l.Dispose();
        }
        using var knot = Ink.RoundRect(-3.8f, -4.2f, 7.6f, 8.4f, 3.2f);
        Piece(knot, Lighten(color, 0.12f));
        _c.Restore();
    }

    void Flower(float x, float y)
    {
        var petal = Hex("#FF9EC8");
        using var leaf = Ink.RotatedEllipse(x + 8, y + 6, 5.5f, 2.8f, 35);
        Piece(leaf, Hex("#8ED46B"));
        for (int i = 0; i < 5; i++)
        {
            // Petals are 72 degrees apart, starting straight up at -90. With i = 0 the centre is
            // (x, y - 5.2); with i = 1 the angle is -18 and the centre is about (x + 4.9, y -
            // 1.6).
            double a = (-90 + i * 72) * Math.PI / 180;
            using var p = Ink.Circle(x + 5.2f * (float)Math.Cos(a), y + 5.2f * (float)Math.Sin(a), 4.6f);
            Ink.OutlineOnly(_c, p, Outline(petal), _ol);
        }
        // A second pass with the same positions: filling only after every outline is down covers
        // the lines between petals, and just the outer edge of the flower stays visible. Both
        // loops must use the same formula and radius.
        for (int i = 0; i < 5; i++)
        {
            double a = (-90 + i * 72) * Math.PI / 180;
            using var p = Ink.Circle(x + 5.2f * (float)Math.Cos(a), y + 5.2f * (float)Math.Sin(a), 4.6f);
            Ink.Fill(_c, p, petal);
        }
        using var centre = Ink.Circle(x, y, 3.3f);
        Piece(centre, Hex("#FFD84D"), Outline(Hex("#F2A93B")));
        using var dot = Ink.Circle(x - 1, y - 1.1f, 1);
        Ink.Fill(_c, dot, Alpha(SKColors.White, 0.8f));
    }

    void Glasses()
    {
        var frame = Hex("#5B3B2A");
        foreach (float x in new[] { -14.5f, 14.5f })
        {
            using var lens = Ink.Circle(x, -62, 9.6f);
            Ink.Fill(_c, lens, Alpha(Hex("#EAF6FF"), 0.28f));
            Ink.Stroke(_c, lens, frame, 2.5f);
            using var glint = new SKPath();
            // Sweeps from 200 to 255 degrees, the upper left of the lens. It is not mirrored, so
            // the light comes from the same side on both lenses.
            glint.AddArc(new SKRect(x - 6.6f, -68.6f, x + 6.6f, -55.4f), 200, 55);
            Ink.Stroke(_c, glint, Alpha(SKColors.White, 0.85f), 1.4f);
        }
        using var bridge = new SKPath();
        // The lenses are centred at 14.5 with radius 9.6, so their inner edges are at x = -4.9 and
        // 4.9. The bridge ends at 5 and the side arms start at 24 to meet them; changing the lens
        // size means moving these too.
        bridge.MoveTo(-5, -63);
        bridge.QuadTo(0, -67, 5, -63);
        Ink.Stroke(_c, bridge, frame, 2.2f);
        Ink.Line(_c, -24, -63.5f, -36, -66, frame, 2.2f);
        Ink.Line(_c, 24, -63.5f, 36, -66, frame, 2.2f);
    }

    void HoodRim()
    {
        using var outer = Ink.Squircle(0, -64, HeadRx + 1.5f, HeadRy + 1.5f, 2.5f, cheeks: 0.07f);
        using var face = Ink.Squircle(0, -59, 31, 24.5f, 2.3f, cheeks: 0.05f);
        // The rim is the outer hood shape with the face opening cut out. It starts from HeadRx and
        // HeadRy plus 1.5, so it keeps just outside the head if those change.
        using var band = Ink.Minus(outer, face);
        // Keeps what lies above y = -42 (-120 + 78), so the rim ends beside the cheeks and does
        // not close under the chin.
        using var top = Ink.RoundRect(-60, -120, 120, 78, 0);
        using var rim = Ink.Intersect(band, top);
        Piece(rim, HoodieMint);
        Shine(rim, -20, -88, 9, 3, -28, 0.5f);
        // drawstrings
        foreach (int s in new[] { -1, 1 })
        {
            Ink.Line(_c, s * 12, -38, s * 13, -26, Hex("#FFFFFF"), 2.2f);
            using var tip = Ink.RoundRect(s * 13 - 1.8f, -27, 3.6f, 5, 1.5f);
            Piece(tip, Hex("#FFC83D"));
        }
    }

    void ChefHat()
    {
        using var a = Ink.Circle(-12.5f, -101, 10.5f);
        using var b = Ink.Circle(0, -104, 11.2f);
        using var c = Ink.Circle(12.5f, -101, 10.5f);
        using var d = Ink.Circle(-6, -97, 9);
        using var e = Ink.Circle(6, -97, 9);
        // Merged into one path so the five circles share one outline; the two short lines below
        // then suggest the folds. The band is drawn afterwards over the puff's lower end.
        using var puff = Ink.Union(a, b, c, d, e);
        Piece(puff, WhiteCloth, WhiteClothLine);
        Shine(puff, -14, -106, 5, 2.6f, -30, 0.9f);
        Ink.Line(_c, -6, -96, -4, -103, Alpha(WhiteClothLine, 0.5f), 1.2f);
        Ink.Line(_c, 6, -96, 4, -103, Alpha(WhiteClothLine, 0.5f), 1.2f);
        using var band = Ink.RoundRect(-19, -97, 38, 11, 3.5f);
        Piece(band, WhiteCloth, WhiteClothLine);
        using var shade = Ink.RoundRect(-19, -90, 38, 4, 2);
        Ink.Clipped(_c, band, () => Ink.Fill(_c, shade, Alpha(WhiteClothLine, 0.18f)));
    }

    void SailorCap()
    {
        _c.Save();
        // The cap is drawn around its own base line at y = 0, then set slightly right of centre
        // and tilted 12 degrees clockwise.
        _c.Translate(4, -92);
        _c.RotateDegrees(12);
        var dome = new SKPath();
        dome.MoveTo(-17, 0);
        dome.CubicTo(-18, -22, 18, -22, 17, 0);
        dome.Close();
        Piece(dome, WhiteCloth, WhiteClothLine);
        Shine(dome, -8, -11, 5, 2.4f, -30, 0.9f);
        using var band = Ink.RoundRect(-17.5f, -6, 35, 6, 1.5f);
        Piece(band, Navy);
        // Covers the lower part of the navy band: the band spans y = -6 to 0 and the brim starts
        // at -1.5, so 4.5 units of navy remain in view.
        using var brim = Ink.RoundRect(-22, -1.5f, 44, 7.5f, 3.7f);
        Piece(brim, WhiteCloth, WhiteClothLine);
        Ink.Line(_c, -18, 2.2f, 18, 2.2f, Alpha(Hex("#7CA8E8"), 0.8f), 1.2f);
        dome.Dispose();
        _c.Restore();
    }

    void WizardHat()
    {
        var purple = Hex("#7B4FD0");
        using var brim = Ink.Ellipse(0, -86.5f, 39, 8.5f);
        // The brim is drawn before the cone, so the cone's base line falls on top of it.
        Piece(brim, purple);
        var cone = new SKPath();
        cone.MoveTo(-22, -88);
        cone.CubicTo(-17, -100, -4, -110, 10, -113.5f);
        cone.CubicTo(16, -115, 23, -111, 25, -105);
        cone.CubicTo(20, -107, 15, -105, 13, -100);
        cone.CubicTo(16, -96, 20, -92, 22, -88);
        cone.Close();
        Piece(cone, Ink.Vertical(-115, -86, Hex("#9B6EE8"), Hex("#6A40C0")), Outline(purple));
        using var tipStar = Ink.Star(25.5f, -104.5f, 4.2f, 2, 5, 10, 0.6f);
        Piece(tipStar, Hex("#FFD84D"), Outline(Hex("#F2A93B")));
        using var band = Ink.RoundRect(-21, -93.5f, 43, 5.5f, 2);
        // Clipping to the cone gives the straight rectangle slanted ends that match the hat's
        // sides.
        Ink.Clipped(_c, cone, () => Ink.Fill(_c, band, Hex("#FFD84D")));
        foreach (var (x, y, r) in new[] { (-8f, -100f, 3.2f), (6f, -106f, 2.4f), (2f, -97.5f, 1.8f) })
        {
            using var s = Ink.Star(x, y, r, r * 0.45f, 5, 0, r * 0.15f);
            Ink.Fill(_c, s, Hex("#FFE27A"));
        }
        // A crescent, made by cutting a slightly smaller circle, shifted up and to the right, out
        // of the first.
        using var moon = Ink.Minus(Ink.Circle(13, -95.5f, 3.2f), Ink.Circle(14.6f, -96.6f, 2.7f));
        Ink.Fill(_c, moon, Hex("#FFE27A"));
        Shine(cone, -10, -98, 6, 2.2f, -40, 0.35f);
        cone.Dispose();
    }

    void Helmet()
    {
        var steel = Hex("#C9D2DE");
        using var shell = Ink.Squircle(0, -66.5f, 41.5f, 34, 2.5f, cheeks: 0.06f);
        using var opening = Ink.RoundRect(-27.5f, -76, 55, 46, 15);
        // The face opening is removed from the path itself, so the face stays visible and the
        // outline also runs round the opening. The opening reaches y = -30, which is below the
        // shell, so the helmet is open at the chin.
        using var helmet = Ink.Minus(shell, opening);
        // plume first, the shell covers its root
        var plume = new SKPath();
        plume.MoveTo(-3, -98);
        plume.CubicTo(-4, -112, -18, -117, -33, -107);
        plume.CubicTo(-24, -108, -16, -104, -12, -99);
        plume.CubicTo(-22, -101, -28, -96, -33, -92);
        plume.CubicTo(-20, -96, -10, -94, -4, -90);
        plume.Close();
        Piece(plume, Ink.Vertical(-116, -90, Hex("#FF7A86"), Hex("#E03848")), Outline(Hex("#E8414F")));
        Piece(helmet, Ink.Linear(new SKPoint(-30, -100), new SKPoint(30, -36), [Hex("#F2F5FA"), steel, Hex("#9AA7BA")]), Outline(steel));
        Ink.Clipped(_c, helmet, () =>
        {
            // The ridge runs from above the shell down to y = -76, the top of the face opening.
            // The helmet clip cuts off the part that sticks out above.
            Ink.Line(_c, 0, -103, 0, -76, Alpha(Outline(steel), 0.55f), 2.2f);
            using var s = Ink.RotatedEllipse(-20, -88, 9, 4, -30);
            Ink.Fill(_c, s, Alpha(SKColors.White, 0.7f));
        });
        // At x = 33 the rivets sit in the side strips, outside the opening that ends at 27.5.
        foreach (var (x, y) in new[] { (-33f, -66f), (33f, -66f), (-33f, -52f), (33f, -52f) })
        {
            using var rivet = Ink.Circle(x, y, 1.8f);
            Ink.Fill(_c, rivet, Hex("#8A96A8"));
        }
        plume.Dispose();
    }

    void ExplorerHat()
    {
        var khaki = Hex("#E9CF96");
        using var brim = Ink.Ellipse(0, -88, 34, 7);
        Piece(brim, Scale(khaki, 0.94f));
        var dome = new SKPath();
        dome.MoveTo(-24, -89);
        // The curve does not reach its control points: at the middle y is a quarter of -89 plus
        // three quarters of -114, about -107.8. That is why the knob below sits at -108 and the
        // crease starts at -107.
        dome.CubicTo(-25, -114, 25, -114, 24, -89);
        dome.Close();
        Piece(dome, khaki);
        using var band = Ink.RoundRect(-24.5f, -95, 49, 6, 2);
        Ink.Clipped(_c, dome, () => Ink.Fill(_c, band, Hex("#8C6440")));
        Ink.Line(_c, 0, -107, 0, -96, Alpha(Outline(khaki), 0.5f), 1.4f);
        Shine(dome, -11, -104, 7, 3, -30, 0.6f);
        using var knob = Ink.Circle(0, -108, 2.4f);
        Piece(knob, Scale(khaki, 0.9f));
        dome.Dispose();
    }

    void NinjaHood()
    {
        using var band = Ink.RoundRect(-33, -72.5f, 66, 20, 10);
        // The hood is the head shape minus a rounded slit for the eyes, x from -33 to 33 and y
        // from -72.5 to -52.5, so the face already drawn shows through.
        using var hood = Ink.Minus(_head, band);
        Piece(hood, NinjaNavy);
        Ink.Clipped(_c, hood, () =>
        {
            // Shaded from the full head shape while clipped to the hood, so the shadow follows the
            // head's edge and not the eye slit.
            Ink.InnerShade(_c, _head, 2.2f, 3f, Alpha(SKColors.Black, 0.18f));
            using var s = Ink.RotatedEllipse(-19, -84, 10, 4.5f, -28);
            Ink.Fill(_c, s, Alpha(SKColors.White, 0.25f));
        });
        // headband with flying tails
        using var head = Ink.RoundRect(-40, -82, 80, 6, 0);
        // Clipped to the head, so the straight band ends exactly on its curve. The tails start
        // near x = 35 on the right, and the knot is drawn last to hide where they meet the band.
        Ink.Clipped(_c, _head, () => Ink.Fill(_c, head, Scarlet));
        var tail1 = new SKPath();
        tail1.MoveTo(34, -80);
        tail1.CubicTo(42, -84, 48, -90, 55, -88);
        tail1.CubicTo(50, -84, 44, -80, 36, -76);
        tail1.Close();
        var tail2 = new SKPath();
        tail2.MoveTo(35, -78);
        tail2.CubicTo(44, -76, 50, -72, 56, -73);
        tail2.CubicTo(50, -68, 42, -70, 35, -74);
        tail2.Close();
        Piece(tail1, Scarlet);
        Piece(tail2, Scarlet);
        using var knot = Ink.Circle(35, -78, 3.4f);
        Piece(knot, Scale(Scarlet, 0.92f));
        tail1.Dispose();
        tail2.Dispose();
    }

    void Crown()
    {
        using var crown = Ink.RoundPoly(2.2f, (-19, -88), (-22, -106), (-11, -97.5f), (0, -110), (11, -97.5f), (22, -106), (19, -88));
        // The gradient limits equal the top and bottom of the polygon, -110 and -88; change them
        // together.
        Piece(crown, GoldShader(-110, -88), GoldLine);
        using var rim = Ink.RoundRect(-20, -92, 40, 5, 2);
        Ink.Clipped(_c, crown, () => Ink.Fill(_c, rim, Hex("#F0A820")));
        // One pearl on each of the three tall points, drawn after the crown so that it covers the
        // rounded tip.
        foreach (var (x, y, r) in new[] { (-22f, -106.5f, 2.6f), (0f, -111f, 3f), (22f, -106.5f, 2.6f) })
        {
            using var pearl = Ink.Circle(x, y, r);
            Piece(pearl, Hex("#FFF6E0"), GoldLine);
        }
        using var ruby = Ink.Circle(0, -96, 3.3f);
        Piece(ruby, Hex("#F0405A"), Outline(Hex("#F0405A")));
        foreach (float x in new[] { -11.5f, 11.5f })
        {
            using var sapphire = Ink.Circle(x, -93.6f, 2.2f);
            Ink.Fill(_c, sapphire, Hex("#4A8BF0"));
        }
        Shine(crown, -12, -97, 3.5f, 1.6f, -30, 0.8f);
    }

    void Halo()
    {
        using var halo = Ink.Ellipse(0, -109, 19, 5.6f);
        using var glow = Ink.StrokePaint(Alpha(Hex("#FFE27A"), 0.6f), 7);
        // Blurs only this wide, half-transparent stroke. It goes down first, so the ring itself
        // stays sharp on top.
        glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2.2f);
        _c.DrawPath(halo, glow);
        // Wider than the gold stroke by twice _ol, which leaves an edge one _ol wide on both the
        // inside and the outside of the ring.
        Ink.Stroke(_c, halo, GoldLine, 4.4f + _ol * 2);
        Ink.Stroke(_c, halo, Hex("#FFD84D"), 4.4f);
        using var shine = new SKPath();
        shine.AddArc(new SKRect(-17, -113.5f, 17, -104.5f), 200, 60);
        Ink.Stroke(_c, shine, Alpha(SKColors.White, 0.85f), 1.4f);
    }

    void Horns(SKColor baseColor, SKColor tipColor)
    {
        var horn = new SKPath();
        horn.MoveTo(-19, -89);
        // The left horn; Mirror makes the right one. The tip is at y = -111 and the base near -89,
        // the same limits as the gradient below, which starts with tipColor at the top.
        horn.CubicTo(-21, -97, -23, -104, -17.5f, -111);
        horn.CubicTo(-14.5f, -104, -11, -97.5f, -8, -91.5f);
        horn.Close();
        foreach (var h in new[] { horn, Mirror(horn) })
        {
            Piece(h, Ink.Vertical(-111, -89, tipColor, baseColor), Outline(baseColor));
            h.Dispose();
        }
    }

    void ForeheadGem()
    {
        using var gem = Ink.RoundPoly(0.8f, (0, -88), (4, -83), (0, -78), (-4, -83));
        // The glow must come before the gem, otherwise it would wash over the gem's colour and
        // edge.
        Ink.Glow(_c, 0, -83, 10, Alpha(Hex("#5FE0D0"), 0.8f));
        Piece(gem, Hex("#5FE0D0"), Outline(Hex("#1FB8A8")));
        using var s = Ink.Circle(-1.2f, -84.5f, 1);
        Ink.Fill(_c, s, SKColors.White);
    }

    // ---------- in front ----------

    void DrawFront()
    {
        // Collars and scarves belong to this pass because they lie over the body and any outfit
        // already drawn there. Several of them finish an accessory begun earlier, such as the
        // clasp for the cape.
        switch (_look.Accessory)
        {
            case Accessory.Bell: Collar(Hex("#E8414B"), withBell: true); break;
            case Accessory.Bandana: Kerchief(Hex("#E8564B"), big: true); break;
            case Accessory.Scarf: Scarf(); break;
            case Accessory.ChefHat: Kerchief(Hex("#E8414B"), big: false); break;
            case Accessory.SailorCap: SailorCollar(); break;
            case Accessory.Astronaut: AstroBubble(); break;
            case Accessory.Cape: CapeClasp(); break;
            case Accessory.Crown: ErmineCollar(); break;
            case Accessory.Aura: Orbs(); break;
            case Accessory.GoldShine: Collar(Hex("#E0A21C"), withBell: false, gem: true); break;
            case Accessory.Planet: Planet(44, -100); break;
            case Accessory.Stardust: ShootingStar(); break;
        }
    }

    /// <summary>
    /// A shallow curve for neck wear. The ends sit at y - sag and the control point at y + sag, so
    /// the middle passes exactly through y: Collar's -34 with sag 3 gives ends at -37 and a middle
    /// at -34. The caller owns the path and disposes it.
    /// </summary>
    SKPath ChinCurve(float y, float halfWidth, float sag)
    {
        var p = new SKPath();
        p.MoveTo(-halfWidth, y - sag);
        p.QuadTo(0, y + sag, halfWidth, y - sag);
        return p;
    }

    void Collar(SKColor color, bool withBell, bool gem = false)
    {
        using var spine = ChinCurve(-34, 22, 3);
        // Turns the centre line into a closed shape 5.4 wide, so that Piece can fill and outline
        // the strap like any other path.
        using var band = Ink.StrokeToPath(spine, 5.4f);
        // Only the strap is drawn inside BodyLayer; the bell and the jewel go straight onto the
        // canvas afterwards and so lie over it.
        BodyLayer(() => Piece(band, color));
        if (withBell)
        {
            using var bell = Ink.Circle(0, -28, 5.8f);
            Piece(bell, Ink.Vertical(-34, -22, Hex("#FFE98A"), Hex("#F2B32A")), GoldLine);
            Ink.Line(_c, -4, -28.5f, 4, -28.5f, GoldLine, 1.2f);
            using var hole = Ink.Circle(0, -25.5f, 1.3f);
            Ink.Fill(_c, hole, GoldLine);
            using var s = Ink.Circle(-2, -30.5f, 1.4f);
            Ink.Fill(_c, s, Alpha(SKColors.White, 0.9f));
        }
        if (gem)
        {
            using var jewel = Ink.RoundPoly(1, (0, -33), (5, -28.5f), (0, -22), (-5, -28.5f));
            Piece(jewel, Hex("#F0405A"));
            using var s = Ink.Circle(-1.4f, -29.5f, 1.2f);
            Ink.Fill(_c, s, Alpha(SKColors.White, 0.9f));
        }
    }

    void Kerchief(SKColor color, bool big)
    {
        BodyLayer(() =>
        {
            // Big reaches from y = -38 down to -15 and is 44 wide; small stops at -23 and is 28
            // wide. The dots are placed for the big triangle and drawn only there.
            float w = big ? 22 : 14, depth = big ? -15 : -23;
            using var tri = Ink.RoundPoly(3.5f, (-w, -38), (w, -38), (0, depth));
            Piece(tri, color);
            Ink.Clipped(_c, tri, () =>
            {
                if (big)
                {
                    foreach (var (x, y) in new[] { (-10f, -33f), (3f, -32f), (12f, -34f), (-3f, -25f), (5f, -22f) })
                    {
                        using var dot = Ink.Circle(x, y, 1.6f);
                        Ink.Fill(_c, dot, Alpha(SKColors.White, 0.95f));
                    }
                }
                // A dark strip along the triangle's top edge, clipped to the cloth. The rolled
                // band drawn next partly covers it, and what remains looks like the band's shadow.
                using var shade = Ink.RoundRect(-30, -39, 60, 4, 0);
                Ink.Fill(_c, shade, Alpha(Outline(color), 0.35f));
            });
            // One unit wider than the cloth on each side, so the rolled band covers the triangle's
            // upper corners.
            using var spine = ChinCurve(-35.5f, w + 1, 2.4f);
            using var knot = Ink.StrokeToPath(spine, 4.2f);
            Piece(knot, Scale(color, 0.92f));
        });
    }

    void Scarf()
    {
        var red = Hex("#E8564B");
        var cream = Hex("#FFF0D8");
        BodyLayer(() =>
        {
            using var endPiece = Ink.RoundRect(-6, 0, 12, 22, 3);
            // The piece is built with its top centre at the origin, so it turns around the point
            // it hangs from. PostConcat applies the move after the rotation; the other way round,
            // the rotation would swing it away from (14, -34).
            endPiece.Transform(SKMatrix.CreateRotationDegrees(-10).PostConcat(SKMatrix.CreateTranslation(14, -34)));
            Piece(endPiece, red);
            Ink.Clipped(_c, endPiece, () =>
            {
                // The stripes are in canvas coordinates, not turned with the piece, and rely on
                // the clip to cut them to its slanted sides.
                foreach (float y in new[] { -25f, -18f })
                {
                    using var stripe = Ink.RoundRect(0, y, 40, 3, 0);
                    Ink.Fill(_c, stripe, cream);
                }
            });
            for (int i = 0; i < 4; i++)
                Ink.Line(_c, 12.5f + i * 3.2f, -12.4f + i * 0.56f, 13.2f + i * 3.2f, -8.6f + i * 0.56f, Outline(red), 1.5f);
            using var spine = ChinCurve(-34.5f, 25, 3);
            using var wrap = Ink.StrokeToPath(spine, 9);
            // The wrap comes after the hanging end and its fringe, so it hides the top where the
            // end is attached.
            Piece(wrap, red);
            Ink.Clipped(_c, wrap, () =>
            {
                foreach (float x in new[] { -16f, -4f, 8f, 20f })
                {
                    using var stripe = Ink.RoundRect(x, -45, 3.2f, 20, 0);
                    Ink.Fill(_c, stripe, cream);
                }
                Ink.InnerShade(_c, wrap, 0.8f, 1.8f, Alpha(Outline(red), 0.35f));
            });
        });
    }

    void SailorCollar()
    {
        BodyLayer(() =>
        {
            using var collar = Ink.RoundPoly(3, (-25, -39), (25, -39), (10, -22), (0, -28), (-10, -22));
            Piece(collar, Navy);
            using var stripes = ChinCurve(-34.5f, 18, 1.5f);
            // The white line is clipped to the collar because its curve knows nothing of the
            // pointed cut-out at the front.
            Ink.Clipped(_c, collar, () => Ink.Stroke(_c, stripes, Alpha(SKColors.White, 0.95f), 1.4f));
            using var tie = Ink.RoundPoly(2, (-5, -31), (5, -31), (2.5f, -20), (0, -22), (-2.5f, -20));
            Piece(tie, Scarlet);
            using var knot = Ink.Circle(0, -31, 3.2f);
            Piece(knot, Scarlet);
        });
    }

    void AstroBubble()
    {
        using var spine = ChinCurve(-34, 25, 2.8f);
        using var ring = Ink.StrokeToPath(spine, 7.5f);
        // The neck ring goes first and the glass after it, so the ring is seen through the lower
        // part of the bubble.
        BodyLayer(() => Piece(ring, Ink.Vertical(-40, -28, Hex("#E8EEF6"), Hex("#B9C4D4")), WhiteClothLine));
        using var bubble = Ink.Circle(0, -67, 45);
        // Only 0.2 opaque, because the whole head is already drawn beneath and has to stay
        // visible. The edge strokes and glints carry most of the shape.
        Ink.Fill(_c, bubble, Alpha(Hex("#BFE8FF"), 0.2f));
        Ink.Stroke(_c, bubble, Alpha(Hex("#6FA8D6"), 0.85f), 2.4f);
        using var inner = Ink.Circle(0, -67, 42.5f);
        Ink.Stroke(_c, inner, Alpha(SKColors.White, 0.5f), 1.4f);
        using var arc = new SKPath();
        arc.AddArc(new SKRect(-37, -104, 37, -30), 200, 55);
        Ink.Stroke(_c, arc, Alpha(SKColors.White, 0.85f), 4);
        using var glint = Ink.Circle(27, -95, 2.6f);
        Ink.Fill(_c, glint, Alpha(SKColors.White, 0.9f));
    }

    void CapeClasp()
    {
        BodyLayer(() =>
        {
            using var spine = ChinCurve(-34.5f, 17, 2.4f);
            using var tie = Ink.StrokeToPath(spine, 4);
            Piece(tie, Hex("#E8414F"));
            // Clasps are drawn over the ends of the tie. A new gold shader is made for each, since
            // Piece disposes it.
            foreach (float x in new[] { -15f, 15f })
            {
                using var clasp = Ink.Circle(x, -36.5f, 3.4f);
                Piece(clasp, GoldShader(-40, -33), GoldLine);
            }
            using var emblem = Ink.Star(0, -22, 7.5f, 3.6f, 5, 0, 1.2f);
            Piece(emblem, GoldShader(-30, -15), Outline(Hex("#E8414F")));
        });
    }

    void ErmineCollar()
    {
        BodyLayer(() =>
        {
            using var spine = ChinCurve(-35, 27, 3.5f);
            using var fur = Ink.StrokeToPath(spine, 9);
            Piece(fur, Hex("#FFFFFF"), Hex("#B8C0D0"));
            foreach (float x in new[] { -19f, -6f, 7f, 20f })
            {
                // A parabola in x that lifts the tufts towards the collar's ends: x = -6 gives
                // about -30.8 and x = 20 about -34.3. The 27, 3.5 and -35 repeat the ChinCurve
                // arguments above and need to change with them.
                float y = -35 + 3.5f * (1 - 2 * (x / 27) * (x / 27)) + 1;
                using var tuft = Ink.RoundPoly(0.6f, (x, y - 2.2f), (x + 1.4f, y + 1.6f), (x - 1.4f, y + 1.6f));
                Ink.Fill(_c, tuft, Hex("#3B3345"));
            }
            using var brooch = Ink.Circle(0, -31, 3.6f);
            Piece(brooch, GoldShader(-35, -27), GoldLine);
        });
    }

    void Orbs()
    {
        foreach (var (x, y, r) in new[] { (-46f, -76f, 4.2f), (47f, -84f, 3.4f), (-40f, -26f, 3f) })
        {
            // The halo's radius is three times the orb's and it is drawn first, so the near-white
            // centre stays crisp.
            Ink.Glow(_c, x, y, r * 3, Alpha(Hex("#5FE0D0"), 0.7f));
            using var orb = Ink.Circle(x, y, r);
            Ink.Fill(_c, orb, Hex("#F2FFFD"));
        }
    }

    void Planet(float x, float y)
    {
        Ink.Glow(_c, x, y, 18, Alpha(Hex("#8A5CFF"), 0.55f));
        using var back = new SKPath();
        // The ring is split so that it passes around the ball: this upper half goes down first,
        // then the ball, then the lower half in front.
        back.AddArc(new SKRect(x - 14, y - 4.5f, x + 14, y + 4.5f), 180, 180);
        back.Transform(SKMatrix.CreateRotationDegrees(-18, x, y));
        Ink.Stroke(_c, back, Hex("#FFD86B"), 2.6f);
        using var ball = Ink.Circle(x, y, 8);
        Piece(ball, Ink.Vertical(y - 8, y + 8, Hex("#FF9AD8"), Hex("#A05CE0")), Outline(Hex("#A05CE0")));
        using var shine = Ink.RotatedEllipse(x - 3, y - 3.5f, 3, 1.6f, -30);
        Ink.Fill(_c, shine, Alpha(SKColors.White, 0.6f));
        using var front = new SKPath();
        front.AddArc(new SKRect(x - 14, y - 4.5f, x + 14, y + 4.5f), 0, 180);
        // Must use the same angle and centre as the back half, or the two halves no longer join at
        // the sides.
        front.Transform(SKMatrix.CreateRotationDegrees(-18, x, y));
        // An edge for the front half only, where it crosses the ball: a stroke wider by _ol under
        // the yellow one leaves half of _ol on each side.
        Ink.Stroke(_c, front, Outline(Hex("#FFD86B")), 2.6f + _ol);
        Ink.Stroke(_c, front, Hex("#FFD86B"), 2.6f);
    }

    void ShootingStar()
    {
        // Fades from fully transparent at the lower left to 0.8 near the star, so the trail seems
        // to follow it. The star is drawn last and covers the trail's bright end.
        using var trail = Ink.Linear(new SKPoint(-60, -70), new SKPoint(-42, -96), [Alpha(Hex("#FFE27A"), 0), Alpha(Hex("#FFE27A"), 0.8f)]);
        using var p = new SKPaint { IsAntialias = true, Shader = trail, Style = SKPaintStyle.Stroke, StrokeWidth = 4, StrokeCap = SKStrokeCap.Round };
        _c.DrawLine(-58, -73, -45, -93, p);
        using var star = Ink.Star(-43, -96, 6, 2.8f, 5, 15, 0.9f);
        Piece(star, Hex("#FFE27A"), Outline(Hex("#F2A93B")));
    }

    void DrawSpadeTip()
    {
        using var spine = TailSpine();
        using var measure = new SKPathMeasure(spine);
        // Reads the tail's end point and its direction there from the spine, so the spade stays
        // attached if the tail's shape changes.
        measure.GetPositionAndTangent(measure.Length, out var end, out var tan);
        float angle = MathF.Atan2(tan.Y, tan.X) * 180 / MathF.PI;
        _c.Save();
        _c.Translate(end.X, end.Y);
        // Turns the local downward axis into the tail's direction. A tail ending to the right has
        // angle 0 and turns the canvas by -90, so local +y points right; the heart, placed at y =
        // 6, then sits just beyond the tail's end.
        _c.RotateDegrees(angle - 90);
        using var spade = Ink.Heart(0, 6, 8);
        Piece(spade, Hex("#F0505F"));
        using var shine = Ink.RotatedEllipse(-2.5f, 3.5f, 2, 1.2f, 30);
        Ink.Fill(_c, shine, Alpha(SKColors.White, 0.5f));
        _c.Restore();
    }
}
