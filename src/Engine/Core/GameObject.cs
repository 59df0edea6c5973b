namespace CapsuleCats.Engine;

/// <summary>A named node of the scene: a transform, components and an active flag.</summary>
public sealed class GameObject
{
    readonly List<Component> _components = new(4);
    bool _activeSelf = true;
    internal bool _building, _destroyPending, _destroyed;
    // Set on the root of an object built from a pooled template: how to make it new again.
    internal Template? _pooledFrom;
    internal BuiltState? _builtState;

    public string name;
    public Transform transform { get; }
    public World world { get; }
    public Scene? scene { get; private set; }

    /// <summary>Makes an object in the scene currently being built or loaded (or the world's active scene).</summary>
    public GameObject(string name = "GameObject", bool ui = false)
    {
        this.name = name;
        world = World.Current;
        transform = ui ? new RectTransform(this) : new Transform(this);
        _building = world.IsBuilding;
        if (_building) world.NoteBuilt(this);
        scene = world.TargetScene;
        scene.AddRoot(this);
    }

    /// <summary>Makes a UI object (with a RectTransform) under the given parent.</summary>
    public static GameObject CreateUI(string name, Transform? parent = null)
    {
        var go = new GameObject(name, ui: true);
        if (parent != null) go.transform.SetParent(parent);
        return go;
    }

    public RectTransform rectTransform => transform as RectTransform
        ?? throw new InvalidOperationException($"GameObject.rectTransform: '{name}' is not a UI object");

    public bool activeSelf => _activeSelf;
    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject._activeSelf) return false;
            return !_destroyed;
        }
    }

    public bool IsDestroyed => _destroyed;
    /// <summary>
    /// How many times a pooled template has handed this object out again. A reference kept from an earlier
    /// life sees a destroyed object until the reuse, and a different count after it.
    /// </summary>
    public int Life { get; private set; }
    internal bool IsBuilding => _building;
    internal IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool was = activeInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        if (_building || _destroyed) return;
        bool now = activeInHierarchy;
        if (now != wasActive) world.PropagateActivation(this, now);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>Adds a component; on an active object it wakes at once (Awake, then OnEnable).</summary>
    public Component AddComponent(Component c)
    {
        if (c.gameObject != null) throw new InvalidOperationException($"AddComponent: {c.GetType().Name} already belongs to '{c.gameObject.name}'");
        c.gameObject = this;
        _components.Add(c);
        if (!_building && activeInHierarchy) world.Wake(c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c._destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c._destroyed) into.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // By index: a foreach over the read-only list would box its enumerator on every call.
        var children = transform.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(into);
        var children = transform.children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var found = t.gameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Finds an active object by name in every loaded scene.</summary>
    public static GameObject? Find(string name) => World.Current.Find(name);

    internal void RemoveComponent(Component c) => _components.Remove(c);
    internal void ClearComponentsForReuse() => _components.Clear();
    internal void AddComponentForReuse(Component c) => _components.Add(c);

    internal void MoveToScene(Scene? target)
    {
        if (scene == target) return;
        scene = target;
        var children = transform.children;
        for (int i = 0; i < children.Count; i++) children[i].gameObject.MoveToScene(target);
    }

    internal void MarkDestroyed() => _destroyed = true;

    // Out of every scene while it waits in its template's pool.
    internal void LeaveForPool() => scene = null;

    // Alive again, not yet woken: the build that hands it out wakes it.
    internal void ReviveForReuse(bool active)
    {
        _destroyed = false;
        _destroyPending = false;
        Life++;
        _activeSelf = active;
        _building = true;
    }

    public override string ToString() => $"GameObject({name})";
}
