using System.Numerics;

namespace CapsuleCats.Engine;

/// <summary>
/// Position, scale and z rotation relative to the parent, plus the parent/child hierarchy in sibling order.
/// World values are composed on demand from the chain of parents.
/// </summary>
public class Transform
{
    readonly List<Transform> _children = new();
    Transform? _parent;

    public GameObject gameObject { get; }
    Vector3 _localPosition;
    public virtual Vector3 localPosition { get => _localPosition; set => _localPosition = value; }
    public Vector3 localScale = Vector3.One;
    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float localRotationZ;

    internal Transform(GameObject owner) => gameObject = owner;

    public Transform? parent => _parent;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> children => _children;
    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? gameObject.scene?.IndexOfRoot(gameObject) ?? 0;

    public Transform root
    {
        get { var t = this; while (t._parent != null) t = t._parent; return t; }
    }

    /// <summary>Reparents, keeping the local values (like a worldPositionStays of false).</summary>
    public void SetParent(Transform? newParent)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Transform.SetParent: '{gameObject.name}' cannot become a child of its own descendant");
        bool wasActive = gameObject.activeInHierarchy;
        if (_parent != null) _parent._children.Remove(this);
        else gameObject.scene?.RemoveRoot(gameObject);
        _parent = newParent;
        if (newParent != null)
        {
            newParent._children.Add(this);
            gameObject.MoveToScene(newParent.gameObject.scene);
        }
        else gameObject.scene?.AddRoot(gameObject);
        gameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Local-to-world matrix (2D affine; z carried separately).</summary>
    public Matrix3x2 localToWorld
    {
        get
        {
            var m = LocalMatrix();
            return _parent == null ? m : m * _parent.localToWorld;
        }
    }

    protected virtual Matrix3x2 LocalMatrix() =>
        Matrix3x2.CreateScale(localScale.X, localScale.Y) *
        Matrix3x2.CreateRotation(localRotationZ * Mathf.Deg2Rad) *
        Matrix3x2.CreateTranslation(localPosition.X, localPosition.Y);

    // Every transform's local z is its own field (a UI transform lays out only x and y).
    float WorldZ => _localPosition.Z + (_parent?.WorldZ ?? 0);

    /// <summary>The world z alone, as <see cref="position"/> has it, without composing the parents' matrices.</summary>
    internal float positionZ => WorldZ;

    public Vector3 position
    {
        get
        {
            if (_parent == null) return localPosition;
            var p = Vector2.Transform(new Vector2(localPosition.X, localPosition.Y), _parent.localToWorld);
            return new Vector3(p, WorldZ);
        }
        set
        {
            if (_parent == null) { localPosition = value; return; }
            Matrix3x2.Invert(_parent.localToWorld, out var inv);
            var p = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            localPosition = new Vector3(p, value.Z - _parent.WorldZ);
        }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float rotationZ
    {
        get => localRotationZ + (_parent?.rotationZ ?? 0);
        set => localRotationZ = value - (_parent?.rotationZ ?? 0);
    }

    public Vector3 lossyScale
    {
        get
        {
            var s = localScale;
            for (var p = _parent; p != null; p = p._parent) s *= p.localScale;
            return s;
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, localToWorld);

    public Transform? Find(string name)
    {
        foreach (var c in _children) if (c.gameObject.name == name) return c;
        return null;
    }

    internal void DetachChildForDestroy(Transform child) => _children.Remove(child);

    // A pooled hierarchy is put back together as it was built (see BuiltState).
    internal void ClearChildrenForReuse() => _children.Clear();
    internal void AttachForReuse(Transform? parent)
    {
        _parent = parent;
        parent?._children.Add(this);
    }
}
