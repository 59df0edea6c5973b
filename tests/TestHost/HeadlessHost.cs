using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats.TestHost;

/// <summary>
/// A world without a window for tests, the soak bot and benchmarks: a manual clock that moves with the
/// frames, a seeded random source, a temporary data folder (deleted on Dispose), a settable screen and a
/// null renderer fed by the real render collector. Build any scene, then step, tap, drag, press keys and look.
/// Pointer and key setters only change the raw input; the next Step latches it, as a backend frame would.
/// </summary>
public class HeadlessHost : IDisposable
{
    public const float FrameTime = 1f / 60f;
    const int FirstAdHocSceneIndex = 10_000;

    readonly string _previousDataPath;
    readonly List<string> _log = new();
    readonly Action<string> _sink;
    readonly IRenderer? _presenter;
    int _nextAdHocScene = FirstAdHocSceneIndex;
    bool _disposed;

    public HeadlessHost(HeadlessHostOptions? options = null)
    {
        options ??= new HeadlessHostOptions();
        DataPath = Directory.CreateTempSubdirectory("capsulecats-test-").FullName;
        _previousDataPath = Application.persistentDataPath;
        Application.persistentDataPath = DataPath;

        Clock = new ManualClock(options.Start, options.Zone);
        Platform = new HeadlessPlatform { ScreenWidth = options.ScreenWidth, ScreenHeight = options.ScreenHeight };
        Audio = new SilentAudio();
        World = new World(new WorldOptions
        {
            Clock = Clock,
            Seed = options.Seed,
            Platform = Platform,
            Audio = Audio,
            AssetsRoot = options.AssetsRoot ?? DefaultAssetsRoot,
            CollectAfterLoad = options.CollectAfterLoad,
        })
        {
            ThrowOnException = options.ThrowOnException,
        };
        Render = options.Render;
        _presenter = options.Presenter;
        _sink = line => { lock (_log) _log.Add(line); };
        if (options.KeepLog) Debug.AddSink(_sink);
    }

    /// <summary>The assets folder copied next to the test binaries.</summary>
    public static string DefaultAssetsRoot => Path.Combine(AppContext.BaseDirectory, "assets");

    public World World { get; }
    public ManualClock Clock { get; }
    public HeadlessPlatform Platform { get; }
    public SilentAudio Audio { get; }
    /// <summary>The temporary folder that Application.persistentDataPath points at.</summary>
    public string DataPath { get; }
    public NullRenderer Renderer { get; } = new();
    public RenderCollector Collector { get; } = new();
    /// <summary>Whether each step collects a draw list (drawing code runs, nothing is drawn).</summary>
    public bool Render { get; set; }
    /// <summary>Seconds stepped so far (game time and clock time alike).</summary>
    public double Elapsed { get; private set; }
    public InputState Input => World.Input;

    /// <summary>Every debug line logged while this host lived.</summary>
    public IReadOnlyList<string> Log { get { lock (_log) return _log.ToArray(); } }

    // ---- Scenes ---------------------------------------------------------------------------------

    /// <summary>Loads a scene the caller registered with SceneManager.Register; built and woken at once.</summary>
    public Scene Load(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        World.MakeCurrent();
        return SceneManager.LoadScene(buildIndex, mode);
    }

    /// <summary>Builds an ad-hoc scene from a factory; its objects wake only once it is all built.</summary>
    public Scene BuildScene(Action build, string name = "Test", LoadSceneMode mode = LoadSceneMode.Additive)
    {
        World.MakeCurrent();
        int index = _nextAdHocScene++;
        SceneManager.Register(index, name, build);
        return SceneManager.LoadScene(index, mode);
    }

    /// <summary>Builds objects in the active scene and wakes them together, returning what the factory made.</summary>
    public T Build<T>(Func<T> build)
    {
        World.MakeCurrent();
        return World.Build(build);
    }

    // ---- Time -----------------------------------------------------------------------------------

    /// <summary>One frame: the clock moves by dt, the world runs a frame, then (optionally) its draw list is collected.</summary>
    public void Step(float dt = FrameTime)
    {
        Clock.Advance(dt);
        World.Frame(dt);
        if (Render)
        {
            var list = Collector.Collect(World);
            Renderer.Render(list);
            _presenter?.Render(list);
        }
        Elapsed += dt;
    }

    public void Step(int frames, float dt = FrameTime)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Steps whole frames covering the given seconds; returns the number of frames.</summary>
    public int StepSeconds(float seconds, float dt = FrameTime)
    {
        int frames = FramesFor(seconds, dt);
        Step(frames, dt);
        return frames;
    }

    /// <summary>Steps single frames until the condition holds; returns the frames that took.</summary>
    public int StepUntil(Func<bool> condition, float maxSeconds = 10f, float dt = FrameTime)
    {
        int limit = FramesFor(maxSeconds, dt);
        for (int frames = 0; ; frames++)
        {
            if (condition()) return frames;
            if (frames >= limit) throw new TimeoutException($"HeadlessHost.StepUntil: condition not met within {maxSeconds} s");
            Step(dt);
        }
    }

    /// <summary>Frames of dt that cover the seconds (a hair of float error does not add a frame).</summary>
    public static int FramesFor(float seconds, float dt) => Math.Max(0, (int)MathF.Ceiling(seconds / dt - 1e-4f));

    // ---- Pointer, at screen pixels from the lower left -------------------------------------------

    public void PointerDown(Vector2 screen)
    {
        Input.SetPointerPosition(screen);
        Input.SetPointerButton(true);
    }

    public void PointerMove(Vector2 screen) => Input.SetPointerPosition(screen);

    public void PointerUp(Vector2 screen)
    {
        Input.SetPointerPosition(screen);
        Input.SetPointerButton(false);
    }

    /// <summary>Down, a frame, up, a frame.</summary>
    public void Tap(Vector2 screen)
    {
        PointerDown(screen);
        Step();
        PointerUp(screen);
        Step();
    }

    /// <summary>Down at from, a frame; then steps moves along the line, a frame each; then up at to, a frame.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 10)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(steps, 1);
        PointerDown(from);
        Step();
        for (int i = 1; i <= steps; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        PointerUp(to);
        Step();
    }

    // ---- Pointer, at world points through the main camera ----------------------------------------

    public Vector2 WorldToScreen(Vector2 world)
    {
        World.MakeCurrent();
        var cam = Camera.main ?? throw new InvalidOperationException("HeadlessHost.WorldToScreen: the scene has no camera");
        var p = cam.WorldToScreenPoint(new Vector3(world, 0));
        return new Vector2(p.X, p.Y);
    }

    public void TapWorld(Vector2 world) => Tap(WorldToScreen(world));

    public void DragWorld(Vector2 from, Vector2 to, int steps = 10) => Drag(WorldToScreen(from), WorldToScreen(to), steps);

    // ---- Pointer, at UI elements -----------------------------------------------------------------

    /// <summary>The centre of a UI element's rectangle, in screen pixels.</summary>
    public static Vector2 ScreenCenterOf(RectTransform rt)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetScreenCorners(corners);
        return (corners[0] + corners[2]) / 2;
    }

    public void TapUI(RectTransform rt) => Tap(ScreenCenterOf(rt));
    public void TapUI(GameObject ui) => TapUI(ui.rectTransform);

    // ---- Keys ------------------------------------------------------------------------------------

    /// <summary>Down for one frame, up the next.</summary>
    public void PressKey(KeyCode key)
    {
        Input.SetKey(key, true);
        Step();
        Input.SetKey(key, false);
        Step();
    }

    public void KeyDown(KeyCode key) => Input.SetKey(key, true);
    public void KeyUp(KeyCode key) => Input.SetKey(key, false);

    // ---- Objects ---------------------------------------------------------------------------------

    public T? Find<T>(bool includeInactive = false) where T : class => World.FindObjectOfType<T>(includeInactive);
    public List<T> FindAll<T>(bool includeInactive = false) where T : class => World.FindObjectsOfType<T>(includeInactive);
    /// <summary>An active object by name, or null.</summary>
    public GameObject? Find(string name) => World.Find(name);

    /// <summary>An active object by name; throws naming it when missing.</summary>
    public GameObject Get(string name) =>
        World.Find(name) ?? throw new InvalidOperationException($"HeadlessHost.Get: no active object named '{name}'");

    public T Get<T>(bool includeInactive = false) where T : class =>
        World.FindObjectOfType<T>(includeInactive) ?? throw new InvalidOperationException($"HeadlessHost.Get: no {typeof(T).Name} in the loaded scenes");

    // ---- Platform --------------------------------------------------------------------------------

    /// <summary>Changes the screen (window) size, as a resize of the desktop window would.</summary>
    public void Resize(int width, int height) => Platform.SetWindowSize(width, height);

    public void Pause(bool paused) => World.SetApplicationPaused(paused);

    /// <summary>A clean quit as the desktop does it: the game hears of it, then the end-of-frame work runs once more.</summary>
    public void Quit()
    {
        World.Quit();
        World.RaiseEndOfFrame();
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (_disposed) return;
        _disposed = true;
        Debug.RemoveSink(_sink);
        if (Application.persistentDataPath == DataPath) Application.persistentDataPath = _previousDataPath;
        try { Directory.Delete(DataPath, recursive: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
