namespace CapsuleCats.Desktop.Tests;

/// <summary>
/// A long exposure of the game's window: the mean of frames taken over about one cycle of the board's motion, which
/// smears the breathing, hopping and rising coins into a steady blur, at full size; and its motion, for each cell of
/// <see cref="LookComparison.CellPixels"/> pixels how far one frame of that cell strayed from the mean at most (the
/// largest channel difference, as a grey picture of one pixel per cell). Still cells have a motion of a few at most.
/// </summary>
internal sealed record Exposure(Picture Mean, Picture Motion)
{
    public static Exposure Of(IReadOnlyList<Picture> frames)
    {
        var mean = Picture.Mean(frames);
        var meanCells = mean.Shrink(LookComparison.CellPixels);
        var motion = new byte[meanCells.Width * meanCells.Height];
        foreach (var frame in frames)
        {
            var cells = frame.Shrink(LookComparison.CellPixels);
            for (int i = 0; i < motion.Length; i++)
                for (int c = 0; c < 3; c++)
                    motion[i] = Math.Max(motion[i], (byte)Math.Abs(cells.Rgb[i * 3 + c] - meanCells.Rgb[i * 3 + c]));
        }
        return new Exposure(mean, Picture.Grey(meanCells.Width, meanCells.Height, motion));
    }

    public static Exposure Load(string meanPath, string motionPath) => new(Picture.Load(meanPath), Picture.Load(motionPath));

    public void Save(string meanPath, string motionPath)
    {
        Mean.Save(meanPath);
        Motion.Save(motionPath);
    }
}
