/*
 * Searches the live hierarchy afresh on every call, taking scenes in SceneAt order (loaded, then
 * kept, then loose) and the roots of each in order. The typed finds hand each root to GameObject's
 * component search, while Find walks down the children itself, comparing names. A single find
 * stops at its first match, so this order decides which of several wins.
 */
namespace CapsuleCats.Engine;

// Finding objects and components across every scene.
public sealed partial class World
{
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
        // An inactive object hides its whole subtree, even children that are themselves active.
        // The walk starts at a root, so activeSelf at each step is enough.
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
}
