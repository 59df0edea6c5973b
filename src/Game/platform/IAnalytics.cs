namespace CapsuleCats;

/// <summary>Outcome of the analytics service's dependency check.</summary>
public enum AnalyticsDependencyStatus
{
    Available,
    UnavailableMissing,
    UnavailableOther,
}

/// <summary>The analytics service the game talks to.</summary>
public interface IAnalytics
{
    /// <summary>Checks (and fixes, where it can) what the service needs; completes later.</summary>
    Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync();
    void LogEvent(string name);
    void LogEvent(string name, string parameterName, int value);
}
