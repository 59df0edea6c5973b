using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// Counts the time played into the record, frame by frame, while only the game scene runs (not behind the
/// loader's logo) and the game is not paused; at the end of each hour of play it adds the board's gold per
/// second to the history and saves. Lives on the board object, beside the creation manager it asks.
/// </summary>
public sealed class StatisticsCounter : Component
{
    public CreateManager createManager = null!;

    protected override void Update()
    {
        if (TimeChecker.isPaused || SceneManager.sceneCount != 1) return;
        var data = DataBox.GameData;
        // The time rides along with the next save (at the latest the next earning, a pause or the quit).
        int hours = PlayStats.AddPlayTime(data, Time.deltaTime);
        if (hours == 0) return;
        PlayStats.AddHistory(data, createManager.GetAverageGoldPerSecondInteger(), hours);
        DataManager.SaveDataNonSecret(data);
    }
}
