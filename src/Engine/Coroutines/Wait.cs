namespace CapsuleCats.Engine;

/// <summary>What a coroutine waits for before it runs on. Yielded from an IEnumerator&lt;Wait&gt;.</summary>
public readonly struct Wait
{
    internal enum Kind : byte { NextFrame, Seconds, Until, Coroutine }

    internal readonly Kind _kind;
    internal readonly float _seconds;
    internal readonly Func<bool>? _until;
    internal readonly Coroutine? _other;

    Wait(Kind kind, float seconds = 0, Func<bool>? until = null, Coroutine? other = null)
    {
        _kind = kind; _seconds = seconds; _until = until; _other = other;
    }

    /// <summary>Runs on in the next frame.</summary>
    public static Wait NextFrame => new(Kind.NextFrame);

    /// <summary>Runs on in the first frame at which this much game time has passed since the yield.</summary>
    public static Wait Seconds(float seconds) =>
        float.IsNaN(seconds) ? throw new ArgumentException("Wait.Seconds: seconds is NaN") : new(Kind.Seconds, seconds);

    /// <summary>Runs on in the first frame in which the condition holds (checked once per frame).</summary>
    public static Wait Until(Func<bool> condition) => new(Kind.Until, until: condition ?? throw new ArgumentNullException(nameof(condition)));

    /// <summary>Runs on once the other coroutine has finished or was stopped.</summary>
    public static Wait For(Coroutine coroutine) => new(Kind.Coroutine, other: coroutine ?? throw new ArgumentNullException(nameof(coroutine)));
}
