using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Debug = CapsuleCats.Engine.Debug;
using CapsuleCats.Desktop.Audio;
using CapsuleCats.Desktop.Input;
using CapsuleCats.Desktop.Rendering;
using CapsuleCats.Engine;
using Raylib_cs;

namespace CapsuleCats.Desktop;

/// <summary>
/// The window and its loop: poll input, run the frame, draw, present; pause while minimised. The window
/// opens at the size and place that settings.json remembers (--window overrides the size) and, after the
/// game has saved on quit, its windowed size and place are written back there.
/// </summary>
public sealed class DesktopHost
{
    const int DefaultWidth = 540, DefaultHeight = 960;
    public const int ExitNoDisplay = 1;
    const float MaxFrameSeconds = 0.1f; // a stall (window drag, breakpoint) must not leap the game ahead
    const int PositionSampleFrames = 30;
    // A remembered place is used only if this point of the window (inside its top edge) lies on a monitor.
    const int GripX = 40, GripY = 10;
    const string WindowXKey = "windowX", WindowYKey = "windowY", WindowWidthKey = "windowWidth", WindowHeightKey = "windowHeight";

    static readonly JsonDocumentOptions s_readOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    static readonly JsonSerializerOptions s_writeOptions = new() { WriteIndented = true };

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
        Application.persistentDataPath = _dataDir;
        var settings = Settings.Current;
        // The flag turns test mode on for this run; the file keeps what it says.
        if (_options.TestMode) settings.TestMode = true;
        var settingsPath = Path.Combine(_dataDir, Settings.FileName);
        var remembered = ReadRememberedPosition(settingsPath);

        using var displayCheck = DisplayCheck.Open();
        if (displayCheck.Problem is string noWindow)
        {
            Debug.LogError($"Startup: the window cannot open: {noWindow}");
            Console.Error.WriteLine($"capsulecats: the window cannot open: {noWindow}");
            return ExitNoDisplay;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(_options.WindowWidth ?? Side(settings.WindowWidth, DefaultWidth),
            _options.WindowHeight ?? Side(settings.WindowHeight, DefaultHeight), "CapsuleCats");
        displayCheck.Dispose();
        Raylib.SetWindowMinSize(240, 240);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetTargetFPS(60);
        if (remembered is (int x, int y) && IsOnAMonitor(x, y)) Raylib.SetWindowPosition(x, y);

        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        WindowIcon.Set(assets);
        var platform = new DesktopPlatform(LaunchOptions.Version)
        {
            SafeAreaInsets = (settings.SafeAreaLeft, settings.SafeAreaBottom, settings.SafeAreaRight, settings.SafeAreaTop),
        };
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
        var collector = new RenderCollector();

        GameBoot.Start(new GameBootOptions { TestMode = settings.TestMode });

        var clock = Stopwatch.StartNew();
        bool firstFrame = true, paused = false, closing = false, gameRunning = false;
        var placement = new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), remembered);
        int frame = 0;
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
            // Full screen covers the window's own size and place; the windowed ones are what is remembered.
            if (!platform.FullScreen) placement.Sample(frame++ % PositionSampleFrames == 0);

            KeyMap.Poll(world.Input);
            float dt = Math.Min(Raylib.GetFrameTime(), MaxFrameSeconds);
            world.Frame(firstFrame ? 0f : dt);
            if (settings.TestMode && world.Input.PointerDown)
                Debug.Log($"Pointer pressed at ({world.Input.PointerPosition.X:0}, {world.Input.PointerPosition.Y:0})");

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
            if (!gameRunning && SceneManager.GetSceneByBuildIndex(GameBoot.GameSceneIndex) != null)
            {
                // The game scene is built and has run a frame: the player can act from here.
                gameRunning = true;
                Debug.Log($"Startup: game scene running {(DateTime.Now - started).TotalMilliseconds:0} ms after process start");
            }
            if (quitNow) closing = true;
        }

        // A clean quit: the game hears about it (and saves) before the window goes.
        Debug.Log(platform.QuitRequested ? "Quit: asked by the game" : closing ? "Quit: --quit-after reached" : "Quit: window closed");
        world.Quit();
        world.RaiseEndOfFrame();
        if (!platform.FullScreen && !Raylib.IsWindowMinimized()) placement.Sample(position: true);
        RememberWindow(settingsPath, placement);
        // GPU and audio resources go before the window and its context.
        renderer.Dispose();
        audio.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The last windowed size and place seen.</summary>
    sealed class WindowPlacement(int width, int height, (int x, int y)? position)
    {
        public int Width = width, Height = height;
        public (int x, int y)? Position = position;

        public void Sample(bool position)
        {
            int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
            if (w > 0 && h > 0) (Width, Height) = (w, h);
            if (!position) return;
            var p = Raylib.GetWindowPosition();
            Position = ((int)p.X, (int)p.Y);
        }
    }

    static int Side(int fromSettings, int fallback) =>
        fromSettings is >= LaunchOptions.MinWindowSide and <= LaunchOptions.MaxWindowSide ? fromSettings : fallback;

    static bool IsOnAMonitor(int x, int y)
    {
        int count = Raylib.GetMonitorCount();
        for (int m = 0; m < count; m++)
        {
            var origin = Raylib.GetMonitorPosition(m);
            int left = (int)origin.X, top = (int)origin.Y;
            if (x + GripX >= left && x + GripX < left + Raylib.GetMonitorWidth(m) &&
                y + GripY >= top && y + GripY < top + Raylib.GetMonitorHeight(m)) return true;
        }
        return false;
    }

    /// <summary>The window place stored by an earlier run, if settings.json holds one.</summary>
    static (int x, int y)? ReadRememberedPosition(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            if (JsonNode.Parse(File.ReadAllText(path), null, s_readOptions) is not JsonObject settings) return null;
            return settings[WindowXKey] is JsonValue xv && xv.TryGetValue(out int x) &&
                   settings[WindowYKey] is JsonValue yv && yv.TryGetValue(out int y)
                ? (x, y)
                : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or FormatException)
        {
            return null;
        }
    }

    /// <summary>
    /// Writes the window's size and place into settings.json, keeping every other entry as it is; the file is
    /// replaced whole (a temporary file, then a move), so it is never left half written. Nothing is logged of its content.
    /// </summary>
    static void RememberWindow(string path, WindowPlacement placement)
    {
        try
        {
            JsonObject settings;
            if (File.Exists(path))
            {
                if (JsonNode.Parse(File.ReadAllText(path), null, s_readOptions) is not JsonObject read)
                {
                    Debug.Log($"[settings] {Settings.FileName} does not hold an object; the window size was not remembered");
                    return;
                }
                settings = read;
            }
            else settings = (JsonNode.Parse(new Settings().ToJson()) as JsonObject)!;

            settings[WindowWidthKey] = placement.Width;
            settings[WindowHeightKey] = placement.Height;
            if (placement.Position is (int x, int y))
            {
                settings[WindowXKey] = x;
                settings[WindowYKey] = y;
            }
            var temp = path + ".tmp";
            File.WriteAllText(temp, settings.ToJsonString(s_writeOptions));
            File.Move(temp, path, overwrite: true);
        }
        catch (JsonException)
        {
            Debug.Log($"[settings] {Settings.FileName} is malformed; the window size was not remembered");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"[settings] cannot write {Settings.FileName} ({e.GetType().Name}); the window size was not remembered");
        }
    }
}
