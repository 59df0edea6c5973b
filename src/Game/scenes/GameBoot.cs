using CapsuleCats.Engine;

namespace CapsuleCats;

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

    /// <summary>
    /// Reads the four shipped tables once through the real readers, so a broken table stops the start with
    /// a message naming the table and line (TableFormatException) before any window opens.
    /// </summary>
    public static void CheckTables()
    {
        var cats = CSVtoInfo.ReadCatLevelInfo(CatInfoTable.TableName);
        CSVtoInfo.ReadUserLevelInfo("user_level");
        CSVtoInfo.ReadShopCatPriceInfo(CatPriceTable.TableName);
        CSVtoInfo.GetAchievementList("archivement");
        if (cats.Count == 0) throw new TableFormatException(CatInfoTable.TableName, "the table has no cats");
    }

    /// <summary>
    /// Starts the game again from its save file, as a program start does (after an import): the hub, kept
    /// across scenes, goes at the end of this frame, and the loader comes in on the next and brings in a new
    /// game scene.
    /// </summary>
    public static void Restart()
    {
        var hub = World.Current.Services.Find<DataBox>();
        if (hub != null) Component.Destroy(hub.gameObject);
        SceneManager.LoadSceneAsync(LoaderSceneIndex, LoadSceneMode.Single);
    }

    /// <summary>Opens the loader, which brings in the game scene; test mode is already set from the settings.</summary>
    public static void Start()
    {
        RegisterScenes();
        SceneManager.LoadScene(LoaderSceneIndex);
    }
}
