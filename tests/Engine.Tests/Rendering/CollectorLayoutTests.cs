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
        var random = new Random(seed);
        float R(float lo, float hi) => lo + (hi - lo) * (float)random.NextDouble();
        var canvas = Ui.Canvas();
        var images = new List<Image>();
        var parents = new List<Transform> { canvas.transform };
        for (int i = 0; i < 40; i++)
        {
            var parent = parents[random.Next(parents.Count)];
            var image = Ui.Image(parent, $"Node {i}", new Vector2(R(20, 300), R(20, 300)), new Vector2(R(-100, 100), R(-100, 100)));
            var rt = image.rectTransform;
            rt.anchorMin = new Vector2(R(0, 0.5f), R(0, 0.5f));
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
            float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
            Assert.Equal(rt.rect.width * sx, MathF.Abs(c.Size.X), 2);
            compared++;
        }
        Assert.True(compared >= 20, $"only {compared} pictures were on the screen to compare");
    }
}
