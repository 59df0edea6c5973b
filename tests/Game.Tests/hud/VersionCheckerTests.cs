/*
 * Runs the game's version check on a headless host and judges it by the static result, the
 * checker's own record and the host's log. StartChecker puts the endpoint and the running version
 * in place and adds the component. Finish then waits for the pending request and steps the game,
 * and the test reads the outcome. Bad replies, refusals and timeouts must all leave VersionOk
 * true, so a failed check does not hold the player back. The last two tests need no network: they
 * call the comparison directly and press through to the store address.
 */
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;
using CapsuleCats.TestHost;

namespace CapsuleCats.Game.Tests.Hud;

/// <summary>The store-version check against a loopback endpoint, the version comparison, and the update offer.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class VersionCheckerTests : IDisposable
{
    // Every wait on the network is bounded: the check's own timeout is short, and the test waits a little longer.
    const float CheckTimeout = 0.5f;
    /// <summary>
    /// An upper bound on a hung check, not an expected duration: WaitAsync throws a
    /// TimeoutException after it, so the test fails instead of blocking the run.
    /// </summary>
    static readonly TimeSpan TestWait = TimeSpan.FromSeconds(10);

    readonly HeadlessHost _host = new(new HeadlessHostOptions { Render = false });

    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before each one. VersionOk,
    /// RemoteVersion and the chosen skin are static and would otherwise carry over from an earlier
    /// test in the process.
    /// </summary>
    public VersionCheckerTests()
    {
        VersionChecker.ResetStatics();
        GameType.ResetStatics();
    }

    /// <summary>
    /// Puts back the process-wide state that a case changed: the current settings, the check's
    /// result and the skin.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        Settings.Reset();
        VersionChecker.ResetStatics();
        GameType.ResetStatics();
    }

    /// <summary>
    /// Finish expects a pending request as soon as this returns, so the endpoint settings and the
    /// app version must be set before Build adds the component. The timeout and size limit are set
    /// on the component inside the same Build callback.
    /// </summary>
    VersionChecker StartChecker(string endpoint, string appVersion = "1.0.6", int maxBytes = 16 * 1024, string endpointB = "")
    {
        Settings.Current = new Settings { VersionEndpoint = endpoint, VersionEndpointTypeB = endpointB };
        _host.Platform.Version = appVersion;
        return _host.Build(() =>
        {
            var checker = new GameObject("VersionChecker").AddComponent<VersionChecker>();
            checker.TimeoutSeconds = CheckTimeout;
            checker.MaxReplyBytes = maxBytes;
            return checker;
        });
    }

    /// <summary>
    /// Waits for the request outside the game loop, then runs two frames so that the game can act
    /// on the outcome before the test reads it. Call it only where a request is expected: with no
    /// endpoint Pending is null and the first assertion fails.
    /// </summary>
    async Task Finish(VersionChecker checker)
    {
        Assert.NotNull(checker.Pending);
        await checker.Pending!.WaitAsync(TestWait);
        _host.Step();
        _host.Step();
    }

    [Theory]
    [InlineData("1.0.7", "1.0.6", false)]
    [InlineData("1.0.6", "1.0.6", true)]
    [InlineData("1.0.5", "1.0.6", true)]
    [InlineData("2.0.0", "1.9.9", false)]
    public async Task A_reply_is_read_logged_and_compared_with_the_running_version(string server, string app, bool ok)
    {
        // The iOS version is newer than all the app versions in the rows, so the rows that expect
        // true also show that only UpdateAOS is compared. If UpdateIOS counted, 1.0.6 against
        // 1.0.6 would come out false.
        var body = $"{{\"UpdateIOS\":\"9.9.9\",\"UpdateAOS\":\"{server}\"}}";
        using var endpoint = new VersionCheckerServer(body);
        var checker = StartChecker(endpoint.Address, app);

        await Finish(checker);

        Assert.Equal(1, endpoint.Requests);
        Assert.Equal(ok, VersionChecker.VersionOk);
        Assert.Equal(body, VersionChecker.RemoteVersion);
        Assert.Equal(server, checker.OsType.UpdateAOS);
        Assert.Equal("9.9.9", checker.OsType.UpdateIOS);
        // The log is searched as a collection of entries, so the whole entry must equal this text;
        // a partial match would not do.
        Assert.Contains($"안드 서버 버젼 {server}, ios서버 버젼 버젼 9.9.9 어플 버젼 {app}", _host.Log);
        Assert.Contains(ok ? "True" : "False", _host.Log);
    }

    /// <summary>
    /// Covers text that is not JSON, JSON of the wrong shape (array, bare string, number for a
    /// string) and an empty body. The app runs as 1.0.0, so a 1.0.7 picked out of a bad reply would
    /// turn VersionOk false and show up.
    /// </summary>
    [Theory]
    [InlineData("this is not json {")]
    [InlineData("[\"1.0.7\"]")]
    [InlineData("\"1.0.7\"")]
    [InlineData("{\"UpdateAOS\": 107}")]
    [InlineData("")]
    public async Task A_malformed_reply_is_logged_and_ignored(string body)
    {
        using var endpoint = new VersionCheckerServer(body);
        var checker = StartChecker(endpoint.Address, "1.0.0");

        await Finish(checker);

        Assert.True(VersionChecker.VersionOk);
        Assert.Contains(_host.Log, l => l.StartsWith("Version check: the reply is not a version record", StringComparison.Ordinal));
        Assert.DoesNotContain(_host.Log, l => l.StartsWith("안드 서버 버젼", StringComparison.Ordinal));
    }

    /// <summary>
    /// The error reply carries a well-formed and newer version, 9.0.0. VersionOk staying true and
    /// RemoteVersion staying empty therefore prove that the status is judged before the body is
    /// used.
    /// </summary>
    [Fact]
    public async Task An_http_error_status_is_logged_and_changes_nothing()
    {
        using var endpoint = new VersionCheckerServer("{\"UpdateAOS\":\"9.0.0\"}", status: 503);
        var checker = StartChecker(endpoint.Address, "1.0.0");

        await Finish(checker);

        Assert.True(VersionChecker.VersionOk);
        Assert.Equal("", VersionChecker.RemoteVersion);
        Assert.Contains("Version check failed: HTTP 503", _host.Log);
    }

    [Fact]
    public async Task A_reply_larger_than_the_limit_is_refused_unread()
    {
        // The padding makes the body over 4000 bytes against a limit of 1024, while the JSON stays
        // valid, so size is the sole reason to refuse it.
        var body = "{\"UpdateAOS\":\"9.0.0\",\"pad\":\"" + new string('x', 4000) + "\"}";
        using var endpoint = new VersionCheckerServer(body);
        var checker = StartChecker(endpoint.Address, "1.0.0", maxBytes: 1024);

        await Finish(checker);

        Assert.True(VersionChecker.VersionOk);
        Assert.Equal("", VersionChecker.RemoteVersion);
        Assert.Contains(_host.Log, l => l.StartsWith("Version check failed: reply larger than 1024 bytes", StringComparison.Ordinal));
    }

    /// <summary>
    /// The reply would come after 30 seconds and the check gives up after 0.5. The limit of 5
    /// seconds lies between them, with room for a slow machine, and disposing the server cuts the
    /// held reply short.
    /// </summary>
    [Fact]
    public async Task A_slow_endpoint_times_out_and_the_game_goes_on()
    {
        using var endpoint = new VersionCheckerServer("{\"UpdateAOS\":\"9.0.0\"}", delay: TimeSpan.FromSeconds(30));
        var checker = StartChecker(endpoint.Address, "1.0.0");
        var started = System.Diagnostics.Stopwatch.StartNew();

        await Finish(checker);

        Assert.InRange(started.Elapsed.TotalSeconds, 0, 5);
        Assert.True(VersionChecker.VersionOk);
        Assert.Contains(_host.Log, l => l.StartsWith("Version check failed: timed out", StringComparison.Ordinal));
    }

    /// <summary>
    /// FreePort closes its probe before returning, so the connection is refused at once. The log
    /// must show a failure other than a timeout, which tells this case from the slow endpoint.
    /// </summary>
    [Fact]
    public async Task An_absent_endpoint_refuses_the_connection_and_the_game_goes_on()
    {
        var checker = StartChecker($"http://127.0.0.1:{VersionCheckerServer.FreePort()}/version", "1.0.0");

        await Finish(checker);

        Assert.True(VersionChecker.VersionOk);
        Assert.Contains(_host.Log, l => l.StartsWith("Version check failed: ", StringComparison.Ordinal));
        Assert.DoesNotContain(_host.Log, l => l.Contains("timed out", StringComparison.Ordinal));
    }

    /// <summary>
    /// Steps the host itself because Finish would fail on the null Pending.
    /// </summary>
    [Fact]
    public void Without_an_endpoint_the_check_says_it_is_not_configured_and_asks_nothing()
    {
        var checker = StartChecker("");
        _host.Step();

        Assert.Null(checker.Pending);
        Assert.True(VersionChecker.VersionOk);
        Assert.Contains(_host.Log, l => l.Contains("not configured", StringComparison.Ordinal));
    }

    /// <summary>
    /// Both servers run in each row and their request counts are compared, so a request to the
    /// wrong endpoint, or to both, fails.
    /// </summary>
    [Theory]
    [InlineData(GameSkinType.TypeA, 1, 0)]
    [InlineData(GameSkinType.TypeB, 0, 1)]
    public async Task The_skin_chooses_the_endpoint(GameSkinType skin, int requestsA, int requestsB)
    {
        using var a = new VersionCheckerServer("{\"UpdateAOS\":\"1.0.0\"}");
        using var b = new VersionCheckerServer("{\"UpdateAOS\":\"1.0.0\"}");
        GameType.GameSkinType = skin;
        var checker = StartChecker(a.Address, endpointB: b.Address);

        await Finish(checker);

        Assert.Equal(requestsA, a.Requests);
        Assert.Equal(requestsB, b.Requests);
    }

    /// <summary>
    /// True means that the app need not update. Numbers are compared as numbers (1.0.10 is newer
    /// than 1.0.9), and 1.2.0 against 2.0.5 is settled by the first part, whatever follows. A
    /// fourth part is ignored. Where a part that is needed is missing or is not plain digits, as in
    /// 1.0.7 against 1.0, " 1.0.7" or 1.0.-7, the answer is true.
    /// </summary>
    [Theory]
    [InlineData("1.0.7", "1.0.6", false)]
    [InlineData("1.0.6", "1.0.6", true)]
    [InlineData("1.1.0", "1.0.9", false)]
    [InlineData("1.0.9", "1.1.0", true)]
    [InlineData("1.2.0", "2.0.5", true)]
    [InlineData("2.0.0", "1.99.99", false)]
    [InlineData("1.0.10", "1.0.9", false)]
    [InlineData("1.0.9", "1.0.10", true)]
    [InlineData("1.0.7.9", "1.0.7.1", true)]
    [InlineData("1.0", "1.0.0", true)]
    [InlineData("1.1", "1.0.5", false)]
    [InlineData("", "1.0.0", true)]
    [InlineData("1.x.9", "1.0.0", true)]
    [InlineData("1.0.7", "1.0", true)]
    [InlineData("1.0.-7", "1.0.6", true)]
    [InlineData(" 1.0.7", "1.0.6", true)]
    [InlineData("1.0.7-beta", "1.0.6", true)]
    public void Versions_compare_part_by_part_and_the_first_differing_part_decides(string server, string app, bool ok)
    {
        Assert.Equal(ok, new VersionChecker().IsOkResultCompareVersion(server, app));
    }

    /// <summary>
    /// Spaces around the address are trimmed, but the scheme must be https: http, other schemes, a
    /// bare host name and an empty address open nothing.
    /// </summary>
    [Theory]
    [InlineData("https://store.example/capsulecats", true)]
    [InlineData("  https://store.example/capsulecats  ", true)]
    [InlineData("http://store.example/capsulecats", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("store.example/capsulecats", false)]
    [InlineData("", false)]
    public void Only_an_https_store_address_is_opened(string address, bool opens)
    {
        var panel = _host.Build(() =>
        {
            var go = new GameObject("VersionUpdatePanel", ui: true);
            go.AddComponent<CanvasGroup>();
            var p = go.AddComponent<VersionUpdatePanel>();
            p.MarketAddress = address;
            return p;
        });

        panel.GoToMarket();

        // The count is checked in the refused rows too, so an address opened in any form fails.
        // The opened text must be the trimmed one.
        Assert.Equal(opens ? 1 : 0, _host.Platform.OpenedUrls.Count);
        if (opens) Assert.Equal("https://store.example/capsulecats", _host.Platform.OpenedUrls[0]);
    }
}
