/*
 * Exercises tweens end to end: a test starts one on a fresh object in a headless host, steps the
 * host, then reads the object's value, the handle's IsActive, the completion count or the world's
 * ActiveCount. The host is created first in each test, since the objects are made without naming
 * one. StartKind supplies one fixture per Kind and Ends one row per timing case and starting
 * point; the other tests build their own tween. Most of those use linear easing, so the expected
 * values are simple fractions of the distance.
 */
using System.Numerics;
using CapsuleCats.TestHost;

namespace CapsuleCats.Engine.Tests.Tweens;

public sealed class TweenTests
{
    /// <summary>
    /// Values reach the theory through Enum.GetValues, so a new one is tested at once and must get
    /// a case in StartKind, whose default throws.
    /// </summary>
    public enum Kind { MoveTo, LocalMoveTo, MoveBy, AnchorMoveTo, ScaleTo, RotateBy, FadeSprite, FadeImage, FadeText, FadeGroup, ColorSprite, ColorImage, FillTo, Float, Shake, Punch }
    /// <summary>
    /// A new value needs both an InlineData row and an arm in the switch of the misuse test; unlike
    /// Kind, it is not picked up by itself.
    /// </summary>
    public enum Misuse { EaseAfterEnd, DelayAfterEnd, LoopsAfterEnd, OnCompleteAfterEnd, ZeroLoops, NegativeDelay, NegativeDuration }

    /// <summary>
    /// Shared by the two sprite cases, which read back only the renderer's colour.
    /// </summary>
    static readonly Sprite s_sprite = new("Test/Square", "/nonexistent/Square.png", 100, 100, new Vector2(0.5f, 0.5f), Vector4.Zero);

    /// <summary>
    /// Gives two rows per kind, active and inactive: 32 for the 16 kinds.
    /// </summary>
    public static TheoryData<Kind, bool> KindsOnActiveAndInactiveObjects()
    {
        var data = new TheoryData<Kind, bool>();
        foreach (var k in Enum.GetValues<Kind>()) { data.Add(k, true); data.Add(k, false); }
        return data;
    }

    /// <summary>Starts a one-second linear tween of the kind; returns its object, a reading and the reading expected at the end.</summary>
    static (GameObject go, Func<Vector4> read, Vector4 end) StartKind(Kind kind)
    {
        // The parent's offset keeps world and local positions apart. MoveTo and LocalMoveTo both
        // aim at (5, 0, 0), but one is read as a world position and the other as a local one, so
        // mixing up the two spaces fails.
        var parent = new GameObject("Parent");
        parent.transform.localPosition = new Vector3(1, 2, 0);
        var go = new GameObject("Target");
        go.transform.SetParent(parent.transform);
        var t = go.transform;
        var canvas = GameObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var ui = GameObject.CreateUI("Ui", canvas.transform);
        TweenRef tween;
        Func<Vector4> read;
        Vector4 end;
        // The object the caller will switch on or off. The UI cases replace it with ui, so that
        // SetActive acts on the object being tweened.
        GameObject target = go;
        // Each case sets its start value before starting the tween, and its reading fills unused
        // components with zero, so every kind can be compared as a Vector4.
        switch (kind)
        {
            case Kind.MoveTo:
                tween = t.MoveTo(new Vector3(5, 0, 0), 1); read = () => V(t.position); end = new(5, 0, 0, 0); break;
            case Kind.LocalMoveTo:
                tween = t.LocalMoveTo(new Vector3(5, 0, 0), 1); read = () => V(t.localPosition); end = new(5, 0, 0, 0); break;
            case Kind.MoveBy:
                t.localPosition = new Vector3(1, 1, 0);
                // The end is relative to the start: (1, 1) + (2, -3) = (3, -2).
                tween = t.MoveBy(new Vector3(2, -3, 0), 1); read = () => V(t.localPosition); end = new(3, -2, 0, 0); break;
            case Kind.AnchorMoveTo:
                target = ui;
                tween = ui.rectTransform.AnchorMoveTo(new Vector2(40, -60), 1);
                read = () => new(ui.rectTransform.anchoredPosition, 0, 0); end = new(40, -60, 0, 0); break;
            case Kind.ScaleTo:
                tween = t.ScaleTo(2.5f, 1); read = () => V(t.localScale); end = new(2.5f, 2.5f, 2.5f, 0); break;
            case Kind.RotateBy:
                t.localRotationZ = 10;
                // The expected angle is 10 - 90 = -80, not 280: the rotation is read without
                // wrapping.
                tween = t.RotateBy(-90, 1); read = () => new(t.localRotationZ, 0, 0, 0); end = new(-80, 0, 0, 0); break;
            case Kind.FadeSprite:
                {
                    var r = go.AddComponent<SpriteRenderer>(); r.sprite = s_sprite;
                    tween = r.FadeTo(0.25f, 1); read = () => C(r.color); end = new(1, 1, 1, 0.25f); break;
                }
            case Kind.FadeImage:
                {
                    target = ui; var img = ui.AddComponent<Image>();
                    tween = img.FadeTo(0, 1); read = () => C(img.color); end = new(1, 1, 1, 0); break;
                }
            case Kind.FadeText:
                {
                    target = ui; var text = ui.AddComponent<Text>(); text.text = "Hi";
                    tween = text.FadeTo(0.5f, 1); read = () => C(text.color); end = new(1, 1, 1, 0.5f); break;
                }
            case Kind.FadeGroup:
                {
                    target = ui; var g = ui.AddComponent<CanvasGroup>();
                    tween = g.FadeTo(0, 1); read = () => new(g.alpha, 0, 0, 0); end = Vector4.Zero; break;
                }
            case Kind.ColorSprite:
                {
                    var r = go.AddComponent<SpriteRenderer>(); r.sprite = s_sprite;
                    tween = r.ColorTo(new Color(1, 0, 0.5f, 1), 1); read = () => C(r.color); end = new(1, 0, 0.5f, 1); break;
                }
            case Kind.ColorImage:
                {
                    target = ui; var img = ui.AddComponent<Image>();
                    tween = img.ColorTo(new Color(0, 0, 1, 0.5f), 1); read = () => C(img.color); end = new(0, 0, 1, 0.5f); break;
                }
            case Kind.FillTo:
                {
                    // The fill starts at zero so that there is a distance to cover on the way to
                    // 0.8.
                    target = ui; var img = ui.AddComponent<Image>(); img.type = ImageType.Filled; img.fillAmount = 0;
                    tween = img.FillTo(0.8f, 1); read = () => new(img.fillAmount, 0, 0, 0); end = new(0.8f, 0, 0, 0); break;
                }
            case Kind.Float:
                {
                    float value = 3;
                    // The getter, the setter and the reading all capture the same local, which
                    // lives on in these closures after the method returns.
                    tween = TweenExtensions.To(go, () => value, v => value = v, 7, 1, go); read = () => new(value, 0, 0, 0); end = new(7, 0, 0, 0); break;
                }
            case Kind.Shake:
                t.localRotationZ = 30;
                // A shake ends where it began, so the end equals the start angle. Only the
                // caller's mid reading shows that it moved; the same holds for the punch below.
                tween = t.ShakeRotation(1, 20); read = () => new(t.localRotationZ, 0, 0, 0); end = new(30, 0, 0, 0); break;
            case Kind.Punch:
                t.localScale = new Vector3(2, 2, 1);
                tween = t.PunchScale(0.5f, 1); read = () => V(t.localScale); end = new(2, 2, 1, 0); break;
            default: throw new ArgumentOutOfRangeException(nameof(kind));
        }
        // Replaces whatever easing the kind starts with, so the whole theory runs on one curve.
        tween.Ease(Ease.Linear);
        return (target, read, end);
    }

    static Vector4 V(Vector3 v) => new(v, 0);
    static Vector4 C(Color c) => new(c.r, c.g, c.b, c.a);

    /// <summary>
    /// Measures one distance over all four components, so small errors in several of them add up.
    /// </summary>
    static void AssertNear(Vector4 expected, Vector4 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector4.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [MemberData(nameof(KindsOnActiveAndInactiveObjects))]
    public void Every_kind_ends_on_its_target_on_active_and_inactive_objects(Kind kind, bool active)
    {
        using var host = new HeadlessHost();
        var (go, read, end) = StartKind(kind);
        // Read before the first step, as the value that the mid reading must differ from.
        var start = read();
        // Switched off only after the tween has started, so the inactive rows check that a running
        // tween carries on.
        go.SetActive(active);

        host.StepSeconds(0.35f); // not a half: a shake crosses its start angle there
        var mid = read();
        // 0.35 + 0.65 makes exactly the one-second duration, with no spare time: the tween must be
        // finished and gone by then.
        host.StepSeconds(0.65f);

        AssertNear(end, read());
        Assert.NotEqual(start, mid); // it moved on the way, not only at the end
        Assert.Equal(0, host.World.Tweens.ActiveCount);
    }

    /// <summary>
    /// A tween may start at different points of a frame. The expected frame count is the same for
    /// all three, so where it is started must not cost or gain a frame.
    /// </summary>
    public enum StartedFrom { BetweenFrames, Update, Coroutine }

    /// <summary>Duration, delay, dt pattern (repeated), frames until the tween has ended (the frame it starts in counts).</summary>
    static readonly (float duration, float delay, float[] dts, int frames)[] s_ends =
    [
        (1f, 0f, [1 / 60f], 60),
        (0.5f, 0f, [1 / 60f], 30),
        (1f, 0f, [0.01f], 100), // a hundred float hundredths fall a hair short of one second
        (0.1f, 0f, [0.05f], 2),
        (0.1f, 0f, [1 / 30f], 3),
        (0.25f, 0f, [0.1f], 3),
        (1f, 0f, [0.1f, 0.3f, 0.05f], 7), // the sum lands exactly on the end
        (0.2f, 0.3f, [0.1f], 5),
        (0.5f, 0.5f, [1 / 60f], 60),
        (0f, 0f, [1 / 60f], 1),
        (0f, 0.5f, [0.1f], 5),
    ];

    /// <summary>
    /// Crosses the 11 timing rows with the three starting points, giving 33 cases.
    /// </summary>
    public static TheoryData<float, float, float[], int, StartedFrom> Ends()
    {
        var data = new TheoryData<float, float, float[], int, StartedFrom>();
        foreach (var (duration, delay, dts, frames) in s_ends)
            foreach (var from in Enum.GetValues<StartedFrom>()) data.Add(duration, delay, dts, frames, from);
        return data;
    }

    /// <summary>
    /// The end falls in the first frame whose summed time reaches delay plus duration. With 0.25 s
    /// and steps of 0.1 the sums are 0.1, 0.2 and 0.3, so it takes three frames. A zero duration
    /// still takes one frame, or as many as its delay needs.
    /// </summary>
    [Theory]
    [MemberData(nameof(Ends))]
    public void A_tween_ends_in_the_first_frame_that_covers_its_delay_and_duration(float duration, float delay, float[] dts, int frames, StartedFrom from)
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("Cat").AddComponent<Support.Probe>();
        var tween = default(TweenRef);
        bool ended = false;
        // Puts the new handle in the outer variable, because in two of the three cases it runs
        // only once the host is being stepped.
        void Begin() => tween = owner.transform.ScaleTo(2f, duration).Delay(delay).OnComplete(() => ended = true);
        // The yield comes first so that Begin runs when the coroutine is resumed by a step, not
        // inside StartCoroutine.
        IEnumerator<Wait> Routine() { yield return Wait.NextFrame; Begin(); }
        switch (from)
        {
            case StartedFrom.BetweenFrames: Begin(); break;
            // The callback clears itself before calling Begin; otherwise each later update would
            // start another tween.
            case StartedFrom.Update: owner.OnUpdate = () => { owner.OnUpdate = null; Begin(); }; break;
            case StartedFrom.Coroutine: owner.StartCoroutine(Routine()); break;
        }

        // Walks through the step pattern in a circle: 0.1, 0.3, 0.05 repeated reaches 1.0 on the
        // seventh step. The limit of 1000 turns a tween that never ends into a failed count
        // instead of a hang.
        int stepped = 0;
        while (!ended && stepped < 1000) host.Step(dts[stepped++ % dts.Length]);

        Assert.Equal(frames, stepped);
        Assert.False(tween.IsActive);
        Assert.Equal(2f, owner.transform.localScale.X);
    }

    /// <summary>
    /// Covers both ways to stop a tween, through its handle and through its transform, each with
    /// and without completing it.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Kill_leaves_the_value_where_it_is_and_complete_jumps_to_the_end_once(bool complete, bool byHandle)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("Cat").transform;
        int completions = 0;
        var tween = t.ScaleTo(3f, 1f).Ease(Ease.Linear).OnComplete(() => completions++);
        host.StepSeconds(0.5f);

        if (byHandle) tween.Kill(complete);
        else Assert.Equal(1, complete ? t.CompleteTweens() : t.KillTweens());
        // Read before the host steps again, so the kill or the jump must take effect at once.
        // Halfway from 1 to 3 the scale is 2; a completed tween is already at 3.
        float right = t.localScale.X;
        host.StepSeconds(1f);

        Assert.False(tween.IsActive);
        Assert.Equal(complete ? 1 : 0, completions);
        Assert.Equal(complete ? 3f : 2f, right, 3);
        Assert.Equal(right, t.localScale.X); // nothing moves it afterwards
    }

    /// <summary>
    /// The last loop decides the end. An even number of yoyo loops finishes back at 0 and an odd
    /// number at 10, while three incremental loops of 10 add up to 30.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, 10f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 10f)]
    [InlineData(LoopType.Incremental, 3, 30f)]
    public void Completing_a_finite_loop_jumps_to_where_its_last_loop_would_end(LoopType type, int loops, float endX)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("Cat").transform;
        int completions = 0;
        t.LocalMoveTo(new Vector3(10, 0, 0), 1f).Ease(Ease.Linear).Loops(loops, type).OnComplete(() => completions++);
        host.StepSeconds(0.5f);

        t.CompleteTweens();
        // The extra steps would reveal a second completion or a further move.
        host.Step(5);

        Assert.Equal(endX, t.localPosition.X, 3);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// An endless loop has no last loop, so completing it finishes the one in progress. After 1.5 s
    /// the spinner stands at 540 degrees in its second loop, which ends at 720.
    /// </summary>
    [Fact]
    public void Completing_an_endless_loop_ends_its_current_loop_and_runs_on_complete_once()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("Spinner").transform;
        int completions = 0;
        t.RotateBy(360, 1).Ease(Ease.Linear).Loops(-1, LoopType.Incremental).OnComplete(() => completions++);
        host.StepSeconds(1.5f);

        t.CompleteTweens();
        host.Step(5);

        Assert.Equal(720f, t.localRotationZ, 2);
        Assert.Equal(1, completions);
        Assert.False(host.World.Tweens.IsTweening(t));
    }

    /// <summary>
    /// Only the parent is destroyed, yet the tween on its child must die with it, and neither may
    /// report a completion.
    /// </summary>
    [Fact]
    public void A_tween_dies_with_its_destroyed_object_and_never_completes()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Panel");
        var child = new GameObject("Icon");
        child.transform.SetParent(parent.transform);
        int completions = 0;
        var onParent = parent.transform.ScaleTo(2, 1).OnComplete(() => completions++);
        var onChild = child.transform.RotateBy(90, 1).OnComplete(() => completions++);
        host.StepSeconds(0.25f);

        Component.Destroy(parent);
        host.Step();
        // The angle is read after the step that follows Destroy, so the test does not say whether
        // the child may still move in that frame, only that it stays still afterwards.
        float angle = child.transform.localRotationZ;
        host.StepSeconds(1f);

        Assert.False(onParent.IsActive);
        Assert.False(onChild.IsActive);
        Assert.Equal(0, completions);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
        Assert.Equal(angle, child.transform.localRotationZ);
    }

    /// <summary>
    /// The scale is changed to 1.2 during the delay. Halfway through the tween it must be 1.2 + 0.8
    /// / 2 = 1.6; a start value captured at creation would give 1.5 instead.
    /// </summary>
    [Fact]
    public void A_delay_holds_the_start_and_the_start_value_is_read_when_the_delay_ends()
    {
        using var host = new HeadlessHost();
        var t = new GameObject("Cat").transform;
        t.ScaleTo(2f, 1f).Delay(0.5f).Ease(Ease.Linear);

        host.StepSeconds(0.25f);
        Assert.Equal(1f, t.localScale.X);
        t.localScale = new Vector3(1.2f, 1.2f, 1.2f); // moved by something else during the delay
        host.StepSeconds(0.25f);
        Assert.Equal(1.2f, t.localScale.X, 3);
        host.StepSeconds(0.5f);
        Assert.Equal(1.6f, t.localScale.X, 3);
        host.StepSeconds(0.5f);
        Assert.Equal(2f, t.localScale.X, 3);
    }

    /// <summary>
    /// The times in each row ascend and are counted from the start. For Yoyo, 1.25 s is a quarter
    /// of the way back from 10, hence 7.5; for Incremental, 1.5 s is one full loop of 10 plus half
    /// of the next, hence 15.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 2, new[] { 0.5f, 1.5f, 1.75f }, new[] { 5f, 5f, 7.5f }, 10f)]
    [InlineData(LoopType.Yoyo, 2, new[] { 0.5f, 1.25f, 1.75f }, new[] { 5f, 7.5f, 2.5f }, 0f)]
    [InlineData(LoopType.Yoyo, 3, new[] { 1.5f, 2.5f }, new[] { 5f, 5f }, 10f)]
    [InlineData(LoopType.Incremental, 3, new[] { 0.5f, 1.5f, 2.5f }, new[] { 5f, 15f, 25f }, 30f)]
    public void Loops_replay_bounce_or_build_on_the_last_loop_then_complete_once(LoopType type, int loops, float[] at, float[] xs, float endX)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("Cat").transform;
        int completions = 0;
        t.LocalMoveTo(new Vector3(10, 0, 0), 1f).Ease(Ease.Linear).Loops(loops, type).OnComplete(() => completions++);

        float now = 0;
        for (int i = 0; i < at.Length; i++)
        {
            // Steps only the time since the last reading, as StepSeconds moves on from the
            // present.
            host.StepSeconds(at[i] - now);
            now = at[i];
            Assert.True(MathF.Abs(xs[i] - t.localPosition.X) < 0.01f, $"at {at[i]} s: expected x={xs[i]}, got {t.localPosition.X}");
            Assert.Equal(0, completions);
        }
        // Plays out the remaining loops and half a second more, so a tween that ran on or
        // completed twice would be caught.
        host.StepSeconds(loops - now + 0.5f);

        Assert.Equal(endX, t.localPosition.X, 3);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// The angle is a running total and is not wrapped: 120 loops must read 43200 degrees. The
    /// tolerance stays at 0.01 whatever the count, so an error that grows with each loop shows in
    /// the larger rows.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(10)]
    [InlineData(120)]
    public void An_endless_incremental_spin_has_turned_n_full_turns_after_n_loops(int loops)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("Spinner").transform;
        var spin = t.RotateBy(360, 1f).Ease(Ease.Linear).Loops(-1, LoopType.Incremental);

        host.StepSeconds(loops);
        Assert.Equal(loops * 360f, t.localRotationZ, 0.01f);
        host.StepSeconds(0.25f);
        Assert.Equal(loops * 360f + 90f, t.localRotationZ, 0.01f);
        Assert.True(spin.IsActive);
    }

    /// <summary>
    /// When a frame crosses the end of a loop, its spare time must go into the next one. With steps
    /// of 0.3 the first loop ends 0.2 s into the fourth frame; dropping the other 0.2 s... would
    /// leave the spin behind the 1080 degrees due after 3 s.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 10)]
    [InlineData(0.07f, 50)]
    [InlineData(0.25f, 9)]
    public void An_endless_spin_keeps_its_pace_when_frames_do_not_divide_its_loop(float dt, int frames)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("Spinner").transform;
        t.RotateBy(360, 1f).Ease(Ease.Linear).Loops(-1, LoopType.Incremental);

        host.Step(frames, dt);

        Assert.Equal(frames * dt * 360f, t.localRotationZ, 0.05f);
    }

    [Theory]
    [InlineData(Misuse.EaseAfterEnd, "TweenRef.Ease")]
    [InlineData(Misuse.DelayAfterEnd, "TweenRef.Delay")]
    [InlineData(Misuse.LoopsAfterEnd, "TweenRef.Loops")]
    [InlineData(Misuse.OnCompleteAfterEnd, "TweenRef.OnComplete")]
    [InlineData(Misuse.ZeroLoops, "TweenRef.Loops")]
    [InlineData(Misuse.NegativeDelay, "TweenRef.Delay")]
    [InlineData(Misuse.NegativeDuration, "ScaleTo")]
    public void Misuse_of_the_fluent_chain_throws_naming_the_member(Misuse misuse, string member)
    {
        using var host = new HeadlessHost();
        var t = new GameObject("Cat").transform;
        // Lasts 0.1 s and is stepped for 0.2 s, so its handle is stale by the time it is used;
        // live is still running and takes the bad arguments.
        var ended = t.ScaleTo(2, 0.1f);
        host.StepSeconds(0.2f);
        var live = t.ScaleTo(2, 1);

        // The calls are wrapped in delegates so that they throw inside the assertion below, not
        // while the switch is evaluated.
        Action act = misuse switch
        {
            Misuse.EaseAfterEnd => () => ended.Ease(Ease.OutBack),
            Misuse.DelayAfterEnd => () => ended.Delay(1),
            Misuse.LoopsAfterEnd => () => ended.Loops(2),
            Misuse.OnCompleteAfterEnd => () => ended.OnComplete(() => { }),
            Misuse.ZeroLoops => () => live.Loops(0),
            Misuse.NegativeDelay => () => live.Delay(-1),
            Misuse.NegativeDuration => () => t.ScaleTo(2, -1),
            _ => throw new ArgumentOutOfRangeException(nameof(misuse)),
        };

        // ThrowsAny also accepts derived types such as ArgumentOutOfRangeException. The next check
        // then narrows the result to the two allowed families.
        var ex = Assert.ThrowsAny<Exception>(act);
        Assert.True(ex is InvalidOperationException or ArgumentException, ex.GetType().Name);
        Assert.Contains(member, ex.Message);
    }

    /// <summary>
    /// The first tween must have ended before the second begins, so that the second can take over
    /// its pooled instance. Killing through the old handle then does nothing, while configuring
    /// through it throws.
    /// </summary>
    [Fact]
    public void A_handle_to_a_finished_tween_does_not_reach_the_pooled_tween_that_reuses_it()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("A").transform;
        var b = new GameObject("B").transform;
        var first = a.ScaleTo(2, 0.1f);
        host.StepSeconds(0.2f);
        var second = b.ScaleTo(3, 1f);

        first.Kill(complete: true);

        Assert.False(first.IsActive);
        Assert.True(second.IsActive);
        Assert.Throws<InvalidOperationException>(() => first.Ease(Ease.Linear));
    }
}
