namespace CapsuleCats.Engine;

/// <summary>Set-up of a world: the injected clock, random seed and platform services.</summary>
public sealed class WorldOptions
{
    public IClock Clock { get; init; } = new SystemClock();
    public int? Seed { get; init; }
    public IPlatform Platform { get; init; } = new HeadlessPlatform();
    public IAudioBackend Audio { get; init; } = new SilentAudio();
    public string AssetsRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "assets");
}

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

    readonly Dictionary<int, (string name, Action build)> _sceneBuilders = new();
    readonly List<Scene> _loaded = new();
    readonly Scene _keepScene = new("DontDestroyOnLoad", -1) { isLoaded = true };
    readonly Scene _looseScene = new("(none)", -2) { isLoaded = true };
    Scene? _building;
    int _buildDepth;
    readonly List<GameObject> _built = new();

    readonly List<(int index, LoadSceneMode mode, AsyncOperation op)> _pendingLoads = new();
    readonly List<(int index, AsyncOperation op)> _pendingUnloads = new();
    readonly List<GameObject> _pendingDestroy = new();
    readonly List<Component> _pendingComponentDestroy = new();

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
    public string AssetsRoot { get; }
    public bool IsPaused { get; private set; }
    public bool IsQuitting { get; private set; }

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

    // ---- Lifecycle ---------------------------------------------------------------------------

    internal void RegisterComponent(Component c) { }

    internal void Wake(Component c)
    {
        if (c._destroyed) return;
        if (!c._awoken)
        {
            c._awoken = true;
            c.Awake();
            if (c._destroyed || !c.gameObject.activeInHierarchy) return;
        }
        if (c.enabled) CallEnable(c);
    }

    internal void CallEnable(Component c)
    {
        if (c._enabledCalled) return;
        c._enabledCalled = true;
        c.EngineEnable();
        c.OnEnable();
        if (!c._started) _startQueue.Add(c);
    }

    internal void CallDisable(Component c)
    {
        if (!c._enabledCalled) return;
        c._enabledCalled = false;
        c.OnDisable();
        c.EngineDisable();
    }

    internal void PropagateActivation(GameObject go, bool active)
    {
        if (active)
        {
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (!go.activeInHierarchy) return;
                Wake(comps[i]);
            }
        }
        else
        {
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++) CallDisable(comps[i]);
            Coroutines.StopAllOn(go);
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].gameObject;
            if (!child.activeSelf || child._building) continue;
            if (active && !go.activeInHierarchy) return;
            PropagateActivation(child, active);
        }
    }

    // ---- Building and templates -------------------------------------------------------------

    internal bool IsBuilding => _buildDepth > 0;
    internal void NoteBuilt(GameObject go) => _built.Add(go);
    internal Scene TargetScene => _building ?? ActiveScene;

    /// <summary>The scene that new objects join outside a build: the last loaded scene.</summary>
    public Scene ActiveScene => _loaded.Count > 0 ? _loaded[^1] : _looseScene;

    /// <summary>Builds objects without waking them, then wakes the new hierarchy at once.</summary>
    public T Build<T>(Func<T> build)
    {
        int mark = _built.Count;
        _buildDepth++;
        T result;
        try { result = build(); }
        finally { _buildDepth--; }
        if (_buildDepth == 0) WakeBuilt(mark);
        return result;
    }

    void WakeBuilt(int mark)
    {
        // Snapshot the range: waking may build more objects.
        var batch = _built.GetRange(mark, _built.Count - mark);
        _built.RemoveRange(mark, _built.Count - mark);
        foreach (var go in batch) go._building = false;
        foreach (var go in batch)
        {
            var parent = go.transform.parent?.gameObject;
            bool topOfBatch = parent == null || batch.Contains(parent) == false;
            if (topOfBatch && go.activeInHierarchy && !go._destroyed) PropagateActivation(go, true);
        }
    }

    public GameObject Instantiate(Template template, Transform? parent)
    {
        return Build(() =>
        {
            var go = template.Build();
            if (parent != null) go.transform.SetParent(parent);
            return go;
        });
    }

    // ---- Destroy ------------------------------------------------------------------------------

    internal void Destroy(GameObject go)
    {
        if (go._destroyPending || go._destroyed) return;
        go._destroyPending = true;
        _pendingDestroy.Add(go);
    }

    internal void DestroyComponent(Component c)
    {
        if (c._destroyed || _pendingComponentDestroy.Contains(c)) return;
        _pendingComponentDestroy.Add(c);
    }

    /// <summary>Destroys at once rather than at the end of the frame (editor-style; used by scene teardown).</summary>
    public void DestroyImmediate(GameObject go)
    {
        if (go._destroyed) return;
        if (go.activeInHierarchy) PropagateActivation(go, false);
        DestroyTree(go);
        var parent = go.transform.parent;
        if (parent != null) parent.DetachChildForDestroy(go.transform);
        else go.scene?.RemoveRoot(go);
    }

    void DestroyTree(GameObject go)
    {
        var children = go.transform.children;
        for (int i = children.Count - 1; i >= 0; i--) DestroyTree(children[i].gameObject);
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._awoken && !c._destroyed) c.OnDestroy();
            c._destroyed = true;
        }
        Coroutines.StopAllOn(go);
        go.MarkDestroyed();
        _updatablesDirty = true;
    }

    void ApplyDestroys()
    {
        for (int i = 0; i < _pendingComponentDestroy.Count; i++)
        {
            var c = _pendingComponentDestroy[i];
            if (c._destroyed) continue;
            if (c.gameObject.activeInHierarchy) CallDisable(c);
            if (c._awoken) c.OnDestroy();
            c._destroyed = true;
            Coroutines.StopAll(c);
            c.gameObject.RemoveComponent(c);
            _updatablesDirty = true;
        }
        _pendingComponentDestroy.Clear();

        // OnDestroy may destroy more objects; those go in the same pass.
        for (int i = 0; i < _pendingDestroy.Count; i++)
        {
            var go = _pendingDestroy[i];
            if (!go._destroyed) DestroyImmediate(go);
        }
        _pendingDestroy.Clear();
        ApplyPendingUnloads();

        if (_updatablesDirty)
        {
            _updatables.RemoveAll(static c => c._destroyed);
            _updatablesDirty = false;
        }
    }

    // ---- Scenes -------------------------------------------------------------------------------

    internal void RegisterScene(int index, string name, Action build) => _sceneBuilders[index] = (name, build);
    internal int LoadedSceneCount => _loaded.Count;
    internal Scene GetLoadedScene(int i) => _loaded[i];
    internal Scene? FindLoadedScene(int index) => _loaded.Find(s => s.buildIndex == index);
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    internal AsyncOperation QueueLoad(int index, LoadSceneMode mode)
    {
        if (!_sceneBuilders.ContainsKey(index)) throw new ArgumentException($"SceneManager.LoadSceneAsync: no scene registered with build index {index}");
        var op = new AsyncOperation();
        _pendingLoads.Add((index, mode, op));
        return op;
    }

    internal AsyncOperation QueueUnload(int index)
    {
        var op = new AsyncOperation();
        _pendingUnloads.Add((index, op));
        return op;
    }

    void ApplyPendingLoads()
    {
        if (_pendingLoads.Count == 0) return;
        var loads = _pendingLoads.ToArray();
        _pendingLoads.Clear();
        foreach (var (index, mode, op) in loads)
        {
            LoadSceneNow(index, mode);
            op.Finish();
        }
    }

    void ApplyPendingUnloads()
    {
        if (_pendingUnloads.Count == 0) return;
        var unloads = _pendingUnloads.ToArray();
        _pendingUnloads.Clear();
        foreach (var (index, op) in unloads)
        {
            var scene = FindLoadedScene(index);
            if (scene != null) UnloadNow(scene);
            op.Finish();
        }
    }

    internal Scene LoadSceneNow(int index, LoadSceneMode mode)
    {
        if (!_sceneBuilders.TryGetValue(index, out var entry))
            throw new ArgumentException($"SceneManager.LoadScene: no scene registered with build index {index}");
        if (mode == LoadSceneMode.Single)
            foreach (var s in _loaded.ToArray()) UnloadNow(s);
        var scene = new Scene(entry.name, index) { isLoaded = true };
        _loaded.Add(scene);
        var previous = _building;
        _building = scene;
        try { Build(() => { entry.build(); return 0; }); }
        finally { _building = previous; }
        return scene;
    }

    void UnloadNow(Scene scene)
    {
        foreach (var root in scene.GetRootGameObjects().ToArray()) DestroyImmediate(root);
        scene.isLoaded = false;
        _loaded.Remove(scene);
    }

    internal void KeepAcrossScenes(GameObject go)
    {
        if (go.transform.parent != null) throw new InvalidOperationException($"DontDestroyOnLoad: '{go.name}' is not a root object");
        go.scene?.RemoveRoot(go);
        go.MoveToScene(_keepScene);
        _keepScene.AddRoot(go);
    }

    // Loaded scenes, then the kept and the loose objects' scenes; by index, so a find allocates nothing.
    int SceneCount => _loaded.Count + 2;
    Scene SceneAt(int i) => i < _loaded.Count ? _loaded[i] : i == _loaded.Count ? _keepScene : _looseScene;

    // ---- Finds ---------------------------------------------------------------------------------

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int s = 0; s < SceneCount; s++)
        {
            var roots = SceneAt(s).GetRootGameObjects();
            for (int r = 0; r < roots.Count; r++)
            {
                var found = roots[r].GetComponentInChildren<T>(includeInactive);
                if (found != null) return found;
            }
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (int s = 0; s < SceneCount; s++)
        {
            var roots = SceneAt(s).GetRootGameObjects();
            for (int r = 0; r < roots.Count; r++) roots[r].GetComponentsInChildren(list, includeInactive);
        }
        return list;
    }

    public GameObject? Find(string name)
    {
        for (int s = 0; s < SceneCount; s++)
        {
            var roots = SceneAt(s).GetRootGameObjects();
            for (int r = 0; r < roots.Count; r++)
            {
                var found = FindActive(roots[r], name);
                if (found != null) return found;
            }
        }
        return null;
    }

    static GameObject? FindActive(GameObject go, string name)
    {
        if (!go.activeSelf || go.IsDestroyed) return null;
        if (go.name == name) return go;
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindActive(children[i].gameObject, name);
            if (found != null) return found;
        }
        return null;
    }

    // ---- Application events --------------------------------------------------------------------

    /// <summary>Tells every live component that the application went to the background or came back.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        foreach (var c in LiveComponents()) c.OnApplicationPause(paused);
    }

    /// <summary>Tells every live component that the application is quitting. Runs once.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        foreach (var c in LiveComponents()) c.OnApplicationQuit();
    }

    List<Component> LiveComponents()
    {
        var list = new List<Component>();
        for (int s = 0; s < SceneCount; s++)
        {
            var roots = SceneAt(s).GetRootGameObjects();
            for (int r = 0; r < roots.Count; r++) Collect(roots[r], list);
        }
        return list;

        static void Collect(GameObject go, List<Component> into)
        {
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++) if (comps[i]._awoken && !comps[i]._destroyed) into.Add(comps[i]);
            var children = go.transform.children;
            for (int i = 0; i < children.Count; i++) Collect(children[i].gameObject, into);
        }
    }
}

/// <summary>An exception from game code, rethrown by the frame loop with where it happened.</summary>
public sealed class EngineException(string message, Exception inner) : Exception(message, inner);
