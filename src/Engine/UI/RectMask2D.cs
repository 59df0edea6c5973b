namespace CapsuleCats.Engine;

/// <summary>Clips the drawing and the hit testing of its children to its rectangle.</summary>
public sealed class RectMask2D : Component
{
}
