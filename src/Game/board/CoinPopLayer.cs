using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The canvas of the cats' gold pop-ups: it lends each cat a label made from <see cref="LabelTemplate"/>
/// and takes it back when the cat goes, so pops are made once and reused. Drawn below the HUD.
/// </summary>
public sealed class CoinPopLayer : Component
{
    /// <summary>One pop label (a rich text whose sprite 0 is the coin); set up with the scene.</summary>
    public Template LabelTemplate = null!;

    readonly Stack<Text> _free = new(64);
    Canvas? _canvas;

    /// <summary>The scene's layer, which the cats' pop-ups use.</summary>
    public static CoinPopLayer Current => Services.Get<CoinPopLayer>();

    public int FreeCount => _free.Count;

    protected override void Awake() => _canvas = GetComponent<Canvas>();

    public Text Take()
    {
        if (_free.Count > 0) return _free.Pop();
        var go = Instantiate(LabelTemplate, transform);
        go.SetActive(false);
        return go.GetComponent<Text>()
               ?? throw new InvalidOperationException($"CoinPopLayer: the template '{LabelTemplate.Name}' has no Text");
    }

    public void Return(Text label)
    {
        if (label.IsDestroyed) return;
        label.KillTweens();
        label.gameObject.SetActive(false);
        _free.Push(label);
    }

    /// <summary>Puts a label over a world point, as the main camera shows it.</summary>
    public void PlaceOver(Text label, Vector3 world)
    {
        var camera = Camera.main;
        if (camera == null) return;
        var screen = camera.WorldToScreenPoint(world);
        float k = _canvas != null ? _canvas.scaleFactor : 1f;
        if (k <= 0) k = 1;
        // The canvas root is centred on the screen, and the labels hang from its centre.
        label.rectTransform.anchoredPosition = new Vector2((screen.X - Screen.width / 2f) / k, (screen.Y - Screen.height / 2f) / k);
    }
}
