namespace CapsuleCats.Engine;

/// <summary>
/// A named factory that builds a fresh object hierarchy; Instantiate runs it and wakes the result.
/// A pooled template keeps the objects destroyed from it and hands them out again as new: objects that come
/// and go all session long then cost no garbage that lives long enough to reach the oldest generation.
/// </summary>
public sealed class Template(string name, Func<GameObject> build, bool pooled = false)
{
    readonly Stack<GameObject> _spares = new();

    public string Name { get; } = name;
    public bool Pooled { get; } = pooled;
    /// <summary>Destroyed objects of this template waiting to be handed out again.</summary>
    public int SpareCount => _spares.Count;

    internal GameObject Build() => build();
    internal void Keep(GameObject go) => _spares.Push(go);
    internal bool TryTake(out GameObject go) => _spares.TryPop(out go!);
    public override string ToString() => $"Template({Name})";
}
