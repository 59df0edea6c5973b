using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// Lets a panel use the width a wide window gives: where the canvas is wider than the portrait layout, the
/// panel and the parts it names grow sideways (up to a limit), so their texts get room instead of shrinking.
/// Each part grows by its share of the extra width and moves by its share, so what is pinned to an edge stays
/// there. On a portrait screen everything keeps its built size.
/// </summary>
public sealed class LandscapeWidth : Component
{
    /// <summary>The canvas width the panel was laid out for, in canvas units.</summary>
    public float DesignCanvasWidth = 720;
    /// <summary>Room kept free on each side of the grown panel.</summary>
    public float Margin = 40;
    /// <summary>The most the panel grows.</summary>
    public float MaxExtra = 400;

    /// <summary>A part that grows: by <c>Width</c> and moves by <c>Shift</c> times the extra width.</summary>
    public readonly record struct Part(RectTransform Rect, float Width, float Shift);

    public readonly List<Part> Parts = new();
    readonly List<(float width, float x)> _built = new();
    float _extra = -1;

    /// <summary>Adds a part, remembering its built width and position.</summary>
    public void Add(RectTransform rect, float width = 1, float shift = 0)
    {
        Parts.Add(new Part(rect, width, shift));
        _built.Add((rect.sizeDelta.X, rect.anchoredPosition.X));
    }

    /// <summary>The extra width on this screen, in canvas units.</summary>
    public float Extra
    {
        get
        {
            var canvas = gameObject.GetComponentInParent<Canvas>();
            if (canvas == null) return 0;
            float k = canvas.scaleFactor;
            if (k <= 0) return 0;
            float canvasWidth = Screen.width / k;
            return Math.Clamp(canvasWidth - DesignCanvasWidth - 2 * Margin, 0, MaxExtra);
        }
    }

    protected override void OnEnable() => Apply();

    protected override void Update() => Apply();

    public void Apply()
    {
        float extra = Extra;
        if (extra == _extra) return;
        _extra = extra;
        for (int i = 0; i < Parts.Count; i++)
        {
            var (rect, width, shift) = Parts[i];
            var (builtWidth, builtX) = _built[i];
            rect.sizeDelta = new Vector2(builtWidth + width * extra, rect.sizeDelta.Y);
            rect.anchoredPosition = new Vector2(builtX + shift * extra, rect.anchoredPosition.Y);
        }
    }
}
