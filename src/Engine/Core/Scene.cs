namespace CapsuleCats.Engine;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    readonly List<GameObject> _roots = new();

    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public IReadOnlyList<GameObject> GetRootGameObjects() => _roots;
    public int rootCount => _roots.Count;

    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int IndexOfRoot(GameObject go) => _roots.IndexOf(go);

    public override string ToString() => $"Scene({buildIndex}:{name})";
}

public enum LoadSceneMode { Single, Additive }

/// <summary>Progress of a scene load or unload; done at a fixed point of a later frame.</summary>
public sealed class AsyncOperation
{
    public bool isDone { get; internal set; }
    public float progress => isDone ? 1f : 0f;
    public event Action<AsyncOperation>? completed;
    internal void Finish() { isDone = true; completed?.Invoke(this); }
}

/// <summary>Scenes by build index, loaded additively or alone, unloaded at the end of a frame.</summary>
public static class SceneManager
{
    public static int sceneCount => World.Current.LoadedSceneCount;
    public static Scene GetSceneAt(int index) => World.Current.GetLoadedScene(index);
    public static Scene? GetSceneByBuildIndex(int index) => World.Current.FindLoadedScene(index);

    public static void Register(int buildIndex, string name, Action build) => World.Current.RegisterScene(buildIndex, name, build);

    /// <summary>Builds the scene at once (before the next Update), as a scene switch at start-up does.</summary>
    public static Scene LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => World.Current.LoadSceneNow(buildIndex, mode);

    /// <summary>Loads at the start of the next frame.</summary>
    public static AsyncOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single) => World.Current.QueueLoad(buildIndex, mode);

    /// <summary>Unloads at the end of the current frame.</summary>
    public static AsyncOperation UnloadSceneAsync(int buildIndex) => World.Current.QueueUnload(buildIndex);

    /// <summary>Keeps the root object alive across scene loads and unloads.</summary>
    public static void DontDestroyOnLoad(GameObject go) => World.Current.KeepAcrossScenes(go);
}
