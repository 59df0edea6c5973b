using CapsuleCats;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Ads;

/// <summary>Every network event the controller hears writes its own debug line, values included.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AdsEventLogTests : IDisposable
{
    readonly AdsWorld _w = new();

    public void Dispose() => _w.Dispose();

    static readonly AdError E = new(42, "oops");
    static readonly AdPlacement P = new("Gems", 3);

    public static TheoryData<string, object[], string> Lines => new()
    {
        { "RewardedVideoAvailabilityChanged", [true], "ads-script: I got RewardedVideoAvailabilityChangedEvent, value = True" },
        { "RewardedVideoAvailabilityChanged", [false], "ads-script: I got RewardedVideoAvailabilityChangedEvent, value = False" },
        { "RewardedVideoOpened", [], "ads-script: I got RewardedVideoAdOpenedEvent" },
        { "RewardedVideoRewarded", [P], "ads-script: I got RewardedVideoAdRewardedEvent, amount = 3 name = Gems" },
        { "RewardedVideoClosed", [], "ads-script: I got RewardedVideoAdClosedEvent" },
        { "RewardedVideoStarted", [], "ads-script: I got RewardedVideoAdStartedEvent" },
        { "RewardedVideoEnded", [], "ads-script: I got RewardedVideoAdEndedEvent" },
        { "RewardedVideoShowFailed", [E], "ads-script: I got RewardedVideoAdShowFailedEvent, code :  42, description : oops" },
        { "RewardedVideoClicked", [P], "ads-script: I got RewardedVideoAdClickedEvent, name = Gems" },
        { "RewardedVideoLoadedDemandOnly", ["i1"], "ads-script: I got RewardedVideoAdLoadedDemandOnlyEvent for instance: i1" },
        { "RewardedVideoLoadFailedDemandOnly", ["i1", E], "ads-script: I got RewardedVideoAdLoadFailedDemandOnlyEvent for instance: i1, code :  42, description : oops" },
        { "RewardedVideoOpenedDemandOnly", ["i1"], "ads-script: I got RewardedVideoAdOpenedDemandOnlyEvent for instance: i1" },
        { "RewardedVideoRewardedDemandOnly", ["i1"], "ads-script: I got RewardedVideoAdRewardedDemandOnlyEvent for instance: i1" },
        { "RewardedVideoClosedDemandOnly", ["i1"], "ads-script: I got RewardedVideoAdClosedDemandOnlyEvent for instance: i1" },
        { "RewardedVideoShowFailedDemandOnly", ["i1", E], "ads-script: I got RewardedVideoAdShowFailedDemandOnlyEvent for instance: i1, code :  42, description : oops" },
        { "RewardedVideoClickedDemandOnly", ["i1"], "ads-script: I got RewardedVideoAdClickedDemandOnlyEvent for instance: i1" },
        { "InterstitialReady", [], "ads-script: I got InterstitialAdReadyEvent" },
        { "InterstitialLoadFailed", [E], "ads-script: I got InterstitialAdLoadFailedEvent, code: 42, description : oops" },
        { "InterstitialShowSucceeded", [], "ads-script: I got InterstitialAdShowSucceededEvent" },
        { "InterstitialShowFailed", [E], "ads-script: I got InterstitialAdShowFailedEvent, code :  42, description : oops" },
        { "InterstitialClicked", [], "ads-script: I got InterstitialAdClickedEvent" },
        { "InterstitialOpened", [], "ads-script: I got InterstitialAdOpenedEvent" },
        { "InterstitialClosed", [], "ads-script: I got InterstitialAdClosedEvent" },
        { "InterstitialReadyDemandOnly", ["i2"], "ads-script: I got InterstitialAdReadyDemandOnlyEvent for instance: i2" },
        { "InterstitialLoadFailedDemandOnly", ["i2", E], "ads-script: I got InterstitialAdLoadFailedDemandOnlyEvent for instance: i2, error code: 42,error description : oops" },
        { "InterstitialShowFailedDemandOnly", ["i2", E], "ads-script: I got InterstitialAdShowFailedDemandOnlyEvent for instance: i2, error code :  42,error description : oops" },
        { "InterstitialClickedDemandOnly", ["i2"], "ads-script: I got InterstitialAdClickedDemandOnlyEvent for instance: i2" },
        { "InterstitialOpenedDemandOnly", ["i2"], "ads-script: I got InterstitialAdOpenedDemandOnlyEvent for instance: i2" },
        { "InterstitialClosedDemandOnly", ["i2"], "ads-script: I got InterstitialAdClosedDemandOnlyEvent for instance: i2" },
        { "BannerLoaded", [], "ads-script: I got BannerAdLoadedEvent" },
        { "BannerLoadFailed", [E], "ads-script: I got BannerAdLoadFailedEvent, code: 42, description : oops" },
        { "BannerClicked", [], "ads-script: I got BannerAdClickedEvent" },
        { "BannerScreenPresented", [], "ads-script: I got BannerAdScreenPresentedEvent" },
        { "BannerScreenDismissed", [], "ads-script: I got BannerAdScreenDismissedEvent" },
        { "BannerLeftApplication", [], "ads-script: I got BannerAdLeftApplicationEvent" },
        { "OfferwallOpened", [], "I got OfferwallOpenedEvent" },
        { "OfferwallClosed", [], "I got OfferwallClosedEvent" },
        { "OfferwallShowFailed", [E], "I got OfferwallShowFailedEvent, code :  42, description : oops" },
        { "OfferwallCredited", [new Dictionary<string, object> { ["credits"] = 5, ["totalCredits"] = 12 }], "I got OfferwallAdCreditedEvent, current credits = 5 totalCredits = 12" },
        { "OfferwallCreditsFailed", [E], "I got GetOfferwallCreditsFailedEvent, code :  42, description : oops" },
        { "OfferwallAvailable", [true], "I got OfferwallAvailableEvent, value = True" },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Each_event_writes_its_line(string evt, object[] args, string line)
    {
        int before = _w.Log.Lines.Count(l => l == line);
        _w.Network.Raise(evt, args);
        Assert.Equal(before + 1, _w.Log.Lines.Count(l => l == line));
    }

    [Fact]
    public void Every_event_of_the_network_has_a_line_in_the_table()
    {
        var tabled = Lines.Select(row => (string)row[0]).ToHashSet();
        Assert.Equal(typeof(IAdNetwork).GetEvents().Select(e => e.Name).Order(), tabled.Order());
    }

    [Fact]
    public void A_demand_only_completion_pays_no_reward()
    {
        Util.ShowADReward(RewardType.DOUBLE_GET_GOLD, 0, null);
        var end = DataBox.GameData.DoubleGoldTime;
        _w.Network.Raise(nameof(IAdNetwork.RewardedVideoRewardedDemandOnly), "i1");
        Assert.Equal(end, DataBox.GameData.DoubleGoldTime);
        Assert.Equal(0, _w.EventCount("ad_reward_c_coinx2"));
    }
}
