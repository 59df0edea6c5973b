using CapsuleCats.Engine;

namespace CapsuleCats;

/// <summary>
/// Checks at the game scene's start that the analytics service can run. The game does not wait: the
/// outcome is only a debug line, written when the check completes (possibly on a worker thread).
/// </summary>
public sealed class AnalyticsSetting : Component
{
    public const string ReadyLine = "애널리틱스 초기화 완료";
    public const string NotReadyLine = "Could not resolve all analytics dependencies: ";

    /// <summary>The check and its log line; done once the line is written (tests wait on it).</summary>
    public Task? Check { get; private set; }

    protected override void Start()
    {
        Check = GameServices.Analytics.CheckAndFixDependenciesAsync().ContinueWith(static t =>
        {
            if (t.IsCompletedSuccessfully && t.Result == AnalyticsDependencyStatus.Available) Debug.Log(ReadyLine);
            else if (t.IsCompletedSuccessfully) Debug.LogError(NotReadyLine + t.Result);
            else Debug.LogError(NotReadyLine + (t.Exception?.GetBaseException().GetType().Name ?? "Cancelled"));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }
}
