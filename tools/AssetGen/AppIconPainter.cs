using SkiaSharp;
using static CapsuleCats.AssetGen.Palette;

namespace CapsuleCats.AssetGen;

/// <summary>
/// The application icon: the ginger cat peeking out of an open capsule on a warm rounded tile, in the
/// standard desktop sizes (the window uses them too). Drawn in a 256-unit design space; the smaller
/// sizes drop the sparkles and paw prints and thicken the lines so the face still reads at 16 pixels.
/// </summary>
public static class AppIconPainter
{
    public const string Name = "capsulecats";
    public static readonly int[] Sizes = [16, 22, 24, 32, 48, 64, 128, 256, 512];
    const float Design = 256;

    /// <summary>Every size as a PNG, keyed by its path under assets/ in the desktop icon theme layout.</summary>
    public static IEnumerable<(string Path, byte[] Png)> All()
    {
        foreach (int size in Sizes)
        {
            using var bitmap = SpriteSet.RenderBitmap(size, size, c => Draw(c, size));
            yield return ($"icons/hicolor/{size}x{size}/apps/{Name}.png", PngWriter.Encode(bitmap));
        }
    }

    static void Draw(SKCanvas c, int size)
    {
        float k = size / Design;
        // Lines at least about one final pixel wide, whatever the size.
        float Line(float designWidth) => MathF.Max(designWidth, 1.15f / k);
        bool small = size <= 32;

        c.Save();
        c.Scale(k);

        // The tile: the game's warm background, rounded, with a soft darker edge.
        float inset = small ? 6 : 10;
        using var tile = Ink.RoundRect(inset, inset, Design - 2 * inset, Design - 2 * inset, 58);
        if (!small)
        {
            using var drop = Ink.Moved(tile, 0, 5);
            using var shade = Ink.FillPaint(Alpha(Hex("#8A3E55"), 0.22f));
            shade.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
            c.DrawPath(drop, shade);
        }
        // A little deeper than the game's background, so the white capsule stands out on any desktop.
        SKColor top = Hex("#FFE6BF"), bottom = Hex("#FFB8C8");
        Ink.Outlined(c, tile, Ink.Vertical(inset, Design - inset, top, bottom), Outline(bottom), Line(5));
        Ink.Clipped(c, tile, () =>
        {
            Ink.Glow(c, 128, 110, 112, Alpha(Hex("#FFF8E6"), 0.9f), 0.3f);
            if (!small)
            {
                BoardPainter.Paw(c, 206, 206, 1.1f, 18, Alpha(Ribbon, 0.14f));
                BoardPainter.Paw(c, 44, 214, 0.8f, -14, Alpha(Ribbon, 0.12f));
            }
        });

        var pink = Ribbon;
        var ginger = LogoPainter.LookOf("Ginger");
        const float cx = 128, rimY = 158, r = 80, rimRy = r * 0.2f;

        // the bowl's opening behind the cat
        using var mouth = Ink.Ellipse(cx, rimY, r, rimRy);
        Ink.OutlineOnly(c, mouth, Outline(pink), Line(r * 0.06f));
        Ink.Fill(c, mouth, Ink.Vertical(rimY - rimRy, rimY + rimRy, Hex("#E9EDF6"), Hex("#C9D2E2")));

        // the cat rising out of it: a big head, as on the logo
        const float s = 1.8f;
        c.Save();
        c.Translate(cx, rimY + 60);
        c.Scale(s);
        new CatDrawing(c, ginger, outline: Line(6.5f) / s, portraitClip: null).Draw(withShadow: false, withTail: false);
        c.Restore();

        LogoPainter.DrawBowlFront(c, pink, cx, rimY, r, rimRy);
        foreach (float x in new[] { cx - 50, cx + 50 })
        {
            float y = rimY + rimRy * MathF.Sqrt(1 - (x - cx) * (x - cx) / (r * r)) - 3;
            using var paw = Ink.Ellipse(x, y, 17, 12);
            Ink.Outlined(c, paw, Lighten(ginger.Coat, 0.12f), Line(5), Outline(ginger.Coat));
            if (!small)
                foreach (float dx in new[] { -5f, 5f })
                    Ink.Line(c, x + dx, y + 7, x + dx, y + 1, Outline(ginger.Coat), 2.6f);
        }

        if (!small)
        {
            foreach (var (x, y, sr) in new[] { (212f, 54f, 15f), (42f, 62f, 12f), (222f, 138f, 9f), (34f, 150f, 8f) })
            {
                using var sp = Ink.Sparkle(x, y, sr);
                Ink.Outlined(c, sp, Hex("#FFE27A"), 2.2f, Outline(Hex("#F2A93B")));
            }
        }
        c.Restore();
    }
}
