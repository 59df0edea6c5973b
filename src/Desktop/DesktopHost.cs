using System.Diagnostics;
using CapsuleCats.Desktop.Audio;
using CapsuleCats.Desktop.Input;
using CapsuleCats.Desktop.Rendering;
using CapsuleCats.Engine;
using Raylib_cs;
using Debug = CapsuleCats.Engine.Debug;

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
    const string ComposeFileVariable = "XCOMPOSEFILE";
    public const int ExitNoDisplay = 1;
    const int PositionSampleFrames = 30;
    const int MinimisedPollMs = 50;
    // A remembered place is used only if this point of the window (inside its top edge) lies on a monitor.
    const int GripX = 40, GripY = 10;

    readonly LaunchOptions _options;
    readonly string _dataDir;
    readonly StartupTimeline _startup;
    readonly Task<string?> _tables;
    readonly Stopwatch _clock = new();
    readonly RenderCollector _collector = new();
    readonly FramePacer _pacer;
    readonly RestWatch _rest;

    // Live from Open to ShutDown.
    Settings _settings = null!;
    DesktopPlatform _platform = null!;
    RaylibAudio _audio = null!;
    RaylibRenderer _renderer = null!;
    World _world = null!;
    WindowPlacement _placement = null!;

    FrameRateReadout? _readout;
    bool _firstFrame = true, _paused, _gameRunning, _holdingQuit;
    int _frame, _startupFrame = 1, _focusedCap, _restCap, _exitCode = LaunchOptions.ExitOk;

    public DesktopHost(LaunchOptions options, string dataDir, StartupTimeline startup, Task<string?> tables)
    {
        _tables = tables;
        _options = options;
        _dataDir = dataDir;
        _startup = startup;
        _pacer = new FramePacer(() => _clock.Elapsed.TotalSeconds, Thread.Sleep);
        _rest = new RestWatch(() => _clock.Elapsed.TotalSeconds);
    }

    public int Run()
    {
        if (Open() is int failed) return failed;
        while (Tick()) { }
        return ShutDown();
    }

    /// <summary>
    /// Opens the window where the settings remember it, builds the world and boots the game; null when it runs,
    /// else the exit code: no display to open it on, or damaged tables (said on the console and in the log).
    /// </summary>
    int? Open()
    {
        Application.persistentDataPath = _dataDir;
        // The settings are read while the window opens: the window is made hidden at a default size, and sized
        // and placed from them before it shows.
        var settings = Task.Run(() =>
        {
            double started = _startup.Now;
            var read = Settings.Current;
            _startup.Alongside("settings", started);
            return read;
        });

        // The sound device opens alongside as well; the game's first sounds come after the world is made.
        var audio = Task.Run(() =>
        {
            double started = _startup.Now;
            var opened = new RaylibAudio();
            _startup.Alongside("audio", started);
            return opened;
        });

        // The window library carries on past a display it cannot reach and crashes later: ask first. The trial
        // connection stays open until the window has its own, as a virtual display resets when its last client leaves.
        using var displayCheck = DisplayCheck.Open();
        if (displayCheck.Problem is string noWindow)
        {
            audio.GetAwaiter().GetResult().Dispose();
            if (TableCheck.Refused(_tables) is int damaged) return damaged;
            Debug.LogError($"Startup: the window cannot open: {noWindow}");
            Console.Error.WriteLine($"capsulecats: the window cannot open: {noWindow}");
            return ExitNoDisplay;
        }
        _startup.Mark("display");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Always run: otherwise polling blocks while minimised and the loop never sees the minimise. Hidden until
        // it has its size: the monitor can only be asked once a window exists.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow | ConfigFlags.HiddenWindow);
        // The game reads keys, never typed text, so the input method's compose table (half a megabyte of text
        // that the window library has parsed twice before it shows anything) is of no use to it: an empty one
        // for the opening. Key presses arrive as ever; only characters are no longer composed.
        using (NativeEnvironment.Set(ComposeFileVariable, "/dev/null"))
            Raylib.InitWindow(DefaultWidth, DefaultHeight, "CapsuleCats");
        _startup.Mark("window");
        displayCheck.Dispose();
        if (TableCheck.Refused(_tables) is int refused)
        {
            audio.GetAwaiter().GetResult().Dispose();
            Raylib.CloseWindow();
            return refused;
        }
        _settings = settings.GetAwaiter().GetResult();
        // The flag turns test mode on for this run; the file keeps what it says.
        if (_options.TestMode) _settings.TestMode = true;
        _startup.Mark("checks");
        (int x, int y)? remembered = _settings.WindowX is int wx && _settings.WindowY is int wy ? (wx, wy) : null;
        Raylib.SetWindowMinSize(WindowBounds.MinSide, WindowBounds.MinSide);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        Raylib.SetTargetFPS(0); // the host paces the frames (FramePacer)
        Place(remembered);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        _startup.Mark("shown");

        var assets = Path.Combine(AppContext.BaseDirectory, "assets");
        _platform = new DesktopPlatform(LaunchOptions.Version)
        {
            SafeAreaInsets = (_settings.SafeAreaLeft, _settings.SafeAreaBottom, _settings.SafeAreaRight, _settings.SafeAreaTop),
        };
        _focusedCap = FrameCap.Focused(_settings.FocusedFrameCap, Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()));
        _restCap = _settings.RestFrameCap;
        if (_settings.TestMode) _readout = new FrameRateReadout(() => _clock.Elapsed.TotalSeconds, line => Debug.Log(line));
        _audio = audio.GetAwaiter().GetResult();
        _startup.Mark("audio");
        _renderer = new RaylibRenderer(Path.Combine(assets, "fonts", "Quicksand-Bold.ttf"));
        _startup.Mark("renderer");
        _world = new World(new WorldOptions
        {
            Clock = new SystemClock(),
            Seed = _options.Seed,
            Platform = _platform,
            Audio = _audio,
            AssetsRoot = assets,
        });

        _startup.Mark("world");
        GameBoot.Start();
        _startup.Mark("loader scene");

        _clock.Start();
        var position = Raylib.GetWindowPosition();
        _placement = new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), ((int)position.X, (int)position.Y));
        return null;
    }

    /// <summary>
    /// Sizes the hidden window as asked (--window, else settings.json) within the monitor it will show on, and puts it
    /// at the remembered place when that lies on a monitor (moved in so the whole window shows), else in the middle.
    /// </summary>
    void Place((int x, int y)? remembered)
    {
        int monitor = remembered is (int rx, int ry) ? MonitorAt(rx + GripX, ry + GripY) : -1;
        bool rememberedFits = monitor >= 0;
        if (!rememberedFits) monitor = Raylib.GetCurrentMonitor();
        var origin = Raylib.GetMonitorPosition(monitor);
        int left = (int)origin.X, top = (int)origin.Y;
        (int width, int height) screen = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));

        (int w, int h) wanted = (_settings.WindowWidth, _settings.WindowHeight);
        if (_options.WindowWidth is int fw && _options.WindowHeight is int fh) wanted = (fw, fh);
        else if (!IsAcceptedSide(wanted.w) || !IsAcceptedSide(wanted.h))
        {
            Debug.Log($"[settings] {Settings.FileName}: window size {wanted.w}x{wanted.h} is outside {LaunchOptions.MinWindowSide}..{LaunchOptions.MaxWindowSide} per side; using {DefaultWidth}x{DefaultHeight}");
            wanted = (DefaultWidth, DefaultHeight);
        }
        var (w, h) = WindowBounds.Clamp(wanted.w, wanted.h, screen);
        if ((w, h) != wanted)
            Debug.Log($"[window] {wanted.w}x{wanted.h} does not fit between {WindowBounds.MinSide} pixels a side and the {screen.width}x{screen.height} monitor; opening at {w}x{h}");
        Raylib.SetWindowSize(w, h);

        int x = left + (screen.width - w) / 2, y = top + (screen.height - h) / 2;
        if (rememberedFits && remembered is (int px, int py))
            (x, y) = (Math.Clamp(px, left, Math.Max(left, left + screen.width - w)), Math.Clamp(py, top, Math.Max(top, top + screen.height - h)));
        Raylib.SetWindowPosition(x, y);
    }

    /// <summary>One pass of the loop; false once the window was closed, the game quit or --quit-after ran out.</summary>
    bool Tick()
    {
        bool quitAfterReached = _options.QuitAfterSeconds is double q && _clock.Elapsed.TotalSeconds >= q;
        if (_holdingQuit)
        {
            if (AnswerToHeldQuit(quitAfterReached) is int code)
            {
                _exitCode = code;
                return false;
            }
        }
        else if (_platform.QuitRequested) return !Quit("Quit: asked by the game", mayHold: true);
        else if (Raylib.WindowShouldClose()) return !Quit("Quit: window closed", mayHold: true);
        else if (quitAfterReached && Raylib.IsWindowMinimized()) return !Quit("Quit: --quit-after reached", mayHold: false);

        var activity = Raylib.IsWindowMinimized() ? WindowActivity.Minimised
            : Raylib.IsWindowFocused() ? WindowActivity.Focused : WindowActivity.Unfocused;
        if ((activity == WindowActivity.Minimised) != _paused)
        {
            _paused = !_paused;
            _world.SetApplicationPaused(_paused);
        }
        if (_paused)
        {
            // Minimised, the game is paused and nothing is drawn: the loop only listens for the restore or a close.
            _rest.Observe(activity, null);
            _readout?.Observe(FrameState.Minimised);
            Thread.Sleep(MinimisedPollMs);
            Raylib.PollInputEvents();
            return true;
        }

        bool last = quitAfterReached && !_holdingQuit;
        RunFrame(activity, last ? _options.ScreenshotPath : null);
        return !last || !Quit("Quit: --quit-after reached", mayHold: false);
    }

    /// <summary>Input, the game's frame, drawing and presenting, then the wait until the next frame is due.</summary>
    void RunFrame(WindowActivity activity, string? finalScreenshot)
    {
        // Full screen covers the window's own size and place; the windowed ones are what is remembered.
        if (!_platform.FullScreen) _placement.Sample(_frame++ % PositionSampleFrames == 0);

        var input = KeyMap.Poll(_world.Input);
        // The opening's logo steps once a frame: while the loader shows, it plays at the full rate as if watched.
        if (ShowsLoader()) input = input with { Touching = true };
        var state = FrameCap.State(activity, _rest.Observe(activity, input), _restCap);
        _readout?.Observe(state);
        float dt = FrameCap.GameSeconds(Raylib.GetFrameTime());
        _world.Frame(_firstFrame ? 0f : dt);
        if (!_gameRunning) _startup.Mark(StartupStep("frame"));
        if (_settings.TestMode && _world.Input.PointerDown)
            Debug.Log($"Pointer pressed at ({_world.Input.PointerPosition.X:0}, {_world.Input.PointerPosition.Y:0})");

        Raylib.BeginDrawing();
        _renderer.Render(_collector.Collect(_world));
        if (!_gameRunning) _startup.Mark(StartupStep("draw"));
        _platform.TakePendingScreenshot();
        if (finalScreenshot != null) DesktopPlatform.WriteScreenshot(finalScreenshot);
        Raylib.EndDrawing();
        _readout?.CountFrame();
        NoteStartup();
        // The game's own rate within the player's cap, slower while the player leaves it alone and slower still
        // while another window has the focus. Input shows on the next frame and brings the full rate back with it.
        _pacer.Wait(FrameCap.For(state, _platform.TargetFrameRate, _focusedCap, _restCap));
    }

    /// <summary>
    /// The game hears of the quit and saves. True when the process may end now: the save is on disk, or it failed
    /// and nobody can be asked (--quit-after) or nothing can ask. Otherwise the save-failed dialog holds the quit.
    /// </summary>
    bool Quit(string reason, bool mayHold)
    {
        Debug.Log(reason);
        _world.Quit();
        _world.RaiseEndOfFrame();
        DataManager.WaitForWrites();
        if (!DataManager.LastSaveFailed) return true;

        Debug.Log($"[save] the save at quit failed ({DataManager.LastSaveError}); the save on disk is older than this game");
        if (mayHold && GameExit.OfferUnsavedQuit())
        {
            Debug.Log("Quit: held until the player retries the save or quits without saving");
            _platform.ClearQuitRequest();
            // The close that got here stays reported until the next poll; it must not count as a second one.
            Raylib.PollInputEvents();
            _holdingQuit = true;
            return false;
        }
        Debug.Log("Quit: without saving");
        _exitCode = LaunchOptions.ExitUnsaved;
        return true;
    }

    /// <summary>
    /// While the save-failed dialog holds the quit: the exit code once the player has answered (through the dialog,
    /// or by closing the window again, which is a quit without saving), or --quit-after runs out; else null.
    /// </summary>
    int? AnswerToHeldQuit(bool quitAfterReached)
    {
        bool closedAgain = Raylib.WindowShouldClose();
        if (!_platform.QuitRequested && !closedAgain && !quitAfterReached) return null;
        DataManager.WaitForWrites();
        if (!DataManager.LastSaveFailed) return LaunchOptions.ExitOk;
        if (closedAgain) Debug.Log("Quit: the window was closed again; quitting without saving");
        else if (!_platform.QuitRequested) Debug.Log("Quit: --quit-after reached while the save failed; quitting without saving");
        return LaunchOptions.ExitUnsaved;
    }

    void NoteStartup()
    {
        _firstFrame = false;
        if (_gameRunning) return;
        double presented = _startup.Mark(StartupStep("presented"));
        if (_startupFrame == 1)
        {
            // The icon is for the task bar and the switcher: it can come a frame after the window shows.
            WindowIcon.Set(Path.Combine(AppContext.BaseDirectory, "assets"));
            _startup.Mark("icon");
            Debug.Log($"Startup: first frame presented {presented:0} ms after process start");
            Debug.Log($"Startup steps to the first frame (ms, end in brackets): {_startup.Describe()}");
        }
        if (SceneManager.GetSceneByBuildIndex(GameBoot.GameSceneIndex) != null)
        {
            // The game scene is built and has run a frame: the player can act from here.
            _gameRunning = true;
            Debug.Log($"Startup: game scene running {presented:0} ms after process start");
            Debug.Log($"Startup steps to the game scene (ms, end in brackets): {_startup.Describe()}");
        }
        _startupFrame++;
    }

    // By index: asked every frame, it must not allocate.
    bool ShowsLoader()
    {
        var scenes = _world.LoadedScenes;
        for (int i = 0; i < scenes.Count; i++)
            if (scenes[i].buildIndex == GameBoot.LoaderSceneIndex) return true;
        return false;
    }

    // Steps of the frames after the first carry the frame's number.
    string StartupStep(string step) => _startupFrame <= 1 ? step : $"{step} {_startupFrame}";

    /// <summary>After the game has quit: the window's size and place are remembered and everything is let go; returns the exit code.</summary>
    int ShutDown()
    {
        if (!_platform.FullScreen && !Raylib.IsWindowMinimized()) _placement.Sample(position: true);
        Settings.RememberWindow(_dataDir, _placement.Width, _placement.Height, _placement.Position);
        // GPU and audio resources go before the window and its context.
        _renderer.Dispose();
        _audio.Dispose();
        Raylib.CloseWindow();
        return _exitCode;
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

    static bool IsAcceptedSide(int side) => side is >= LaunchOptions.MinWindowSide and <= LaunchOptions.MaxWindowSide;

    /// <summary>The monitor that holds the point, or -1.</summary>
    static int MonitorAt(int x, int y)
    {
        int count = Raylib.GetMonitorCount();
        for (int m = 0; m < count; m++)
        {
            var origin = Raylib.GetMonitorPosition(m);
            int left = (int)origin.X, top = (int)origin.Y;
            if (x >= left && x < left + Raylib.GetMonitorWidth(m) && y >= top && y < top + Raylib.GetMonitorHeight(m)) return m;
        }
        return -1;
    }
}
