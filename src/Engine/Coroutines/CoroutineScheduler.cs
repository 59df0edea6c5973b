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
    bool _dirty;

    /// <summary>Set by the world while a frame runs; a wait begun outside a frame counts from the next one.</summary>
    internal bool InFrame { get; set; }

    public int RunningCount
    {
        get { int n = 0; foreach (var c in _running) if (!c.done) n++; return n; }
    }

    internal Coroutine Start(Component owner, IEnumerator<Wait> routine, string? name)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (owner.IsDestroyed || !owner.gameObject.activeInHierarchy)
            throw new InvalidOperationException($"StartCoroutine: '{owner.gameObject.name}' is inactive or destroyed; a coroutine cannot start on it");
        var c = new Coroutine { owner = owner, routine = routine, name = name };
        _running.Add(c);
        Advance(c);
        return c;
    }

    internal void Stop(Coroutine c)
    {
        if (c.done) return;
        c.done = true;
        _dirty = true;
    }

    internal void StopByName(Component owner, string name)
    {
        foreach (var c in _running)
            if (!c.done && c.owner == owner && c.name == name) Stop(c);
    }

    internal void StopAll(Component owner)
    {
        foreach (var c in _running)
            if (!c.done && c.owner == owner) Stop(c);
    }

    internal void StopAllOn(GameObject go)
    {
        foreach (var c in _running)
            if (!c.done && c.owner.gameObject == go) Stop(c);
    }

    internal void Step(float dt, int frame)
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _running[i];
            if (c.done) continue;
            if (c.waitFrame == frame) continue; // began waiting this frame
            bool ready;
            switch (c.wait.kind)
            {
                case Wait.Kind.NextFrame: ready = true; break;
                case Wait.Kind.Seconds:
                    c.waitLeft -= dt;
                    ready = c.waitLeft <= WaitTolerance;
                    break;
                case Wait.Kind.Until: ready = c.wait.until!(); break;
                default: ready = c.wait.other!.done; break;
            }
            if (ready) Advance(c);
        }
        if (_dirty)
        {
            _running.RemoveAll(static c => c.done);
            _dirty = false;
        }
    }

    void Advance(Coroutine c)
    {
        bool more;
        try { more = c.routine.MoveNext(); }
        catch (Exception ex)
        {
            Stop(c);
            c.owner.gameObject.world.ReportException(ex, $"coroutine {c.name ?? "(unnamed)"} on '{c.owner.gameObject.name}'");
            return;
        }
        if (c.done) return; // stopped from inside
        if (!more) { Stop(c); return; }
        c.wait = c.routine.Current;
        c.waitLeft = c.wait.seconds;
        c.waitFrame = InFrame ? Time.frameCount : -1;
    }

    internal void Clear() => _running.Clear();
}
