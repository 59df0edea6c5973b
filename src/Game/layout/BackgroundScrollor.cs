using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>Scrolls the background's repeating texture endlessly: the vertical offset grows by the speed each second.</summary>
public sealed class BackgroundScrollor : Component
{
    /// <summary>Texture lengths per second.</summary>
    public float Speed = 0.5f;
    float Target_offset;
    TiledSprite? _surface;

    public float Offset => Target_offset;

    protected override void Awake() => _surface = GetComponent<TiledSprite>();

    // Not wrapped: the texture repeats, so the scroll has no end.
    protected override void Update()
    {
        Target_offset += Speed * Time.deltaTime;
        if (_surface != null) _surface.TextureOffset = new Vector2(0, Target_offset);
    }
}
