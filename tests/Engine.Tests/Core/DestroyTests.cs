/*
 * Checks that Destroy only marks an object or component, and that the removal happens at the end
 * of the next frame to run. The tests call Destroy during an update, between frames, or from
 * inside OnDestroy, then step the host and read the calls recorded by Probe components. Together
 * they fix what can still be found before the removal, the order of the callbacks, and what is
 * left afterwards.
 */
using CapsuleCats.Engine.Tests.Support;
using CapsuleCats.TestHost;

namespace CapsuleCats.Engine.Tests.Core;

public sealed class DestroyTests
{
    [Fact]
    public void A_destroyed_object_stays_findable_for_the_rest_of_the_frame_then_goes_with_its_children()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var target = new GameObject("Target");
        var targetProbe = target.AddComponent<Probe>();
        var child = new GameObject("Child");
        child.transform.SetParent(target.transform);
        var childProbe = child.AddComponent<Probe>();
        targetProbe.Tag = "Target"; childProbe.Tag = "Child";
        targetProbe.Shared = log; childProbe.Shared = log;
        host.Step();
        // Drops what the first frame logged, so the list below holds the calls of one frame only.
        log.Clear();

        // Made before Looker, so its update runs first and Looker sees the state after Destroy. It
        // gets no shared log, so its own calls are missing from the expected list.
        var destroyer = new GameObject("Destroyer").AddComponent<Probe>();
        var looker = new GameObject("Looker").AddComponent<Probe>();
        bool seenAfterDestroy = false, aliveAfterDestroy = false;
        destroyer.OnUpdate = () => Component.Destroy(target);
        looker.OnUpdate = () =>
        {
            seenAfterDestroy = GameObject.Find("Target") != null;
            aliveAfterDestroy = !target.IsDestroyed && target.GetComponent<Probe>() != null;
            log.Add("Looker.Update");
        };
        host.Step();

        Assert.True(seenAfterDestroy);
        Assert.True(aliveAfterDestroy);
        // Updates of the frame first; then, at its end, disable the whole tree, then destroy it.
        Assert.Equal(["Target.Update", "Child.Update", "Looker.Update", "Target.OnDisable", "Child.OnDisable", "Child.OnDestroy", "Target.OnDestroy"], log);
        Assert.True(target.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Null(host.Find("Target"));
        Assert.Null(host.Find("Child"));
        Assert.Null(target.GetComponent<Probe>());
    }

    [Fact]
    public void A_destroyed_component_leaves_at_the_end_of_the_frame_and_its_object_stays()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Cat");
        var probe = go.AddComponent<Probe>();
        host.Step();

        Component.Destroy(probe);
        Assert.Same(probe, go.GetComponent<Probe>());
        host.Step();

        Assert.Null(go.GetComponent<Probe>());
        Assert.False(go.IsDestroyed);
        Assert.Equal(["OnDisable", "OnDestroy"], probe.Calls.TakeLast(2));
        // The count is taken after the removal, so one more frame shows that the component has
        // left the update loop.
        int updates = probe.Updates;
        host.Step();
        Assert.Equal(updates, probe.Updates);
    }

    [Fact]
    public void A_component_that_never_woke_gets_no_on_destroy()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Hidden");
        // Deactivated before the component is added, so Awake never runs; with no Awake there is
        // no OnDisable or OnDestroy to pair with it.
        go.SetActive(false);
        var probe = go.AddComponent<Probe>();

        Component.Destroy(go);
        host.Step();

        Assert.True(go.IsDestroyed);
        Assert.Empty(probe.Calls);
    }

    [Fact]
    public void Destroy_from_on_destroy_is_applied_in_the_same_frame()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("First");
        var second = new GameObject("Second");
        first.AddComponent<DestroyOnDestroy>().Other = second;
        host.Step();

        Component.Destroy(first);
        // A single step has to remove both: Second is queued only while First is being destroyed,
        // so the end-of-frame work must also take in what is added during it.
        host.Step();

        Assert.True(first.IsDestroyed);
        Assert.True(second.IsDestroyed);
    }

    sealed class DestroyOnDestroy : Component
    {
        public GameObject? Other { get; set; }
        protected internal override void OnDestroy() => Destroy(Other);
    }
}
