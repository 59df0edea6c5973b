/*
 * Builds a headless, warmed-up world whose load is set by three counts. Build first creates a
 * camera and the objects inside the host's build callback, then hands tweens and coroutines out to
 * the objects' Bob components in turn, and finally runs frames before returning the host. The
 * caller owns that host and must dispose it.
 */
using System.Numerics;
using CapsuleCats.Engine;
using CapsuleCats.TestHost;

namespace CapsuleCats.Benchmarks;

/// <summary>
/// A world as busy as the game's board at its fullest: objects with small updates, half of them drawn,
/// endless tweens and coroutines that mostly wait.
/// </summary>
public static class BusyWorld
{
    public const float Frame = 1f / 60f;

    static readonly Sprite s_sprite = new("Bench/Cat", "/nonexistent/Cat.png", 128, 128, new Vector2(0.5f, 0.1f), Vector4.Zero);

    public static HeadlessHost Build(int objects, int tweens, int coroutines, int warmFrames = 600)
    {
        var host = new HeadlessHost(new HeadlessHostOptions { Render = false });
        host.Build(() =>
        {
            new GameObject("Main Camera").AddComponent<Camera>();
            for (int i = 0; i < objects; i++)
            {
                var go = new GameObject("Cat " + i);
                // Rows of 25: object 30 is column 5, row 1, so x = -1.5, y = -2.7, z = 0.03.
                go.transform.localPosition = new Vector3(i % 25 * 0.2f - 2.5f, i / 25 * 0.3f - 3f, i * 0.001f);
                go.AddComponent<Bob>().Phase = i * 0.1f;
                if (i % 2 == 0) go.AddComponent<SpriteRenderer>().sprite = s_sprite;
            }
            return 0;
        });
        var bobs = host.World.FindObjectsOfType<Bob>();
        for (int i = 0; i < tweens; i++)
        {
            // The modulo needs at least one object when tweens or coroutines are asked for; with
            // zero of them the loops never run.
            var t = bobs[i % bobs.Count].transform;
            if (i % 2 == 0) t.RotateBy(360, 1.5f + i * 0.01f).Ease(Ease.Linear).Loops(-1, LoopType.Incremental);
            else t.ScaleTo(1.2f, 0.4f + i * 0.005f).Ease(Ease.InOutQuad).Loops(-1, LoopType.Yoyo);
        }
        for (int i = 0; i < coroutines; i++) bobs[i % bobs.Count].StartTicking(0.25f + i * 0.02f);
        host.World.Frame(Frame);
        // With the default 600 this makes 601 frames, about ten seconds of game time.
        for (int i = 0; i < warmFrames; i++) host.World.Frame(Frame);
        return host;
    }
}
