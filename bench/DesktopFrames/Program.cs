using System.Diagnostics;
using System.Globalization;
using CapsuleCats.Desktop.Rendering;
using CapsuleCats.DesktopFrames;
using CapsuleCats.Engine;
using CapsuleCats.TestHost;
using Raylib_cs;

// The draw cost of every screen of the game in a real window, each against a bare clear-and-swap measured
// in the same run (interleaved, so machine noise hits both alike). Needs a display (Xvfb gives software GL):
//   dotnet run -c Release --project bench/DesktopFrames -- [--frames N] [--window WxH] [--only NAME] [--shots DIR] [--list] [--changes] [--keep] [--glyphs]
// --glyphs draws every text glyph by glyph every frame (no text pictures), to measure what the pictures save.
// --list also prints each state's largest draw commands (what the screens of quads are made of) and its quads by
// picture (what the quads are made of: each costs the software GL about a microsecond); --changes what
// differs between two running frames; --keep measures the renderer keeping its picture and repainting only what
// changed, and checks such a frame against the same frame drawn whole.
int frames = 600;
int width = 540, height = 960;
string? only = null, shots = null;
bool list = false, keep = false, changes = false, glyphs = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames" when i + 1 < args.Length: frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--window" when i + 1 < args.Length:
            var parts = args[++i].Split('x');
            width = int.Parse(parts[0], CultureInfo.InvariantCulture);
            height = int.Parse(parts[1], CultureInfo.InvariantCulture);
            break;
        case "--only" when i + 1 < args.Length: only = args[++i]; break;
        case "--shots" when i + 1 < args.Length: shots = args[++i]; break;
        case "--list": list = true; break;
        case "--keep": keep = true; break;
        case "--changes": changes = true; break;
        case "--glyphs": glyphs = true; break;
        default:
            Console.Error.WriteLine("usage: DesktopFrames [--frames N] [--window WxH] [--only STATE] [--shots DIR] [--list] [--changes] [--keep] [--glyphs]");
            return 2;
    }
}

// The limits every screen has to keep on software GL.
const double RatioLimit = 2.5, ScreensLimit = 2.5;
const int WarmUp = 30;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(width, height, "CapsuleCats frames");
Raylib.SetTargetFPS(0); // uncapped: we measure the work, not the wait
var assets = Path.Combine(AppContext.BaseDirectory, "assets");
var renderer = new RaylibRenderer(Path.Combine(assets, "fonts", "Quicksand-Bold.ttf")) { KeepPicture = keep, TextPictures = !glyphs };
if (shots != null) Directory.CreateDirectory(shots);

// The process's CPU time a frame (all threads: the software GL rasterises on its own), over a run of frames of one kind.
double CpuPerFrame(Action frame)
{
    using var self = Process.GetCurrentProcess();
    var start = self.TotalProcessorTime;
    for (int i = 0; i < frames; i++) { Raylib.BeginDrawing(); frame(); Raylib.EndDrawing(); }
    self.Refresh();
    return (self.TotalProcessorTime - start).TotalMilliseconds / frames;
}

// Bare and game frames one after the other, so that whatever else the machine does falls on both alike;
// the median of each kind.
(double bare, double game) Medians(Action bareFrame, Action gameFrame)
{
    var bareSamples = new double[frames];
    var gameSamples = new double[frames];
    for (int i = 0; i < WarmUp; i++)
    {
        Raylib.BeginDrawing(); bareFrame(); Raylib.EndDrawing();
        Raylib.BeginDrawing(); gameFrame(); Raylib.EndDrawing();
    }
    var sw = new Stopwatch();
    for (int i = 0; i < frames; i++)
    {
        sw.Restart();
        Raylib.BeginDrawing();
        bareFrame();
        Raylib.EndDrawing();
        bareSamples[i] = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        Raylib.BeginDrawing();
        gameFrame();
        Raylib.EndDrawing();
        gameSamples[i] = sw.Elapsed.TotalMilliseconds;
    }
    Array.Sort(bareSamples);
    Array.Sort(gameSamples);
    return (bareSamples[frames / 2], gameSamples[frames / 2]);
}

Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window {width}x{height}, {frames} bare and {frames} game frames in turn per state and way; {(keep ? "the picture kept between frames, only what changed repainted" : "every frame drawn whole")}"));
Console.WriteLine("  whole: the screen held still and repainted whole every frame (world frame + draw list + drawing + swap)");
Console.WriteLine("  running: time runs at 60 frames a second (with --keep only what changed is repainted); share = mean part of the screen repainted");
Console.WriteLine("state            | bare ms | whole ms | ratio | running ms | ratio | share | screens | quads | texture changes | clips | world+list ms       | drawing calls ms | drawing CPU ms | swap ms | CPU ms a frame: bare, whole, running | repaint check");
bool allMet = true;
foreach (var state in FrameState.All)
{
    if (only != null && !state.Name.Equals(only, StringComparison.OrdinalIgnoreCase)) continue;
    using var host = state.Start(width, height);
    var world = host.World;
    // The state as it settled, drawn whole: the picture to compare between versions. Its texts hold still for a
    // few frames first, so that they show as their pictures, as they do on a screen that holds still.
    for (int f = 0; f < 4; f++)
    {
        renderer.RepaintAll();
        Raylib.BeginDrawing();
        world.Frame(0f);
        renderer.Render(host.Collector.Collect(world));
        if (shots != null && f == 3) CapsuleCats.Desktop.DesktopPlatform.WriteScreenshot(Path.Combine(shots, state.Name.Replace(" ", "-") + ".png"));
        Raylib.EndDrawing();
    }

    // The picture holds still while it is measured whole: the frame runs (texts, layouts, the game's updates)
    // without moving time, so every frame draws the same screen, all of it.
    void WholeFrame()
    {
        world.Frame(0f);
        renderer.RepaintAll();
        renderer.Render(host.Collector.Collect(world));
    }
    var (bare, whole) = Medians(() => Raylib.ClearBackground(Raylib_cs.Color.Black), WholeFrame);
    // Where a whole frame goes: the world and its draw list, the drawing calls (with the batch sent), the swap.
    double tList = 0, tDraw = 0, tSwap = 0, tSubmit = 0, tWorld = 0, cpuDraw = 0;
    var split = Stopwatch.StartNew();
    for (int i = 0; i < frames; i++)
    {
        double t0 = split.Elapsed.TotalMilliseconds;
        world.Frame(0f);
        double tw = split.Elapsed.TotalMilliseconds;
        var drawList = host.Collector.Collect(world);
        double t1 = split.Elapsed.TotalMilliseconds;
        tWorld += tw - t0;
        Raylib.BeginDrawing();
        double c0 = ThreadCpuMs();
        renderer.RepaintAll();
        renderer.Render(drawList);
        double tr = split.Elapsed.TotalMilliseconds;
        Rlgl.DrawRenderBatchActive();
        double t2 = split.Elapsed.TotalMilliseconds;
        cpuDraw += ThreadCpuMs() - c0;
        tSubmit += tr - t1;
        Raylib.EndDrawing();
        double t3 = split.Elapsed.TotalMilliseconds;
        tList += t1 - t0; tDraw += t2 - t1; tSwap += t3 - t2;
    }
    Raylib.BeginDrawing();
    WholeFrame();
    var stats = renderer.Stats;
    Raylib.EndDrawing();

    // As the player sees it: time runs, the animations play, and only what changed is drawn again.
    double share = 0;
    void RunningFrame()
    {
        world.Frame(1f / 60f);
        renderer.Render(host.Collector.Collect(world));
        foreach (var r in renderer.Repainted) share += r.Area;
    }
    var (bare2, running) = Medians(() => Raylib.ClearBackground(Raylib_cs.Color.Black), RunningFrame);
    share /= (frames + WarmUp) * (double)width * height;
    double repaintedShare = share;
    double cpuBare = CpuPerFrame(() => Raylib.ClearBackground(Raylib_cs.Color.Black)), cpuWhole = CpuPerFrame(WholeFrame), cpuRunning = CpuPerFrame(RunningFrame);
    string check = keep ? RepaintCheck() : "-";

    double ratio = whole / bare, runningRatio = running / bare2, screens = stats.Area / (width * (double)height);
    if (list)
    {
        var listed = host.Collector.Collect(world);
        ListLargest(listed, width * (double)height);
        renderer.QuadsByCommand = [];
        Raylib.BeginDrawing();
        renderer.RepaintAll();
        renderer.Render(listed);
        Raylib.EndDrawing();
        ListQuads(listed, renderer.QuadsByCommand);
        renderer.QuadsByCommand = null;
    }
    if (changes) ListChanges(host, world);
    bool met = runningRatio <= RatioLimit && screens <= ScreensLimit;
    allMet &= met;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{state.Name,-16} | {bare,7:0.000} | {whole,8:0.000} | {ratio,5:0.00} | {running,10:0.000} | {runningRatio,5:0.00} | {repaintedShare,5:P0} | {screens,7:0.0} | {stats.Quads,5} | {stats.TextureChanges,15} | {stats.Clips,5} | {tList / frames,13:0.000} ({tWorld / frames:0.000} world) | {tDraw / frames,16:0.000} ({tSubmit / frames:0.000} ours) | {cpuDraw / frames,14:0.000} | {tSwap / frames,7:0.000} | {cpuBare,5:0.0} {cpuWhole,5:0.0} {cpuRunning,5:0.0} ({cpuRunning / cpuBare:0.0}x) | {check}{(met ? "" : "   over")}"));

    // A frame that repainted only its changes must show what the same frame drawn whole shows.
    string RepaintCheck()
    {
        Raylib.BeginDrawing();
        world.Frame(1f / 60f);
        var drawList = host.Collector.Collect(world);
        renderer.Render(drawList);
        var kept = Raylib.LoadImageFromScreen();
        renderer.RepaintAll();
        renderer.Render(drawList);
        var redrawn = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        int differ = DifferentPixels(kept, redrawn);
        if (differ > 0 && shots != null)
        {
            Raylib.ExportImage(kept, Path.Combine(shots, state.Name.Replace(" ", "-") + "-kept.png"));
            Raylib.ExportImage(redrawn, Path.Combine(shots, state.Name.Replace(" ", "-") + "-whole.png"));
        }
        Raylib.UnloadImage(kept);
        Raylib.UnloadImage(redrawn);
        if (differ > 0) allMet = false;
        return differ == 0 ? "same" : $"{differ} pixels differ";
    }
}
Console.WriteLine("after every state, " + renderer.AtlasReport());
var pictures = renderer.TextPictureCache;
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"text pictures: {pictures.MadeCount} made, at most {pictures.MostPixelsUsed / (double)(pictures.Width * pictures.Height):P0} of their {pictures.Width}x{pictures.Height} area in use"));
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"limits: ratio {RatioLimit}x, {ScreensLimit} screens: {(allMet ? "met by every state" : "NOT met")}"));
renderer.Dispose();
Raylib.CloseWindow();
return allMet ? 0 : 1;

// The CPU this thread has used: the drawing calls' serial cost, which other work on the machine does not lengthen
// the way it lengthens their wall time.
static double ThreadCpuMs()
{
    const int ThreadCpuClock = 3;
    return NativeClock.Get(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1e3 + t.Nanoseconds / 1e6 : 0;
}

static unsafe int DifferentPixels(Raylib_cs.Image a, Raylib_cs.Image b)
{
    if (a.Width != b.Width || a.Height != b.Height) return a.Width * a.Height;
    var pa = new ReadOnlySpan<uint>(a.Data, a.Width * a.Height);
    var pb = new ReadOnlySpan<uint>(b.Data, b.Width * b.Height);
    int n = 0;
    for (int i = 0; i < pa.Length; i++) if (pa[i] != pb[i]) n++;
    return n;
}

// What differs between two frames a sixtieth of a second apart: what keeps the repaint from being small.
static void ListChanges(GameHost host, World world)
{
    world.Frame(1f / 60f);
    var before = host.Collector.Collect(world).Items.ToArray();
    world.Frame(1f / 60f);
    var after = host.Collector.Collect(world).Items.ToArray();
    Console.WriteLine($"    {before.Length} commands, then {after.Length}");
    int shown = 0;
    for (int i = 0; i < Math.Min(before.Length, after.Length) && shown < 12; i++)
    {
        var (a, b) = (before[i], after[i]);
        if (a.Kind == b.Kind && ReferenceEquals(a.Sprite, b.Sprite) && ReferenceEquals(a.Text, b.Text) && a.Center == b.Center && a.Size == b.Size
            && a.Color == b.Color && a.Rotation == b.Rotation && a.FillAmount == b.FillAmount && a.Hole == b.Hole && a.Clip == b.Clip) continue;
        shown++;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"    #{i} {a.Kind} {a.Sprite?.name ?? a.Text?.text} at {a.Center} size {a.Size} colour {a.Color} -> {b.Kind} {b.Sprite?.name ?? b.Text?.text} at {b.Center} size {b.Size} colour {b.Color}"));
    }
}

static void ListLargest(DrawList drawList, double screen)
{
    var rows = new List<(double screens, string what)>();
    foreach (ref readonly var c in drawList.Items)
    {
        if (c.Kind is not (DrawKind.Sprite or DrawKind.Rect or DrawKind.Text)) continue;
        double area = Math.Abs(c.Size.X * c.Size.Y) / screen;
        string what = c.Kind switch
        {
            DrawKind.Sprite => $"sprite {c.Sprite!.name} {c.ImageType}",
            DrawKind.Rect => "rect",
            _ => $"text '{c.Text!.text.Replace('\n', ' ')}' outline {c.Text.outlineWidth}",
        };
        rows.Add((area, string.Create(CultureInfo.InvariantCulture, $"{what} alpha {c.Color.a:0.00}")));
    }
    foreach (var (screens, what) in rows.OrderByDescending(r => r.screens).Take(25))
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    {screens,6:0.000}  {what}"));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"    total of all {rows.Count} commands' rectangles: {rows.Sum(r => r.screens):0.00} screens"));
}

// Quads by what drew them (a picture by its name, every text together), the most first.
static void ListQuads(DrawList drawList, int[] quads)
{
    var byWhat = new Dictionary<string, int>();
    var items = drawList.Items;
    for (int i = 0; i < items.Length && i < quads.Length; i++)
    {
        if (quads[i] == 0) continue;
        string what = items[i].Kind switch
        {
            DrawKind.Sprite => items[i].Sprite!.name,
            DrawKind.Text => "texts",
            DrawKind.Dim => "dimming",
            _ => items[i].Kind.ToString(),
        };
        byWhat[what] = byWhat.GetValueOrDefault(what) + quads[i];
    }
    Console.WriteLine("    quads by picture: " + string.Join(", ", byWhat.OrderByDescending(kv => kv.Value).Select(kv => $"{kv.Key} {kv.Value}")));
}

static partial class NativeClock
{
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    internal struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "clock_gettime")]
    internal static partial int Get(int clock, out TimeSpec time);
}
