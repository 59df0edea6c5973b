/*
 * Pins down which callbacks a component gets, in what order and how often, from its creation to
 * its destruction. The tests make objects in various ways, switch them or their parents on and
 * off, step the host, and compare the list of calls that Probe keeps. In short, Awake needs an
 * active object, OnEnable also needs an enabled component, and Start waits for a frame and comes
 * once, before the first Update. Small components at the end of the tests record what Awake can
 * already see.
 */
using CapsuleCats.Engine.Tests.Support;
using CapsuleCats.TestHost;

namespace CapsuleCats.Engine.Tests.Core;

public sealed class LifecycleTests
{
    public enum Creation { Plain, Build, Template, Scene }

    [Fact]
    public void A_whole_life_runs_the_callbacks_in_engine_order_and_start_once()
    {
        using var host = new HeadlessHost();
        var probe = new GameObject("Cat").AddComponent<Probe>();
        Assert.Equal(["Awake", "OnEnable"], probe.Calls); // added to an active object: awake at once

        host.Step(2);
        // The object still takes part in the next frame, which gives the third Update, and leaves
        // at the end of it.
        Component.Destroy(probe.gameObject);
        host.Step();

        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "Update", "Update", "OnDisable", "OnDestroy"], probe.Calls);
    }

    [Theory]
    [InlineData(Creation.Plain, 2)]
    [InlineData(Creation.Build, 0)]
    [InlineData(Creation.Template, 0)]
    [InlineData(Creation.Scene, 0)]
    public void Objects_made_by_a_factory_wake_only_once_it_has_built_them(Creation how, int callsSeenInsideFactory)
    {
        using var host = new HeadlessHost();
        Probe? probe = null;
        // No count can be negative, so a factory that never ran would fail the check instead of
        // passing as 0.
        int seenInside = -1;
        void Make()
        {
            var root = new GameObject("Root");
            probe = root.AddComponent<Probe>();
            var child = new GameObject("Child");
            child.transform.SetParent(root.transform);
            // Read while the factory is still running. Outside a build AddComponent has already
            // called Awake and OnEnable, which makes 2; in the other three ways the calls are held
            // back, which makes 0.
            seenInside = probe.Calls.Count;
        }

        switch (how)
        {
            case Creation.Plain: Make(); break;
            // Build hands back what its function returns; the 0 is not used here.
            case Creation.Build: host.Build(() => { Make(); return 0; }); break;
            case Creation.Template: Component.Instantiate(new Template("Cat", () => { Make(); return probe!.gameObject; })); break;
            case Creation.Scene: host.BuildScene(Make); break;
        }

        Assert.Equal(callsSeenInsideFactory, seenInside);
        // However it was made, the probe is awake by now without a step: the held-back calls run
        // as the factory's caller finishes.
        Assert.Equal(["Awake", "OnEnable"], probe!.Calls);
    }

    [Fact]
    public void Awake_in_a_build_sees_components_added_after_it()
    {
        using var host = new HeadlessHost();
        var looker = host.Build(() =>
        {
            var go = new GameObject("Seat");
            // Added before the Probe on purpose. If Awake ran inside AddComponent, as it does
            // outside a build, the lookup would find nothing.
            var l = go.AddComponent<SiblingLooker>();
            go.AddComponent<Probe>();
            return l;
        });
        Assert.True(looker.SawProbeInAwake);
    }

    [Fact]
    public void An_inactive_object_gets_no_awake_until_activated_and_awake_and_start_happen_once()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Hidden");
        // Must come before AddComponent, which would otherwise wake the probe at once.
        go.SetActive(false);
        var probe = go.AddComponent<Probe>();
        host.Step();
        Assert.Empty(probe.Calls);

        go.SetActive(true);
        Assert.Equal(["Awake", "OnEnable"], probe.Calls);
        host.Step();
        // Off for one frame and on again adds only OnDisable, OnEnable and the next Update. Awake
        // and Start belong to the first activation and do not come back.
        go.SetActive(false);
        host.Step();
        go.SetActive(true);
        host.Step();

        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "OnDisable", "OnEnable", "Update"], probe.Calls);
    }

    [Fact]
    public void Activating_a_parent_wakes_the_children_that_are_active_themselves()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Panel");
        parent.SetActive(false);
        var shown = new GameObject("Shown");
        shown.transform.SetParent(parent.transform);
        var hidden = new GameObject("Hidden");
        hidden.transform.SetParent(parent.transform);
        // Its own flag is off, so the parent's activation must pass it by; Shown is inactive only
        // through the parent.
        hidden.SetActive(false);
        var shownProbe = shown.AddComponent<Probe>();
        var hiddenProbe = hidden.AddComponent<Probe>();

        parent.SetActive(true);

        Assert.Equal(["Awake", "OnEnable"], shownProbe.Calls);
        Assert.Empty(hiddenProbe.Calls);
        Assert.False(hidden.activeInHierarchy);
    }

    [Fact]
    public void Every_start_of_a_frame_runs_before_any_update_of_it()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var a = new GameObject("A").AddComponent<Probe>();
        var b = new GameObject("B").AddComponent<Probe>();
        // Awake and OnEnable ran before the log was attached, so the shared list begins with the
        // starts.
        a.Tag = "A"; b.Tag = "B"; a.Shared = log; b.Shared = log;

        host.Step();

        // Running A.Start and A.Update together would let A update before B has started.
        Assert.Equal(["A.Start", "B.Start", "A.Update", "B.Update"], log);
    }

    [Fact]
    public void A_component_made_during_update_starts_in_the_next_frame_before_its_first_update()
    {
        using var host = new HeadlessHost();
        Probe? made = null;
        var maker = new GameObject("Maker").AddComponent<Probe>();
        // The ??= keeps it to one object, since the maker updates again in the second frame.
        maker.OnUpdate = () => made ??= new GameObject("Made").AddComponent<Probe>();

        host.Step();
        // Waking does not wait for a frame, but the starts of this one were over when the object
        // was made.
        Assert.Equal(["Awake", "OnEnable"], made!.Calls);
        host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], made.Calls);
    }

    [Fact]
    public void A_disabled_component_gets_no_update_and_enabling_it_calls_on_enable()
    {
        using var host = new HeadlessHost();
        var probe = new GameObject("Cat").AddComponent<Probe>();
        host.Step();
        // Three frames pass without a call, and enabling again brings no second Start.
        probe.enabled = false;
        host.Step(3);
        probe.enabled = true;
        host.Step();

        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "OnDisable", "OnEnable", "Update"], probe.Calls);
    }

    [Fact]
    public void A_component_disabled_before_activation_is_awoken_but_not_enabled_until_it_is()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Cat");
        go.SetActive(false);
        var probe = go.AddComponent<Probe>();
        // The component has not woken yet, so this only sets the flag and calls nothing.
        probe.enabled = false;

        go.SetActive(true);
        host.Step();
        // Awake depends on the object being active, not on the component being enabled; OnEnable,
        // Start and Update wait for both.
        Assert.Equal(["Awake"], probe.Calls);

        probe.enabled = true;
        host.Step();
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], probe.Calls);
    }

    public enum Held { Disabled, Deactivated, ParentDeactivated }

    [Theory]
    [InlineData(Held.Disabled)]
    [InlineData(Held.Deactivated)]
    [InlineData(Held.ParentDeactivated)]
    public void A_component_held_back_before_its_first_frame_starts_only_once_it_is_back(Held how)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Panel");
        var go = new GameObject("Cat");
        go.transform.SetParent(parent.transform);
        var probe = go.AddComponent<Probe>();
        // Hides the three ways of holding back behind one switch, so the same expected calls apply
        // to each of them.
        void Hold(bool held)
        {
            switch (how)
            {
                case Held.Disabled: probe.enabled = !held; break;
                case Held.Deactivated: go.SetActive(!held); break;
                case Held.ParentDeactivated: parent.SetActive(!held); break;
            }
        }

        // Comes before any step, so Start is still pending. OnDisable answers the OnEnable that
        // has already run.
        Hold(true);
        host.Step(3);
        Assert.Equal(["Awake", "OnEnable", "OnDisable"], probe.Calls);

        Hold(false);
        // The pending Start was kept, not lost: it runs in the first of these frames, ahead of
        // that frame's Update.
        host.Step(2);
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnEnable", "Start", "Update", "Update"], probe.Calls);
    }

    [Fact]
    public void Pause_and_quit_reach_every_live_component_and_quit_only_once()
    {
        using var host = new HeadlessHost();
        var a = new GameObject("A").AddComponent<Probe>();
        var inactive = new GameObject("B");
        var b = inactive.AddComponent<Probe>();
        inactive.SetActive(false); // awoken, then deactivated: still live

        host.Pause(true);
        host.Pause(false);
        host.Quit();
        host.Quit();

        Assert.Equal(["Pause", "Resume", "Quit"], a.Calls.Skip(2));
        // Skips one call more than for A, because deactivating B added an OnDisable after Awake
        // and OnEnable.
        Assert.Equal(["Pause", "Resume", "Quit"], b.Calls.Skip(3));
    }

    public enum UpdateShape { None, Own, Inherited, OverriddenAgain }

    [Theory]
    [InlineData(UpdateShape.None, false, 0)]
    [InlineData(UpdateShape.Own, true, 3)]
    [InlineData(UpdateShape.Inherited, true, 3)]
    [InlineData(UpdateShape.OverriddenAgain, true, 6)]
    public void Only_components_whose_type_overrides_update_join_the_frame(UpdateShape shape, bool joins, int updates)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Counted");
        // Held as the base type, so the four shapes are checked through the same counters.
        Counter c = shape switch
        {
            UpdateShape.None => go.AddComponent<StartsOnly>(),
            UpdateShape.Own => go.AddComponent<CountsOwn>(),
            UpdateShape.Inherited => go.AddComponent<CountsInherited>(),
            _ => go.AddComponent<CountsTwice>(),
        };

        host.Step(3);

        Assert.Equal(joins, c.HasUpdate);
        // Three frames give 3 updates, or 6 where the override counts once itself and once through
        // its base.
        Assert.Equal(updates, c.Updates);
        Assert.Equal(1, c.Starts);
    }

    /// <summary>
    /// Does not override Update, so a type that adds nothing to it stays out of the update loop but
    /// still gets its Start.
    /// </summary>
    abstract class Counter : Component
    {
        public int Updates, Starts;
        protected internal override void Start() => Starts++;
    }
    sealed class StartsOnly : Counter;
    class CountsOwn : Counter { protected internal override void Update() => Updates++; }
    /// <summary>
    /// Declares no Update itself, so the check for an override has to take in base classes too.
    /// </summary>
    sealed class CountsInherited : CountsOwn;
    sealed class CountsTwice : CountsOwn { protected internal override void Update() { base.Update(); Updates++; } }

    [Fact]
    public void A_component_that_is_already_disabled_gets_no_second_on_disable_when_its_object_goes()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Cat");
        var probe = go.AddComponent<Probe>();
        host.Step();

        probe.enabled = false;
        // Neither line brings a call, because the component's own flag stays off throughout.
        // OnDestroy still comes at the end, as the probe did wake.
        go.SetActive(false);
        go.SetActive(true);
        Component.Destroy(go);
        host.Step();

        Assert.Equal(["Awake", "OnEnable", "Start", "Update", "OnDisable", "OnDestroy"], probe.Calls);
    }

    [Fact]
    public void Pausing_or_resuming_twice_tells_the_components_once()
    {
        using var host = new HeadlessHost();
        var probe = new GameObject("Cat").AddComponent<Probe>();

        host.Pause(true);
        // The host is already paused, so this changes nothing; only a change of state is passed
        // on.
        host.Pause(true);
        host.Pause(false);
        host.Pause(false);

        Assert.Equal(["Pause", "Resume"], probe.Calls.Skip(2));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_instance_wakes_under_its_parent_and_not_at_all_under_an_inactive_one(bool parentActive)
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Board");
        parent.SetActive(parentActive);
        // The factory knows nothing of the parent, so Instantiate has to attach the object before
        // waking it.
        var template = new Template("Cat", () => { var go = new GameObject("Cat"); go.AddComponent<ParentLooker>(); return go; });

        var made = Component.Instantiate(template, parent.transform).GetComponent<ParentLooker>()!;

        // Under an inactive parent the new object is not active in the hierarchy, so Awake must
        // not run.
        Assert.Equal(parentActive, made.Awoken);
        if (parentActive) Assert.Same(parent.transform, made.ParentInAwake);
        Assert.Same(parent.transform, made.transform.parent);
    }

    sealed class ParentLooker : Component
    {
        public bool Awoken { get; private set; }
        public Transform? ParentInAwake { get; private set; }
        /// <summary>
        /// Keeps the parent as it was during Awake. Reading it after Instantiate could not tell
        /// whether it was attached before or after waking.
        /// </summary>
        protected internal override void Awake() { Awoken = true; ParentInAwake = transform.parent; }
    }

    sealed class SiblingLooker : Component
    {
        public bool SawProbeInAwake { get; private set; }
        protected internal override void Awake() => SawProbeInAwake = GetComponent<Probe>() != null;
    }
}
