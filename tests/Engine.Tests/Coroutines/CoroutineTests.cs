/*
 * Pins down when coroutines run on and what stops them. Routines start on a probe, run at once to
 * their first yield, and continue as the host steps frames. The wait tests start a routine both
 * between frames and from inside an update, since the starting frame must not count towards the
 * wait. The stop tests compare a tick counter and the handle before and after each way of
 * stopping.
 */
using CapsuleCats.Engine.Tests.Support;
using CapsuleCats.TestHost;

namespace CapsuleCats.Engine.Tests.Coroutines;

public sealed class CoroutineTests
{
    public enum StopBy { Nothing, Handle, Name, StopAll, DeactivateObject, DeactivateParent, DestroyObject, DestroyComponent, DisableComponent }

    /// <summary>Wait, dt pattern (repeated), frames until the routine runs on.</summary>
    static readonly (float wait, float[] dts, int frames)[] s_waits =
    [
        (1f, [1 / 60f], 60),
        (0.5f, [1 / 60f], 30),
        (2f, [1 / 60f], 120),
        (0.1f, [1 / 30f], 3),
        (0.25f, [0.1f], 3),
        (0.1f, [0.01f, 0.03f], 6),
        (1f, [0.1f, 0.3f, 0.05f], 7), // the sum lands exactly on the wait
        (1f, [0.01f], 100), // a hundred float hundredths fall a hair short of one second
        (0.3f, [0.1f], 3), // and three float tenths a hair short of the float 0.3
        (0f, [1 / 60f], 1),
    ];

    /// <summary>
    /// Gives each row of the table twice, once started inside a frame and once between frames; the
    /// expected number of frames is the same for both.
    /// </summary>
    public static TheoryData<float, float[], int, bool> Waits()
    {
        var data = new TheoryData<float, float[], int, bool>();
        foreach (var (wait, dts, frames) in s_waits)
        {
            data.Add(wait, dts, frames, true);
            data.Add(wait, dts, frames, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Waits))]
    public void Wait_seconds_runs_on_in_the_first_frame_that_covers_the_wait(float seconds, float[] dts, int frames, bool startedInAFrame)
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("Timer").AddComponent<Probe>();
        bool resumed = false;
        IEnumerator<Wait> Routine()
        {
            yield return Wait.Seconds(seconds);
            resumed = true;
        }
        if (startedInAFrame)
        {
            // The hook clears itself first, so the routine is started once and not again in each
            // later frame.
            owner.OnUpdate = () => { owner.OnUpdate = null; owner.StartCoroutine(Routine()); };
            // If this half second counted, a one-second wait at 1/60 would end after 30 more
            // frames instead of 60.
            host.Step(0.5f); // the frame it starts in does not count, however long
        }
        else owner.StartCoroutine(Routine());

        // Goes round the pattern of frame lengths. For a wait of 0.1 with 0.01 and 0.03 the sums
        // are 0.01, 0.04, 0.05, 0.08, 0.09 and 0.12, so the sixth frame is the first to cover it.
        // The limit of 1000 turns a routine that never runs on into a failed assertion instead of
        // an endless loop. A wait of zero still takes one frame.
        int stepped = 0;
        while (!resumed && stepped < 1000) host.Step(dts[stepped++ % dts.Length]);

        Assert.Equal(frames, stepped);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Wait_next_frame_runs_on_in_each_following_frame(bool startedInAFrame)
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("Ticker").AddComponent<Probe>();
        int runs = 0;
        IEnumerator<Wait> Routine()
        {
            for (int i = 0; i < 3; i++)
            {
                runs++;
                yield return Wait.NextFrame;
            }
        }
        if (startedInAFrame)
        {
            owner.OnUpdate = () => { owner.OnUpdate = null; owner.StartCoroutine(Routine()); };
            host.Step();
        }
        else owner.StartCoroutine(Routine()); // runs to its first yield at once

        var seen = new List<int> { runs };
        for (int i = 0; i < 3; i++)
        {
            host.Step();
            seen.Add(runs);
        }

        // The first run comes from the start itself, the next two steps add one each, and the
        // third step resumes the routine just to leave its loop, so the count stays at 3.
        Assert.Equal([1, 2, 3, 3], seen);
    }

    [Theory]
    [InlineData(StopBy.Nothing, true)]
    [InlineData(StopBy.Handle, false)]
    [InlineData(StopBy.Name, false)]
    [InlineData(StopBy.StopAll, false)]
    [InlineData(StopBy.DeactivateObject, false)]
    [InlineData(StopBy.DeactivateParent, false)]
    [InlineData(StopBy.DestroyObject, false)]
    [InlineData(StopBy.DestroyComponent, false)]
    [InlineData(StopBy.DisableComponent, true)]
    public void A_coroutine_stops_by_handle_name_deactivation_or_destroy_but_not_by_disabling(StopBy how, bool keepsRunning)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Parent");
        var go = new GameObject("Blinker");
        go.transform.SetParent(parent.transform);
        var owner = go.AddComponent<Probe>();
        int ticks = 0;
        IEnumerator<Wait> Tick()
        {
            while (true) { ticks++; yield return Wait.NextFrame; }
        }
        var handle = owner.StartCoroutine("blink", Tick());
        // A whole number passed to Step is a count of frames, while a float is the length of a
        // single frame. The start and these two frames bring ticks to 3.
        host.Step(2);

        // Nothing has no case here on purpose of comparison: that row shows the undisturbed
        // routine.
        switch (how)
        {
            case StopBy.Handle: owner.StopCoroutine(handle); break;
            case StopBy.Name: owner.StopCoroutine("blink"); break;
            case StopBy.StopAll: owner.StopAllCoroutines(); break;
            case StopBy.DeactivateObject: go.SetActive(false); break;
            case StopBy.DeactivateParent: parent.SetActive(false); break;
            case StopBy.DestroyObject: Component.Destroy(go); break;
            case StopBy.DestroyComponent: Component.Destroy(owner); break;
            case StopBy.DisableComponent: owner.enabled = false; break;
        }
        host.Step(); // destroys land at the end of this frame
        // Read after the step, because a routine whose owner is being destroyed may still tick in
        // the frame that ends with the destroy.
        int before = ticks;
        // Switching the object back on must not revive the routine, so the deactivated cases are
        // made active again before the last three frames.
        if (how is StopBy.DeactivateObject) go.SetActive(true);
        if (how is StopBy.DeactivateParent) parent.SetActive(true);
        host.Step(3);

        Assert.Equal(keepsRunning, handle.IsRunning);
        // A running routine ticks once a frame, which gives three more; a stopped one stays where
        // it was.
        Assert.Equal(keepsRunning ? before + 3 : before, ticks);
    }

    [Fact]
    public void Stopping_by_name_stops_only_that_name_on_that_component()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Cat");
        var a = go.AddComponent<Probe>();
        // Both probes sit on the same object and use the same name, so the test tells a name kept
        // per component from one kept per object.
        var b = go.AddComponent<Probe>();
        static IEnumerator<Wait> Forever() { while (true) yield return Wait.NextFrame; }
        var aBlink = a.StartCoroutine("blink", Forever());
        var aWalk = a.StartCoroutine("walk", Forever());
        var bBlink = b.StartCoroutine("blink", Forever());

        a.StopCoroutine("blink");
        host.Step();

        Assert.False(aBlink.IsRunning);
        Assert.True(aWalk.IsRunning);
        Assert.True(bBlink.IsRunning);
    }

    [Fact]
    public void Wait_until_and_wait_for_run_on_once_their_condition_holds()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("Cat").AddComponent<Probe>();
        bool open = false, afterUntil = false, afterFor = false;
        IEnumerator<Wait> Gate() { yield return Wait.Until(() => open); afterUntil = true; }
        var gate = owner.StartCoroutine(Gate());
        // Waits on the handle of the first routine, so it depends on that routine finishing and
        // not on the flag.
        IEnumerator<Wait> Follower() { yield return Wait.For(gate); afterFor = true; }
        owner.StartCoroutine(Follower());

        host.Step(10);
        Assert.False(afterUntil);
        Assert.False(afterFor);

        open = true;
        host.Step();
        Assert.True(afterUntil);
        // Leaves the follower one more frame after the gate has finished. The test does not check
        // in which of the two frames it ran on.
        host.Step();
        Assert.True(afterFor);
    }

    [Fact]
    public void Starting_on_an_inactive_object_throws_naming_it()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Sleeper");
        var owner = go.AddComponent<Probe>();
        go.SetActive(false);
        static IEnumerator<Wait> Once() { yield return Wait.NextFrame; }

        var ex = Assert.Throws<InvalidOperationException>(() => owner.StartCoroutine(Once()));
        Assert.Contains("Sleeper", ex.Message);
    }
}
