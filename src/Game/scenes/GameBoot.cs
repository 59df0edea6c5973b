using CapsuleCats.Engine;

namespace CapsuleCats;

public sealed class GameBootOptions
{
    public bool TestMode { get; init; }
}

/// <summary>Registers the game's scenes and opens the loader, which brings in the game scene.</summary>
public static class GameBoot
{
    public const int LoaderSceneIndex = 0;
    public const int GameSceneIndex = 1;

    public static void RegisterScenes()
    {
        SceneManager.Register(LoaderSceneIndex, "Loader", LoaderScene.Build);
        SceneManager.Register(GameSceneIndex, "Game", GameScene.Build);
    }

    public static void Start(GameBootOptions options)
    {
        RegisterScenes();
        SceneManager.LoadScene(LoaderSceneIndex);
    }
}
