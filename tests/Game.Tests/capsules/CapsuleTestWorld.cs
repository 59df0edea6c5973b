using System.Numerics;
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Capsules;

/// <summary>
/// A bare world for the capsule effects that stand on their own (no board, no hub): objects are made
/// directly and woken at once, time moves only through <see cref="Step"/>.
/// </summary>
public sealed class CapsuleTestWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    readonly GameData _oldData = DataBox.GameData;

    public CapsuleTestWorld(int seed = 1)
    {
        Statics = new GameStaticsScope();
        World = new World(new WorldOptions { Clock = Statics.Clock, Seed = seed }) { ThrowOnException = true };
        DataBox.GameData = new GameData();
    }

    public GameStaticsScope Statics { get; }
    public World World { get; }
    public float Elapsed { get; private set; }

    /// <summary>Steps frames of 1/60 s until at least <paramref name="seconds"/> more have passed.</summary>
    public void Step(float seconds)
    {
        int frames = Math.Max(1, (int)MathF.Round(seconds / Frame));
        for (int i = 0; i < frames; i++) StepFrame(Frame);
    }

    /// <summary>Steps single frames until the condition holds; returns the seconds that took (fails after a limit).</summary>
    public float StepUntil(Func<bool> condition, float limitSeconds = 10f)
    {
        float start = Elapsed;
        while (!condition())
        {
            if (Elapsed - start > limitSeconds) throw new Xunit.Sdk.XunitException($"condition not met within {limitSeconds} s");
            StepFrame(Frame);
        }
        return Elapsed - start;
    }

    public void StepFrame(float dt)
    {
        World.Frame(dt);
        Elapsed += dt;
    }

    public static Sprite FakeSprite(string name, int size = 100) =>
        new(name, "/nonexistent/" + name + ".png", size, size, new Vector2(0.5f, 0.5f), Vector4.Zero);

    public static AudioClip FakeClip(string name) => new(name, "/nonexistent/" + name + ".wav", 0.5f);

    public static GameObject Make(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent);
        return go;
    }

    public void Dispose()
    {
        DataBox.GameData = _oldData;
        Statics.Dispose();
    }
}
