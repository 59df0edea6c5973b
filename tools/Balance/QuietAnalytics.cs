namespace CapsuleCats.Balance;

/// <summary>Drops every event: a long run would otherwise append thousands of lines to a file.</summary>
public sealed class QuietAnalytics : IAnalytics
{
    public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(AnalyticsDependencyStatus.Available);
    public void LogEvent(string name) { }
    public void LogEvent(string name, string parameterName, int value) { }
}
