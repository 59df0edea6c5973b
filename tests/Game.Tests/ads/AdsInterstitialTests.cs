/*
 * Covers the controller's interstitial, banner, offerwall, pause and start-up behaviour against a
 * scripted network. AdsWorld has already run the controller's start when a test body begins, so
 * the network's call list holds the start-up calls, and tests that count loads take a reading
 * first. Most tests set the elapsed time or a flag, trigger one action or raise one report, then
 * compare call counts, analytics events, log lines and AdUnitID.ShowAdForReward. That flag is
 * static and shared with the rest of the game.
 */
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Ads;

/// <summary>Interstitial spacing and reloads, the banner, adverts removed, pause and the start-up.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AdsInterstitialTests : IDisposable
{
    readonly AdsWorld _w = new();

    public void Dispose() => _w.Dispose();

    int Shows => _w.Network.CallCount(nameof(IAdNetwork.ShowInterstitial));
    int Loads => _w.Network.CallCount(nameof(IAdNetwork.LoadInterstitial));

    /// <summary>
    /// The limit is inclusive: 29.9 seconds is refused and exactly 30.0 is accepted. A refused
    /// request leaves no trace, with no show, event, flag or log line.
    /// </summary>
    [Theory]
    [InlineData(29.9f, false)]
    [InlineData(30.0f, true)]
    [InlineData(31.5f, true)]
    public void An_interstitial_needs_thirty_seconds_since_the_last_one(float since, bool shows)
    {
        // Despite its name, laststShowTime holds the seconds elapsed since the last show, not a
        // point in time; frames add to it and a show resets it to 0.
        _w.Ads.laststShowTime = since;
        Util.ShowADInterstitial();
        Assert.Equal(shows ? 1 : 0, Shows);
        Assert.Equal(shows ? 1 : 0, _w.EventCount("ad_inter"));
        Assert.Equal(shows, AdUnitID.ShowAdForReward);
        Assert.Equal(shows, _w.Log.Lines.Contains("ads-script: ShowInterstitialButtonClicked"));
    }

    [Fact]
    public void The_spacing_counts_frame_time_from_the_scene_start_and_restarts_when_one_is_shown()
    {
        _w.Ads.laststShowTime = 0;
        // 59 frames of 0.5 s make 29.5 s, just short of the limit; the single frame further down
        // brings it to 30.0.
        _w.Step(59, 0.5f);
        Util.ShowADInterstitial();
        Assert.Equal(0, Shows);

        _w.Step(1, 0.5f);
        Util.ShowADInterstitial();
        Assert.Equal(1, Shows);

        // The spacing restarts on the network's report that the advert was shown, so the report
        // has to be raised before the zero is checked.
        _w.Network.Raise(l => l.InterstitialAdShowSucceededEvent());
        Assert.Equal(0f, _w.Ads.laststShowTime);
        Assert.False(AdUnitID.ShowAdForReward);
        _w.Step(59, 0.5f);
        Util.ShowADInterstitial();
        Assert.Equal(1, Shows);
        // Still one event after three requests that came too early or on time: the refused ones
        // send nothing.
        Assert.Equal(1, _w.EventCount("ad_inter"));
    }

    [Fact]
    public void With_adverts_removed_an_interstitial_sends_and_logs_nothing()
    {
        DataBox.GameData.RemoveAds = true;
        // Well past the 30 seconds, so the spacing cannot be what blocks the advert; the RemoveAds
        // setting alone must do it.
        _w.Ads.laststShowTime = 100;
        int lines = _w.Log.Lines.Length;
        Util.ShowADInterstitial();
        Assert.Equal(0, Shows);
        Assert.Empty(_w.Analytics.Events);
        Assert.Equal(lines, _w.Log.Lines.Length);
    }

    /// <summary>
    /// The event records the request and not a showing, so it is sent before readiness matters. No
    /// load is asked for here; reloads come from the reports tested below.
    /// </summary>
    [Fact]
    public void An_interstitial_that_is_not_ready_still_sends_its_event_but_shows_and_loads_nothing()
    {
        _w.Network.InterstitialLoaded = false;
        _w.Ads.laststShowTime = 100;
        int loads = Loads;
        Util.ShowADInterstitial();
        Assert.Equal(1, _w.EventCount("ad_inter"));
        Assert.Equal(0, Shows);
        Assert.Equal(loads, Loads);
        Assert.False(AdUnitID.ShowAdForReward);
        Assert.Contains("ads-script: no interstitial is ready", _w.Log.Lines);
    }

    // What each interstitial report does: how many loads it asks for, and the advert flag after it (null: left alone).
    static readonly Dictionary<string, (Action<IAdListener> Report, int Reloads, bool? FlagAfter)> InterstitialReports = new()
    {
        ["load failed"] = (l => l.InterstitialAdLoadFailedEvent(new AdError(3, "x")), 1, null),
        ["show failed"] = (l => l.InterstitialAdShowFailedEvent(new AdError(3, "x")), 1, false),
        ["closed"] = (l => l.InterstitialAdClosedEvent(), 1, false),
        ["shown"] = (l => l.InterstitialAdShowSucceededEvent(), 0, false),
        ["opened"] = (l => l.InterstitialAdOpenedEvent(), 0, true),
        ["ready"] = (l => l.InterstitialAdReadyEvent(), 0, true),
    };

    public static TheoryData<string> InterstitialReportNames => new(InterstitialReports.Keys);

    [Theory]
    [MemberData(nameof(InterstitialReportNames))]
    public void Interstitial_events_reload_and_clear_the_flag_as_they_should(string report)
    {
        var (raise, reloads, flagAfter) = InterstitialReports[report];
        // The flag starts as true so that a report expected to clear it has something to clear.
        AdUnitID.ShowAdForReward = true;
        int loads = Loads;
        _w.Network.Raise(raise);
        Assert.Equal(loads + reloads, Loads);
        // A null entry, here "load failed", skips the flag check and leaves just the reload count
        // to be tested.
        if (flagAfter is bool f) Assert.Equal(f, AdUnitID.ShowAdForReward);
    }

    [Fact]
    public void The_start_validates_reports_the_version_initialises_with_the_key_and_loads_an_interstitial()
    {
        // Compares the whole list, so the order counts: validation, then initialisation, then the
        // first load, with no other call between or after.
        Assert.Equal([nameof(IAdNetwork.ValidateIntegration), nameof(IAdNetwork.Init), nameof(IAdNetwork.LoadInterstitial)], _w.Network.Calls);
        Assert.Equal(Settings.TestAppKey, _w.Network.InitKey);
        Assert.Contains("ads-script: advert network version scripted-1", _w.Log.Lines);
        Assert.Contains("ads-script: LoadInterstitialButtonClicked", _w.Log.Lines);
        // The app key must stay out of the log in any letter case.
        Assert.DoesNotContain(_w.Log.Lines, l => l.Contains(Settings.TestAppKey, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>
    /// The banner waits for DataBox.GameStart: ten frames before it request nothing, the first
    /// frame after it requests one, and 120 further frames add none.
    /// </summary>
    [Fact]
    public void The_banner_is_requested_once_on_the_first_frame_of_the_started_game()
    {
        const string load = "LoadBanner(Smart,Top)";
        _w.Step(10);
        Assert.Equal(0, _w.Network.CallCount(load));

        DataBox.GameStart = true;
        _w.Step();
        Assert.Equal(1, _w.Network.CallCount(load));
        _w.Step(120);
        Assert.Equal(1, _w.Network.CallCount(load));
    }

    /// <summary>
    /// IsAdRemoved has to be set before GameStart, because the first started frame is when the
    /// banner would be requested.
    /// </summary>
    [Fact]
    public void With_adverts_removed_before_the_start_no_banner_is_requested()
    {
        _w.Ads.IsAdRemoved = true;
        DataBox.GameStart = true;
        _w.Step(5);
        Assert.Equal(0, _w.Network.CallCount("LoadBanner(Smart,Top)"));
    }

    [Fact]
    public void Removing_adverts_later_hides_the_shown_banner_once()
    {
        ForTest.IsTest = true;
        DataBox.GameStart = true;
        _w.Step();
        // Set twice on purpose: the repeat must neither hide the banner again nor log a second
        // line.
        _w.Ads.IsAdRemoved = true;
        _w.Ads.IsAdRemoved = true;
        Assert.Equal(1, _w.Network.CallCount(nameof(IAdNetwork.HideBanner)));
        Assert.Single(_w.Log.Lines, "광고제거 되서 숨긴다");

        // Turning the setting back off changes the property but makes no further hide call.
        _w.Ads.IsAdRemoved = false;
        Assert.False(_w.Ads.IsAdRemoved);
        Assert.Equal(1, _w.Network.CallCount(nameof(IAdNetwork.HideBanner)));
    }

    [Theory]
    [InlineData(true, "ads-script: OnApplicationPause = True")]
    [InlineData(false, "ads-script: OnApplicationPause = False")]
    public void Pause_and_resume_are_logged_and_passed_to_the_network(bool paused, string line)
    {
        // The resume case pauses first, so that the call under test is a real change from paused
        // to running.
        if (!paused) _w.World.SetApplicationPaused(true);
        _w.World.SetApplicationPaused(paused);
        Assert.Equal(paused, _w.Network.LastPaused);
        Assert.Contains(line, _w.Log.Lines);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_offerwall_shows_only_when_the_network_has_one(bool available, int shows)
    {
        _w.Network.OfferwallOn = available;
        _w.Ads.ShowOfferwall();
        Assert.Equal(shows, _w.Network.CallCount(nameof(IAdNetwork.ShowOfferwall)));
        Assert.Equal(!available, _w.Log.Lines.Contains("ads-script: the offerwall is not available"));
    }

    [Fact]
    public void Destroying_the_banner_is_logged_and_passed_on()
    {
        _w.Ads.DestroyBanner();
        Assert.Equal(1, _w.Network.CallCount(nameof(IAdNetwork.DestroyBanner)));
        Assert.Contains("ads-script: loadBannerButtonClicked", _w.Log.Lines);
    }
}
