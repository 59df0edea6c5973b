using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Ads;

/// <summary>The double-gold period an advert starts or extends.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class DoubleCoinTimeTests : IDisposable
{
    readonly AdsWorld _w = new();

    public void Dispose() => _w.Dispose();

    DateTime Now => _w.Clock.Now;

    [Theory]
    [InlineData(-3600, 7200)]    // over an hour ago: two hours from now
    [InlineData(-1, 7200)]       // just over
    [InlineData(0, 7200)]        // ends this very second: two more hours
    [InlineData(5400, 12600)]    // 1 h 30 min left: 3 h 30 min
    [InlineData(18000, 25200)]   // 5 h left: now + 7 h
    [InlineData(23400, 28800)]   // 6 h 30 min left: exactly now + 8 h
    [InlineData(25200, 28800)]   // 7 h left: now + 8 h, not 9
    [InlineData(28800, 28800)]   // already at the ceiling: stays there
    public void An_advert_starts_two_hours_or_adds_two_up_to_eight_hours_ahead(int leftSeconds, int expectedSeconds)
    {
        var now = DateTimeText.Parse(DateTimeText.ToText(Now)); // whole seconds, as stored
        DataBox.GameData.DoubleGoldTime = DateTimeText.ToText(now.AddSeconds(leftSeconds));
        _w.Hub.AfterAdSetDoubleCoinTime();
        Assert.Equal(DateTimeText.ToText(now.AddSeconds(expectedSeconds)), DataBox.GameData.DoubleGoldTime);
        Assert.True(DataBox.IsDoubleEarnTime());
    }

    [Fact]
    public void An_unreadable_end_counts_as_over()
    {
        DataBox.GameData.DoubleGoldTime = "soon";
        _w.Hub.AfterAdSetDoubleCoinTime();
        Assert.Equal(DateTimeText.ToText(Now.AddHours(2)), DataBox.GameData.DoubleGoldTime);
    }

    [Fact]
    public void The_double_coin_panel_learns_that_a_period_runs()
    {
        DataBox.GameData.DoubleGoldTime = DateTimeText.ToText(Now.AddHours(-1));
        Assert.False(_w.DoublePanel.IsDoubleTime);
        _w.Hub.AfterAdSetDoubleCoinTime();
        Assert.True(_w.DoublePanel.IsDoubleTime);
    }

    [Fact]
    public void The_period_is_not_saved_by_the_reward_itself()
    {
        DataManager.WriteMode = SaveWriteMode.Inline;
        _w.Hub.AfterAdSetDoubleCoinTime();
        DataManager.FlushPending();
        Assert.False(File.Exists(DataManager.GetPath()));
    }

    [Fact]
    public void Asking_for_double_gold_requests_its_video()
    {
        _w.Hub.SetDoubleCoinTime();
        Assert.Equal(RewardType.DOUBLE_GET_GOLD, _w.Ads.RequestReward);
        Assert.Equal(["ad_reward_g_coinx2"], _w.EventNames);
        Assert.Equal(1, _w.Network.CallCount(nameof(IAdNetwork.ShowRewardedVideo)));
    }
}
