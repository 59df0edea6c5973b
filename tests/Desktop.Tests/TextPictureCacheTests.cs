using CapsuleCats.Desktop.Rendering;

namespace CapsuleCats.Desktop.Tests;

/// <summary>
/// When a text draws as one picture of its glyphs: only once it held still, never after it changed or moved to
/// another fraction of a pixel, within a fixed area whose oldest pictures make room, and forgotten when it goes.
/// Frames are numbered by hand.
/// </summary>
public sealed class TextPictureCacheTests
{
    static readonly TextureRegion Glyphs = new(5, 0, 0, 16, 16, 2048, 1024);

    // A text of three glyphs from its origin: its place within the first pixel, its colour.
    static GlyphQuad[] Quads(float fraction = 0.25f, uint rgba = 0xFF10_2030, int glyphs = 3) =>
        Enumerable.Range(0, glyphs).Select(i => new GlyphQuad(Glyphs with { X = i * 16 }, 1 + fraction + i * 9, 1.5f, 12, 14, rgba)).ToArray();

    // One frame of one text: whether it drew its picture; the frame's pictures are made at its end.
    static bool Frame(TextPictureCache cache, object text, GlyphQuad[] quads, long frame, int originX = 40, int originY = 30, int w = 32, int h = 18)
    {
        bool drawn = cache.Use(text, quads, originX, originY, w, h, frame, out _);
        cache.MadeDue();
        cache.EndFrame(frame);
        return drawn;
    }

    [Fact]
    public void A_text_draws_its_picture_once_it_held_still_and_only_while_it_stays_the_same()
    {
        var cache = new TextPictureCache(256, 128);
        var text = new object();
        var quads = Quads();
        // Drawn the same way twice, the picture is made at the end of the second frame and drawn from the third.
        Assert.False(Frame(cache, text, quads, 1));
        Assert.Empty(cache.Due);
        Assert.False(cache.Use(text, quads, 40, 30, 32, 18, 2, out _));
        var due = Assert.Single(cache.Due);
        Assert.Equal(quads, due.Glyphs.ToArray());
        Assert.Equal((40, 30), (due.OriginX, due.OriginY));
        cache.MadeDue();
        cache.EndFrame(2);
        Assert.True(cache.Use(text, quads, 40, 30, 32, 18, 3, out var slot));
        Assert.Equal((32, 18), (slot.Width, slot.Height));
        Assert.Equal(32 * 18, cache.PixelsUsed);
        // Moved by whole pixels it is the same picture elsewhere.
        Assert.True(Frame(cache, text, Quads(), 4, originX: 41, originY: 29));
    }

    [Theory]
    [InlineData("another fraction of a pixel", 0.5f, 0xFF10_2030u, 3)]
    [InlineData("another colour", 0.25f, 0xFF10_2031u, 3)]
    [InlineData("faded a little", 0.25f, 0xFE10_2030u, 3)]
    [InlineData("another string", 0.25f, 0xFF10_2030u, 4)]
    public void A_change_falls_back_to_the_glyphs_and_frees_the_picture_until_the_text_holds_still_again(string change, float fraction, uint rgba, int glyphs)
    {
        var cache = new TextPictureCache(256, 128);
        var text = new object();
        // Held still long enough for its picture to have paid (a picture soon replaced makes the next wait longer).
        const int held = TextPictureCache.ShortLived + 2;
        for (int f = 1; f <= held; f++) Frame(cache, text, Quads(), f);
        Assert.True(cache.HasPicture(text));
        var changed = Quads(fraction, rgba, glyphs);
        Assert.False(Frame(cache, text, changed, held + 1));
        Assert.False(cache.HasPicture(text));
        Assert.Equal(0, cache.PixelsUsed);
        Assert.Equal(32 * 18, cache.MostPixelsUsed);
        Assert.False(Frame(cache, text, changed, held + 2));
        Assert.True(Frame(cache, text, changed, held + 3), change);
        // And the old look is not the picture any more.
        Assert.False(Frame(cache, text, Quads(), held + 4));
    }

    [Fact]
    public void A_text_that_changes_every_frame_never_gets_a_picture()
    {
        var cache = new TextPictureCache(256, 128);
        var text = new object();
        for (int f = 1; f <= 20; f++)
        {
            // Fading: its alpha steps down every frame.
            Assert.False(Frame(cache, text, Quads(rgba: (uint)(255 - f) << 24 | 0x102030), f));
            Assert.Empty(cache.Due);
        }
        Assert.Equal(0, cache.Pictures);
    }

    [Fact]
    public void A_text_that_changes_every_few_frames_waits_longer_before_each_picture_and_still_gets_one_once_it_stops()
    {
        var cache = new TextPictureCache(256, 128);
        var text = new object();
        // A counter that ticks every third frame: without waiting longer, a picture would be made every tick.
        int frame = 1;
        for (; frame <= 300; frame++) Frame(cache, text, Quads(rgba: 0xFF00_0000u | (uint)(frame / 3)), frame);
        Assert.InRange(cache.MadeCount, 1, 5);
        // Once it stops it is drawn as a picture again, after the longest wait at most.
        var still = Quads(rgba: 0xFF00_0000u);
        bool drawn = false;
        for (int f = 0; f <= TextPictureCache.MostStillFrames + 1 && !drawn; f++) drawn = Frame(cache, text, still, frame++);
        Assert.True(drawn);
    }

    // A text changing every so many frames at 60 a second, over two minutes: the pictures it is given in the second
    // minute. Each making costs its frame about a millisecond; a text remade each second would make one frame in
    // sixty a slow one.
    [Theory]
    [InlineData(30, 0)]   // twice a second
    [InlineData(60, 0)]   // a countdown: every second
    [InlineData(100, 0)]
    [InlineData(300, 12)] // every five seconds: each look lasts long enough to repay its picture
    public void A_text_that_keeps_changing_within_two_seconds_soon_stays_glyphs(int every, int inSecondMinute)
    {
        var cache = new TextPictureCache(256, 128);
        var text = new object();
        long madeInFirstMinute = 0;
        for (int frame = 1; frame <= 7200; frame++)
        {
            Frame(cache, text, Quads(rgba: 0xFF00_0000u | (uint)(frame / every)), frame);
            if (frame == 3600) madeInFirstMinute = cache.MadeCount;
        }
        Assert.Equal(inSecondMinute, cache.MadeCount - madeInFirstMinute);
        // It was tried a few times before it was given up.
        Assert.InRange(madeInFirstMinute, 1, 12);
    }

    // The renderer makes a picture in two frames: it draws the due glyphs on a canvas, and stores the canvas in the next.
    [Theory]
    [InlineData(false, true)]  // held still: stored, and drawn from then on
    [InlineData(true, false)]  // changed in between and came to rest again at the same place: the old glyphs are not stored
    public void A_picture_drawn_for_storing_is_stored_only_for_the_look_it_was_drawn_from(bool changeBetween, bool stored)
    {
        var cache = new TextPictureCache(256, 128);
        var text = new object();
        var still = Quads();
        Use(cache, text, still, 1);
        Use(cache, text, still, 2);
        var due = Assert.Single(cache.Due);
        var (slot, placedAt) = (due.Slot!.Value, due.PlacedAt);
        cache.DrawnDue();
        cache.EndFrame(2);
        Assert.Empty(cache.Due);
        // Drawn, not stored: the text keeps its glyphs.
        Assert.False(Use(cache, text, still, 3));
        var look = still;
        if (changeBetween)
        {
            look = Quads(rgba: 0xFF40_5060);
            for (long f = 4; f <= 5; f++) Use(cache, text, look, f);
            // Its new look has the same place (the area is otherwise empty) and is due itself.
            Assert.Equal(slot, Assert.Single(cache.Due).Slot);
        }

        Assert.Equal(stored, cache.Store(due, slot, placedAt));
        Assert.Equal(stored, cache.HasPicture(text));
        Assert.Equal(stored, Use(cache, text, look, 6));
        Assert.Equal(stored ? 1 : 0, cache.MadeCount);
    }

    static bool Use(TextPictureCache cache, object text, GlyphQuad[] quads, long frame) =>
        cache.Use(text, quads, 40, 30, 32, 18, frame, out _);

    [Fact]
    public void A_frame_missed_starts_the_count_again()
    {
        var cache = new TextPictureCache(256, 128);
        var text = new object();
        Frame(cache, text, Quads(), 1);
        Assert.False(Frame(cache, text, Quads(), 3));
        Assert.False(Frame(cache, text, Quads(), 4));
        Assert.True(Frame(cache, text, Quads(), 5));
    }

    [Fact]
    public void When_the_area_is_full_the_picture_drawn_longest_ago_makes_room_but_never_one_of_this_frame()
    {
        // Room for two pictures of 100x60 and no more.
        var cache = new TextPictureCache(200, 64);
        object a = "a", b = "b", c = "c";
        for (int f = 1; f <= 3; f++)
        {
            cache.Use(a, Quads(), 0, 0, 100, 60, f, out _);
            cache.Use(b, Quads(), 0, 0, 100, 60, f, out _);
            cache.MadeDue();
            cache.EndFrame(f);
        }
        Assert.True(cache.HasPicture(a) && cache.HasPicture(b));
        // All three drawn every frame: the third stays glyphs rather than take the place of one drawn now.
        for (int f = 4; f <= 8; f++)
        {
            Assert.True(cache.Use(a, Quads(), 0, 0, 100, 60, f, out _));
            Assert.True(cache.Use(b, Quads(), 0, 0, 100, 60, f, out _));
            Assert.False(cache.Use(c, Quads(), 0, 0, 100, 60, f, out _));
            cache.MadeDue();
            cache.EndFrame(f);
        }
        Assert.Equal(2, cache.Pictures);
        // Once a is not drawn, c takes its place; b keeps its own.
        for (int f = 9; f <= 10; f++)
        {
            cache.Use(b, Quads(), 0, 0, 100, 60, f, out _);
            cache.Use(c, Quads(), 0, 0, 100, 60, f, out _);
            cache.MadeDue();
            cache.EndFrame(f);
        }
        Assert.True(cache.HasPicture(c));
        Assert.True(cache.HasPicture(b));
        Assert.False(cache.HasPicture(a));
        Assert.InRange(cache.PixelsUsed, 1, 200 * 64);
        // A picture larger than the whole area is never made.
        for (int f = 11; f <= 13; f++) Assert.False(Frame(cache, "wide", Quads(), f, w: 201, h: 10));
    }

    [Fact]
    public void A_text_not_drawn_for_a_while_is_forgotten_with_its_picture()
    {
        var cache = new TextPictureCache(256, 128);
        var text = new object();
        for (int f = 1; f <= 3; f++) Frame(cache, text, Quads(), f);
        Assert.Equal(1, cache.Count);
        long last = 3;
        // Another text keeps the frames going.
        for (long f = last + 1; f < last + TextPictureCache.ForgetFrames; f++) Frame(cache, "other", Quads(glyphs: 1), f);
        Assert.True(cache.HasPicture(text));
        Frame(cache, "other", Quads(glyphs: 1), last + TextPictureCache.ForgetFrames);
        Assert.False(cache.HasPicture(text));
        Assert.Equal(1, cache.Count);
        Assert.Equal(1, cache.Pictures);
    }

    [Fact]
    public void The_area_gives_back_freed_places_and_its_emptied_top_rows()
    {
        var space = new ShelfSpace(100, 48);
        Assert.True(space.TryPlace(60, 20, out var first));
        Assert.True(space.TryPlace(40, 20, out var second));
        Assert.True(space.TryPlace(100, 20, out var third));
        Assert.False(space.TryPlace(10, 10, out _));
        Assert.Equal((60, 0), second);
        Assert.NotEqual(first.y, third.y);
        space.Free(first.x, first.y, 60, 20);
        // The freed span holds pictures up to its size, and no more.
        Assert.False(space.TryPlace(61, 20, out _));
        Assert.True(space.TryPlace(30, 16, out var small));
        Assert.Equal(first, small);
        Assert.True(space.TryPlace(30, 20, out _));
        space.Free(third.x, third.y, 100, 20);
        // The top row, emptied, takes a picture of another height.
        Assert.True(space.TryPlace(100, 20, out var again));
        Assert.Equal(third.y, again.y);
    }

    [Fact]
    public void Rows_emptied_below_the_top_join_to_take_a_taller_picture()
    {
        // Four rows of 16 fill the area; the top one stays taken, the three under it are emptied.
        var space = new ShelfSpace(64, 64);
        var rows = new List<(int x, int y)>();
        for (int i = 0; i < 4; i++)
        {
            Assert.True(space.TryPlace(64, 16, out var at));
            rows.Add(at);
        }
        Assert.False(space.TryPlace(8, 40, out _));
        foreach (var (x, y) in rows.OrderBy(r => r.y).Take(3)) space.Free(x, y, 64, 16);
        Assert.True(space.TryPlace(64, 40, out var tall));
        Assert.Equal(rows.Min(r => r.y), tall.y);
        // The rest of the joined rows still takes a picture as tall as it is.
        Assert.True(space.TryPlace(64, 8, out var under));
        Assert.True(under.y >= tall.y + 40 && under.y + 8 <= rows.Max(r => r.y));
    }
}
