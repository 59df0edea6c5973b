using System.Numerics;
using CapsuleCats.Engine.Tests.Support;
using CapsuleCats.TestHost;

namespace CapsuleCats.Engine.Tests.Core;

/// <summary>One frame runs its stages in a fixed order; each stage here writes its name to one shared log.</summary>
public sealed class FrameOrderTests
{
    const int LoadedScene = 1, UnloadedScene = 2;

    [Fact]
    public void A_frame_runs_loads_input_starts_updates_coroutines_tweens_triggers_destroys_unloads_then_its_end()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        new GameObject("Main Camera").AddComponent<Camera>().transform.localPosition = new Vector3(0, 0, -10);

        SceneManager.Register(LoadedScene, "Loaded", () => new GameObject("Newcomer").AddComponent<Stage>().Init(log, "load"));
        SceneManager.Register(UnloadedScene, "Unloaded", () => new GameObject("Leaver").AddComponent<Stage>().Init(log, "unload"));
        host.Load(UnloadedScene, LoadSceneMode.Additive);

        var canvas = Ui.Canvas();
        Ui.Image(canvas.transform, "Backdrop", new Vector2(720, 1280)).gameObject.AddComponent<Stage>().Init(log, "ui");
        var button = new GameObject("Button");
        button.AddComponent<BoxCollider2D>().size = new Vector2(2, 2);
        button.AddComponent<Stage>().Init(log, "collider");

        var sensor = new GameObject("Sensor");
        sensor.transform.localPosition = new Vector3(-20, 0, 0); // away from the press
        sensor.AddComponent<BoxCollider2D>().isTrigger = true;
        sensor.AddComponent<Rigidbody2D>();
        sensor.AddComponent<Stage>().Init(log, "trigger");
        var ball = new GameObject("Ball");
        ball.transform.localPosition = new Vector3(50, 0, 0);
        ball.AddComponent<CircleCollider2D>();

        var victim = new GameObject("Victim").AddComponent<Stage>().Init(log, "destroy");
        var updater = new GameObject("Updater").AddComponent<Stage>().Init(log, "update");
        float tweened = 0;
        TweenExtensions.To(updater.gameObject, () => tweened, v => { tweened = v; log.Add("tween"); }, 1, 10);
        IEnumerator<Wait> Routine() { while (true) { log.Add("coroutine"); yield return Wait.NextFrame; } }
        updater.StartCoroutine(Routine());
        int frameAtUpdate = -1, frameAtEnd = -1;
        updater.OnUpdate = () => frameAtUpdate = Time.frameCount;
        host.World.EndOfFrame += () => { log.Add("end of frame"); frameAtEnd = Time.frameCount; };
        host.Step(2);

        // Everything the next frame will see is set up between frames, as a backend frame would leave it.
        SceneManager.LoadSceneAsync(LoadedScene, LoadSceneMode.Additive);
        SceneManager.UnloadSceneAsync(UnloadedScene);
        host.PointerDown(host.WorldToScreen(Vector2.Zero));
        ball.transform.localPosition = new Vector3(-19.5f, 0, 0);
        updater.OnUpdate = () => { frameAtUpdate = Time.frameCount; Component.Destroy(victim.gameObject); };
        log.Clear();
        host.Step();

        Assert.Equal(
            ["load Awake", "ui down", "collider down", "load Start", "update", "coroutine", "tween",
             "trigger enter", "destroy OnDestroy", "unload OnDestroy", "end of frame"],
            log.Where(e => !e.StartsWith("load Update", StringComparison.Ordinal)));
        Assert.Contains("load Update", log); // the newcomer updates in its first frame too, after its start
        Assert.Equal(2, frameAtUpdate); // frames completed before this one
        Assert.Equal(3, frameAtEnd); // at its end this frame counts as completed
    }

    /// <summary>Logs the stages it takes part in: its start, update, destroy, pointer presses and trigger entries.</summary>
    sealed class Stage : Component, IPointerDownHandler
    {
        List<string> _log = null!;
        string _tag = "";
        public Action? OnUpdate { get; set; }

        public Stage Init(List<string> log, string tag)
        {
            _log = log;
            _tag = tag;
            return this;
        }

        // Only the scene's newcomer is built before its awake; the others wake before Init tags them.
        protected internal override void Awake() { if (_tag == "load") _log.Add("load Awake"); }

        protected internal override void Start() { if (_tag == "load") _log.Add("load Start"); }

        protected internal override void Update()
        {
            if (_tag == "update") _log.Add("update");
            if (_tag == "load") _log.Add("load Update");
            OnUpdate?.Invoke();
        }

        protected internal override void OnDestroy() { if (_tag is "destroy" or "unload") _log.Add(_tag + " OnDestroy"); }
        protected internal override void OnMouseDown() => _log.Add(_tag + " down");
        public void OnPointerDown(PointerEventData e) => _log.Add(_tag + " down");
        protected internal override void OnTriggerEnter2D(Collider2D other) => _log.Add(_tag + " enter");
    }
}
