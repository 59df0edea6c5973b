using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace CapsuleCats.Engine;

/// <summary>
/// A piece of behaviour on a GameObject. The engine calls, in this order:
/// Awake (first activation, even while disabled), OnEnable (each activation while enabled),
/// Start (once, before the first Update), Update (every frame while active and enabled),
/// OnDisable (deactivation or disable), OnDestroy (when destroyed, if it was awoken).
/// OnApplicationPause(bool) and OnApplicationQuit go to every live component.
/// Pointer messages (OnMouseDown/Drag/Up) reach components on an object with a collider;
/// trigger messages reach components on both objects of an overlapping pair.
/// </summary>
// The annotation tells the trimmer and the native compiler to keep the methods of every component type
// where reflection can see them: GetType() on a component then carries it, so the override lookups below
// (and a component's own by-name lookups) work in a trimmed native build as they do under the JIT.
[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)]
public abstract class Component
{
    static readonly ConcurrentDictionary<Type, bool> s_hasUpdate = new();

    bool _enabled = true;
    internal bool _awoken, _started, _destroyed, _enabledCalled;

    public GameObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;
    public string name => gameObject.name;

    /// <summary>Disabled components get no Update and no OnEnable; their coroutines keep running.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (!gameObject.activeInHierarchy || !_awoken || gameObject.IsBuilding) return;
            if (value) gameObject.world.CallEnable(this);
            else gameObject.world.CallDisable(this);
        }
    }

    internal void ReviveForReuse(bool enabled)
    {
        _destroyed = false;
        _awoken = false;
        _started = false;
        _enabledCalled = false;
        _enabled = enabled;
    }

    public bool isActiveAndEnabled => _enabled && gameObject.activeInHierarchy;
    public bool IsDestroyed => _destroyed;

    /// <summary>Whether this component's type overrides Update; only those join the per-frame list.</summary>
    internal bool HasUpdate
    {
        get
        {
            var type = GetType();
            if (!s_hasUpdate.TryGetValue(type, out var has)) s_hasUpdate[type] = has = ComponentTypes.OverridesUpdate(type);
            return has;
        }
    }

    // Engine components register themselves with the world's lists here (renderers, colliders ...).
    internal virtual void EngineEnable() { }
    internal virtual void EngineDisable() { }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>
    /// The object is handed out again by its pooled template, after its OnDestroy and before Awake, OnEnable and
    /// Start run again. Put back every field the component changes over its life (the engine has restored the
    /// objects, transforms, enabled flags and pictures as built); what the template set stays.
    /// </summary>
    protected internal virtual void OnReuse() { }
    /// <summary>A pooled template has just built this component, before it wakes: keep what OnReuse puts back.</summary>
    protected internal virtual void KeepBuiltState() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnMouseDown() { }
    protected internal virtual void OnMouseDrag() { }
    protected internal virtual void OnMouseUp() { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    // Coroutines belong to the component's object: they stop when it is deactivated or destroyed.
    public Coroutine StartCoroutine(IEnumerator<Wait> routine) => gameObject.world.Coroutines.Start(this, routine, null);
    public Coroutine StartCoroutine(string name, IEnumerator<Wait> routine) => gameObject.world.Coroutines.Start(this, routine, name);
    /// <summary>Calls the action after the seconds, as a coroutine named <paramref name="name"/> that waits and then
    /// calls would (StopCoroutine(name) and deactivation stop it), but without allocating once warm. Pass a
    /// delegate made once: a method group written here makes a new one each time.</summary>
    public void CallAfter(string name, float seconds, Action action) => gameObject.world.Coroutines.CallAfter(this, name, seconds, action);
    public void StopCoroutine(Coroutine? handle) { if (handle != null) gameObject.world.Coroutines.Stop(handle); }
    public void StopCoroutine(string name) => gameObject.world.Coroutines.StopByName(this, name);
    public void StopAllCoroutines() => gameObject.world.Coroutines.StopAll(this);

    public static void Destroy(GameObject? obj) => obj?.world.Destroy(obj);
    public static void Destroy(Component? component) => component?.gameObject.world.DestroyComponent(component);
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class => World.Current.FindObjectOfType<T>(includeInactive);
    /// <summary>The current world's scene services: what the scene builders set up, by type.</summary>
    public static SceneServices Services => World.Current.Services;
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class => World.Current.FindObjectsOfType<T>(includeInactive);
    public static GameObject Instantiate(Template template, Transform? parent = null) => World.Current.Instantiate(template, parent);
    public static T Instantiate<T>(Template template, Transform? parent = null) where T : class =>
        World.Current.Instantiate(template, parent).GetComponent<T>()
        ?? throw new InvalidOperationException($"Instantiate<{typeof(T).Name}>: the template '{template.Name}' has no {typeof(T).Name}");
}

// Outside Component: a method of an annotated type may not itself take an annotated Type.
static class ComponentTypes
{
    const DynamicallyAccessedMemberTypes Methods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    public static bool OverridesUpdate([DynamicallyAccessedMembers(Methods)] Type type)
    {
        var update = type.GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)
            ?? throw new InvalidOperationException($"{type.Name}: the engine cannot see its Update method (trimmed away?)");
        return update.DeclaringType != typeof(Component);
    }
}
