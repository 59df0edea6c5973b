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

    public bool IsRunning => !_done;
    public string? Name => _name;
}
