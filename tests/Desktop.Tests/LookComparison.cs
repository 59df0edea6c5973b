namespace CapsuleCats.Desktop.Tests;

/// <summary>
/// Whether a picture of the game still looks as its reference. Both are long exposures (the mean of frames over a
/// couple of seconds, which smears the game's own motion into a steady blur) shrunk to one pixel per cell of
/// <see cref="CellPixels"/> pixels. A cell differs when one of its colour channels has moved by more than
/// <see cref="CellThreshold"/> of 255; the picture differs when more than <see cref="MaxDifferingCells"/> cells do.
/// </summary>
internal sealed class LookComparison
{
    /// <summary>The side of a cell: 540x960 is 54x96 cells, 1280x720 is 128x72.</summary>
    public const int CellPixels = 10;

    /// <summary>
    /// Breathing, blinking, hopping capsules, rising coins and the scrolling background leave at most about 40 in a
    /// cell of a long exposure; a button moved by 20 pixels, a new colour or a missing bar leave well over 100.
    /// </summary>
    public const int CellThreshold = 48;

    /// <summary>A few stray cells are let through; a moved button alone changes twenty or more.</summary>
    public const int MaxDifferingCells = 4;

    public int Width { get; }
    public int Height { get; }

    /// <summary>The largest channel difference of each cell, rows from the top.</summary>
    public int[] Cells { get; }

    public int DifferingCells { get; }
    public int LargestDifference { get; }
    public bool Matches => DifferingCells <= MaxDifferingCells;

    public LookComparison(Picture reference, Picture actual)
    {
        if (reference.Width != actual.Width || reference.Height != actual.Height)
            throw new ArgumentException($"the reference is {reference.Width}x{reference.Height} cells, the picture {actual.Width}x{actual.Height}");
        Width = actual.Width;
        Height = actual.Height;
        Cells = new int[Width * Height];
        for (int i = 0; i < Cells.Length; i++)
        {
            int d = 0;
            for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(reference.Rgb[i * 3 + c] - actual.Rgb[i * 3 + c]));
            Cells[i] = d;
        }
        DifferingCells = Cells.Count(d => d > CellThreshold);
        LargestDifference = Cells.Max();
    }

    public string Summary =>
        $"{DifferingCells} of {Cells.Length} cells of {CellPixels}x{CellPixels} px differ by more than {CellThreshold} " +
        $"(at most {MaxDifferingCells} may; the largest difference is {LargestDifference} of 255)";

    /// <summary>
    /// The full-size frame, greyed, with each differing cell tinted red and each cell past half the threshold amber,
    /// so a reader sees at once where the picture changed.
    /// </summary>
    public Picture DiffPicture(Picture frame)
    {
        if (frame.Width != Width * CellPixels || frame.Height != Height * CellPixels)
            throw new ArgumentException($"a {frame.Width}x{frame.Height} frame does not fit {Width}x{Height} cells");
        var rgb = new byte[frame.Rgb.Length];
        for (int y = 0; y < frame.Height; y++)
            for (int x = 0; x < frame.Width; x++)
            {
                int i = (y * frame.Width + x) * 3;
                int grey = (frame.Rgb[i] * 3 + frame.Rgb[i + 1] * 6 + frame.Rgb[i + 2]) / 10 / 2 + 100;
                int d = Cells[(y / CellPixels) * Width + x / CellPixels];
                var (r, g, b) = d > CellThreshold ? (255, grey / 3, grey / 3)
                    : d > CellThreshold / 2 ? (255, 190, grey / 3)
                    : (grey, grey, grey);
                rgb[i] = (byte)r;
                rgb[i + 1] = (byte)g;
                rgb[i + 2] = (byte)b;
            }
        return new Picture(frame.Width, frame.Height, rgb);
    }
}
