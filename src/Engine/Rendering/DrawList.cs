using System.Numerics;

namespace CapsuleCats.Engine;

/// <summary>
/// What a command is. <see cref="Dim"/> is a full-screen see-through overlay of its colour (with its cut-out,
/// if it has one): everything before it is shown dimmed by it.
/// </summary>
public enum DrawKind : byte { BeginCamera, Sprite, Rect, Text, PushClip, PopClip, Skip, Dim }

/// <summary>
/// One thing to draw, in screen pixels from the lower left. A quad is its centre, size (negative = flipped),
/// rotation in degrees counter-clockwise, and colour (canvas-group alpha already applied).
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Sprite? Sprite;
    public Text? Text;
    public Vector2 Center;
    public Vector2 Size;
    public float Rotation;
    public Color Color;
    /// <summary>Screen pixels per pixel of slice border (images), per canvas unit (fonts and outlines).</summary>
    public float Scale;
    public ImageType ImageType;
    public FillMethod FillMethod;
    public int FillOrigin;
    public float FillAmount;
    public bool FillClockwise;
    /// <summary>A flat rectangle's see-through cut-out (see <see cref="ImageHole"/>), if <see cref="HasHole"/>.</summary>
    public ImageHole Hole;
    public bool HasHole;
    /// <summary>Only this part of the quad is drawn (pixels around the centre, before rotation, y up); see <see cref="Cropped"/>.</summary>
    public Rect Crop;
    public bool Cropped;
    /// <summary>The clip rectangle (PushClip), or the camera viewport (BeginCamera).</summary>
    public Rect Clip;
    public bool ClearColor;
    /// <summary>
    /// For an overlay or a large turned picture: where in <see cref="DrawList.Covered"/> its rectangles start, and
    /// how many: whole pixels that opaque pictures drawn after it cover, so it need not be drawn there.
    /// </summary>
    public int CoveredFirst, CoveredCount;
}

/// <summary>The frame's draw commands; reused from frame to frame, so collecting allocates nothing.</summary>
public sealed class DrawList
{
    DrawCommand[] _items = new DrawCommand[512];
    public int Count { get; private set; }

    public ref DrawCommand this[int i] => ref _items[i];
    public ReadOnlySpan<DrawCommand> Items => _items.AsSpan(0, Count);

    /// <summary>Opaque pictures cover the whole screen this frame, so clearing it first would show nowhere.</summary>
    public bool ClearHidden { get; set; }

    /// <summary>Rectangles that overlays and turned pictures need not be drawn over (see <see cref="DrawCommand.CoveredFirst"/>).</summary>
    public List<Rect> Covered { get; } = new();

    public void Clear()
    {
        Array.Clear(_items, 0, Count);
        Count = 0;
        ClearHidden = false;
        Covered.Clear();
    }

    /// <summary>Makes room for <paramref name="count"/> copies of the command at <paramref name="index"/> right after it.</summary>
    public void Repeat(int index, int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
        if (Count + count > _items.Length) Array.Resize(ref _items, Math.Max(_items.Length * 2, Count + count));
        Array.Copy(_items, index + 1, _items, index + 1 + count, Count - index - 1);
        for (int i = 1; i <= count; i++) _items[index + i] = _items[index];
        Count += count;
    }

    public ref DrawCommand Add(DrawKind kind)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[Count++];
        c = default;
        c.Kind = kind;
        return ref c;
    }
}

/// <summary>A backend that turns a draw list into pixels (or nothing, headless).</summary>
public interface IRenderer
{
    void Render(DrawList list);
}

public sealed class NullRenderer : IRenderer
{
    public int Frames { get; private set; }
    public int LastCount { get; private set; }
    public void Render(DrawList list) { Frames++; LastCount = list.Count; }
}
