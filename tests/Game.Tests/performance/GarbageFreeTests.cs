/*
 * Measures the bytes allocated on the test's own thread while the game saves, earns, opens and
 * closes panels or counts gold up, and expects none. Each test first repeats the action to fill
 * caches and pools, then reads the thread's allocation counter before and after the measured run.
 * Saves go through the background writer, whose allocations that counter does not see, and the
 * tests wait for it outside the measured spans. The save and earning tests also read the file
 * back, so skipping the work cannot pass for being free of garbage.
 */
using System.Numerics;
using CapsuleCats.Game.Tests.State;
using CapsuleCats.TestHost;

namespace CapsuleCats.Game.Tests.Performance;

/// <summary>
/// What a long session repeats must make no garbage once warm: every collection is a pause in a frame. The
/// earnings of a full board, the saves (the game hands them to its writer thread) and the later openings of the panels.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class GarbageFreeTests
{
    [Fact]
    public void A_save_of_a_full_board_with_new_gold_allocates_nothing_on_the_games_thread()
    {
        using var host = GameHost.Start(FullBoard.Prepare);
        // With the writing on another thread, the per-thread counter covers just the game's share
        // of a save.
        DataManager.WriteMode = SaveWriteMode.Background;
        var data = DataBox.GameData;
        // Amounts past 64 bits, each save a new one: the gold counts are new numbers in every save.
        var golds = Enumerable.Range(1, 8).Select(i => BigInteger.Pow(10, 30) + i).ToArray();
        // The numbers are made ahead of the measurement, since a multiplication at this size
        // allocates its result.
        var earned = golds.Select(g => g * 2).ToArray();
        void Save(int i)
        {
            data.Gold = golds[i];
            data.GoldEarned = earned[i];
            DataManager.SaveDataNonSecret(data);
            DataManager.FlushPending();
        }
        // Three saves warm the path. Waiting after each one lets the writer finish before the next
        // save is handed over.
        for (int i = 0; i < 3; i++)
        {
            Save(i);
            DataManager.WaitForWrites();
        }

        long allocated = 0;
        for (int i = 3; i < golds.Length; i++)
        {
            // The counter is read around Save alone, so what the wait for the writer allocates
            // stays out of the sum over the five measured saves.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Save(i);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            DataManager.WaitForWrites();
        }

        Assert.Equal(0, allocated);
        // The file must hold the last of the eight amounts, 10^30 + 8, and twice that as the gold
        // earned.
        var file = host.ReadSave();
        Assert.Equal(golds[^1].ToString(), file.Goldstring);
        Assert.Equal(earned[^1], file.GoldEarned);
        Assert.Equal(golds[^1].ToString(), data.Goldstring);
    }

    public static TheoryData<string, bool> EarningGolds => new()
    {
        // Past 2^31 a big number carries an array; far past 2^64 as a late game holds.
        { "1000000000000000000", false },
        { "1000000000000000000", true },
        { "123456789012345678901234567890123456789012", false },
        { "123456789012345678901234567890123456789012", true },
    };

    [Theory]
    [MemberData(nameof(EarningGolds))]
    public void A_full_board_earns_without_garbage_and_counts_every_coin(string gold, bool doubleTime)
    {
        var start = BigInteger.Parse(gold);
        using var host = GameHost.Start(data =>
        {
            FullBoard.Prepare(data);
            data.Gold = start;
            data.Goldstring = GoldText.ToText(start);
            data.GoldEarned = start * 3;
            if (doubleTime) data.DoubleGoldTime = DateTimeText.ToText(Engine.Time.Now.AddHours(1));
        });
        DataManager.WriteMode = SaveWriteMode.Background;
        var data = DataBox.GameData;
        // Confirms that the bonus time set up above is in force, or absent, before the factor is
        // derived from the same flag.
        Assert.Equal(doubleTime, DataBox.IsDoubleEarnTime());
        int factor = doubleTime ? 2 : 1;
        var round = data.DisplayedCats.Aggregate(BigInteger.Zero, (sum, c) => sum + CatInfoManager.GetCatInfo(c.level).Revenue) * factor;
        // The frames of one earning interval at 60 a second, rounded up, with one more for
        // rounding in the timers. The span must hold one earning of each cat: an interval of 5
        // seconds would give 301 frames, too few for a second round.
        int frames = (int)MathF.Ceiling(data.EarnSeconds * 60) + 1;

        // Two rounds warm every pool, pop label and text; the third is measured.
        host.Step(frames * 2);
        // Writes left over from the warm-up are finished before the starting values are taken.
        DataManager.WaitForWrites();
        var goldBefore = data.Gold;
        var earnedBefore = data.GoldEarned;
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(frames);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        DataManager.WaitForWrites();

        Assert.Equal(goldBefore + round, data.Gold);
        Assert.Equal(earnedBefore + round, data.GoldEarned);
        Assert.Equal(0, allocated);
        Assert.Equal(Util.ChangeShortNumberForUI(data.Gold, true), host.UI.Gold.text);
        // The test itself never asks for a save, so the new amounts in the file show that the
        // measured frames included saving.
        var file = host.ReadSave();
        Assert.Equal(GoldText.ToText(data.Gold), file.Goldstring);
        Assert.Equal(data.GoldEarned, file.GoldEarned);
    }

    [Theory]
    [InlineData(PanelKind.LevelUp)]
    [InlineData(PanelKind.NewCat)]
    [InlineData(PanelKind.Shop)]
    [InlineData(PanelKind.ShopScrolled)]
    [InlineData(PanelKind.DoubleCoin)]
    [InlineData(PanelKind.Achievements)]
    [InlineData(PanelKind.Options)]
    [InlineData(PanelKind.Statistics)]
    [InlineData(PanelKind.Comeback)]
    [InlineData(PanelKind.QuitDialog)]
    [InlineData(PanelKind.Advert)]
    public void A_later_opening_and_closing_of_a_panel_allocates_nothing(PanelKind kind)
    {
        using var rig = PanelRig.Start();
        // Two full cycles create whatever a panel keeps for later, so the third can run on what is
        // already there.
        for (int i = 0; i < 2; i++)
        {
            rig.Prepare(kind);
            rig.Open(kind);
            rig.FinishCycle(kind);
        }

        // Preparing may allocate, so it is done before the counter is read.
        rig.Prepare(kind);
        long before = GC.GetAllocatedBytesForCurrentThread();
        rig.Open(kind);
        Assert.True(rig.IsShowing(kind));
        rig.StepPopIn(kind);
        rig.Close(kind);
        rig.StepClose();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        DataManager.WaitForWrites();

        Assert.False(rig.IsShowing(kind));
        // The message is built even when the check passes, and that allocates; it is harmless here
        // because the count has already been taken.
        Assert.True(allocated == 0, $"the {kind} panel's later opening and closing allocated {allocated} bytes");
    }

    [Fact]
    public void The_gold_counter_counts_up_to_a_landed_payout_without_garbage()
    {
        using var rig = PanelRig.Start();
        var counter = rig.Host.UI.GoldCounter!;
        var data = DataBox.GameData;
        var payout = BigInteger.Pow(10, 15);
        // ToArray fixes the three targets from the gold held at the start. Evaluated lazily, each
        // would add to gold that the earlier rounds had already raised.
        var golds = Enumerable.Range(1, 3).Select(i => data.Gold + payout * i).ToArray();
        long allocated = 0;
        for (int round = 0; round < golds.Length; round++)
        {
            // No earning in the count: the cats' timers start over.
            rig.Prepare(PanelKind.LevelUp);
            // The order matters: the payout is reserved before the gold rises and arrives after
            // it, and the count up to the new amount must then be running.
            counter.Reserve(payout);
            data.Gold = golds[round];
            counter.Arrive(payout);
            Assert.True(counter.IsCounting);
            long before = GC.GetAllocatedBytesForCurrentThread();
            // A tenth of a second past the count's length puts its end inside the measured span as
            // well.
            rig.Host.StepSeconds(GoldCounter.CountSeconds + 0.1f);
            // The first rounds warm the count's code and texts; the last one is measured.
            allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        Assert.Equal(0, allocated);
        Assert.False(counter.IsCounting);
        Assert.Equal(golds[^1], counter.Shown);
        Assert.Equal(Util.ChangeShortNumberForUI(golds[^1], true), counter.Label.text);
    }
}
