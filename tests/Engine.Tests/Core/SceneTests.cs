/*
 * Covers loading, unloading and keeping objects across scenes, using two small registered scenes
 * that each build one object with a probe. Loads made through the host are done when the call
 * returns, whereas the asynchronous load and unload wait for a set point in a frame, so the tests
 * look at the state before, during and after a step. The last two tests check that bad requests
 * throw with a useful message.
 */
using CapsuleCats.Engine.Tests.Support;
using CapsuleCats.TestHost;

namespace CapsuleCats.Engine.Tests.Core;

public sealed class SceneTests
{
    const int Loader = 0, Game = 1;

    /// <summary>
    /// Registering does not build anything; a name enters the list when its scene is loaded, so the
    /// list gives the order of loads. The caller owns the returned host and has to dispose it.
    /// </summary>
    static HeadlessHost HostWithTwoScenes(List<string> built)
    {
        var host = new HeadlessHost();
        SceneManager.Register(Loader, "Loader", () => { built.Add("Loader"); new GameObject("Logo").AddComponent<Probe>(); });
        SceneManager.Register(Game, "Game", () => { built.Add("Game"); new GameObject("Board").AddComponent<Probe>(); });
        return host;
    }

    [Fact]
    public void An_additive_load_happens_at_the_start_of_the_next_frame_and_adds_to_the_count()
    {
        var built = new List<string>();
        using var host = HostWithTwoScenes(built);
        host.Load(Loader);
        Assert.Equal(1, SceneManager.sceneCount);

        var op = SceneManager.LoadSceneAsync(Game, LoadSceneMode.Additive);
        Assert.False(op.isDone);
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Null(host.Find("Board"));

        host.Step();

        Assert.True(op.isDone);
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.Equal(["Loader", "Game"], built);
        var board = host.Get("Board").GetComponent<Probe>()!;
        Assert.Equal(["Awake", "OnEnable", "Start", "Update"], board.Calls); // loaded before the frame's updates
        Assert.Equal(Game, host.Get("Board").scene!.buildIndex);
    }

    [Fact]
    public void An_unload_takes_effect_at_the_end_of_the_frame()
    {
        var built = new List<string>();
        using var host = HostWithTwoScenes(built);
        host.Load(Loader);
        host.Load(Game, LoadSceneMode.Additive);
        // Taken before the unload, because the object can no longer be found by name afterwards
        // while its recorded calls can still be read.
        var logo = host.Get("Logo").GetComponent<Probe>()!;
        bool loadedDuringFrame = false;
        host.Get("Board").GetComponent<Probe>()!.OnUpdate = () =>
        {
            // Does nothing once the loader scene is gone, so a later frame would neither ask for a
            // second unload nor overwrite the flag.
            if (SceneManager.GetSceneByBuildIndex(Loader) == null) return;
            SceneManager.UnloadSceneAsync(Loader);
            // Read straight after the request in the same update: both scenes still count and the
            // logo can still be found.
            loadedDuringFrame = SceneManager.sceneCount == 2 && GameObject.Find("Logo") != null;
        };

        host.Step();

        Assert.True(loadedDuringFrame);
        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Equal(Game, SceneManager.GetSceneAt(0).buildIndex);
        Assert.Null(host.Find("Logo"));
        Assert.Equal("OnDestroy", logo.Calls[^1]);
    }

    [Fact]
    public void A_kept_object_survives_a_single_load_that_replaces_every_scene()
    {
        var built = new List<string>();
        using var host = HostWithTwoScenes(built);
        host.Load(Loader);
        var keeper = new GameObject("Music");
        var probe = keeper.AddComponent<Probe>();
        SceneManager.DontDestroyOnLoad(keeper);

        host.Load(Game);
        // One more frame gives a destroy that lands at the end of a frame the chance to show up
        // before the checks.
        host.Step();

        Assert.Equal(1, SceneManager.sceneCount);
        Assert.Null(host.Find("Logo"));
        Assert.Same(keeper, host.Find("Music"));
        Assert.False(keeper.IsDestroyed);
        Assert.DoesNotContain("OnDestroy", probe.Calls);
    }

    [Fact]
    public void Loading_an_unregistered_scene_names_the_index()
    {
        using var host = new HeadlessHost();
        var ex = Assert.Throws<ArgumentException>(() => host.Load(42));
        Assert.Contains("42", ex.Message);
    }

    [Fact]
    public void Keeping_an_object_that_is_not_a_root_throws_naming_it_and_keeps_nothing()
    {
        var built = new List<string>();
        using var host = HostWithTwoScenes(built);
        host.Load(Loader);
        var logo = host.Get("Logo");
        var badge = new GameObject("Badge");
        badge.transform.SetParent(logo.transform);

        var ex = Assert.Throws<InvalidOperationException>(() => SceneManager.DontDestroyOnLoad(badge));

        Assert.Contains("Badge", ex.Message);
        // The refused call must leave no half-done change: the badge keeps its parent and stays in
        // the loader scene.
        Assert.Same(logo.transform, badge.transform.parent);
        Assert.Equal(Loader, badge.scene!.buildIndex);
    }
}
