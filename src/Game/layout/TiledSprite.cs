using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// A sprite repeated over a rectangle centred on the object, as a repeating texture would fill a quad: the
/// texture offset (in texture lengths) slides the pattern, a growing vertical offset moving it down. The
/// tiles are child renderers, made when the rectangle grows and reused.
/// </summary>
public sealed class TiledSprite : Component
{
    public Sprite? sprite;
    public int sortingOrder;
    readonly List<SpriteRenderer> _tiles = new();
    Vector2 _size, _offset;

    /// <summary>The rectangle to cover, in local units.</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (_size == value) return;
            _size = value;
            Reserve();
            Layout();
        }
    }

    public Vector2 TextureOffset
    {
        get => _offset;
        set { if (_offset == value) return; _offset = value; Layout(); }
    }

    void Layout()
    {
        if (sprite == null) return;
        var tile = sprite.worldSize;
        float fx = _offset.X - MathF.Floor(_offset.X), fy = _offset.Y - MathF.Floor(_offset.Y);
        var (x0, x1) = Span(_size.X / tile.X, fx);
        var (y0, y1) = Span(_size.Y / tile.Y, fy);
        int used = 0;
        for (int j = y0; j <= y1; j++)
            for (int i = x0; i <= x1; i++)
            {
                var r = Tile(used++);
                r.transform.localPosition = new Vector3((i - fx) * tile.X, (j - fy) * tile.Y, 0);
            }
        for (int k = used; k < _tiles.Count; k++)
            if (_tiles[k].gameObject.activeSelf) _tiles[k].gameObject.SetActive(false);
    }

    // Every tile that any offset may need is made when the size changes, so the scroll itself makes nothing.
    void Reserve()
    {
        if (sprite == null) return;
        var tile = sprite.worldSize;
        int most = ((int)MathF.Ceiling(_size.X / tile.X) + 1) * ((int)MathF.Ceiling(_size.Y / tile.Y) + 1);
        while (_tiles.Count < most) Tile(_tiles.Count).gameObject.SetActive(false);
    }

    // Tile n (centred at n - f) covers n - f - 0.5 to n - f + 0.5; the first and last that reach the edges.
    static (int first, int last) Span(float lengths, float f) =>
        ((int)MathF.Floor(f + 0.5f - lengths / 2), (int)MathF.Ceiling(lengths / 2 + f - 0.5f));

    SpriteRenderer Tile(int index)
    {
        if (index < _tiles.Count)
        {
            var old = _tiles[index];
            if (!old.gameObject.activeSelf) old.gameObject.SetActive(true);
            return old;
        }
        var go = new GameObject($"Tile {index}");
        go.transform.SetParent(transform);
        var renderer = go.AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.sortingOrder = sortingOrder;
        _tiles.Add(renderer);
        return renderer;
    }
}
