namespace CapsuleCats.Engine;

/// <summary>
/// Runs coroutines once per frame after Update. A wait begun in a frame starts counting in the next one,
/// so Wait.Seconds(1) at 60 fps resumes exactly 60 frames later; one begun between frames counts from the next frame.
/// </summary>
public sealed class CoroutineScheduler
{
    // A wait this close to its end is over: float frame times must not cost a whole extra frame.
    const double WaitTolerance = 1e-5;

    readonly List<Coroutine> _running = new();
    readonly Stack<Coroutine> _spareCalls = new();
    bool _dirty;

    /// <summary>Set by the world while a frame runs; a wait begun outside a frame counts from the next one.</summary>
    internal bool InFrame { get; set; }

    public int RunningCount
    {
        get { int n = 0; foreach (var c in _running) if (!c._done) n++; return n; }
    }

    internal Coroutine Start(Component owner, IEnumerator<Wait> routine, string? name)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
            throw new InvalidOperationException($"StartCoroutine: '{owner.gameObject.name}' is inactive or destroyed; a coroutine cannot start on it");
        var c = new Coroutine { _owner = owner, _routine = routine, _name = name };
        _running.Add(c);
        Advance(c);
        return c;
    }

    /// <summary>
    /// A routine that waits the seconds and then calls the action, timed as a coroutine that yields
    /// Wait.Seconds first (and stopped like one: by name, by its owner's deactivation). Its handle stays
    /// inside, so both it and its routine are kept for the next call: a later call allocates nothing.
    /// </summary>
    internal void CallAfter(Component owner, string? name, float seconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
            throw new InvalidOperationException($"CallAfter: '{owner.gameObject.name}' is inactive or destroyed; a delayed call cannot start on it");
        var c = _spareCalls.Count > 0 ? _spareCalls.Pop() : new Coroutine { _call = new DelayedCall() };
        c._call!.Set(seconds, action);
        c._owner = owner;
        c._routine = c._call;
        c._name = name;
        c._done = false;
        c._wait = default;
        c._waitLeft = 0;
        c._waitFrame = 0;
        _running.Add(c);
        Advance(c);
    }

    internal void Stop(Coroutine c)
    {
        if (c._done) return;
        c._done = true;
        _dirty = true;
    }

    internal void StopByName(Component owner, string name)
    {
        foreach (var c in _running)
            if (!c._done && c._owner == owner && c._name == name) Stop(c);
    }

    internal void StopAll(Component owner)
    {
        foreach (var c in _running)
            if (!c._done && c._owner == owner) Stop(c);
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var c in _running)
            if (!c._done && c._owner.gameObject == go) Stop(c);
    }

    internal void Step(float dt, int frame)
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _running[i];
            if (c._done) continue;
            if (c._waitFrame == frame) continue; // began waiting this frame
            bool ready;
            switch (c._wait._kind)
            {
                case Wait.Kind.NextFrame: ready = true; break;
                case Wait.Kind.Seconds:
                    c._waitLeft -= dt;
                    ready = c._waitLeft <= WaitTolerance;
                    break;
                case Wait.Kind.Until: ready = c._wait._until!(); break;
                default: ready = c._wait._other!._done; break;
            }
            if (ready) Advance(c);
        }
        if (_dirty)
        {
            RemoveDone();
            _dirty = false;
        }
    }

    void RemoveDone()
    {
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var c = _running[i];
            if (!c._done) _running[kept++] = c;
            else if (c._call is { } call)
            {
                call.Forget();
                c._owner = null!;
                _spareCalls.Push(c);
            }
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }

    void Advance(Coroutine c)
    {
        bool more;
        try { more = c._routine.MoveNext(); }
        catch (Exception ex)
        {
            Stop(c);
            c._owner.gameObject.world.ReportException(ex, $"coroutine {c._name ?? "(unnamed)"} on '{c._owner.gameObject.name}'");
            return;
        }
        if (c._done) return; // stopped from inside
        if (!more) { Stop(c); return; }
        c._wait = c._routine.Current;
        c._waitLeft = c._wait._seconds;
        c._waitFrame = InFrame ? Time.frameCount : -1;
    }

    internal void Clear() => _running.Clear();
}
