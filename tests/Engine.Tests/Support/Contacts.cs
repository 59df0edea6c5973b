/*
 * Appends a text entry to one list for trigger and mouse messages, in arrival order, so a test can
 * check both which messages came and their sequence.
 */
namespace CapsuleCats.Engine.Tests.Support;

/// <summary>Records the trigger and pointer messages its object receives.</summary>
public sealed class Contacts : Component
{
    public List<string> Events { get; } = new();

    /// <summary>
    /// Matches by ordinal prefix: "Enter" counts entries from every object, while "Enter Cat" also
    /// counts "Enter Cat2".
    /// </summary>
    public int Count(string prefix) => Events.Count(e => e.StartsWith(prefix, StringComparison.Ordinal));

    protected internal override void OnTriggerEnter2D(Collider2D other) => Events.Add("Enter " + other.name);
    protected internal override void OnTriggerExit2D(Collider2D other) => Events.Add("Exit " + other.name);
    protected internal override void OnMouseDown() => Events.Add("Down");
    protected internal override void OnMouseDrag() => Events.Add("Drag");
    protected internal override void OnMouseUp() => Events.Add("Up");
}
