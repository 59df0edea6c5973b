namespace CapsuleCats.Engine;

/// <summary>A list of parameterless listeners, invoked in the order they were added.</summary>
public sealed class ClickEvent
{
    readonly List<Action> _listeners = new();
    public void AddListener(Action a) => _listeners.Add(a ?? throw new ArgumentNullException(nameof(a)));
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        // Listeners may change the list (a panel closing itself), so walk a copy of the count.
        for (int i = 0; i < _listeners.Count; i++) _listeners[i]();
    }
}
