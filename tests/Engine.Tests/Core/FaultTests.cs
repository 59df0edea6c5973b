/*
 * Makes game code throw at one chosen stage and checks that the engine reports it once and carries
 * on. The theory builds one scene for all stages, arms a single Faulty component or callback, sets
 * off the stage, and then counts reports, frames and the calls that reached the other components.
 * The last test covers the host's default, where the fault leaves Step as an EngineException.
 */
using System.Numerics;
using CapsuleCats.Engine.Tests.Support;
using CapsuleCats.TestHost;

namespace CapsuleCats.Engine.Tests.Core;

/// <summary>An exception in game code is reported once, and the frame, the other components and later frames go on.</summary>
public sealed class FaultTests
{
    public enum Stage { Start, Update, Coroutine, TweenComplete, UiPress, ColliderPress, TriggerEnter, OnDisable, OnDestroy, Pause, Quit }

    /// <summary>
    /// Takes in each member of the enum, so a new stage becomes a case by itself. It then needs a
    /// trigger in the switch below, unless an ordinary frame reaches it, or no exception is caught
    /// and the test fails.
    /// </summary>
    public static TheoryData<Stage> Stages() => new(Enum.GetValues<Stage>());

    [Theory]
    [MemberData(nameof(Stages))]
    public void A_fault_is_reported_once_and_everything_else_goes_on(Stage stage)
    {
        // With the default options the exception would come out of Step, and nothing after it
        // could be checked.
        using var host = new HeadlessHost(new HeadlessHostOptions { ThrowOnException = false });
        var caught = new List<Exception>();
        host.World.ExceptionCaught += caught.Add;
        int ends = 0;
        host.World.EndOfFrame += () => ends++;
        new GameObject("Main Camera").AddComponent<Camera>().transform.localPosition = new Vector3(0, 0, -10);

        var go = new GameObject("Faulty");
        go.AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
        var faulty = go.AddComponent<Faulty>();
        // The press at the origin meets both this collider and the panel. Only one of the two
        // Faulty components is armed, since each keeps its own thrown flag and two armed ones
        // could report twice.
        if (stage != Stage.UiPress) faulty.At = stage;
        var sibling = go.AddComponent<Probe>(); // after the faulty one: its calls come later
        var bystander = new GameObject("Bystander").AddComponent<Probe>();
        var canvas = Ui.Canvas();
        var ui = Ui.Image(canvas.transform, "Panel", new Vector2(720, 1280)).gameObject.AddComponent<Faulty>();
        if (stage == Stage.UiPress) ui.At = stage;
        var sensor = new GameObject("Sensor");
        // Far enough from the faulty box at the origin that no trigger fires until the
        // TriggerEnter case moves the box to 19.5, where the two overlap.
        sensor.transform.localPosition = new Vector3(20, 0, 0);
        sensor.AddComponent<BoxCollider2D>().isTrigger = true;
        sensor.AddComponent<Rigidbody2D>();
        host.Step();

        // Start and Update have no case because they have already thrown in the step above.
        switch (stage)
        {
            // The routine yields once before it throws, so the fault comes from a resumed
            // coroutine and not from this call.
            case Stage.Coroutine: faulty.StartCoroutine(Faulty.Throwing()); break;
            case Stage.TweenComplete: go.transform.ScaleTo(2, 0.01f).OnComplete(() => throw new InvalidOperationException("tween")); break;
            case Stage.UiPress: case Stage.ColliderPress: host.PointerDown(host.WorldToScreen(Vector2.Zero)); break;
            case Stage.TriggerEnter: go.transform.localPosition = new Vector3(19.5f, 0, 0); break;
            case Stage.OnDisable: go.SetActive(false); break;
            case Stage.OnDestroy: Component.Destroy(go); break;
            case Stage.Pause: host.Pause(true); break;
            case Stage.Quit: host.Quit(); break;
        }
        host.Step(3);

        Assert.Single(caught);
        Assert.Equal(stage == Stage.Quit ? 5 : 4, ends); // a quit runs the end-of-frame work once more
        // One frame before the switch and three after it: the bystander missed none, not even the
        // one with the fault.
        Assert.Equal(4, bystander.Updates);
        Assert.Equal(4, Time.frameCount);
        switch (stage)
        {
            // The sibling sits after the faulty component on the same object, so its call shows
            // that the fault did not cut the walk short.
            case Stage.OnDisable: Assert.Contains("OnDisable", sibling.Calls); break;
            case Stage.OnDestroy:
                Assert.True(go.IsDestroyed);
                Assert.Equal(["OnDisable", "OnDestroy"], sibling.Calls.TakeLast(2));
                break;
            case Stage.Pause: Assert.Equal(["Pause"], bystander.Calls.Where(c => c == "Pause")); break;
            case Stage.Quit: Assert.Equal(["Quit"], bystander.Calls.Where(c => c == "Quit")); break;
        }
    }

    [Fact]
    public void In_tests_a_fault_stops_the_step_and_names_where_it_happened()
    {
        using var host = new HeadlessHost();
        new GameObject("Faulty").AddComponent<Faulty>().At = Stage.Update;

        var ex = Assert.Throws<EngineException>(() => host.Step());

        Assert.Contains("Faulty.Update on 'Faulty'", ex.Message);
        Assert.IsType<InvalidOperationException>(ex.InnerException);
    }

    /// <summary>Throws once, at the stage it is told.</summary>
    sealed class Faulty : Component, IPointerDownHandler
    {
        /// <summary>
        /// Matches no stage. The enum's default value is Start, so without this an unarmed
        /// component would throw in its first frame.
        /// </summary>
        public Stage At { get; set; } = (Stage)(-1);
        bool _thrown;

        void Fail(Stage stage)
        {
            // Update comes round each frame, so without the flag one armed component would be
            // reported four times. The flag is set before the throw, as nothing after it runs.
            if (At != stage || _thrown) return;
            _thrown = true;
            throw new InvalidOperationException(stage.ToString());
        }

        public static IEnumerator<Wait> Throwing()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("coroutine");
        }

        protected internal override void Start() => Fail(Stage.Start);
        protected internal override void Update() => Fail(Stage.Update);
        public void OnPointerDown(PointerEventData e) => Fail(Stage.UiPress);
        protected internal override void OnMouseDown() => Fail(Stage.ColliderPress);
        protected internal override void OnTriggerEnter2D(Collider2D other) => Fail(Stage.TriggerEnter);
        protected internal override void OnDisable() => Fail(Stage.OnDisable);
        protected internal override void OnDestroy() => Fail(Stage.OnDestroy);
        protected internal override void OnApplicationPause(bool paused) => Fail(Stage.Pause);
        protected internal override void OnApplicationQuit() => Fail(Stage.Quit);
    }
}
