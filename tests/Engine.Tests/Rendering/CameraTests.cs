/*
 * Checks the camera's point conversion, the choice of main camera, and the order and culling of
 * drawn sprites. The drawing tests set up renderers, step the host once per frame and read the
 * sprite commands left in the collector's list, where position in the list is draw order. A
 * half-height of 6.4 units on the 1280 pixel high screen gives 100 pixels per unit, so x = 1 is
 * expected at pixel 460.
 */
using System.Numerics;
using CapsuleCats.TestHost;

namespace CapsuleCats.Engine.Tests.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// Pixels per unit are the screen height over twice the orthographic size, and the camera's
    /// position falls on the screen centre, with y pointing up. In the fourth row 1920 / 12.8 =
    /// 150, so the point one unit right of and above the camera lands at 540 + 150 = 690 and 960 +
    /// 150 = 1110.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 5f, 0f, 0f, 0f, 0f, 360f, 640f)]
    [InlineData(720, 1280, 5f, 0f, 0f, 2f, 5f, 616f, 1280f)]
    [InlineData(1080, 1920, 6.4f, 1f, -1f, 1f, -1f, 540f, 960f)]
    [InlineData(1080, 1920, 6.4f, 1f, -1f, 2f, 0f, 690f, 1110f)]
    [InlineData(1280, 720, 3.6f, 0f, 0f, -6.4f, -3.6f, 0f, 0f)]
    public void World_and_screen_points_convert_both_ways(int w, int h, float size, float camX, float camY, float x, float y, float sx, float sy)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = w, ScreenHeight = h });
        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.orthographicSize = size;
        cam.transform.localPosition = new Vector3(camX, camY, -10);

        var screen = cam.WorldToScreenPoint(new Vector3(x, y, 0));
        var back = cam.ScreenToWorldPoint(new Vector2(screen.X, screen.Y));

        Assert.Equal(sx, screen.X, 2);
        Assert.Equal(sy, screen.Y, 2);
        Assert.Equal(x, back.X, 4);
        Assert.Equal(y, back.Y, 4);
        // The host's own conversion, which the pointer helpers' world coordinates suggest as a
        // counterpart, has to agree with the camera's to within 0.01 pixel.
        Assert.Equal(new Vector2(sx, sy), host.WorldToScreen(new Vector2(x, y)), new ToleranceComparer(0.01f));
    }

    [Fact]
    public void The_main_camera_is_the_flagged_one_else_the_first_enabled()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("First").AddComponent<Camera>();
        var flagged = new GameObject("Flagged").AddComponent<Camera>();
        // With no camera flagged, creating a second one does not displace the first.
        Assert.Same(first, Camera.main);
        flagged.isMain = true;
        Assert.Same(flagged, Camera.main);
        // The flag stays set, but a disabled camera is passed over and the choice falls back to
        // the first enabled one.
        flagged.enabled = false;
        Assert.Same(first, Camera.main);
    }

    [Fact]
    public void Sprites_draw_by_sorting_order_then_farther_first_at_their_pixel_size()
    {
        using var host = new HeadlessHost();
        new GameObject("Main Camera").AddComponent<Camera>().orthographicSize = 6.4f; // 100 pixels per unit at 1280 high
        var sprite = Sprites.Get("UI/Circle");
        void Make(float x, int order, float z)
        {
            var r = new GameObject("Sprite").AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            r.sortingOrder = order;
            r.transform.localPosition = new Vector3(x, 0, z);
        }
        // The three differ in x so that each can be recognised by its pixel column: 460, 560 and
        // 660.
        Make(1, 1, -9); // front by order, although farther than nothing
        Make(2, 0, 5);  // far
        Make(3, 0, -5); // near

        host.Step();

        var drawn = host.Collector.List.Items.ToArray().Where(c => c.Kind == DrawKind.Sprite).ToList();
        Assert.Equal(3, drawn.Count);
        // Sorting order comes before depth: the two sprites of order 0 go first, far (560) before
        // near (660), and the one of order 1 is last although its z of -9 is the nearest.
        Assert.Equal([560f, 660f, 460f], drawn.Select(c => c.Center.X));
        Assert.All(drawn, c => Assert.Equal(new Vector2(sprite.width, sprite.height), c.Size));
        Assert.Equal(1, host.Renderer.Frames);
    }

    [Fact]
    public void The_draw_order_follows_a_moved_parent_or_a_changed_order_on_the_next_frame()
    {
        using var host = new HeadlessHost();
        new GameObject("Main Camera").AddComponent<Camera>().orthographicSize = 6.4f;
        var sprite = Sprites.Get("UI/Circle");
        var parents = new List<Transform>();
        var renderers = new List<SpriteRenderer>();
        for (int i = 0; i < 3; i++)
        {
            var parent = new GameObject($"Holder {i}").transform;
            parent.localPosition = new Vector3(i, 0, 3 - i); // nearer one by one: drawn in the order made
            var r = new GameObject($"Sprite {i}").AddComponent<SpriteRenderer>();
            r.transform.SetParent(parent);
            r.sprite = sprite;
            parents.Add(parent);
            renderers.Add(r);
        }
        // Each call steps one frame, so a change made just before it must already show in the
        // result.
        float[] Order()
        {
            host.Step();
            return host.Collector.List.Items.ToArray().Where(c => c.Kind == DrawKind.Sprite).Select(c => c.Center.X).ToArray();
        }

        Assert.Equal([360f, 460f, 560f], Order());
        // A second frame with nothing changed must keep the same order.
        Assert.Equal([360f, 460f, 560f], Order());
        // The first holder comes nearest: its child's world depth changes although its own does not.
        parents[0].localPosition = new Vector3(0, 0, -1);
        Assert.Equal([460f, 560f, 360f], Order());
        // A lower sorting order puts this sprite first, whatever its depth.
        renderers[2].sortingOrder = -1;
        Assert.Equal([560f, 460f, 360f], Order());
        // Two changes in one frame that cancel out: the sprite loses its lower order, but its
        // world z becomes 1 + 5 = 6, the farthest, so it is still drawn first.
        renderers[2].transform.localPosition = new Vector3(0, 0, 5);
        renderers[2].sortingOrder = 0;
        Assert.Equal([560f, 460f, 360f], Order());
    }

    /// <summary>
    /// Random edits are compared with a full sort made anew each frame; the seed fixes the
    /// sequence, so a failing case can be repeated.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Sprites_keep_the_sorted_order_through_frames_of_moves_toggles_and_new_renderers(int seed)
    {
        using var host = new HeadlessHost();
        new GameObject("Main Camera").AddComponent<Camera>().orthographicSize = 6.4f;
        var random = new Random(seed);
        var holders = new List<Transform>();
        var renderers = new List<SpriteRenderer>();
        void Make()
        {
            var r = new GameObject($"Sprite {renderers.Count}").AddComponent<SpriteRenderer>();
            // Few orders and depths, so that many keys tie and the sequence has to break them.
            r.sortingOrder = random.Next(3);
            // x stays within -3 to 2.9 and y within -6 to 5.9, inside the visible 3.6 by 6.4
            // half-extents, and holders move only in z. Culling therefore never removes a sprite
            // that the expected list contains.
            r.transform.localPosition = new Vector3(random.Next(-30, 30) / 10f, random.Next(-60, 60) / 10f, random.Next(3));
            if (holders.Count > 0 && random.Next(2) == 0) r.transform.SetParent(holders[random.Next(holders.Count)]);
            // The name is unique because the count is read before this renderer is added, so
            // sprites whose sort keys tie can still be told apart.
            r.sprite = new Sprite($"Test/Order {renderers.Count}", "", 4, 4, new Vector2(0.5f, 0.5f), Vector4.Zero);
            renderers.Add(r);
        }
        for (int i = 0; i < 4; i++) holders.Add(new GameObject($"Holder {i}").transform);
        for (int i = 0; i < 60; i++) Make();

        for (int frame = 0; frame < 40; frame++)
        {
            // Most frames change little, some a lot.
            int changes = frame % 10 == 9 ? 40 : random.Next(4);
            for (int k = 0; k < changes; k++)
            {
                var r = renderers[random.Next(renderers.Count)];
                switch (random.Next(6))
                {
                    case 0: r.sortingOrder = random.Next(3); break;
                    case 1: r.transform.localPosition = r.transform.localPosition with { Z = random.Next(3) }; break;
                    // Moving a holder changes the world depth of its children without touching
                    // their own transforms.
                    case 2: holders[random.Next(holders.Count)].localPosition = new Vector3(0, 0, random.Next(-2, 3)); break;
                    case 3: r.enabled = !r.enabled; break;
                    case 4: r.gameObject.SetActive(!r.gameObject.activeSelf); break;
                    default: Make(); break;
                }
            }
            host.Step();

            // The expected order is worked out from the world's renderer list without using the
            // drawn result, leaving out what should not show: no sprite, disabled, fully
            // transparent or inactive.
            var expected = host.World.SpriteRenderers
                .Where(r => r.sprite != null && r.enabled && r.color.a > 0 && r.gameObject.activeInHierarchy)
                .OrderBy(r => r.sortingOrder).ThenByDescending(r => r.transform.position.Z) // stable: ties keep the list's order
                .Select(r => r.sprite!.name);
            var drawn = host.Collector.List.Items.ToArray().Where(c => c.Sprite != null).Select(c => c.Sprite!.name);
            Assert.Equal(expected, drawn);
        }
    }

    /// <summary>
    /// The tile reaches 3.5 units sideways and 0.5 up and down, so it shows while |x| is below 7.1
    /// and |y| below 6.9. Turned by 45 degrees it reaches (3.5 + 0.5) * 0.707, about 2.83, so at x
    /// 6.2 its corner comes back to 3.37, inside the edge at 3.6, while at 7.3 it stops at 4.47.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, true)]        // in the middle
    [InlineData(6.9f, 0f, 0f, true)]      // mostly off to the right, its left edge still on screen
    [InlineData(7.3f, 0f, 0f, false)]     // wholly off to the right
    [InlineData(0f, -7.0f, 0f, false)]    // wholly below
    [InlineData(0f, 6.85f, 0f, true)]     // its lower edge pokes in at the top
    [InlineData(6.2f, 0f, 45f, true)]     // turned, a corner reaches back onto the screen
    [InlineData(7.3f, 0f, 45f, false)]    // turned, and still clear of it
    public void Sprites_wholly_off_screen_are_not_drawn(float x, float y, float rotation, bool drawn)
    {
        using var host = new HeadlessHost(); // 720x1280, 100 pixels per unit: the screen spans x -3.6..3.6, y -6.4..6.4
        new GameObject("Main Camera").AddComponent<Camera>().orthographicSize = 6.4f;
        var r = new GameObject("Tile").AddComponent<SpriteRenderer>();
        r.sprite = Sprites.Get("UI/White");
        // Dividing by the sprite's own pixel size makes the tile 700 by 100 pixels whatever the
        // picture measures.
        r.transform.localScale = new Vector3(700f / r.sprite.width, 100f / r.sprite.height, 1); // 7 by 1 units
        r.transform.localPosition = new Vector3(x, y, 0);
        r.transform.localRotationZ = rotation;

        host.Step();

        Assert.Equal(drawn, host.Collector.List.Items.ToArray().Any(c => c.Kind == DrawKind.Sprite));
    }

    sealed class ToleranceComparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that differ slightly can count as equal, and equal values must share a hash
        /// code, so one constant serves for all.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
