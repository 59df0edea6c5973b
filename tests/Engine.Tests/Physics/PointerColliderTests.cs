/*
 * Checks which collider receives pointer events when boxes overlap, when a drag leaves the pressed
 * box, and when a collider is disabled or its object inactive. Each test makes a host with a
 * camera, places boxes that carry a Contacts recorder, plays a tap or drag in world coordinates
 * and reads the recorded events.
 */
using System.Numerics;
using CapsuleCats.Engine.Tests.Support;
using CapsuleCats.TestHost;

namespace CapsuleCats.Engine.Tests.Physics;

public sealed class PointerColliderTests
{
    /// <summary>
    /// The box is 2 by 2, so one placed at x -3 spans -4 to -2.
    /// </summary>
    static Contacts MakeBox(string name, Vector3 at)
    {
        var go = new GameObject(name);
        go.transform.localPosition = at;
        go.AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
        return go.AddComponent<Contacts>();
    }

    /// <summary>
    /// The camera sits at z -10, which makes a smaller z nearer and therefore on top.
    /// </summary>
    static HeadlessHost HostWithCamera()
    {
        var host = new HeadlessHost();
        new GameObject("Main Camera").AddComponent<Camera>().transform.localPosition = new Vector3(0, 0, -10);
        return host;
    }

    [Theory]
    [InlineData(0f, -1f, "B")]
    [InlineData(-1f, 0f, "A")]
    [InlineData(2f, 1f, "B")]
    [InlineData(0f, 0f, "B")] // a tie goes to the later one
    public void Press_drag_and_release_go_to_the_topmost_collider_only(float zA, float zB, string top)
    {
        using var host = HostWithCamera();
        var a = MakeBox("A", new Vector3(0, 0, zA));
        var b = MakeBox("B", new Vector3(0, 0, zB));
        var (winner, loser) = top == "A" ? (a, b) : (b, a);

        // The drag ends at (0.5, 0.5), still inside both boxes, so depth alone decides between
        // them.
        host.DragWorld(Vector2.Zero, new Vector2(0.5f, 0.5f), steps: 3);

        Assert.Equal("Down", winner.Events[0]);
        Assert.Equal("Up", winner.Events[^1]);
        Assert.Equal(3, winner.Count("Drag")); // one per held frame after the press
        Assert.Empty(loser.Events);
    }

    [Fact]
    public void The_release_goes_to_the_collider_that_got_the_press_wherever_it_happens()
    {
        using var host = HostWithCamera();
        var left = MakeBox("Left", new Vector3(-3, 0, 0));
        var right = MakeBox("Right", new Vector3(3, 0, 0));

        // The pointer is released at the centre of Right, which must stay silent because the press
        // began on Left.
        host.DragWorld(new Vector2(-3, 0), new Vector2(3, 0), steps: 5);

        Assert.Equal(1, left.Count("Down"));
        Assert.Equal(1, left.Count("Up"));
        Assert.Empty(right.Events);
    }

    [Fact]
    public void Disabled_or_inactive_colliders_do_not_catch_the_press()
    {
        using var host = HostWithCamera();
        // Below is the farthest of the three, so it gets the tap only if both nearer boxes are
        // skipped.
        var below = MakeBox("Below", new Vector3(0, 0, 1));
        var disabled = MakeBox("Disabled", new Vector3(0, 0, -1));
        disabled.GetComponent<BoxCollider2D>()!.enabled = false;
        var hidden = MakeBox("Hidden", new Vector3(0, 0, -2));
        hidden.gameObject.SetActive(false);

        host.TapWorld(Vector2.Zero);

        Assert.Equal(["Down", "Up"], below.Events);
        Assert.Empty(disabled.Events);
        Assert.Empty(hidden.Events);
        Assert.Null(host.World.Physics.OverlapPoint(new Vector2(5, 5)));
    }
}
