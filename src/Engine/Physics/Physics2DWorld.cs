/*
 * Keeps the registered colliders and bodies and turns their positions into messages to components.
 * DispatchPointer picks a collider on a press and holds it in _pressed until the release. Step
 * spins the bodies first, then UpdateTriggers gathers the overlapping pairs in _current and
 * compares them with _contacts from the pass before: a new pair is an enter, a missing one an
 * exit. The pairs are all found before the first message goes out, so handlers may add or remove
 * colliders; a removal made by one is dealt with in the next pass.
 */
using System.Numerics;

namespace CapsuleCats.Engine;

/// <summary>
/// Colliders and bodies: pointer press/drag/release on the topmost collider, trigger enter/exit between
/// a collider with a body and any other overlapping collider (at least one a trigger), and spin.
/// </summary>
public sealed class Physics2DWorld
{
    readonly List<Collider2D> _colliders = new(128);
    readonly List<Rigidbody2D> _bodies = new(16);
    /// <summary>
    /// Pairs that overlapped in the last pass, as made by Key.
    /// </summary>
    readonly HashSet<long> _contacts = new(64);
    readonly HashSet<long> _current = new(64);
    readonly List<long> _scratch = new(64);
    readonly Dictionary<int, Collider2D> _byId = new();
    // Removed colliders stay known for one trigger pass (their exits need them), then are forgotten.
    readonly List<Collider2D> _removed = new(16);
    readonly List<Collider2D> _forgetting = new(16);
    int _nextId = 1;
    // The trigger pass's view of each collider, by its index.
    byte[] _kinds = new byte[128];
    const byte Dead = 0, Unbodied = 1, Bodied = 2;
    Collider2D? _pressed;

    public IReadOnlyList<Collider2D> Colliders => _colliders;
    public Collider2D? PressedCollider => _pressed;

    internal void Add(Collider2D c)
    {
        // Zero means not numbered yet. The id is kept when a collider is removed and added again,
        // so its pairs in _contacts still match: if it overlaps as before by the next pass,
        // neither exit nor enter is sent.
        if (c._id == 0) c._id = _nextId++;
        _colliders.Add(c);
        _byId[c._id] = c;
    }

    internal void Remove(Collider2D c)
    {
        _colliders.Remove(c);
        // Its entry in _byId stays, since Notify must still find it to send the exits.
        _removed.Add(c);
        if (_pressed == c) _pressed = null;
    }

    /// <summary>Colliders the trigger pass still knows by id (live ones, and removed ones until their exits are sent).</summary>
    internal int KnownColliderCount => _byId.Count;

    internal void AddBody(Rigidbody2D b) => _bodies.Add(b);
    internal void RemoveBody(Rigidbody2D b) => _bodies.Remove(b);

    /// <summary>The topmost enabled collider at a world point: nearest the camera (smallest z), then the later one.</summary>
    public Collider2D? OverlapPoint(Vector2 world)
    {
        Collider2D? best = null;
        float bestZ = float.MaxValue;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.enabled || !c.gameObject.activeInHierarchy || !c.OverlapPoint(world)) continue;
            float z = c.transform.position.Z;
            // The <= lets the later of two equal depths win. Add appends, so a collider that is
            // disabled and enabled again comes out on top of its equals.
            if (z <= bestZ) { best = c; bestZ = z; }
        }
        return best;
    }

    internal void DispatchPointer(World world)
    {
        var input = world.Input;
        if (input.PointerDown)
        {
            var cam = Camera.main;
            // A press that hits nothing leaves null, so dragging onto a collider afterwards sends
            // it nothing.
            _pressed = cam == null ? null : OverlapPoint(cam.ScreenToWorldPoint(input.PointerPosition));
            if (_pressed != null) Send(world, _pressed.gameObject, static c => c.OnMouseDown());
        }
        else if (input.PointerHeld && _pressed != null)
        {
            Send(world, _pressed.gameObject, static c => c.OnMouseDrag());
        }
        if (input.PointerUp && _pressed != null)
        {
            var go = _pressed.gameObject;
            // Cleared before the message, so a handler already sees no pressed collider. The
            // release goes to the object that was pressed, wherever the pointer is now.
            _pressed = null;
            Send(world, go, static c => c.OnMouseUp());
        }
    }

    static void Send(World world, GameObject go, Action<Component> call)
    {
        if (go.IsDestroyed || !go.activeInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.enabled || c.IsDestroyed) continue;
            // One handler's exception is reported and the remaining components still get the
            // message.
            try { call(c); }
            catch (Exception ex) { world.ReportException(ex, $"{c.GetType().Name} pointer message on '{go.name}'"); }
        }
    }

    internal void Step(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.bodyType == RigidbodyType2D.Static || b.angularVelocity == 0) continue;
            b.transform.localRotationZ += b.angularVelocity * dt;
            // Dividing slows the spin without turning it round, however long the frame: at drag
            // 0.05 and dt 1, 105 becomes 100.
            b.angularVelocity /= 1f + b.angularDrag * dt;
            // Division alone would only creep towards zero; the cut-off lets the body be skipped
            // from then on.
            if (MathF.Abs(b.angularVelocity) < 0.01f) b.angularVelocity = 0;
        }
        UpdateTriggers();
    }

    void UpdateTriggers()
    {
        // Only those removed before this pass: its exits are their last messages.
        _forgetting.AddRange(_removed);
        // Emptied before any message, so that it gathers only what handlers remove during this
        // pass.
        _removed.Clear();
        _current.Clear();
        // Whether each collider is live and has a body, found once for the pass rather than once a pair: the
        // pairs only read them.
        int n = _colliders.Count;
        // The old contents need no copying, as the loop below fills every entry in use.
        if (_kinds.Length < n) _kinds = new byte[Math.Max(n, 2 * _kinds.Length)];
        for (int i = 0; i < n; i++)
        {
            var c = _colliders[i];
            _kinds[i] = !Live(c) ? Dead : c.attachedRigidbody == null ? Unbodied : Bodied;
        }
        for (int i = 0; i < n; i++)
        {
            var a = _colliders[i];
            if (_kinds[i] != Bodied) continue;
            for (int j = 0; j < n; j++)
            {
                var b = _colliders[j];
                if (i == j || _kinds[j] == Dead || (!a.isTrigger && !b.isTrigger)) continue;
                // A pair with one body is met only from the body's side, but two bodies would meet
                // twice.
                if (_kinds[j] == Bodied && j < i) continue; // each body pair once
                if (b.gameObject == a.gameObject) continue;
                if (Overlaps(a, b)) _current.Add(Key(a._id, b._id));
            }
        }
        foreach (var key in _current)
            if (!_contacts.Contains(key)) Notify(key, enter: true);
        // Ended pairs are listed first, so no handler runs while _contacts is being walked.
        _scratch.Clear();
        foreach (var key in _contacts)
            if (!_current.Contains(key)) _scratch.Add(key);
        foreach (var key in _scratch) Notify(key, enter: false);
        _contacts.Clear();
        foreach (var key in _current) _contacts.Add(key);

        // A collider added again, or removed again by a handler in this pass, keeps its id entry;
        // the latter still has exits to come.
        foreach (var c in _forgetting)
            if (!_colliders.Contains(c) && !_removed.Contains(c)) _byId.Remove(c._id);
        _forgetting.Clear();
    }

    static bool Live(Collider2D c) => c.enabled && !c.IsDestroyed && c.gameObject.activeInHierarchy;

    /// <summary>
    /// The smaller id goes in the upper half, so 3 with 7 and 7 with 3 give the same key.
    /// </summary>
    static long Key(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    void Notify(long key, bool enter)
    {
        if (!_byId.TryGetValue((int)(key >> 32), out var a) || !_byId.TryGetValue((int)(key & 0xFFFFFFFF), out var b)) return;
        Deliver(a, b, enter);
        Deliver(b, a, enter);
    }

    static void Deliver(Collider2D to, Collider2D other, bool enter)
    {
        var go = to.gameObject;
        if (go.IsDestroyed) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Unlike Send, this does not skip disabled components or inactive objects, so a
            // collider that was just switched off still hears its exit.
            if (c.IsDestroyed) continue;
            try
            {
                if (enter) c.OnTriggerEnter2D(other);
                else c.OnTriggerExit2D(other);
            }
            catch (Exception ex) { go.world.ReportException(ex, $"{c.GetType().Name} trigger message on '{go.name}'"); }
        }
    }

    static bool Overlaps(Collider2D a, Collider2D b)
    {
        if (a is CircleCollider2D ca && b is CircleCollider2D cb)
        {
            float r = ca.WorldRadius + cb.WorldRadius;
            // Strictly less, so circles that only touch do not overlap, as with Rect.Overlaps.
            return Vector2.DistanceSquared(ca.WorldCenter, cb.WorldCenter) < r * r;
        }
        if (a is CircleCollider2D c1) return CircleBox(c1, b.Bounds);
        if (b is CircleCollider2D c2) return CircleBox(c2, a.Bounds);
        return a.Bounds.Overlaps(b.Bounds);
    }

    static bool CircleBox(CircleCollider2D c, Rect box)
    {
        var p = c.WorldCenter;
        // The box's nearest point to the centre: for a centre at (3, 0) and a box from -1 to 1 on
        // both axes it is (1, 0), 2 away, so a radius of 2.5 overlaps.
        float x = Math.Clamp(p.X, box.xMin, box.xMax), y = Math.Clamp(p.Y, box.yMin, box.yMax);
        float r = c.WorldRadius;
        return (p.X - x) * (p.X - x) + (p.Y - y) * (p.Y - y) < r * r;
    }
}
