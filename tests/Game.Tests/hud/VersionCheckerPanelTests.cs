using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;
using CapsuleCats.TestHost;

namespace CapsuleCats.Game.Tests.Hud;

/// <summary>The update offer in the real scene: shown after a reply that the running version is behind, and its two buttons.</summary>
[Collection(GameStaticsCollection.Name)]
public sealed class VersionCheckerPanelTests
{
    const string Store = "https://store.example/capsulecats";
    static readonly TimeSpan TestWait = TimeSpan.FromSeconds(10);

    static async Task<GameHost> Boot(string reply, string store = Store)
    {
        var endpoint = new VersionCheckerServer(reply);
        GameHost host;
        try
        {
            host = GameHost.Start(d =>
            {
                d.Exp = 10;
                Settings.Current = new Settings { VersionEndpoint = endpoint.Address, StoreAddress = store };
            }, new HeadlessHostOptions { Render = false });
            var checker = host.Get<VersionChecker>(true);
            Assert.NotNull(checker.Pending);
            await checker.Pending!.WaitAsync(TestWait);
            host.Step(3);
        }
        finally { endpoint.Dispose(); }
        return host;
    }

    static GameObject Panel(GameHost host) => host.Get<VersionUpdatePanel>(true).gameObject;

    [Fact]
    public async Task A_newer_store_version_shows_the_offer_over_the_dimmed_game_and_update_opens_the_store()
    {
        using var host = await Boot("{\"UpdateAOS\":\"1.0.1\",\"UpdateIOS\":\"1.0.1\"}");
        var panel = Panel(host);

        Assert.False(VersionChecker.VersionOk);
        Assert.True(panel.activeInHierarchy);
        Assert.Equal(1f, panel.GetComponent<CanvasGroup>()!.alpha);
        Assert.True(host.UI.BlackOut.activeSelf);

        host.TapUI(panel.transform.Find("Update")!.gameObject);
        Assert.Equal([Store], host.Platform.OpenedUrls);
        Assert.False(host.Platform.QuitRequested);
    }

    [Fact]
    public async Task Later_closes_the_offer_and_the_game_goes_on()
    {
        using var host = await Boot("{\"UpdateAOS\":\"1.0.1\"}");
        var panel = Panel(host);
        Assert.True(panel.activeInHierarchy);

        host.TapUI(panel.transform.Find("Later")!.gameObject);

        Assert.False(panel.activeSelf);
        Assert.False(host.UI.BlackOut.activeSelf);
        Assert.Empty(host.Platform.OpenedUrls);
        Assert.False(host.Platform.QuitRequested);
    }

    [Theory]
    [InlineData("{\"UpdateAOS\":\"1.0.0\"}")]
    [InlineData("{\"UpdateAOS\":\"0.9.9\"}")]
    [InlineData("not json")]
    public async Task An_equal_older_or_unreadable_reply_shows_no_offer(string reply)
    {
        using var host = await Boot(reply);
        host.StepSeconds(1f);

        Assert.True(VersionChecker.VersionOk);
        Assert.False(Panel(host).activeSelf);
        Assert.False(host.UI.BlackOut.activeSelf);
    }

    [Fact]
    public async Task A_store_address_that_is_not_https_opens_nothing()
    {
        using var host = await Boot("{\"UpdateAOS\":\"2.0.0\"}", store: "http://store.example/capsulecats");
        var panel = Panel(host);

        host.TapUI(panel.transform.Find("Update")!.gameObject);

        Assert.Empty(host.Platform.OpenedUrls);
        Assert.Contains(host.Log, l => l.Contains("not an https address", StringComparison.Ordinal));
    }
}
