/*
 * Builds a busy scene on a headless host, runs it until one-time allocations are over, then checks
 * that 120 more steps allocate no managed memory on this thread. Sprites, update callbacks,
 * trigger bodies, UI images, rich text, endless tweens and coroutines all run together in the
 * measured frames. The warm-up has to come before the first counter reading.
 */
using System.Numerics;
using CapsuleCats.Engine.Tests.Support;
using CapsuleCats.TestHost;

namespace CapsuleCats.Engine.Tests.Performance;

public sealed class SteadyFrameTests
{
    [Fact]
    public void A_steady_frame_and_its_draw_list_allocate_nothing()
    {
        using var host = new HeadlessHost();
        var sprite = new Sprite("Test/Cat", "/nonexistent/Cat.png", 128, 128, new Vector2(0.5f, 0.1f), Vector4.Zero);
        int ticks = 0;
        host.Build(() =>
        {
            new GameObject("Main Camera").AddComponent<Camera>();
            for (int i = 0; i < 100; i++)
            {
                var go = new GameObject("Cat " + i);
                // A 10 by 10 grid half a unit apart, on three depths: cat 37 lands at (1, -1, 1).
                go.transform.localPosition = new Vector3(i % 10 * 0.5f - 2.5f, i / 10 * 0.5f - 2.5f, i % 3);
                go.AddComponent<SpriteRenderer>().sprite = sprite;
                go.AddComponent<Probe>().OnUpdate = () => { };
                if (i % 10 == 0) { go.AddComponent<CircleCollider2D>().isTrigger = true; go.AddComponent<Rigidbody2D>(); }
            }
            var canvas = Ui.Canvas();
            var panel = Ui.Node(canvas.transform, "Panel", new Vector2(600, 800));
            panel.AddComponent<CanvasGroup>().alpha = 0.9f;
            for (int i = 0; i < 20; i++)
            {
                Ui.Image(panel.transform, "Icon " + i, new Vector2(40, 40), new Vector2(i * 20 - 200, 0)).sprite = sprite;
                Ui.Node(panel.transform, "Label " + i, new Vector2(200, 40), new Vector2(0, i * 30 - 300)).AddComponent<Text>().text = "<color=#FFCC00>1.2K</color> <sprite=0>";
            }
            return 0;
        });
        var probes = host.FindAll<Probe>();
        // Loops(-1) keeps these tweens running through the measured frames, where a finite one
        // could end during the warm-up.
        for (int i = 0; i < 40; i++)
        {
            if (i % 2 == 0) probes[i].transform.RotateBy(360, 1 + i * 0.1f).Ease(Ease.Linear).Loops(-1, LoopType.Incremental);
            else probes[i].GetComponent<SpriteRenderer>()!.FadeTo(0.5f, 0.3f + i * 0.01f).Loops(-1, LoopType.Yoyo);
        }
        IEnumerator<Wait> Tick(float every) { while (true) { yield return Wait.Seconds(every); ticks++; } }
        for (int i = 0; i < 10; i++) probes[i].StartCoroutine(Tick(0.1f + i * 0.05f));
        host.Step(300);

        // The counter covers only the current thread, and nothing but Step may stand between its
        // two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(ticks > 0);
        // 100 cats and 20 icons make 120 commands, so exceeding that needs the labels to draw as
        // well.
        Assert.True(host.Renderer.LastCount > 120, $"only {host.Renderer.LastCount} draw commands");
        Assert.Equal(0, allocated);
    }
}
