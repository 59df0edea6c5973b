using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// Draws a text's outline from copies placed around and behind it (set up with the scene) and keeps the
/// copies' text in step with the main text, copying only when it changes.
/// </summary>
public sealed class TextOutline : Component
{
    string? mainText;
    Text? mainTextMesh;

    /// <summary>The copies that draw the outline; set up with the scene.</summary>
    public Text[] Lines = [];

    public string MainText
    {
        set
        {
            if (value == mainText) return;
            SetLine(value);
            mainText = value;
        }
    }

    protected override void Start() => mainTextMesh = GetComponent<Text>();

    protected override void Update()
    {
        if (mainTextMesh != null) MainText = mainTextMesh.text;
    }

    public void SetLine(string text)
    {
        foreach (var line in Lines) line.text = text;
    }
}
