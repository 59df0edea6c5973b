/*
 * Turns registered builder actions into loaded scenes and tears those scenes down again.
 * LoadSceneNow does the work of a load, while QueueLoad only records a request that Frame carries
 * out through ApplyPendingLoads, ahead of input and updates. Unload requests wait for
 * ApplyDestroys, which runs them after the frame's pending object destroys. Loaded scenes stay in
 * load order, and the last one is ActiveScene.
 */
namespace CapsuleCats.Engine;

// Scenes: registered builders, loads at the start of a frame, unloads at its end, the kept objects.
public sealed partial class World
{
    readonly Dictionary<int, (string name, Action build)> _sceneBuilders = new();
    readonly List<Scene> _loaded = new();
    /// <summary>
    /// Neither this scene nor the loose one is in _loaded, so a Single load leaves their objects
    /// alive.
    /// </summary>
    readonly Scene _keepScene = new("DontDestroyOnLoad", -1) { isLoaded = true };
    readonly Scene _looseScene = new("(none)", -2) { isLoaded = true };

    readonly List<(int index, LoadSceneMode mode, AsyncOperation op)> _pendingLoads = new();
    readonly List<(int index, AsyncOperation op)> _pendingUnloads = new();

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
        // Copied and cleared before the loop, so a load queued by a scene being built waits for
        // the next frame.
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
            // An index that is not loaded unloads nothing, yet its operation still finishes. If an
            // index was loaded twice, the earlier scene goes.
            if (scene != null) UnloadNow(scene);
            op.Finish();
        }
        CollectLoadingGarbage();
    }

    void CollectLoadingGarbage()
    {
        if (_collectAfterLoad) GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    internal Scene LoadSceneNow(int index, LoadSceneMode mode)
    {
        if (!_sceneBuilders.TryGetValue(index, out var entry))
            throw new ArgumentException($"SceneManager.LoadScene: no scene registered with build index {index}");
        if (mode == LoadSceneMode.Single)
            foreach (var s in _loaded.ToArray()) UnloadNow(s);
        var scene = new Scene(entry.name, index) { isLoaded = true };
        _loaded.Add(scene);
        // Saved because a builder may itself load a scene, after which TargetScene must point back
        // to the outer one.
        var previous = _building;
        _building = scene;
        try { Build(() => { entry.build(); return 0; }); }
        finally { _building = previous; }
        if (mode == LoadSceneMode.Single) CollectLoadingGarbage();
        return scene;
    }

    void UnloadNow(Scene scene)
    {
        // Copied because DestroyImmediate takes each root out of the list being walked.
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
    /// <summary>
    /// With two scenes loaded, 0 and 1 are those, 2 is the kept scene and 3 the loose one.
    /// </summary>
    Scene SceneAt(int i) => i < _loaded.Count ? _loaded[i] : i == _loaded.Count ? _keepScene : _looseScene;
}
