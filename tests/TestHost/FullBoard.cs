using System.Numerics;
using CapsuleCats.Engine;

namespace CapsuleCats.TestHost;

/// <summary>
/// A record of a game at its fullest, for <c>GameHost.Start(FullBoard.Prepare)</c>: the top player level,
/// so every seat a level opens is open, a cat on each of them (levels 1 to 29 in turn), a purchase count
/// for every shop row, gold enough for any of them, and a week of play in the statistics.
/// </summary>
public static class FullBoard
{
    /// <summary>The highest level the board's cats have: one below the top, so every cat can still merge.</summary>
    public const int TopCatLevel = 29;
    public static readonly BigInteger Gold = BigInteger.Pow(10, 18);

    /// <summary>The player level whose seats make the fullest board: the last of the level table.</summary>
    public static int PlayerLevel => LevelTable.Length;

    /// <summary>Seats open at the top level: its six-seat window ends at list position N + 4.</summary>
    public static int OpenSeats => Math.Min(PlayerLevel - 1 + SeatManager.SeatsPerLevel, BoardBuilder.SeatOrder.Length);

    static int[] LevelTable => CSVtoInfo.ReadUserLevelInfo("user_level");

    public static void Prepare(GameData data)
    {
        var levels = LevelTable;
        long exp = 0;
        foreach (var step in levels) exp += step;
        data.Exp = (int)exp;
        data.Level = DataBox.LevelFor(levels, data.Exp);

        int seats = Math.Min(levels.Length - 1 + SeatManager.SeatsPerLevel, BoardBuilder.SeatOrder.Length);
        // Timers all at 0: the cats earn on one frame, so the frames between earnings hold no save.
        for (int i = 0; i < seats; i++)
        {
            var (x, y) = BoardBuilder.SeatOrder[i];
            data.DisplayedCats.Add(new DisplayedCatInfo(1 + i % TopCatLevel, new Vector2Int(x, y)));
        }
        data.MaxCatLevel = Math.Min(seats, TopCatLevel);

        // A row for every level the shop sells, with purchase counts that differ from row to row.
        for (int level = CatShopManager.FirstRowLevel; level <= TopCatLevel; level++)
            data.Catalog.Add(new CatShopBuyInfo(level, level % 4));

        data.Gold = Gold;
        data.Goldstring = GoldText.ToText(Gold);
        // A week of play behind it: the statistics' history at its longest, with the amounts of a late game.
        data.PlaySeconds = PlayStats.HistoryPoints * PlayStats.SecondsPerPoint + 0.5;
        data.GoldEarned = Gold * 1000;
        data.GoldEarnedAway = Gold * 10;
        for (int i = 0; i < PlayStats.HistoryPoints; i++)
            data.GoldPerSecondHistory.Add(GoldText.ToText(BigInteger.Pow(10, 6 + i / 12) * (i % 12 + 1)));
        // A fresh record's double-gold end is its creation second; the period lies in the past instead.
        data.DoubleGoldTime = DateTimeText.ToText(Time.Now.AddMinutes(-1));
    }
}
