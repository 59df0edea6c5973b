using System.Numerics;
using System.Text.RegularExpressions;
using StbImageSharp;

namespace CapsuleCats.Desktop.Tests;

/// <summary>The statistics panel opened with the mouse in the real window, judged by what the window shows.</summary>
[Collection("display")]
public sealed class StatisticsWindowTests(DisplayFixture display)
{
    // A player with some play behind them: a day and a half of hourly points, rising.
    static void Veteran(GameData d)
    {
        d.Exp = 200;
        d.MaxCatLevel = 8;
        d.ConfirmCoin2X = true;
        d.OpenCount = 1234;
        d.PlaySeconds = 36 * 3600 + 120;
        d.GoldEarned = BigInteger.Parse("98765432101234");
        for (int i = 0; i < 36; i++) d.GoldPerSecondHistory.Add(((long)(5 * Math.Pow(1.2, i))).ToString(System.Globalization.CultureInfo.InvariantCulture));
        d.DisplayedCats.Add(new DisplayedCatInfo(7, new Vector2Int(6, 2)));
    }

    [SkippableFact]
    public void The_options_Statistics_button_shows_the_figures_and_the_chart()
    {
        var displayName = display.Require();

        (int x, int y) optionsButton, statisticsButton;
        (int left, int top, int right, int bottom) plot, table;
        using (var oracle = new LayoutOracle(Veteran))
        {
            optionsButton = oracle.Centre("Options Button");
            var options = oracle.Host.Get<OptionPanel>(true);
            options.Open();
            oracle.Host.Step(60);
            statisticsButton = oracle.Centre("Statistics Button");
            var panel = oracle.Host.Get<StatisticsPanel>(true);
            panel.OpenFrom(options);
            oracle.Host.Step(60);
            plot = Pixels(panel.Chart.Area);
            table = Pixels(panel.transform.Find("Figures")!.gameObject.rectTransform);
        }

        CapsuleCats.Engine.Time.Clock = new CapsuleCats.Engine.SystemClock();
        var dataDir = Path.Combine(Path.GetTempPath(), "capsulecats-stats-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dataDir);
        var record = new GameData();
        Veteran(record);
        File.WriteAllBytes(Path.Combine(dataDir, "privateData"), GameDataJson.ToUtf8(record));

        using var game = GameProcess.StartIn(displayName, dataDir);
        game.WaitForWindow();
        WaitForLoader(game);

        var before = Path.Combine(dataDir, "before.png");
        game.Screenshot(before);
        int barsBefore = Count(before, plot, BarGreen);
        int rowsBefore = Count(before, table, Stripe);

        game.Click(optionsButton.x, optionsButton.y);
        Thread.Sleep(900); // the options pop in; the button answers at once
        game.Click(statisticsButton.x, statisticsButton.y);
        Thread.Sleep(1200);
        var shot = Path.Combine(Path.GetTempPath(), "statistics-540x960.png");
        game.Screenshot(shot);

        // The bars of the history stand where the chart is, and the striped rows of figures above it.
        int bars = Count(shot, plot, BarGreen);
        int rows = Count(shot, table, Stripe);
        Assert.True(bars > 2000 && bars > 20 * (barsBefore + 1), $"the chart shows {bars} bar pixels ({barsBefore} before the panel); see {shot}");
        Assert.True(rows > 5000 && rows > 20 * (rowsBefore + 1), $"the table shows {rows} stripe pixels ({rowsBefore} before the panel); see {shot}");

        // Escape closes it; the game plays on below.
        game.Key("Escape");
        Thread.Sleep(800);
        var after = Path.Combine(dataDir, "after.png");
        game.Screenshot(after);
        Assert.True(Count(after, plot, BarGreen) < bars / 20, "Escape did not close the statistics");

        game.RequestClose();
        Assert.True(game.WaitForExit(5000), game.Output);
        Assert.Equal(0, game.ExitCode);
    }

    static readonly (int r, int g, int b) BarGreen = (0x6C, 0xCF, 0x96);
    static readonly (int r, int g, int b) Stripe = (0xFF, 0xEB, 0xD6);

    static void WaitForLoader(GameProcess game)
    {
        // The loader logs the frames of its canvas fade as a bare number when it hands over to the game.
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (sw.ElapsedMilliseconds < 20000)
        {
            if (Regex.IsMatch(game.ReadLog(), @"^\d\d:\d\d:\d\d\.\d{3} \d+$", RegexOptions.Multiline))
            {
                Thread.Sleep(1500); // the fade's last frames
                return;
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException("the loader never finished:\n" + game.Output);
    }

    // A UI rectangle in screenshot pixels (origin top left).
    static (int left, int top, int right, int bottom) Pixels(CapsuleCats.Engine.RectTransform rt)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetScreenCorners(corners);
        float minX = MathF.Min(corners[0].X, corners[2].X), maxX = MathF.Max(corners[0].X, corners[2].X);
        float minY = MathF.Min(corners[0].Y, corners[2].Y), maxY = MathF.Max(corners[0].Y, corners[2].Y);
        return ((int)minX, (int)(Screen540.Height - maxY), (int)maxX, (int)(Screen540.Height - minY));
    }

    // Pixels of the rectangle within a few steps of a colour.
    static int Count(string png, (int left, int top, int right, int bottom) area, (int r, int g, int b) colour)
    {
        using var f = File.OpenRead(png);
        var img = ImageResult.FromStream(f, ColorComponents.RedGreenBlue);
        int n = 0;
        for (int y = Math.Max(0, area.top); y < Math.Min(img.Height, area.bottom); y++)
        for (int x = Math.Max(0, area.left); x < Math.Min(img.Width, area.right); x++)
        {
            int i = (y * img.Width + x) * 3;
            if (Math.Abs(img.Data[i] - colour.r) <= 6 && Math.Abs(img.Data[i + 1] - colour.g) <= 6 && Math.Abs(img.Data[i + 2] - colour.b) <= 6) n++;
        }
        return n;
    }
}
