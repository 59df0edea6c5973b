/*
 * Checks the debug lines that the advert controller writes for network events. The Reports table
 * is the centre: its key is the exact line expected, and its value is the call on IAdListener that
 * should cause it. One theory raises each entry through the scripted network and counts the line
 * in the captured log. A second test replays the same table into a recording listener, to prove
 * that no method of the interface is left out of it. The last test looks past logging, at whether
 * a demand-only completion pays.
 */
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Ads;

/// <summary>Every network event the controller hears writes its own debug line, values included.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AdsEventLogTests : IDisposable
{
    readonly AdsWorld _w = new();

    public void Dispose() => _w.Dispose();

    /// <summary>
    /// The code 42 and the text "oops" reappear in the expected lines, so changing either means
    /// changing the table's keys as well.
    /// </summary>
    static readonly AdError E = new(42, "oops");
    /// <summary>
    /// Name and amount differ in type and value, so a line that swapped them would not match
    /// "amount = 3 name = Gems".
    /// </summary>
    static readonly AdPlacement P = new("Gems", 3);

    // Each line the controller must write, and the report that makes it write that line.
    static readonly Dictionary<string, Action<IAdListener>> Reports = new()
    {
        ["ads-script: I got RewardedVideoAvailabilityChangedEvent, value = True"] = l => l.RewardedVideoAvailabilityChangedEvent(true),
        ["ads-script: I got RewardedVideoAvailabilityChangedEvent, value = False"] = l => l.RewardedVideoAvailabilityChangedEvent(false),
        ["ads-script: I got RewardedVideoAdOpenedEvent"] = l => l.RewardedVideoAdOpenedEvent(),
        ["ads-script: I got RewardedVideoAdRewardedEvent, amount = 3 name = Gems"] = l => l.RewardedVideoAdRewardedEvent(P),
        ["ads-script: I got RewardedVideoAdClosedEvent"] = l => l.RewardedVideoAdClosedEvent(),
        ["ads-script: I got RewardedVideoAdStartedEvent"] = l => l.RewardedVideoAdStartedEvent(),
        ["ads-script: I got RewardedVideoAdEndedEvent"] = l => l.RewardedVideoAdEndedEvent(),
        ["ads-script: I got RewardedVideoAdShowFailedEvent, code :  42, description : oops"] = l => l.RewardedVideoAdShowFailedEvent(E),
        ["ads-script: I got RewardedVideoAdClickedEvent, name = Gems"] = l => l.RewardedVideoAdClickedEvent(P),
        ["ads-script: I got RewardedVideoAdLoadedDemandOnlyEvent for instance: i1"] = l => l.RewardedVideoAdLoadedDemandOnlyEvent("i1"),
        ["ads-script: I got RewardedVideoAdLoadFailedDemandOnlyEvent for instance: i1, code :  42, description : oops"] = l => l.RewardedVideoAdLoadFailedDemandOnlyEvent("i1", E),
        ["ads-script: I got RewardedVideoAdOpenedDemandOnlyEvent for instance: i1"] = l => l.RewardedVideoAdOpenedDemandOnlyEvent("i1"),
        ["ads-script: I got RewardedVideoAdRewardedDemandOnlyEvent for instance: i1"] = l => l.RewardedVideoAdRewardedDemandOnlyEvent("i1"),
        ["ads-script: I got RewardedVideoAdClosedDemandOnlyEvent for instance: i1"] = l => l.RewardedVideoAdClosedDemandOnlyEvent("i1"),
        ["ads-script: I got RewardedVideoAdShowFailedDemandOnlyEvent for instance: i1, code :  42, description : oops"] = l => l.RewardedVideoAdShowFailedDemandOnlyEvent("i1", E),
        ["ads-script: I got RewardedVideoAdClickedDemandOnlyEvent for instance: i1"] = l => l.RewardedVideoAdClickedDemandOnlyEvent("i1"),
        ["ads-script: I got InterstitialAdReadyEvent"] = l => l.InterstitialAdReadyEvent(),
        ["ads-script: I got InterstitialAdLoadFailedEvent, code: 42, description : oops"] = l => l.InterstitialAdLoadFailedEvent(E),
        ["ads-script: I got InterstitialAdShowSucceededEvent"] = l => l.InterstitialAdShowSucceededEvent(),
        ["ads-script: I got InterstitialAdShowFailedEvent, code :  42, description : oops"] = l => l.InterstitialAdShowFailedEvent(E),
        ["ads-script: I got InterstitialAdClickedEvent"] = l => l.InterstitialAdClickedEvent(),
        ["ads-script: I got InterstitialAdOpenedEvent"] = l => l.InterstitialAdOpenedEvent(),
        ["ads-script: I got InterstitialAdClosedEvent"] = l => l.InterstitialAdClosedEvent(),
        ["ads-script: I got InterstitialAdReadyDemandOnlyEvent for instance: i2"] = l => l.InterstitialAdReadyDemandOnlyEvent("i2"),
        ["ads-script: I got InterstitialAdLoadFailedDemandOnlyEvent for instance: i2, error code: 42,error description : oops"] = l => l.InterstitialAdLoadFailedDemandOnlyEvent("i2", E),
        ["ads-script: I got InterstitialAdShowFailedDemandOnlyEvent for instance: i2, error code :  42,error description : oops"] = l => l.InterstitialAdShowFailedDemandOnlyEvent("i2", E),
        ["ads-script: I got InterstitialAdClickedDemandOnlyEvent for instance: i2"] = l => l.InterstitialAdClickedDemandOnlyEvent("i2"),
        ["ads-script: I got InterstitialAdOpenedDemandOnlyEvent for instance: i2"] = l => l.InterstitialAdOpenedDemandOnlyEvent("i2"),
        ["ads-script: I got InterstitialAdClosedDemandOnlyEvent for instance: i2"] = l => l.InterstitialAdClosedDemandOnlyEvent("i2"),
        ["ads-script: I got BannerAdLoadedEvent"] = l => l.BannerAdLoadedEvent(),
        ["ads-script: I got BannerAdLoadFailedEvent, code: 42, description : oops"] = l => l.BannerAdLoadFailedEvent(E),
        ["ads-script: I got BannerAdClickedEvent"] = l => l.BannerAdClickedEvent(),
        ["ads-script: I got BannerAdScreenPresentedEvent"] = l => l.BannerAdScreenPresentedEvent(),
        ["ads-script: I got BannerAdScreenDismissedEvent"] = l => l.BannerAdScreenDismissedEvent(),
        ["ads-script: I got BannerAdLeftApplicationEvent"] = l => l.BannerAdLeftApplicationEvent(),
        ["I got OfferwallOpenedEvent"] = l => l.OfferwallOpenedEvent(),
        ["I got OfferwallClosedEvent"] = l => l.OfferwallClosedEvent(),
        ["I got OfferwallShowFailedEvent, code :  42, description : oops"] = l => l.OfferwallShowFailedEvent(E),
        ["I got OfferwallAdCreditedEvent, current credits = 5 totalCredits = 12"] = l => l.OfferwallAdCreditedEvent(new Dictionary<string, object> { ["credits"] = 5, ["totalCredits"] = 12 }),
        ["I got GetOfferwallCreditsFailedEvent, code :  42, description : oops"] = l => l.GetOfferwallCreditsFailedEvent(E),
        ["I got OfferwallAvailableEvent, value = True"] = l => l.OfferwallAvailableEvent(true),
    };

    /// <summary>
    /// The theory receives just the line, a plain string that the test runner can show and
    /// serialise; the delegate is looked up again by that key inside the test.
    /// </summary>
    public static TheoryData<string> Lines => new(Reports.Keys);

    /// <summary>
    /// Lines are compared whole, so spacing counts: "code :  42" with two spaces and "code: 42" are
    /// different expectations. A new event needs its table entry with the text exactly as the
    /// controller writes it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Lines))]
    public void Each_event_writes_its_line(string line)
    {
        // The world may already have logged this line while starting, so the test measures the
        // increase and not the total.
        int before = _w.Log.Lines.Count(l => l == line);
        _w.Network.Raise(Reports[line]);
        // Exactly one more: zero would mean that the event is not heard or its text differs, and
        // two that a handler is attached twice.
        Assert.Equal(before + 1, _w.Log.Lines.Count(l => l == line));
    }

    /// <summary>
    /// Guards the table itself. When a method is added to IAdListener and no entry calls it, the
    /// two name lists differ and this test fails, which keeps the theory above complete.
    /// </summary>
    [Fact]
    public void Every_report_a_network_can_make_has_a_line_in_the_table()
    {
        var heard = new List<string>();
        var recorder = RecordingAdListener.Into(heard);
        // The reports go to the recorder and not to the controller, so this step notes which
        // methods were called and needs no log line.
        foreach (var report in Reports.Values) report(recorder);
        // Both sides are sorted because reflection promises no order. Distinct is needed since one
        // method may have several entries: the availability event is listed for True and for False
        // but counts once.
        Assert.Equal(
            typeof(IAdListener).GetMethods().Select(m => m.Name).Order(),
            heard.Select(RecordingAdListener.NameOf).Distinct().Order());
    }

    [Fact]
    public void A_demand_only_completion_pays_no_reward()
    {
        // A request must be waiting first; without one, a completion would pay nothing anyway and
        // the test would prove nothing.
        Util.ShowADReward(RewardType.DOUBLE_GET_GOLD, 0, null);
        // Taken after the request and before the event, so a later difference could come only from
        // the demand-only completion.
        var end = DataBox.GameData.DoubleGoldTime;
        _w.Network.Raise(l => l.RewardedVideoAdRewardedDemandOnlyEvent("i1"));
        Assert.Equal(end, DataBox.GameData.DoubleGoldTime);
        // The completion event must be absent too, since it would report a reward that was not
        // given.
        Assert.Equal(0, _w.EventCount("ad_reward_c_coinx2"));
    }
}
