namespace CapsuleCats.Engine;

/// <summary>A running routine. Stop it through its owner (StopCoroutine) or by deactivating the owner's object.</summary>
public sealed class Coroutine
{
    internal Component _owner = null!;
    internal IEnumerator<Wait> _routine = null!;
    internal string? _name;
    internal Wait _wait;
    internal double _waitLeft; // double: 60 frames of 1/60f must add up to a whole second
    internal int _waitFrame;
    internal bool _done;
    // A delayed call's own routine: no one outside the scheduler holds this handle, so it is used again.
    internal DelayedCall? _call;

    public bool IsRunning => !_done;
    public string? Name => _name;
}

/// <summary>The routine of <see cref="Component.CallAfter"/>: waits, then calls; made once and used again.</summary>
internal sealed class DelayedCall : IEnumerator<Wait>
{
    float _seconds;
    Action? _action;
    int _step;

    public void Set(float seconds, Action action)
    {
        _seconds = seconds;
        _action = action;
        _step = 0;
    }

    public Wait Current { get; private set; }
    object System.Collections.IEnumerator.Current => Current;

    public bool MoveNext()
    {
        if (_step++ == 0)
        {
            Current = Wait.Seconds(_seconds);
            return true;
        }
        var action = _action;
        _action = null;
        action?.Invoke();
        return false;
    }

    public void Forget() => _action = null;
    public void Reset() => _step = 0;
    public void Dispose() { }
}
