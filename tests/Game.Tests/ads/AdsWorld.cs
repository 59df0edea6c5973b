using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.State;

namespace CapsuleCats.Game.Tests.Ads;

/// <summary>
/// The ads controller on its own: an "SDK" object with <see cref="AdsScript"/> and <see cref="AdUnitID"/> talking
/// to a <see cref="ScriptedAdNetwork"/>, the hub and the double-gold panel present but never started, a recording
/// analytics service and a manual clock that moves only with <see cref="Step(float)"/>. The controller has started.
/// </summary>
public sealed class AdsWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    readonly GameData _oldData = DataBox.GameData;

    public AdsWorld()
    {
        Statics = new GameStaticsScope();
        Analytics = new RecordingAnalytics();
        GameServices.Analytics = Analytics;
        Network = new ScriptedAdNetwork();
        GameServices.Ads = Network;
        Log = new LogCapture();
        World = new World(new WorldOptions { Clock = Statics.Clock, Seed = 1 }) { ThrowOnException = true };
        DataBox.ResetStatics();
        AdUnitID.ResetStatics();

        (Sdk, Ads, Units, Hub, DoublePanel) = World.Build(() =>
        {
            // Set up for the reward dispatch as the scene's builders do, but kept asleep: their start needs the whole board.
            var sleeping = new GameObject("Sleeping");
            sleeping.SetActive(false);
            var hub = new GameObject("DataBox");
            hub.transform.SetParent(sleeping.transform);
            var panel = new GameObject("DoubleCoinPanel");
            panel.transform.SetParent(sleeping.transform);

            var sdk = new GameObject("SDK");
            var units = sdk.AddComponent<AdUnitID>();
            var ads = Component.Services.Add(sdk.AddComponent<AdsScript>());
            var hubBox = Component.Services.Add(hub.AddComponent<DataBox>());
            var doublePanel = Component.Services.Add(panel.AddComponent<DoubleCoinPanel>());
            hubBox.doubleCoinPanel = doublePanel;
            return (sdk, ads, units, hubBox, doublePanel);
        });
        Step();
    }

    public GameStaticsScope Statics { get; }
    public ManualClock Clock => Statics.Clock;
    public RecordingAnalytics Analytics { get; }
    public ScriptedAdNetwork Network { get; }
    public LogCapture Log { get; }
    public World World { get; }
    public GameObject Sdk { get; }
    public AdsScript Ads { get; }
    public AdUnitID Units { get; }
    public DataBox Hub { get; }
    public DoubleCoinPanel DoublePanel { get; }

    public string[] EventNames => Analytics.Events.Select(e => e.Name).ToArray();

    public int EventCount(string name) => Analytics.Events.Count(e => e.Name == name);

    public void Step(float dt = Frame)
    {
        Clock.Advance(dt);
        World.Frame(dt);
    }

    public void Step(int frames, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    public void Dispose()
    {
        Log.Dispose();
        DataBox.ResetStatics();
        AdUnitID.ResetStatics();
        DataBox.GameData = _oldData;
        Statics.Dispose();
    }
}
