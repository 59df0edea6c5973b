using System.Numerics;
using System.Runtime.InteropServices;
using CapsuleCats.Desktop.Rendering;
using CapsuleCats.Engine;
using Raylib_cs;
using EColor = CapsuleCats.Engine.Color;

namespace CapsuleCats.Desktop.Tests;

/// <summary>
/// A still text drawn as its picture gives the pixels its glyphs give, over a striped background, faded and under a
/// panel's dimming: the glyphs' outlines overlap their neighbours, so a picture composited as a plain see-through
/// image would show the background through the overlaps differently (and its fade twice over).
/// </summary>
[Collection("display")]
public sealed partial class TextPicturePixelTests(DisplayFixture display)
{
    const int W = 420, H = 200;

    [SkippableFact]
    public void A_faded_outlined_text_under_dimming_looks_the_same_as_a_picture_as_as_glyphs()
    {
        var shown = display.Require();
        // The window library reads the display from the process's own environment.
        SetEnv("DISPLAY", shown, 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(W, H, "text pictures");
        try
        {
            using var renderer = new RaylibRenderer(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Quicksand-Bold.ttf"));
            var text = new Text { text = "WAVY MOTTO 42", fontSize = 44, outlineWidth = 4, outlineColor = new EColor(0.15f, 0.1f, 0.35f, 1) };
            var rich = new Text { text = "<color=#FF5030>red</color> and <color=#30C0FF>blue</color>", fontSize = 30, outlineWidth = 3, outlineColor = new EColor(0.9f, 0.9f, 0.2f, 0.7f) };
            var coinPath = Path.Combine(AppContext.BaseDirectory, "assets", "sprites", "UI", "CoinIcon.png");
            var coinImage = Raylib.LoadImage(coinPath);
            var coin = new Sprite("UI/CoinIcon", coinPath, coinImage.Width, coinImage.Height, new Vector2(0.5f, 0.5f), Vector4.Zero);
            Raylib.UnloadImage(coinImage);
            // A price with its coin against its first glyph: the coin is drawn on its own, before the picture of the glyphs.
            var price = new Text { text = "<sprite=0>310.97 B", fontSize = 34, outlineWidth = 9, outlineColor = new EColor(0.5f, 0.25f, 0, 1), spriteAsset = [coin] };
            var list = Scene(text, rich, price);

            renderer.TextPictures = true;
            for (int f = 0; f < 3; f++) Frame(renderer, list);
            var (asPicture, pictureQuads) = Frame(renderer, list);
            Assert.True(renderer.TextPictureCache.HasPicture(text));
            Assert.True(renderer.TextPictureCache.HasPicture(rich));
            Assert.True(renderer.TextPictureCache.HasPicture(price));

            renderer.TextPictures = false;
            var (asGlyphs, glyphQuads) = Frame(renderer, list);
            // A quad for each text and the coin's few instead of one a glyph.
            int background = Frame(renderer, Scene(null, null, null)).quads;
            Assert.InRange(pictureQuads - background, 3 + 1, 3 + 9);
            Assert.True(glyphQuads - background > 25, $"{glyphQuads - background} quads of glyphs");

            int worst = 0, differing = 0, textPixels = 0;
            for (int i = 0; i < asGlyphs.Length; i++)
            {
                int d = Math.Max(Math.Max(Math.Abs(asGlyphs[i].R - asPicture[i].R), Math.Abs(asGlyphs[i].G - asPicture[i].G)), Math.Abs(asGlyphs[i].B - asPicture[i].B));
                worst = Math.Max(worst, d);
                if (d > 2) differing++;
            }
            // The text did draw something (the comparison is not of two empty scenes).
            var empty = Frame(renderer, Scene(null, null, null)).pixels;
            for (int i = 0; i < empty.Length; i++) if (!empty[i].Equals(asGlyphs[i])) textPixels++;
            Assert.True(textPixels > 2000, $"the texts changed only {textPixels} pixels");
            Assert.True(differing == 0, $"{differing} pixels differ by more than 2/255 (worst {worst}/255)");
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // Stripes of four colours behind the texts, the texts faded to 60 %, and a dimming over all.
    static DrawList Scene(Text? text, Text? rich, Text? price)
    {
        var list = new DrawList();
        EColor[] stripes = [new(0.9f, 0.2f, 0.2f, 1), new(0.2f, 0.8f, 0.3f, 1), new(0.95f, 0.95f, 0.9f, 1), new(0.1f, 0.2f, 0.7f, 1)];
        for (int i = 0; i < 14; i++)
        {
            ref var r = ref list.Add(DrawKind.Rect);
            r.Center = new Vector2(15 + i * 30, H / 2f);
            r.Size = new Vector2(30, H);
            r.Color = stripes[i % stripes.Length];
            r.Scale = 1;
        }
        if (text != null) AddText(list, text, new Vector2(W / 2f + 0.3f, 130.6f));
        if (rich != null) AddText(list, rich, new Vector2(W / 2f - 0.45f, 60.2f));
        if (price != null) AddText(list, price, new Vector2(W / 2f + 0.7f, 170.35f));
        ref var dim = ref list.Add(DrawKind.Dim);
        dim.Color = new EColor(0.05f, 0, 0.1f, 0.55f);
        return list;

        static void AddText(DrawList list, Text t, Vector2 at)
        {
            ref var c = ref list.Add(DrawKind.Text);
            c.Text = t;
            c.Center = at;
            c.Size = new Vector2(W - 20, 70);
            c.Color = new EColor(1, 1, 1, 0.6f);
            c.Scale = 1;
        }
    }

    static (Raylib_cs.Color[] pixels, int quads) Frame(RaylibRenderer renderer, DrawList list)
    {
        Raylib.BeginDrawing();
        renderer.Render(list);
        int quads = renderer.Stats.Quads;
        var pixels = Screen();
        Raylib.EndDrawing();
        return (pixels, quads);
    }

    static int CountGlyphQuads(RaylibRenderer renderer, DrawList list) => Frame(renderer, list).quads - Frame(renderer, Scene(null, null, null)).quads;

    static unsafe Raylib_cs.Color[] Screen()
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var colours = Raylib.LoadImageColors(image);
            var pixels = new ReadOnlySpan<Raylib_cs.Color>(colours, image.Width * image.Height).ToArray();
            Raylib.UnloadImageColors(colours);
            return pixels;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
