namespace CapsuleCats.Engine;

/// <summary>
/// A handle to a running tween, read like a sentence: t.ScaleTo(1.2f, .5f).Ease(Ease.InOutQuart).OnComplete(...).
/// Configuring a tween that has already finished or was killed throws, naming the call.
/// </summary>
public readonly struct TweenRef
{
    readonly Tween? _tween;
    readonly int _version;

    internal TweenRef(Tween tween)
    {
        _tween = tween;
        _version = tween.version;
    }

    /// <summary>True while the tween is running (or waiting out its delay).</summary>
    public bool IsActive => _tween != null && _tween.version == _version && _tween.active;

    Tween Live(string member)
    {
        if (!IsActive) throw new InvalidOperationException($"TweenRef.{member}: the tween has already finished or was killed");
        return _tween!;
    }

    public TweenRef Ease(Ease ease) { Live(nameof(Ease)).ease = ease; return this; }

    public TweenRef Delay(float seconds)
    {
        if (seconds < 0) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "TweenRef.Delay: delay must not be negative");
        Live(nameof(Delay)).delay = seconds;
        return this;
    }

    /// <summary>Plays the tween this many times in all; -1 loops for ever.</summary>
    public TweenRef Loops(int count, LoopType type = LoopType.Restart)
    {
        if (count == 0 || count < -1) throw new ArgumentOutOfRangeException(nameof(count), count, "TweenRef.Loops: use a positive count or -1 for endless");
        var t = Live(nameof(Loops));
        t.loops = count;
        t.loopType = type;
        return this;
    }

    public TweenRef OnComplete(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Live(nameof(OnComplete)).onComplete += action;
        return this;
    }

    /// <summary>Stops the tween where it is; with complete, jumps to the end and runs OnComplete.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        World.Current.Tweens.KillOne(_tween!, complete);
    }
}
