/*
 * Stores a corner and a size, from which the edges, corners and centre are worked out on each
 * read. MinMax goes the other way, from edges to size, and Intersect builds its result through it.
 */
using System.Numerics;

namespace CapsuleCats.Engine;

/// <summary>An axis-aligned rectangle, y up.</summary>
public struct Rect(float x, float y, float width, float height) : IEquatable<Rect>
{
    public float x = x, y = y, width = width, height = height;

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 min => new(x, y);
    public readonly Vector2 max => new(x + width, y + height);
    public readonly Vector2 center => new(x + width / 2, y + height / 2);
    public readonly Vector2 size => new(width, height);

    /// <summary>
    /// The edges are not put in order: an xMax below xMin gives a negative width.
    /// </summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>
    /// Left and bottom edges are inside, right and top ones outside, so a point on the border of
    /// two adjoining rectangles belongs to one only.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    /// <summary>Whether the two share some area (touching edges do not count).</summary>
    public readonly bool Overlaps(Rect o) => xMin < o.xMax && o.xMin < xMax && yMin < o.yMax && o.yMin < yMax;

    public readonly Rect Intersect(Rect o)
    {
        float x0 = MathF.Max(xMin, o.xMin), y0 = MathF.Max(yMin, o.yMin);
        float x1 = MathF.Min(xMax, o.xMax), y1 = MathF.Min(yMax, o.yMax);
        // Without the inner Max, rectangles that are apart would give a negative size. Spans 0..2
        // and 5..6 give x0 = 5 and x1 = 2, so the result starts at 5 with width 0.
        return MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    public readonly bool Equals(Rect o) => x == o.x && y == o.y && width == o.width && height == o.height;
    public override readonly bool Equals(object? obj) => obj is Rect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);
    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);
    public override readonly string ToString() => $"(x:{x:0.##}, y:{y:0.##}, w:{width:0.##}, h:{height:0.##})";
}
