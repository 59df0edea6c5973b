/*
 * Builds three PNG sheets for checking generated art by eye. Each entry method stands alone and
 * shares no state: it sizes a Skia surface, paints back to front, then snapshots it and returns
 * the encoded bytes. ContactSheet renders its cats afresh from the painters, while ZoomSheet and
 * MockScreen decode PNG files, which must already exist.
 */
using SkiaSharp;

namespace CapsuleCats.AssetGen;

/// <summary>A review sheet (not an asset): every board cat, its profile and a 64 px version, side by side.</summary>
public static class ContactSheet
{
    public static byte[] Cats()
    {
        // A cell is 434 px wide: board cat, profile, 64 px copy and 30 px for gaps. The drawing
        // offsets below rely on that sum, the furthest right being 10 + 418 = 428, so change them
        // together.
        const int cols = 6, cellW = 140 + 200 + 64 + 30, cellH = 210;
        int rows = (CatLooks.All.Length + cols - 1) / cols;
        var info = new SKImageInfo(cols * cellW, rows * cellH, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var surface = SKSurface.Create(info);
        var c = surface.Canvas;
        c.Clear(new SKColor(0xFF, 0xEC, 0xE0));
        using var seatBmp = SpriteSet.RenderBitmap(150, 150, BoardPainter.DrawSeat);
        using var seat = SKImage.FromBitmap(seatBmp);
        using var sampling = new SKPaint();
        for (int i = 0; i < CatLooks.All.Length; i++)
        {
            var look = CatLooks.All[i];
            // Integer remainder and division pick the cell before the float conversion: cat 8
            // lands in column 2, row 1, at x = 878, y = 215.
            float x = i % cols * cellW + 10, y = i / cols * cellH + 5;
            using var board = SKImage.FromBitmap(SpriteSet.RenderBitmap(140, 140, cv => CatPainter.DrawBoard(cv, look)));
            using var profile = SKImage.FromBitmap(SpriteSet.RenderBitmap(200, 200, cv => CatPainter.DrawProfile(cv, look)));
            c.DrawImage(seat, new SKRect(x - 5, y + 25, x + 145, y + 175));
            c.DrawImage(board, x, y + 30);
            c.DrawImage(profile, x + 145, y);
            c.DrawImage(seat, new SKRect(x + 350, y + 80, x + 418, y + 148), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            c.DrawImage(board, new SKRect(x + 352, y + 82, x + 416, y + 146), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        }
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}

/// <summary>Review helper: lays out generated PNG files, scaled up, on a warm background.</summary>
public static class ZoomSheet
{
    public static byte[] Compose(IReadOnlyList<string> files, float zoom, int maxWidth = 2400)
    {
        // ToList decodes at once, so an unreadable file throws before any layout work.
        var images = files.Select(f => SKImage.FromEncodedData(f) ?? throw new FileNotFoundException(f)).ToList();
        // simple row packing
        float x = 10, y = 10, rowH = 0, width = 0;
        var places = new List<SKRect>();
        foreach (var im in images)
        {
            float w = im.Width * zoom, h = im.Height * zoom;
            // Wraps when the image and its 10 px margin would pass maxWidth. The x > 10 test keeps
            // an oversized image on its row instead of leaving an empty one above it. At the
            // default width, two images 1200 px wide after zoom need 1220 + 1200 + 10 = 2430, so
            // the second wraps.
            if (x + w + 10 > maxWidth && x > 10) { x = 10; y += rowH + 10; rowH = 0; }
            places.Add(new SKRect(x, y, x + w, y + h));
            // x already includes the gap after the image, so the largest x doubles as the sheet
            // width with its right margin.
            x += w + 10; rowH = Math.Max(rowH, h); width = Math.Max(width, x);
        }
        var info = new SKImageInfo((int)width, (int)(y + rowH + 10));
        using var surface = SKSurface.Create(info);
        var c = surface.Canvas;
        c.Clear(new SKColor(0xFF, 0xE8, 0xDC));
        using var checker = new SKPaint { Color = new SKColor(0xF4, 0xD8, 0xCC) };
        for (int i = 0; i < images.Count; i++)
        {
            var r = places[i];
            // The tiles show through where the image is transparent. Odd rows start 16 px further
            // right to form the checker pattern, and Min trims the last tiles to the image's
            // rectangle.
            for (float cy = r.Top; cy < r.Bottom; cy += 16)
                for (float cx = r.Left + ((int)((cy - r.Top) / 16) % 2) * 16; cx < r.Right; cx += 32)
                    c.DrawRect(new SKRect(cx, cy, Math.Min(cx + 16, r.Right), Math.Min(cy + 16, r.Bottom)), checker);
            c.DrawImage(images[i], r, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        }
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}

/// <summary>Review helper: a rough 720x1280 mock of the game screen built from the generated sprites.</summary>
public static class MockScreen
{
    public static byte[] Compose(string spritesDir)
    {
        // Names are relative paths without extension, in the form FxPainter registers, such as
        // Fx/Shadow. Each call decodes the file again.
        SKImage Load(string name) => SKImage.FromEncodedData(Path.Combine(spritesDir, name + ".png"))
            ?? throw new FileNotFoundException(name);
        var info = new SKImageInfo(720, 1280);
        using var surface = SKSurface.Create(info);
        var c = surface.Canvas;
        var s = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        c.DrawImage(Load("Board/Background"), new SKRect(0, -80, 720, 1360), s);
        string[] cats = ["Mochi", "Ginger", "Smokey", "Midnight", "Calico", "Ribbon", "Jingle", "Bandit", "Professor", "Blossom", "Cozy", "Hoodie", "Knight", "Astro", "Royal", "Dragon", "Rainbow", "Galaxy"];
        int k = 0;
        for (int row = 0; row < 6; row++)
        {
            for (int col = 0; col < 4; col++)
            {
                float x = 60 + col * 152, y = 200 + row * 152;
                c.DrawImage(Load("Board/Seat"), new SKRect(x, y, x + 150, y + 150), s);
                if (row == 2 && col == 1)
                    c.DrawImage(Load("Board/SeatCover"), new SKRect(x, y, x + 150, y + 150), s);
                // pivot (0.5, 0.1): the sprite's bottom 10 % hangs below the seat's "floor" point
                float fx = x + 75, fy = y + 112;
                // k advances only when a cat is placed. Rows 0 to 3 use 16 of the 18 names and the
                // first two cells of row 4 the rest, so the remaining cells of rows 4 and 5 get
                // capsules.
                if (k < cats.Length && !(row == 4 && col >= 2))
                {
                    var img = Load("Cat/" + cats[k++]);
                    c.DrawImage(img, new SKRect(fx - 70, fy - 126, fx + 70, fy + 14), s);
                }
                else if (row >= 4)
                {
                    var cap = Load(col == 2 ? "Capsule/Mystery" : col == 3 ? "Capsule/Color_5" : "Capsule/Shop");
                    c.DrawImage(Load("Fx/Shadow"), new SKRect(fx - 45, fy - 8, fx + 45, fy + 20), s);
                    c.DrawImage(cap, new SKRect(fx - 55, fy - 100, fx + 55, fy + 10), s);
                }
            }
        }
        // HUD
        void Nine(string name, SKRect dst, int border)
        {
            var im = Load(name);
            using var bmp = SKBitmap.FromImage(im);
            // Only this centre stretches, so the rounded ends are not distorted as a bar widens.
            // border has to be under half the image's width and height for a centre to remain.
            var center = new SKRectI(border, border, im.Width - border, im.Height - border);
            c.DrawBitmapNinePatch(bmp, center, dst);
        }
        Nine("UI/HudBar", new SKRect(20, 40, 300, 100), 30);
        c.DrawImage(Load("UI/CoinIcon"), new SKRect(26, 38, 90, 102), s);
        Nine("UI/HudBar", new SKRect(420, 40, 700, 100), 30);
        c.DrawImage(Load("UI/LevelStar"), new SKRect(404, 22, 500, 118), s);
        Nine("UI/ExpBarBack", new SKRect(490, 56, 684, 86), 16);
        Nine("UI/ExpBarFill", new SKRect(490, 56, 610, 86), 16);
        c.DrawImage(Load("UI/IconShop"), new SKRect(20, 1150, 116, 1246), s);
        c.DrawImage(Load("UI/IconAchievement"), new SKRect(130, 1150, 226, 1246), s);
        c.DrawImage(Load("UI/NoticeDot"), new SKRect(196, 1146, 236, 1186), s);
        c.DrawImage(Load("UI/IconOptions"), new SKRect(604, 1150, 700, 1246), s);
        c.DrawImage(Load("UI/IconDouble"), new SKRect(494, 1150, 590, 1246), s);
        c.DrawImage(Load("UI/DropButton"), new SKRect(260, 1080, 460, 1280), s);
        c.DrawImage(Load("Capsule/Grey_5"), new SKRect(300, 1112, 420, 1232), s);
        // Clipping to the lower 60 of 120 px leaves grey above and colour below, a half-full
        // capsule. Restore lifts the clip, which would otherwise cut off later drawing.
        c.Save();
        c.ClipRect(new SKRect(300, 1172, 420, 1232));
        c.DrawImage(Load("Capsule/Color_5"), new SKRect(300, 1112, 420, 1232), s);
        c.Restore();
        c.Save();
        // Shows only the top right quarter of the fill, since the button's centre is (360, 1180).
        // The sprite keeps the button's full rectangle so both line up.
        c.ClipRect(new SKRect(360, 1080, 460, 1180));
        c.DrawImage(Load("UI/DropButtonFill"), new SKRect(260, 1080, 460, 1280), s);
        c.Restore();
        c.DrawImage(Load("UI/Hand"), new SKRect(330, 560, 426, 656), s);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }
}
