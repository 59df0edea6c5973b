/*
 * Runs SDKManager in a headless host and reads its log lines to see when it rechecks the
 * connection. Each test picks the starting reachability through the Start helper, lets simulated
 * time pass with StepSeconds, then compares the counts of recheck and success lines with the
 * activation counts of a probe on the SDK object. Times add up across the calls within a test, so
 * each assertion depends on all the steps before it.
 */
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;
using CapsuleCats.TestHost;

namespace CapsuleCats.Game.Tests.Services;

/// <summary>The connection watch: only a start offline is watched, every 20 s, until the internet is back once.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class ConnectivityTests : IDisposable
{
    const float Dt = 0.25f;

    /// <summary>
    /// Tells a reactivation from a first start: the engine calls OnEnable at each activation but
    /// Start only once per component.
    /// </summary>
    sealed class ActivationProbe : Component
    {
        public int Enables, Disables, Starts;
        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disables++;
        protected override void Start() => Starts++;
    }

    readonly HeadlessHost _host = new(new HeadlessHostOptions { Render = false });

    public void Dispose() => _host.Dispose();

    ActivationProbe Start(bool online)
    {
        // Reachability must be set before the scene is built, because the state met at the start
        // decides whether the watch runs.
        _host.Platform.InternetReachability = online ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
        var probe = _host.Build(() =>
        {
            var sdk = new GameObject("SDK");
            var p = sdk.AddComponent<ActivationProbe>();
            // The manager gets the same object that carries the probe, so switching that object
            // off and on shows in the counts.
            new GameObject("Services").AddComponent<SDKManager>().SDK = sdk;
            return p;
        });
        _host.Step(Dt);
        return probe;
    }

    int Rechecks => _host.Log.Count(l => l == SDKManager.RecheckLine);
    int Successes => _host.Log.Count(l => l == SDKManager.ConnectedLine);

    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork)]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork)]
    public void Online_at_start_nothing_is_ever_checked(NetworkReachability reachability)
    {
        var probe = Start(online: true);
        _host.Platform.InternetReachability = reachability;
        _host.StepSeconds(70f, Dt);
        // Going offline after the start changes nothing either.
        _host.Platform.InternetReachability = NetworkReachability.NotReachable;
        // At one check per 20 s, a running watch would have logged three times in these 70 s.
        _host.StepSeconds(70f, Dt);

        Assert.Equal(0, Rechecks);
        Assert.Equal(1, probe.Enables);
    }

    [Fact]
    public void Offline_for_fifty_seconds_checks_at_20_40_and_60_and_restarts_the_sdk_once()
    {
        var probe = Start(online: false);

        // Start has already stepped 0.25 s, so this ends at 19.75 s, just short of the first
        // check; the next second passes it at 20.75 s.
        _host.StepSeconds(19.5f, Dt);
        Assert.Equal(0, Rechecks);
        _host.StepSeconds(1f, Dt);
        Assert.Equal(1, Rechecks);
        _host.StepSeconds(20f, Dt);
        Assert.Equal(2, Rechecks);
        Assert.Equal(0, Successes);

        _host.StepSeconds(9f, Dt); // 50 s
        _host.Platform.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        _host.StepSeconds(9.5f, Dt);
        Assert.Equal(2, Rechecks);
        _host.StepSeconds(1f, Dt);
        Assert.Equal(3, Rechecks);
        Assert.Equal(1, Successes);
        // Deactivated and activated again: the activation steps ran again, the start step did not.
        Assert.Equal(2, probe.Enables);
        Assert.Equal(1, probe.Disables);
        Assert.Equal(1, probe.Starts);
        Assert.True(probe.gameObject.activeSelf);

        // Another 60 s would hold three more checks, so an unchanged count shows that the first
        // success ended the watch.
        _host.StepSeconds(60f, Dt);
        Assert.Equal(3, Rechecks);
        Assert.Equal(2, probe.Enables);
    }

    [Fact]
    public void Offline_for_good_checks_every_twenty_seconds_and_never_restarts()
    {
        var probe = Start(online: false);
        _host.StepSeconds(101f, Dt);
        Assert.Equal(5, Rechecks);
        Assert.Equal(0, Successes);
        Assert.Equal(1, probe.Enables);
    }
}
