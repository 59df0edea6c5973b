namespace CapsuleCats.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A UI text in the game's font, with optional rich text (&lt;color=#RRGGBB&gt;, &lt;sprite=N&gt;) and outline.</summary>
public sealed class Text : Graphic
{
    string _text = "";
    RichText? _parsed;

    public int fontSize = 32;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool richText = true;
    /// <summary>Outline thickness in canvas units; 0 = none.</summary>
    public float outlineWidth;
    public Color outlineColor = new(0, 0, 0, 0.5f);
    /// <summary>Sprites for &lt;sprite=N&gt; tags.</summary>
    public Sprite[] spriteAsset = [];
    public float lineSpacing = 1f;
    /// <summary>Shrinks the font to fit the rectangle width on one line when needed.</summary>
    public bool shrinkToFit = true;

    public Text() => raycastTarget = false;

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (ReferenceEquals(_text, value) || _text == value) return;
            _text = value;
            _parsed = null;
            Version++;
        }
    }

    /// <summary>Bumped whenever the text changes, so a backend can cache its layout.</summary>
    public int Version { get; private set; }

    /// <summary>The backend's cached layout of this text; it lives and goes with the text.</summary>
    public object? BackendLayout { get; set; }

    /// <summary>The text split into coloured runs and sprite slots.</summary>
    public RichText Parsed => _parsed ??= RichText.Parse(_text, richText);
}
