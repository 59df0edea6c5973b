using System.Numerics;

namespace CapsuleCats.Engine.Tests.Support;

public static class Polygons
{
    /// <summary>Whether a point lies in a convex polygon (wound either way) or on its edge; never in one of fewer than three corners.</summary>
    public static bool InConvex(ReadOnlySpan<Vector2> poly, Vector2 p)
    {
        if (poly.Length < 3) return false;
        bool pos = false, neg = false;
        for (int i = 0; i < poly.Length; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % poly.Length];
            float cross = (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
            if (cross > 0) pos = true;
            if (cross < 0) neg = true;
        }
        return !(pos && neg);
    }
}
