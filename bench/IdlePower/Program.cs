using System.CommandLine;
using System.Diagnostics;
using CapsuleCats;
using CapsuleCats.Engine;
using CapsuleCats.IdlePower;
using Raylib_cs;

// Idle power of the real game: the CPU time its process uses over a stretch of wall time with the window focused
// (the player moving the mouse over it, then leaving it alone), with another window in front and minimised, beside
// a bare clear-and-swap window measured the same way.
// Starts its own Xvfb (software GL) with openbox. Needs Xvfb, openbox and xdotool:
//   dotnet run -c Release --project bench/IdlePower -- --seconds 60 --out docs
var seconds = new Option<int>("--seconds") { Description = "Seconds measured per stretch", DefaultValueFactory = _ => 60 };
var output = new Option<DirectoryInfo>("--out") { Description = "Folder for idle-cpu.png, idle-cpu.csv and idle-cpu.txt", DefaultValueFactory = _ => new DirectoryInfo("docs") };
var bare = new Option<int?>("--bare-window") { Description = "Internal: be the bare window, presenting this many frames a second", Hidden = true };

var command = new RootCommand("Measures the game's CPU use: focused with the player active and at rest, behind another window and minimised.") { seconds, output, bare };
command.SetAction(parse =>
{
    if (parse.GetValue(bare) is int fps) return BareWindow.Run(fps);
    int span = parse.GetValue(seconds);
    if (span is < 5 or > 3600)
    {
        Console.Error.WriteLine("idle-power: --seconds takes 5 to 3600");
        return 2;
    }
    return IdleRun.Run(span, parse.GetValue(output)!);
});
return command.Parse(args).Invoke();

/// <summary>A window that only clears and presents: what any window costs on this display.</summary>
static class BareWindow
{
    public static int Run(int fps)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Bare window");
        Raylib.SetTargetFPS(fps);
        while (!Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(250, 235, 240, 255));
            Raylib.EndDrawing();
        }
        Raylib.CloseWindow();
        return 0;
    }
}

static class IdleRun
{
    // The limits at rest on software GL.
    const double FocusedLimit = 0.75, UnfocusedLimit = 0.2;
    const int WarmUpMs = 5000, SettleMs = 3000;
    // The game rests a few seconds after the last input; the stretch at rest starts well after that.
    const int RestSettleMs = 6000;
    // A player's hand on the mouse: the pointer moves over the window this often, so the focused cap holds.
    const int PointerStepMs = 100;

    public static int Run(int span, DirectoryInfo output)
    {
        output.Create();
        using var screen = new WindowManagerDisplay();
        var phases = new List<Phase>();

        using (var baseline = Child.Start(screen.Display, "dotnet", [SelfPath, "--bare-window", "60"]))
        {
            screen.Activate(screen.WaitForWindow("^Bare window$"));
            Thread.Sleep(WarmUpMs);
            phases.Add(Measure("bare window, focused (60 fps)", baseline, span, null, null));
        }

        var data = PrepareRestingPlayer();
        try
        {
            using var game = Child.Start(screen.Display, "dotnet",
                [Path.Combine(AppContext.BaseDirectory, "CapsuleCats.Desktop.dll"), "--data-dir", data, "--test-mode"]);
            long window = screen.WaitForWindow("^CapsuleCats$");
            if (!game.WaitForLine(l => l.Contains("Startup: game scene running", StringComparison.Ordinal), 30000))
                throw new InvalidOperationException("the game scene never ran:\n" + game.Output);
            Thread.Sleep(WarmUpMs + 6000); // the loader's logo and fade, then rest

            screen.Activate(window);
            using (PointerMoving(screen, window))
            {
                Thread.Sleep(SettleMs);
                phases.Add(Measure("game, focused, player active", game, span, "focused", null));
            }

            Thread.Sleep(RestSettleMs);
            phases.Add(Measure("game, focused, at rest", game, span, "focused, at rest", FocusedLimit));

            using (var front = Child.Start(screen.Display, "dotnet", [SelfPath, "--bare-window", "1"]))
            {
                screen.Activate(screen.WaitForWindow("^Bare window$"));
                Thread.Sleep(SettleMs);
                phases.Add(Measure("game, another window in front", game, span, "not focused", UnfocusedLimit));
            }

            screen.Activate(window);
            screen.Minimise(window);
            Thread.Sleep(SettleMs);
            phases.Add(Measure("game, minimised", game, span, "minimised", null));
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }

        IdleReport.Write(phases, span, output.FullName);
        foreach (var p in phases) Console.WriteLine(IdleReport.Line(p));
        return phases.All(p => p.WithinLimit) ? 0 : 1;
    }

    /// <summary>Moves the pointer to and fro over the window until disposed.</summary>
    static IDisposable PointerMoving(WindowManagerDisplay screen, long window)
    {
        var stop = new CancellationTokenSource();
        var mover = Task.Run(() =>
        {
            for (int i = 0; !stop.IsCancellationRequested; i++)
            {
                screen.MovePointer(window, 200 + i % 2 * 60, 420);
                stop.Token.WaitHandle.WaitOne(PointerStepMs);
            }
        });
        return new Stopping(() =>
        {
            stop.Cancel();
            mover.GetAwaiter().GetResult();
            stop.Dispose();
        });
    }

    sealed class Stopping(Action stop) : IDisposable
    {
        public void Dispose() => stop();
    }

    static string SelfPath => Path.Combine(AppContext.BaseDirectory, "CapsuleCats.IdlePower.dll");

    static Phase Measure(string name, Child child, int span, string? state, double? limit)
    {
        Console.WriteLine($"measuring {name} for {span} s");
        int firstLine = child.LineCount;
        var perSecond = new List<double>();
        var clock = Stopwatch.StartNew();
        double start = CpuMeter.Seconds(child.Id), last = start, rasterStart = CpuMeter.RasterSeconds(child.Id);
        for (int s = 1; s <= span; s++)
        {
            var wait = TimeSpan.FromSeconds(s) - clock.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            double now = CpuMeter.Seconds(child.Id);
            perSecond.Add(now - last);
            last = now;
        }
        double cores = (last - start) / clock.Elapsed.TotalSeconds;
        double raster = last > start ? (CpuMeter.RasterSeconds(child.Id) - rasterStart) / (last - start) : 0;
        double? fps = state == null ? null : FrameRates(child.LinesSince(firstLine), state);
        return new Phase(name, cores, raster, perSecond.ToArray(), fps, limit);
    }

    // Test mode's readout: "Frame rate: 14.9 fps (not focused)", "Frame rate: 30.0 fps (focused, at rest)".
    static double? FrameRates(IEnumerable<string> lines, string state)
    {
        var rates = lines.Select(l => System.Text.RegularExpressions.Regex.Match(l, @"Frame rate: ([0-9.]+) fps \((.+)\)"))
            .Where(m => m.Success && m.Groups[2].Value == state)
            .Select(m => double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        return rates.Length == 0 ? null : rates.Average();
    }

    /// <summary>A player past the tutorial with a full first board of cats: they earn and pop coins, nothing drops.</summary>
    static string PrepareRestingPlayer()
    {
        var dir = Path.Combine(Path.GetTempPath(), "capsulecats-idle-" + Guid.NewGuid().ToString("N")[..8]);
        Directory.CreateDirectory(dir);
        Time.Clock = new SystemClock();
        var record = new GameData { Exp = 1, MaxCatLevel = 4 };
        for (int i = 0; i < SeatManager.SeatsPerLevel; i++)
        {
            var (x, y) = BoardBuilder.SeatOrder[i];
            record.DisplayedCats.Add(new DisplayedCatInfo(1 + i % 4, new Vector2Int(x, y)));
        }
        File.WriteAllBytes(Path.Combine(dir, SaveStore.FileName), GameDataJson.ToUtf8(record));
        return dir;
    }
}
