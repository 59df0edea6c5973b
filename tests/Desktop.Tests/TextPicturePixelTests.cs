using System.Numerics;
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
public sealed class TextPicturePixelTests(DisplayFixture display)
{
    const int W = 420, H = 200;

    [SkippableFact]
    public void A_faded_outlined_text_under_dimming_looks_the_same_as_a_picture_as_as_glyphs()
    {
        InWindow(renderer =>
        {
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
            AssertSamePixels(asGlyphs, asPicture, Frame(renderer, Scene(null, null, null)).pixels);
        });
    }

    [SkippableFact]
    public void Pictures_made_in_two_goes_keep_the_first_and_place_the_second_where_they_show()
    {
        InWindow(renderer =>
        {
            var first = new Text { text = "FIRST", fontSize = 36, outlineWidth = 4, outlineColor = new EColor(0.2f, 0.1f, 0.4f, 1) };
            var wide = new Text { text = "a much wider second line", fontSize = 40, outlineWidth = 5, outlineColor = new EColor(0.6f, 0.1f, 0.1f, 0.8f) };
            var third = new Text { text = "third 7", fontSize = 28, outlineWidth = 3, outlineColor = new EColor(0.1f, 0.4f, 0.1f, 1) };

            renderer.TextPictures = true;
            for (int f = 0; f < 4; f++) Frame(renderer, Scene(first, null, null));
            Assert.True(renderer.TextPictureCache.HasPicture(first));
            long madeFirst = renderer.TextPictureCache.MadeCount;
            // The others come to rest later: they are made while the first one's picture is drawn, on a canvas that
            // has to grow, at places of the area away from its top left.
            var all = Scene(first, wide, third);
            for (int f = 0; f < 4; f++) Frame(renderer, all);
            Assert.True(renderer.TextPictureCache.HasPicture(wide));
            Assert.True(renderer.TextPictureCache.HasPicture(third));
            Assert.Equal(madeFirst + 2, renderer.TextPictureCache.MadeCount);
            var asPicture = Frame(renderer, all).pixels;

            renderer.TextPictures = false;
            AssertSamePixels(Frame(renderer, all).pixels, asPicture, Frame(renderer, Scene(null, null, null)).pixels);
        });
    }

    // A window of the test's size with a renderer in it, closed after.
    void InWindow(Action<RaylibRenderer> test)
    {
        WindowPixels.Open(display.Require(), W, H, "text pictures");
        try
        {
            using var renderer = new RaylibRenderer(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Quicksand-Bold.ttf"));
            test(renderer);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // Within 2/255 everywhere, and the texts did draw something (not a comparison of two empty scenes).
    static void AssertSamePixels(Raylib_cs.Color[] asGlyphs, Raylib_cs.Color[] asPicture, Raylib_cs.Color[] empty)
    {
        int worst = 0, differing = 0, textPixels = 0;
        for (int i = 0; i < asGlyphs.Length; i++)
        {
            int d = Math.Max(Math.Max(Math.Abs(asGlyphs[i].R - asPicture[i].R), Math.Abs(asGlyphs[i].G - asPicture[i].G)), Math.Abs(asGlyphs[i].B - asPicture[i].B));
            worst = Math.Max(worst, d);
            if (d > 2) differing++;
        }
        for (int i = 0; i < empty.Length; i++) if (!empty[i].Equals(asGlyphs[i])) textPixels++;
        Assert.True(textPixels > 2000, $"the texts changed only {textPixels} pixels");
        Assert.True(differing == 0, $"{differing} pixels differ by more than 2/255 (worst {worst}/255)");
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
        var pixels = WindowPixels.Screen();
        Raylib.EndDrawing();
        return (pixels, quads);
    }
}
