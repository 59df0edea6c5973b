using System.Numerics;

namespace CapsuleCats.Engine.Tests.Rendering;

/// <summary>The quads a sprite command is drawn with: fills, slices, mirroring and the hit-test mapping that matches them.</summary>
public sealed class SpriteMeshTests
{
    const float Eps = 1e-3f;
    // The bar fill's proportions: a 64x32 pill with 16-pixel round ends.
    static readonly Sprite Pill = new("Pill", "", 64, 32, new Vector2(0.5f, 0.5f), new Vector4(16, 16, 16, 16));
    static readonly Sprite Button = new("Button", "", 160, 100, new Vector2(0.5f, 0.5f), new Vector4(44, 46, 44, 40));
    static readonly Sprite Plain = new("Plain", "", 50, 20, new Vector2(0.5f, 0.5f), Vector4.Zero);

    static DrawCommand Command(Sprite sprite, Vector2 size, float scale = 1, ImageType type = ImageType.Simple,
        FillMethod method = FillMethod.Horizontal, int origin = 0, float amount = 1) => new()
    {
        Kind = DrawKind.Sprite, Sprite = sprite, Size = size, Scale = scale, Color = Color.white,
        ImageType = type, FillMethod = method, FillOrigin = origin, FillAmount = amount,
    };

    static MeshQuad[] Build(in DrawCommand c)
    {
        var quads = new MeshQuad[SpriteMesh.MaxQuads];
        int n = SpriteMesh.Build(c, quads);
        return quads[..n];
    }

    // Screen pixels per sprite pixel of a quad, across and up.
    static (float x, float y) Scales(MeshQuad q, Sprite s) =>
        (q.Dest.width / (MathF.Abs(q.Uv.width) * s.width), q.Dest.height / (MathF.Abs(q.Uv.height) * s.height));

    static float Left(MeshQuad[] q) => q.Min(x => x.Dest.xMin);
    static float Right(MeshQuad[] q) => q.Max(x => x.Dest.xMax);

    // The HUD's experience bar (262 x 32 canvas units) drawn at three window scales.
    [Theory]
    [InlineData(0.01f, 0.75f)]
    [InlineData(0.05f / 0.38f, 0.75f)]
    [InlineData(0.082f, 0.75f)]
    [InlineData(0.13f, 1f)]
    [InlineData(0.5f, 0.75f)]
    [InlineData(0.77f, 0.75f)]
    [InlineData(0.77f, 1.5f)]
    [InlineData(1f, 0.75f)]
    [InlineData(1f, 1.5f)]
    public void A_filled_bar_is_a_rounded_bar_cut_at_its_amount_inside_its_rectangle(float amount, float scale)
    {
        var size = new Vector2(262, 32) * scale;
        var quads = Build(Command(Pill, size, scale, ImageType.Filled, FillMethod.Horizontal, FillOrigin.Left, amount));
        float x0 = -size.X / 2, end = x0 + amount * size.X;

        Assert.NotEmpty(quads);
        // Inside the rectangle, from its start to exactly the amount, without gaps or overlaps.
        Assert.Equal(x0, Left(quads), 3);
        Assert.Equal(end, Right(quads), 3);
        foreach (var q in quads)
        {
            Assert.InRange(q.Dest.xMin, x0 - Eps, end + Eps);
            Assert.InRange(q.Dest.yMin, -size.Y / 2 - Eps, size.Y / 2 + Eps);
            Assert.InRange(q.Dest.yMax, -size.Y / 2 - Eps, size.Y / 2 + Eps);
        }
        float covered = quads.Where(q => q.Dest.yMin < -size.Y / 2 + Eps).Sum(q => q.Dest.width);
        Assert.Equal(amount * size.X, covered, 2);

        // The start is the picture's rounded start, drawn at the border scale in both directions.
        var start = quads.Where(q => q.Dest.xMin < x0 + Eps).ToArray();
        Assert.All(start, q => Assert.Equal(0f, q.Uv.xMin, 4));
        float k = SpriteMesh.BorderScale(Pill, size, scale);
        foreach (var q in quads.Where(q => q.Uv.xMin < 0.25f - Eps || q.Uv.xMax > 0.75f + Eps))
        {
            var (sx, sy) = Scales(q, Pill);
            Assert.Equal(k, sx, 3);
            Assert.Equal(k, sy, 3);
        }

        // Long enough for both round ends, the bar ends in the picture's rounded end; shorter, it is cut.
        float caps = (Pill.border.X + Pill.border.Z) * k;
        float lastU = quads.Max(q => q.Uv.xMax);
        if (amount * size.X >= caps - Eps) Assert.Equal(1f, lastU, 4);
        else Assert.True(lastU < 1f, $"a bar shorter than its ends shows its end cut off (u {lastU})");
    }

    // The game's bar fill has clear margins round its pill: the amount runs along the pill itself, so any
    // amount above nothing shows, and the pill's end stands at the amount.
    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.05f)]
    [InlineData(0.13f)]
    [InlineData(0.5f)]
    [InlineData(0.77f)]
    [InlineData(0.99f)]
    public void A_real_bar_fill_shows_its_amount_along_the_visible_pill(float amount)
    {
        using var host = new CapsuleCats.TestHost.HeadlessHost();
        var fill = Sprites.Get("UI/ExpBarFill");
        var visible = fill.VisibleBounds;
        Assert.True(visible.xMin > 0 && visible.xMax < fill.width, "the fixture needs clear margins");
        const float scale = 0.75f;
        var size = new Vector2(262, 32) * scale;
        var quads = Build(Command(fill, size, scale, ImageType.Filled, FillMethod.Horizontal, FillOrigin.Left, amount));
        float k = SpriteMesh.BorderScale(fill, size, scale);
        float before = visible.xMin * k, after = (fill.width - visible.xMax) * k;

        float expected = -size.X / 2 + before + amount * (size.X - before - after);
        bool rounded = quads.Max(q => q.Uv.xMax) > 1 - Eps;
        float shownEnd = rounded ? Right(quads) - after : Right(quads);
        Assert.Equal(expected, shownEnd, 2);
        Assert.True(shownEnd > -size.X / 2 + before, "any amount shows some of the bar");
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.04f)]
    [InlineData(1f)]
    public void A_bar_filled_from_the_right_is_the_mirror_of_one_filled_from_the_left(float amount)
    {
        var size = new Vector2(300, 32);
        var fromLeft = Build(Command(Pill, size, 1, ImageType.Filled, FillMethod.Horizontal, FillOrigin.Left, amount));
        var fromRight = Build(Command(Pill, size, 1, ImageType.Filled, FillMethod.Horizontal, FillOrigin.Right, amount));
        static string Key(Rect d, Rect uv) => $"{d.xMin:0.00} {d.yMin:0.00} {d.xMax:0.00} {d.yMax:0.00} | {uv.xMin:0.0000} {uv.xMax:0.0000} {uv.yMin:0.0000}";
        var mirrored = fromLeft.Select(q => Key(Rect.MinMax(-q.Dest.xMax, q.Dest.yMin, -q.Dest.xMin, q.Dest.yMax),
            Rect.MinMax(1 - q.Uv.xMax, q.Uv.yMin, 1 - q.Uv.xMin, q.Uv.yMax))).Order();
        Assert.Equal(mirrored, fromRight.Select(q => Key(q.Dest, q.Uv)).Order());
    }

    [Theory]
    [InlineData(FillOrigin.Bottom, 0.25f)]
    [InlineData(FillOrigin.Top, 0.25f)]
    [InlineData(FillOrigin.Top, 0.9f)]
    public void A_bar_filled_upwards_or_downwards_covers_its_amount_from_its_origin(int origin, float amount)
    {
        var size = new Vector2(32, 200);
        var quads = Build(Command(Pill, size, 1, ImageType.Filled, FillMethod.Vertical, origin, amount));
        float lo = quads.Min(q => q.Dest.yMin), hi = quads.Max(q => q.Dest.yMax);
        Assert.Equal(amount * size.Y, hi - lo, 3);
        Assert.Equal(origin == FillOrigin.Top ? size.Y / 2 : -size.Y / 2, origin == FillOrigin.Top ? hi : lo, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    public void An_empty_fill_draws_nothing(float amount)
    {
        Assert.Empty(Build(Command(Pill, new Vector2(200, 32), 1, ImageType.Filled, FillMethod.Horizontal, FillOrigin.Left, amount)));
    }

    [Fact]
    public void A_filled_picture_without_borders_is_cut_as_it_stands()
    {
        var quads = Build(Command(Plain, new Vector2(100, 40), 1, ImageType.Filled, FillMethod.Horizontal, FillOrigin.Left, 0.25f));
        var q = Assert.Single(quads);
        Assert.Equal(Rect.MinMax(-50, -20, -25, 20), q.Dest);
        Assert.Equal(0.25f, q.Uv.width, 5);
    }

    // Buttons and bars at sizes from roomy to smaller than their borders.
    [Theory]
    [InlineData(320, 120, 1f)]
    [InlineData(172, 88, 1f)]
    [InlineData(172, 88, 0.75f)]
    [InlineData(140, 60, 1f)]
    [InlineData(60, 200, 0.75f)]
    public void A_sliced_picture_keeps_its_corners_round_at_every_size(float w, float h, float scale)
    {
        var size = new Vector2(w, h) * scale;
        var quads = Build(Command(Button, size, scale, ImageType.Sliced));
        float k = SpriteMesh.BorderScale(Button, size, scale);
        Assert.True(k <= scale + Eps);
        // The pieces tile the rectangle exactly.
        Assert.Equal(size.X * size.Y, quads.Sum(q => q.Dest.width * q.Dest.height), 0);
        Assert.Equal(-size.X / 2, Left(quads), 3);
        Assert.Equal(size.X / 2, Right(quads), 3);
        // Corners are drawn at one scale both ways, and the borders fit (never overlapping).
        var corners = quads.Where(q => (q.Uv.xMin < Eps || q.Uv.xMax > 1 - Eps) && (q.Uv.yMin < Eps || q.Uv.yMax > 1 - Eps)).ToArray();
        Assert.Equal(4, corners.Length);
        foreach (var q in corners)
        {
            var (sx, sy) = Scales(q, Button);
            Assert.Equal(k, sx, 3);
            Assert.Equal(k, sy, 3);
        }
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_negative_size_mirrors_the_picture(bool flipX, bool flipY)
    {
        var size = new Vector2(320, 120);
        var plain = Build(Command(Button, size, 1, ImageType.Sliced));
        var mirrored = Build(Command(Button, new Vector2(flipX ? -size.X : size.X, flipY ? -size.Y : size.Y), 1, ImageType.Sliced));
        Assert.Equal(plain.Length, mirrored.Length);
        for (int i = 0; i < plain.Length; i++)
        {
            var p = plain[i];
            var m = mirrored[i];
            var expected = Rect.MinMax(flipX ? -p.Dest.xMax : p.Dest.xMin, flipY ? -p.Dest.yMax : p.Dest.yMin,
                flipX ? -p.Dest.xMin : p.Dest.xMax, flipY ? -p.Dest.yMin : p.Dest.yMax);
            Assert.Equal(expected, m.Dest);
            // The mirrored quad's far edge shows what the plain one's near edge shows.
            Assert.Equal(flipX ? p.Uv.xMax : p.Uv.xMin, m.Uv.xMin, 5);
            Assert.Equal(flipY ? p.Uv.yMax : p.Uv.yMin, m.Uv.yMin, 5);
        }
    }

    [Theory]
    [InlineData(320, 120, 1f)]
    [InlineData(140, 60, 1f)]
    [InlineData(900, 500, 0.5f)]
    public void A_point_of_a_sliced_rectangle_maps_to_the_sprite_point_drawn_there(float w, float h, float scale)
    {
        var size = new Vector2(w, h);
        var quads = Build(Command(Button, size, scale, ImageType.Sliced));
        for (float nx = 0.02f; nx < 1; nx += 0.07f)
        {
            for (float ny = 0.03f; ny < 1; ny += 0.11f)
            {
                var local = new Vector2((nx - 0.5f) * w, (ny - 0.5f) * h);
                var q = quads.First(q => q.Dest.Contains(local));
                var drawn = new Vector2(q.Uv.x + (local.X - q.Dest.x) / q.Dest.width * q.Uv.width,
                                        q.Uv.y + (local.Y - q.Dest.y) / q.Dest.height * q.Uv.height);
                var mapped = SpriteMesh.SpritePointAt(Button, ImageType.Sliced, size, scale, new Vector2(nx, ny));
                Assert.Equal(drawn.X, mapped.X, 3);
                Assert.Equal(drawn.Y, mapped.Y, 3);
            }
        }
    }

    // GL's nearest-level choice: level 0 to a factor of 1.41, then a level per doubling.
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1f, 0)]
    [InlineData(1.4f, 0)]
    [InlineData(1.42f, 1)]
    [InlineData(2f, 1)]
    [InlineData(2.8f, 1)]
    [InlineData(2.9f, 2)]
    [InlineData(5.7f, 3)]
    [InlineData(64f, 3)]
    [InlineData(0f, 0)]
    [InlineData(float.NaN, 0)]
    public void A_draw_takes_the_mipmap_level_nearest_its_scale(float texelsPerPixel, int level)
    {
        Assert.Equal(level, SpriteMesh.LevelFor(texelsPerPixel, 3));
    }

    // A 20 x 10 picture, clear but for a block from column 4 to 11 and row 2 to 5 (rows from the top).
    static byte[] Blocked()
    {
        var rgba = new byte[20 * 10 * 4];
        for (int y = 2; y <= 5; y++)
            for (int x = 4; x <= 11; x++) rgba[(y * 20 + x) * 4 + 3] = 1;
        return rgba;
    }

    [Fact]
    public void A_pictures_ink_is_what_is_not_fully_clear_with_a_margin_for_filtering()
    {
        var ink = SpriteMesh.InkOf(Blocked(), 20, 10);
        float m = SpriteMesh.InkMargin;
        // Columns 4..11 from the left; rows 2..5 from the top are 4..7 from the bottom.
        Assert.Equal(Rect.MinMax((4 - m) / 20, (4 - m) / 10, (12 + m) / 20, (8 + m) / 10), ink);
        Assert.Equal(new Rect(0, 0, 0, 0), SpriteMesh.InkOf(new byte[8 * 8 * 4], 8, 8));
        var corner = new byte[4 * 4 * 4];
        corner[3] = 255;
        Assert.Equal(Rect.MinMax(0, 1 - (1 + m) / 4, (1 + m) / 4, 1), SpriteMesh.InkOf(corner, 4, 4));
    }

    // A 20 x 20 frame 5 wide round a middle of one colour.
    static byte[] Framed(Action<byte[]>? spoil = null)
    {
        var rgba = new byte[20 * 20 * 4];
        for (int y = 0; y < 20; y++)
            for (int x = 0; x < 20; x++)
            {
                bool frame = x < 5 || y < 5 || x >= 15 || y >= 15;
                rgba[(y * 20 + x) * 4] = frame ? (byte)10 : (byte)200;
                rgba[(y * 20 + x) * 4 + 1] = 100;
                rgba[(y * 20 + x) * 4 + 3] = 255;
            }
        spoil?.Invoke(rgba);
        return rgba;
    }

    public static TheoryData<string, Vector4, int, Action<byte[]>?, bool> Middles => new()
    {
        // Borders 6 leave 8 x 8 in the middle; with the texel round it 10 x 10, all of the middle's colour.
        { "one colour", new Vector4(6, 6, 6, 6), 20, null, true },
        // At half size, borders 8 leave texels 4..5 of a 10 x 10 picture (3..6 with the texel round it), all middle.
        { "half size", new Vector4(8, 8, 8, 8), 10, null, true },
        // Borders 6 at half size: the texel round the middle (texel 2) holds the frame.
        { "half size, frame next to it", new Vector4(6, 6, 6, 6), 10, null, false },
        // Borders 5: the texel round the middle is the frame's, which filtering would blend in.
        { "frame next to it", new Vector4(5, 5, 5, 5), 20, null, false },
        { "a spot in it", new Vector4(6, 6, 6, 6), 20, rgba => rgba[(10 * 20 + 9) * 4] = 0, false },
        { "no border", Vector4.Zero, 20, null, false },
    };

    [Theory]
    [MemberData(nameof(Middles))]
    public void A_sliced_pictures_middle_is_flat_only_where_it_and_the_texel_round_it_are_one_colour(string why, Vector4 border, int drawn, Action<byte[]>? spoil, bool flat)
    {
        var rgba = Framed(spoil);
        if (drawn == 10)
        {
            // The half-size picture: every other texel.
            var half = new byte[10 * 10 * 4];
            for (int y = 0; y < 10; y++)
                for (int x = 0; x < 10; x++)
                    Array.Copy(rgba, ((2 * y) * 20 + 2 * x) * 4, half, (y * 10 + x) * 4, 4);
            rgba = half;
        }
        var colour = SpriteMesh.FlatMiddleOf(rgba, drawn, drawn, border, 20, 20);
        Assert.True(flat == colour.HasValue, why);
        if (flat) Assert.Equal(200u | 100u << 8 | 255u << 24, colour);
    }

    public static TheoryData<string, MeshQuad, MeshQuad?> Trims => new()
    {
        // The ink is the middle half: a plain quad shrinks to it, its picture with it.
        { "plain", new MeshQuad(new Rect(-50, -20, 100, 40), new Rect(0, 0, 1, 1)), new MeshQuad(Rect.MinMax(-25, -10, 25, 10), Rect.MinMax(0.25f, 0.25f, 0.75f, 0.75f)) },
        // Mirrored across: the picture runs right to left, and the cut keeps that way round.
        { "mirrored", new MeshQuad(new Rect(0, 0, 100, 40), new Rect(1, 0, -1, 1)), new MeshQuad(Rect.MinMax(25, 10, 75, 30), new Rect(0.75f, 0.25f, -0.5f, 0.5f)) },
        // Only the part of a piece that reaches the ink is kept.
        { "piece", new MeshQuad(new Rect(0, 0, 40, 40), new Rect(0, 0, 0.5f, 0.5f)), new MeshQuad(Rect.MinMax(20, 20, 40, 40), Rect.MinMax(0.25f, 0.25f, 0.5f, 0.5f)) },
        // Stretched from a single row: left as it is, not dropped.
        { "one row", new MeshQuad(new Rect(0, 0, 100, 6), new Rect(0, 0.5f, 1, 0)), new MeshQuad(new Rect(0, 0, 100, 6), new Rect(0, 0.5f, 1, 0)) },
        // Wholly in the clear: nothing to draw.
        { "clear", new MeshQuad(new Rect(0, 0, 10, 10), new Rect(0, 0, 0.2f, 0.2f)), null },
        // Mostly ink already: not worth moving its edges.
        { "little to gain", new MeshQuad(new Rect(0, 0, 10, 10), new Rect(0.26f, 0.26f, 0.5f, 0.5f)), new MeshQuad(new Rect(0, 0, 10, 10), new Rect(0.26f, 0.26f, 0.5f, 0.5f)) },
    };

    [Theory]
    [MemberData(nameof(Trims))]
    public void A_quad_is_cut_to_its_pictures_ink(string why, MeshQuad quad, MeshQuad? cut)
    {
        var ink = Rect.MinMax(0.25f, 0.25f, 0.75f, 0.75f);
        var q = quad;
        bool shows = SpriteMesh.Trim(ref q, ink);
        Assert.True(shows == cut.HasValue, why);
        if (cut is not MeshQuad expected) return;
        Assert.Equal(expected.Dest.xMin, q.Dest.xMin, 3);
        Assert.Equal(expected.Dest.yMin, q.Dest.yMin, 3);
        Assert.Equal(expected.Dest.xMax, q.Dest.xMax, 3);
        Assert.Equal(expected.Dest.yMax, q.Dest.yMax, 3);
        Assert.Equal(expected.Uv.x, q.Uv.x, 4);
        Assert.Equal(expected.Uv.y, q.Uv.y, 4);
        Assert.Equal(expected.Uv.width, q.Uv.width, 4);
        Assert.Equal(expected.Uv.height, q.Uv.height, 4);
    }
}
