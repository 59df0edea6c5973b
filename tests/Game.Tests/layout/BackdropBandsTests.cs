using CapsuleCats.Engine;
using StbImageSharp;

namespace CapsuleCats.Game.Tests.Layout;

public class BackdropBandsTests
{
    [Fact]
    public void The_boards_backdrop_draws_as_bands_with_a_small_textured_part_and_the_same_pixels()
    {
        string path = Path.Combine(RepositoryRoot(), "assets", "sprites", "Board", "Background.png");
        using var f = File.OpenRead(path);
        var img = ImageResult.FromStream(f, ColorComponents.RedGreenBlueAlpha);
        var p = BandedPicture.Analyse(img.Data, img.Width, img.Height);
        Assert.NotNull(p);
        Assert.InRange(p.PatchShare, 0.01f, 0.35f);
        var rebuilt = new byte[img.Data.Length];
        foreach (var b in p.Bands)
            for (int y = b.Row0; y < b.Row1; y++)
                for (int x = 0; x < img.Width; x++)
                {
                    int i = (y * img.Width + x) * 4;
                    rebuilt[i] = b.R; rebuilt[i + 1] = b.G; rebuilt[i + 2] = b.B; rebuilt[i + 3] = 255;
                }
        foreach (var q in p.Patches)
            for (int y = q.Y0; y < q.Y1; y++)
                Array.Copy(img.Data, (y * img.Width + q.X0) * 4, rebuilt, (y * img.Width + q.X0) * 4, (q.X1 - q.X0) * 4);
        Assert.Equal(img.Data, rebuilt);
        // The gradient's fifty-odd bands as half as many strips or fewer, each within half a step of every row it covers.
        Assert.InRange(p.Strips.Length, 1, p.Bands.Length / 2);
        foreach (var s in p.Strips)
            for (int y = s.Row0; y < s.Row1; y++)
            {
                var band = p.Bands.Single(b => b.Row0 <= y && y < b.Row1);
                float t = (y + 0.5f - s.Row0) / (s.Row1 - s.Row0);
                var at = s.Top + (s.Bottom - s.Top) * t;
                Assert.True(MathF.Abs(at.X - band.R) <= 0.75f && MathF.Abs(at.Y - band.G) <= 0.75f && MathF.Abs(at.Z - band.B) <= 0.75f, $"row {y}: {at}");
            }
    }

    [Theory]
    [InlineData(0f, 1f)]     // the whole picture
    [InlineData(0.3f, 0.6f)] // a screen's worth of it, as the board scrolls it
    [InlineData(0.05f, 0.6f)]
    public void The_boards_backdrop_draws_in_few_quads(float from, float share)
    {
        string path = Path.Combine(RepositoryRoot(), "assets", "sprites", "Board", "Background.png");
        using var f = File.OpenRead(path);
        var img = ImageResult.FromStream(f, ColorComponents.RedGreenBlueAlpha);
        var p = BandedPicture.Analyse(img.Data, img.Width, img.Height)!;
        // Drawn at the board's scale: 720 texels across 540 pixels.
        var quad = new MeshQuad(new Rect(0, 0, 540, 1080 * share), new Rect(0, from, 1, share));
        var pieces = new BandedPicture.Piece[1024];
        int n = p.Pieces(quad, pieces);
        // Every quad costs the software GL about a microsecond: a screen of backdrop in a hundred at most.
        Assert.InRange(n, 1, 120 * share);
    }

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CapsuleCats.slnx"))) return dir.FullName;
        throw new InvalidOperationException("the test runs outside the project's folder: no CapsuleCats.slnx above " + AppContext.BaseDirectory);
    }
}
