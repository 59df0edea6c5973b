namespace CapsuleCats.Engine;

/// <summary>
/// Everything that lives in one running game: scenes, objects, the frame loop and the engine services.
/// One world is current at a time; building a new one replaces it (so tests can make many in one process).
/// </summary>
public sealed partial class World
{
    static World? s_current;
    public static World Current => s_current ?? throw new InvalidOperationException("World.Current: no world has been created");
    public static bool HasCurrent => s_current != null;

    /// <summary>Makes this world the one the static facades (Input, Screen, SceneManager ...) reach; Frame does it too.</summary>
    public void MakeCurrent() => s_current = this;

    readonly List<Component> _startQueue = new();
    readonly List<Component> _updatables = new();
    readonly List<Component> _newUpdatables = new();
    bool _updatablesDirty;

    public CoroutineScheduler Coroutines { get; } = new();
    public TweenManager Tweens { get; } = new();
    public InputState Input { get; } = new();
    public Physics2DWorld Physics { get; } = new();
    public EventSystem EventSystem { get; }
    public IPlatform Platform { get; }
    public IAudioBackend Audio { get; }
    /// <summary>The collaborators the scene builders set up, for components to take by type.</summary>
    public SceneServices Services { get; } = new();
    public string AssetsRoot { get; }
    readonly bool _collectAfterLoad;

    /// <summary>Called at the very end of every frame (after destroys), e.g. to write a coalesced save.</summary>
    public event Action? EndOfFrame;

    /// <summary>Runs the end-of-frame work outside a frame (the host does this once more on quit).</summary>
    public void RaiseEndOfFrame() => EndOfFrame?.Invoke();

    internal readonly List<Camera> Cameras = new();
    internal readonly List<SpriteRenderer> SpriteRenderers = new();
    internal readonly List<Canvas> Canvases = new();
    internal readonly List<AudioSource> AudioSources = new();

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        s_current = this;
        Time.Reset();
        Time.Clock = options.Clock;
        if (options.Seed is int seed) GameRandom.Seed(seed);
        Platform = options.Platform;
        Audio = options.Audio;
        AssetsRoot = options.AssetsRoot;
        _collectAfterLoad = options.CollectAfterLoad;
        Sprites.Reset(Path.Combine(AssetsRoot, "sprites"));
        AudioClips.Reset(Path.Combine(AssetsRoot, "sounds"));
        EventSystem = new EventSystem(this);
    }

    // ---- The frame -------------------------------------------------------------------------

    /// <summary>One frame: scene loads, input, Update, coroutines, tweens, triggers, late destroys.</summary>
    public void Frame(float dt)
    {
        if (s_current != this) s_current = this;
        Time.deltaTime = dt;
        Time.time += dt;
        Coroutines.InFrame = true;
        try
        {
            ApplyPendingLoads();
            Input.BeginFrame();
            EventSystem.Dispatch();
            Physics.DispatchPointer(this);
            RunUpdates();
            Coroutines.Step(dt, Time.frameCount);
            Tweens.Step(dt);
            Physics.Step(dt);
            StepAudio(dt);
            ApplyDestroys();
        }
        finally { Coroutines.InFrame = false; }
        Time.frameCount++;
        EndOfFrame?.Invoke();
    }

    void RunUpdates()
    {
        // Starts first: everything enabled since the last frame gets Start before its first Update.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (c._destroyed || c._started || !c.isActiveAndEnabled) continue;
            c._started = true;
            try { c.Start(); }
            catch (Exception ex) { ReportException(ex, $"{c.GetType().Name}.Start on '{c.gameObject.name}'"); }
            if (c.HasUpdate) _newUpdatables.Add(c);
        }
        _startQueue.Clear();
        if (_newUpdatables.Count > 0)
        {
            _updatables.AddRange(_newUpdatables);
            _newUpdatables.Clear();
        }
        int count = _updatables.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _updatables[i];
            if (c._destroyed) { _updatablesDirty = true; continue; }
            if (!c.enabled || !c.gameObject.activeInHierarchy) continue;
            try { c.Update(); }
            catch (Exception ex) { ReportException(ex, $"{c.GetType().Name}.Update on '{c.gameObject.name}'"); }
        }
    }

    void StepAudio(float dt)
    {
        for (int i = 0; i < AudioSources.Count; i++) AudioSources[i].Advance(dt);
        Audio.Update();
    }

    /// <summary>When true (tests), an exception in game code propagates; otherwise it is logged and the frame goes on.</summary>
    public bool ThrowOnException { get; set; }

    /// <summary>Every exception caught by the frame loop, for tests and crash reporting.</summary>
    public event Action<Exception>? ExceptionCaught;

    internal void ReportException(Exception ex, string where)
    {
        ExceptionCaught?.Invoke(ex);
        if (ThrowOnException) throw new EngineException($"Exception in {where}: {ex.Message}", ex);
        Debug.LogError($"Exception in {where}: {ex}");
    }
}
