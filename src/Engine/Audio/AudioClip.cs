namespace CapsuleCats.Engine;

/// <summary>A sound loaded by name from assets/sounds (WAV); its length comes from the file header.</summary>
public sealed class AudioClip(string name, string path, float length)
{
    public string name { get; } = name;
    public string Path { get; } = path;
    public float length { get; } = length;
    public object? BackendHandle { get; set; }
    public override string ToString() => $"AudioClip({name} {length:0.##}s)";
}
