/*
 * Calls the static advert wrappers in Util against a fresh AdsWorld for each test and reads the
 * outcome where it lands: the controller's stored request and action, the network's call counts,
 * the analytics events and the log. Handled kinds must leave a trace in the first three, unhandled
 * kinds in none, and a missing controller only in the log.
 */
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Ads;

/// <summary>The two advert wrappers: which request reaches the ads controller, and with what.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class UtilAdsTests : IDisposable
{
    readonly AdsWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(RewardType.DOUBLE_GET_GOLD, false)]
    [InlineData(RewardType.GET_SHOP_ITEM, true)]
    [InlineData(RewardType.MYSTERY_UPGRADE, false)]
    [InlineData(RewardType.OFFLINE_REWARD, false)]
    public void Each_kind_asks_for_a_video_and_only_the_shop_passes_its_action(RewardType type, bool carriesAction)
    {
        Action buy = () => { };
        Util.ShowADReward(type, 9, buy);
        var kind = _w.Ads.RequestReward;
        var action = _w.Ads.buyCatAction;

        Assert.Equal(type, kind);
        Assert.Equal(carriesAction, ReferenceEquals(action, buy));
        // The identity check above would also pass if some other delegate were stored, so the
        // kinds without an action must hold null.
        if (!carriesAction) Assert.Null(action);
        Assert.Equal(1, _w.Network.CallCount(nameof(IAdNetwork.ShowRewardedVideo)));
        Assert.Equal([AdsScript.RequestEvent(type)!], _w.EventNames);
    }

    /// <summary>
    /// C# lets any integer be cast to an enum, so the wrapper can receive a value such as 99.
    /// </summary>
    [Theory]
    [InlineData(RewardType.NONE)]
    [InlineData((RewardType)99)]
    public void None_and_unknown_kinds_do_nothing_at_all(RewardType type)
    {
        // Counted after the world is set up, so only lines written by the call itself can make a
        // difference.
        int lines = _w.Log.Lines.Length;
        Util.ShowADReward(type, 3, () => { });
        Assert.Empty(_w.Analytics.Events);
        Assert.Equal(0, _w.Network.CallCount(nameof(IAdNetwork.ShowRewardedVideo)));
        Assert.Equal(RewardType.NONE, _w.Ads.RequestReward);
        Assert.Equal(lines, _w.Log.Lines.Length);
    }

    [Fact]
    public void The_interstitial_wrapper_reaches_the_controller()
    {
        _w.Ads.laststShowTime = 31;
        Util.ShowADInterstitial();
        Assert.Equal(["ad_inter"], _w.EventNames);
        Assert.Equal(1, _w.Network.CallCount(nameof(IAdNetwork.ShowInterstitial)));
    }

    [Fact]
    public void Without_an_ads_controller_the_wrappers_skip_the_advert_with_a_line()
    {
        // Switching the object off hides the controller from both wrappers; the two log lines
        // expected below are one from each.
        _w.Sdk.SetActive(false);
        Util.ShowADReward(RewardType.DOUBLE_GET_GOLD, 0, null);
        Util.ShowADInterstitial();
        Assert.Empty(_w.Analytics.Events);
        Assert.Equal(2, _w.Log.Lines.Count(l => l == "ads: no ads controller in the scene; the advert is skipped"));
    }
}
