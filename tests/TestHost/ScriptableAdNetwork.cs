using System.Reflection;

namespace CapsuleCats.TestHost;

/// <summary>
/// An advert network with nothing behind it, for the networks that play scripted sequences (tests, the
/// balance bot): every event of the interface, the common sequences a real network reports, any event
/// raised by its name, and operations that do nothing until a subclass says otherwise.
/// </summary>
public abstract class ScriptableAdNetwork : IAdNetwork
{
    // ---- Operations: nothing by default ----

    public abstract string Version { get; }
    public virtual void ValidateIntegration() { }
    public virtual void Init(string appKey) { }
    public virtual void LoadInterstitial() { }
    public virtual bool IsInterstitialReady() => false;
    public virtual void ShowInterstitial() { }
    public virtual bool IsRewardedVideoAvailable() => false;
    public virtual void ShowRewardedVideo() { }
    public virtual void LoadBanner(BannerSize size, BannerPosition position) { }
    public virtual void HideBanner() { }
    public virtual void DestroyBanner() { }
    public virtual bool IsOfferwallAvailable() => false;
    public virtual void ShowOfferwall() { }
    public virtual void ApplicationPaused(bool paused) { }

    // ---- Sequences ----

    /// <summary>A video watched to its end: opened, started, ended, rewarded, closed.</summary>
    protected void RaiseVideoWatched(AdPlacement placement)
    {
        RewardedVideoOpened?.Invoke();
        RewardedVideoStarted?.Invoke();
        RewardedVideoEnded?.Invoke();
        RewardedVideoRewarded?.Invoke(placement);
        RewardedVideoClosed?.Invoke();
    }

    /// <summary>A video closed before its end: opened, started, closed.</summary>
    protected void RaiseVideoClosedEarly()
    {
        RewardedVideoOpened?.Invoke();
        RewardedVideoStarted?.Invoke();
        RewardedVideoClosed?.Invoke();
    }

    /// <summary>A video opened and paid, not yet closed.</summary>
    protected void RaiseVideoOpenedAndRewarded(AdPlacement placement)
    {
        RewardedVideoOpened?.Invoke();
        RewardedVideoRewarded?.Invoke(placement);
    }

    protected void RaiseVideoRewarded(AdPlacement placement) => RewardedVideoRewarded?.Invoke(placement);
    protected void RaiseVideoShowFailed(AdError error) => RewardedVideoShowFailed?.Invoke(error);

    /// <summary>Raises an event by its name with the given arguments.</summary>
    public void Raise(string eventName, params object[] args) => Handlers(eventName)?.DynamicInvoke(args);

    /// <summary>How many handlers each event has now.</summary>
    public Dictionary<string, int> SubscriberCounts() =>
        typeof(IAdNetwork).GetEvents().ToDictionary(e => e.Name, e => Handlers(e.Name)?.GetInvocationList().Length ?? 0);

    Delegate? Handlers(string eventName)
    {
        var field = typeof(ScriptableAdNetwork).GetField(eventName, BindingFlags.Instance | BindingFlags.NonPublic)
            ?? throw new ArgumentException($"no event named {eventName}", nameof(eventName));
        return (Delegate?)field.GetValue(this);
    }

    // ---- Events (many are raised only by name, through Raise) ----
#pragma warning disable CS0067
    public event Action<bool>? RewardedVideoAvailabilityChanged;
    public event Action? RewardedVideoOpened;
    public event Action<AdPlacement>? RewardedVideoRewarded;
    public event Action? RewardedVideoClosed;
    public event Action? RewardedVideoStarted;
    public event Action? RewardedVideoEnded;
    public event Action<AdError>? RewardedVideoShowFailed;
    public event Action<AdPlacement>? RewardedVideoClicked;
    public event Action<string>? RewardedVideoLoadedDemandOnly;
    public event Action<string, AdError>? RewardedVideoLoadFailedDemandOnly;
    public event Action<string>? RewardedVideoOpenedDemandOnly;
    public event Action<string>? RewardedVideoRewardedDemandOnly;
    public event Action<string>? RewardedVideoClosedDemandOnly;
    public event Action<string, AdError>? RewardedVideoShowFailedDemandOnly;
    public event Action<string>? RewardedVideoClickedDemandOnly;
    public event Action? InterstitialReady;
    public event Action<AdError>? InterstitialLoadFailed;
    public event Action? InterstitialShowSucceeded;
    public event Action<AdError>? InterstitialShowFailed;
    public event Action? InterstitialClicked;
    public event Action? InterstitialOpened;
    public event Action? InterstitialClosed;
    public event Action<string>? InterstitialReadyDemandOnly;
    public event Action<string, AdError>? InterstitialLoadFailedDemandOnly;
    public event Action<string, AdError>? InterstitialShowFailedDemandOnly;
    public event Action<string>? InterstitialClickedDemandOnly;
    public event Action<string>? InterstitialOpenedDemandOnly;
    public event Action<string>? InterstitialClosedDemandOnly;
    public event Action? BannerLoaded;
    public event Action<AdError>? BannerLoadFailed;
    public event Action? BannerClicked;
    public event Action? BannerScreenPresented;
    public event Action? BannerScreenDismissed;
    public event Action? BannerLeftApplication;
    public event Action? OfferwallOpened;
    public event Action? OfferwallClosed;
    public event Action<AdError>? OfferwallShowFailed;
    public event Action<IReadOnlyDictionary<string, object>>? OfferwallCredited;
    public event Action<AdError>? OfferwallCreditsFailed;
    public event Action<bool>? OfferwallAvailable;
#pragma warning restore CS0067
}
