using System.Numerics;
using CapsuleCats.Engine.Tests.Support;
using StbImageSharp;

namespace CapsuleCats.Engine.Tests.Rendering;

public class InkFanTests
{
    // A burst of spokes round the middle of a square picture, fading to nothing at the edge (as the game's rays),
    // straight or bent by a twist that turns them further the farther out.
    static byte[] Burst(int size, int spokes, float widthDeg, float turnDeg, float twistDeg = 0)
    {
        var rgba = new byte[size * size * 4];
        float c = size / 2f, step = 360f / spokes;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c, r = MathF.Sqrt(dx * dx + dy * dy);
                float a = (MathF.Atan2(dy, dx) * 180 / MathF.PI - turnDeg - twistDeg * r / c + 720) % step;
                float off = MathF.Min(a, step - a);
                // An antialiased edge of a pixel or so, as a path drawn with antialiasing leaves.
                float edge = Math.Clamp((widthDeg / 2 - off) * MathF.PI / 180 * r + 0.5f, 0, 1);
                float fade = Math.Clamp(1 - r / c, 0, 1);
                byte alpha = (byte)(255 * edge * fade);
                if (r < 2) alpha = 255;
                int i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = alpha;
            }
        return rgba;
    }

    /// <summary>
    /// Every point where bilinear filtering reads a pixel that is not clear lies in exactly one piece, and every
    /// point in a piece is inside the picture. Points are sampled off the texel grid's lines. Returns the share of
    /// the picture where filtering reads ink: no cover can be smaller.
    /// </summary>
    static float AssertCovers(InkFan fan, byte[] rgba, int w, int h)
    {
        int inkPoints = 0, points = 0;
        foreach (var piece in fan.Pieces)
            foreach (var p in piece)
                Assert.True(p.X >= 0 && p.X <= 1 && p.Y >= 0 && p.Y <= 1, $"corner {p} outside the picture");
        const float Step = 0.37f;
        for (float py = 0.05f; py < h; py += Step)
            for (float px = 0.05f; px < w; px += Step)
            {
                bool ink = false;
                for (int ty = (int)MathF.Floor(py - 1.5f); ty <= (int)(py + 0.5f) && !ink; ty++)
                    for (int tx = (int)MathF.Floor(px - 1.5f); tx <= (int)(px + 0.5f) && !ink; tx++)
                    {
                        if (tx < 0 || ty < 0 || tx >= w || ty >= h) continue;
                        if (MathF.Abs(tx + 0.5f - px) < 1 && MathF.Abs(ty + 0.5f - py) < 1 && rgba[(ty * w + tx) * 4 + 3] != 0) ink = true;
                    }
                var uv = new Vector2(px / w, 1 - py / h);
                int inside = 0;
                foreach (var piece in fan.Pieces) if (Polygons.InConvex(piece, uv)) inside++;
                if (ink) Assert.True(inside >= 1, $"ink at ({px}, {py}) left out");
                Assert.True(inside <= 1, $"({px}, {py}) in {inside} pieces: it would be blended twice");
                points++;
                if (ink) inkPoints++;
            }
        return inkPoints / (float)points;
    }

    [Theory]
    [InlineData(256, 12, 14f, -7f)]
    [InlineData(128, 12, 14f, 0f)]
    [InlineData(128, 8, 20f, 11f)]
    [InlineData(96, 5, 30f, 3f)]
    public void A_burst_is_covered_by_pieces_that_leave_out_its_clear_gaps(int size, int spokes, float width, float turn)
    {
        var rgba = Burst(size, spokes, width, turn);
        var fan = InkFan.Find(rgba, size, size);
        Assert.NotNull(fan);
        // The middle and one piece a spoke.
        Assert.Equal(spokes + 1, fan.Pieces.Count);
        float sum = 0;
        foreach (var p in fan.Pieces) sum += MathF.Abs(InkFan.PolygonArea(p));
        Assert.Equal(fan.Area, sum, 3);
        float ink = AssertCovers(fan, rgba, size, size);
        // Close to the least any cover could be: the pixel of margin kept round the ink beyond filtering's reach costs the rest.
        Assert.InRange(fan.Area, ink, ink * 1.35f + 0.02f);
        Assert.True(fan.Area < 0.7f);
    }

    public static TheoryData<string> NotBursts => ["disc", "blank", "ring of blobs", "small"];

    [Theory]
    [MemberData(nameof(NotBursts))]
    public void A_picture_that_is_no_burst_has_no_fan(string kind)
    {
        int size = kind == "small" ? 16 : 128;
        var rgba = new byte[size * size * 4];
        float c = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - c, dy = y + 0.5f - c, r = MathF.Sqrt(dx * dx + dy * dy);
                bool on = kind switch
                {
                    "disc" => r < c - 2,
                    // Blobs round an empty middle: the spokes would have to meet at a middle that is clear.
                    "ring of blobs" => r > c * 0.5f && r < c * 0.9f && MathF.Sin(MathF.Atan2(dy, dx) * 6) > 0,
                    "small" => ((x + y) & 1) == 0,
                    _ => false,
                };
                rgba[(y * size + x) * 4 + 3] = on ? (byte)255 : (byte)0;
            }
        var fan = InkFan.Find(rgba, size, size);
        if (fan != null) AssertCovers(fan, rgba, size, size);
        if (kind != "ring of blobs") Assert.Null(fan);
    }

    // The game's rays (behind a new cat and on the sponsor's card): drawn large and turning, they cost most where clear.
    [Fact]
    public void The_games_rays_draw_as_a_fan_that_covers_their_ink_and_leaves_half_the_picture_out()
    {
        var (rgba, w, h) = GameRays(0);
        var fan = InkFan.Find(rgba, w, h);
        Assert.NotNull(fan);
        Assert.Equal(13, fan.Pieces.Count);
        float ink = AssertCovers(fan, rgba, w, h);
        Assert.InRange(fan.Area, ink, ink * 1.35f + 0.02f);
        Assert.True(fan.Area < 0.55f, $"the fan covers {fan.Area:P0} of the picture");
    }

    // Software GL pays for every quad: a spoke (a thin wedge) is one quad, and the middle has a corner only where
    // a spoke meets it. Drawn at full size and at half size (the picture's next level).
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_games_rays_draw_each_spoke_as_one_quad_round_a_middle_of_only_their_ends(int halvings)
    {
        var (rgba, w, h) = GameRays(halvings);
        var fan = InkFan.Find(rgba, w, h);
        Assert.NotNull(fan);
        int spokes = fan.Pieces.Count - 1;
        Assert.Equal(12, spokes);
        Assert.Equal(2 * spokes, fan.Pieces[0].Length);
        for (int i = 1; i < fan.Pieces.Count; i++) Assert.True(fan.Pieces[i].Length <= 4, $"spoke {i} has {fan.Pieces[i].Length} corners");
        float ink = AssertCovers(fan, rgba, w, h);
        Assert.InRange(fan.Area, ink, ink * 1.35f + 0.02f);
    }

    // Bursts of many shapes, turned off the axes, narrow and wide, small and large: simplified pieces still cover
    // the ink once, stay in the picture and cost few quads.
    public static TheoryData<int, int, float, float, float> Bursts()
    {
        var data = new TheoryData<int, int, float, float, float>();
        var random = new Random(20261225);
        for (int i = 0; i < 18; i++)
        {
            int size = random.Next(6, 17) * 16;
            int spokes = random.Next(4, 17);
            float step = 360f / spokes;
            // Bent spokes have hulls that bulge towards their neighbours.
            float twist = i < 12 ? 0 : step * (0.3f + 0.5f * random.NextSingle());
            data.Add(size, spokes, step * (0.12f + 0.3f * random.NextSingle()), 360 * random.NextSingle(), twist);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Bursts))]
    public void Any_burst_is_covered_once_by_spokes_of_few_corners(int size, int spokes, float width, float turn, float twist)
    {
        var rgba = Burst(size, spokes, width, turn, twist);
        var fan = InkFan.Find(rgba, size, size);
        Assert.NotNull(fan);
        float ink = AssertCovers(fan, rgba, size, size);
        // The pixel and a half of margin round the ink costs more the thinner and the smaller the spokes; a bent
        // spoke's hull holds much that is clear.
        Assert.InRange(fan.Area, ink, twist == 0 ? ink * 1.8f + 0.02f : 0.7f);
        // Four corners where nothing stands in the way, six (still two quads) where the picture's edge does.
        for (int i = 1; i < fan.Pieces.Count; i++) Assert.True(fan.Pieces[i].Length <= 6, $"spoke {i} has {fan.Pieces[i].Length} corners");
    }

    // A spoke whose cheapest growth (up and to the right) would run into what is there: it grows the other way,
    // still holding all it held and keeping the corners it shares with the middle.
    [Theory]
    [InlineData("a neighbour")]
    [InlineData("the picture's edge")]
    public void A_piece_grows_round_what_is_in_its_way_never_into_it(string inTheWay)
    {
        Vector2[] spoke = [new(40, 50), new(60, 50), new(63, 70), new(52, 80), new(38, 70)];
        Vector2[] neighbour = [new(60, 86), new(75, 86), new(75, 98), new(60, 98)];
        var pieces = new List<Vector2[]> { spoke };
        if (inTheWay == "a neighbour") pieces.Add(neighbour);
        int w = inTheWay == "a neighbour" ? 100 : 65, h = 100;

        var grown = InkFan.Simplify(pieces, 0, p => p == spoke[0] || p == spoke[1], 4, w, h);

        Assert.Equal(4, grown.Length);
        Assert.Contains(spoke[0], grown);
        Assert.Contains(spoke[1], grown);
        foreach (var p in spoke) Assert.True(Polygons.InConvex(grown, p), $"{p} left out");
        foreach (var p in grown) Assert.True(p.X >= 0 && p.X <= w && p.Y >= 0 && p.Y <= h, $"corner {p} outside the picture");
        for (float y = 86.1f; y < 98; y += 0.5f)
            for (float x = 60.1f; x < 75; x += 0.5f)
                Assert.False(inTheWay == "a neighbour" && Polygons.InConvex(grown, new Vector2(x, y)), $"({x}, {y}) in both pieces");
    }

    static (byte[] Rgba, int W, int H) GameRays(int halvings)
    {
        string path = Path.Combine(RepositoryRoot(), "assets", "sprites", "Fx", "Rays.png");
        using var f = File.OpenRead(path);
        var img = ImageResult.FromStream(f, ColorComponents.RedGreenBlueAlpha);
        byte[] px = img.Data;
        int w = img.Width, h = img.Height;
        for (int l = 0; l < halvings; l++)
        {
            int hw = w / 2, hh = h / 2;
            var half = new byte[hw * hh * 4];
            for (int y = 0; y < hh; y++)
                for (int x = 0; x < hw; x++)
                    for (int c = 0; c < 4; c++)
                    {
                        int a = ((2 * y) * w + 2 * x) * 4 + c, b = a + w * 4;
                        half[(y * hw + x) * 4 + c] = (byte)((px[a] + px[a + 4] + px[b] + px[b + 4] + 2) >> 2);
                    }
            (px, w, h) = (half, hw, hh);
        }
        return (px, w, h);
    }

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CapsuleCats.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the test runs outside the project's folder: no CapsuleCats.slnx above " + AppContext.BaseDirectory);
    }
}
