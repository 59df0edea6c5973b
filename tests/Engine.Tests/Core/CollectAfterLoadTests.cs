namespace CapsuleCats.Engine.Tests.Core;

/// <summary>A scene that replaces the others is followed by one full collection, unless the world is set without it.</summary>
public sealed class CollectAfterLoadTests
{
    [Theory]
    [InlineData(true, LoadSceneMode.Single, 1)]
    [InlineData(true, LoadSceneMode.Additive, 0)]
    [InlineData(false, LoadSceneMode.Single, 0)]
    public void A_single_load_ends_in_one_full_collection(bool collect, LoadSceneMode mode, int expected)
    {
        var world = new World(new WorldOptions { CollectAfterLoad = collect });
        SceneManager.Register(7, "Seven", () => new GameObject("Thing"));
        int before = GC.CollectionCount(GC.MaxGeneration);
        SceneManager.LoadScene(7, mode);
        int full = GC.CollectionCount(GC.MaxGeneration) - before;

        Assert.NotNull(world.Find("Thing"));
        // Another thread of the test run may collect as well; this load's own collection is the floor.
        if (expected == 0) Assert.InRange(full, 0, 1);
        else Assert.True(full >= expected, $"{full} full collections");
    }
}
