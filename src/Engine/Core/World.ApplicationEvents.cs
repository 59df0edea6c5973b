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
