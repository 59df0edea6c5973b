/*
 * Checks how AnalyticsSetting handles the dependency check at start-up. The constructor puts a
 * fake service in GameServices whose check stays open until a test completes it, so frames can be
 * stepped while it is pending. Start builds the component and steps once; the tests then await its
 * Check task and read the host's log.
 */
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;
using CapsuleCats.TestHost;

namespace CapsuleCats.Game.Tests.Services;

/// <summary>The analytics dependency check at the scene's start: asked once, not waited for, its outcome logged.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class AnalyticsSettingTests : IDisposable
{
    sealed class PendingAnalytics : IAnalytics
    {
        /// <summary>
        /// Continuations run asynchronously, so completing the check does not run the component's
        /// code inside SetResult; the tests must await the component's own task before reading the
        /// log.
        /// </summary>
        public readonly TaskCompletionSource<AnalyticsDependencyStatus> Check = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public int Checks;

        public Task<AnalyticsDependencyStatus> CheckAndFixDependenciesAsync()
        {
            Checks++;
            return Check.Task;
        }

        public void LogEvent(string name) { }
        public void LogEvent(string name, string parameterName, int value) { }
    }

    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists before the fake
    /// service goes in.
    /// </summary>
    readonly HeadlessHost _host = new(new HeadlessHostOptions { Render = false });
    readonly PendingAnalytics _analytics = new();

    public AnalyticsSettingTests() => GameServices.Analytics = _analytics;

    public void Dispose()
    {
        // Removes the fake, which would otherwise stay in the statics for later tests.
        GameServices.Reset();
        _host.Dispose();
    }

    AnalyticsSetting Start()
    {
        var setting = _host.Build(() => new GameObject("Services").AddComponent<AnalyticsSetting>());
        _host.Step();
        return setting;
    }

    [Theory]
    [InlineData(AnalyticsDependencyStatus.Available, "애널리틱스 초기화 완료")]
    [InlineData(AnalyticsDependencyStatus.UnavailableMissing, "[error] Could not resolve all analytics dependencies: UnavailableMissing")]
    [InlineData(AnalyticsDependencyStatus.UnavailableOther, "[error] Could not resolve all analytics dependencies: UnavailableOther")]
    public async Task The_outcome_is_logged_when_the_check_completes_and_the_game_does_not_wait(AnalyticsDependencyStatus status, string line)
    {
        var setting = Start();
        _host.Step(10);
        Assert.Equal(1, _analytics.Checks);
        // Still pending after eleven frames, so neither outcome may be logged yet.
        Assert.DoesNotContain(_host.Log, l => l.Contains("analytics", StringComparison.OrdinalIgnoreCase) || l.Contains("애널리틱스"));

        _analytics.Check.SetResult(status);
        // The limit turns a check that never finishes into a failure instead of a hang.
        await setting.Check!.WaitAsync(TimeSpan.FromSeconds(10));

        Assert.Contains(line, _host.Log);
        Assert.Equal(1, _analytics.Checks);
    }

    [Fact]
    public async Task A_check_that_fails_is_an_error_line_naming_the_failure()
    {
        var setting = Start();
        _analytics.Check.SetException(new InvalidOperationException("boom"));
        // Awaiting does not throw: the component turns the exception into a log line with its type
        // name.
        await setting.Check!.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Contains("[error] Could not resolve all analytics dependencies: InvalidOperationException", _host.Log);
    }

    [Fact]
    public async Task The_desktop_service_reports_itself_available()
    {
        // Drops the constructor's fake before the component asks for the service.
        GameServices.Reset();
        var setting = Start();
        await setting.Check!.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Contains("애널리틱스 초기화 완료", _host.Log);
    }
}
