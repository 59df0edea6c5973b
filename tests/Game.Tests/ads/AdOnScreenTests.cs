using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Ads;

/// <summary>Which network reports put an advert over the game and which take it away again (the back key is its own meanwhile).</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AdOnScreenTests : IDisposable
{
    readonly AdsWorld _w = new();

    public void Dispose() => _w.Dispose();

    // A report, and whether an advert covers the game after it (null: as before it).
    static readonly Dictionary<string, (Action<IAdListener> Report, bool? OnScreenAfter)> Reports = new()
    {
        ["rewarded opened"] = (l => l.RewardedVideoAdOpenedEvent(), true),
        ["rewarded closed"] = (l => l.RewardedVideoAdClosedEvent(), false),
        ["rewarded show failed"] = (l => l.RewardedVideoAdShowFailedEvent(new AdError(1, "x")), false),
        ["rewarded paid"] = (l => l.RewardedVideoAdRewardedEvent(ScriptedAdNetwork.Placement), null), // the card may still show
        ["interstitial opened"] = (l => l.InterstitialAdOpenedEvent(), true),
        ["interstitial shown"] = (l => l.InterstitialAdShowSucceededEvent(), true),
        ["interstitial closed"] = (l => l.InterstitialAdClosedEvent(), false),
        ["interstitial show failed"] = (l => l.InterstitialAdShowFailedEvent(new AdError(1, "x")), false),
        ["sponsor screen presented"] = (l => l.BannerAdScreenPresentedEvent(), true),
        ["sponsor screen dismissed"] = (l => l.BannerAdScreenDismissedEvent(), false),
        ["interstitial ready"] = (l => l.InterstitialAdReadyEvent(), null),
        ["banner loaded"] = (l => l.BannerAdLoadedEvent(), null),
    };

    public static TheoryData<string, bool> Cases()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in Reports.Keys)
        {
            data.Add(name, false);
            data.Add(name, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_report_puts_an_advert_on_screen_or_takes_it_away(string report, bool onScreenBefore)
    {
        if (onScreenBefore) AdUnitID.AdOpened();
        _w.Step();
        var (raise, after) = Reports[report];

        _w.Network.Raise(raise);

        bool expected = after ?? onScreenBefore;
        Assert.Equal(expected, AdUnitID.AdOnScreen);
        // The frame in which an advert leaves still keeps the back key from what lies below; the next one does not.
        Assert.Equal(expected || onScreenBefore, AdUnitID.BackKeyIsAdvert);
        _w.Step();
        Assert.Equal(expected, AdUnitID.BackKeyIsAdvert);
    }
}
