using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The achievements panel: each time it opens it clears the notification mark and fills one row per
/// achievement with the counters as they stand. Rows do not follow the counters while it stays open.
/// </summary>
public sealed class AchievementPanel : Component
{
    const float BlackoutSeconds = 0.3f;
    const float PopSeconds = 0.3f;
    const float PopFrom = 0.9f;

    public List<AchievementInfo> AchievementInfo = new();
    public List<AchievementList> ListData = new();
    /// <summary>The rows, one per achievement in table order.</summary>
    public List<Achievement> AchievementList = new();
    public GameObject Notification = null!;
    /// <summary>One medal per step, index = step 0..4.</summary>
    public Sprite[] Medals = [];
    /// <summary>The grey look of a reward button that cannot be pressed (the engine has sprites, not materials).</summary>
    public Sprite? Disable;

    CanvasGroup? _group;
    bool _tableRead;

    UIUpdater Hud => Services.Get<UIUpdater>();

    protected override void Awake() => _group = GetComponent<CanvasGroup>();

    /// <summary>Shows the panel over a dimmed screen; bound to the HUD's achievements button.</summary>
    public void Activate()
    {
        if (gameObject.activeSelf) return;
        gameObject.SetActive(true);
        Hud.BlackOutPanel(true, BlackoutType.NORMAL, BlackoutSeconds);
    }

    /// <summary>Hides the panel and lifts the dimming; a second call in the same frame does nothing.</summary>
    public void Close()
    {
        if (!gameObject.activeSelf) return;
        gameObject.SetActive(false);
        Hud.BlackOutPanel(false, BlackoutType.NORMAL, BlackoutSeconds);
    }

    protected override void OnEnable()
    {
        Notification.SetActive(false);
        var data = DataBox.GameData;
        data.ConfirmAchivements = true;
        DataManager.SaveDataNonSecret(data);

        AchievementInfo = data.Achievements;
        // The table does not change while the game runs; reading and parsing it is most of an opening's cost.
        if (!_tableRead)
        {
            ListData = CSVtoInfo.GetAchievementList(AchievementNotification.TableName);
            _tableRead = true;
        }
        for (int i = 0; i < AchievementList.Count; i++)
        {
            var row = ListData[i];
            AchievementList[i].SetAchievement(this, row, GetAchievementTarget(row.Title), InfoOf(row.Title));
        }
        PopIn();
    }

    // The hub's lookup as a loop (its predicate would be a new closure per row); the hub adds a missing entry.
    static AchievementInfo InfoOf(string title)
    {
        var list = DataBox.GameData.Achievements;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Title == title) return list[i];
        return DataBox.GetAchievementInfo(title);
    }

    /// <summary>The current value of the counter of an achievement title; 0 for a title that has none.</summary>
    public int GetAchievementTarget(string title)
    {
        var data = DataBox.GameData;
        return title switch
        {
            "Meet cat" => data.MaxCatLevel,
            "Reach level" => data.Level,
            "Bringing a cat" => data.BuyCount,
            "Merge cat" => data.MergeCount,
            "Tap create" => data.TabCreateCount,
            "Open capsule" => data.OpenCount,
            "Open mystery capsule" => data.MysteryboxOpenCount,
            _ => 0,
        };
    }

    // The panels' shared look: a quick fade and scale into place.
    void PopIn()
    {
        if (_group != null)
        {
            _group.KillTweens();
            _group.alpha = 0;
            _group.FadeTo(1, PopSeconds);
        }
        transform.KillTweens();
        transform.localScale = new Vector3(PopFrom, PopFrom, 1);
        transform.ScaleTo(1f, PopSeconds).Ease(Ease.OutBack);
    }
}
