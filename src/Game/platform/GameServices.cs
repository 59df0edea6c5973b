namespace CapsuleCats;

/// <summary>The platform services in use. Tests put fakes here (and call <see cref="Reset"/> afterwards).</summary>
public static partial class GameServices
{
    public static IAnalytics Analytics { get; set; } = new JsonLinesAnalytics();

    /// <summary>Back to the desktop defaults.</summary>
    public static void Reset()
    {
        Analytics = new JsonLinesAnalytics();
        ResetOthers();
    }

    /// <summary>Other files of this partial class reset the services they add.</summary>
    static partial void ResetOthers();
}
