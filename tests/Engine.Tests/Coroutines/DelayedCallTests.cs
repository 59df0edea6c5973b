/*
 * Holds delayed calls to the same timing and stopping rules as coroutines. The timing test starts
 * a call and a waiting coroutine together and compares the frames they land in; the stop test ends
 * a call in four ways while a second owner's call goes on. The last test measures memory for a
 * repeated call and checks that stopping a finished name does not harm a newer call.
 */
using CapsuleCats.Engine.Tests.Support;
using CapsuleCats.TestHost;

namespace CapsuleCats.Engine.Tests.Coroutines;

public sealed class DelayedCallTests
{
    [Theory]
    [InlineData(1f, 1 / 60f, true)]
    [InlineData(0.5f, 1 / 60f, false)]
    [InlineData(0.3f, 0.1f, true)]
    [InlineData(1f, 0.01f, false)]
    [InlineData(0f, 1 / 60f, true)]
    public void A_delayed_call_lands_in_the_frame_of_a_coroutine_that_waits_as_long(float seconds, float dt, bool startedInAFrame)
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("Timer").AddComponent<Probe>();
        // Minus one means not run yet, so a call that never lands cannot match the coroutine's
        // frame.
        int frame = 0, coroutineFrame = -1, callFrame = -1;
        IEnumerator<Wait> Routine()
        {
            yield return Wait.Seconds(seconds);
            coroutineFrame = frame;
        }
        void Begin()
        {
            owner.StartCoroutine(Routine());
            owner.CallAfter("call", seconds, () => callFrame = frame);
        }
        if (startedInAFrame)
        {
            owner.OnUpdate = () => { owner.OnUpdate = null; Begin(); };
            host.Step(0.5f);
        }
        else Begin();

        while (coroutineFrame < 0 && frame < 1000)
        {
            // Raised before the step, so the first frame is 1 and even a wait of zero gives a
            // frame above zero.
            frame++;
            host.Step(dt);
        }

        Assert.True(coroutineFrame > 0);
        Assert.Equal(coroutineFrame, callFrame);
    }

    public enum StopBy { Name, StopAll, Deactivate, Destroy }

    [Theory]
    [InlineData(StopBy.Name)]
    [InlineData(StopBy.StopAll)]
    [InlineData(StopBy.Deactivate)]
    [InlineData(StopBy.Destroy)]
    public void A_delayed_call_is_stopped_as_a_coroutine_is(StopBy how)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Panel");
        var owner = go.AddComponent<Probe>();
        var other = new GameObject("Other").AddComponent<Probe>();
        int calls = 0, otherCalls = 0;
        owner.CallAfter("unlock", 0.5f, () => calls++);
        other.CallAfter("unlock", 0.5f, () => otherCalls++);
        // Ten frames at the default 1/60 come to about 0.17 seconds, so both calls are still
        // pending when one is stopped.
        host.Step(10);
        switch (how)
        {
            case StopBy.Name: owner.StopCoroutine("unlock"); break;
            case StopBy.StopAll: owner.StopAllCoroutines(); break;
            case StopBy.Deactivate: go.SetActive(false); break;
            case StopBy.Destroy: Component.Destroy(go); break;
        }
        host.StepSeconds(1);
        // The call's half second ran out while the object was inactive. Activating it again and
        // stepping another second shows that the call was dropped, not merely held back.
        if (how is StopBy.Deactivate) go.SetActive(true);
        host.StepSeconds(1);

        Assert.Equal(0, calls);
        // The other owner used the same name and delay, so its single call shows that the stop
        // stayed with one component.
        Assert.Equal(1, otherCalls);
    }

    [Fact]
    public void Later_delayed_calls_allocate_nothing_and_a_used_one_does_not_stop_the_next()
    {
        using var host = new HeadlessHost();
        var owner = new GameObject("Panel").AddComponent<Probe>();
        int first = 0, second = 0;
        Action countFirst = () => first++, countSecond = () => second++;
        // Runs the whole cycle three times first, so that one-time allocations are over before the
        // measured round.
        for (int i = 0; i < 3; i++)
        {
            owner.CallAfter("first", 0.1f, countFirst);
            host.StepSeconds(0.2f);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        owner.CallAfter("first", 0.1f, countFirst);
        host.StepSeconds(0.2f);
        // Taken before the assertions and the second call, so their own allocations stay out of
        // the figure. The counter covers this thread alone.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The finished call's holder now runs the second call: stopping the first name must leave it alone.
        owner.CallAfter("second", 0.1f, countSecond);
        owner.StopCoroutine("first");
        host.StepSeconds(0.2f);

        Assert.Equal(0, allocated);
        // Three rounds of warming up and the measured one make four.
        Assert.Equal(4, first);
        Assert.Equal(1, second);
    }
}
