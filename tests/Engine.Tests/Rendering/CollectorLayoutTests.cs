/*
 * Builds UI trees under a headless host and checks the collector's draw commands against positions
 * worked out from the same transforms. One test scatters seeded random nodes and calls Collect
 * directly; the other runs frames through host.Step and reads the collector's List afterwards.
 * Both give each image a sprite of its own, which is how a command is traced back to its image.
 * The host is made before the UI objects and disposed when the test ends.
 */
using System.Numerics;
using CapsuleCats.Engine.Tests.Support;
using CapsuleCats.TestHost;

namespace CapsuleCats.Engine.Tests.Rendering;

/// <summary>The collector places every UI picture where its transform says, walking the tree from the top.</summary>
public sealed class CollectorLayoutTests
{
    [Theory]
    [InlineData(1, 720, 1280)]
    [InlineData(2, 540, 960)]
    [InlineData(3, 1280, 720)]
    public void Nested_pictures_land_where_their_transforms_put_them(int seed, int width, int height)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = width, ScreenHeight = height });
        // The fixed seed rebuilds the same tree on each run; adding or reordering a random draw
        // changes the values that come after it.
        var random = new Random(seed);
        float R(float lo, float hi) => lo + (hi - lo) * (float)random.NextDouble();
        var canvas = Ui.Canvas();
        var images = new List<Image>();
        var parents = new List<Transform> { canvas.transform };
        for (int i = 0; i < 40; i++)
        {
            // The list starts with the canvas and gains each new node, so there is a parent from
            // the first round on and nesting reaches varied depths.
            var parent = parents[random.Next(parents.Count)];
            var image = Ui.Image(parent, $"Node {i}", new Vector2(R(20, 300), R(20, 300)), new Vector2(R(-100, 100), R(-100, 100)));
            var rt = image.rectTransform;
            rt.anchorMin = new Vector2(R(0, 0.5f), R(0, 0.5f));
            // A span of zero or more is added, so anchorMax does not fall below anchorMin.
            rt.anchorMax = rt.anchorMin + new Vector2(R(0, 0.5f), R(0, 0.5f));
            rt.pivot = new Vector2(R(0, 1), R(0, 1));
            rt.localScale = new Vector3(R(0.5f, 1.5f), R(0.5f, 1.5f), 1);
            if (random.Next(4) == 0) rt.localRotationZ = R(-30, 30);
            image.sprite = new Sprite($"Test/{i}", "", 10, 10, new Vector2(0.5f, 0.5f), Vector4.Zero);
            images.Add(image);
            parents.Add(rt);
        }

        var list = host.Collector.Collect(host.World).Items.ToArray();

        int compared = 0;
        foreach (var image in images)
        {
            var c = list.FirstOrDefault(c => c.Sprite == image.sprite);
            if (c.Kind == DrawKind.Skip || c.Sprite == null) continue; // off the screen
            var rt = image.rectTransform;
            var m = rt.localToWorld;
            var expected = Vector2.Transform(rt.rect.center, m);
            Assert.Equal(expected.X, c.Center.X, 2);
            Assert.Equal(expected.Y, c.Center.Y, 2);
            // The matrix's first row is where the x axis goes, and its length is the scale
            // whatever the turn: 1.2 turned by 30 degrees gives about (1.04, 0.6), of length 1.2.
            float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
            Assert.Equal(rt.rect.width * sx, MathF.Abs(c.Size.X), 2);
            compared++;
        }
        // Without this floor the test would pass even if the loop skipped every image.
        Assert.True(compared >= 20, $"only {compared} pictures were on the screen to compare");
    }
    [Fact]
    public void A_child_shown_again_or_hidden_is_drawn_or_left_out_on_the_next_frame()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 720, ScreenHeight = 1280 });
        var canvas = Ui.Canvas();
        var panel = Ui.Image(canvas.transform, "Panel", new Vector2(400, 400));
        var row = Ui.Image(panel.transform, "Row", new Vector2(300, 50), new Vector2(0, 100));
        var icon = Ui.Image(row.transform, "Icon", new Vector2(40, 40), new Vector2(-100, 0));
        foreach (var (image, i) in new[] { panel, row, icon }.Select((image, i) => (image, i)))
            image.sprite = new Sprite($"Test/Shown {i}", "", 10, 10, new Vector2(0.5f, 0.5f), Vector4.Zero);
        // Steps a frame before reading, so each call sees the changes made since the last; names
        // come in command order, so the asserts check drawing order too.
        string[] Drawn()
        {
            host.Step();
            return host.Collector.List.Items.ToArray().Where(c => c.Kind == DrawKind.Sprite).Select(c => c.Sprite!.name).ToArray();
        }

        Assert.Equal(["Test/Shown 0", "Test/Shown 1", "Test/Shown 2"], Drawn());
        // Only the row is switched off, yet the icon below it must vanish as well.
        row.gameObject.SetActive(false);
        Assert.Equal(["Test/Shown 0"], Drawn());
        row.gameObject.SetActive(true);
        // Shown again where its parent now puts it.
        panel.rectTransform.anchoredPosition = new Vector2(50, 0);
        Assert.Equal(["Test/Shown 0", "Test/Shown 1", "Test/Shown 2"], Drawn());
        var iconAt = host.Collector.List.Items.ToArray().First(c => c.Sprite?.name == "Test/Shown 2").Center;
        Assert.Equal(Vector2.Transform(icon.rectTransform.rect.center, icon.rectTransform.localToWorld), iconAt);
        Component.Destroy(icon.gameObject);
        Assert.Equal(["Test/Shown 0", "Test/Shown 1"], Drawn());
    }
}
