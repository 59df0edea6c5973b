using System.Diagnostics;
using Debug = CapsuleCats.Engine.Debug;
using CapsuleCats.Desktop.Audio;
using CapsuleCats.Desktop.Input;
using CapsuleCats.Desktop.Rendering;
using CapsuleCats.Engine;
using Raylib_cs;

namespace CapsuleCats.Desktop;

/// <summary>The window and its loop: poll input, run the frame, draw, present; pause while minimised.</summary>
public sealed class DesktopHost
{
    const int DefaultWidth = 540, DefaultHeight = 960;
    const float MaxFrameSeconds = 0.1f; // a stall (window drag, breakpoint) must not leap the game ahead

    readonly LaunchOptions _options;
    readonly string _dataDir;

    public DesktopHost(LaunchOptions options, string dataDir)
    {
        _options = options;
        _dataDir = dataDir;
    }

    public int Run()
    {
        var started = Process.GetCurrentProcess().StartTime;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(_options.WindowWidth ?? DefaultWidth, _options.WindowHeight ?? DefaultHeight, "CapsuleCats");
        Raylib.SetWindowMinSize(240, 240);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetTargetFPS(60);

        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        var platform = new DesktopPlatform(typeof(DesktopHost).Assembly.GetName().Version?.ToString(3) ?? "1.0.0");
        var audio = new RaylibAudio();
        var renderer = new RaylibRenderer(Path.Combine(assets, "fonts", "Quicksand-Bold.ttf"));
        var world = new World(new WorldOptions
        {
            Clock = new SystemClock(),
            Seed = _options.Seed,
            Platform = platform,
            Audio = audio,
            AssetsRoot = assets,
        });
        Application.persistentDataPath = _dataDir;
        var collector = new RenderCollector();

        GameBoot.Start(new GameBootOptions { TestMode = _options.TestMode });

        var clock = Stopwatch.StartNew();
        bool firstFrame = true, paused = false, closing = false;
        while (!closing)
        {
            if (Raylib.WindowShouldClose() || platform.QuitRequested) break;
            bool minimised = Raylib.IsWindowMinimized();
            if (minimised != paused)
            {
                paused = minimised;
                world.SetApplicationPaused(paused);
            }
            if (paused)
            {
                // A minimised idle game waits without burning a core; the frame does not run.
                Raylib.PollInputEvents();
                Raylib.WaitTime(0.1);
                continue;
            }

            KeyMap.Poll(world.Input);
            float dt = Math.Min(Raylib.GetFrameTime(), MaxFrameSeconds);
            world.Frame(firstFrame ? 0f : dt);
            if (_options.TestMode && world.Input.pointerDown)
                Debug.Log($"Pointer pressed at ({world.Input.pointerPosition.X:0}, {world.Input.pointerPosition.Y:0})");

            bool quitNow = _options.QuitAfterSeconds is double q && clock.Elapsed.TotalSeconds >= q;
            Raylib.BeginDrawing();
            renderer.Render(collector.Collect(world));
            platform.TakePendingScreenshot();
            if (quitNow && _options.ScreenshotPath != null) DesktopPlatform.WriteScreenshot(_options.ScreenshotPath);
            Raylib.EndDrawing();

            if (firstFrame)
            {
                firstFrame = false;
                Debug.Log($"Startup: first frame presented {(DateTime.Now - started).TotalMilliseconds:0} ms after process start");
            }
            if (quitNow) closing = true;
        }

        // A clean quit: the game hears about it (and saves) before the window goes.
        Debug.Log(platform.QuitRequested ? "Quit: asked by the game" : closing ? "Quit: --quit-after reached" : "Quit: window closed");
        world.Quit();
        world.RaiseEndOfFrame();
        // GPU and audio resources go before the window and its context.
        renderer.Dispose();
        audio.Dispose();
        Raylib.CloseWindow();
        return 0;
    }
}
