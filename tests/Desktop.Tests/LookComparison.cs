namespace CapsuleCats.Desktop.Tests;

/// <summary>
/// Whether a long exposure of the game (see <see cref="Exposure"/>) still looks as its reference. Both are compared
/// cell by cell, a cell being the mean of <see cref="CellPixels"/> by <see cref="CellPixels"/> pixels: a cell differs
/// when one of its colour channels has moved by more than its allowance, which is <see cref="StillAllowance"/> for a
/// cell that stood still in both exposures, and grows with the larger of the two motions of a moving cell up to
/// <see cref="MovingAllowance"/>. The picture differs when more than <see cref="MaxDifferingCells"/> cells do.
/// </summary>
internal sealed class LookComparison
{
    /// <summary>The side of a cell: 540x960 is 54x96 cells, 1280x720 is 128x72.</summary>
    public const int CellPixels = 10;

    /// <summary>
    /// The rasteriser gives the same pixels run after run, so still cells differ by a rounding step or two; a panel
    /// tinted by 16 of 255 in any channel is already plain to see beside its reference.
    /// </summary>
    public const int StillAllowance = 12;

    /// <summary>
    /// Where the board moves, an exposure taken a little earlier or later in the game's cycles catches a coin or a
    /// hop in a frame more or less (a twelfth of its contrast each); the largest allowance keeps a moving cell
    /// from hiding a changed picture under it.
    /// </summary>
    public const int MovingAllowance = 64;

    /// <summary>A few stray cells are let through; a moved button alone changes twenty or more.</summary>
    public const int MaxDifferingCells = 4;

    public int Width { get; }
    public int Height { get; }

    /// <summary>The largest channel difference of each cell, rows from the top.</summary>
    public int[] Cells { get; }

    /// <summary>How far each cell may differ.</summary>
    public int[] Allowances { get; }

    public int DifferingCells { get; }
    public bool Matches => DifferingCells <= MaxDifferingCells;

    public LookComparison(Exposure reference, Exposure actual)
    {
        var a = reference.Mean.Shrink(CellPixels);
        var b = actual.Mean.Shrink(CellPixels);
        if (a.Width != b.Width || a.Height != b.Height)
            throw new ArgumentException($"the reference is {reference.Mean.Width}x{reference.Mean.Height} px, the picture {actual.Mean.Width}x{actual.Mean.Height}");
        if (reference.Motion.Width != a.Width || reference.Motion.Height != a.Height || actual.Motion.Width != a.Width || actual.Motion.Height != a.Height)
            throw new ArgumentException($"a motion picture is not {a.Width}x{a.Height} cells");
        Width = a.Width;
        Height = a.Height;
        Cells = new int[Width * Height];
        Allowances = new int[Cells.Length];
        for (int i = 0; i < Cells.Length; i++)
        {
            int d = 0;
            for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(a.Rgb[i * 3 + c] - b.Rgb[i * 3 + c]));
            Cells[i] = d;
            Allowances[i] = AllowanceFor(Math.Max(reference.Motion.Rgb[i * 3], actual.Motion.Rgb[i * 3]));
        }
        DifferingCells = Enumerable.Range(0, Cells.Length).Count(Differs);
    }

    /// <summary>How far a cell may differ that strayed this far from its mean over an exposure.</summary>
    public static int AllowanceFor(int motion) => Math.Min(MovingAllowance, StillAllowance + motion);

    bool Differs(int cell) => Cells[cell] > Allowances[cell];

    string Place(int cell) => $"x {cell % Width * CellPixels}, y {cell / Width * CellPixels}";

    /// <summary>The cell of the largest difference among the still cells (or the moving ones), or -1 when there is none.</summary>
    int Largest(bool moving)
    {
        int found = -1;
        for (int i = 0; i < Cells.Length; i++)
            if ((Allowances[i] > StillAllowance) == moving && (found < 0 || Cells[i] > Cells[found])) found = i;
        return found;
    }

    public string Summary
    {
        get
        {
            var text = $"{DifferingCells} of {Cells.Length} cells of {CellPixels}x{CellPixels} px differ by more than they may " +
                       $"(at most {MaxDifferingCells} may; a still cell by {StillAllowance} of 255, a moving one by up to {MovingAllowance})";
            int still = Largest(moving: false), moving = Largest(moving: true);
            if (still >= 0) text += $"; the largest difference of a still cell is {Cells[still]} at {Place(still)} px";
            if (moving >= 0) text += $", of a moving one {Cells[moving]} where {Allowances[moving]} are allowed at {Place(moving)} px";
            if (DifferingCells == 0) return text;
            var differing = Enumerable.Range(0, Cells.Length).Where(Differs).ToList();
            int left = differing.Min(i => i % Width), right = differing.Max(i => i % Width);
            int top = differing.Min(i => i / Width), bottom = differing.Max(i => i / Width);
            return text + $"; the differing cells lie within x {left * CellPixels}-{(right + 1) * CellPixels}, y {top * CellPixels}-{(bottom + 1) * CellPixels} px";
        }
    }

    /// <summary>
    /// The reference, the picture now and the picture now greyed with each differing cell tinted red and each cell
    /// past half its allowance amber, side by side, so a reader sees at once what changed and where.
    /// </summary>
    public Picture DiffPicture(Exposure reference, Exposure actual)
    {
        var frame = actual.Mean;
        var rgb = new byte[frame.Rgb.Length];
        for (int y = 0; y < frame.Height; y++)
            for (int x = 0; x < frame.Width; x++)
            {
                int i = (y * frame.Width + x) * 3;
                int grey = (frame.Rgb[i] * 3 + frame.Rgb[i + 1] * 6 + frame.Rgb[i + 2]) / 10 / 2 + 100;
                int cell = (y / CellPixels) * Width + x / CellPixels;
                var (r, g, b) = Differs(cell) ? (255, grey / 3, grey / 3)
                    : Cells[cell] * 2 > Allowances[cell] ? (255, 190, grey / 3)
                    : (grey, grey, grey);
                rgb[i] = (byte)r;
                rgb[i + 1] = (byte)g;
                rgb[i + 2] = (byte)b;
            }
        return Picture.Beside(8, reference.Mean, actual.Mean, new Picture(frame.Width, frame.Height, rgb));
    }
}
