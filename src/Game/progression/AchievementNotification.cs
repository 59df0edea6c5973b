using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// Watches the seven achievement counters of the record every frame and raises the notification mark when
/// a counter reaches its next goal. Positions 1..7 follow the table: highest cat level, player level, cats
/// bought, merges, drop-button taps, normal capsules opened, mystery capsules opened.
/// </summary>
public sealed class AchievementNotification : Component
{
    public const string TableName = "archivement";
    const int Steps = AchievementInfo.StepCount;

    public GameObject Notification = null!;
    /// <summary>The goals: row i holds the five targets of the table's achievement i.</summary>
    public int[,] achivementList = new int[0, Steps];

    // The next goal of each counter that raises the mark; 0 when none is left.
    public int MaxCatLevel;
    public int Level;
    public int BuyCount;
    public int MergeCount;
    public int TabCreateCount;
    public int OpenCount;
    public int MysteryboxOpenCount;

    public int DataMaxCatLevel { get => MaxCatLevel; set => MaxCatLevel = Check(1, value, MaxCatLevel); }
    public int DataLevel { get => Level; set => Level = Check(2, value, Level); }
    public int DataBuyCount { get => BuyCount; set => BuyCount = Check(3, value, BuyCount); }
    public int DataMergeCount { get => MergeCount; set => MergeCount = Check(4, value, MergeCount); }
    public int DataTabCreateCount { get => TabCreateCount; set => TabCreateCount = Check(5, value, TabCreateCount); }
    public int DataOpenCount { get => OpenCount; set => OpenCount = Check(6, value, OpenCount); }
    public int DataMysteryboxOpenCount { get => MysteryboxOpenCount; set => MysteryboxOpenCount = Check(7, value, MysteryboxOpenCount); }

    protected override void OnEnable()
    {
        var table = CSVtoInfo.GetAchievementList(TableName);
        achivementList = new int[table.Count, Steps];
        for (int i = 0; i < table.Count; i++)
            for (int j = 0; j < Steps; j++)
                achivementList[i, j] = table[i].Target[j];
    }

    /// <summary>Sets the seven goals from the record, and shows the mark while the player has not looked.</summary>
    public void SetStartData()
    {
        var data = DataBox.GameData;
        MaxCatLevel = SetNextGoal(1, data.MaxCatLevel);
        Level = SetNextGoal(2, data.Level);
        BuyCount = SetNextGoal(3, data.BuyCount);
        MergeCount = SetNextGoal(4, data.MergeCount);
        TabCreateCount = SetNextGoal(5, data.TabCreateCount);
        OpenCount = SetNextGoal(6, data.OpenCount);
        MysteryboxOpenCount = SetNextGoal(7, data.MysteryboxOpenCount);
        Notification.SetActive(!data.ConfirmAchivements);
    }

    /// <summary>The first of the achievement's goals, in table order, above the current value; 0 when none is.</summary>
    public int SetNextGoal(int achievement, int current)
    {
        int row = achievement - 1;
        for (int j = 0; j < Steps; j++)
        {
            int goal = achivementList[row, j];
            if (goal > current) return goal;
        }
        return 0;
    }

    protected override void Update()
    {
        var data = DataBox.GameData;
        DataMaxCatLevel = data.MaxCatLevel;
        DataLevel = data.Level;
        DataBuyCount = data.BuyCount;
        DataMergeCount = data.MergeCount;
        DataTabCreateCount = data.TabCreateCount;
        DataOpenCount = data.OpenCount;
        DataMysteryboxOpenCount = data.MysteryboxOpenCount;
    }

    // A counter at or past its goal raises the mark and moves on to the goal after it (0 past the last).
    // The last goal raises the mark too: its step is as claimable as any other.
    int Check(int achievement, int value, int storedGoal)
    {
        if (storedGoal == 0 || value < storedGoal) return storedGoal;
        Notification.SetActive(true);
        DataBox.GameData.ConfirmAchivements = false;
        return SetNextGoal(achievement, value);
    }
}
