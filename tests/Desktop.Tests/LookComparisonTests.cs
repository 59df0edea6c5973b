/*
 * Pins down the thresholds of LookComparison with painted exposures whose result can be worked out
 * by hand, then checks its failure report, how Exposure.Of measures motion, and that a picture
 * survives saving and loading. Flat, Tinted and Motion build the inputs: a uniform ground, the
 * same ground with a block of cells shifted in red, and a map with one motion value per cell. No
 * window or display is needed.
 */
namespace CapsuleCats.Desktop.Tests;

/// <summary>What the picture tests let through and what they catch, on painted pictures of the portrait window's size.</summary>
public sealed class LookComparisonTests
{
    /// <summary>
    /// Cells is the side of a cell in pixels, not a count; the picture holds 54 x 96 = 5184 of
    /// them.
    /// </summary>
    const int Width = 540, Height = 960, Cells = LookComparison.CellPixels;
    /// <summary>
    /// Leaves room for a delta of up to 135 before the cast to byte in Tinted would wrap.
    /// </summary>
    const byte Ground = 120;

    static Picture Flat() => new(Width, Height, Enumerable.Repeat(Ground, Width * Height * 3).ToArray());

    /// <summary>Adds <paramref name="delta"/> to the red of a block of cells.</summary>
    static Picture Tinted(int cellX, int cellY, int cellsWide, int cellsHigh, int delta)
    {
        // Flat builds a new array on each call, so painting into it leaves other pictures alone.
        // Tinting red alone is enough, because a cell is judged by its largest channel difference.
        var p = Flat();
        for (int y = cellY * Cells; y < (cellY + cellsHigh) * Cells; y++)
            for (int x = cellX * Cells; x < (cellX + cellsWide) * Cells; x++)
                p.Rgb[(y * Width + x) * 3] = (byte)(Ground + delta);
        return p;
    }

    /// <summary>A motion map with <paramref name="motion"/> in a block of cells, nothing elsewhere.</summary>
    static Picture Motion(int cellX, int cellY, int cellsWide, int cellsHigh, int motion)
    {
        // One value per cell, the size LookComparison insists on. A block of zero cells gives a
        // map without motion.
        int w = Width / Cells, h = Height / Cells;
        var values = new byte[w * h];
        for (int y = cellY; y < cellY + cellsHigh; y++)
            for (int x = cellX; x < cellX + cellsWide; x++) values[y * w + x] = (byte)motion;
        return Picture.Grey(w, h, values);
    }

    /// <summary>
    /// Of 5184 cells, 51 may be off and 4 may differ. Thirty still cells at 20 stay under 24 and
    /// number fewer than 51, while 400 cells at 10 exceed the faint limit of 8. Motion 40 allows 24
    /// + 40 = 64, so 50 passes, even when just one exposure moved; motion 200 is capped at 64, so
    /// 90 fails.
    /// </summary>
    [Theory]
    [InlineData("nothing changed", 0, 0, 0, 0, 0, true)]
    [InlineData("letters' strokes a pixel column wider: thirty still cells off by 20", 30, 1, 20, 0, 0, true)]
    [InlineData("a panel's face tinted by 8, within the faint allowance", 20, 20, 8, 0, 0, true)]
    [InlineData("a panel's face tinted by 10", 20, 20, 10, 0, 0, false)]
    [InlineData("a button moved: twenty-five cells off by 100", 5, 5, 100, 0, 0, false)]
    [InlineData("four stray cells off by 100", 4, 1, 100, 0, 0, true)]
    [InlineData("five stray cells off by 100", 5, 1, 100, 0, 0, false)]
    [InlineData("a coin caught in a frame more: moving cells off by 50", 8, 5, 50, 40, 40, true)]
    [InlineData("a coin caught in the reference only: moving cells off by 50", 8, 5, 50, 40, 0, true)]
    [InlineData("a changed picture where the board moves a lot: off by 90", 8, 5, 90, 200, 200, false)]
    public void A_change_is_let_through_only_within_the_allowances(string change, int cellsWide, int cellsHigh, int delta,
        int referenceMotion, int actualMotion, bool matches)
    {
        var reference = new Exposure(Flat(), Motion(10, 10, cellsWide, cellsHigh, referenceMotion));
        var actual = new Exposure(Tinted(10, 10, cellsWide, cellsHigh, delta), Motion(10, 10, cellsWide, cellsHigh, actualMotion));

        var comparison = new LookComparison(reference, actual);

        Assert.True(comparison.Matches == matches, $"{change}: {comparison.Summary}");
    }

    [Fact]
    public void A_failure_says_where_and_marks_the_cells_in_red_beside_both_pictures()
    {
        var reference = new Exposure(Flat(), Motion(0, 0, 0, 0, 0));
        var actual = new Exposure(Tinted(10, 20, 5, 3, 100), Motion(0, 0, 0, 0, 0));

        var comparison = new LookComparison(reference, actual);
        var diff = comparison.DiffPicture(reference, actual);

        Assert.False(comparison.Matches);
        Assert.Contains("15 of 5184 cells", comparison.Summary);
        // The block spans columns 10 to 14 and rows 20 to 22; the far edges are those of the last
        // cell, hence 150 and 230.
        Assert.Contains("within x 100-150, y 200-230 px", comparison.Summary);
        // Three pictures side by side with two gaps of 8 pixels.
        Assert.Equal((Width * 3 + 16, Height), (diff.Width, diff.Height));
        (byte r, byte g, byte b) At(int x, int y)
        {
            // Skips two pictures and their gaps, so x and y count from the corner of the marked
            // picture.
            int i = (y * diff.Width + 2 * (Width + 8) + x) * 3;
            return (diff.Rgb[i], diff.Rgb[i + 1], diff.Rgb[i + 2]);
        }
        // Cell (12, 21), inside the block. Its grey is 175, and a third of that, 58, is left in
        // green and blue.
        var changed = At(125, 215);
        Assert.True(changed.r == 255 && changed.g < 100, $"a changed cell is {changed}, not red");
        var kept = At(300, 600);
        Assert.True(kept.r == kept.g && kept.g == kept.b, $"a kept cell is {kept}, not grey");
    }

    [Fact]
    public void An_exposure_measures_the_motion_of_each_cell_and_none_where_nothing_moves()
    {
        // A block of three cells blinks on in every other frame: the mean is half way, each frame strays by half.
        var frames = Enumerable.Range(0, 4).Select(i => i % 2 == 0 ? Flat() : Tinted(2, 2, 3, 1, 100)).ToList();

        var exposure = Exposure.Of(frames);

        int cellsWide = Width / Cells;
        // Pixel (25, 25) lies in cell (2, 2), where frames of 120 and 220 average 170.
        Assert.Equal(Ground + 50, exposure.Mean.Rgb[(25 * Width + 25) * 3]);
        // Column 3 is inside the block of columns 2 to 4, and column 6 below is outside it. The
        // map has three equal bytes per cell, hence the factor 3.
        Assert.Equal(50, exposure.Motion.Rgb[(2 * cellsWide + 3) * 3]);
        Assert.Equal(0, exposure.Motion.Rgb[(2 * cellsWide + 6) * 3]);
    }

    [Fact]
    public void A_saved_picture_reads_back_pixel_for_pixel()
    {
        // The fixed seed repeats the same bytes on each run, and unequal sides would expose
        // swapped dimensions.
        var random = new Random(7);
        var rgb = new byte[37 * 23 * 3];
        random.NextBytes(rgb);
        var picture = new Picture(37, 23, rgb);
        var path = Path.Combine(Path.GetTempPath(), $"capsulecats-picture-{Environment.ProcessId}.png");
        try
        {
            picture.Save(path);
            var read = Picture.Load(path);
            Assert.Equal((37, 23), (read.Width, read.Height));
            Assert.Equal(rgb, read.Rgb);
        }
        finally
        {
            // Deleting a file that does not exist is no error, so a failed save still reports its
            // own exception.
            File.Delete(path);
        }
    }
}
