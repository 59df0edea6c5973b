/*
 * Exercises a pooled template from build to reuse: an object is instantiated, altered, destroyed
 * and asked for again. The helper builds a root with a probe, a counter, a visible picture child
 * and an inactive child, so a reset has parts, values and flags to restore. The host must step for
 * deferred destroys to land, while an immediate destroy lets a test reuse the object between two
 * frames. The tests check the restored state, work left over from the previous life, and the cases
 * where nothing is kept.
 */
using System.Numerics;
using CapsuleCats.Engine.Tests.Support;
using CapsuleCats.TestHost;

namespace CapsuleCats.Engine.Tests.Core;

/// <summary>A pooled template hands a destroyed object out again, as the template built it and woken anew.</summary>
public sealed class PooledTemplateTests
{
    /// <summary>Keeps a counter that its life changes; puts it back on reuse.</summary>
    sealed class Counter : Component
    {
        public int Count;
        public int Reuses;
        /// <summary>
        /// Shows that the reset of built state does not cover a component's own fields: Count goes
        /// back here, while Reuses is left to grow and so counts the calls to this hook.
        /// </summary>
        protected internal override void OnReuse()
        {
            Count = 0;
            Reuses++;
        }
    }

    /// <summary>
    /// The log is handed over inside the build, so a reused object still writes to the list it was
    /// built with, which lets a test read its second life.
    /// </summary>
    static Template Pooled(List<string> log) => new("Thing", pooled: true, build: () =>
    {
        var root = new GameObject("Thing");
        root.AddComponent<Probe>().Shared = log;
        root.AddComponent<Counter>();
        var picture = new GameObject("Picture");
        picture.transform.SetParent(root.transform);
        picture.transform.localPosition = new Vector3(0, 1, 0);
        var renderer = picture.AddComponent<SpriteRenderer>();
        renderer.color = new Color(1, 0.5f, 0.25f, 1);
        renderer.sortingOrder = 3;
        var hidden = new GameObject("Hidden");
        hidden.transform.SetParent(root.transform);
        hidden.SetActive(false);
        return root;
    });

    [Fact]
    public void A_destroyed_object_comes_back_as_built_and_lives_its_lifecycle_again()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var template = Pooled(log);
        var parent = new GameObject("Board");
        var first = host.Build(() => Component.Instantiate(template, parent.transform));
        host.Step();

        // A life that changes everything it can: names, flags, places, looks, an added part and child, a child gone.
        var picture = first.transform.Find("Picture")!;
        var hidden = first.transform.Find("Hidden")!;
        first.name = "Renamed";
        first.GetComponent<Counter>()!.Count = 7;
        picture.localPosition = new Vector3(5, 5, 5);
        picture.localScale = new Vector3(2, 2, 2);
        picture.localRotationZ = 45;
        var renderer = picture.gameObject.GetComponent<SpriteRenderer>()!;
        renderer.color = Color.white.WithAlpha(0);
        renderer.sortingOrder = 99;
        renderer.enabled = false;
        hidden.gameObject.SetActive(true);
        first.AddComponent<BoxCollider2D>();
        // The counter is destroyed on its own, ahead of its object, so the reuse also has to bring
        // back a component that the first life lost.
        Component.Destroy(first.GetComponent<Counter>());
        host.Step();
        Assert.Null(first.GetComponent<Counter>());
        var stray = new GameObject("Stray");
        stray.transform.SetParent(first.transform);
        // Destroyed at once and before its root, so the picture is already gone when the root goes
        // back to the template.
        host.World.DestroyImmediate(picture.gameObject);
        Component.Destroy(first);
        host.Step();

        Assert.True(first.IsDestroyed);
        Assert.Equal(1, template.SpareCount);
        // While it waits as a spare, the object must be out of reach: not under its old parent,
        // not found by name, and its components not found even when inactive ones are included.
        Assert.Empty(parent.transform.children);
        Assert.Null(GameObject.Find("Renamed"));
        Assert.Null(host.World.FindObjectOfType<Counter>(includeInactive: true));
        // Drops the calls of the first life, so the list compared at the end holds just those made
        // after reuse.
        log.Clear();

        var again = Component.Instantiate(template, parent.transform);
        host.Step();

        Assert.Same(first, again);
        Assert.Equal(0, template.SpareCount);
        Assert.False(again.IsDestroyed);
        Assert.Equal("Thing", again.name);
        Assert.Same(parent.transform, again.transform.parent);
        Assert.Equal(["Picture", "Hidden"], again.transform.children.Select(c => c.gameObject.name));
        Assert.False(again.transform.Find("Hidden")!.gameObject.activeSelf);
        Assert.Null(again.GetComponent<BoxCollider2D>());
        Assert.True(stray.IsDestroyed);
        var back = again.transform.Find("Picture")!;
        // The child is the same instance, not a rebuilt one, so the picture and renderer
        // references taken in the first life can be used to check the restored values.
        Assert.Same(picture, back);
        Assert.True(back.gameObject.activeInHierarchy);
        Assert.Equal(new Vector3(0, 1, 0), back.localPosition);
        Assert.Equal(Vector3.One, back.localScale);
        Assert.Equal(0f, back.localRotationZ);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 1), renderer.color);
        Assert.Equal(3, renderer.sortingOrder);
        Assert.True(renderer.enabled);
        var counter = again.GetComponent<Counter>()!;
        // Count was 7 and is 0 again, and Reuses is 1: the hook did not run for the first build
        // and ran once for the reuse, although the counter had been destroyed separately.
        Assert.Equal((0, 1), (counter.Count, counter.Reuses));
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], log);
    }

    [Fact]
    public void Nothing_of_an_object_s_last_life_runs_on_into_its_next()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var template = Pooled(log);
        var first = host.Build(() => Component.Instantiate(template));
        host.Step();
        var probe = first.GetComponent<Probe>()!;
        var ran = 0;
        // Leaves two pieces of work pending, a call and a move of one second each, with no frame
        // stepped before the object is destroyed.
        probe.CallAfter("late", 1f, () => ran++);
        first.transform.LocalMoveTo(new Vector3(10, 0, 0), 1f);
        // Destroyed and handed out again between two frames: the frame's list still held the old life.
        host.World.DestroyImmediate(first);

        // The probe is the same instance in both lives, so its update count carries on and has to
        // be measured as a difference.
        int updatesBefore = probe.Updates;
        var again = Component.Instantiate(template);
        // Two seconds outlast both one-second jobs, so a surviving call would raise ran and a
        // surviving move would shift the position away from zero.
        int frames = host.StepSeconds(2f);

        Assert.Same(first, again);
        Assert.Equal(0, ran);
        Assert.Equal(Vector3.Zero, again.transform.localPosition);
        // One Update a frame: the reused object's components joined the frame once.
        Assert.Equal(frames, probe.Updates - updatesBefore);
    }

    [Fact]
    public void An_object_destroyed_with_its_parent_is_not_kept_and_a_plain_template_keeps_nothing()
    {
        using var host = new HeadlessHost();
        var template = Pooled([]);
        var plain = new Template("Plain", () => new GameObject("Plain"));
        var parent = new GameObject("Board");
        var child = host.Build(() => Component.Instantiate(template, parent.transform));
        var loose = host.Build(() => Component.Instantiate(plain));
        // Destroys the parent, not the child itself. In the first test the object also had a
        // parent but was destroyed directly, and there the template kept it.
        Component.Destroy(parent);
        Component.Destroy(loose);
        host.Step();

        Assert.True(child.IsDestroyed);
        Assert.Equal(0, template.SpareCount);
        Assert.Equal(0, plain.SpareCount);
        // With no spare to hand out, the plain template has to build a new object.
        Assert.NotSame(loose, host.Build(() => Component.Instantiate(plain)));
    }
}
