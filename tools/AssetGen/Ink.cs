using SkiaSharp;

namespace CapsuleCats.AssetGen;

/// <summary>
/// The drawing vocabulary shared by all painters: shapes, the outlined fill of the house style
/// (outline = fill x 0.6), the top-left highlight, the inner shade and the soft shadow.
/// </summary>
public static class Ink
{
    // ---------- paints ----------

    public static SKPaint FillPaint(SKColor color) => new() { IsAntialias = true, Style = SKPaintStyle.Fill, Color = color };

    public static SKPaint StrokePaint(SKColor color, float width) => new()
    {
        IsAntialias = true, Style = SKPaintStyle.Stroke, Color = color, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    public static void Fill(SKCanvas canvas, SKPath path, SKColor color)
    {
        using var p = FillPaint(color);
        canvas.DrawPath(path, p);
    }

    public static void Fill(SKCanvas canvas, SKPath path, SKShader shader)
    {
        using var p = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill, Shader = shader };
        canvas.DrawPath(path, p);
    }

    public static void Stroke(SKCanvas canvas, SKPath path, SKColor color, float width)
    {
        using var p = StrokePaint(color, width);
        canvas.DrawPath(path, p);
    }

    public static void Line(SKCanvas canvas, float x0, float y0, float x1, float y1, SKColor color, float width)
    {
        using var p = StrokePaint(color, width);
        canvas.DrawLine(x0, y0, x1, y1, p);
    }

    /// <summary>The house style: a round-joined outline of <paramref name="outline"/> visible width, then the fill.</summary>
    public static void Outlined(SKCanvas canvas, SKPath path, SKColor fill, float outline, SKColor? outlineColor = null)
    {
        if (outline > 0)
            Stroke(canvas, path, outlineColor ?? Palette.Outline(fill), outline * 2);
        Fill(canvas, path, fill);
    }

    public static void Outlined(SKCanvas canvas, SKPath path, SKShader fill, SKColor outlineColor, float outline)
    {
        if (outline > 0)
            Stroke(canvas, path, outlineColor, outline * 2);
        Fill(canvas, path, fill);
    }

    /// <summary>Only the outer half of the outline (to draw all outlines of a group before its fills).</summary>
    public static void OutlineOnly(SKCanvas canvas, SKPath path, SKColor color, float outline) =>
        Stroke(canvas, path, color, outline * 2);

    // ---------- shapes ----------

    public static SKPath Circle(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    public static SKPath Ellipse(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    public static SKPath RotatedEllipse(float cx, float cy, float rx, float ry, float degrees)
    {
        var p = Ellipse(0, 0, rx, ry);
        p.Transform(SKMatrix.CreateRotationDegrees(degrees).PostConcat(SKMatrix.CreateTranslation(cx, cy)));
        return p;
    }

    public static SKPath RoundRect(float x, float y, float w, float h, float r)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(x, y, x + w, y + h), r, r);
        return p;
    }

    /// <summary>A polygon whose corners are rounded with tangent arcs of radius <paramref name="r"/>.</summary>
    public static SKPath RoundPoly(float r, params SKPoint[] pts)
    {
        var p = new SKPath();
        int n = pts.Length;
        var start = Mid(pts[n - 1], pts[0]);
        p.MoveTo(start);
        for (int i = 0; i < n; i++)
            p.ArcTo(pts[i], pts[(i + 1) % n], r);
        p.Close();
        return p;
    }

    public static SKPath RoundPoly(float r, params (float X, float Y)[] pts) =>
        RoundPoly(r, pts.Select(q => new SKPoint(q.X, q.Y)).ToArray());

    static SKPoint Mid(SKPoint a, SKPoint b) => new((a.X + b.X) / 2, (a.Y + b.Y) / 2);

    /// <summary>
    /// A soft squircle ("mochi" shape): a superellipse of exponent <paramref name="n"/> whose lower half
    /// widens by <paramref name="cheeks"/> (0.08 = 8 % wider at the bottom), used for heads and bodies.
    /// </summary>
    public static SKPath Squircle(float cx, float cy, float rx, float ry, float n, float cheeks = 0, int steps = 240)
    {
        var p = new SKPath();
        for (int i = 0; i < steps; i++)
        {
            double t = 2 * Math.PI * i / steps;
            double c = Math.Cos(t), s = Math.Sin(t);
            double x = Math.Sign(c) * Math.Pow(Math.Abs(c), 2 / n);
            double y = Math.Sign(s) * Math.Pow(Math.Abs(s), 2 / n);
            double widen = 1 + cheeks * Math.Max(0, y) * (1 - Math.Max(0, y) * 0.5);
            var pt = new SKPoint((float)(cx + rx * x * widen), (float)(cy + ry * y));
            if (i == 0) p.MoveTo(pt); else p.LineTo(pt);
        }
        p.Close();
        return p;
    }

    /// <summary>A star with rounded tips; <paramref name="rotation"/> 0 points the first tip straight up.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points = 5, float rotation = 0, float round = 0)
    {
        var pts = new SKPoint[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            double a = (rotation - 90 + 180.0 * i / points) * Math.PI / 180;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new SKPoint(cx + r * (float)Math.Cos(a), cy + r * (float)Math.Sin(a));
        }
        if (round <= 0)
        {
            var p = new SKPath();
            p.AddPoly(pts, close: true);
            return p;
        }
        return RoundPoly(round, pts);
    }

    /// <summary>A four-pointed sparkle with concave sides.</summary>
    public static SKPath Sparkle(float cx, float cy, float r, float waist = 0.22f)
    {
        var p = new SKPath();
        float w = r * waist;
        p.MoveTo(cx, cy - r);
        p.QuadTo(cx + w, cy - w, cx + r, cy);
        p.QuadTo(cx + w, cy + w, cx, cy + r);
        p.QuadTo(cx - w, cy + w, cx - r, cy);
        p.QuadTo(cx - w, cy - w, cx, cy - r);
        p.Close();
        return p;
    }

    public static SKPath Heart(float cx, float cy, float size)
    {
        var p = new SKPath();
        float s = size;
        p.MoveTo(cx, cy + s * 0.9f);
        p.CubicTo(cx - s * 1.3f, cy + s * 0.1f, cx - s * 0.9f, cy - s * 0.95f, cx, cy - s * 0.35f);
        p.CubicTo(cx + s * 0.9f, cy - s * 0.95f, cx + s * 1.3f, cy + s * 0.1f, cx, cy + s * 0.9f);
        p.Close();
        return p;
    }

    /// <summary>The filled outline of a stroked path (so a thick stroke can be outlined and clipped like a shape).</summary>
    public static SKPath StrokeToPath(SKPath path, float width, SKStrokeCap cap = SKStrokeCap.Round)
    {
        using var paint = new SKPaint { Style = SKPaintStyle.Stroke, StrokeWidth = width, StrokeCap = cap, StrokeJoin = SKStrokeJoin.Round };
        var result = new SKPath();
        paint.GetFillPath(path, result);
        return result.Simplify() ?? result;
    }

    public static SKPath Union(params SKPath[] paths)
    {
        var result = new SKPath(paths[0]);
        for (int i = 1; i < paths.Length; i++)
        {
            var next = result.Op(paths[i], SKPathOp.Union) ?? result;
            result = next;
        }
        return result;
    }

    public static SKPath Minus(SKPath a, SKPath b) => a.Op(b, SKPathOp.Difference) ?? new SKPath(a);

    public static SKPath Intersect(SKPath a, SKPath b) => a.Op(b, SKPathOp.Intersect) ?? new SKPath();

    public static SKPath Moved(SKPath p, float dx, float dy)
    {
        var q = new SKPath(p);
        q.Transform(SKMatrix.CreateTranslation(dx, dy));
        return q;
    }

    // ---------- light and shade ----------

    /// <summary>The soft shadow ellipse under an object standing on a seat.</summary>
    public static void Shadow(SKCanvas canvas, float cx, float cy, float rx, float ry, float alpha = 0.18f)
    {
        using var p = FillPaint(Palette.Alpha(new SKColor(0x6B, 0x45, 0x2E), alpha));
        p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, ry * 0.35f);
        canvas.DrawOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry), p);
    }

    /// <summary>A darker crescent inside <paramref name="shape"/> on the side away from the light (bottom right).</summary>
    public static void InnerShade(SKCanvas canvas, SKPath shape, float dx, float dy, SKColor color)
    {
        using var lit = Moved(shape, -dx, -dy);
        using var crescent = Minus(shape, lit);
        Fill(canvas, crescent, color);
    }

    /// <summary>The one lighter highlight shape at the top left, clipped to <paramref name="shape"/>.</summary>
    public static void Highlight(SKCanvas canvas, SKPath shape, SKPath highlight, float alpha = 0.5f)
    {
        canvas.Save();
        canvas.ClipPath(shape, antialias: true);
        Fill(canvas, highlight, Palette.Alpha(SKColors.White, alpha));
        canvas.Restore();
    }

    /// <summary>A soft radial glow of <paramref name="color"/> fading to transparent at radius r.</summary>
    public static void Glow(SKCanvas canvas, float cx, float cy, float r, SKColor color, float innerStop = 0f)
    {
        using var shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r,
            [color, color.WithAlpha((byte)(color.Alpha * 0.45f)), color.WithAlpha(0)],
            [innerStop, innerStop + (1 - innerStop) * 0.45f, 1f], SKShaderTileMode.Clamp);
        using var p = new SKPaint { IsAntialias = true, Shader = shader };
        canvas.DrawCircle(cx, cy, r, p);
    }

    public static SKShader Vertical(float y0, float y1, SKColor top, SKColor bottom) =>
        SKShader.CreateLinearGradient(new SKPoint(0, y0), new SKPoint(0, y1), [top, bottom], SKShaderTileMode.Clamp);

    public static SKShader Linear(SKPoint a, SKPoint b, SKColor[] colors, float[]? stops = null) =>
        SKShader.CreateLinearGradient(a, b, colors, stops, SKShaderTileMode.Clamp);

    /// <summary>Draws <paramref name="draw"/> clipped to <paramref name="clip"/>.</summary>
    public static void Clipped(SKCanvas canvas, SKPath clip, Action draw)
    {
        canvas.Save();
        canvas.ClipPath(clip, antialias: true);
        draw();
        canvas.Restore();
    }

    /// <summary>Draws <paramref name="draw"/> into a layer with the given opacity.</summary>
    public static void Layer(SKCanvas canvas, float alpha, Action draw)
    {
        using var p = new SKPaint { Color = SKColors.White.WithAlpha((byte)MathF.Round(alpha * 255)) };
        canvas.SaveLayer(p);
        draw();
        canvas.Restore();
    }

    /// <summary>Draws <paramref name="draw"/> into a layer passed through a colour filter.</summary>
    public static void Filtered(SKCanvas canvas, SKColorFilter filter, Action draw)
    {
        using var p = new SKPaint { ColorFilter = filter };
        canvas.SaveLayer(p);
        draw();
        canvas.Restore();
    }
}

/// <summary>A tiny deterministic random source (xorshift32) so that scatter patterns never depend on the runtime.</summary>
public sealed class Rng(uint seed)
{
    uint _state = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return _state = x;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextUInt() >> 8) / 16777216f;

    public float Range(float lo, float hi) => lo + (hi - lo) * Next();

    /// <summary>Uniform in [-1, 1).</summary>
    public double Signed() => (NextUInt() >> 8) / 8388608.0 - 1.0;
}
