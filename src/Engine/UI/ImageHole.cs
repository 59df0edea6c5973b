namespace CapsuleCats.Engine;

/// <summary>
/// A rounded, soft-edged cut-out (screen pixels): nothing shows inside the rectangle, and the image comes in
/// over <see cref="Feather"/> pixels outside it, fully there beyond.
/// </summary>
public readonly record struct ImageHole(Rect Rect, float Radius, float Feather)
{
    /// <summary>How much of the image shows at a screen point: 0 in the cut-out, 1 past its soft edge.</summary>
    public float Cover(System.Numerics.Vector2 p)
    {
        float d = Distance(p);
        if (d <= 0) return 0;
        if (Feather <= 0 || d >= Feather) return 1;
        float t = d / Feather;
        return t * t * (3 - 2 * t);
    }

    /// <summary>Distance from the cut-out's rounded outline, negative inside.</summary>
    public float Distance(System.Numerics.Vector2 p)
    {
        float r = Math.Clamp(Radius, 0, MathF.Min(Rect.width, Rect.height) / 2);
        var c = Rect.center;
        float qx = MathF.Abs(p.X - c.X) - Rect.width / 2 + r;
        float qy = MathF.Abs(p.Y - c.Y) - Rect.height / 2 + r;
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }
}
