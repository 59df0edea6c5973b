namespace CapsuleCats.Engine;

/// <summary>
/// The collaborators a scene's builder set up, one per type, for components to take instead of searching the
/// scene. They belong to one world, so a new world (a new game in the same process) starts with none.
/// </summary>
public sealed class SceneServices
{
    readonly Dictionary<Type, object> _byType = new();

    /// <summary>Makes service the scene's one T; one set up later (a scene built again) replaces it.</summary>
    public T Add<T>(T service) where T : class
    {
        ArgumentNullException.ThrowIfNull(service);
        _byType[typeof(T)] = service;
        return service;
    }

    /// <summary>The T set up with the scene, or null when none was or it has been destroyed since.</summary>
    public T? Find<T>() where T : class =>
        _byType.TryGetValue(typeof(T), out var service) && service is not Component { IsDestroyed: true } ? (T)service : null;

    /// <summary>The T set up with the scene; without one the scene was built wrong, and the error names the type.</summary>
    public T Get<T>() where T : class =>
        Find<T>() ?? throw new InvalidOperationException($"{typeof(T).Name}: none was set up with the scene");
}
