using System.Diagnostics;
using System.Globalization;
using CapsuleCats.Desktop.Rendering;
using CapsuleCats.DesktopFrames;
using CapsuleCats.Engine;
using Raylib_cs;

// The draw cost of every screen of the game in a real window, each against a bare clear-and-swap measured
// in the same run (interleaved, so machine noise hits both alike). Needs a display (Xvfb gives software GL):
//   dotnet run -c Release --project bench/DesktopFrames -- [--frames N] [--window WxH] [--only NAME] [--shots DIR] [--list]
// --list also prints each state's largest draw commands (what the screens of quads are made of).
int frames = 600;
int width = 540, height = 960;
string? only = null, shots = null;
bool list = false;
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
        default:
            Console.Error.WriteLine("usage: DesktopFrames [--frames N] [--window WxH] [--only STATE] [--shots DIR] [--list]");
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
var renderer = new RaylibRenderer(Path.Combine(assets, "fonts", "Quicksand-Bold.ttf"));
if (shots != null) Directory.CreateDirectory(shots);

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

Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"window {width}x{height}, {frames} bare and {frames} game frames in turn per state; frame = world frame + draw list + drawing + swap"));
Console.WriteLine("state            | bare ms | frame ms | ratio | screens | quads | texture changes | clips | world+list ms       | drawing calls ms | swap ms");
bool allMet = true;
foreach (var state in FrameState.All)
{
    if (only != null && !state.Name.Equals(only, StringComparison.OrdinalIgnoreCase)) continue;
    using var host = state.Start(width, height);
    var world = host.World;
    // The picture holds still while it is measured: the frame runs (texts, layouts, the game's updates)
    // without moving time, so every frame draws the same screen.
    void DrawState()
    {
        world.Frame(0f);
        renderer.Render(host.Collector.Collect(world));
    }
    var (bare, game) = Medians(() => Raylib.ClearBackground(Raylib_cs.Color.Black), DrawState);
    // Where the frame goes: the world and its draw list, the drawing calls (with the batch sent), the swap.
    double tList = 0, tDraw = 0, tSwap = 0, tSubmit = 0, tWorld = 0;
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
        renderer.Render(drawList);
        double tr = split.Elapsed.TotalMilliseconds;
        Rlgl.DrawRenderBatchActive();
        double t2 = split.Elapsed.TotalMilliseconds;
        tSubmit += tr - t1;
        Raylib.EndDrawing();
        double t3 = split.Elapsed.TotalMilliseconds;
        tList += t1 - t0; tDraw += t2 - t1; tSwap += t3 - t2;
    }
    Raylib.BeginDrawing();
    DrawState();
    var stats = renderer.Stats;
    if (shots != null) CapsuleCats.Desktop.DesktopPlatform.WriteScreenshot(Path.Combine(shots, state.Name.Replace(" ", "-") + ".png"));
    Raylib.EndDrawing();
    double ratio = game / bare, screens = stats.Area / (width * (double)height);
    if (list) ListLargest(host.Collector.Collect(world), width * (double)height);
    bool met = ratio <= RatioLimit && screens <= ScreensLimit;
    allMet &= met;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{state.Name,-16} | {bare,7:0.000} | {game,8:0.000} | {ratio,5:0.00} | {screens,7:0.0} | {stats.Quads,5} | {stats.TextureChanges,15} | {stats.Clips,5} | {tList / frames,13:0.000} ({tWorld / frames:0.000} world) | {tDraw / frames,16:0.000} ({tSubmit / frames:0.000} ours) | {tSwap / frames,7:0.000}{(met ? "" : "   over")}"));
}
Console.WriteLine("after every state, " + renderer.AtlasReport());
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"limits: ratio {RatioLimit}x, {ScreensLimit} screens: {(allMet ? "met by every state" : "NOT met")}"));
renderer.Dispose();
Raylib.CloseWindow();
return allMet ? 0 : 1;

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
