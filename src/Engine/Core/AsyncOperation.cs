namespace CapsuleCats.Engine;

/// <summary>Progress of a scene load or unload; done at a fixed point of a later frame.</summary>
public sealed class AsyncOperation
{
    public bool isDone { get; internal set; }
    public float progress => isDone ? 1f : 0f;
    public event Action<AsyncOperation>? completed;
    internal void Finish() { isDone = true; completed?.Invoke(this); }
}
