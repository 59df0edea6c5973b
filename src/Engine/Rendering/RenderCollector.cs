using System.Numerics;
using System.Runtime.InteropServices;

namespace CapsuleCats.Engine;

/// <summary>
/// Turns the scene into a draw list: each camera (by depth) with its sprites ordered by sorting order
/// then distance, then each canvas (by sorting order) in hierarchy order with group alpha and clipping.
/// </summary>
public sealed class RenderCollector
{
    readonly List<SpriteRenderer> _sorted = new(256);
    readonly List<Camera> _cameras = new(4);
    readonly SpriteOrder _order = new();
    readonly Comparison<SpriteRenderer> _compare;
    readonly DrawList _list = new();
    readonly Stack<Rect> _clipStack = new(4);

    // List.Sort(IComparer) wraps the comparer in a new delegate every call; sorting the span with a cached one does not.
    public RenderCollector() => _compare = _order.Compare;

    public DrawList List => _list;

    public DrawList Collect(World world)
    {
        _list.Clear();
        CollectWorld(world);
        CollectUI(world);
        CullUnderOpaqueCover(world);
        CullOffScreen(world);
        return _list;
    }

    /// <summary>
    /// Quads wholly outside the screen, or outside the clip they are drawn in (a scrolled list's rows), are
    /// dropped: the scrolling background keeps tiles beside and below the view, and software GL still sets up
    /// every triangle it is given. Texts stay (their glyphs may overhang their rectangle).
    /// </summary>
    void CullOffScreen(World world)
    {
        var visible = new Rect(0, 0, world.Platform.ScreenWidth, world.Platform.ScreenHeight);
        _clipStack.Clear();
        for (int i = 0; i < _list.Count; i++)
        {
            ref var c = ref _list[i];
            switch (c.Kind)
            {
                case DrawKind.PushClip:
                    _clipStack.Push(visible);
                    visible = visible.Intersect(c.Clip);
                    continue;
                case DrawKind.PopClip:
                    if (_clipStack.Count > 0) visible = _clipStack.Pop();
                    continue;
                case DrawKind.Sprite or DrawKind.Rect:
                    break;
                default:
                    continue;
            }
            float hx = MathF.Abs(c.Size.X) / 2, hy = MathF.Abs(c.Size.Y) / 2;
            // A rotated quad stays within the circle through its corners.
            if (c.Rotation != 0) hx = hy = MathF.Sqrt(hx * hx + hy * hy);
            if (c.Center.X + hx <= visible.x || c.Center.X - hx >= visible.xMax ||
                c.Center.Y + hy <= visible.y || c.Center.Y - hy >= visible.yMax)
                c.Kind = DrawKind.Skip;
        }
    }

    /// <summary>
    /// A loader or a full-screen opaque backdrop hides everything drawn before it; drop that work and let the
    /// cover become the clear colour. Software GL pays for every covered pixel, so this matters.
    /// </summary>
    void CullUnderOpaqueCover(World world)
    {
        int w = world.Platform.ScreenWidth, h = world.Platform.ScreenHeight;
        int cover = -1, clips = 0;
        var items = _list.Items;
        for (int i = 0; i < items.Length; i++)
        {
            ref readonly var c = ref items[i];
            if (c.Kind == DrawKind.PushClip) clips++;
            else if (c.Kind == DrawKind.PopClip) clips--;
            else if (c.Kind == DrawKind.Rect && clips == 0 && c.Color.a >= 0.999f && c.Rotation == 0 &&
                     c.Center.X - MathF.Abs(c.Size.X) / 2 <= 0 && c.Center.X + MathF.Abs(c.Size.X) / 2 >= w &&
                     c.Center.Y - MathF.Abs(c.Size.Y) / 2 <= 0 && c.Center.Y + MathF.Abs(c.Size.Y) / 2 >= h)
                cover = i;
        }
        if (cover < 0) return;
        // Keep the clip structure before the cover balanced: only drawing commands are dropped.
        var color = items[cover].Color;
        for (int i = 0; i < cover; i++)
        {
            ref var c = ref _list[i];
            if (c.Kind is DrawKind.Sprite or DrawKind.Rect or DrawKind.Text) c.Kind = DrawKind.Skip;
            else if (c.Kind == DrawKind.BeginCamera) c.ClearColor = false;
        }
        ref var first = ref _list[cover];
        first.Kind = DrawKind.BeginCamera;
        first.ClearColor = true;
        first.Clip = new Rect(0, 0, w, h);
        first.Color = color;
    }

    void CollectWorld(World world)
    {
        _cameras.Clear();
        foreach (var c in world.Cameras) if (c.isActiveAndEnabled) _cameras.Add(c);
        // Insertion sort: a handful of cameras, and stable.
        for (int i = 1; i < _cameras.Count; i++)
            for (int j = i; j > 0 && _cameras[j - 1].depth > _cameras[j].depth; j--)
                (_cameras[j - 1], _cameras[j]) = (_cameras[j], _cameras[j - 1]);

        _sorted.Clear();
        foreach (var r in world.SpriteRenderers)
            if (r.sprite != null && r.enabled && r.color.a > 0 && r.gameObject.activeInHierarchy) _sorted.Add(r);
        _order.Prepare(_sorted);
        CollectionsMarshal.AsSpan(_sorted).Sort(_compare);

        foreach (var cam in _cameras)
        {
            ref var begin = ref _list.Add(DrawKind.BeginCamera);
            begin.Clip = cam.pixelRect;
            begin.ClearColor = cam.clearFlags == CameraClearFlags.SolidColor;
            begin.Color = cam.backgroundColor;
            float k = cam.PixelsPerUnit;
            foreach (var r in _sorted) AddSprite(cam, k, r);
        }
    }

    void AddSprite(Camera cam, float pixelsPerUnit, SpriteRenderer r)
    {
        var sprite = r.sprite!;
        var t = r.transform;
        var m = t.localToWorld;
        // Decompose the world matrix into scale and rotation; shear from odd nesting is ignored.
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        if (m.M11 * m.M22 - m.M12 * m.M21 < 0) sy = -sy;
        float rot = MathF.Atan2(m.M12, m.M11) * Mathf.Rad2Deg;
        var size = sprite.worldSize * new Vector2(sx, sy);
        // The pivot sits at the transform's position; the quad's centre is offset from it.
        var pivotOffset = (new Vector2(0.5f, 0.5f) - sprite.pivot) * size;
        float rad = rot * Mathf.Deg2Rad;
        var rotated = new Vector2(pivotOffset.X * MathF.Cos(rad) - pivotOffset.Y * MathF.Sin(rad),
                                  pivotOffset.X * MathF.Sin(rad) + pivotOffset.Y * MathF.Cos(rad));
        var worldCenter = new Vector2(m.M31, m.M32) + rotated;
        var screen = cam.WorldToScreenPoint(new Vector3(worldCenter, 0));
        ref var c = ref _list.Add(DrawKind.Sprite);
        c.Sprite = sprite;
        c.Center = new Vector2(screen.X, screen.Y);
        c.Size = new Vector2(size.X * pixelsPerUnit * (r.flipX ? -1 : 1), size.Y * pixelsPerUnit * (r.flipY ? -1 : 1));
        c.Rotation = rot;
        c.Color = r.color;
        c.Scale = 1;
        c.FillAmount = 1;
    }

    void CollectUI(World world)
    {
        foreach (var canvas in world.Canvases)
        {
            if (!canvas.isActiveAndEnabled) continue;
            Walk(canvas.gameObject, 1f, canvas.scaleFactor);
        }
    }

    void Walk(GameObject go, float alpha, float canvasScale)
    {
        if (!go.activeSelf || go.IsDestroyed) return;
        var comps = go.Components;
        bool clip = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabled) continue;
            if (c is CanvasGroup g) alpha *= g.alpha;
            else if (c is RectMask2D && go.transform is RectTransform mrt)
            {
                ref var push = ref _list.Add(DrawKind.PushClip);
                push.Clip = mrt.ScreenRect;
                clip = true;
            }
        }
        if (alpha <= 0.001f) { if (clip) _list.Add(DrawKind.PopClip); return; }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Graphic gr && gr.enabled) AddGraphic(gr, alpha, canvasScale);
        }
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].gameObject, alpha, canvasScale);
        if (clip) _list.Add(DrawKind.PopClip);
    }

    void AddGraphic(Graphic g, float alpha, float canvasScale)
    {
        var color = g.color;
        color.a *= alpha;
        if (color.a <= 0.001f) return;
        var rt = g.rectTransform;
        var m = rt.localToWorld;
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        float rot = MathF.Atan2(m.M12, m.M11) * Mathf.Rad2Deg;
        var r = rt.rect;
        var center = Vector2.Transform(r.center, m);
        var size = new Vector2(r.width * sx, r.height * sy);

        if (g is Text text)
        {
            if (text.text.Length == 0) return;
            ref var c = ref _list.Add(DrawKind.Text);
            c.Text = text;
            c.Center = center; c.Size = size; c.Rotation = rot; c.Color = color; c.Scale = sy;
            return;
        }
        if (g is Image img)
        {
            if (img.type == ImageType.Filled && img.fillAmount <= 0) return;
            if (img.preserveAspect && img.sprite != null && size.X > 0 && size.Y > 0)
            {
                float aspect = img.sprite.width / (float)img.sprite.height;
                if (size.X / size.Y > aspect) size.X = size.Y * aspect; else size.Y = size.X / aspect;
            }
            ref var c = ref _list.Add(img.sprite == null ? DrawKind.Rect : DrawKind.Sprite);
            c.Sprite = img.sprite;
            c.Center = center; c.Size = size; c.Rotation = rot; c.Color = color;
            c.Scale = sx * img.BorderScale;
            c.SkipCenter = !img.fillCenter;
            c.ImageType = img.type;
            c.FillMethod = img.fillMethod;
            c.FillOrigin = img.fillOrigin;
            c.FillAmount = img.type == ImageType.Filled ? img.fillAmount : 1f;
            c.FillClockwise = img.fillClockwise;
        }
    }

    sealed class SpriteOrder : IComparer<SpriteRenderer>
    {
        readonly Dictionary<SpriteRenderer, (float z, int seq)> _keys = new();

        public void Prepare(List<SpriteRenderer> list)
        {
            _keys.Clear();
            for (int i = 0; i < list.Count; i++) _keys[list[i]] = (list[i].transform.position.Z, i);
        }

        public int Compare(SpriteRenderer? a, SpriteRenderer? b)
        {
            if (a!.sortingOrder != b!.sortingOrder) return a.sortingOrder.CompareTo(b.sortingOrder);
            var ka = _keys[a]; var kb = _keys[b];
            if (ka.z != kb.z) return kb.z.CompareTo(ka.z); // farther (larger z) first
            return ka.seq.CompareTo(kb.seq);
        }
    }
}
