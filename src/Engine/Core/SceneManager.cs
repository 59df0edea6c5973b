namespace CapsuleCats.Engine;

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
