using System.Numerics;

namespace CapsuleCats.Engine.Tests.Rendering;

public class BandedPictureTests
{
    const int W = 160, H = 192;

    // A gradient down the picture (a step of one every 16 rows), with a blob drawn on it and a dot near the edge.
    static byte[] Gradient(Action<byte[]>? draw = null)
    {
        var rgba = new byte[W * H * 4];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                Set(rgba, x, y, 200, (byte)(100 + y / 16), 90, 255);
        Set(rgba, 40, 50, 255, 255, 255, 255);
        for (int y = 100; y < 120; y++)
            for (int x = 60; x < 100; x++)
                Set(rgba, x, y, 250, 240, 230, 255);
        draw?.Invoke(rgba);
        return rgba;
    }

    static void Set(byte[] rgba, int x, int y, byte r, byte g, byte b, byte a)
    {
        int i = (y * W + x) * 4;
        rgba[i] = r; rgba[i + 1] = g; rgba[i + 2] = b; rgba[i + 3] = a;
    }

    [Fact]
    public void Bands_and_patches_paint_the_picture_exactly_and_patches_keep_a_texel_round_what_they_hold()
    {
        var source = Gradient();
        var p = BandedPicture.Analyse(source, W, H);
        Assert.NotNull(p);
        Assert.Equal(source, Rebuild(p, source));
        Assert.Equal(H / 16, p.Bands.Length);
        // The dot at (40, 50) and the blob: textured where they are, flat elsewhere.
        Assert.Contains(p.Patches, q => q.X0 <= 39 && q.X1 >= 42 && q.Y0 <= 49 && q.Y1 >= 52);
        Assert.Contains(p.Patches, q => q.X0 <= 59 && q.X1 >= 101 && q.Y0 <= 99 && q.Y1 >= 100);
        Assert.InRange(p.PatchShare, 0.01f, 0.15f);
    }

    [Fact]
    public void Strips_blend_the_bands_within_half_a_step_of_every_rows_colour_in_far_fewer_quads()
    {
        // A ramp with a bend: up one every 16 rows, then down one every 8.
        var rgba = new byte[W * H * 4];
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                Set(rgba, x, y, 200, (byte)(y < 96 ? 100 + y / 16 : 106 - (y - 96) / 8), 90, 255);
        var p = BandedPicture.Analyse(rgba, W, H)!;
        Assert.InRange(p.Strips.Length, 2, p.Bands.Length / 3);
        AssertStripsFollowRows(p, y => y < 96 ? 100 + y / 16 : 106 - (y - 96) / 8);
    }

    internal static void AssertStripsFollowRows(BandedPicture p, Func<int, float> green)
    {
        Assert.Equal(0, p.Strips[0].Row0);
        Assert.Equal(p.Height, p.Strips[^1].Row1);
        for (int i = 1; i < p.Strips.Length; i++) Assert.Equal(p.Strips[i - 1].Row1, p.Strips[i].Row0);
        foreach (var s in p.Strips)
            for (int y = s.Row0; y < s.Row1; y++)
            {
                float at = s.Top.Y + (s.Bottom.Y - s.Top.Y) * (y + 0.5f - s.Row0) / (s.Row1 - s.Row0);
                Assert.True(MathF.Abs(at - green(y)) <= 0.75f, $"row {y}: {at} for {green(y)}");
            }
    }

    [Fact]
    public void A_mark_just_past_a_cells_edge_makes_the_neighbouring_cell_textured_too()
    {
        // Column 16 starts the second cell: filtering at the first cell's last column reads it.
        var p = BandedPicture.Analyse(Gradient(rgba => Set(rgba, 16, 5, 0, 0, 0, 255)), W, H)!;
        Assert.Contains(p.Patches, q => q.Y0 == 0 && q.X0 == 0 && q.X1 == 2 * BandedPicture.Cell);
    }

    public static TheoryData<string, int, Action<byte[]>> Refused => new()
    {
        { "too small", 100, _ => { } },
        { "see-through", W, rgba => rgba[(10 * W + 10) * 4 + 3] = 128 },
        { "a hard step between rows", W, rgba => { for (int y = 96; y < H; y++) for (int x = 0; x < W; x++) Set(rgba, x, y, 0, 0, 0, 255); } },
        { "a row without a colour of its own", W, rgba => { for (int x = 0; x < W; x += 2) Set(rgba, x, 7, 0, 0, 0, 255); } },
        { "drawn on all over", W, rgba => { for (int y = 0; y < H; y += 8) for (int x = 0; x < W; x += 8) Set(rgba, x, y, 0, 0, 0, 255); } },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Pictures_that_gain_nothing_or_would_change_are_not_banded(string why, int width, Action<byte[]> spoil)
    {
        // The pictures' texels in rows of the given width (a narrower one reads the first of them).
        Assert.True(BandedPicture.Analyse(Gradient(spoil), width, H) is null, why);
    }

    [Fact]
    public void A_quads_pieces_cover_the_part_it_shows_and_patches_keep_their_texels_place()
    {
        var p = BandedPicture.Analyse(Gradient(), W, H)!;
        // The lower half of the picture, drawn 2x over a rectangle at (0, 0) (y up: the lower half is v 0..0.5).
        var quad = new MeshQuad(new Rect(0, 0, 2 * W, H), new Rect(0, 0, 1, 0.5f));
        var pieces = new BandedPicture.Piece[64];
        int n = p.Pieces(quad, pieces);
        var flats = pieces.Take(n).Where(x => x.Flat).ToArray();
        // Flat pieces and patches tile the rectangle: their areas add up to it.
        Assert.Equal(2 * W * H, pieces.Take(n).Sum(x => x.Dest.width * x.Dest.height), 1);
        // The half's top row (row 96 from the top, green 106) along the rectangle's upper edge, its last (row 191, 111) along the lower.
        var upper = flats.MaxBy(x => x.Dest.yMax);
        var lower = flats.MinBy(x => x.Dest.yMin);
        Assert.Equal(H, upper.Dest.yMax, 3);
        Assert.InRange(upper.Top.Y, 105.5f, 106.5f);
        Assert.Equal(0, lower.Dest.yMin, 3);
        Assert.InRange(lower.Bottom.Y, 110.5f, 111.5f);
        // The blob (rows 100..119 from the top, so 72..91 from the bottom) is in the half; the dot (row 50) is not.
        var patches = pieces.Take(n).Where(x => !x.Flat).ToArray();
        Assert.Single(patches); // the blob crosses a row of cells, its cells one rectangle
        Assert.All(patches, x => Assert.True(x.Dest.xMin <= 2 * 59 && x.Dest.xMax >= 2 * 101, $"{x.Dest}"));
        Assert.True(patches.Min(x => x.Dest.yMin) <= 2 * 71 && patches.Max(x => x.Dest.yMax) >= 2 * 93, string.Join(" ", patches.Select(x => x.Dest)));
        var blob = patches[0];
        // Its picture is where its rectangle says: the rectangle's corners map back through the quad.
        Assert.Equal(blob.Dest.xMin / (2 * W), blob.Uv.xMin, 4);
        Assert.Equal(blob.Dest.yMin / (2.0 * H), blob.Uv.yMin, 4);
    }

    [Fact]
    public void A_mirrored_quads_patch_runs_its_picture_backwards_as_the_quad_does()
    {
        var p = BandedPicture.Analyse(Gradient(), W, H)!;
        var quad = new MeshQuad(new Rect(0, 0, W, H), new Rect(1, 0, -1, 1));
        var pieces = new BandedPicture.Piece[64];
        int n = p.Pieces(quad, pieces);
        var blob = pieces.Take(n).First(x => !x.Flat && x.Dest.yMax < H - 60);
        // Columns 60..99 from the left show mirrored at 160-100..160-60.
        Assert.True(blob.Uv.width < 0);
        Assert.Equal(1 - blob.Dest.xMin / W, blob.Uv.xMin, 4);
        Assert.Equal(1 - blob.Dest.xMax / W, blob.Uv.xMax, 4);
    }

    public static TheoryData<string, Rect, Rect> Quads => new()
    {
        { "whole", new Rect(0, 0, W, H), new Rect(0, 0, 1, 1) },
        { "lower half, stretched", new Rect(-30, 10, 2 * W, H), new Rect(0, 0, 1, 0.5f) },
        { "mirrored", new Rect(0, 0, W, H), new Rect(1, 0, -1, 1) },
        { "upside down, part", new Rect(5, 5, 100, 150), new Rect(0.2f, 0.9f, 0.6f, -0.7f) },
    };

    [Theory]
    [MemberData(nameof(Quads))]
    public void Strips_cut_round_the_patches_and_the_patches_cover_every_point_of_the_quad_once(string what, Rect dest, Rect uv)
    {
        var p = BandedPicture.Analyse(Gradient(), W, H)!;
        var pieces = new BandedPicture.Piece[256];
        int n = p.Pieces(new MeshQuad(dest, uv), pieces);
        Assert.True(n < pieces.Length, what);
        // Sample points off the pixel grid, so none falls on an edge.
        for (float y = dest.yMin + 0.3f; y < dest.yMax; y += 0.77f)
            for (float x = dest.xMin + 0.3f; x < dest.xMax; x += 0.77f)
            {
                int inside = 0;
                for (int i = 0; i < n; i++)
                {
                    var d = pieces[i].Dest;
                    if (x <= d.xMin || x >= d.xMax || y <= d.yMin || y >= d.yMax) continue;
                    inside++;
                    if (!pieces[i].Flat) continue;
                    // A flat piece shows the strip's blend at the point's row.
                    float row = (1 - (uv.yMin + (y - dest.yMin) / dest.height * uv.height)) * H;
                    var strip = p.Strips.Single(s => s.Row0 <= row && row < s.Row1);
                    var want = Vector3.Lerp(strip.Top, strip.Bottom, (row - strip.Row0) / (strip.Row1 - strip.Row0));
                    float t = (d.yMax - y) / d.height;
                    var got = Vector3.Lerp(pieces[i].Top, pieces[i].Bottom, t);
                    Assert.True(Vector3.Distance(want, got) < 0.01f, $"{what} at ({x}, {y}): {got}, want {want}");
                }
                Assert.True(inside == 1, $"{what}: ({x}, {y}) in {inside} pieces");
            }
    }

    // A gradient of random slope and bends with random marks on it: blobs, dots, marks on the edges and side by side.
    static byte[] Generated(int seed, out int w, out int h)
    {
        var rnd = new Random(seed);
        w = rnd.Next(128, 321);
        h = rnd.Next(128, 321);
        var rgba = new byte[w * h * 4];
        int every = rnd.Next(3, 20), bend = rnd.Next(h);
        for (int y = 0; y < h; y++)
        {
            byte g = (byte)(y < bend ? 120 + y / every : 120 + bend / every - (y - bend) / (every + 3));
            for (int x = 0; x < w; x++) Put(rgba, w, x, y, 180, g, (byte)(60 + y / 40));
        }
        int marks = rnd.Next(0, 10);
        for (int m = 0; m < marks; m++)
        {
            int mw = rnd.Next(1, 50), mh = rnd.Next(1, 50), x0 = rnd.Next(-10, w), y0 = rnd.Next(-10, h);
            var (r, g, b) = ((byte)rnd.Next(256), (byte)rnd.Next(256), (byte)rnd.Next(256));
            bool round = rnd.Next(2) == 0;
            for (int y = Math.Max(0, y0); y < Math.Min(h, y0 + mh); y++)
                for (int x = Math.Max(0, x0); x < Math.Min(w, x0 + mw); x++)
                {
                    float dx = (x - x0 - mw / 2f) / (mw / 2f), dy = (y - y0 - mh / 2f) / (mh / 2f);
                    if (!round || dx * dx + dy * dy <= 1) Put(rgba, w, x, y, r, g, b);
                }
        }
        return rgba;
    }

    static void Put(byte[] rgba, int w, int x, int y, byte r, byte g, byte b)
    {
        int i = (y * w + x) * 4;
        rgba[i] = r; rgba[i + 1] = g; rgba[i + 2] = b; rgba[i + 3] = 255;
    }

    public static TheoryData<int> Seeds => new() { 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Any_quad_of_a_generated_picture_is_covered_once_flat_only_where_the_picture_and_its_neighbours_are_their_rows_colour(int seed)
    {
        var rgba = Generated(seed, out int w, out int h);
        var p = BandedPicture.Analyse(rgba, w, h);
        Assert.NotNull(p);
        Assert.Equal(rgba, Rebuild(p, rgba));
        // The strips run on from one to the next, each within half a step of every row's colour.
        Assert.Equal(0, p.Strips[0].Row0);
        Assert.Equal(h, p.Strips[^1].Row1);
        for (int i = 1; i < p.Strips.Length; i++) Assert.Equal(p.Strips[i - 1].Row1, p.Strips[i].Row0);
        foreach (var s in p.Strips)
            for (int y = s.Row0; y < s.Row1; y++)
            {
                var b = p.Bands.Single(b => b.Row0 <= y && y < b.Row1);
                var off = Vector3.Abs(Vector3.Lerp(s.Top, s.Bottom, (y + 0.5f - s.Row0) / (s.Row1 - s.Row0)) - new Vector3(b.R, b.G, b.B));
                Assert.True(MathF.Max(off.X, MathF.Max(off.Y, off.Z)) <= 0.75f, $"seed {seed}: row {y} off by {off}");
            }
        var rnd = new Random(seed * 31);
        var pieces = new BandedPicture.Piece[2048];
        for (int round = 0; round < 4; round++)
        {
            // A part of the picture, either way round, stretched over a rectangle.
            float u0 = round == 0 ? 0 : (float)rnd.NextDouble() * 0.5f, u1 = round == 0 ? 1 : u0 + 0.1f + (float)rnd.NextDouble() * (1 - u0 - 0.1f);
            float v0 = round == 0 ? 0 : (float)rnd.NextDouble() * 0.5f, v1 = round == 0 ? 1 : v0 + 0.1f + (float)rnd.NextDouble() * (1 - v0 - 0.1f);
            bool flipX = rnd.Next(2) == 0 && round > 0, flipY = rnd.Next(2) == 0 && round > 0;
            var uv = new Rect(flipX ? u1 : u0, flipY ? v1 : v0, flipX ? u0 - u1 : u1 - u0, flipY ? v0 - v1 : v1 - v0);
            var dest = new Rect(rnd.Next(-50, 50), rnd.Next(-50, 50), (u1 - u0) * w * (0.5f + (float)rnd.NextDouble()), (v1 - v0) * h * (0.5f + (float)rnd.NextDouble()));
            int n = p.Pieces(new MeshQuad(dest, uv), pieces);
            Assert.True(n < pieces.Length);
            for (float y = dest.yMin + 0.31f; y < dest.yMax; y += 1.37f)
                for (float x = dest.xMin + 0.29f; x < dest.xMax; x += 1.41f)
                {
                    // The texel the quad shows there.
                    float tu = uv.xMin + (x - dest.xMin) / dest.width * uv.width, tv = uv.yMin + (y - dest.yMin) / dest.height * uv.height;
                    float row = (1 - tv) * h;
                    int tx = Math.Clamp((int)(tu * w), 0, w - 1), ty = Math.Clamp((int)row, 0, h - 1);
                    int inside = 0;
                    for (int i = 0; i < n; i++)
                    {
                        var piece = pieces[i];
                        var d = piece.Dest;
                        if (x <= d.xMin || x >= d.xMax || y <= d.yMin || y >= d.yMax) continue;
                        inside++;
                        if (!piece.Flat)
                        {
                            // A patch shows the same part of the picture as the quad there.
                            float pu = piece.Uv.xMin + (x - d.xMin) / d.width * piece.Uv.width, pv = piece.Uv.yMin + (y - d.yMin) / d.height * piece.Uv.height;
                            Assert.True(MathF.Abs(pu - tu) * w < 0.01f && MathF.Abs(pv - tv) * h < 0.01f, $"seed {seed}: patch at ({x}, {y}) shows ({pu}, {pv}), want ({tu}, {tv})");
                            continue;
                        }
                        for (int ny = Math.Max(0, ty - 1); ny <= Math.Min(h - 1, ty + 1); ny++)
                            for (int nx = Math.Max(0, tx - 1); nx <= Math.Min(w - 1, tx + 1); nx++)
                                Assert.True(SameAsRow(p, rgba, w, nx, ny), $"seed {seed}: flat at ({x}, {y}) over texel ({nx}, {ny}) that differs from its row");
                        var strip = p.Strips.Single(s => s.Row0 <= row && row < s.Row1);
                        var want = Vector3.Lerp(strip.Top, strip.Bottom, (row - strip.Row0) / (strip.Row1 - strip.Row0));
                        var got = Vector3.Lerp(piece.Top, piece.Bottom, (d.yMax - y) / d.height);
                        Assert.True(Vector3.Distance(want, got) < 0.02f, $"seed {seed}: flat at ({x}, {y}) shows {got}, want {want}");
                    }
                    Assert.True(inside == 1, $"seed {seed}, round {round}: ({x}, {y}) in {inside} pieces");
                }
        }
    }

    static bool SameAsRow(BandedPicture p, byte[] rgba, int w, int x, int y)
    {
        var b = p.Bands.Single(b => b.Row0 <= y && y < b.Row1);
        int i = (y * w + x) * 4;
        return rgba[i] == b.R && rgba[i + 1] == b.G && rgba[i + 2] == b.B;
    }

    // The picture as its bands and patches paint it, texel by texel: bands first, patches copied over them.
    static byte[] Rebuild(BandedPicture p, byte[] source)
    {
        var rgba = new byte[p.Width * p.Height * 4];
        foreach (var b in p.Bands)
            for (int y = b.Row0; y < b.Row1; y++)
                for (int x = 0; x < p.Width; x++)
                    Put(rgba, p.Width, x, y, b.R, b.G, b.B);
        foreach (var q in p.Patches)
            for (int y = q.Y0; y < q.Y1; y++)
                Array.Copy(source, (y * p.Width + q.X0) * 4, rgba, (y * p.Width + q.X0) * 4, (q.X1 - q.X0) * 4);
        return rgba;
    }
}
