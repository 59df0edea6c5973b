using System.CommandLine;
using System.Globalization;
using CapsuleCats.Balance;
using CapsuleCats.Desktop.Rendering;
using CapsuleCats.Engine;
using CapsuleCats.Soak;
using Raylib_cs;

// The game played by the balance bot in a real window for a long stretch at a multiple of real time,
// with the frame-time, memory and collection figures that a long session has to keep.
// Needs a display (Xvfb gives software GL). Two builds, measured alike:
//   JIT:    xvfb-run -a -s "-screen 0 1600x1280x24" dotnet run -c Release --project bench/Soak -- --minutes 30
//   native: dotnet publish bench/Soak -c Release -r linux-x64 -p:PublishAot=true -o /tmp/soak-native
//           xvfb-run -a -s "-screen 0 1600x1280x24" /tmp/soak-native/CapsuleCats.Soak --minutes 30 --out docs-folder
// The native build is the one players get (the game ships ahead-of-time compiled): its resident memory has
// no JIT, no compiled-at-run-time code and no runtime files, so the memory limit is judged on it. The
// summary's first line names the build it measured.
var minutes = new Option<double>("--minutes") { Description = "Wall-clock minutes to play", DefaultValueFactory = _ => 30 };
var speed = new Option<double>("--speed") { Description = "Game seconds per wall-clock second", DefaultValueFactory = _ => 10 };
var seed = new Option<int>("--seed") { Description = "Random seed of the game", DefaultValueFactory = _ => 1 };
var noAds = new Option<bool>("--no-ads") { Description = "Do not watch rewarded videos for double gold" };
var window = new Option<string>("--window") { Description = "Window size WxH (the game's default window unless set)", DefaultValueFactory = _ => "540x960" };
var smoke = new Option<bool>("--smoke") { Description = "A few seconds of play that checks only that it runs without an error (no frame or memory limits), for CI" };
var output = new Option<DirectoryInfo>("--out") { Description = "Folder for soak.csv, soak.png and summary.txt", DefaultValueFactory = _ => new DirectoryInfo("/tmp/soak") };

var command = new RootCommand("Plays the game with the balance bot in a real window and reports frame times and memory.")
{
    minutes, speed, seed, noAds, window, smoke, output,
};
command.SetAction(parse =>
{
    var size = parse.GetValue(window)!.Split('x');
    if (size.Length != 2 || !int.TryParse(size[0], out int width) || !int.TryParse(size[1], out int height) || width < 240 || height < 240)
    {
        Console.Error.WriteLine("soak: --window takes WxH, each side at least 240, e.g. 540x960");
        return 2;
    }
    bool isSmoke = parse.GetValue(smoke);
    double wallMinutes = isSmoke ? Math.Min(parse.GetValue(minutes), SoakRun.SmokeMinutes) : parse.GetValue(minutes);
    return SoakRun.Run(wallMinutes, parse.GetValue(speed), parse.GetValue(seed), !parse.GetValue(noAds), width, height, parse.GetValue(output)!, isSmoke);
});
return command.Parse(args).Invoke();

static class SoakRun
{
    // Ahead-of-time compiled code cannot make code at run time; the JIT can.
    static string Build() => System.Runtime.CompilerServices.RuntimeFeature.IsDynamicCodeSupported ? "JIT" : "native (ahead-of-time)";

    // Limits a long session has to keep on software GL.
    const double FrameP99LimitMs = 4, PeakRssLimitMb = 150;
    public const double SmokeMinutes = 0.1;
    // The game's screen is the window's size, so the bot aims where the window shows.
    public static int Run(double minutes, double speed, int seed, bool ads, int width, int height, DirectoryInfo output, bool smoke)
    {
        output.Create();
        var problems = new List<string>();
        int errorLines = 0;
        // Takes lines as characters: a line the game logs without a string stays without one here.
        void Watch(ReadOnlySpan<char> line)
        {
            if (!line.StartsWith("[error]", StringComparison.Ordinal) && !line.Contains("Exception", StringComparison.Ordinal)) return;
            if (Interlocked.Increment(ref errorLines) <= 5) lock (problems) problems.Add(line.ToString());
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "CapsuleCats soak");
        Raylib.SetTargetFPS(0); // the presenter paces the frames itself
        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var renderer = new RaylibRenderer(Path.Combine(assets, "fonts", "Quicksand-Bold.ttf"));
        var rows = new List<SoakMinute>();
        using var gc = new GcWatch();
        var presenter = new SoakPresenter(renderer, speed, minutes, row =>
        {
            rows.Add(row);
            gc.CountSmall = true;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"min {row.Minute,3}  frames {row.Frames,6}  p50 {row.P50Ms,5:F2} ms  p99 {row.P99Ms,5:F2} ms  max {row.MaxMs,6:F2} ms  bare p99 {row.BaselineP99Ms,5:F2} ms  " +
                $"rss {row.RssMb,5:F1} MB  gc {row.Gen0}/{row.Gen1}/{row.Gen2}  level {row.PlayerLevel,2}  cat {row.MaxCatLevel,2}  game {row.GameHours:F2} h"));
        });

        Debug.AddLineSink(Watch);
        BalanceResult? result = null;
        string atlasLine = "";
        IReadOnlyList<(string part, double mb)> endMap = [];
        (double inUseMb, double freeMb, double mappedMb)? nativeHeap = null;
        Exception? failure = null;
        try
        {
            result = BalanceRun.Run(new BalanceOptions
            {
                Hours = minutes * speed / 60,
                IdleHours = 0,
                Ads = ads,
                Seed = seed,
                // The bot's think time runs in frames of a real 60 fps frame, sped up.
                FrameSeconds = (float)(speed / 60),
                Presenter = presenter,
                DiskSaves = true,
                ScreenWidth = width,
                ScreenHeight = height,
                KeepLog = false,
            });
        }
        catch (Exception e)
        {
            failure = e;
        }
        finally
        {
            Debug.RemoveLineSink(Watch);
            atlasLine = renderer.AtlasReport();
            endMap = MemoryMap.Read();
            nativeHeap = MemoryMap.NativeHeap();
            renderer.Dispose();
            Raylib.CloseWindow();
        }

        // Read while the window and its textures still exist: where the memory is at the end of the run.
        var gcInfo = GC.GetGCMemoryInfo();
        var game = presenter.Game;
        var bare = presenter.Baseline;
        int gen2 = GC.CollectionCount(2);
        int gen2Late = presenter.Gen2AfterFirstMinute < 0 ? 0 : gen2 - presenter.Gen2AfterFirstMinute;
        double p99 = game.Percentile(0.99);
        double peakRss = Math.Max(SoakPresenter.PeakRssMb(), rows.Count > 0 ? rows.Max(r => r.RssMb) : 0);
        string Line(string name, FrameHistogram h) => string.Create(CultureInfo.InvariantCulture,
            $"{name}: mean {h.MeanMs:F3} ms, p50 {h.Percentile(0.5):F2} ms, p99 {h.Percentile(0.99):F2} ms, p99.9 {h.Percentile(0.999):F2} ms, max {h.MaxMs:F2} ms ({h.Count} frames)");
        var summary = new List<string>
        {
            string.Create(CultureInfo.InvariantCulture, $"soak: {presenter.WallSeconds / 60:F1} wall minutes at {speed}x, window {width}x{height}, ads {(ads ? "on" : "off")}, seed {seed}, {Build()} build"),
            Line("game frame", game),
            Line("  bot, world frame and draw list", presenter.Logic),
            Line("  drawing calls", presenter.Submit),
            Line("  swap (software GL rasterises here)", presenter.Swap),
            Line("baseline frame (bare clear-and-swap, same window and cadence)", bare),
            string.Create(CultureInfo.InvariantCulture, $"ratio to baseline: p50 {game.Percentile(0.5) / Math.Max(1e-9, bare.Percentile(0.5)):F2}x, p99 {p99 / Math.Max(1e-9, bare.Percentile(0.99)):F2}x"),
            string.Create(CultureInfo.InvariantCulture, $"memory: peak RSS {peakRss:F1} MB (managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / (1024.0 * 1024.0):F1} MB); collections gen0 {GC.CollectionCount(0)}, gen1 {GC.CollectionCount(1)}, gen2 {gen2} ({gen2Late} after the first minute); allocated {GC.GetTotalAllocatedBytes() / (1024.0 * 1024.0):F0} MB"),
            string.Create(CultureInfo.InvariantCulture,
                $"after the first minute: {presenter.LaterBytes / (1024.0 * 1024.0):F1} MB allocated on the main thread (bot and game), {presenter.LaterBytes / Math.Max(1.0, presenter.WallSeconds / 60 - 1) / 1024:F0} KB a minute; {presenter.LaterAllocatingFrames} of {presenter.LaterFrames} frames allocated"),
            string.Create(CultureInfo.InvariantCulture, $"resident at the end, by part: {string.Join(", ", endMap.Select(p => $"{p.part} {p.mb:F1} MB"))}"),
            string.Create(CultureInfo.InvariantCulture, $"GC: {gcInfo.TotalCommittedBytes / (1024.0 * 1024.0):F1} MB committed"),
            nativeHeap is { } nh ? string.Create(CultureInfo.InvariantCulture, $"C heap: {nh.inUseMb:F1} MB in use, {nh.freeMb:F1} MB free but kept, {nh.mappedMb:F1} MB in mapped blocks") : "C heap: not known here",
            atlasLine,
            result is null ? "game: did not finish" : string.Create(CultureInfo.InvariantCulture,
                $"game: {result.SimulatedSeconds / 3600:F2} h played, player level {result.Last.PlayerLevel}, highest cat {result.Last.MaxCatLevel}"),
            $"errors logged: {errorLines}",
        };
        summary.AddRange(presenter.Frames.Report(0.01));
        summary.AddRange(problems.Select(p => "  " + p));
        summary.AddRange(gc.Report());
        if (failure != null) summary.Add($"FAILED with an exception: {failure}");
        var checks = new List<(string what, bool met)>
        {
            ("no exception and no error logged", failure == null && errorLines == 0),
        };
        // A smoke run is too short, and CI too busy, for the limits of a long session to mean anything.
        if (!smoke)
        {
            checks.Add((string.Create(CultureInfo.InvariantCulture, $"game frame p99 under {FrameP99LimitMs} ms"), p99 < FrameP99LimitMs));
            checks.Add((string.Create(CultureInfo.InvariantCulture, $"peak RSS under {PeakRssLimitMb} MB"), peakRss < PeakRssLimitMb));
            checks.Add(("no gen-2 collection after the first minute", gen2Late == 0));
        }
        summary.AddRange(checks.Select(c => $"{(c.met ? "met    " : "NOT met")}  {c.what}"));
        bool pass = checks.All(c => c.met);

        SoakReport.WriteCsv(rows, Path.Combine(output.FullName, "soak.csv"));
        if (rows.Count > 0) SoakReport.WritePlot(rows, Path.Combine(output.FullName, "soak.png"));
        File.WriteAllLines(Path.Combine(output.FullName, "summary.txt"), summary);
        foreach (var line in summary) Console.WriteLine(line);
        return pass ? 0 : 1;
    }
}
