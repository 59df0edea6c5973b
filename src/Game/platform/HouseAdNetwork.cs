using System.Globalization;
using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// The desktop's advert network, built into the game: a rewarded video or an interstitial is a full-screen
/// sponsor card with a countdown ring, whose close control appears when the countdown ends (closing earlier,
/// with the back key, forfeits the reward); the banner is a strip at the top of the screen. Fill rate, video
/// length and load delay come from <see cref="Settings"/>. Events answering a call fire on a later frame.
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

    /// <summary>True from a show until the card closes.</summary>
    public bool IsShowing => _showing != Format.None;
    public bool IsCardOpen => _cardOpen;
    /// <summary>Whether the close control is offered (the countdown is over).</summary>
    public bool CanClose => _cardOpen && _countdownDone;
    public float SecondsLeft => _remaining;
    public bool IsBannerShown => Banner.activeSelf;

    // ---- Operations ----

    public string Version => NetworkVersion;

    public void ValidateIntegration() => Debug.Log("house-ads: integration is complete (rewarded video, interstitial, banner)");

    // The house network has no account: the key only marks the start; it is never stored or shown.
    public void Init(string appKey)
    {
        if (_initialised) return;
        _initialised = true;
        StartLoad(ref _videoLoad);
        Defer(() => OfferwallAvailable?.Invoke(false));
    }

    public void LoadInterstitial()
    {
        if (_interstitialLoaded) Defer(() => InterstitialReady?.Invoke());
        else if (!_interstitialLoad.Running) StartLoad(ref _interstitialLoad);
    }

    public bool IsInterstitialReady() => _interstitialLoaded;

    public void ShowInterstitial()
    {
        if (!_interstitialLoaded || IsShowing)
        {
            Defer(() => InterstitialShowFailed?.Invoke(new AdError(NothingToShowCode, "no interstitial to show")));
            return;
        }
        _interstitialLoaded = false;
        _showing = Format.Interstitial;
        Defer(OpenCard);
    }

    public bool IsRewardedVideoAvailable() => _videoLoaded;

    public void ShowRewardedVideo()
    {
        if (!_videoLoaded || IsShowing)
        {
            Defer(() => RewardedVideoShowFailed?.Invoke(new AdError(NothingToShowCode, "no rewarded video to show")));
            return;
        }
        _videoLoaded = false;
        _showing = Format.RewardedVideo;
        Defer(OpenCard);
    }

    public void LoadBanner(BannerSize size, BannerPosition position)
    {
        _bannerHidden = false;
        if (_bannerLoaded)
        {
            Banner.SetActive(true);
            Defer(() => BannerLoaded?.Invoke());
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
        Defer(() => OfferwallShowFailed?.Invoke(new AdError(NoOfferwallCode, "no offerwall on this network")));

    public void ApplicationPaused(bool paused) => _paused = paused;

    // ---- The player's controls ----

    /// <summary>The close control, or the back key: after the countdown a video pays, before it it does not.</summary>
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
                if (completed) RewardedVideoRewarded?.Invoke(DefaultPlacement);
                RewardedVideoClosed?.Invoke();
                StartLoad(ref _videoLoad);
                break;
            case Format.Interstitial:
                InterstitialClosed?.Invoke();
                break;
            case Format.BannerScreen:
                BannerScreenDismissed?.Invoke();
                break;
        }
    }

    /// <summary>A tap on the sponsor picture.</summary>
    public void ClickCard()
    {
        if (!_cardOpen) return;
        if (_showing == Format.RewardedVideo) RewardedVideoClicked?.Invoke(DefaultPlacement);
        else if (_showing == Format.Interstitial) InterstitialClicked?.Invoke();
    }

    /// <summary>A tap on the banner opens the sponsor's screen.</summary>
    public void ClickBanner()
    {
        if (!Banner.activeInHierarchy || IsShowing) return;
        BannerClicked?.Invoke();
        _showing = Format.BannerScreen;
        OpenCard();
        BannerScreenPresented?.Invoke();
    }

    // ---- The frame ----

    protected override void Update()
    {
        RunQueue();
        if (_paused) return;
        float dt = Time.deltaTime;
        StepLoads(dt);
        StepCountdown(dt);
        if (_cardOpen && Input.BackPressed) Close();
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
                RewardedVideoAvailabilityChanged?.Invoke(true);
            }
            else StartLoad(ref _videoLoad);
        }
        if (Due(ref _interstitialLoad, dt))
        {
            if (_interstitialLoad.Fills)
            {
                _interstitialLoaded = true;
                InterstitialReady?.Invoke();
            }
            else InterstitialLoadFailed?.Invoke(new AdError(NoFillCode, "no interstitial to fill"));
        }
        if (Due(ref _bannerLoad, dt))
        {
            if (_bannerLoad.Fills)
            {
                _bannerLoaded = true;
                if (!_bannerHidden) Banner.SetActive(true);
                BannerLoaded?.Invoke();
            }
            else BannerLoadFailed?.Invoke(new AdError(NoFillCode, "no banner to fill"));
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
            RewardedVideoAvailabilityChanged?.Invoke(false);
            RewardedVideoOpened?.Invoke();
            RewardedVideoStarted?.Invoke();
        }
        else if (_showing == Format.Interstitial)
        {
            InterstitialOpened?.Invoke();
            InterstitialShowSucceeded?.Invoke();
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
            RewardedVideoEnded?.Invoke();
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

    // ---- Events ----

    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoOpened;
    public event Action<AdPlacement>? RewardedVideoRewarded;
    public event Action? RewardedVideoClosed;
    public event Action? RewardedVideoStarted;
    public event Action? RewardedVideoEnded;
    public event Action<AdError>? RewardedVideoShowFailed;
    public event Action<AdPlacement>? RewardedVideoClicked;
    public event Action? InterstitialReady;
    public event Action<AdError>? InterstitialLoadFailed;
    public event Action? InterstitialShowSucceeded;
    public event Action<AdError>? InterstitialShowFailed;
    public event Action? InterstitialClicked;
    public event Action? InterstitialOpened;
    public event Action? InterstitialClosed;
    public event Action? BannerLoaded;
    public event Action<AdError>? BannerLoadFailed;
    public event Action? BannerClicked;
    public event Action? BannerScreenPresented;
    public event Action? BannerScreenDismissed;
    public event Action<AdError>? OfferwallShowFailed;
    public event Action<bool>? OfferwallAvailable;

    // This network has no demand-only instances, never leaves the game and has no offerwall: these never fire.
    public event Action<string>? RewardedVideoLoadedDemandOnly { add { } remove { } }
    public event Action<string, AdError>? RewardedVideoLoadFailedDemandOnly { add { } remove { } }
    public event Action<string>? RewardedVideoOpenedDemandOnly { add { } remove { } }
    public event Action<string>? RewardedVideoRewardedDemandOnly { add { } remove { } }
    public event Action<string>? RewardedVideoClosedDemandOnly { add { } remove { } }
    public event Action<string, AdError>? RewardedVideoShowFailedDemandOnly { add { } remove { } }
    public event Action<string>? RewardedVideoClickedDemandOnly { add { } remove { } }
    public event Action<string>? InterstitialReadyDemandOnly { add { } remove { } }
    public event Action<string, AdError>? InterstitialLoadFailedDemandOnly { add { } remove { } }
    public event Action<string, AdError>? InterstitialShowFailedDemandOnly { add { } remove { } }
    public event Action<string>? InterstitialClickedDemandOnly { add { } remove { } }
    public event Action<string>? InterstitialOpenedDemandOnly { add { } remove { } }
    public event Action<string>? InterstitialClosedDemandOnly { add { } remove { } }
    public event Action? BannerLeftApplication { add { } remove { } }
    public event Action? OfferwallOpened { add { } remove { } }
    public event Action? OfferwallClosed { add { } remove { } }
    public event Action<IReadOnlyDictionary<string, object>>? OfferwallCredited { add { } remove { } }
    public event Action<AdError>? OfferwallCreditsFailed { add { } remove { } }
}
