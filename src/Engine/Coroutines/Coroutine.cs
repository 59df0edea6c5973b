namespace CapsuleCats.Engine;

/// <summary>A running routine. Stop it through its owner (StopCoroutine) or by deactivating the owner's object.</summary>
public sealed class Coroutine
{
    internal Component owner = null!;
    internal IEnumerator<Wait> routine = null!;
    internal string? name;
    internal Wait wait;
    internal double waitLeft; // double: 60 frames of 1/60f must add up to a whole second
    internal int waitFrame;
    internal bool done;

    public bool IsRunning => !done;
    public string? Name => name;
}
