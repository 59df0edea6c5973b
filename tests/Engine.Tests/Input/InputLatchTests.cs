/*
 * Checks what game code reads from the pointer and keys in each frame when events arrive between
 * frames. Events are queued through the host, then frames are stepped, and a probe's update
 * records what it saw. The main rule is that a press shows for at least one frame, even if its
 * release came before that frame began.
 */
using System.Numerics;
using CapsuleCats.Engine.Tests.Support;
using CapsuleCats.TestHost;

namespace CapsuleCats.Engine.Tests.Input;

public sealed class InputLatchTests
{
    /// <summary>Writes what Update saw of the pointer and the Space key each frame: d(own) h(eld) u(p), or "-".</summary>
    static List<string> Watch()
    {
        // Returned while still empty; the hook holds the same list and adds one entry a frame,
        // pointer first and key second.
        var seen = new List<string>();
        var probe = new GameObject("Watcher").AddComponent<Probe>();
        probe.OnUpdate = () =>
        {
            // Input alone would mean this test namespace, so the class is reached through Engine.
            string pointer = (Engine.Input.GetMouseButtonDown(0) ? "d" : "") + (Engine.Input.GetMouseButton(0) ? "h" : "") + (Engine.Input.GetMouseButtonUp(0) ? "u" : "");
            string key = (Engine.Input.GetKeyDown(KeyCode.Space) ? "d" : "") + (Engine.Input.GetKey(KeyCode.Space) ? "h" : "") + (Engine.Input.GetKeyUp(KeyCode.Space) ? "u" : "");
            seen.Add($"{(pointer.Length > 0 ? pointer : "-")} {(key.Length > 0 ? key : "-")}");
        };
        return seen;
    }

    [Fact]
    public void A_press_and_release_between_two_frames_become_a_press_then_a_release()
    {
        using var host = new HeadlessHost();
        var seen = Watch();

        host.PointerDown(new Vector2(10, 10));
        host.PointerUp(new Vector2(10, 10));
        host.KeyDown(KeyCode.Space);
        host.KeyUp(KeyCode.Space);
        host.Step(3);

        // The press and the release both came before the first frame, yet they are spread over
        // two: down and held in the first, up in the second, nothing in the third.
        Assert.Equal(["dh dh", "u u", "- -"], seen);
    }

    [Fact]
    public void A_held_pointer_and_key_read_as_held_until_released()
    {
        using var host = new HeadlessHost();
        var seen = Watch();

        host.PointerDown(new Vector2(10, 10));
        host.KeyDown(KeyCode.Space);
        host.Step(2);
        host.PointerUp(new Vector2(10, 10));
        host.KeyUp(KeyCode.Space);
        host.Step(2);

        // Down shows in the first frame alone, while held lasts through the second; the release
        // then reads as up for one frame and no longer as held.
        Assert.Equal(["dh dh", "h h", "u u", "- -"], seen);
    }

    [Fact]
    public void Press_key_makes_escape_the_back_key_for_exactly_one_frame()
    {
        using var host = new HeadlessHost();
        int backFrames = 0, upFrames = 0;
        new GameObject("Back").AddComponent<Probe>().OnUpdate = () =>
        {
            if (Engine.Input.BackPressed) backFrames++;
            if (Engine.Input.GetKeyUp(KeyCode.Escape)) upFrames++;
        };

        // Press and release come from this single call, so three frames are enough to see each of
        // them once and to catch a repeat.
        host.PressKey(KeyCode.Escape);
        host.Step(3);

        Assert.Equal(1, backFrames);
        Assert.Equal(1, upFrames);
    }

    [Fact]
    public void The_pointer_delta_is_the_move_since_the_last_frame()
    {
        using var host = new HeadlessHost();
        host.PointerMove(new Vector2(100, 100));
        host.Step();
        host.PointerMove(new Vector2(130, 90));
        host.Step();

        // The first move and step set the starting point, so the delta is 130 - 100 and 90 - 100,
        // not the distance from the origin.
        Assert.Equal(new Vector2(30, -10), host.Input.PointerDelta);
        Assert.Equal(new Vector2(130, 90), Engine.Input.mousePosition);
    }
}
