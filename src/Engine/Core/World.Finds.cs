namespace CapsuleCats.Engine;

// Finding objects and components across every scene.
public sealed partial class World
{
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var scene in AllScenes())
            foreach (var root in scene.GetRootGameObjects())
            {
                var found = root.GetComponentInChildren<T>(includeInactive);
                if (found != null) return found;
            }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in AllScenes())
            foreach (var root in scene.GetRootGameObjects())
                root.GetComponentsInChildren(list, includeInactive);
        return list;
    }

    public GameObject? Find(string name)
    {
        foreach (var scene in AllScenes())
            foreach (var root in scene.GetRootGameObjects())
            {
                var found = FindActive(root, name);
                if (found != null) return found;
            }
        return null;
    }

    static GameObject? FindActive(GameObject go, string name)
    {
        if (!go.activeSelf || go.IsDestroyed) return null;
        if (go.name == name) return go;
        foreach (var child in go.transform.children)
        {
            var found = FindActive(child.gameObject, name);
            if (found != null) return found;
        }
        return null;
    }
}
