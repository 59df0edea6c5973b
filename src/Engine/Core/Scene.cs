/*
 * Keeps a scene's root objects in order for World to walk, with World and Transform moving objects
 * in and out as their parent or scene changes.
 */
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

    /// <summary>
    /// This is the live list, so a caller that destroys roots while walking it must copy it first.
    /// </summary>
    public IReadOnlyList<GameObject> GetRootGameObjects() => _roots;
    public int rootCount => _roots.Count;

    internal void AddRoot(GameObject go) { if (!_roots.Contains(go)) _roots.Add(go); }
    internal void RemoveRoot(GameObject go) => _roots.Remove(go);
    internal int IndexOfRoot(GameObject go) => _roots.IndexOf(go);

    public override string ToString() => $"Scene({buildIndex}:{name})";
}

public enum LoadSceneMode { Single, Additive }
