/*
 * Connects the game to one IAdNetwork and carries each advert from request to outcome. Enabling
 * registers the component as the network's listener, Start initialises the network and loads the
 * first interstitial, and Update requests the banner and advances the interstitial timer.
 * ShowRewardVideo stores the wanted reward in RequestReward and buyCatAction; the network answers
 * through the event methods, where RewardedVideoAdRewardedEvent takes that request and hands the
 * reward to its receiver. Interstitials run in a loop in which a close or a failure loads the next
 * one. The opened, closed and failed handlers also keep the shared AdUnitID flags in step with
 * what is on screen.
 */
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The ads controller: starts the advert network, asks it for rewarded videos, interstitials and the banner,
/// hears all of its events, and turns a completed rewarded video into the reward that was asked for.
/// A reward is paid at most once per request: the request is taken before it is paid, and it ends when its
/// video closes or fails, so a second, late or unasked completion pays nothing.
/// </summary>
public sealed class AdsScript : Component, IAdListener
{
    /// <summary>
    /// Compared with laststShowTime, which starts at 0, so the first interstitial is held back too:
    /// at 29.9 seconds a call is refused, at 30 it goes on.
    /// </summary>
    public const float InterstitialSpacingSeconds = 30f;

    /// <summary>
    /// NONE means that no request is waiting. It has no completion event, which is how a stray
    /// reward is recognised.
    /// </summary>
    public RewardType RequestReward;
    /// <summary>
    /// Run only for a GET_SHOP_ITEM reward. The other kinds find their receiver through Services
    /// when the reward arrives.
    /// </summary>
    public Action? buyCatAction;

    /// <summary>
    /// Governs the banner only; ShowInterstitial reads DataBox.GameData.RemoveAds instead.
    /// </summary>
    bool isAdRemoved;
    bool isStarted;
    IAdNetwork? _network;

    // Set by a reward's receiver while it runs, when it will send the completion itself later.
    static bool s_completionDeferred;

    /// <summary>
    /// A static outlives the component, so a deferral left from one scene has to be cleared before
    /// the next.
    /// </summary>
    internal static void ResetStatics() => s_completionDeferred = false;

    /// <summary>Seconds since the last interstitial was shown (or since the scene started).</summary>
    public float laststShowTime { get; set; }

    /// <summary>Adverts removed: turning it on hides the banner, and the banner is not requested afterwards.</summary>
    public bool IsAdRemoved
    {
        get => isAdRemoved;
        set
        {
            // Setting the same value again does nothing, so the banner is hidden once per change.
            // Setting false only lowers the flag and does not bring a hidden banner back.
            if (isAdRemoved == value) return;
            if (value)
            {
                Util.DebugLog("광고제거 되서 숨긴다");
                Network.HideBanner();
            }
            isAdRemoved = value;
        }
    }

    // Once per run: the banner is requested on the first frame of the started game.
    bool IsStarted
    {
        get => isStarted;
        set
        {
            // Update assigns this every frame, so the guards reduce it to one request. While
            // adverts are removed isStarted stays false, so if the removal is lifted before any
            // banner was requested, the next frame of a started game requests it.
            if (!value || isStarted || isAdRemoved) return;
            LoadBanner();
            isStarted = true;
        }
    }

    /// <summary>
    /// Looked up on first use and then kept. It throws instead of returning null, so callers need
    /// no null check, but code that may run without a network has to read _network itself.
    /// </summary>
    IAdNetwork Network => _network ??= GameServices.FindAds()
        ?? throw new InvalidOperationException("AdsScript: no advert network (set GameServices.Ads or build the house network)");

    // ---- Lifecycle ----

    // The network has one listener, so a re-activation can never make it hear an event twice.
    protected override void OnEnable()
    {
        // Forgetting the cached network forces a new lookup, so a network replaced while this was
        // disabled still gets its listener.
        _network = null;
        Network.Listener = this;
    }

    protected override void OnDisable()
    {
        // Reads the field, not the property, so disabling neither looks up a network nor throws
        // when there is none. The reference check leaves a listener alone that someone else has
        // registered since.
        if (_network is { } n && ReferenceEquals(n.Listener, this)) n.Listener = null;
    }

    protected override void Start()
    {
        Debug.Log("ads-script: validating the advert integration");
        Network.ValidateIntegration();
        Debug.Log("ads-script: advert network version " + Network.Version);
        Debug.Log("ads-script: initialising the advert network");
        // Init comes before the first load request. Later loads come from the interstitial close
        // and failure handlers.
        Network.Init(Settings.Current.AdAppKey);
        LoadInterstitial();
    }

    protected override void Update()
    {
        IsStarted = DataBox.GameStart;
        // Grows only while this component is updated, so the spacing counts frame time, not
        // wall-clock time.
        laststShowTime += Time.deltaTime;
    }

    protected override void OnApplicationPause(bool paused)
    {
        Debug.Log("ads-script: OnApplicationPause = " + paused);
        Network.ApplicationPaused(paused);
    }

    // ---- Operations ----

    /// <summary>Asks for a rewarded video; <paramref name="buyCat"/> is the reward of a shop request.</summary>
    public void ShowRewardVideo(RewardType type, int CatLevel, Action? buyCat)
    {
        // The request is stored before the network is called, so an event raised from inside
        // ShowRewardedVideo already finds it. A new call replaces a request that is still waiting.
        buyCatAction = buyCat;
        RequestReward = type;
        // Sent before availability is known, so it counts requests, including those for which no
        // video could play.
        if (RequestEvent(type) is { } requested) Util.SendData(requested);
        if (Network.IsRewardedVideoAvailable())
        {
            Network.ShowRewardedVideo();
            return;
        }
        Debug.Log("ads-script: no rewarded video is available");
        // Nothing will play for this request, so it must not stay behind for a later completion to
        // pay.
        ClearRequest();
    }

    public void ShowInterstitial()
    {
        if (DataBox.GameData.RemoveAds) return;
        if (laststShowTime < InterstitialSpacingSeconds) return;
        Debug.Log("ads-script: ShowInterstitialButtonClicked");
        // Counts attempts that passed the removal and spacing checks, even when no interstitial
        // turns out to be ready.
        Util.SendData("ad_inter");
        if (!Network.IsInterstitialReady())
        {
            Debug.Log("ads-script: no interstitial is ready");
            return;
        }
        // Raised before the show call, so the flag is already up if the application pauses as the
        // advert takes over.
        AdUnitID.ShowAdForReward = true;
        Network.ShowInterstitial();
    }

    public void LoadInterstitial()
    {
        Debug.Log("ads-script: LoadInterstitialButtonClicked");
        Network.LoadInterstitial();
    }

    public void LoadBanner() => Network.LoadBanner(BannerSize.Smart, BannerPosition.Top);

    /// <summary>
    /// Leaves isStarted as it is, so once the banner was requested Update does not ask for it
    /// again; LoadBanner has to be called to get it back.
    /// </summary>
    public void DestroyBanner()
    {
        Debug.Log("ads-script: loadBannerButtonClicked");
        Network.DestroyBanner();
    }

    public void ShowOfferwall()
    {
        if (Network.IsOfferwallAvailable()) Network.ShowOfferwall();
        else Debug.Log("ads-script: the offerwall is not available");
    }

    /// <summary>Called by a reward's receiver during the reward when it sends the completion itself later
    /// (<see cref="SendRewardCompleted"/>), e.g. a shop cat that waits for a free seat.</summary>
    public static void DeferRewardCompleted() => s_completionDeferred = true;

    /// <summary>Sends the completion event of a kind ("ad_reward_c_...").</summary>
    public static void SendRewardCompleted(RewardType type)
    {
        if (CompletionEvent(type) is { } completed) Util.SendData(completed);
    }

    /// <summary>
    /// NONE and unlisted values give null, and the caller then sends nothing.
    /// </summary>
    public static string? RequestEvent(RewardType type) => type switch
    {
        RewardType.DOUBLE_GET_GOLD => "ad_reward_g_coinx2",
        RewardType.GET_SHOP_ITEM => "ad_reward_g_shop",
        RewardType.MYSTERY_UPGRADE => "ad_reward_g_upgrade",
        RewardType.OFFLINE_REWARD => "ad_reward_g_welcome",
        _ => null,
    };

    /// <summary>
    /// Null also tells RewardedVideoAdRewardedEvent that no request is waiting. A new reward kind
    /// therefore needs an entry here as well as a case in that method's switch, or its completion
    /// is ignored.
    /// </summary>
    public static string? CompletionEvent(RewardType type) => type switch
    {
        RewardType.DOUBLE_GET_GOLD => "ad_reward_c_coinx2",
        RewardType.GET_SHOP_ITEM => "ad_reward_c_shop",
        RewardType.MYSTERY_UPGRADE => "ad_reward_c_upgrade",
        RewardType.OFFLINE_REWARD => "ad_reward_c_welcome",
        _ => null,
    };

    // ---- The reward ----

    void ClearRequest()
    {
        RequestReward = RewardType.NONE;
        buyCatAction = null;
    }

    public void RewardedVideoAdRewardedEvent(AdPlacement placement)
    {
        AdUnitID.ShowAdForReward = false;
        Debug.Log("ads-script: I got RewardedVideoAdRewardedEvent, amount = " + placement.RewardAmount + " name = " + placement.RewardName);
        // Copied to locals and cleared before paying, so a repeated completion finds NONE, and a
        // receiver that starts another request does not have it wiped afterwards.
        var kind = RequestReward;
        var action = buyCatAction;
        ClearRequest();
        if (CompletionEvent(kind) is not { } completed)
        {
            Debug.Log("ads-script: reward ignored: no rewarded video is waiting for one (" + kind + ")");
            return;
        }

        // Lowered first so that a leftover deferral cannot silence this reward. For example, a
        // shop action that calls DeferRewardCompleted leaves the flag true, "ad_reward_c_shop" is
        // not sent below, and the receiver later calls SendRewardCompleted(GET_SHOP_ITEM).
        s_completionDeferred = false;
        bool given = true;
        // A case clears given when its receiver is missing. The request has been taken by then, so
        // it is not kept for another try and no completion event is sent.
        switch (kind)
        {
            case RewardType.DOUBLE_GET_GOLD:
                if (Services.Find<DataBox>() is { } hub) hub.AfterAdSetDoubleCoinTime();
                else given = false;
                break;
            case RewardType.GET_SHOP_ITEM:
                if (action is not null) action();
                else given = false;
                break;
            case RewardType.MYSTERY_UPGRADE:
                if (Services.Find<MysteryBoxPanel>() is { } mystery) mystery.AfterAdUpgradeCat();
                else given = false;
                break;
            case RewardType.OFFLINE_REWARD:
                if (Services.Find<ComebackPanel>() is { } comeback) comeback.AfterAd();
                else given = false;
                break;
        }
        bool deferred = s_completionDeferred;
        s_completionDeferred = false;
        if (!given) Debug.Log("ads-script: reward ignored: nothing in the scene takes a " + kind + " reward");
        else if (!deferred) Util.SendData(completed);
    }

    // ---- Rewarded video events ----

    public void RewardedVideoAvailabilityChangedEvent(bool canShowAd) =>
        Debug.Log("ads-script: I got RewardedVideoAvailabilityChangedEvent, value = " + canShowAd);

    public void RewardedVideoAdOpenedEvent()
    {
        Debug.Log("ads-script: I got RewardedVideoAdOpenedEvent");
        AdUnitID.ShowAdForReward = true;
        AdUnitID.AdOpened();
    }

    public void RewardedVideoAdClosedEvent()
    {
        Debug.Log("ads-script: I got RewardedVideoAdClosedEvent");
        // Closed before its end, or after paying: either way the request is over.
        AdUnitID.ShowAdForReward = false;
        AdUnitID.AdClosed();
        // The reward event has to come before the close: after this clear it would find NONE and
        // pay nothing.
        ClearRequest();
    }

    public void RewardedVideoAdStartedEvent() => Debug.Log("ads-script: I got RewardedVideoAdStartedEvent");

    public void RewardedVideoAdEndedEvent() => Debug.Log("ads-script: I got RewardedVideoAdEndedEvent");

    public void RewardedVideoAdShowFailedEvent(AdError error)
    {
        Debug.Log(Error("ads-script: I got RewardedVideoAdShowFailedEvent, code :  ", error));
        AdUnitID.ShowAdForReward = false;
        // Does nothing if the video failed before it was reported open, so the back key of that
        // frame stays with the game.
        AdUnitID.AdClosed();
        ClearRequest();
    }

    public void RewardedVideoAdClickedEvent(AdPlacement placement) =>
        Debug.Log("ads-script: I got RewardedVideoAdClickedEvent, name = " + placement.RewardName);

    /// <summary>
    /// The DemandOnly events, here and for interstitials, are only logged; they touch neither the
    /// waiting request nor the AdUnitID flags.
    /// </summary>
    public void RewardedVideoAdLoadedDemandOnlyEvent(string instanceId) =>
        Debug.Log("ads-script: I got RewardedVideoAdLoadedDemandOnlyEvent for instance: " + instanceId);

    public void RewardedVideoAdLoadFailedDemandOnlyEvent(string instanceId, AdError error) =>
        Debug.Log(Error("ads-script: I got RewardedVideoAdLoadFailedDemandOnlyEvent for instance: " + instanceId + ", code :  ", error));

    public void RewardedVideoAdOpenedDemandOnlyEvent(string instanceId) =>
        Debug.Log("ads-script: I got RewardedVideoAdOpenedDemandOnlyEvent for instance: " + instanceId);

    public void RewardedVideoAdRewardedDemandOnlyEvent(string instanceId) =>
        Debug.Log("ads-script: I got RewardedVideoAdRewardedDemandOnlyEvent for instance: " + instanceId);

    public void RewardedVideoAdClosedDemandOnlyEvent(string instanceId) =>
        Debug.Log("ads-script: I got RewardedVideoAdClosedDemandOnlyEvent for instance: " + instanceId);

    public void RewardedVideoAdShowFailedDemandOnlyEvent(string instanceId, AdError error) =>
        Debug.Log(Error("ads-script: I got RewardedVideoAdShowFailedDemandOnlyEvent for instance: " + instanceId + ", code :  ", error));

    public void RewardedVideoAdClickedDemandOnlyEvent(string instanceId) =>
        Debug.Log("ads-script: I got RewardedVideoAdClickedDemandOnlyEvent for instance: " + instanceId);

    // ---- Interstitial events ----

    public void InterstitialAdReadyEvent() => Debug.Log("ads-script: I got InterstitialAdReadyEvent");

    public void InterstitialAdLoadFailedEvent(AdError error)
    {
        Debug.Log(Error("ads-script: I got InterstitialAdLoadFailedEvent, code: ", error));
        // Without this request a failed load would end the loop, because the other handlers that
        // load again follow an attempt to show.
        LoadInterstitial();
    }

    public void InterstitialAdShowSucceededEvent()
    {
        AdUnitID.ShowAdForReward = false;
        AdUnitID.AdOpened();
        // The spacing restarts when the advert is really shown, not when it is asked for, so a
        // failed show does not cost another 30 seconds.
        laststShowTime = 0;
        Debug.Log("ads-script: I got InterstitialAdShowSucceededEvent");
    }

    public void InterstitialAdShowFailedEvent(AdError error)
    {
        Debug.Log(Error("ads-script: I got InterstitialAdShowFailedEvent, code :  ", error));
        AdUnitID.ShowAdForReward = false;
        AdUnitID.AdClosed();
        LoadInterstitial();
    }

    public void InterstitialAdClickedEvent() => Debug.Log("ads-script: I got InterstitialAdClickedEvent");

    public void InterstitialAdOpenedEvent()
    {
        Debug.Log("ads-script: I got InterstitialAdOpenedEvent");
        // Sets the same flag as InterstitialAdShowSucceededEvent, so the two reports may come in
        // either order.
        AdUnitID.AdOpened();
    }

    public void InterstitialAdClosedEvent()
    {
        Debug.Log("ads-script: I got InterstitialAdClosedEvent");
        AdUnitID.ShowAdForReward = false;
        AdUnitID.AdClosed();
        // Loads the next interstitial as soon as this one is gone, so it has the spacing time to
        // become ready.
        LoadInterstitial();
    }

    public void InterstitialAdReadyDemandOnlyEvent(string instanceId) =>
        Debug.Log("ads-script: I got InterstitialAdReadyDemandOnlyEvent for instance: " + instanceId);

    public void InterstitialAdLoadFailedDemandOnlyEvent(string instanceId, AdError error) =>
        Debug.Log("ads-script: I got InterstitialAdLoadFailedDemandOnlyEvent for instance: " + instanceId
            + ", error code: " + error.Code + ",error description : " + error.Description);

    public void InterstitialAdShowFailedDemandOnlyEvent(string instanceId, AdError error) =>
        Debug.Log("ads-script: I got InterstitialAdShowFailedDemandOnlyEvent for instance: " + instanceId
            + ", error code :  " + error.Code + ",error description : " + error.Description);

    public void InterstitialAdClickedDemandOnlyEvent(string instanceId) =>
        Debug.Log("ads-script: I got InterstitialAdClickedDemandOnlyEvent for instance: " + instanceId);

    public void InterstitialAdOpenedDemandOnlyEvent(string instanceId) =>
        Debug.Log("ads-script: I got InterstitialAdOpenedDemandOnlyEvent for instance: " + instanceId);

    public void InterstitialAdClosedDemandOnlyEvent(string instanceId) =>
        Debug.Log("ads-script: I got InterstitialAdClosedDemandOnlyEvent for instance: " + instanceId);

    // ---- Banner events ----

    public void BannerAdLoadedEvent() => Debug.Log("ads-script: I got BannerAdLoadedEvent");

    public void BannerAdLoadFailedEvent(AdError error) => Debug.Log(Error("ads-script: I got BannerAdLoadFailedEvent, code: ", error));

    public void BannerAdClickedEvent() => Debug.Log("ads-script: I got BannerAdClickedEvent");

    /// <summary>
    /// A banner click can open a full screen of its own. It takes the back key like any advert, but
    /// leaves ShowAdForReward and the interstitial timer alone.
    /// </summary>
    public void BannerAdScreenPresentedEvent()
    {
        Debug.Log("ads-script: I got BannerAdScreenPresentedEvent");
        AdUnitID.AdOpened();
    }

    public void BannerAdScreenDismissedEvent()
    {
        Debug.Log("ads-script: I got BannerAdScreenDismissedEvent");
        AdUnitID.AdClosed();
    }

    public void BannerAdLeftApplicationEvent() => Debug.Log("ads-script: I got BannerAdLeftApplicationEvent");

    // ---- Offerwall events ----

    public void OfferwallOpenedEvent() => Debug.Log("I got OfferwallOpenedEvent");

    public void OfferwallClosedEvent() => Debug.Log("I got OfferwallClosedEvent");

    public void OfferwallShowFailedEvent(AdError error) => Debug.Log(Error("I got OfferwallShowFailedEvent, code :  ", error));

    /// <summary>
    /// A missing key yields null, which joins the text as nothing, so the line is still written.
    /// The credits are logged and not paid out.
    /// </summary>
    public void OfferwallAdCreditedEvent(IReadOnlyDictionary<string, object> dict) =>
        Debug.Log("I got OfferwallAdCreditedEvent, current credits = " + dict.GetValueOrDefault("credits")
            + " totalCredits = " + dict.GetValueOrDefault("totalCredits"));

    public void GetOfferwallCreditsFailedEvent(AdError error) => Debug.Log(Error("I got GetOfferwallCreditsFailedEvent, code :  ", error));

    public void OfferwallAvailableEvent(bool canShowOfferwal) => Debug.Log("I got OfferwallAvailableEvent, value = " + canShowOfferwal);

    /// <summary>
    /// The text must end with its own label for the code, since only the description label is
    /// added: "code: " with code 7 and description "x" gives "code: 7, description : x".
    /// </summary>
    static string Error(string text, AdError error) => text + error.Code + ", description : " + error.Description;
}
