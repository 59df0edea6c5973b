using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;
using CapsuleCats.TestHost;

namespace CapsuleCats.Game.Tests.Hud;

/// <summary>The start-up scene: logo in and out, the canvas fade, then only the game scene is left.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class SceneLoaderTests
{
    // A small stand-in for the game scene: the loader's behaviour does not depend on what it brings in.
    static HeadlessHost Boot(float? startAlpha = null)
    {
        var host = new HeadlessHost();
        SceneManager.Register(GameBoot.LoaderSceneIndex, "Loader", () =>
        {
            LoaderScene.Build();
            if (startAlpha is float a) World.Current.FindObjectOfType<CanvasGroup>(true)!.alpha = a;
        });
        SceneManager.Register(GameBoot.GameSceneIndex, "Game", () => new GameObject("Game Marker"));
        host.Load(GameBoot.LoaderSceneIndex);
        return host;
    }

    static SceneLoader Loader(HeadlessHost host) => host.World.FindObjectOfType<SceneLoader>(true)!;

    static void RunUntilFinished(HeadlessHost host, SceneLoader loader, float dt)
    {
        for (int i = 0; i < 100_000 && !loader.Finished; i++) host.Step(dt);
        Assert.True(loader.Finished, "the loader never finished");
    }

    [Theory]
    [InlineData(1f / 30)]
    [InlineData(1f / 60)]
    [InlineData(1f / 144)]
    public void Canvas_fade_takes_one_second_whatever_the_frame_rate(float dt)
    {
        using var host = Boot();
        var loader = Loader(host);
        RunUntilFinished(host, loader, dt);
        // The fade moves by speed x frame time and never overshoots, so it ends on the frame that reaches 1 s.
        int expected = (int)MathF.Ceiling(1f / dt - 1e-3f);
        Assert.InRange(loader.LastFadeFrames, expected - 1, expected + 1);
        // Float frame times may leave a hair of alpha for one more frame.
        Assert.InRange(loader.LastFadeFrames * dt, 1f - dt, 1f + 1.5f * dt);
    }

    [Fact]
    public void A_transparent_canvas_group_skips_the_fade()
    {
        using var host = Boot(startAlpha: 0f);
        var loader = Loader(host);
        RunUntilFinished(host, loader, 1f / 60);
        Assert.Equal(0, loader.LastFadeFrames);
    }

    [Fact]
    public void The_game_scene_comes_in_behind_the_logo_and_the_loader_unloads_at_the_end()
    {
        using var host = Boot();
        var loader = Loader(host);
        host.Step(1f / 60);
        host.Step(1f / 60);
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.NotNull(host.World.Find("Game Marker"));
        var group = loader.fadeCG;
        Assert.True(group.blocksRaycasts, "the loader must block touches while it fades");

        RunUntilFinished(host, loader, 1f / 60);
        Assert.False(group.blocksRaycasts);
        host.Step(1f / 60);
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Equal(GameBoot.GameSceneIndex, SceneManager.GetSceneAt(0).buildIndex);
        Assert.Null(host.World.FindObjectOfType<SceneLoader>(true));
    }

    [Fact]
    public void The_logo_fades_in_holds_and_fades_out_in_one_hundredth_steps()
    {
        using var host = Boot();
        var loader = Loader(host);
        host.Step(1f / 60);
        float peak;
        int framesToPeak = 0;
        for (int i = 0; i < 1000 && loader.Logo.color.a < 1; i++) { host.Step(1f / 60); framesToPeak++; }
        peak = loader.Logo.color.a;
        Assert.InRange(peak, 1f, 1.02f);
        // One step per frame at most: about 100 frames at 60 fps.
        Assert.InRange(framesToPeak, 95, 105);
        // The logo holds for 0.4 s, then fades back out before the canvas fades.
        host.Step(20, 1f / 60);
        Assert.Equal(1f, loader.Logo.color.a);
        for (int i = 0; i < 1000 && loader.Logo.color.a > 0; i++) host.Step(1f / 60);
        // The last step writes just below zero; the next frame settles the logo on a clear white.
        host.Step(1f / 60);
        Assert.Equal(0f, loader.Logo.color.a);
        // Only then does the whole canvas begin to fade: one frame of it so far.
        Assert.Equal(1f - 1f / 60, loader.fadeCG.alpha, 3);
    }

    [Fact]
    public void The_loader_asks_for_sixty_frames_a_second()
    {
        using var host = Boot();
        host.Step(1f / 60);
        Assert.Equal(60, Application.targetFrameRate);
    }
}
