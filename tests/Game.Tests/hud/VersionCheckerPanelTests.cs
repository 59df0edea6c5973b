/*
 * Checks the update offer from the version reply to the button taps. A local server plays the
 * version endpoint, and the game starts either through the logo, so that the reply is in before
 * the panel decides, or straight into the game scene, so that the panel decides without waiting.
 * The order of reply and decision is what these tests control: BootBehindTheLogo puts the reply
 * first, and a held server puts it last. Taps are then judged by the addresses opened and the quit
 * request recorded by the test platform.
 */
using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;
using CapsuleCats.TestHost;

namespace CapsuleCats.Game.Tests.Hud;

/// <summary>
/// The update offer in the real scene: it decides once, when the game first shows after the logo, from the
/// reply read by then; its two buttons open the store page and quit.
/// </summary>
[Collection(GameStaticsCollection.Name)]
public sealed class VersionCheckerPanelTests
{
    const string Store = "https://store.example/capsulecats";
    static readonly TimeSpan TestWait = TimeSpan.FromSeconds(10);
    /// <summary>
    /// 1,800 frames, or 30 seconds at 60 frames a second, after which the wait for the loader gives
    /// up.
    /// </summary>
    const int LoaderFrameLimit = 60 * 30;

    static GameHost Start(VersionCheckerServer endpoint, bool throughLoader, string store = Store) =>
        GameHost.Start(d =>
        {
            d.Exp = 10;
            // The settings are replaced while the game is being set up, so the version check asks
            // the test server and not a real endpoint.
            Settings.Current = new Settings { VersionEndpoint = endpoint.Address, StoreAddress = store };
        }, new HeadlessHostOptions { Render = false }, throughLoader);

    /// <summary>
    /// The reply arrives in real time, which stepping frames does not advance, so the task is
    /// awaited first and frames are stepped afterwards to let the game act on it. A reply that
    /// never comes fails with a timeout instead of hanging.
    /// </summary>
    static async Task ReplyRead(GameHost host)
    {
        var checker = host.Get<VersionChecker>(true);
        Assert.NotNull(checker.Pending);
        await checker.Pending!.WaitAsync(TestWait);
        host.Step(2);
    }

    /// <summary>The game started through the logo, with the reply read while the logo still shows.</summary>
    static async Task<GameHost> BootBehindTheLogo(string reply, string store = Store)
    {
        // The server is closed when this method returns; by then the reply has been read. The host
        // stays open and is for the caller to dispose.
        using var endpoint = new VersionCheckerServer(reply);
        var host = Start(endpoint, throughLoader: true, store);
        host.Step(2);
        await ReplyRead(host);
        // Two loaded scenes mean that the logo is still up, which proves that the reply came
        // before the panel's decision.
        Assert.Equal(2, SceneManager.sceneCount);
        Assert.False(Panel(host).activeSelf, "the offer must not start behind the logo");
        for (int i = 0; i < LoaderFrameLimit && SceneManager.sceneCount > 1; i++) host.Step();
        Assert.Equal(1, SceneManager.sceneCount);
        // The panel starts only once the loader is gone, so it gets a few frames to decide and
        // show itself.
        host.Step(3);
        return host;
    }

    static GameObject Panel(GameHost host) => host.Get<VersionUpdatePanel>(true).gameObject;

    [Fact]
    public void The_offer_has_the_two_buttons_update_and_quit_and_catches_no_tap_while_it_decides()
    {
        using var endpoint = new VersionCheckerServer("{}");
        using var host = Start(endpoint, throughLoader: false);
        var panel = Panel(host).transform;
        // Activated in the first frame, it starts (and decides) in the next: a tap then goes to the game.
        Assert.True(panel.gameObject.activeSelf);
        Assert.False(host.World.EventSystem.IsPointerOverUI(HeadlessHost.ScreenCenterOf((RectTransform)panel)));

        // Only direct children of the panel count, and the comparison includes their order.
        var buttons = host.World.FindObjectsOfType<Button>(true).Where(b => b.transform.parent == panel).Select(b => b.name).ToArray();
        Assert.Equal(["Update", "Quit"], buttons);
    }

    [Fact]
    public async Task A_newer_store_version_read_behind_the_logo_shows_the_offer_when_the_game_appears_and_update_opens_the_store()
    {
        // Version 1.0.1 is one step above 1.0.0, which the theory below treats as equal to the
        // running game.
        using var host = await BootBehindTheLogo("{\"UpdateAOS\":\"1.0.1\",\"UpdateIOS\":\"1.0.1\"}");
        var panel = Panel(host);

        Assert.False(VersionChecker.VersionOk);
        Assert.True(panel.activeInHierarchy);
        Assert.Equal(1f, panel.GetComponent<CanvasGroup>()!.alpha);
        Assert.True(host.UI.BlackOut.activeSelf);

        host.TapUI(panel.transform.Find("Update")!.gameObject);
        Assert.Equal([Store], host.Platform.OpenedUrls);
        Assert.False(host.Platform.QuitRequested);
        // Opening the store does not close the offer.
        Assert.True(panel.activeSelf);
    }

    [Fact]
    public async Task Quit_quits_the_game_and_the_back_key_leaves_the_offer_up()
    {
        using var host = await BootBehindTheLogo("{\"UpdateAOS\":\"1.0.1\"}");
        var panel = Panel(host);

        // The key is held for one frame, and the second after its release gives a closing panel
        // time to vanish, so a late reaction would be caught too.
        host.KeyDown(KeyCode.Escape);
        host.Step();
        host.KeyUp(KeyCode.Escape);
        host.StepSeconds(1f);
        Assert.True(panel.activeInHierarchy);
        Assert.False(host.Platform.QuitRequested);

        host.TapUI(panel.transform.Find("Quit")!.gameObject);
        Assert.True(host.Platform.QuitRequested);
        Assert.Empty(host.Platform.OpenedUrls);
    }

    [Fact]
    public async Task A_reply_that_comes_after_the_offer_started_changes_nothing_on_screen()
    {
        // The held server keeps its reply back until Release, so the panel has to decide with no
        // answer at hand.
        using var endpoint = new VersionCheckerServer("{\"UpdateAOS\":\"9.0.0\"}", held: true);
        using var host = Start(endpoint, throughLoader: false);
        host.Step(3);
        Assert.False(Panel(host).activeSelf);

        endpoint.Release();
        await ReplyRead(host);
        host.StepSeconds(1f);

        // The late reply is still read and marks the version as outdated, but the panel has
        // already decided and does not come back.
        Assert.False(VersionChecker.VersionOk);
        Assert.Contains("False", host.Log);
        Assert.False(Panel(host).activeSelf);
        Assert.False(host.UI.BlackOut.activeSelf);
    }

    /// <summary>
    /// Equal, older and unparsable replies all leave VersionOk true, so a broken answer from the
    /// server never blocks the player.
    /// </summary>
    [Theory]
    [InlineData("{\"UpdateAOS\":\"1.0.0\"}")]
    [InlineData("{\"UpdateAOS\":\"0.9.9\"}")]
    [InlineData("not json")]
    public async Task An_equal_older_or_unreadable_reply_shows_no_offer(string reply)
    {
        using var host = await BootBehindTheLogo(reply);
        host.StepSeconds(1f);

        Assert.True(VersionChecker.VersionOk);
        Assert.False(Panel(host).activeSelf);
        Assert.False(host.UI.BlackOut.activeSelf);
    }

    [Fact]
    public async Task A_store_address_that_is_not_https_opens_nothing()
    {
        // The version is newer, so the offer does appear; only the scheme of the store address
        // differs from the test that opens the store.
        using var host = await BootBehindTheLogo("{\"UpdateAOS\":\"2.0.0\"}", store: "http://store.example/capsulecats");
        var panel = Panel(host);

        host.TapUI(panel.transform.Find("Update")!.gameObject);

        Assert.Empty(host.Platform.OpenedUrls);
        // The refusal leaves a line in the log, which shows that the tap arrived and was turned
        // down.
        Assert.Contains(host.Log, l => l.Contains("not an https address", StringComparison.Ordinal));
    }
}
