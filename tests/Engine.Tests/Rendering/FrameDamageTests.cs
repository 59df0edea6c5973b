/*
 * Drives FrameDamage through a renderer's steps: Scene fills the one draw list, Compare weighs it
 * against the frame last kept, and Keep makes it the reference for the next. Most tests lay down a
 * reference with Frame, rebuild the scene with a change, then compare again and read Whole,
 * Regions and Bounds. Measure supplies the rectangles and logs which commands were asked about,
 * which shows whether unchanged ones were left alone. The indices used in the tests follow from
 * the order in which Scene adds its commands.
 */
using System.Numerics;

namespace CapsuleCats.Engine.Tests.Rendering;

public sealed class FrameDamageTests
{
    const int W = 540, H = 960;
    static readonly Sprite Picture = new("Test/Picture", "", 10, 10, new Vector2(0.5f, 0.5f), Vector4.Zero);

    /// <summary>
    /// xUnit makes a new instance for each test case, so the list, the kept frame and the log start
    /// out empty every time.
    /// </summary>
    readonly DrawList _list = new();
    readonly FrameDamage _damage = new();
    readonly List<int> _measured = new();

    // A scene: a camera, a row of pictures, a text, a dimming overlay and a clipped picture.
    void Scene(Action<DrawList>? change = null)
    {
        // Resulting indices: 0 the camera, 1 to 8 the row of pictures, 9 the text, 10 the dimming,
        // 11 the clip's start, 12 the clipped picture, 13 the clip's end. Inserting a command here
        // shifts the numbers the tests rely on.
        _list.Clear();
        ref var cam = ref _list.Add(DrawKind.BeginCamera);
        cam.ClearColor = true;
        cam.Clip = new Rect(0, 0, W, H);
        cam.Color = new Color(0.9f, 0.8f, 0.8f);
        for (int i = 0; i < 8; i++) SpriteAt(_list, 40 + i * 60, 100);
        ref var text = ref _list.Add(DrawKind.Text);
        text.Text = Label;
        text.Center = new Vector2(270, 500);
        text.Size = new Vector2(200, 40);
        text.Color = Color.white;
        ref var dim = ref _list.Add(DrawKind.Dim);
        dim.Color = new Color(0, 0, 0, 0.5f);
        ref var clip = ref _list.Add(DrawKind.PushClip);
        clip.Clip = new Rect(100, 600, 300, 200);
        SpriteAt(_list, 250, 700);
        _list.Add(DrawKind.PopClip);
        // Runs once the whole scene is in the list, so a change can reach any command by its
        // index.
        change?.Invoke(_list);
    }

    /// <summary>
    /// Made on first use, since a field initialiser would run before the test has created its host.
    /// Later scenes reuse the same Text.
    /// </summary>
    Text? _label;
    Text Label => _label ??= new GameObject("Label").AddComponent<Text>();

    static void SpriteAt(DrawList list, float x, float y)
    {
        ref var c = ref list.Add(DrawKind.Sprite);
        c.Sprite = Picture;
        c.Center = new Vector2(x, y);
        c.Size = new Vector2(40, 40);
        c.Color = Color.white;
        c.Scale = 1;
        c.FillAmount = 1;
    }

    /// <summary>
    /// Spreads half the size to each side of the centre: a 40 by 40 picture at (160, 100) gives
    /// (140, 80, 180, 120). Clips are not taken into account.
    /// </summary>
    PixelRect Measure(int i)
    {
        _measured.Add(i);
        ref readonly var c = ref _list.Items[i];
        return PixelRect.Around(c.Center.X - c.Size.X / 2, c.Center.Y - c.Size.Y / 2, c.Center.X + c.Size.X / 2, c.Center.Y + c.Size.Y / 2);
    }

    // Draws the frame as a renderer would: compares, then notes where every command drew.
    void Frame(int width = W, int height = H)
    {
        _measured.Clear();
        _damage.Compare(_list, width, height, Measure);
        var bounds = _damage.Bounds;
        // Rectangles still unknown after the comparison are filled in before Keep, so that the
        // next frame knows where each command drew and can repaint the place it leaves.
        for (int i = 0; i < bounds.Length; i++)
            if (bounds[i] == PixelRect.Unknown) bounds[i] = Measure(i);
        _damage.Keep(_list);
        // Drops this frame's measurements, so that a later look at the log sees just those of the
        // next comparison.
        _measured.Clear();
    }

    /// <summary>
    /// Keeps nothing and leaves the log alone, so the reference stays the last Frame.
    /// </summary>
    void CompareOnly() => _damage.Compare(_list, W, H, Measure);

    [Fact]
    public void The_first_frame_repaints_everything_and_the_same_frame_again_nothing()
    {
        using var host = new TestHost.HeadlessHost();
        Scene();
        CompareOnly();
        Assert.True(_damage.Whole);
        Assert.Equal([new PixelRect(0, 0, W, H)], _damage.Regions);
        Frame();

        Scene();
        CompareOnly();
        Assert.False(_damage.Whole);
        Assert.Empty(_damage.Regions);
        Assert.Empty(_measured);
    }

    [Fact]
    public void A_moved_picture_repaints_where_it_was_and_where_it_is_and_only_it_is_measured()
    {
        using var host = new TestHost.HeadlessHost();
        Scene();
        Frame();
        Scene(l => l[3].Center += new Vector2(0, 5));
        CompareOnly();

        Assert.Equal([3], _measured);
        var region = Assert.Single(_damage.Regions);
        // Joins the old rectangle (140, 80, 180, 120) with the new one, five lower: (140, 85, 180,
        // 125).
        Assert.Equal(new PixelRect(140, 80, 180, 125), region);
        Assert.False(_damage.Whole);
        // The others keep where they drew.
        Assert.Equal(new PixelRect(20, 80, 60, 120), _damage.Bounds[1]);
    }

    [Fact]
    public void A_changed_text_or_text_look_repaints_the_text()
    {
        using var host = new TestHost.HeadlessHost();
        Label.text = "12.3 K";
        Scene();
        Frame();

        // Both frames' commands hold the same Text object with the same centre and size; what
        // differs is the text inside it, which the comparison has to notice.
        Label.text = "12.4 K";
        Scene();
        CompareOnly();
        Assert.Equal(new PixelRect(170, 480, 370, 520), Assert.Single(_damage.Regions));
        Frame();

        Label.fontSize += 2;
        Scene();
        CompareOnly();
        Assert.Equal(new PixelRect(170, 480, 370, 520), Assert.Single(_damage.Regions));
        Frame();

        Scene();
        CompareOnly();
        Assert.Empty(_damage.Regions);
    }

    public static TheoryData<string> LayerChanges => new() { "dim", "clip", "camera", "clear hidden", "dim removed" };

    [Theory]
    [MemberData(nameof(LayerChanges))]
    public void A_change_to_what_shapes_the_layers_repaints_everything(string change)
    {
        using var host = new TestHost.HeadlessHost();
        Scene();
        Frame();
        Scene(l =>
        {
            switch (change)
            {
                case "dim": l[10].Color = new Color(0, 0, 0, 0.6f); break;
                case "clip": l[11].Clip = new Rect(100, 610, 300, 200); break;
                case "camera": l[0].Color = new Color(1, 1, 1); break;
                case "clear hidden": l.ClearHidden = true; break;
                // Turning the command into a Skip leaves the later indices as they were, so the
                // vanished dimming is the sole difference.
                case "dim removed": l[10].Kind = DrawKind.Skip; break;
            }
        });
        CompareOnly();
        Assert.True(_damage.Whole);
        Assert.Equal([new PixelRect(0, 0, W, H)], _damage.Regions);
    }

    [Fact]
    public void An_added_picture_repaints_only_itself_though_the_commands_after_it_moved_up()
    {
        using var host = new TestHost.HeadlessHost();
        Scene();
        Frame();
        Scene(l =>
        {
            // A picture appears after the fourth one: every later command sits one further on.
            var copy = l.Items.ToArray();
            l.Clear();
            for (int i = 0; i < copy.Length; i++)
            {
                // Add returns a reference to the new slot, so this assignment copies the entire
                // old command into it.
                l.Add(copy[i].Kind) = copy[i];
                if (i == 4) SpriteAt(l, 400, 300);
            }
        });
        CompareOnly();
        Assert.Equal([5], _measured);
        Assert.Equal(new PixelRect(380, 280, 420, 320), Assert.Single(_damage.Regions));
        // The clipped picture moved from index 12 to 13 and must bring its known rectangle along;
        // the log above shows that it was not measured again.
        Assert.Equal(new PixelRect(230, 680, 270, 720), _damage.Bounds[13]);
    }

    [Fact]
    public void A_resized_screen_or_a_lost_picture_repaints_everything()
    {
        using var host = new TestHost.HeadlessHost();
        Scene();
        Frame();
        Scene();
        // The commands are unchanged; one more row of pixels is enough to repaint everything.
        _damage.Compare(_list, W, H + 1, Measure);
        Assert.True(_damage.Whole);
        Frame(W, H + 1);

        // The size now matches the kept frame, so it is the invalidation alone that forces the
        // full repaint.
        _damage.Invalidate();
        Scene();
        _damage.Compare(_list, W, H + 1, Measure);
        Assert.True(_damage.Whole);
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(8, FrameDamage.MaxRegions)]
    public void Many_small_changes_merge_into_few_regions_that_cover_them_all(int changed, int regions)
    {
        using var host = new TestHost.HeadlessHost();
        Scene();
        Frame();
        // Pictures spread over the row rise a little, each far from the next.
        Scene(l =>
        {
            // Neighbours are 60 apart and 40 wide, which leaves gaps of 20. Two changes stay two
            // regions, while eight exceed what may be kept apart and have to merge down to
            // MaxRegions.
            for (int i = 0; i < changed; i++) l[1 + i].Center += new Vector2(0, 3 + i);
        });
        CompareOnly();
        Assert.False(_damage.Whole);
        Assert.Equal(regions, _damage.Regions.Count);
        for (int i = 0; i < changed; i++)
        {
            var drawn = _damage.Bounds[1 + i];
            // An intersection equal to the picture's own rectangle means that the region holds it
            // entirely.
            Assert.Contains(_damage.Regions, r => r.Intersect(drawn) == drawn);
        }
    }

    [Fact]
    public void Changes_over_most_of_the_screen_repaint_it_whole()
    {
        using var host = new TestHost.HeadlessHost();
        Scene();
        Frame();
        Scene(l =>
        {
            l[1].Center = new Vector2(60, 60);
            l[1].Size = new Vector2(120, 120);
            l[2].Center = new Vector2(270, 480);
            // This picture alone spans the full width and 700 of 960 rows, about 73% of the
            // screen.
            l[2].Size = new Vector2(540, 700);
        });
        CompareOnly();
        Assert.True(_damage.Whole);
        Assert.Equal([new PixelRect(0, 0, W, H)], _damage.Regions);
    }
}
