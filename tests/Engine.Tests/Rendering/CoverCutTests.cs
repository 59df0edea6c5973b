using System.Numerics;
using CapsuleCats.Engine.Tests.Support;

namespace CapsuleCats.Engine.Tests.Rendering;

/// <summary>
/// A convex piece cut round the opaque rectangles drawn over it keeps every pixel no rectangle hides and gains none,
/// carries its picture's mapping along, and never costs more quads than the pixels it saves are worth.
/// </summary>
public sealed class CoverCutTests
{
    // A panel's solid middle in whole pixels, as the draw list notes it.
    static readonly Rect Core = Rect.MinMax(100, 200, 340, 480);

    // A spoke of a burst round (cx, cy): a thin wedge from near the middle out to far, turned by an angle.
    static Vector2[] Spoke(float cx, float cy, float degrees, float near, float far, float halfWidthDeg)
    {
        float a = degrees * MathF.PI / 180, h = halfWidthDeg * MathF.PI / 180;
        Vector2 At(float r, float t) => new(cx + r * MathF.Cos(t), cy + r * MathF.Sin(t));
        return [At(near, a - h), At(far, a - h), At(far, a + h), At(near, a + h)];
    }

    // A polygon round (cx, cy) of so many corners, as the middle of a burst.
    static Vector2[] Ring(float cx, float cy, float r, int corners, float turnDeg)
    {
        var ring = new Vector2[corners];
        for (int i = 0; i < corners; i++)
        {
            float a = (turnDeg + i * 360f / corners) * MathF.PI / 180;
            ring[i] = new Vector2(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return ring;
    }

    // Picture points for a piece: an affine map of the screen (a turned, scaled picture), to check they are carried along.
    static Vector2 PictureAt(Vector2 p) => new(0.3f + 0.0011f * p.X - 0.0004f * p.Y, 0.1f + 0.0004f * p.X + 0.0011f * p.Y);

    static (Vector2[] points, Vector2[] uvs) Cut(Vector2[] piece, params Rect[] cores)
    {
        var points = new Vector2[piece.Length + cores.Length];
        var uvs = new Vector2[points.Length];
        for (int i = 0; i < piece.Length; i++) { points[i] = piece[i]; uvs[i] = PictureAt(piece[i]); }
        int n = CoverCut.Cut(points, uvs, piece.Length, cores);
        return (points[..n], uvs[..n]);
    }

    /// <summary>
    /// Over every pixel centre: the cut piece holds one only where the piece does, and holds every one of the piece's
    /// that no rectangle hides. Returns the pixels left out (all of them hidden).
    /// </summary>
    static int AssertKeepsWhatShows(Vector2[] piece, Vector2[] cut, Rect[] cores)
    {
        int saved = 0;
        for (int y = 0; y < 700; y++)
            for (int x = 0; x < 600; x++)
            {
                var centre = new Vector2(x + 0.5f, y + 0.5f);
                bool before = Polygons.InConvex(piece, centre), after = Polygons.InConvex(cut, centre), hidden = cores.Any(c => c.Contains(centre));
                if (after) Assert.True(before, $"pixel ({x}, {y}) is not the piece's");
                if (before && !hidden) Assert.True(after, $"pixel ({x}, {y}) shows but was cut");
                if (before && !after) saved++;
            }
        return saved;
    }

    public static TheoryData<string, Vector2[], int> Pieces() => new()
    {
        // Spokes out of the middle of the panel, through each of its edges, thin and wide, upright and turned.
        { "out through the top", Spoke(220, 340, 87, 40, 420, 4), 4 },
        { "out through the right", Spoke(220, 340, 8, 30, 420, 6), 4 },
        { "out through the left, wide", Spoke(220, 340, 181, 20, 380, 14), 4 },
        { "out through the bottom", Spoke(220, 340, 263, 60, 600, 3), 4 },
        // Through a corner no single edge's line parts it: left as it is.
        { "out through a corner", Spoke(220, 340, 49.4f, 40, 420, 2), 4 },
        // Outside the panel altogether, and starting outside it.
        { "beside the panel", Spoke(500, 340, 90, 10, 300, 5), 4 },
        { "from outside across it", Spoke(20, 340, 0, 0, 500, 3), 4 },
        // The middle of a burst, inside the panel: gone whole. Larger than the panel: it stays.
        { "a middle inside", Ring(220, 340, 90, 24, 7), 24 },
        { "a middle larger", Ring(220, 340, 200, 24, 7), 24 },
    };

    [Theory]
    [MemberData(nameof(Pieces))]
    public void A_cut_piece_shows_every_pixel_the_panel_leaves_and_no_other(string name, Vector2[] piece, int corners)
    {
        Assert.Equal(corners, piece.Length);
        var (cut, uvs) = Cut(piece, Core);
        int saved = AssertKeepsWhatShows(piece, cut, [Core]);

        // Every corner maps to the picture as the whole piece did, so the pixels left show the same texels.
        for (int i = 0; i < cut.Length; i++)
        {
            var want = PictureAt(cut[i]);
            Assert.True(Vector2.Distance(want, uvs[i]) < 1e-5f, $"{name}: corner {cut[i]} maps to {uvs[i]}, not {want}");
        }
        // A quad more only where it saves the pixels it costs.
        int added = CoverCut.Quads(cut.Length) - CoverCut.Quads(piece.Length);
        if (added > 0) Assert.True(saved >= CoverCut.PixelsPerQuad * added, $"{name}: {added} quads more for {saved} pixels");
        switch (name)
        {
            case "a middle inside":
                Assert.Empty(cut);
                break;
            case "out through a corner" or "beside the panel" or "a middle larger":
                Assert.Equal(piece, cut);
                break;
            case "from outside across it":
                // Its part across the panel reaches out beyond it on both sides: no one line takes it off.
                Assert.Equal(0, saved);
                break;
            default:
                // Each spoke out of the middle loses its part under the panel and stays a quad.
                Assert.True(saved > 100, $"{name}: only {saved} pixels saved");
                Assert.Equal(4, cut.Length);
                break;
        }
    }

    // A burst behind two panels, one over its middle, one over a spoke's far end: each piece is cut round both, the
    // pieces still meet exactly (no pixel twice, none lost) and together save what lies under the panels.
    [Theory]
    [InlineData(0f)]
    [InlineData(13.7f)]
    [InlineData(-71.3f)]
    public void The_pieces_of_a_burst_cut_round_panels_still_meet_exactly(float turn)
    {
        Rect[] cores = [Core, Rect.MinMax(380, 20, 560, 160)];
        const float Cx = 220, Cy = 340, R0 = 60;
        var ring = Ring(Cx, Cy, R0, 24, turn);
        var pieces = new List<Vector2[]> { ring };
        // A spoke on every other chord of the ring, sharing its two corners with the middle.
        for (int s = 0; s < 12; s++)
        {
            Vector2 a = ring[2 * s], b = ring[2 * s + 1];
            Vector2 outA = Vector2.Normalize(a - new Vector2(Cx, Cy)), outB = Vector2.Normalize(b - new Vector2(Cx, Cy));
            pieces.Add([a, a + outA * 420, b + outB * 420, b]);
        }
        var cuts = pieces.Select(p => Cut(p, cores).points).ToList();

        int before = 0, after = 0, under = 0;
        for (int y = -100; y < 800; y++)
            for (int x = -200; x < 700; x++)
            {
                var centre = new Vector2(x + 0.5f, y + 0.5f);
                int inPieces = pieces.Count(p => Polygons.InConvex(p, centre)), inCuts = cuts.Count(p => Polygons.InConvex(p, centre));
                bool hidden = cores.Any(c => c.Contains(centre));
                Assert.True(inCuts <= 1, $"pixel ({x}, {y}) in {inCuts} cut pieces: blended twice");
                if (inPieces > 0 && !hidden) Assert.True(inCuts == 1, $"pixel ({x}, {y}) shows but was cut");
                if (inCuts > 0) Assert.True(inPieces > 0, $"pixel ({x}, {y}) is no piece's");
                before += Math.Min(inPieces, 1);
                if (inPieces > 0 && hidden) under++;
                after += inCuts;
            }
        // The middle is gone and much of the spokes' parts under the panels with it: not those out through a corner
        // nor those across the small panel, which no one line parts.
        Assert.Empty(cuts[0]);
        Assert.True(before - after >= 0.5f * under, $"{before - after} pixels left out of {under} hidden");
        Assert.True(cuts.Sum(c => CoverCut.Quads(c.Length)) <= pieces.Sum(p => CoverCut.Quads(p.Length)) - CoverCut.Quads(24));
    }
}
