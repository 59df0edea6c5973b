using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;
using CapsuleCats.TestHost;

namespace CapsuleCats.Game.Tests.Ads;

/// <summary>
/// The real game scene with a scripted advert network and recording analytics in place before it wakes.
/// Areas the scene does not build yet (the ads, and the panels that take advert rewards) are added to it.
/// </summary>
public sealed class AdsGame : IDisposable
{
    readonly bool _oldIsTest = ForTest.IsTest;

    public AdsGame(Action<GameData>? prepare = null)
    {
        Log = new LogCapture();
        Network = new ScriptedAdNetwork();
        Analytics = new RecordingAnalytics();
        Host = GameHost.Start(data =>
        {
            // Runs after the host reset the services and before the scene is built.
            GameServices.Ads = Network;
            GameServices.Analytics = Analytics;
            prepare?.Invoke(data);
        }, new HeadlessHostOptions { Render = false });
        AddMissingAreas();
        Host.Step();
    }

    public GameHost Host { get; }
    public ScriptedAdNetwork Network { get; }
    public RecordingAnalytics Analytics { get; }
    public LogCapture Log { get; }

    public AdsScript Ads => Host.Get<AdsScript>(true);
    public MysteryBoxPanel Mystery => Host.Get<MysteryBoxPanel>(true);
    public ComebackPanel Comeback => Host.Get<ComebackPanel>(true);
    public DoubleCoinPanel DoublePanel => Host.Get<DoubleCoinPanel>(true);

    public int EventCount(string name) => Analytics.Events.Count(e => e.Name == name);

    void AddMissingAreas()
    {
        var ui = Host.UI;
        var canvas = ui.GetComponent<Canvas>()!;
        var ctx = new SceneContext
        {
            MainCamera = Camera.main!,
            BoardObject = Host.Seats.gameObject,
            HudCanvas = canvas,
            HudRoot = (RectTransform)canvas.transform.Find("HUD")!,
            PanelRoot = (RectTransform)canvas.transform.Find("Panels")!,
        };
        Host.Build(() =>
        {
            if (Host.Find<MysteryBoxPanel>(true) == null) MysteryBoxPanelBuilder.Build(ctx);
            if (Host.Find<ComebackPanel>(true) == null) ComebackPanelBuilder.Build(ctx);
            if (Host.Find<DoubleCoinPanel>(true) == null) DoubleCoinBuilder.Build(ctx);
            if (Host.Find<AdsScript>(true) == null) AdsBuilder.Build(ctx);
            return 0;
        });
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        ForTest.IsTest = _oldIsTest;
    }
}
