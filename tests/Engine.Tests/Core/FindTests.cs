/*
 * Checks which objects and components the lookups return when something in the hierarchy is
 * inactive. The two theories share MakeNested, which hides the button itself, its parent or
 * nothing, and search the whole world. The last test searches from an object up and down a
 * three-level tree.
 */
using CapsuleCats.Engine.Tests.Support;
using CapsuleCats.TestHost;

namespace CapsuleCats.Engine.Tests.Core;

public sealed class FindTests
{
    /// <summary>
    /// Parent leaves the child's own active flag on, so a lookup that read only that flag would
    /// wrongly find it.
    /// </summary>
    public enum Hidden { Nothing, Self, Parent }

    /// <summary>
    /// Hiding comes after the component is added, so the probe has already woken and is left out
    /// only for being inactive.
    /// </summary>
    static GameObject MakeNested(Hidden hidden)
    {
        var parent = new GameObject("Panel");
        var child = new GameObject("Button");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Probe>();
        if (hidden == Hidden.Self) child.SetActive(false);
        if (hidden == Hidden.Parent) parent.SetActive(false);
        return child;
    }

    [Theory]
    [InlineData(Hidden.Nothing, true)]
    [InlineData(Hidden.Self, false)]
    [InlineData(Hidden.Parent, false)]
    public void Find_by_name_sees_only_objects_active_in_the_hierarchy(Hidden hidden, bool found)
    {
        using var host = new HeadlessHost();
        var child = MakeNested(hidden);
        Assert.Equal(found ? child : null, GameObject.Find("Button"));
    }

    [Theory]
    [InlineData(Hidden.Nothing, false, true)]
    [InlineData(Hidden.Self, false, false)]
    [InlineData(Hidden.Parent, false, false)]
    [InlineData(Hidden.Self, true, true)]
    [InlineData(Hidden.Parent, true, true)]
    public void Find_object_of_type_includes_inactive_objects_only_when_asked(Hidden hidden, bool includeInactive, bool found)
    {
        using var host = new HeadlessHost();
        var child = MakeNested(hidden);
        var probe = Component.FindObjectOfType<Probe>(includeInactive);
        Assert.Equal(found ? child.GetComponent<Probe>() : null, probe);
        // The single and the list lookup must agree: one match or an empty list, not null.
        Assert.Equal(found ? 1 : 0, Component.FindObjectsOfType<Probe>(includeInactive).Count);
    }

    [Fact]
    public void Component_lookups_walk_children_and_parents()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        var mid = new GameObject("Mid");
        mid.transform.SetParent(root.transform);
        var leaf = new GameObject("Leaf");
        leaf.transform.SetParent(mid.transform);
        var atRoot = root.AddComponent<Probe>();
        // Two levels below the root, so the lookup has to go past Mid, which has no such
        // component.
        var atLeaf = leaf.AddComponent<Collector>();

        Assert.Same(atLeaf, root.GetComponentInChildren<Collector>());
        Assert.Same(atRoot, leaf.GetComponentInParent<Probe>());
        Assert.Same(mid.transform, root.transform.Find("Mid"));
        // The downward search skips inactive objects by default, the same rule as the world-wide
        // one.
        leaf.SetActive(false);
        Assert.Null(root.GetComponentInChildren<Collector>());
        Assert.Same(atLeaf, root.GetComponentInChildren<Collector>(includeInactive: true));
    }

    /// <summary>
    /// A type of its own, so the search from the root cannot be satisfied by the Probe there.
    /// </summary>
    sealed class Collector : Component;
}
