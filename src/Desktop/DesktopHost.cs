using System.Diagnostics;
using Debug = CapsuleCats.Engine.Debug;
using CapsuleCats.Desktop.Audio;
using CapsuleCats.Desktop.Input;
using CapsuleCats.Desktop.Rendering;
using CapsuleCats.Engine;
using Raylib_cs;

namespace CapsuleCats.Desktop;

/// <summary>
/// The window and its loop: <see cref="Open"/> the window and the game, <see cref="Tick"/> until it is time to
/// go (poll input, run the frame, draw, present; pause while minimised), then <see cref="ShutDown"/>. The window
/// opens at the size and place that settings.json remembers (--window overrides the size) and, after the game
/// has saved on quit, its windowed size and place are written back there.
/// </summary>
public sealed class DesktopHost
{
    const int DefaultWidth = 540, DefaultHeight = 960;
    const float MaxFrameSeconds = 0.1f; // a stall (window drag, breakpoint) must not leap the game ahead
    const int PositionSampleFrames = 30;
    // A remembered place is used only if this point of the window (inside its top edge) lies on a monitor.
    const int GripX = 40, GripY = 10;

    readonly LaunchOptions _options;
    readonly string _dataDir;
    readonly DateTime _started = Process.GetCurrentProcess().StartTime;
    readonly Stopwatch _clock = new();
    readonly RenderCollector _collector = new();

    // Live from Open to ShutDown.
    Settings _settings = null!;
    DesktopPlatform _platform = null!;
    RaylibAudio _audio = null!;
    RaylibRenderer _renderer = null!;
    World _world = null!;
    WindowPlacement _placement = null!;

    bool _firstFrame = true, _paused, _gameRunning;
    int _frame;
    string _quitReason = "";

    public DesktopHost(LaunchOptions options, string dataDir)
    {
        _options = options;
        _dataDir = dataDir;
    }

    public int Run()
    {
        Open();
        while (Tick()) { }
        return ShutDown();
    }

    /// <summary>Opens the window where the settings remember it, builds the world and boots the game.</summary>
    void Open()
    {
        Application.persistentDataPath = _dataDir;
        _settings = Settings.Current;
        // The flag turns test mode on for this run; the file keeps what it says.
        if (_options.TestMode) _settings.TestMode = true;
        (int x, int y)? remembered = _settings.WindowX is int wx && _settings.WindowY is int wy ? (wx, wy) : null;

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(_options.WindowWidth ?? Side(_settings.WindowWidth, DefaultWidth),
            _options.WindowHeight ?? Side(_settings.WindowHeight, DefaultHeight), "CapsuleCats");
        Raylib.SetWindowMinSize(240, 240);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetTargetFPS(60);
        if (remembered is (int x, int y) && IsOnAMonitor(x, y)) Raylib.SetWindowPosition(x, y);

        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        _platform = new DesktopPlatform(typeof(DesktopHost).Assembly.GetName().Version?.ToString(3) ?? "1.0.0")
        {
            SafeAreaInsets = (_settings.SafeAreaLeft, _settings.SafeAreaBottom, _settings.SafeAreaRight, _settings.SafeAreaTop),
        };
        _audio = new RaylibAudio();
        _renderer = new RaylibRenderer(Path.Combine(assets, "fonts", "Quicksand-Bold.ttf"));
        _world = new World(new WorldOptions
        {
            Clock = new SystemClock(),
            Seed = _options.Seed,
            Platform = _platform,
            Audio = _audio,
            AssetsRoot = assets,
        });

        GameBoot.Start(new GameBootOptions { TestMode = _settings.TestMode });

        _clock.Start();
        _placement = new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), remembered);
    }

    /// <summary>One pass of the loop; false once the window was closed, the game quit or --quit-after ran out.</summary>
    bool Tick()
    {
        if (_platform.QuitRequested) return Leave("Quit: asked by the game");
        if (Raylib.WindowShouldClose()) return Leave("Quit: window closed");

        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != _paused)
        {
            _paused = minimised;
            _world.SetApplicationPaused(_paused);
        }
        if (_paused)
        {
            // A minimised idle game waits without burning a core; the frame does not run.
            Raylib.PollInputEvents();
            Raylib.WaitTime(0.1);
            return true;
        }
        // Full screen covers the window's own size and place; the windowed ones are what is remembered.
        if (!_platform.FullScreen) _placement.Sample(_frame++ % PositionSampleFrames == 0);

        KeyMap.Poll(_world.Input);
        float dt = Math.Min(Raylib.GetFrameTime(), MaxFrameSeconds);
        _world.Frame(_firstFrame ? 0f : dt);
        if (_settings.TestMode && _world.Input.pointerDown)
            Debug.Log($"Pointer pressed at ({_world.Input.pointerPosition.X:0}, {_world.Input.pointerPosition.Y:0})");

        bool quitNow = _options.QuitAfterSeconds is double q && _clock.Elapsed.TotalSeconds >= q;
        Draw(quitNow ? _options.ScreenshotPath : null);
        NoteStartup();
        return !quitNow || Leave("Quit: --quit-after reached");
    }

    bool Leave(string reason)
    {
        _quitReason = reason;
        return false;
    }

    void Draw(string? finalScreenshot)
    {
        Raylib.BeginDrawing();
        _renderer.Render(_collector.Collect(_world));
        _platform.TakePendingScreenshot();
        if (finalScreenshot != null) DesktopPlatform.WriteScreenshot(finalScreenshot);
        Raylib.EndDrawing();
    }

    void NoteStartup()
    {
        if (_firstFrame)
        {
            _firstFrame = false;
            Debug.Log($"Startup: first frame presented {(DateTime.Now - _started).TotalMilliseconds:0} ms after process start");
        }
        if (!_gameRunning && SceneManager.GetSceneByBuildIndex(GameBoot.GameSceneIndex) != null)
        {
            // The game scene is built and has run a frame: the player can act from here.
            _gameRunning = true;
            Debug.Log($"Startup: game scene running {(DateTime.Now - _started).TotalMilliseconds:0} ms after process start");
        }
    }

    /// <summary>A clean quit: the game hears about it (and saves) before the window goes; returns the exit code.</summary>
    int ShutDown()
    {
        Debug.Log(_quitReason);
        _world.Quit();
        _world.RaiseEndOfFrame();
        if (!_platform.FullScreen && !Raylib.IsWindowMinimized()) _placement.Sample(position: true);
        Settings.RememberWindow(_dataDir, _placement.Width, _placement.Height, _placement.Position);
        // GPU and audio resources go before the window and its context.
        _renderer.Dispose();
        _audio.Dispose();
        Raylib.CloseWindow();
        return LaunchOptions.ExitOk;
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
}
