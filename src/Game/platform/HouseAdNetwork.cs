using System.Globalization;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The desktop's advert network, built into the game: a rewarded video or an interstitial is a full-screen
/// sponsor card with a countdown ring, whose close control appears when the countdown ends; the back key stands
/// for that control and does nothing before it appears. The banner is a strip at the top of the screen. Fill
/// rate, video length and load delay come from <see cref="Settings"/>. Reports answering a call come on a later frame.
/// It has no demand-only instances, never leaves the game and has no offerwall, so those reports never come.
/// </summary>
public sealed class HouseAdNetwork : Component, IAdNetwork
{
    public const string NetworkVersion = "1.0.0";
    public const int NoFillCode = 1001;
    public const int NothingToShowCode = 1002;
    public const int NoOfferwallCode = 1003;
    public static readonly AdPlacement DefaultPlacement = new("Reward", 1);

    // A load that finds nothing answers no sooner than this, so an immediate reload cannot spin every frame.
    const float NoFillMinimumSeconds = 1f;
    const float FadeSeconds = 0.2f;

    public const string RewardedCaption = "Watch to the end for your reward";
    public const string RewardReadyCaption = "Reward unlocked! Close to collect it";
    public const string InterstitialCaption = "Your game continues in a moment";
    public const string InterstitialDoneCaption = "Thanks for watching!";
    public const string BannerScreenCaption = "Thanks for stopping by!";

    // ---- The view, set up with the scene ----
    /// <summary>The full-screen layer holding card and banner; the screen fitting keeps it over the safe area.</summary>
    public RectTransform AdsRoot = null!;
    public GameObject Card = null!;
    public CanvasGroup CardGroup = null!;
    public GameObject Countdown = null!;
    public Image Ring = null!;
    public Text SecondsText = null!;
    public Button CloseButton = null!;
    public Text Caption = null!;
    public GameObject Banner = null!;

    enum Format { None, RewardedVideo, Interstitial, BannerScreen }

    // Loads in flight: seconds left, and whether the answer will be a fill.
    struct Load
    {
        public bool Running;
        public float Left;
        public bool Fills;
    }

    readonly List<Action> _queue = new();
    readonly List<Action> _running = new();
    bool _initialised, _paused;
    Load _videoLoad, _interstitialLoad, _bannerLoad;
    bool _videoLoaded, _interstitialLoaded, _bannerLoaded, _bannerHidden;
    Format _showing;
    bool _cardOpen, _countdownDone;
    float _length, _remaining;
    int _shownSeconds = -1;
    // Made once: a show hands the card's opening to the next frame.
    Action? _openCard;

    /// <summary>True from a show until the card closes.</summary>
    public bool IsShowing => _showing != Format.None;
    public bool IsCardOpen => _cardOpen;
    /// <summary>Whether the close control is offered (the countdown is over).</summary>
    public bool CanClose => _cardOpen && _countdownDone;
    public float SecondsLeft => _remaining;
    public bool IsBannerShown => Banner.activeSelf;

    /// <summary>The ads controller, once it is enabled; nobody hears the reports before.</summary>
    public IAdListener? Listener { get; set; }

    // ---- Operations ----

    public string Version => NetworkVersion;

    public void ValidateIntegration() => Debug.Log("house-ads: integration is complete (rewarded video, interstitial, banner)");

    // The house network has no account: the key only marks the start; it is never stored or shown.
    public void Init(string appKey)
    {
        if (_initialised) return;
        _initialised = true;
        StartLoad(ref _videoLoad);
        Defer(() => Listener?.OfferwallAvailableEvent(false));
    }

    public void LoadInterstitial()
    {
        if (_interstitialLoaded) Defer(() => Listener?.InterstitialAdReadyEvent());
        else if (!_interstitialLoad.Running) StartLoad(ref _interstitialLoad);
    }

    public bool IsInterstitialReady() => _interstitialLoaded;

    public void ShowInterstitial()
    {
        if (!_interstitialLoaded || IsShowing)
        {
            Defer(() => Listener?.InterstitialAdShowFailedEvent(new AdError(NothingToShowCode, "no interstitial to show")));
            return;
        }
        _interstitialLoaded = false;
        _showing = Format.Interstitial;
        Defer(_openCard ??= OpenCard);
    }

    public bool IsRewardedVideoAvailable() => _videoLoaded;

    public void ShowRewardedVideo()
    {
        if (!_videoLoaded || IsShowing)
        {
            Defer(() => Listener?.RewardedVideoAdShowFailedEvent(new AdError(NothingToShowCode, "no rewarded video to show")));
            return;
        }
        _videoLoaded = false;
        _showing = Format.RewardedVideo;
        Defer(_openCard ??= OpenCard);
    }

    public void LoadBanner(BannerSize size, BannerPosition position)
    {
        _bannerHidden = false;
        if (_bannerLoaded)
        {
            Banner.SetActive(true);
            Defer(() => Listener?.BannerAdLoadedEvent());
        }
        else if (!_bannerLoad.Running) StartLoad(ref _bannerLoad);
    }

    public void HideBanner()
    {
        _bannerHidden = true;
        Banner.SetActive(false);
    }

    public void DestroyBanner()
    {
        _bannerLoaded = false;
        _bannerLoad.Running = false;
        Banner.SetActive(false);
    }

    public bool IsOfferwallAvailable() => false;

    public void ShowOfferwall() =>
        Defer(() => Listener?.OfferwallShowFailedEvent(new AdError(NoOfferwallCode, "no offerwall on this network")));

    public void ApplicationPaused(bool paused) => _paused = paused;

    // ---- The player's controls ----

    /// <summary>The close control (or the back key, once the control is offered): after the countdown a video pays,
    /// before it it does not.</summary>
    public void Close()
    {
        if (!_cardOpen) return;
        var format = _showing;
        bool completed = _countdownDone;
        _showing = Format.None;
        _cardOpen = false;
        CardGroup.KillTweens();
        Card.SetActive(false);
        switch (format)
        {
            case Format.RewardedVideo:
                if (completed) Listener?.RewardedVideoAdRewardedEvent(DefaultPlacement);
                Listener?.RewardedVideoAdClosedEvent();
                StartLoad(ref _videoLoad);
                break;
            case Format.Interstitial:
                Listener?.InterstitialAdClosedEvent();
                break;
            case Format.BannerScreen:
                Listener?.BannerAdScreenDismissedEvent();
                break;
        }
    }

    /// <summary>A tap on the sponsor picture.</summary>
    public void ClickCard()
    {
        if (!_cardOpen) return;
        if (_showing == Format.RewardedVideo) Listener?.RewardedVideoAdClickedEvent(DefaultPlacement);
        else if (_showing == Format.Interstitial) Listener?.InterstitialAdClickedEvent();
    }

    /// <summary>A tap on the banner opens the sponsor's screen.</summary>
    public void ClickBanner()
    {
        if (!Banner.activeInHierarchy || IsShowing) return;
        Listener?.BannerAdClickedEvent();
        _showing = Format.BannerScreen;
        OpenCard();
        Listener?.BannerAdScreenPresentedEvent();
    }

    // ---- The frame ----

    protected override void Update()
    {
        RunQueue();
        if (_paused) return;
        float dt = Time.deltaTime;
        StepLoads(dt);
        StepCountdown(dt);
        if (CanClose && Input.BackPressed) Close();
    }

    void RunQueue()
    {
        if (_queue.Count == 0) return;
        // What the handlers ask for now goes to the next frame.
        _running.AddRange(_queue);
        _queue.Clear();
        foreach (var fire in _running) fire();
        _running.Clear();
    }

    void Defer(Action fire) => _queue.Add(fire);

    void StepLoads(float dt)
    {
        if (Due(ref _videoLoad, dt))
        {
            if (_videoLoad.Fills)
            {
                _videoLoaded = true;
                Listener?.RewardedVideoAvailabilityChangedEvent(true);
            }
            else StartLoad(ref _videoLoad);
        }
        if (Due(ref _interstitialLoad, dt))
        {
            if (_interstitialLoad.Fills)
            {
                _interstitialLoaded = true;
                Listener?.InterstitialAdReadyEvent();
            }
            else Listener?.InterstitialAdLoadFailedEvent(new AdError(NoFillCode, "no interstitial to fill"));
        }
        if (Due(ref _bannerLoad, dt))
        {
            if (_bannerLoad.Fills)
            {
                _bannerLoaded = true;
                if (!_bannerHidden) Banner.SetActive(true);
                Listener?.BannerAdLoadedEvent();
            }
            else Listener?.BannerAdLoadFailedEvent(new AdError(NoFillCode, "no banner to fill"));
        }
    }

    static bool Due(ref Load load, float dt)
    {
        if (!load.Running) return false;
        load.Left -= dt;
        if (load.Left > 0) return false;
        load.Running = false;
        return true;
    }

    static void StartLoad(ref Load load)
    {
        var settings = Settings.Current;
        float delay = Math.Max(0f, settings.AdLoadDelaySeconds);
        load.Fills = Fills(settings.AdFillRate);
        load.Left = load.Fills ? delay : Math.Max(delay, NoFillMinimumSeconds);
        load.Running = true;
    }

    static bool Fills(float rate)
    {
        if (rate >= 1f) return true;
        if (!(rate > 0f)) return false;
        return GameRandom.value < rate;
    }

    void OpenCard()
    {
        _cardOpen = true;
        _length = _showing == Format.BannerScreen ? 0f : Math.Max(0f, Settings.Current.AdVideoSeconds);
        _remaining = _length;
        _countdownDone = false;
        _shownSeconds = -1;
        Card.SetActive(true);
        CardGroup.alpha = 0;
        CardGroup.FadeTo(1, FadeSeconds);
        Countdown.SetActive(_showing != Format.BannerScreen);
        CloseButton.gameObject.SetActive(false);
        Caption.text = _showing switch
        {
            Format.RewardedVideo => RewardedCaption,
            Format.Interstitial => InterstitialCaption,
            _ => BannerScreenCaption,
        };
        ShowCountdown();
        if (_showing == Format.RewardedVideo)
        {
            Listener?.RewardedVideoAvailabilityChangedEvent(false);
            Listener?.RewardedVideoAdOpenedEvent();
            Listener?.RewardedVideoAdStartedEvent();
        }
        else if (_showing == Format.Interstitial)
        {
            Listener?.InterstitialAdOpenedEvent();
            Listener?.InterstitialAdShowSucceededEvent();
        }
        if (_showing == Format.BannerScreen) EndCountdown();
    }

    void StepCountdown(float dt)
    {
        if (!_cardOpen || _countdownDone) return;
        _remaining = Math.Max(0f, _remaining - dt);
        ShowCountdown();
        if (_remaining <= 0f) EndCountdown();
    }

    void EndCountdown()
    {
        _countdownDone = true;
        Countdown.SetActive(false);
        CloseButton.gameObject.SetActive(true);
        if (_showing == Format.RewardedVideo)
        {
            Caption.text = RewardReadyCaption;
            Listener?.RewardedVideoAdEndedEvent();
        }
        else if (_showing == Format.Interstitial) Caption.text = InterstitialDoneCaption;
    }

    void ShowCountdown()
    {
        Ring.fillAmount = _length > 0 ? _remaining / _length : 0f;
        int seconds = (int)MathF.Ceiling(_remaining);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        SecondsText.text = seconds.ToString(CultureInfo.InvariantCulture);
    }
}
