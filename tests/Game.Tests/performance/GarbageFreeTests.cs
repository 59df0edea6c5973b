using System.Numerics;
using CapsuleCats.Game.Tests.State;
using CapsuleCats.TestHost;

namespace CapsuleCats.Game.Tests.Performance;

/// <summary>
/// What a long session repeats must make no garbage once warm: every collection is a pause in a frame. The
/// saves on a full board (the game hands them to its writer thread) and the later openings of the panels.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class GarbageFreeTests
{
    [Fact]
    public void A_save_of_a_full_board_with_new_gold_allocates_nothing_on_the_games_thread()
    {
        using var host = GameHost.Start(FullBoard.Prepare);
        DataManager.WriteMode = SaveWriteMode.Background;
        var data = DataBox.GameData;
        // Amounts past 64 bits, each save a new one: the gold counts are new numbers in every save.
        var golds = Enumerable.Range(1, 8).Select(i => BigInteger.Pow(10, 30) + i).ToArray();
        var earned = golds.Select(g => g * 2).ToArray();
        void Save(int i)
        {
            data.Gold = golds[i];
            data.GoldEarned = earned[i];
            DataManager.SaveDataNonSecret(data);
            DataManager.FlushPending();
        }
        for (int i = 0; i < 3; i++)
        {
            Save(i);
            DataManager.WaitForWrites();
        }

        long allocated = 0;
        for (int i = 3; i < golds.Length; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Save(i);
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            DataManager.WaitForWrites();
        }

        Assert.Equal(0, allocated);
        var file = host.ReadSave();
        Assert.Equal(golds[^1].ToString(), file.Goldstring);
        Assert.Equal(earned[^1], file.GoldEarned);
        Assert.Equal(golds[^1].ToString(), data.Goldstring);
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
    public void A_later_opening_and_closing_of_a_panel_allocates_nothing(PanelKind kind)
    {
        using var rig = PanelRig.Start();
        for (int i = 0; i < 2; i++)
        {
            rig.Prepare(kind);
            rig.Open(kind);
            rig.FinishCycle(kind);
        }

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
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_gold_counter_counts_up_to_a_landed_payout_without_garbage()
    {
        using var rig = PanelRig.Start();
        var counter = rig.Host.UI.GoldCounter!;
        var data = DataBox.GameData;
        var payout = BigInteger.Pow(10, 15);
        var golds = Enumerable.Range(1, 3).Select(i => data.Gold + payout * i).ToArray();
        long allocated = 0;
        for (int round = 0; round < golds.Length; round++)
        {
            // No earning in the count: the cats' timers start over.
            rig.Prepare(PanelKind.LevelUp);
            counter.Reserve(payout);
            data.Gold = golds[round];
            counter.Arrive(payout);
            Assert.True(counter.IsCounting);
            long before = GC.GetAllocatedBytesForCurrentThread();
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
