namespace CapsuleCats.Engine;

// Pause and quit, told to every live component.
public sealed partial class World
{
    public bool IsPaused { get; private set; }
    public bool IsQuitting { get; private set; }

    /// <summary>Tells every live component that the application went to the background or came back.</summary>
    public void SetApplicationPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        Action<Component> tell = paused ? static c => c.OnApplicationPause(true) : static c => c.OnApplicationPause(false);
        foreach (var c in LiveComponents()) Guarded(c, tell, nameof(Component.OnApplicationPause));
    }

    /// <summary>Tells every live component that the application is quitting. Runs once.</summary>
    public void Quit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        foreach (var c in LiveComponents()) Guarded(c, static c => c.OnApplicationQuit(), nameof(Component.OnApplicationQuit));
    }

    List<Component> LiveComponents()
    {
        var list = new List<Component>();
        foreach (var scene in AllScenes())
            foreach (var root in scene.GetRootGameObjects()) Collect(root, list);
        return list;

        static void Collect(GameObject go, List<Component> into)
        {
            foreach (var c in go.Components) if (c._awoken && !c._destroyed) into.Add(c);
            foreach (var child in go.transform.children) Collect(child.gameObject, into);
        }
    }
}
