using System.Numerics;
using CapsuleCats.Engine.Tests.Support;
using CapsuleCats.TestHost;

namespace CapsuleCats.Engine.Tests.Rendering;

/// <summary>
/// Showing the layers under a dimming overlay dimmed, instead of drawing the overlay over them, gives the
/// same picture; and the collector hands such overlays on as Dim commands.
/// </summary>
public sealed class DimTintTests
{
    // The blending the backend does: the layer over what is there, by the layer's alpha.
    static Vector3 Over(Vector3 below, Color layer) => new Vector3(layer.r, layer.g, layer.b) * layer.a + below * (1 - layer.a);

    static Vector3 Rgb(Color c) => new(c.r, c.g, c.b);

    public static TheoryData<int> Seeds => new() { 1, 2, 3, 4, 5 };

    [Theory]
    [MemberData(nameof(Seeds))]
    public void Layers_dimmed_one_by_one_show_what_the_overlays_drawn_over_them_show(int seed)
    {
        var random = new Random(seed);
        Color Any(float minAlpha) => new((float)random.NextDouble(), (float)random.NextDouble(), (float)random.NextDouble(), minAlpha + (1 - minAlpha) * (float)random.NextDouble());
        var floor = Any(1);
        var layers = Enumerable.Range(0, 6).Select(_ => Any(0)).ToArray();
        var overlays = Enumerable.Range(0, 1 + seed % 3).Select(_ => Any(0.05f) with { a = 0.05f + 0.9f * (float)random.NextDouble() }).ToArray();
        var hole = new ImageHole(new Rect(10, 10, 40, 30), 8, 6);
        bool withHole = seed % 2 == 0;
        var at = new Vector2((float)random.NextDouble() * 70, (float)random.NextDouble() * 60);

        // Drawn as they are: the floor, the layers, then the overlays (the first one with its cut-out, maybe).
        var drawn = Rgb(floor);
        foreach (var l in layers) drawn = Over(drawn, l);
        for (int i = 0; i < overlays.Length; i++)
        {
            var o = overlays[i];
            if (withHole && i == 0) o = o with { a = o.a * hole.Cover(at) };
            drawn = Over(drawn, o);
        }

        // Folded: the plan of the overlays, from the last back; each layer (and the floor) changed by it.
        var plan = DimPlan.None;
        for (int i = overlays.Length - 1; i >= 0; i--)
        {
            var dim = new DrawCommand { Kind = DrawKind.Dim, Color = overlays[i], HasHole = withHole && i == 0, Hole = hole };
            Assert.True(plan.TryPrepend(dim, out plan));
        }
        var folded = Rgb(plan.Apply(floor, at));
        foreach (var l in layers) folded = Over(folded, plan.Apply(l, at));

        Assert.Equal(drawn.X, folded.X, 4);
        Assert.Equal(drawn.Y, folded.Y, 4);
        Assert.Equal(drawn.Z, folded.Z, 4);
    }

    [Fact]
    public void Two_cut_outs_do_not_fold_into_one_plan()
    {
        var hole = new ImageHole(new Rect(0, 0, 10, 10), 2, 1);
        var dim = new DrawCommand { Kind = DrawKind.Dim, Color = new Color(0, 0, 0, 0.5f), HasHole = true, Hole = hole };
        Assert.True(DimPlan.None.TryPrepend(dim, out var one));
        Assert.False(one.TryPrepend(dim, out var two));
        Assert.Equal(one, two);
    }

    [Theory]
    [InlineData(0.6f, 2000, 2000, false, true)]   // a panel's dimming, larger than the screen
    [InlineData(0.6f, 600, 2000, false, false)]   // not across the whole width
    [InlineData(1f, 2000, 2000, false, false)]    // opaque: a backdrop, not a dimming
    [InlineData(0.62f, 2000, 2000, true, true)]   // a tutorial mask with its cut-out
    public void A_see_through_flat_rectangle_over_the_whole_screen_is_handed_on_as_a_dimming(float alpha, float w, float h, bool cut, bool dim)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var below = Ui.Image(canvas.transform, "Below", new Vector2(100, 100));
        below.sprite = new Sprite("Test/Below", "", 10, 10, new Vector2(0.5f, 0.5f), Vector4.Zero);
        var overlay = Ui.Image(canvas.transform, "Overlay", new Vector2(w, h));
        overlay.color = new Color(0.1f, 0.05f, 0.1f, alpha);
        if (cut) overlay.hole = new ImageHole(new Rect(300, 600, 100, 80), 20, 6);

        var list = host.Collector.Collect(host.World).Items.ToArray();

        Assert.Equal(dim, list.Any(c => c.Kind == DrawKind.Dim));
        if (dim)
        {
            var d = list.Single(c => c.Kind == DrawKind.Dim);
            Assert.Equal(overlay.color, d.Color);
            Assert.Equal(cut, d.HasHole);
            Assert.True(Array.FindIndex(list, c => c.Kind == DrawKind.Sprite) < Array.FindIndex(list, c => c.Kind == DrawKind.Dim));
        }
    }

    [Fact]
    public void A_dimming_inside_a_clip_stays_a_rectangle()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.Canvas();
        var viewport = Ui.Node(canvas.transform, "Viewport", new Vector2(300, 300));
        viewport.AddComponent<RectMask2D>();
        Ui.Image(viewport.transform, "Overlay", new Vector2(2000, 2000)).color = new Color(0, 0, 0, 0.5f);

        var list = host.Collector.Collect(host.World).Items.ToArray();

        Assert.DoesNotContain(list, c => c.Kind == DrawKind.Dim);
        Assert.Contains(list, c => c.Kind == DrawKind.Rect);
    }
}
