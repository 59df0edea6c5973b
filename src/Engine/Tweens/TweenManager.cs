using System.Runtime.CompilerServices;

namespace CapsuleCats.Engine;

/// <summary>
/// Runs every tween once per frame, after coroutines. Tweens run on inactive objects too and
/// die with their object. Finished tweens go back to a pool, so steady-state frames allocate nothing.
/// </summary>
public sealed class TweenManager
{
    // A tween this close to its end has ended: float frame times must not cost a whole extra frame.
    const double EndTolerance = 1e-5;

    readonly List<Tween> _active = new(256);
    readonly Stack<Tween> _pool = new(256);
    bool _dirty;

    public int ActiveCount { get { int n = 0; foreach (var t in _active) if (t.active) n++; return n; } }

    internal Tween Rent(TweenKind kind, object target, GameObject? owner, float duration, [CallerMemberName] string member = "")
    {
        if (duration < 0 || float.IsNaN(duration))
            throw new ArgumentOutOfRangeException(nameof(duration), duration, $"{member}: duration must be zero or more seconds");
        var t = _pool.Count > 0 ? _pool.Pop() : new Tween();
        t.Reset();
        t.version++;
        t.active = true;
        t.kind = kind;
        t.target = target;
        t.owner = owner;
        t.duration = duration;
        _active.Add(t);
        return t;
    }

    internal void Step(float dt)
    {
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (!t.active) continue;
            if (t.owner != null && t.owner.IsDestroyed) { Finish(t, false); continue; }
            t.elapsed += dt;
            if (t.elapsed < t.delay - EndTolerance) continue;
            if (!t.started) { t.started = true; t.CaptureStart(); }
            double run = Math.Max(0, t.elapsed - t.delay);
            if (t.duration <= 0 || run >= t.duration - EndTolerance)
            {
                t.Apply(1f);
                if (t.NextLoop())
                {
                    // Carry the overshoot into the next loop so endless loops keep a steady pace.
                    double over = t.duration > 0 ? Math.Clamp(run - t.duration, 0, t.duration) : 0;
                    t.elapsed = t.delay + over;
                    if (t.duration > 0) t.Apply((float)(over / t.duration));
                }
                else Finish(t, true);
            }
            else t.Apply((float)(run / t.duration));
        }
        if (_dirty) Compact();
    }

    void Finish(Tween t, bool runComplete)
    {
        var callback = runComplete ? t.onComplete : null;
        t.active = false;
        t.version++;
        _dirty = true;
        if (callback != null)
        {
            try { callback(); }
            catch (Exception ex) { World.Current.ReportException(ex, "tween OnComplete"); }
        }
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _active.Count; r++)
        {
            var t = _active[r];
            if (t.active) _active[w++] = t;
            else { t.Reset(); _pool.Push(t); }
        }
        _active.RemoveRange(w, _active.Count - w);
        _dirty = false;
    }

    internal void KillOne(Tween t, bool complete)
    {
        if (!t.active) return;
        if (complete) CompleteNow(t);
        else Finish(t, false);
    }

    void CompleteNow(Tween t)
    {
        if (!t.started) { t.started = true; t.CaptureStart(); }
        // Finite loops end where the last loop would; an endless loop ends its current loop.
        while (t.loops > 0 && t.loopsDone < t.loops - 1) { t.Apply(1f); t.NextLoop(); }
        t.Apply(1f);
        Finish(t, true);
    }

    /// <summary>Stops every tween on the target where it stands, without OnComplete.</summary>
    public int Kill(object target, bool complete = false)
    {
        int n = 0;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (t.active && ReferenceEquals(t.target, target)) { KillOne(t, complete); n++; }
        }
        return n;
    }

    /// <summary>Jumps every tween on the target to its end and runs its OnComplete.</summary>
    public int Complete(object target) => Kill(target, complete: true);

    /// <summary>Kills the tweens of every target that belongs to the object (its transform and components).</summary>
    public int KillAllOn(GameObject go, bool complete = false)
    {
        int n = 0;
        int count = _active.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (t.active && t.owner == go) { KillOne(t, complete); n++; }
        }
        return n;
    }

    public bool IsTweening(object target)
    {
        foreach (var t in _active) if (t.active && ReferenceEquals(t.target, target)) return true;
        return false;
    }
}
