/*
 * Runs the four reward kinds through the real game scene held by AdsGame. A test calls Prepare to
 * open the panel a kind needs, Ask to make the request, and then lets the scripted network play,
 * fail or close the video. Effect turns the state a reward would change into one string, so the
 * same two theories can compare any kind before and after. The order is fixed: an unopened panel
 * has no offer to request, and a completion without a request pays nothing.
 */
using System.Numerics;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Ads;

/// <summary>
/// Every reward kind through the real game: the panel or hub asks as its button would, the scripted network
/// plays the video, and the reward lands once, or not at all when the video fails or is closed early.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AdsRewardFlowTests : IDisposable
{
    const int WelcomeGold = 100;
    /// <summary>
    /// Below the cap of 8, so there is room for the upgrade to level 3.
    /// </summary>
    const int MysteryStartLevel = 2;

    readonly AdsGame _g = new(data =>
    {
        data.MaxCatLevel = 12; // mystery cap 8
        data.Exp = 40;
    });

    int _shopCats;

    public void Dispose() => _g.Dispose();

    // Opens what the kind needs, so that its request can be made.
    void Prepare(RewardType type)
    {
        // Double gold and shop items have no case here because their requests need no open panel.
        switch (type)
        {
            case RewardType.MYSTERY_UPGRADE:
                _g.Mystery.SetMysteryboxSeat(_g.Host.Seats.GetRandomEmptySeat()!, () => { });
                _g.Host.Step();
                // Fixes the level so that the outcome is known: 2 before the video and 3 after it.
                _g.Mystery.WillCreatedLevel = MysteryStartLevel;
                _g.Mystery.SetPanelImage(MysteryStartLevel);
                _g.Host.StepSeconds(2);
                break;
            case RewardType.OFFLINE_REWARD:
                _g.Comeback.SetPanelAndActivate("2h", WelcomeGold);
                _g.Host.StepSeconds(1);
                break;
        }
    }

    // The request, made the way the game's button makes it.
    void Ask(RewardType type)
    {
        switch (type)
        {
            case RewardType.DOUBLE_GET_GOLD: _g.DoublePanel.ShowAD(); break;
            case RewardType.GET_SHOP_ITEM: Util.ShowADReward(type, 2, () => _shopCats++); break;
            case RewardType.MYSTERY_UPGRADE: _g.Mystery.UpgradeCatButton(); break;
            case RewardType.OFFLINE_REWARD: _g.Comeback.GetDouble(); break;
        }
    }

    // What the reward of the kind changes, as one comparable text.
    string Effect(RewardType type) => type switch
    {
        RewardType.DOUBLE_GET_GOLD => $"{DataBox.GameData.DoubleGoldTime} {_g.DoublePanel.IsDoubleTime}",
        RewardType.GET_SHOP_ITEM => $"{_shopCats}",
        RewardType.MYSTERY_UPGRADE => $"{_g.Mystery.WillCreatedLevel} {_g.Mystery.IsOpen}",
        RewardType.OFFLINE_REWARD => $"{DataBox.GameData.Gold} {_g.Comeback.IsOpen} {_g.Comeback.Money}",
        _ => "",
    };

    /// <summary>
    /// Written out separately from the game's own sums: double gold ends two hours from the host
    /// clock's now, and the offline reward adds 3 * 100 = 300 gold, closes the panel and empties
    /// its Money.
    /// </summary>
    string ExpectedAfterReward(RewardType type, BigInteger goldBefore) => type switch
    {
        RewardType.DOUBLE_GET_GOLD => $"{DateTimeText.ToText(_g.Host.Clock.Now.AddHours(2))} True",
        RewardType.GET_SHOP_ITEM => "1",
        RewardType.MYSTERY_UPGRADE => $"{MysteryStartLevel + 1} True",
        RewardType.OFFLINE_REWARD => $"{goldBefore + 3 * WelcomeGold} False 0",
        _ => "",
    };

    static readonly RewardType[] s_kinds =
        [RewardType.DOUBLE_GET_GOLD, RewardType.GET_SHOP_ITEM, RewardType.MYSTERY_UPGRADE, RewardType.OFFLINE_REWARD];

    public static TheoryData<RewardType> Kinds => new(s_kinds);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_watched_video_pays_its_kind_exactly_once(RewardType type)
    {
        Prepare(type);
        // Read before the request, as the offline reward is expected on top of this amount.
        var gold = DataBox.GameData.Gold;
        Ask(type);
        Assert.Equal(1, _g.EventCount(AdsScript.RequestEvent(type)!));

        _g.Network.OpenAndReward();
        var paid = Effect(type);
        Assert.Equal(ExpectedAfterReward(type, gold), paid);

        // Two surplus completions follow, one before the close and one a second after it. Neither
        // may change the effect or send another completion event.
        _g.Network.Reward();
        _g.Network.Raise(l => l.RewardedVideoAdClosedEvent());
        _g.Host.StepSeconds(1);
        _g.Network.Reward();

        Assert.Equal(paid, Effect(type));
        Assert.Equal(1, _g.EventCount(AdsScript.CompletionEvent(type)!));
        Assert.False(AdUnitID.ShowAdForReward);
    }

    public static TheoryData<RewardType, bool> KindsAndEndings
    {
        get
        {
            var data = new TheoryData<RewardType, bool>();
            foreach (var kind in s_kinds)
            {
                data.Add(kind, true);
                data.Add(kind, false);
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(KindsAndEndings))]
    public void A_failed_or_early_closed_video_pays_nothing_and_the_panel_keeps_its_offer(RewardType type, bool failed)
    {
        Prepare(type);
        Ask(type);
        // Taken after the request, so anything the request itself changes is not mistaken for a
        // reward.
        var before = Effect(type);

        if (failed) _g.Network.FailVideo();
        else _g.Network.CloseVideoEarly();
        _g.Host.StepSeconds(1);
        _g.Network.Reward(); // too late to count

        Assert.Equal(before, Effect(type));
        Assert.Equal(0, _g.EventCount(AdsScript.CompletionEvent(type)!));
        Assert.False(AdUnitID.ShowAdForReward);
        // The offer survives the failure: the 100 gold is still there to be taken or doubled
        // again.
        if (type == RewardType.OFFLINE_REWARD) Assert.Equal(WelcomeGold, _g.Comeback.Money);
    }
}
