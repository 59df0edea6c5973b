using System.Numerics;

namespace CapsuleCats.Engine;

/// <summary>
/// How a pooled template's hierarchy stood when it was built, before it woke: every node's name, active flag,
/// parent and local values, every component's enabled flag, and the pictures' looks. Restoring it makes a
/// destroyed object the same as a newly built one, as far as the engine's parts go; a game component puts
/// its own fields back in <see cref="Component.OnReuse"/>.
/// </summary>
sealed class BuiltState
{
    struct Node
    {
        public GameObject Object;
        public int Parent;
        public string Name;
        public bool Active;
        public Vector3 Position, Scale;
        public float Rotation;
        public int FirstComponent, ComponentCount;
    }

    struct Part
    {
        public Component Component;
        public bool Enabled;
        public PictureLook Look;
    }

    // What a sprite renderer shows; the rest of it the template sets and nothing changes.
    readonly record struct PictureLook(Sprite? Sprite, Color Color, int SortingOrder, bool FlipX, bool FlipY)
    {
        public static PictureLook Of(SpriteRenderer r) => new(r.sprite, r.color, r.sortingOrder, r.flipX, r.flipY);

        public void ApplyTo(SpriteRenderer r)
        {
            r.sprite = Sprite;
            r.color = Color;
            r.sortingOrder = SortingOrder;
            r.flipX = FlipX;
            r.flipY = FlipY;
        }
    }

    readonly Node[] _nodes;
    readonly Part[] _parts;

    BuiltState(Node[] nodes, Part[] parts)
    {
        _nodes = nodes;
        _parts = parts;
    }

    public static BuiltState Capture(GameObject root)
    {
        var objects = new List<GameObject>();
        var parents = new List<int>();
        Collect(root, -1, objects, parents);
        var nodes = new Node[objects.Count];
        var parts = new List<Part>();
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            var t = go.transform;
            nodes[i] = new Node
            {
                Object = go, Parent = parents[i], Name = go.name, Active = go.activeSelf,
                Position = t.localPosition, Scale = t.localScale, Rotation = t.localRotationZ,
                FirstComponent = parts.Count, ComponentCount = go.Components.Count,
            };
            foreach (var c in go.Components)
            {
                c.KeepBuiltState();
                parts.Add(new Part { Component = c, Enabled = c.enabled, Look = c is SpriteRenderer r ? PictureLook.Of(r) : default });
            }
        }
        return new BuiltState(nodes, parts.ToArray());
    }

    static void Collect(GameObject go, int parent, List<GameObject> objects, List<int> parents)
    {
        int index = objects.Count;
        objects.Add(go);
        parents.Add(parent);
        var children = go.transform.children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].gameObject, index, objects, parents);
    }

    public int NodeCount => _nodes.Length;
    public GameObject NodeAt(int i) => _nodes[i].Object;

    /// <summary>Kills every tween on the hierarchy: none may outlast the object into its next life.</summary>
    public void KillTweens(TweenManager tweens)
    {
        for (int i = 0; i < _nodes.Length; i++) tweens.KillAllOn(_nodes[i].Object);
    }

    /// <summary>Puts the hierarchy back as it was built, every node and component not yet woken.</summary>
    public void Restore()
    {
        // The tree as built: children added later go, children taken away come back, in their order.
        for (int i = 0; i < _nodes.Length; i++) _nodes[i].Object.transform.ClearChildrenForReuse();
        for (int i = 0; i < _nodes.Length; i++)
        {
            ref var node = ref _nodes[i];
            var go = node.Object;
            var parent = node.Parent >= 0 ? _nodes[node.Parent].Object.transform : null;
            go.transform.AttachForReuse(parent);
            go.name = node.Name;
            go.ReviveForReuse(node.Active);
            var t = go.transform;
            t.localPosition = node.Position;
            t.localScale = node.Scale;
            t.localRotationZ = node.Rotation;
            RestoreComponents(go, node.FirstComponent, node.ComponentCount);
        }
        // Once the whole hierarchy stands as built, so a component may look at its neighbours.
        for (int i = 0; i < _parts.Length; i++) _parts[i].Component.OnReuse();
    }

    void RestoreComponents(GameObject go, int first, int count)
    {
        // The components as built, in their order: one destroyed on its own comes back, one added later goes.
        go.ClearComponentsForReuse();
        for (int i = 0; i < count; i++)
        {
            ref var part = ref _parts[first + i];
            var c = part.Component;
            go.AddComponentForReuse(c);
            c.ReviveForReuse(part.Enabled);
            if (c is SpriteRenderer r) part.Look.ApplyTo(r);
            else if (c is AudioSource a) a.Stop();
        }
    }
}
