namespace CapsuleCats.Engine.Tests.Core;

/// <summary>
/// A scene that replaces the others, or one that is unloaded (a loading screen leaving), is followed by one full
/// collection, unless the world is set without it.
/// </summary>
public sealed class CollectAfterLoadTests
{
    static int FullCollections(Action act)
    {
        int before = GC.CollectionCount(GC.MaxGeneration);
        act();
        return GC.CollectionCount(GC.MaxGeneration) - before;
    }

    static void AssertCollections(int expected, int full)
    {
        // Another test of the run may collect as well: this world's own collection is the floor, and one more
        // in the same instant is all another could add.
        if (expected == 0) Assert.InRange(full, 0, 1);
        else Assert.True(full >= expected, $"{full} full collections");
    }

    [Theory]
    [InlineData(true, LoadSceneMode.Single, 1)]
    [InlineData(true, LoadSceneMode.Additive, 0)]
    [InlineData(false, LoadSceneMode.Single, 0)]
    public void A_single_load_ends_in_one_full_collection(bool collect, LoadSceneMode mode, int expected)
    {
        var world = new World(new WorldOptions { CollectAfterLoad = collect });
        SceneManager.Register(7, "Seven", () => new GameObject("Thing"));
        int full = FullCollections(() => SceneManager.LoadScene(7, mode));

        Assert.NotNull(world.Find("Thing"));
        AssertCollections(expected, full);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void A_loading_scene_that_leaves_ends_in_one_full_collection(bool collect, int expected)
    {
        var world = new World(new WorldOptions { CollectAfterLoad = collect });
        SceneManager.Register(1, "Loader", () => new GameObject("Logo"));
        SceneManager.Register(2, "Game", () => new GameObject("Board"));
        SceneManager.LoadScene(1, LoadSceneMode.Additive);
        SceneManager.LoadScene(2, LoadSceneMode.Additive);
        world.Frame(1 / 60f);
        SceneManager.UnloadSceneAsync(1);
        int full = FullCollections(() => world.Frame(1 / 60f));

        Assert.Null(world.Find("Logo"));
        Assert.NotNull(world.Find("Board"));
        AssertCollections(expected, full);
    }
}
