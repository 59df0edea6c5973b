using CapsuleCats.Engine;

namespace CapsuleCats;

public static partial class GameServices
{
    /// <summary>The advert network in use; null = the house network built into the loaded scene.</summary>
    public static IAdNetwork? Ads { get; set; }

    /// <summary>The network the ads controller and the watch-ad buttons talk to, or null when there is none.</summary>
    public static IAdNetwork? FindAds() => Ads ?? Component.Services.Find<HouseAdNetwork>();

    static partial void ResetOthers()
    {
        Ads = null;
        Settings.Reset();
    }
}
