/*
 * Drives a HouseAdNetwork inside a headless host and checks the order of its reports together with
 * the state of its card and banner. Most tests call Build, which puts the settings in place,
 * builds the network and attaches a recording listener. Reports then gather in _events until Take
 * empties it, so each assertion sees just what came since the last Take. Loading and countdowns
 * move when the host is stepped, which is why many tests assert once before a step and again after
 * it. The last test builds the ads controller as well and follows one reward through both.
 */
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;
using CapsuleCats.TestHost;

namespace CapsuleCats.Game.Tests.Ads;

/// <summary>The house network: its card, banner and events, frame by frame on a manual clock.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class HouseAdNetworkTests : IDisposable
{
    /// <summary>
    /// Initialisers run from top to bottom, so the scope is in place before the host is created;
    /// Dispose undoes them in the opposite order.
    /// </summary>
    readonly GameStaticsScope _scope = new();
    readonly HeadlessHost _host = new(new HeadlessHostOptions { Render = false });
    readonly List<string> _events = new();
    HouseAdNetwork _net = null!;

    public void Dispose()
    {
        _host.Dispose();
        _scope.Dispose();
    }

    /// <summary>
    /// The defaults give a zero-length video that loads without delay and is always filled. The
    /// settings are assigned before the network is built, so it cannot pick up values from
    /// elsewhere.
    /// </summary>
    void Build(float videoSeconds = 0, float loadDelay = 0, float fill = 1)
    {
        Settings.Current = new Settings { AdVideoSeconds = videoSeconds, AdLoadDelaySeconds = loadDelay, AdFillRate = fill };
        _net = _host.Build(AdsBuilder.BuildHouseNetwork);
        Record(_net);
    }

    void Record(IAdNetwork n) => n.Listener = RecordingAdListener.Into(_events);

    string[] Take()
    {
        // The copy has to come before Clear, or the caller would be handed an emptied list. A
        // second Take without new reports gives an empty array.
        var taken = _events.ToArray();
        _events.Clear();
        return taken;
    }

    /// <summary>
    /// Needs a Build whose fill rate lets a video load. The reports of the loading are thrown away,
    /// so the test starts from an empty list.
    /// </summary>
    void InitAndLoad()
    {
        _net.Init(Settings.TestAppKey);
        _host.StepUntil(() => _net.IsRewardedVideoAvailable());
        Take();
    }

    [Fact]
    public void A_zero_length_video_opens_ends_at_once_and_pays_on_close()
    {
        Build();
        _net.Init(Settings.TestAppKey);
        // Init itself reports nothing; its events arrive with the next step.
        Assert.Empty(Take());
        _host.Step();
        Assert.Equal(["OfferwallAvailableEvent(False)", "RewardedVideoAvailabilityChangedEvent(True)"], Take());

        _net.ShowRewardedVideo();
        Assert.Empty(Take());
        // Showing uses up the loaded video at once, although the reports about it wait for the
        // step.
        Assert.False(_net.IsRewardedVideoAvailable());
        _host.Step();
        // With zero seconds to play, opening, start and end fall into one step. The reward is not
        // among them, because it is paid when the card closes.
        Assert.Equal(["RewardedVideoAvailabilityChangedEvent(False)", "RewardedVideoAdOpenedEvent", "RewardedVideoAdStartedEvent", "RewardedVideoAdEndedEvent"], Take());
        Assert.True(_net.Card.activeSelf);
        Assert.True(_net.CloseButton.gameObject.activeInHierarchy);
        Assert.Equal(HouseAdNetwork.RewardReadyCaption, _net.Caption.text);

        _host.TapUI(_net.CloseButton.gameObject);
        // The reward is reported before the closing, and with no load delay the next video is
        // available straight after.
        Assert.Equal(["RewardedVideoAdRewardedEvent(Reward,1)", "RewardedVideoAdClosedEvent", "RewardedVideoAvailabilityChangedEvent(True)"], Take());
        Assert.False(_net.Card.activeSelf);
    }

    [Fact]
    public void The_back_key_does_nothing_before_the_close_control_appears_and_then_closes_the_card_and_pays()
    {
        Build(videoSeconds: 3);
        InitAndLoad();
        _net.ShowRewardedVideo();
        _host.StepSeconds(1);
        Assert.Equal(["RewardedVideoAvailabilityChangedEvent(False)", "RewardedVideoAdOpenedEvent", "RewardedVideoAdStartedEvent"], Take());
        Assert.False(_net.CloseButton.gameObject.activeInHierarchy);
        Assert.False(_net.CanClose);

        _host.PressKey(KeyCode.Escape);
        Assert.Empty(Take());
        Assert.True(_net.Card.activeSelf);

        // 1 s and 2.1 s make 3.1 s, a little past the 3 s video, so the result does not hang on a
        // single frame.
        _host.StepSeconds(2.1f);
        Assert.Equal(["RewardedVideoAdEndedEvent"], Take());
        _host.PressKey(KeyCode.Escape);
        Assert.Equal(["RewardedVideoAdRewardedEvent(Reward,1)", "RewardedVideoAdClosedEvent", "RewardedVideoAvailabilityChangedEvent(True)"], Take());
        Assert.False(_net.Card.activeSelf);
    }

    [Fact]
    public void The_countdown_ring_and_seconds_run_down_and_the_close_control_appears_at_the_end()
    {
        Build(videoSeconds: 3);
        InitAndLoad();
        _net.ShowRewardedVideo();
        _host.Step(1, 0.5f);
        // After 0.5 s there are 2.5 s left: the text rounds up to 3 while the ring shows the exact
        // share, 2.5 / 3.
        Assert.Equal("3", _net.SecondsText.text);
        Assert.Equal(2.5f / 3f, _net.Ring.fillAmount, 3);
        // Four more steps make 2.5 s, and the remaining 0.5 s still reads as 1.
        _host.Step(4, 0.5f);
        Assert.Equal("1", _net.SecondsText.text);
        // Looks into _events without Take, so the same list can be searched again after the last
        // step.
        Assert.DoesNotContain("RewardedVideoAdEndedEvent", _events);
        Assert.False(_net.CloseButton.gameObject.activeInHierarchy);

        _host.Step(1, 0.5f);
        Assert.Contains("RewardedVideoAdEndedEvent", _events);
        Assert.True(_net.CloseButton.gameObject.activeInHierarchy);
        Assert.False(_net.Countdown.activeSelf);
    }

    [Fact]
    public void A_paused_application_holds_the_countdown()
    {
        Build(videoSeconds: 2);
        InitAndLoad();
        _net.ShowRewardedVideo();
        // One frame opens the card, so the pause meets a countdown that is already running.
        _host.Step();
        _net.ApplicationPaused(true);
        // Five seconds would outlast the 2 s video if the pause did not hold it.
        _host.StepSeconds(5);
        Assert.False(_net.CanClose);
        _net.ApplicationPaused(false);
        _host.StepSeconds(2.1f);
        Assert.True(_net.CanClose);
    }

    [Fact]
    public void With_no_fill_no_video_becomes_available_and_a_show_fails_on_the_next_frame()
    {
        Build(fill: 0);
        _net.Init(Settings.TestAppKey);
        _host.StepSeconds(5);
        Assert.False(_net.IsRewardedVideoAvailable());
        // Drops whatever Init reported, leaving the failed show alone in the next Take.
        Take();

        _net.ShowRewardedVideo();
        Assert.Empty(Take());
        _host.Step();
        Assert.Equal([$"RewardedVideoAdShowFailedEvent({HouseAdNetwork.NothingToShowCode})"], Take());
        Assert.False(_net.Card.activeSelf);
    }

    [Fact]
    public void The_load_delay_and_fill_rate_come_from_the_settings()
    {
        Build(loadDelay: 2, fill: 1);
        _net.Init(Settings.TestAppKey);
        // Three steps make 1.5 s, short of the 2 s delay; the fourth reaches it exactly.
        _host.Step(3, 0.5f);
        Assert.False(_net.IsRewardedVideoAvailable());
        _host.Step(1, 0.5f);
        Assert.True(_net.IsRewardedVideoAvailable());
    }

    [Fact]
    public void An_interstitial_loads_shows_the_card_without_reward_and_closes()
    {
        Build(videoSeconds: 1, loadDelay: 0.5f);
        _net.LoadInterstitial();
        _host.Step(1, 0.25f);
        Assert.False(_net.IsInterstitialReady());
        _host.Step(1, 0.25f);
        Assert.True(_net.IsInterstitialReady());
        Assert.Equal(["InterstitialAdReadyEvent"], Take());

        _net.ShowInterstitial();
        // The loaded interstitial is spent by the call, before the card has opened.
        Assert.False(_net.IsInterstitialReady());
        _host.Step(1, 0.25f);
        Assert.Equal(["InterstitialAdOpenedEvent", "InterstitialAdShowSucceededEvent"], Take());
        Assert.Equal(HouseAdNetwork.InterstitialCaption, _net.Caption.text);
        // The step that opened the card counts too: 4 x 0.25 s is the whole 1 s video.
        _host.Step(3, 0.25f);
        Assert.True(_net.CanClose);
        _net.Close();
        Assert.Equal(["InterstitialAdClosedEvent"], Take());
    }

    [Fact]
    public void An_interstitial_without_fill_fails_to_load_after_a_second_at_the_soonest()
    {
        Build(loadDelay: 0, fill: 0);
        _net.LoadInterstitial();
        // 0.75 s passes in silence although the load delay is zero; the failure comes with the
        // fourth step, at 1 s.
        _host.Step(3, 0.25f);
        Assert.Empty(Take());
        _host.Step(1, 0.25f);
        Assert.Equal([$"InterstitialAdLoadFailedEvent({HouseAdNetwork.NoFillCode})"], Take());

        _net.ShowInterstitial();
        _host.Step();
        Assert.Equal([$"InterstitialAdShowFailedEvent({HouseAdNetwork.NothingToShowCode})"], Take());
    }

    [Fact]
    public void The_banner_strip_loads_hides_returns_and_is_destroyed()
    {
        Build(loadDelay: 0.5f);
        _net.LoadBanner(BannerSize.Smart, BannerPosition.Top);
        _host.Step(1, 0.25f);
        Assert.False(_net.IsBannerShown);
        _host.Step(1, 0.25f);
        Assert.True(_net.IsBannerShown);
        Assert.Equal(["BannerAdLoadedEvent"], Take());

        _net.HideBanner();
        Assert.False(_net.IsBannerShown);
        // A hidden banner is still loaded, so this call shows it again with no step and no second
        // wait for the 0.5 s delay.
        _net.LoadBanner(BannerSize.Smart, BannerPosition.Top);
        Assert.True(_net.IsBannerShown);
        _net.DestroyBanner();
        Assert.False(_net.IsBannerShown);
    }

    [Fact]
    public void A_tap_on_the_banner_opens_the_sponsor_screen_until_it_is_closed()
    {
        Build();
        _net.LoadBanner(BannerSize.Smart, BannerPosition.Top);
        _host.Step();
        Take();
        _host.TapUI(_net.Banner);
        Assert.Equal(["BannerAdClickedEvent", "BannerAdScreenPresentedEvent"], Take());
        // Can be closed at once here, where the video length is zero.
        Assert.True(_net.CanClose);
        _host.TapUI(_net.CloseButton.gameObject);
        Assert.Equal(["BannerAdScreenDismissedEvent"], Take());
    }

    [Fact]
    public void A_banner_without_fill_reports_its_failure()
    {
        Build(fill: 0);
        _net.LoadBanner(BannerSize.Smart, BannerPosition.Top);
        // Just over the second that a load without fill takes to fail.
        _host.StepSeconds(1.1f);
        Assert.Equal([$"BannerAdLoadFailedEvent({HouseAdNetwork.NoFillCode})"], Take());
        Assert.False(_net.IsBannerShown);
    }

    [Fact]
    public void The_offerwall_is_never_available_and_its_show_fails()
    {
        Build();
        Assert.False(_net.IsOfferwallAvailable());
        _net.ShowOfferwall();
        _host.Step();
        Assert.Equal([$"OfferwallShowFailedEvent({HouseAdNetwork.NoOfferwallCode})"], Take());
    }

    [Fact]
    public void A_rewarded_shop_cat_comes_through_the_card_once_with_the_ads_controller()
    {
        var analytics = new RecordingAnalytics();
        GameServices.Analytics = analytics;
        Settings.Current = new Settings { AdVideoSeconds = 1, AdLoadDelaySeconds = 0 };
        // No listener is recorded here: the reports go to the controller. Build wants a result,
        // hence the unused 0.
        _host.Build(() =>
        {
            AdsBuilder.Build(new SceneContext());
            return 0;
        });
        var ads = _host.Get<AdsScript>();
        var net = _host.Get<HouseAdNetwork>();
        Assert.Same(net, GameServices.FindAds());
        _host.StepUntil(net.IsRewardedVideoAvailable);
        int cats = 0;

        Util.ShowADReward(RewardType.GET_SHOP_ITEM, 0, () => cats++);
        _host.Step();
        Assert.True(AdUnitID.ShowAdForReward);
        // The video has run out by now, yet the cat is still owed: the callback waits for the card
        // to close.
        _host.StepSeconds(1);
        Assert.Equal(0, cats);
        _host.TapUI(net.CloseButton.gameObject);

        Assert.Equal(1, cats);
        Assert.False(AdUnitID.ShowAdForReward);
        Assert.Equal(["ad_reward_g_shop", "ad_reward_c_shop"], analytics.Events.Select(e => e.Name));
        // The request is cleared once paid, so a later reward cannot hand out the same cat again.
        Assert.Equal(RewardType.NONE, ads.RequestReward);
    }
}
