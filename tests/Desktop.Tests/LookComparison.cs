namespace CapsuleCats.Desktop.Tests;

/// <summary>
/// Whether a long exposure of the game (see <see cref="Exposure"/>) still looks as its reference. Both are compared
/// cell by cell, a cell being the mean of <see cref="CellPixels"/> by <see cref="CellPixels"/> pixels, by the largest
/// difference of its colour channels. A cell differs when that is past its allowance: <see cref="StillAllowance"/>
/// for a cell that stood still in both exposures, growing with the larger of the two motions of a moving cell up to
/// <see cref="MovingAllowance"/>. A still cell is off when it is past <see cref="FaintAllowance"/>. The picture
/// differs when more than <see cref="MaxDifferingCells"/> cells differ, or more than <see cref="MaxOffPercent"/>
/// percent of the cells are off (a faint change of colour over a whole panel or button).
/// </summary>
internal sealed class LookComparison
{
    /// <summary>The side of a cell: 540x960 is 54x96 cells, 1280x720 is 128x72.</summary>
    public const int CellPixels = 10;

    /// <summary>
    /// Texts and thin strokes sit at fractions of a pixel, and a layout a hair's breadth away from the last run's
    /// can widen a letter's stroke by a column of pixels: a dozen in a cell of text. A moved picture, a missing
    /// icon or a new colour in a small place leave far more.
    /// </summary>
    public const int StillAllowance = 24;

    /// <summary>
    /// Where the board moves, an exposure taken a little earlier or later in the game's cycles catches a coin or a
    /// hop in a frame more or less (a twelfth of its contrast each); the largest allowance keeps a moving cell
    /// from hiding a changed picture under it.
    /// </summary>
    public const int MovingAllowance = 64;

    /// <summary>A few stray cells are let through; a moved button alone changes twenty or more.</summary>
    public const int MaxDifferingCells = 4;

    /// <summary>A change of colour of 10 of 255 over a panel's or a button's face is plain beside its reference.</summary>
    public const int FaintAllowance = 8;

    /// <summary>The widened strokes of a run touch a few dozen cells at most; a panel's face covers hundreds.</summary>
    public const int MaxOffPercent = 1;

    /// <summary>A cell that strays no further than this over an exposure stands still.</summary>
    public const int StillMotion = 2;

    public int Width { get; }
    public int Height { get; }

    /// <summary>The largest channel difference of each cell, rows from the top.</summary>
    public int[] Cells { get; }

    /// <summary>How far each cell may differ.</summary>
    public int[] Allowances { get; }

    /// <summary>Whether each cell stood still in both exposures.</summary>
    public bool[] Still { get; }

    public int DifferingCells { get; }
    public int OffCells { get; }
    int MaxOffCells => Cells.Length * MaxOffPercent / 100;
    public bool Matches => DifferingCells <= MaxDifferingCells && OffCells <= MaxOffCells;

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
        Still = new bool[Cells.Length];
        for (int i = 0; i < Cells.Length; i++)
        {
            int d = 0;
            for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(a.Rgb[i * 3 + c] - b.Rgb[i * 3 + c]));
            Cells[i] = d;
            int motion = Math.Max(reference.Motion.Rgb[i * 3], actual.Motion.Rgb[i * 3]);
            Still[i] = motion <= StillMotion;
            Allowances[i] = Still[i] ? StillAllowance : Math.Min(MovingAllowance, StillAllowance + motion);
        }
        DifferingCells = Enumerable.Range(0, Cells.Length).Count(Differs);
        OffCells = Enumerable.Range(0, Cells.Length).Count(IsOff);
    }

    bool Differs(int cell) => Cells[cell] > Allowances[cell];

    bool IsOff(int cell) => Still[cell] && Cells[cell] > FaintAllowance;

    string Place(int cell) => $"x {cell % Width * CellPixels}, y {cell / Width * CellPixels}";

    /// <summary>The cell of the largest difference among the still cells (or the moving ones), or -1 when there is none.</summary>
    int Largest(bool moving)
    {
        int found = -1;
        for (int i = 0; i < Cells.Length; i++)
            if (Still[i] != moving && (found < 0 || Cells[i] > Cells[found])) found = i;
        return found;
    }

    public string Summary
    {
        get
        {
            var text = $"{DifferingCells} of {Cells.Length} cells of {CellPixels}x{CellPixels} px differ by more than they may " +
                       $"(at most {MaxDifferingCells} may; a still cell by {StillAllowance} of 255, a moving one by up to {MovingAllowance}) " +
                       $"and {OffCells} still cells by more than {FaintAllowance} (at most {MaxOffCells} may)";
            int still = Largest(moving: false), moving = Largest(moving: true);
            if (still >= 0) text += $"; the largest difference of a still cell is {Cells[still]} at {Place(still)} px";
            if (moving >= 0) text += $", of a moving one {Cells[moving]} where {Allowances[moving]} are allowed at {Place(moving)} px";
            var differing = Enumerable.Range(0, Cells.Length).Where(i => Differs(i) || IsOff(i)).ToList();
            if (differing.Count == 0) return text;
            int left = differing.Min(i => i % Width), right = differing.Max(i => i % Width);
            int top = differing.Min(i => i / Width), bottom = differing.Max(i => i / Width);
            return text + $"; the differing and off cells lie within x {left * CellPixels}-{(right + 1) * CellPixels}, y {top * CellPixels}-{(bottom + 1) * CellPixels} px";
        }
    }

    /// <summary>
    /// The reference, the picture now and the picture now greyed with each differing cell tinted red and each off
    /// cell amber, side by side, so a reader sees at once what changed and where.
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
                    : IsOff(cell) ? (255, 190, grey / 3)
                    : (grey, grey, grey);
                rgb[i] = (byte)r;
                rgb[i + 1] = (byte)g;
                rgb[i + 2] = (byte)b;
            }
        return Picture.Beside(8, reference.Mean, actual.Mean, new Picture(frame.Width, frame.Height, rgb));
    }
}
