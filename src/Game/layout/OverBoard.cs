using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>Marks a HUD element that may pass over the board (a short notice): the board's framing does not make room for it.</summary>
public sealed class OverBoard : Component
{
}
