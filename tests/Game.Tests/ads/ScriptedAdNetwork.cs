using System.Reflection;
using CapsuleCats;

namespace CapsuleCats.Game.Tests.Ads;

/// <summary>
/// An advert network that does only what the test says: it records every call, answers the availability
/// questions from its switches, and raises any event on demand (the scripts below play common sequences).
/// </summary>
public sealed class ScriptedAdNetwork : IAdNetwork
{
    public bool RewardedAvailable { get; set; } = true;
    public bool InterstitialLoaded { get; set; } = true;
    public bool OfferwallOn { get; set; }

    public List<string> Calls { get; } = new();
    public string? InitKey { get; private set; }
    public bool? LastPaused { get; private set; }

    public int CallCount(string name) => Calls.Count(c => c == name);

    // ---- Operations ----

    public string Version => "scripted-1";
    public void ValidateIntegration() => Calls.Add(nameof(ValidateIntegration));

    public void Init(string appKey)
    {
        Calls.Add(nameof(Init));
        InitKey = appKey;
    }

    public void LoadInterstitial() => Calls.Add(nameof(LoadInterstitial));
    public bool IsInterstitialReady() => InterstitialLoaded;
    public void ShowInterstitial() => Calls.Add(nameof(ShowInterstitial));
    public bool IsRewardedVideoAvailable() => RewardedAvailable;
    public void ShowRewardedVideo() => Calls.Add(nameof(ShowRewardedVideo));
    public void LoadBanner(BannerSize size, BannerPosition position) => Calls.Add($"{nameof(LoadBanner)}({size},{position})");
    public void HideBanner() => Calls.Add(nameof(HideBanner));
    public void DestroyBanner() => Calls.Add(nameof(DestroyBanner));
    public bool IsOfferwallAvailable() => OfferwallOn;
    public void ShowOfferwall() => Calls.Add(nameof(ShowOfferwall));

    public void ApplicationPaused(bool paused)
    {
        Calls.Add(nameof(ApplicationPaused));
        LastPaused = paused;
    }

    // ---- Scripts ----

    public static readonly AdPlacement Placement = new("Coins", 7);

    /// <summary>A video watched to its end: opened, started, ended, rewarded, closed.</summary>
    public void PlayVideoToEnd()
    {
        RewardedVideoOpened?.Invoke();
        RewardedVideoStarted?.Invoke();
        RewardedVideoEnded?.Invoke();
        RewardedVideoRewarded?.Invoke(Placement);
        RewardedVideoClosed?.Invoke();
    }

    /// <summary>A video closed before its end: opened, started, closed.</summary>
    public void CloseVideoEarly()
    {
        RewardedVideoOpened?.Invoke();
        RewardedVideoStarted?.Invoke();
        RewardedVideoClosed?.Invoke();
    }

    /// <summary>A video opened and paid, not yet closed.</summary>
    public void OpenAndReward()
    {
        RewardedVideoOpened?.Invoke();
        RewardedVideoRewarded?.Invoke(Placement);
    }

    public void FailVideo() => RewardedVideoShowFailed?.Invoke(new AdError(509, "no fill"));

    public void Reward() => RewardedVideoRewarded?.Invoke(Placement);

    /// <summary>Raises an event by its name with the given arguments.</summary>
    public void Raise(string eventName, params object[] args) => Handlers(eventName)?.DynamicInvoke(args);

    /// <summary>How many handlers each event has now.</summary>
    public Dictionary<string, int> SubscriberCounts() =>
        typeof(IAdNetwork).GetEvents().ToDictionary(e => e.Name, e => Handlers(e.Name)?.GetInvocationList().Length ?? 0);

    Delegate? Handlers(string eventName)
    {
        var field = typeof(ScriptedAdNetwork).GetField(eventName, BindingFlags.Instance | BindingFlags.NonPublic)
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
