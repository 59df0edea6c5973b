using CapsuleCats.Desktop.Rendering;
using CapsuleCats.Engine;
using CapsuleCats.TestHost;
using Raylib_cs;

namespace CapsuleCats.Desktop.Tests;

/// <summary>
/// The new cat's reveal turns a burst of rays behind its panel. What of them the panel's solid middle hides is not
/// drawn, and the screen shows the same pixels as when all of them are: software GL shades every pixel it is given.
/// </summary>
[Collection("display")]
public sealed class CoveredRaysPixelTests(DisplayFixture display)
{
    const int W = 540, H = 960;

    [SkippableFact]
    public void The_reveals_rays_are_drawn_round_its_panel_to_the_same_pixels()
    {
        var shown = display.Require();
        WindowPixels.Open(shown, W, H, "covered rays");
        try
        {
            // Texts as glyphs in both frames of a pair: a text picture stored between them would differ by its own
            // unit or two (what the text picture tests allow), which is not what this compares.
            using var renderer = new RaylibRenderer(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "Quicksand-Bold.ttf")) { TextPictures = false };
            using var host = GameHost.Start(FullBoard.Prepare, new HeadlessHostOptions { ScreenWidth = W, ScreenHeight = H, Render = false });
            host.StepSeconds(2f);
            host.UI.NewCatOpen();
            host.StepSeconds(1.6f);
            float screen = W * (float)H;
            // Several turns of the rays, each spoke in a new place against the panel's edges and corners.
            for (int turn = 0; turn < 3; turn++)
            {
                host.StepSeconds(1.3f);
                var list = host.Collector.Collect(host.World);
                int rays = 0;
                foreach (ref readonly var c in list.Items) if (c.Kind == DrawKind.Sprite && c.Sprite!.name == "Fx/Rays" && c.CoveredCount > 0) rays++;
                Assert.True(rays >= 1, "the rays behind the panel learn nothing of it");

                var (cut, cutStats) = Frame(renderer, list);
                // The same list with the rays told of nothing over them: all of every piece drawn.
                for (int i = 0; i < list.Count; i++)
                    if (list[i].Kind == DrawKind.Sprite) list[i].CoveredCount = 0;
                var (whole, wholeStats) = Frame(renderer, list);

                int differ = 0, worst = 0;
                for (int i = 0; i < cut.Length; i++)
                {
                    int d = Math.Max(Math.Max(Math.Abs(cut[i].R - whole[i].R), Math.Abs(cut[i].G - whole[i].G)), Math.Abs(cut[i].B - whole[i].B));
                    worst = Math.Max(worst, d);
                    if (d > 0) differ++;
                }
                // A corner worked out again on a cut may move a texel's weight by a hair: at most a step of colour, in few pixels.
                Assert.True(worst <= 1 && differ <= 200, $"turn {turn}: {differ} pixels differ (worst {worst}/255)");
                // A fifth of a screen of blended rays less, and not a quad more.
                Assert.True(cutStats.Area <= wholeStats.Area - 0.2f * screen,
                    $"turn {turn}: {cutStats.Area / screen:0.000} screens drawn, {wholeStats.Area / screen:0.000} in all");
                Assert.True(cutStats.Quads <= wholeStats.Quads - 10, $"turn {turn}: {cutStats.Quads} quads, {wholeStats.Quads} in all");
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    static (Raylib_cs.Color[] pixels, RenderStats stats) Frame(RaylibRenderer renderer, DrawList list)
    {
        Raylib.BeginDrawing();
        renderer.RepaintAll();
        renderer.Render(list);
        var stats = renderer.Stats;
        var pixels = WindowPixels.Screen();
        Raylib.EndDrawing();
        return (pixels, stats);
    }
}
