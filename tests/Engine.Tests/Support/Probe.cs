/*
 * Turns lifecycle callbacks into text entries through Note, so a test can assert their order on
 * one component, or across several probes that share a list.
 */
namespace CapsuleCats.Engine.Tests.Support;

/// <summary>Records every lifecycle call it gets, in its own list and (tagged) in an optional shared one.</summary>
public sealed class Probe : Component
{
    public List<string> Calls { get; } = new();
    public List<string>? Shared { get; set; }
    public string Tag { get; set; } = "";
    public int Updates { get; private set; }
    public Action? OnUpdate { get; set; }

    /// <summary>
    /// With Tag "A", an Update is stored as "Update" in Calls and "A.Update" in Shared; an empty
    /// tag adds no dot.
    /// </summary>
    void Note(string call)
    {
        Calls.Add(call);
        Shared?.Add(Tag.Length > 0 ? $"{Tag}.{call}" : call);
    }

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update()
    {
        Updates++;
        Note("Update");
        // Runs last, so the callback already sees this update counted and noted.
        OnUpdate?.Invoke();
    }
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Note(paused ? "Pause" : "Resume");
    protected internal override void OnApplicationQuit() => Note("Quit");
}
