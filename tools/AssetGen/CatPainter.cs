using SkiaSharp;
using static CapsuleCats.AssetGen.Palette;

namespace CapsuleCats.AssetGen;

/// <summary>
/// Adds the 30 board cats (Cat/Name, 140x140), their profile badges (Cat/Name_Profile, 200x200) and their
/// blink frames (Cat/Name_Blink): the band of the board sprite around the eyes, drawn with the eyes shut.
/// </summary>
public static class CatPainter
{
    public const int BoardSize = 140;
    public const int ProfileSize = 200;
    public static readonly float[] BoardPivot = [0.5f, 0.1f];

    // The blink band, in board-sprite pixels from the top left: both eyes with their rims, and nothing but
    // the opaque head, so drawn over the cat it changes the eyes alone. Its pivot is the board sprite's
    // point, so the frame lands on its cat at the cat's own position.
    public const int BlinkX = 38, BlinkY = 48, BlinkWidth = 52, BlinkHeight = 26;
    public static readonly float[] BlinkPivot =
    [
        (BoardSize * BoardPivot[0] - BlinkX) / BlinkWidth,
        (BlinkY + BlinkHeight - BoardSize * (1 - BoardPivot[1])) / BlinkHeight,
    ];

    // Board: the cat stands a little left of centre so the level badge fits at its lower right.
    const float BoardX = 64, BoardScale = 1.05f;
    static float BoardGround => BoardSize * (1 - BoardPivot[1]);

    // Profile: head and shoulders on a round badge of the level's colour.
    const float ProfileCentre = 100, ProfileRadius = 92, ProfileScale = 1.8f, ProfileHeadY = 106;

    public static void AddAll(SpriteSet set)
    {
        foreach (var look in CatLooks.All)
        {
            set.Add($"Cat/{look.Name}", BoardSize, BoardSize, c => DrawBoard(c, look), pivot: BoardPivot);
            set.Add($"Cat/{look.Name}_Profile", ProfileSize, ProfileSize, c => DrawProfile(c, look));
            set.Add($"Cat/{look.Name}_Blink", BlinkWidth, BlinkHeight, c => DrawBlink(c, look), pivot: BlinkPivot);
        }
    }

    public static void DrawBoard(SKCanvas canvas, CatLook look) => DrawBoard(canvas, look, eyesClosed: false);

    static void DrawBoard(SKCanvas canvas, CatLook look, bool eyesClosed)
    {
        canvas.Save();
        canvas.Translate(BoardX, BoardGround);
        canvas.Scale(BoardScale);
        new CatDrawing(canvas, look, outline: 2.7f / BoardScale, portraitClip: null) { EyesClosed = eyesClosed }.Draw(withShadow: true);
        canvas.Restore();
        DrawLevelBadge(canvas, look.Level, 121, 119.5f, 15.5f);
    }

    /// <summary>The blink band: the whole board cat drawn with its eyes shut, seen through the band.</summary>
    public static void DrawBlink(SKCanvas canvas, CatLook look)
    {
        canvas.Save();
        canvas.Translate(-BlinkX, -BlinkY);
        DrawBoard(canvas, look, eyesClosed: true);
        canvas.Restore();
    }

    public static void DrawProfile(SKCanvas canvas, CatLook look)
    {
        float cx = ProfileCentre, cy = ProfileCentre, r = ProfileRadius;
        var color = look.LevelColor;

        // The badge: level colour, lighter in the middle, a soft inner ring and the house outline.
        using (var disc = Ink.Circle(cx, cy, r))
        {
            Ink.OutlineOnly(canvas, disc, Outline(color), 4.5f);
            using var shader = SKShader.CreateRadialGradient(new SKPoint(cx - 22, cy - 30), r * 1.3f,
                [Lighten(color, 0.55f), Lighten(color, 0.15f), color], [0f, 0.55f, 1f], SKShaderTileMode.Clamp);
            Ink.Fill(canvas, disc, shader);
            using var ring = Ink.Circle(cx, cy, r - 9);
            Ink.Stroke(canvas, ring, Alpha(SKColors.White, 0.35f), 3);
            // a few soft dots give the badge some depth without competing with the cat
            var rng = new Rng((uint)(look.Level * 7919));
            Ink.Clipped(canvas, disc, () =>
            {
                for (int i = 0; i < 7; i++)
                {
                    double a = rng.Next() * Math.PI * 2;
                    float d = rng.Range(r * 0.55f, r * 0.85f);
                    using var dot = Ink.Circle(cx + (float)Math.Cos(a) * d, cy + (float)Math.Sin(a) * d * 0.7f - 20, rng.Range(3, 7));
                    Ink.Fill(canvas, dot, Alpha(SKColors.White, 0.22f));
                }
            });
        }

        canvas.Save();
        float ground = ProfileHeadY - CatDrawing.HeadY * ProfileScale;
        canvas.Translate(cx, ground);
        canvas.Scale(ProfileScale);
        // The body is cut by the badge's rim; the head may overlap the rim at the top.
        using var clip = Ink.Circle(0, (cy - ground) / ProfileScale, (r - 1) / ProfileScale);
        new CatDrawing(canvas, look, outline: 3.3f / ProfileScale, portraitClip: clip).Draw(withShadow: false);
        canvas.Restore();
    }

    /// <summary>The small round badge with the level number at a board cat's lower right.</summary>
    public static void DrawLevelBadge(SKCanvas canvas, int level, float cx, float cy, float r)
    {
        var color = LevelColor(level);
        using var disc = Ink.Circle(cx, cy, r);
        Ink.OutlineOnly(canvas, disc, SKColors.White, 2.2f);
        Ink.Outlined(canvas, disc, color, 1.6f);
        using var shine = Ink.RotatedEllipse(cx - r * 0.35f, cy - r * 0.45f, r * 0.45f, r * 0.22f, -30);
        Ink.Highlight(canvas, disc, shine, 0.45f);
        string text = level.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float size = text.Length == 1 ? r * 1.35f : r * 1.18f;
        using var digits = Fonts.TextPath(text, size, cx, cy + 0.3f, letterSpacing: text.Length == 1 ? 0 : -0.8f);
        Ink.Stroke(canvas, digits, Outline(color), 3.2f);
        Ink.Fill(canvas, digits, SKColors.White);
    }
}

/// <summary>
/// One cat drawn in design units: x = 0 is the cat's centre line, y = 0 the ground, y grows downwards
/// (the ears reach about y = -105, hats at most y = -116). Parts are drawn back to front, each with the
/// house outline, so the head's outline separates it from the body.
/// </summary>
public sealed partial class CatDrawing
{
    public const float HeadY = -64;
    const float HeadRx = 37, HeadRy = 29.5f;

    readonly SKCanvas _c;
    readonly CatLook _look;
    readonly float _ol;
    readonly SKPath? _portraitClip;

    readonly SKPath _head, _body, _tail, _earL, _earR, _innerL, _innerR, _pawL, _pawR, _belly, _muzzle;

    /// <summary>Draws the eyes shut (the blink frame): a soft lid line where each eye was.</summary>
    public bool EyesClosed { get; init; }

    public CatDrawing(SKCanvas canvas, CatLook look, float outline, SKPath? portraitClip)
    {
        _c = canvas;
        _look = look;
        _ol = outline;
        _portraitClip = portraitClip;

        _head = Ink.Squircle(0, HeadY, HeadRx, HeadRy, 2.5f, cheeks: 0.07f);
        using (var trunk = Ink.Squircle(0, -25, 27.5f, 25, 2.3f, cheeks: 0.1f))
        using (var hipL = Ink.Circle(-20.5f, -11.5f, 12.5f))
        using (var hipR = Ink.Circle(20.5f, -11.5f, 12.5f))
            _body = Ink.Union(trunk, hipL, hipR);
        _tail = Ink.StrokeToPath(TailSpine(), 10.5f);
        _earL = Ink.RoundPoly(5.5f, (-36, -73), (-28.5f, -105.5f), (-6, -89));
        _earR = Mirror(_earL);
        _innerL = Ink.RoundPoly(3.2f, (-29.5f, -80), (-26.5f, -98.5f), (-13, -88.5f));
        _innerR = Mirror(_innerL);
        _pawL = Ink.Ellipse(-9.5f, -4.8f, 8.2f, 6);
        _pawR = Ink.Ellipse(9.5f, -4.8f, 8.2f, 6);
        _belly = Ink.Ellipse(0, -21, 14.5f, 17.5f);
        using (var m1 = Ink.Ellipse(-5.6f, -50.5f, 8.4f, 6.6f))
        using (var m2 = Ink.Ellipse(5.6f, -50.5f, 8.4f, 6.6f))
        using (var m3 = Ink.Ellipse(0, -55.5f, 6.5f, 5))
            _muzzle = Ink.Union(m1, m2, m3);
    }

    static SKPath Mirror(SKPath p)
    {
        var q = new SKPath(p);
        q.Transform(SKMatrix.CreateScale(-1, 1));
        return q;
    }

    SKPath TailSpine()
    {
        var p = new SKPath();
        if (_look.Accessory == Accessory.Horns)
        {
            // the imp's tail is short and points up, so its spade tip shows beside the body
            p.MoveTo(-16, -7);
            p.CubicTo(-34, -1, -46, -8, -48, -21);
            return p;
        }
        p.MoveTo(-16, -7);
        p.CubicTo(-36, -1, -50, -12, -47, -30);
        p.CubicTo(-45.5f, -39, -39, -45, -33, -43);
        return p;
    }

    SKColor CoatOutline => Outline(_look.Coat);
    SKColor Ink2 => _look.IsDark ? Lighten(_look.Coat, 0.45f) : Scale(_look.Muzzle ? Mix(_look.Coat, _look.Belly, 0.5f) : _look.Coat, 0.42f);

    public void Draw(bool withShadow, bool withTail = true)
    {
        bool hood = _look.Accessory == Accessory.Hoodie;
        bool earsHidden = _look.Accessory is Accessory.Helmet or Accessory.WizardHat or Accessory.ExplorerHat or Accessory.Hoodie or Accessory.NinjaMask;

        if (_look.Glow.Alpha > 0)
            BodyLayer(DrawAura);
        if (withShadow)
            Ink.Shadow(_c, 0, 0.5f, 40, 7.5f, 0.2f);

        BodyLayer(() =>
        {
            DrawBehind();
            if (withTail && _portraitClip == null)
                DrawTail(); // a portrait shows head and shoulders only
            DrawBody();
            DrawPaws();
            DrawOutfit();
        });

        DrawBehindHead();
        if (!earsHidden)
            DrawEars(_look.Coat, _look.InnerEar, pattern: true);
        else if (hood || _look.Accessory == Accessory.NinjaMask)
            DrawEars(AccessoryMain, Lighten(AccessoryMain, 0.35f), pattern: false);

        DrawHead();
        DrawFace();
        DrawHeadwear();
        DrawFront();
        if (_look.Sparkles > 0)
            DrawSparkles();
    }

    void BodyLayer(Action draw)
    {
        if (_portraitClip == null)
        {
            draw();
            return;
        }
        Ink.Clipped(_c, _portraitClip, draw);
    }

    // ---------- the body ----------

    void DrawTail()
    {
        var fill = CoatFill(_tail);
        Ink.OutlineOnly(_c, _tail, CoatOutline, _ol);
        FillCoat(_tail, fill);
        Ink.Clipped(_c, _tail, () =>
        {
            TailPattern();
            Ink.InnerShade(_c, _tail, 1.5f, 2.2f, Alpha(CoatOutline, 0.22f));
        });
        if (_look.Accessory == Accessory.Horns)
            DrawSpadeTip();
    }

    void DrawBody()
    {
        Ink.OutlineOnly(_c, _body, CoatOutline, _ol);
        FillCoat(_body, CoatFill(_body));
        Ink.Clipped(_c, _body, () =>
        {
            if (HasBelly)
                Ink.Fill(_c, _belly, _look.Belly);
            BodyPattern();
            Ink.InnerShade(_c, _body, 2f, 2.6f, Alpha(CoatOutline, 0.2f));
            using var shine = Ink.RotatedEllipse(-19, -24, 5, 2.8f, -55);
            Ink.Fill(_c, shine, Alpha(SKColors.White, 0.4f));
        });
    }

    bool HasBelly => _look.Pattern is not (CoatPattern.Rainbow or CoatPattern.Galaxy or CoatPattern.Stars) || _look.Belly != _look.Coat;

    void DrawPaws()
    {
        var color = PawColor;
        foreach (var paw in new[] { _pawL, _pawR })
        {
            Ink.Outlined(_c, paw, color, _ol, Outline(_look.Pattern == CoatPattern.Galaxy ? _look.Coat : Mix(color, _look.Coat, 0.5f)));
            var b = paw.Bounds;
            var toe = Outline(Mix(color, _look.Coat, 0.3f));
            Ink.Line(_c, b.MidX - 2.6f, b.Bottom - 1.2f, b.MidX - 2.6f, b.Bottom - 4.2f, toe, 1.3f);
            Ink.Line(_c, b.MidX + 2.6f, b.Bottom - 1.2f, b.MidX + 2.6f, b.Bottom - 4.2f, toe, 1.3f);
        }
    }

    SKColor PawColor => _look.Pattern switch
    {
        CoatPattern.Points => _look.Marks,
        CoatPattern.Bicolor or CoatPattern.Tuxedo or CoatPattern.Calico or CoatPattern.Bandit => _look.Belly,
        CoatPattern.Rainbow => Hex("#FFFFFF"),
        CoatPattern.Galaxy => Hex("#4E3CB0"),
        CoatPattern.Gold => Hex("#FFE27A"),
        _ => Lighten(_look.Coat, 0.12f),
    };

    // ---------- the head ----------

    void DrawEars(SKColor fill, SKColor inner, bool pattern)
    {
        foreach (var (ear, innerEar, left) in new[] { (_earL, _innerL, true), (_earR, _innerR, false) })
        {
            Ink.OutlineOnly(_c, ear, Outline(fill), _ol);
            if (pattern)
                FillCoat(ear, CoatFill(ear));
            else
                Ink.Fill(_c, ear, fill);
            Ink.Clipped(_c, ear, () =>
            {
                if (pattern)
                    EarPattern(ear, left);
                Ink.Fill(_c, innerEar, inner);
            });
        }
    }

    void DrawHead()
    {
        Ink.OutlineOnly(_c, _head, CoatOutline, _ol);
        FillCoat(_head, CoatFill(_head));
        Ink.Clipped(_c, _head, () =>
        {
            HeadPattern();
            if (_look.Muzzle)
                Ink.Fill(_c, _muzzle, _look.Belly);
            Ink.InnerShade(_c, _head, 2.2f, 3f, Alpha(CoatOutline, 0.2f));
            using var shine = Ink.RotatedEllipse(-19, -84, 10.5f, 5, -28);
            Ink.Fill(_c, shine, Alpha(SKColors.White, _look.IsDark ? 0.28f : 0.55f));
            using var dot = Ink.Circle(-6.5f, -89.5f, 2.1f);
            Ink.Fill(_c, dot, Alpha(SKColors.White, _look.IsDark ? 0.25f : 0.5f));
        });
    }

    void DrawFace()
    {
        bool ninja = _look.Accessory == Accessory.NinjaMask;

        // blush first, so the eyes sit on top
        if (!ninja)
        {
            foreach (float x in new[] { -23.5f, 23.5f })
            {
                using var blush = Ink.Ellipse(x, -51.5f, 5.4f, 3.1f);
                using var p = Ink.FillPaint(Alpha(Blush, _look.IsDark ? 0.6f : 0.5f));
                p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.7f);
                _c.DrawPath(blush, p);
            }
        }

        foreach (float x in new[] { -14f, 14f })
        {
            if (EyesClosed)
                DrawClosedEye(x, -62);
            else
                DrawEye(x, -62);
        }

        if (ninja)
            return;

        // nose and the little "w" mouth
        using var nose = Ink.RoundPoly(1.4f, (-3.4f, -56.2f), (3.4f, -56.2f), (0, -52.6f));
        Ink.Fill(_c, nose, _look.IsDark ? Hex("#E88AAA") : Nose);
        var mouth = new SKPath();
        mouth.MoveTo(0, -52.6f);
        mouth.LineTo(0, -50.8f);
        mouth.MoveTo(-5.6f, -50.2f);
        mouth.QuadTo(-2.6f, -47.2f, 0, -50.6f);
        mouth.QuadTo(2.6f, -47.2f, 5.6f, -50.2f);
        Ink.Stroke(_c, mouth, Ink2, 1.35f);
        if (_look.Accessory == Accessory.Horns)
        {
            using var fang = Ink.RoundPoly(0.4f, (2.2f, -49.4f), (4.6f, -49.6f), (3.5f, -46.6f));
            Ink.Fill(_c, fang, SKColors.White);
        }

        // whiskers: two short soft strokes a side
        var w = Alpha(_look.IsDark ? Lighten(_look.Coat, 0.5f) : Outline(_look.Coat), 0.7f);
        foreach (int s in new[] { -1, 1 })
        {
            Ink.Line(_c, s * 31, -55.5f, s * 41, -57.5f, w, 1.1f);
            Ink.Line(_c, s * 31, -52, s * 40.5f, -50.5f, w, 1.1f);
        }
    }

    void DrawEye(float x, float y)
    {
        using var eye = Ink.Ellipse(x, y, 6.1f, 7.3f);
        if (_look.IsDark || _look.Pattern == CoatPattern.Galaxy)
        {
            using var rim = Ink.Ellipse(x, y, 7.3f, 8.5f);
            Ink.Fill(_c, rim, Alpha(SKColors.White, 0.22f));
        }
        Ink.Fill(_c, eye, Eye);
        Ink.Clipped(_c, eye, () =>
        {
            using var iris = Ink.Ellipse(x, y + 5.2f, 6.5f, 5.2f);
            Ink.Fill(_c, iris, Alpha(_look.Iris, 0.95f));
            using var pupil = Ink.Ellipse(x, y + 0.6f, 3.9f, 4.8f);
            Ink.Fill(_c, pupil, Alpha(Eye, 0.55f));
        });
        using var big = Ink.Circle(x - 2.1f, y - 2.8f, 2.6f);
        Ink.Fill(_c, big, SKColors.White);
        using var small = Ink.Circle(x + 2.2f, y + 2.6f, 1.15f);
        Ink.Fill(_c, small, Alpha(SKColors.White, 0.9f));
        if (_look.Pattern == CoatPattern.Galaxy)
        {
            using var star = Ink.Sparkle(x + 2.2f, y + 2.6f, 2.4f);
            Ink.Fill(_c, star, SKColors.White);
        }
    }

    // A shut eye: the lid's curve, a little below the eye's middle, with a short lash at the outer corner.
    void DrawClosedEye(float x, float y)
    {
        using var lid = new SKPath();
        lid.MoveTo(x - 6.2f, y + 0.6f);
        lid.QuadTo(x, y + 5.6f, x + 6.2f, y + 0.6f);
        var ink = _look.IsDark || _look.Pattern == CoatPattern.Galaxy ? Lighten(_look.Coat, 0.6f) : Eye;
        Ink.Stroke(_c, lid, ink, 2.1f);
        float outer = x < 0 ? -1 : 1;
        Ink.Line(_c, x + outer * 6.2f, y + 0.6f, x + outer * 8.4f, y - 1.4f, ink, 1.6f);
    }

    // ---------- glow and sparkles ----------

    void DrawAura()
    {
        var g = _look.Glow;
        Ink.Glow(_c, 0, -52, 66, g, 0.25f);
        if (_look.Accessory == Accessory.Aura)
        {
            // a second, tighter halo of light and a few floating orbs
            Ink.Glow(_c, 0, -60, 48, Alpha(SKColors.White, 0.55f), 0.2f);
        }
    }

    void DrawSparkles()
    {
        // Fixed places around the cat, away from the level badge at the lower right.
        (float X, float Y, float R)[] spots =
        [
            (-44, -92, 5.5f), (42, -100, 4.5f), (-52, -58, 3.6f), (46, -62, 3.8f), (-30, -114, 3.2f),
        ];
        for (int i = 0; i < Math.Min(_look.Sparkles, spots.Length); i++)
        {
            var (x, y, r) = spots[i];
            using var glow = Ink.Circle(x, y, r * 1.5f);
            using var gp = Ink.FillPaint(Alpha(_look.SparkleColor, 0.35f));
            gp.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, r * 0.5f);
            _c.DrawPath(glow, gp);
            using var s = Ink.Sparkle(x, y, r);
            Ink.Outlined(_c, s, _look.SparkleColor, 0.8f, Alpha(Outline(_look.SparkleColor == SKColors.White ? _look.LevelColor : _look.SparkleColor), 0.8f));
        }
    }

    // ---------- coat fills ----------

    SKShader? CoatFill(SKPath part)
    {
        var b = part.Bounds;
        return _look.Pattern switch
        {
            CoatPattern.Gold => Ink.Linear(new SKPoint(-30, -110), new SKPoint(30, 0),
                [Hex("#FFF0A0"), Hex("#FAD24A"), Hex("#F2B52A"), Hex("#E39A18")], [0f, 0.35f, 0.7f, 1f]),
            CoatPattern.Galaxy => SKShader.CreateRadialGradient(new SKPoint(b.MidX - b.Width * 0.2f, b.MidY - b.Height * 0.25f),
                Math.Max(b.Width, b.Height) * 0.9f, [Hex("#5B49C8"), Hex("#3A2D8C"), Hex("#241B5E")], [0f, 0.55f, 1f], SKShaderTileMode.Clamp),
            _ => null,
        };
    }

    void FillCoat(SKPath part, SKShader? shader)
    {
        if (shader != null)
        {
            Ink.Fill(_c, part, shader);
            shader.Dispose();
        }
        else
            Ink.Fill(_c, part, _look.Coat);
    }
}
