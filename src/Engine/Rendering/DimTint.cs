using System.Numerics;

namespace CapsuleCats.Engine;

/// <summary>
/// What a full-screen see-through overlay does to everything drawn under it, as a change of each colour:
/// c -> c x Keep + Add. Drawing the layers below with their colours changed so, and no overlay, gives the
/// same picture as drawing them as they are and the overlay over them (blending is linear in the colours,
/// and the screen under all layers is opaque), while the GPU shades one layer less. Overlays over one
/// another make one change.
/// </summary>
public readonly record struct DimTint(float Keep, float AddR, float AddG, float AddB)
{
    public static readonly DimTint None = new(1, 0, 0, 0);

    public bool IsNone => Keep == 1 && AddR == 0 && AddG == 0 && AddB == 0;

    /// <summary>The change an overlay of this colour (its alpha the overlay's opacity) makes.</summary>
    public static DimTint Of(Color overlay)
    {
        float a = Math.Clamp(overlay.a, 0, 1);
        return new DimTint(1 - a, overlay.r * a, overlay.g * a, overlay.b * a);
    }

    /// <summary>This change, then <paramref name="next"/> (an overlay drawn later, over this one).</summary>
    public DimTint Then(DimTint next) =>
        new(Keep * next.Keep, AddR * next.Keep + next.AddR, AddG * next.Keep + next.AddG, AddB * next.Keep + next.AddB);

    /// <summary>A colour as it shows under the overlays; its alpha (how it blends) stays.</summary>
    public Color Apply(Color c) => new(c.r * Keep + AddR, c.g * Keep + AddG, c.b * Keep + AddB, c.a);
}

/// <summary>
/// What the dimming overlays drawn later do to a layer: a plain dimming first, then at most one overlay
/// with a cut-out (a tutorial mask), then another plain dimming. Plain overlays over one another make one.
/// </summary>
public readonly record struct DimPlan(DimTint Before, bool HasHole, ImageHole Hole, Color HoleColor, DimTint After)
{
    public static readonly DimPlan None = new(DimTint.None, false, default, default, DimTint.None);

    public bool IsNone => !HasHole && Before.IsNone && After.IsNone;

    /// <summary>
    /// An overlay drawn before the ones this plan stands for, put in front of it; false when both have a
    /// cut-out (the earlier one must then be drawn as it is).
    /// </summary>
    public bool TryPrepend(in DrawCommand dim, out DimPlan plan)
    {
        if (!dim.HasHole)
        {
            plan = this with { Before = DimTint.Of(dim.Color).Then(Before) };
            return true;
        }
        if (HasHole)
        {
            plan = this;
            return false;
        }
        plan = new DimPlan(DimTint.None, true, dim.Hole, dim.Color, Before.Then(After));
        return true;
    }

    /// <summary>A colour at a screen point as it shows under the overlays.</summary>
    public Color Apply(Color c, Vector2 at)
    {
        c = Before.Apply(c);
        if (HasHole)
        {
            float a = HoleColor.a * Hole.Cover(at);
            c = new Color(c.r + (HoleColor.r - c.r) * a, c.g + (HoleColor.g - c.g) * a, c.b + (HoleColor.b - c.b) * a, c.a);
        }
        return After.Apply(c);
    }
}
