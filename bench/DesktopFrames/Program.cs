using System.Diagnostics;
using CapsuleCats;
using CapsuleCats.Desktop.Rendering;
using CapsuleCats.Engine;
using Raylib_cs;

// Frame cost in a real window, side by side in one run: a bare clear-and-swap against the game's scenes.
// Run under a display (Xvfb gives software GL): dotnet run -c Release --project bench/DesktopFrames -- [frames] [WxH] [scene]
int frames = args.Length > 0 ? int.Parse(args[0]) : 600;
var size = (args.Length > 1 ? args[1] : "720x1280").Split('x').Select(int.Parse).ToArray();
string sceneName = args.Length > 2 ? args[2] : "loader";

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(size[0], size[1], "CapsuleCats frames");
Raylib.SetTargetFPS(0); // uncapped: we measure the work, not the wait

var assets = Path.Combine(AppContext.BaseDirectory, "assets");
var data = Path.Combine(Path.GetTempPath(), "capsulecats-frames-" + Environment.ProcessId);
Directory.CreateDirectory(data);
var world = new World(new WorldOptions { Clock = new ManualClock(), Seed = 7, AssetsRoot = assets });
Application.persistentDataPath = data;
var renderer = new RaylibRenderer(Path.Combine(assets, "fonts", "Quicksand-Bold.ttf"));
var collector = new RenderCollector();

GameBoot.RegisterScenes();
SceneManager.LoadScene(sceneName == "game" ? GameBoot.GameSceneIndex : GameBoot.LoaderSceneIndex);
for (int i = 0; i < 5; i++) world.Frame(1 / 60f); // let the scene wake and (for the loader) bring in the game scene

double Measure(Action draw)
{
    var samples = new double[frames];
    for (int i = 0; i < 30; i++) { Raylib.BeginDrawing(); draw(); Raylib.EndDrawing(); } // warm-up
    var sw = new Stopwatch();
    for (int i = 0; i < frames; i++)
    {
        sw.Restart();
        Raylib.BeginDrawing();
        draw();
        Raylib.EndDrawing();
        samples[i] = sw.Elapsed.TotalMilliseconds;
    }
    Array.Sort(samples);
    return samples[frames / 2];
}

// Interleave the two so that machine noise hits both alike.
double bare = 0, game = 0;
const int Rounds = 3;
for (int r = 0; r < Rounds; r++)
{
    bare += Measure(() => Raylib.ClearBackground(Raylib_cs.Color.Black));
    game += Measure(() => { world.Frame(1 / 60f); renderer.Render(collector.Collect(world)); });
}
bare /= Rounds;
game /= Rounds;
Console.WriteLine($"window {size[0]}x{size[1]}, scene '{sceneName}', {frames} frames x {Rounds} rounds");
Console.WriteLine($"bare clear-and-swap: median {bare:0.000} ms");
Console.WriteLine($"scene frame:         median {game:0.000} ms");
Console.WriteLine($"ratio: {game / bare:0.00}x");
// Where a frame of the scene goes: the world, the collection, the drawing calls and the swap.
{
    double tw = 0, tc = 0, tr = 0, ts = 0;
    var sw = Stopwatch.StartNew();
    for (int i = 0; i < frames; i++)
    {
        double t0 = sw.Elapsed.TotalMilliseconds;
        world.Frame(1 / 60f);
        double t1 = sw.Elapsed.TotalMilliseconds;
        var l = collector.Collect(world);
        double t2 = sw.Elapsed.TotalMilliseconds;
        Raylib.BeginDrawing();
        renderer.Render(l);
        Rlgl.DrawRenderBatchActive();
        double t3 = sw.Elapsed.TotalMilliseconds;
        Raylib.EndDrawing();
        double t4 = sw.Elapsed.TotalMilliseconds;
        tw += t1 - t0; tc += t2 - t1; tr += t3 - t2; ts += t4 - t3;
    }
    Console.WriteLine($"mean per frame: world {tw / frames:0.000} ms, collect {tc / frames:0.000} ms, draw calls {tr / frames:0.000} ms, swap {ts / frames:0.000} ms");
}
// What the scene asks of the GPU: commands by kind, texture changes (each one ends a batch), and overdraw.
{
    var list = collector.Collect(world);
    var kinds = new int[8];
    int switches = 0;
    object? lastTexture = null;
    double area = 0;
    foreach (ref readonly var c in list.Items)
    {
        kinds[(int)c.Kind]++;
        object? texture = c.Kind switch { DrawKind.Sprite => c.Sprite, DrawKind.Text => "font", _ => null };
        if (texture != null && !ReferenceEquals(texture, lastTexture)) { switches++; lastTexture = texture; }
        if (c.Kind is DrawKind.Sprite or DrawKind.Rect) area += Math.Abs(c.Size.X * c.Size.Y);
    }
    Console.WriteLine($"draw list: {list.Count} commands ({kinds[(int)DrawKind.Sprite]} sprites, {kinds[(int)DrawKind.Text]} texts, {kinds[(int)DrawKind.Rect]} rects), " +
                      $"{switches} texture changes, quads cover {area / (size[0] * size[1]):0.0} screens");
}
renderer.Dispose();
Raylib.CloseWindow();
try { Directory.Delete(data, true); } catch (IOException) { }
