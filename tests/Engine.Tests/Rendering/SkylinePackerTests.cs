/*
 * Checks that SkylinePacker gives rectangles separate places on a page of fixed size and refuses
 * those it has no room for. PlaceAll feeds sizes to a packer in order and keeps the accepted
 * places, which AssertApartAndInside then compares with the page and with each other. A packer
 * remembers what it has placed, so each test builds its own and the order of its TryPlace calls
 * matters.
 */
namespace CapsuleCats.Engine.Tests.Rendering;

public sealed class SkylinePackerTests
{
    /// <summary>
    /// A refused size is skipped and the later ones are still tried, so a result shorter than the
    /// input means something was refused.
    /// </summary>
    static List<(int x, int y, int w, int h)> PlaceAll(SkylinePacker packer, IEnumerable<(int w, int h)> sizes)
    {
        var placed = new List<(int x, int y, int w, int h)>();
        foreach (var (w, h) in sizes)
            if (packer.TryPlace(w, h, out var at)) placed.Add((at.x, at.y, w, h));
        return placed;
    }

    static void AssertApartAndInside(SkylinePacker packer, List<(int x, int y, int w, int h)> placed)
    {
        foreach (var r in placed)
        {
            Assert.InRange(r.x, 0, packer.Width - r.w);
            Assert.InRange(r.y, 0, packer.Height - r.h);
        }
        for (int i = 0; i < placed.Count; i++)
            for (int j = i + 1; j < placed.Count; j++)
            {
                var a = placed[i];
                var b = placed[j];
                // Touching edges count as apart: 64 wide squares at x 0 and 64 pass, since 0 + 64
                // <= 64.
                bool apart = a.x + a.w <= b.x || b.x + b.w <= a.x || a.y + a.h <= b.y || b.y + b.h <= a.y;
                Assert.True(apart, $"{a} overlaps {b}");
            }
    }

    // The game's pictures come in a few sizes, in the order the scene first draws them.
    [Theory]
    [InlineData(1, 1024, 1024)]
    [InlineData(2, 2048, 1024)]
    [InlineData(3, 512, 2048)]
    public void Pictures_never_overlap_and_stay_on_the_page(int seed, int width, int height)
    {
        // The fixed seed repeats the same sizes, so a failure can be reproduced.
        var random = new Random(seed);
        int[] sides = [24, 44, 64, 100, 124, 144, 204, 260, 404];
        var sizes = Enumerable.Range(0, 400).Select(_ => (sides[random.Next(sides.Length)], sides[random.Next(sides.Length)])).ToList();
        var packer = new SkylinePacker(width, height);
        var placed = PlaceAll(packer, sizes);
        AssertApartAndInside(packer, placed);
        // Refusals start only once the page is well filled.
        long area = placed.Sum(r => (long)r.w * r.h);
        Assert.True(placed.Count == sizes.Count || area > 0.7 * width * height, $"page only {area / (double)(width * height):P0} full when it refused");
    }

    [Fact]
    public void Equal_squares_fill_the_page_exactly_then_are_refused()
    {
        var packer = new SkylinePacker(256, 128);
        var placed = PlaceAll(packer, Enumerable.Repeat((64, 64), 9));
        // Four columns by two rows of 64 fill 256 x 128, so the ninth square is refused.
        Assert.Equal(8, placed.Count);
        AssertApartAndInside(packer, placed);
        Assert.False(packer.TryPlace(1, 1, out _));
    }

    [Theory]
    [InlineData(0, 10)]
    [InlineData(10, 0)]
    [InlineData(257, 10)]
    [InlineData(10, 129)]
    public void A_size_that_cannot_fit_is_refused(int w, int h)
    {
        var packer = new SkylinePacker(256, 128);
        Assert.False(packer.TryPlace(w, h, out _));
        // A refusal must use up no room: the whole page still fits at its origin.
        Assert.True(packer.TryPlace(256, 128, out var at));
        Assert.Equal((0, 0), at);
    }

    [Fact]
    public void A_low_picture_fills_the_gap_beside_a_tall_one()
    {
        var packer = new SkylinePacker(100, 100);
        Assert.True(packer.TryPlace(60, 80, out var tall));
        Assert.True(packer.TryPlace(40, 30, out var low));
        Assert.True(packer.TryPlace(40, 30, out var next));
        Assert.Equal((0, 0), tall);
        Assert.Equal((60, 0), low);
        // On top of the tall one it would reach 80 + 30 = 110, past the page's 100.
        Assert.Equal((60, 30), next);
    }
}
