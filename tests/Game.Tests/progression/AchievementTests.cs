/*
 * Plays the achievements panel inside a ProgressionGame: which step a row shows, what a claim
 * pays, when the HUD mark appears and which counter a title reads. Each test seeds the game data
 * through a callback, supplies a table built from Goals and Rewards, and then acts by tapping,
 * clicking or changing a counter. A step has the same index, 0 to 4, in Goals, Rewards, the medals
 * and the IsReceivedReward flags. Claims and the mark are also followed into the saved record, and
 * one test seeds a second game from it.
 */
using System.Numerics;
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Progression;

[Collection(GameStaticsCollection.Name)]
public sealed class AchievementTests
{
    const string Merge = "Merge cat";
    const int MergeRow = 3; // the fourth achievement of the table
    /// <summary>
    /// Goals and Rewards run in parallel: step 2 is reached at 100 and pays 300 times the income
    /// per second. Changing either array changes the literals in the cases below.
    /// </summary>
    static readonly int[] Goals = [10, 50, 100, 500, 1000];
    static readonly int[] Rewards = [60, 120, 300, 600, 1800];

    /// <summary>
    /// With null titles the names are left to AchievementTable, and MergeRow relies on the merge
    /// achievement being fourth among them.
    /// </summary>
    static Dictionary<string, string> Table(string[]? titles = null) =>
        new() { [AchievementNotification.TableName] = ProgressionGame.AchievementTable(Goals, Rewards, titles) };

    /// <summary>
    /// One character stands for one step, '1' meaning claimed: "11000" gives true, true, false,
    /// false, false, so step 2 is the next to claim.
    /// </summary>
    static AchievementInfo Claimed(string title, string flags) =>
        new(title) { IsReceivedReward = flags.Select(c => c == '1').ToArray() };

    /// <summary>
    /// Taps the HUD button's object instead of calling Activate, so the button's wiring is covered
    /// too.
    /// </summary>
    static void OpenPanel(ProgressionGame game)
    {
        game.Host.TapUI(game.Notifier.gameObject);
        Assert.True(game.Achievements.gameObject.activeSelf, "the HUD button opens the panel");
    }

    /// <summary>
    /// The step is the first '0' in the flags, or the last step when none is left. It can be
    /// claimed when the count has reached its goal and its flag is still '0'. With 120 merges and
    /// "11100" the row shows step 3, filled to 120 / 500 = 0.24; with "11000" it shows step 2, and
    /// 120 / 100 is held at 1.
    /// </summary>
    [Theory]
    [InlineData(5, "00000", 0, "5 / 10", 0.5f, false)]
    [InlineData(10, "00000", 0, "10 / 10", 1f, true)]
    [InlineData(120, "11000", 2, "120 / 100", 1f, true)]
    [InlineData(120, "11100", 3, "120 / 500", 0.24f, false)]
    [InlineData(1000, "11111", 4, "1000 / 1000", 1f, false)]
    [InlineData(1001, "11110", 4, "1001 / 1000", 1f, true)]
    public void A_row_shows_the_first_step_not_yet_claimed(int merges, string flags, int step, string reach, float fill, bool claimable)
    {
        using var game = new ProgressionGame(d =>
        {
            d.MergeCount = merges;
            d.Achievements.Add(Claimed(Merge, flags));
            d.DisplayedCats.Add(new DisplayedCatInfo(2, new Vector2Int(6, 2))); // an income, so a reached step pays
        }, tables: Table());

        OpenPanel(game);

        var row = game.Achievements.AchievementList[MergeRow];
        Assert.Equal(Merge, row.Title.text);
        Assert.Equal(step, row.CurrentLevel);
        Assert.Equal($"{Merge} {Goals[step]}", row.Description.text);
        Assert.Equal(reach, row.Reach.text);
        Assert.True(row.Reach.enabled);
        // Compared to three decimals, since the fill is a float quotient.
        Assert.Equal(fill, row.GuageFill.fillAmount, 3);
        Assert.Same(game.Achievements.Medals[step], row.Icon.sprite);
        Assert.True(row.RewardButton.activeSelf);
        Assert.Equal(claimable, row.RewardButton.GetComponent<Button>()!.interactable);
    }

    /// <summary>
    /// Being mastered takes both conditions. In the test above, 1000 merges with all steps claimed
    /// still shows "1000 / 1000", and 1001 with the last step unclaimed still offers that step.
    /// </summary>
    [Fact]
    public void Past_the_last_goal_with_every_step_claimed_the_row_is_mastered()
    {
        using var game = new ProgressionGame(d =>
        {
            d.MergeCount = 1001;
            d.Achievements.Add(Claimed(Merge, "11111"));
        }, tables: Table());

        OpenPanel(game);

        var row = game.Achievements.AchievementList[MergeRow];
        Assert.Equal(" Masterd!!", row.Description.text);
        Assert.False(row.RewardButton.activeSelf);
        Assert.False(row.Reach.enabled);
        Assert.Equal(1f, row.GuageFill.fillAmount);
    }

    /// <summary>
    /// The income is cut to a whole number before it is multiplied: 16 / 2.5 = 6.4 becomes 6, and
    /// step 2 pays 6 * 300 = 1800, not 1920.
    /// </summary>
    [Theory]
    [InlineData(new[] { 2 }, 2)]          // 5 gold per 2.5 s
    [InlineData(new[] { 2, 3 }, 6)]       // 16 per 2.5 s = 6.4
    [InlineData(new[] { 3, 3, 3, 3 }, 17)] // 44 per 2.5 s = 17.6
    public void A_claimed_step_pays_its_reward_times_the_gold_per_second_and_moves_on(int[] catLevels, int goldPerSecond)
    {
        using var game = new ProgressionGame(d =>
        {
            d.MergeCount = 120;
            d.Achievements.Add(Claimed(Merge, "11000"));
            // Fills two columns row by row, (6,2), (7,2), (6,3), (7,3), so that no two cats share
            // a seat.
            for (int i = 0; i < catLevels.Length; i++)
                d.DisplayedCats.Add(new DisplayedCatInfo(catLevels[i], new Vector2Int(6 + i % 2, 2 + i / 2)));
        }, tables: Table());
        OpenPanel(game);
        var row = game.Achievements.AchievementList[MergeRow];
        var expected = new BigInteger(Rewards[2] * goldPerSecond);
        Assert.Equal(Util.ChangeShortNumberForUI(expected, true), row.Reward.text);

        // Read right before the click with no frame in between, so the difference is the reward
        // alone, without gold earned by the cats.
        var before = game.Data.Gold;
        row.RewardButton.GetComponent<Button>()!.Click();

        Assert.Equal(expected, game.Data.Gold - before);
        // The row moves on within the click itself. Step 3 needs 500 merges and there are 120, so
        // the button must go dead at once.
        Assert.Equal(3, row.CurrentLevel);
        Assert.False(row.RewardButton.GetComponent<Button>()!.interactable);
        game.Host.Step();
        var saved = game.SavedRecord();
        Assert.Equal(new[] { true, true, true, false, false }, saved.Achievements.Single(a => a.Title == Merge).IsReceivedReward);
        Assert.Equal(game.Data.Gold, saved.Gold);
    }

    // A reward is the step's number times the income: with no income it would be 0, and claiming it would use
    // the step up for nothing. The step waits, unclaimable, until the board earns.
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 1 })]    // 2 gold per 2.5 s = 0.8, truncated to 0
    [InlineData(new[] { 1, 1 })] // 4 per 2.5 s = 1.6: an income of 1, so this one pays
    public void A_step_that_would_pay_nothing_cannot_be_claimed_and_waits_for_an_income(int[] catLevels)
    {
        using var game = new ProgressionGame(d =>
        {
            d.MergeCount = 120;
            d.Achievements.Add(Claimed(Merge, "11000"));
            for (int i = 0; i < catLevels.Length; i++)
                d.DisplayedCats.Add(new DisplayedCatInfo(catLevels[i], new Vector2Int(6 + i, 2)));
        }, tables: Table());
        // The game's own figure decides which branch a case takes: the three boards give 0, 0 and
        // 1.
        var income = game.Host.Get<CreateManager>().GetAverageGoldPerSecondInteger();
        bool pays = income > 0;
        OpenPanel(game);
        var row = game.Achievements.AchievementList[MergeRow];
        var button = row.RewardButton.GetComponent<Button>()!;

        Assert.Equal(2, row.CurrentLevel);
        Assert.Equal(pays, button.interactable);
        Assert.Equal(Util.ChangeShortNumberForUI(income * Rewards[2], true), row.Reward.text);

        // Even a claim that reaches the row (a bound action) pays nothing and keeps the step.
        row.RecieveReward();
        game.Host.Step();
        // Compares the whole balance, not a difference, so it also relies on the game starting
        // without gold and on one frame bringing none.
        Assert.Equal(income * Rewards[2], game.Data.Gold);
        Assert.Equal(pays ? 3 : 2, row.CurrentLevel);
        Assert.Equal(new[] { true, true, pays, false, false }, game.SavedRecord().Achievements.Single(a => a.Title == Merge).IsReceivedReward);
        // The board that earns has claimed its step; the rest is for the two boards that are still
        // waiting.
        if (pays) return;

        // The board starts earning; the next look at the panel offers the step, and it pays.
        game.Achievements.Close();
        game.Host.Get<CreateManager>().CreateCatOnUI(2);
        game.Host.Step();
        game.Achievements.Activate();
        game.Host.Step();
        // Read again, because the cat just created has changed the income on which the reward
        // depends.
        income = game.Host.Get<CreateManager>().GetAverageGoldPerSecondInteger();
        Assert.True(income > 0);
        Assert.True(button.interactable);
        button.Click();
        // The balance was 0 until this claim, so it must equal the one reward; the earlier refused
        // claim has left nothing behind.
        Assert.Equal(income * Rewards[2], game.Data.Gold);
        Assert.Equal(3, row.CurrentLevel);
    }

    /// <summary>
    /// The cases give the count at the start, the count later and whether the mark rises. Only
    /// crossing a goal raises it: 49 to 50 does, 50 to 99 does not, as 50 was already held and 100
    /// is not reached, and beyond 1000 there is no goal left.
    /// </summary>
    [Theory]
    [InlineData(0, 9, false)]
    [InlineData(0, 10, true)]
    [InlineData(49, 50, true)]
    [InlineData(50, 99, false)]
    [InlineData(500, 1000, true)] // the last goal is a step to claim like any other
    [InlineData(1000, 5000, false)]
    public void Reaching_a_goal_raises_the_mark(int from, int to, bool raised)
    {
        using var game = new ProgressionGame(d =>
        {
            d.MergeCount = from;
            // True means the player has looked. Raising the mark turns it to false, so the two are
            // expected to be opposites after the step.
            d.ConfirmAchivements = true;
        }, tables: Table());
        // Starting at 500 with no step claimed must not raise the mark: unclaimed steps alone are
        // no reason for it.
        Assert.False(game.Mark.activeSelf);

        game.Data.MergeCount = to;
        game.Host.Step();

        Assert.Equal(raised, game.Mark.activeSelf);
        Assert.Equal(!raised, game.Data.ConfirmAchivements);
    }

    [Fact]
    public void Opening_the_panel_clears_the_mark_and_it_stays_off_after_a_restart_until_a_new_goal()
    {
        // Declared outside the block because it outlives the first game, which is disposed before
        // the second one is built from these values.
        GameData afterLook;
        using (var game = new ProgressionGame(d =>
               {
                   d.MergeCount = 12;
                   d.ConfirmAchivements = false;
               }, tables: Table()))
        {
            Assert.True(game.Mark.activeSelf, "the mark shows while the player has not looked");
            OpenPanel(game);
            Assert.False(game.Mark.activeSelf);
            afterLook = game.SavedRecord();
            Assert.True(afterLook.ConfirmAchivements);
            game.Achievements.Close();
            game.Host.Step();
            Assert.False(game.BlackOut.activeSelf);
        }

        // Carries over just the merge count and the looked-at flag. The 12 merges are past the
        // goal of 10, so only the flag can keep the mark off.
        using var again = new ProgressionGame(d =>
        {
            d.MergeCount = afterLook.MergeCount;
            d.ConfirmAchivements = afterLook.ConfirmAchivements;
        }, tables: Table());
        again.Host.StepSeconds(0.5f);
        Assert.False(again.Mark.activeSelf);

        // Goes from 12 to 50, which crosses the second goal and so counts as news again.
        again.Data.MergeCount = 50;
        again.Host.Step();
        Assert.True(again.Mark.activeSelf);
    }

    /// <summary>
    /// Each counter holds a different number, so a title wired to the wrong one fails with a value
    /// that tells which. Titles match exactly: a small first letter or a trailing space already
    /// reads 0.
    /// </summary>
    [Theory]
    [InlineData("Meet cat", 7)]
    [InlineData("Reach level", 3)]
    [InlineData("Bringing a cat", 11)]
    [InlineData("Merge cat", 13)]
    [InlineData("Tap create", 17)]
    [InlineData("Open capsule", 19)]
    [InlineData("Open mystery capsule", 23)]
    [InlineData("merge cat", 0)]
    [InlineData("Open capsule ", 0)]
    [InlineData("Daily login", 0)]
    public void Each_title_reads_its_own_counter_and_any_other_title_reads_0(string title, int expected)
    {
        using var game = new ProgressionGame(d =>
        {
            d.MaxCatLevel = 7;
            d.BuyCount = 11;
            d.MergeCount = 13;
            d.TabCreateCount = 17;
            d.OpenCount = 19;
            d.MysteryboxOpenCount = 23;
        }, tables: Table());
        game.Data.Level = 3;

        Assert.Equal(expected, game.Achievements.GetAchievementTarget(title));
    }

    [Fact]
    public void A_row_whose_title_has_no_counter_counts_from_0()
    {
        // The unknown title takes the seventh place, index 6. Were a counter chosen by place and
        // not by title, the 40 opened boxes could show up here as a reached goal; the row must
        // read 0 instead.
        string[] titles = ["Meet cat", "Reach level", "Bringing a cat", "Merge cat", "Tap create", "Open capsule", "Daily login"];
        using var game = new ProgressionGame(d => d.MysteryboxOpenCount = 40, tables: Table(titles));

        OpenPanel(game);

        var row = game.Achievements.AchievementList[6];
        Assert.Equal("Daily login", row.Title.text);
        Assert.Equal("0 / 10", row.Reach.text);
        Assert.False(row.RewardButton.GetComponent<Button>()!.interactable);
    }
}
