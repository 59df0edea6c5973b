using System.Numerics;
using CapsuleCats.Engine.Tests.Support;
using CapsuleCats.TestHost;

namespace CapsuleCats.Engine.Tests.Rendering;

/// <summary>What a later opaque picture hides is dropped from the draw list, and large quads are cut around it.</summary>
public sealed class OcclusionTests
{
    // A 720x1280 screen at canvas scale 1: canvas units are pixels, centred at (360, 640).
    static readonly Vector2 Middle = new(360, 640);
    // A sliced panel whose middle is solid from 18 pixels in, as the game's panel sprite.
    static readonly Sprite Panel = new("Test/Panel", "", 160, 160, new Vector2(0.5f, 0.5f), new Vector4(48, 48, 48, 48), opaqueInset: 18);
    static readonly Sprite Solid = new("Test/Solid", "", 8, 8, new Vector2(0.5f, 0.5f), Vector4.Zero, opaqueInset: 0);
    static readonly Sprite Soft = new("Test/Soft", "", 64, 64, new Vector2(0.5f, 0.5f), Vector4.Zero);

    static Image Picture(Transform parent, string name, Sprite sprite, Vector2 size, Vector2 position = default, ImageType type = ImageType.Simple)
    {
        var image = Ui.Image(parent, name, size, position);
        image.sprite = sprite;
        image.type = type;
        return image;
    }

    static List<DrawCommand> Drawn(HeadlessHost host) =>
        host.Collector.Collect(host.World).Items.ToArray().Where(c => c.Kind is DrawKind.Sprite or DrawKind.Rect or DrawKind.Text).ToList();

    static Rect Area(in DrawCommand c) => c.Cropped
        ? new Rect(c.Center.X + c.Crop.x, c.Center.Y + c.Crop.y, c.Crop.width, c.Crop.height)
        : new Rect(c.Center.X - MathF.Abs(c.Size.X) / 2, c.Center.Y - MathF.Abs(c.Size.Y) / 2, MathF.Abs(c.Size.X), MathF.Abs(c.Size.Y));

    [Fact]
    public void What_lies_wholly_inside_a_later_panels_solid_middle_is_not_drawn()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        Picture(canvas.transform, "Hidden", Soft, new Vector2(100, 100), new Vector2(-50, 0));
        Picture(canvas.transform, "Half out", Soft, new Vector2(100, 100), new Vector2(-270, 0));
        var label = Ui.Node(canvas.transform, "Hidden text", new Vector2(200, 40), new Vector2(0, 150)).AddComponent<Text>();
        label.text = "under the panel";
        label.fontSize = 30;
        Picture(canvas.transform, "Panel", Panel, new Vector2(600, 800), type: ImageType.Sliced);
        Picture(canvas.transform, "On top", Soft, new Vector2(100, 100));

        var drawn = Drawn(host);

        Assert.DoesNotContain(drawn, c => c.Sprite == Soft && Area(c).center == Middle + new Vector2(-50, 0));
        Assert.DoesNotContain(drawn, c => c.Kind == DrawKind.Text);
        Assert.Contains(drawn, c => c.Sprite == Soft && Area(c).center == Middle + new Vector2(-270, 0));
        Assert.Contains(drawn, c => c.Sprite == Soft && Area(c).center == Middle);
        Assert.Contains(drawn, c => c.Sprite == Panel);
    }

    [Theory]
    [InlineData(0.5f, 0f)]  // a panel fading in
    [InlineData(1f, 20f)]   // a turned panel
    public void A_see_through_or_turned_panel_hides_nothing(float alpha, float degrees)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        Picture(canvas.transform, "Below", Soft, new Vector2(100, 100));
        var panel = Picture(canvas.transform, "Panel", Panel, new Vector2(600, 800), type: ImageType.Sliced);
        panel.gameObject.AddComponent<CanvasGroup>().alpha = alpha;
        panel.transform.localRotationZ = degrees;

        Assert.Contains(Drawn(host), c => c.Sprite == Soft);
    }

    [Fact]
    public void A_panel_that_is_clipped_hides_only_what_its_clip_shows()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        Picture(canvas.transform, "Left", Soft, new Vector2(80, 80), new Vector2(-150, 0));
        Picture(canvas.transform, "Right", Soft, new Vector2(80, 80), new Vector2(150, 0));
        var viewport = Ui.Node(canvas.transform, "Viewport", new Vector2(300, 400), new Vector2(-150, 0));
        viewport.AddComponent<RectMask2D>();
        Picture(viewport.transform, "Row", Panel, new Vector2(600, 300), type: ImageType.Sliced);

        var drawn = Drawn(host);

        Assert.DoesNotContain(drawn, c => c.Sprite == Soft && Area(c).center.X < Middle.X);
        Assert.Contains(drawn, c => c.Sprite == Soft && Area(c).center.X > Middle.X);
    }

    [Theory]
    [InlineData(true)]   // a background picture
    [InlineData(false)]  // a flat rectangle short of the whole screen (over all of it, it would be a dimming)
    public void A_large_quad_under_a_panel_is_drawn_as_the_bands_around_the_panels_solid_middle(bool picture)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var size = picture ? new Vector2(1120, 1680) : new Vector2(700, 1200);
        var back = Ui.Image(canvas.transform, "Back", size);
        if (picture) back.sprite = Soft;
        back.color = new Color(0.1f, 0.1f, 0.1f, 0.6f);
        var panel = Picture(canvas.transform, "Panel", Panel, new Vector2(600, 800), new Vector2(20, -30), ImageType.Sliced);

        var drawn = Drawn(host);
        // The panel's solid middle (18 pixels in); a little of its rim is drawn over as well, never less.
        var core = Rect.MinMax(Middle.X + 20 - 300 + 18, Middle.Y - 30 - 400 + 18, Middle.X + 20 + 300 - 18, Middle.Y - 30 + 400 - 18);
        var deep = Rect.MinMax(core.xMin + 3, core.yMin + 3, core.xMax - 3, core.yMax - 3);
        // Only what the screen shows of the quad is drawn.
        var full = new Rect(Middle.X - size.X / 2, Middle.Y - size.Y / 2, size.X, size.Y).Intersect(new Rect(0, 0, 720, 1280));
        var bands = drawn.Where(c => c.Kind == (picture ? DrawKind.Sprite : DrawKind.Rect) && c.Sprite != Panel).Select(c => Area(c)).ToList();

        Assert.InRange(bands.Count, 2, 4);
        // The bands cover the whole (visible) quad but the middle, once, cut along whole pixels.
        float area = bands.Sum(b => b.width * b.height);
        Assert.InRange(area, full.width * full.height - core.width * core.height, full.width * full.height - deep.width * deep.height);
        for (int i = 0; i < bands.Count; i++)
        {
            var b = bands[i];
            Assert.True(b.Intersect(deep).width * b.Intersect(deep).height < 0.5f, $"the band {b} covers the panel's middle {deep}");
            Assert.True(b.xMin >= full.xMin - 0.01f && b.xMax <= full.xMax + 0.01f && b.yMin >= full.yMin - 0.01f && b.yMax <= full.yMax + 0.01f);
            for (int j = i + 1; j < bands.Count; j++) Assert.True(b.Intersect(bands[j]).width * b.Intersect(bands[j]).height < 0.01f);
        }
        // The picture stays where it was: each band shows its own part of it.
        if (picture) Assert.All(drawn.Where(c => c.Sprite == Soft), c => Assert.Equal(full.center, c.Center));
    }

    [Fact]
    public void A_band_shows_the_part_of_the_picture_it_covers()
    {
        var c = new DrawCommand
        {
            Kind = DrawKind.Sprite, Sprite = Soft, Size = new Vector2(200, 100), Color = Color.white, Scale = 1, FillAmount = 1,
            Cropped = true, Crop = Rect.MinMax(-100, 20, 100, 50),
        };
        var quads = new MeshQuad[SpriteMesh.MaxQuads];
        int n = SpriteMesh.Build(c, quads);

        var q = Assert.Single(quads[..n]);
        Assert.Equal(Rect.MinMax(-100, 20, 100, 50), q.Dest);
        Assert.Equal(0.7f, q.Uv.yMin, 4);
        Assert.Equal(1f, q.Uv.yMax, 4);
        Assert.Equal(1f, q.Uv.width, 4);
    }

    [Fact]
    public void A_panel_hides_nothing_drawn_after_it_and_is_cut_round_the_rows_over_it()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        Picture(canvas.transform, "Panel", Panel, new Vector2(600, 800), type: ImageType.Sliced);
        Picture(canvas.transform, "Row 1", Solid, new Vector2(500, 120), new Vector2(0, 150));
        Picture(canvas.transform, "Row 2", Solid, new Vector2(500, 120), new Vector2(0, -150));
        Picture(canvas.transform, "Icon", Soft, new Vector2(60, 60));

        var drawn = Drawn(host);

        Assert.Equal(2, drawn.Count(c => c.Sprite == Solid));
        Assert.Single(drawn, c => c.Sprite == Soft);
        // The panel's pieces show all of it but what the rows hide, once.
        var pieces = drawn.Where(c => c.Sprite == Panel).Select(c => Area(c)).ToList();
        Assert.True(pieces.Count > 1);
        // (the rows are opaque to their edges, so they hide all they cover)
        Assert.Equal(600 * 800 - 2 * 500 * 120, pieces.Sum(p => p.width * p.height), 0);
        var rows = new[] { new Rect(Middle.X - 250, Middle.Y + 90, 500, 120), new Rect(Middle.X - 250, Middle.Y - 210, 500, 120) };
        foreach (var p in pieces)
            foreach (var r in rows)
                Assert.True(p.Intersect(r).width * p.Intersect(r).height < 0.5f, $"the piece {p} is under the row {r}");
    }

    // The background is two tiles, one above the other, sliding as the camera moves.
    [Theory]
    [InlineData(0f, true)]     // edge to edge
    [InlineData(-200f, true)]  // overlapping
    [InlineData(20f, false)]   // a gap between the tiles
    public void Opaque_tiles_that_cover_the_screen_make_its_clear_needless(float gap, bool hidden)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        Picture(canvas.transform, "Upper", Solid, new Vector2(720, 1000), new Vector2(0, 500 + gap / 2));
        Picture(canvas.transform, "Lower", Solid, new Vector2(720, 1000), new Vector2(0, -500 - gap / 2));
        Picture(canvas.transform, "Cat", Soft, new Vector2(100, 100));

        host.Collector.Collect(host.World);

        Assert.Equal(hidden, host.Collector.List.ClearHidden);
    }

    [Fact]
    public void A_screens_dimming_learns_the_solid_middles_drawn_after_it_and_not_those_under_it()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var under = Picture(canvas.transform, "Under", Panel, new Vector2(300, 300), new Vector2(0, 400), ImageType.Sliced);
        var mask = Ui.Image(canvas.transform, "Mask", new Vector2(2000, 2000));
        mask.color = new Color(0, 0, 0, 0.6f);
        mask.hole = new ImageHole(new Rect(300, 600, 100, 80), 20, 6);
        Picture(canvas.transform, "Over", Panel, new Vector2(600, 400), new Vector2(0, -300), ImageType.Sliced);
        Picture(canvas.transform, "Soft", Soft, new Vector2(400, 400));

        var list = host.Collector.Collect(host.World);
        var dim = list.Items.ToArray().Single(c => c.Kind == DrawKind.Dim);

        // Only the panel over it, and only its solid middle, in whole pixels: the soft picture hides nothing.
        Assert.Equal(1, dim.CoveredCount);
        AssertSolidMiddle(list.Covered[dim.CoveredFirst], Rect.MinMax(Middle.X - 300 + 18, Middle.Y - 300 - 200 + 18, Middle.X + 300 - 18, Middle.Y - 300 + 200 - 18));
        Assert.NotNull(under);
    }

    [Fact]
    public void A_backdrop_under_a_grid_of_solid_seats_is_drawn_round_all_of_them()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var back = Ui.Image(canvas.transform, "Back", new Vector2(720, 1280));
        back.sprite = Soft;
        var seats = new List<Rect>();
        // Three rows of three, as the board's seats, and a panel below them: more pieces than a few.
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 3; col++)
            {
                var at = new Vector2((col - 1) * 200, (row - 1) * 200 + 100);
                Picture(canvas.transform, $"Seat {row} {col}", Solid, new Vector2(150, 150), at);
                seats.Add(new Rect(Middle.X + at.X - 75, Middle.Y + at.Y - 75, 150, 150));
            }
        Picture(canvas.transform, "Panel", Panel, new Vector2(600, 300), new Vector2(0, -450), ImageType.Sliced);

        var pieces = Drawn(host).Where(c => c.Sprite == Soft).Select(c => Area(c)).ToList();

        Assert.True(pieces.Count > 16, $"{pieces.Count} pieces");
        float area = pieces.Sum(p => p.width * p.height);
        // The screen without the seats and (most of) the panel's solid middle, each pixel once.
        Assert.InRange(area, 720 * 1280 - 9 * 150 * 150 - (600 - 36) * (300 - 36), 720 * 1280 - 9 * 150 * 150 - (600 - 42) * (300 - 42));
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++) Assert.True(pieces[i].Intersect(pieces[j]).width * pieces[i].Intersect(pieces[j]).height < 0.01f);
        foreach (var seat in seats)
            Assert.All(pieces, p => Assert.True(p.Intersect(seat).width * p.Intersect(seat).height < 0.01f, $"{p} over {seat}"));
    }

    // A turned picture cannot be split round a panel as an upright quad is; it learns the solid middles drawn over it
    // that reach it, and the renderer leaves out what of it they hide.
    [Theory]
    [InlineData(700, true)]
    [InlineData(150, false)]  // too small to be worth the cutting
    public void A_large_turned_picture_learns_the_solid_middles_drawn_over_it(float size, bool learns)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        Picture(canvas.transform, "Under", Panel, new Vector2(300, 300), new Vector2(0, 400), ImageType.Sliced);
        var rays = Picture(canvas.transform, "Rays", Soft, new Vector2(size, size));
        rays.transform.localRotationZ = 17;
        Picture(canvas.transform, "Over", Panel, new Vector2(600, 400), new Vector2(0, -100), ImageType.Sliced);
        // A solid seat the rays do not reach.
        Picture(canvas.transform, "Far", Solid, new Vector2(100, 100), new Vector2(-300, -580));

        var list = host.Collector.Collect(host.World);
        var turned = list.Items.ToArray().Single(c => c.Sprite == Soft);

        if (!learns)
        {
            Assert.Equal(0, turned.CoveredCount);
            return;
        }
        Assert.Equal(1, turned.CoveredCount);
        AssertSolidMiddle(list.Covered[turned.CoveredFirst], Rect.MinMax(Middle.X - 300 + 18, Middle.Y - 100 - 200 + 18, Middle.X + 300 - 18, Middle.Y - 100 + 200 - 18));
    }

    // Within the solid middle (a little of it may be left to what is under it, never more), cut along whole pixels.
    static void AssertSolidMiddle(Rect covered, Rect core)
    {
        Assert.Equal(covered, covered.Intersect(core));
        Assert.InRange(covered.width * covered.height, (core.width - 6) * (core.height - 6), core.width * core.height);
        foreach (var edge in (float[])[covered.xMin, covered.yMin, covered.xMax, covered.yMax]) Assert.Equal(MathF.Round(edge), edge);
    }
}
