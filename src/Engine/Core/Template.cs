namespace CapsuleCats.Engine;

/// <summary>A named factory that builds a fresh object hierarchy; Instantiate runs it and wakes the result.</summary>
public sealed class Template(string name, Func<GameObject> build)
{
    public string Name { get; } = name;
    internal GameObject Build() => build();
    public override string ToString() => $"Template({Name})";
}
