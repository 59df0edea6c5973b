/*
 * Checks the lookup of components that a scene registers by type through the static services. Find
 * answers null where Get throws, and both are tried against a component that was never added, is
 * alive, or was added and then destroyed. The other tests cover the key used for a lookup and the
 * separation between the worlds of two hosts.
 */
using CapsuleCats.Engine.Tests.Support;
using CapsuleCats.TestHost;

namespace CapsuleCats.Engine.Tests.Core;

/// <summary>What a scene builder sets up by type, and what a component gets when it asks for it.</summary>
public sealed class SceneServicesTests
{
    public enum SetUp { Never, Live, Destroyed }

    [Theory]
    [InlineData(SetUp.Never, false)]
    [InlineData(SetUp.Live, true)]
    [InlineData(SetUp.Destroyed, false)]
    public void A_component_set_up_with_the_scene_is_found_until_it_is_destroyed(SetUp setUp, bool found)
    {
        using var host = new HeadlessHost();
        var probe = new GameObject("Probe").AddComponent<Probe>();
        if (setUp != SetUp.Never) Component.Services.Add(probe);
        if (setUp == SetUp.Destroyed)
        {
            // Destroys the object that carries the probe and never takes the probe out of the
            // services, so the lookup itself must stop answering for it once the step has carried
            // out the destroy.
            Component.Destroy(probe.gameObject);
            host.Step();
        }

        Assert.Equal(found ? probe : null, Component.Services.Find<Probe>());
        if (found) Assert.Same(probe, Component.Services.Get<Probe>());
        else
        {
            // The error names the type asked for, which tells the caller what the scene failed to
            // set up.
            var error = Assert.Throws<InvalidOperationException>(() => Component.Services.Get<Probe>());
            Assert.Contains(nameof(Probe), error.Message);
        }
    }

    [Fact]
    public void Lookups_go_by_the_type_it_was_set_up_as_and_a_later_one_replaces_it()
    {
        using var host = new HeadlessHost();
        var first = new GameObject("First").AddComponent<Probe>();
        var second = new GameObject("Second").AddComponent<Probe>();
        Component.Services.Add(first);
        Component.Services.Add(second);

        Assert.Same(second, Component.Services.Get<Probe>());
        // Two probes were added, yet asking for the broader Component type gives null: a lookup
        // does not search by base type.
        Assert.Null(Component.Services.Find<Component>());
        Assert.Null(Component.Services.Find<Camera>());
    }

    [Fact]
    public void Each_world_has_its_own_services()
    {
        Probe probe;
        // The world is kept in a variable because the static services answer for the new host once
        // the next one exists.
        World first;
        using (var host = new HeadlessHost())
        {
            first = host.World;
            probe = new GameObject("Probe").AddComponent<Probe>();
            Component.Services.Add(probe);
        }
        using var next = new HeadlessHost();

        Assert.Null(Component.Services.Find<Probe>());
        Assert.Same(probe, first.Services.Find<Probe>());
    }
}
