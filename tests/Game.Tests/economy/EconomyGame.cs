using CapsuleCats.Engine;
using CapsuleCats.Game.Tests.Ads;
using CapsuleCats.Game.Tests.State;
using CapsuleCats.TestHost;

namespace CapsuleCats.Game.Tests.Economy;

/// <summary>
/// The game scene as the game builds it, with the economy's builders, and the ads controller on a scripted
/// advert network, in a headless host with a manual clock, a seeded random source, a recording analytics service and inline
/// saves. An optional record becomes the save the game starts from; tables can be swapped by name.
/// Time moves only through the host's steps and the clock.
/// </summary>
public sealed class EconomyGame : IDisposable
{
    public const float Frame = HeadlessHost.FrameTime;
    public static readonly DateTime Start = new(2026, 3, 10, 12, 0, 0, DateTimeKind.Local);

    readonly Func<string, string> _oldLoadText = CSVtoInfo.LoadText;
    readonly bool _oldIsTest = ForTest.IsTest;

    /// <param name="saved">Fills in a fresh record (made on the host's clock) that becomes the save.</param>
    /// <param name="tables">Table texts by name ("data_shop", "cat_info") used instead of the shipped ones.</param>
    /// <param name="zone">The zone of the player's wall clock (UTC when null).</param>
    /// <param name="start">When the game starts: an instant (kind Utc) or a wall-clock reading in the zone; <see cref="Start"/> when null.</param>
    /// <param name="saveFile">The bytes of a save file an earlier run left (instead of <paramref name="saved"/>).</param>
    /// <param name="houseAds">The game's own house network (its sponsor card, on <see cref="Settings.Current"/>) instead of the scripted one.</param>
    public EconomyGame(Action<GameData>? saved = null, int seed = 1, IReadOnlyDictionary<string, string>? tables = null,
        TimeZoneInfo? zone = null, DateTime? start = null, byte[]? saveFile = null, bool houseAds = false)
    {
        DataManager.Reset();
        DataBox.ResetStatics();
        AdUnitID.ResetStatics();
        if (tables != null) CSVtoInfo.LoadText = name => tables.TryGetValue(name, out var text) ? text : _oldLoadText(name);
        Host = new HeadlessHost(new HeadlessHostOptions { Seed = seed, Render = false, Start = start ?? Start, Zone = zone });
        DataManager.WriteMode = SaveWriteMode.Inline;
        Analytics = new RecordingAnalytics();
        GameServices.Analytics = Analytics;
        Ads = new ScriptedAdNetwork();
        GameServices.Ads = houseAds ? null : Ads;
        if (saveFile != null) File.WriteAllBytes(DataManager.GetPath(), saveFile);
        else if (saved != null)
        {
            var record = new GameData();
            saved(record);
            DataManager.SaveNow(record);
        }
        Host.World.EndOfFrame += DataManager.FlushPending;
        // The real scene; its ads controller talks to the scripted network set in GameServices.Ads.
        // Test mode (its debug lines) from the first wake on, without the test-mode tools in the scene.
        Host.BuildScene(() => { GameScene.Build(); ForTest.IsTest = true; }, "Game", LoadSceneMode.Single);
        Host.Step();
    }

    public HeadlessHost Host { get; }
    public RecordingAnalytics Analytics { get; }
    /// <summary>The scripted network; unused by a game on the house network.</summary>
    public ScriptedAdNetwork Ads { get; }
    public HouseAdNetwork House => Host.Get<HouseAdNetwork>(true);
    public AdsScript AdsController => Host.Get<AdsScript>(true);
    public GameData Data => DataBox.GameData;
    public DataBox Hub => Host.Get<DataBox>();
    public UIUpdater Hud => Host.Get<UIUpdater>();
    public SeatManager Seats => Host.Get<SeatManager>();
    public CreateManager Creator => Host.Get<CreateManager>();
    public GameManager Rules => Host.Get<GameManager>();
    public TimeChecker Checker => Host.Get<TimeChecker>();
    public ShopCatDelivery Delivery => Host.Get<ShopCatDelivery>();
    public CatShopManager Shop => Host.Get<CatShopManager>(true);
    public ComebackPanel Comeback => Host.Get<ComebackPanel>(true);
    public GotTriplePanel Triple => Host.Get<GotTriplePanel>(true);
    public DoubleCoinPanel DoublePanel => Host.Get<DoubleCoinPanel>(true);
    public GameExit Exit => Host.Get<GameExit>(true);

    public string[] EventNames => Analytics.Events.Select(e => e.Name).ToArray();

    /// <summary>The local "now" as the game stores it (whole seconds).</summary>
    public static DateTime Now => DateTimeText.Parse(DateTimeText.Now());

    /// <summary>The stored text of a time this far from now (negative = in the past).</summary>
    public static string FromNow(TimeSpan offset) => DateTimeText.ToText(Now + offset);

    public CatshopItem Row(int level) => Shop.ShopCatList[level - CatShopManager.FirstRowLevel].GetComponent<CatshopItem>()!;

    public List<Seat> FreeSeats() => Seats.Seats.Where(s => s.IsActivated && s.AllocatedObject == null).ToList();

    /// <summary>
    /// The bytes of a save file as a game would leave it, made outside any game: a record shaped by
    /// <paramref name="record"/> (on a clock at <see cref="Start"/>), then its JSON edited as a person or an older
    /// version might have (keys removed, odd values).
    /// </summary>
    public static byte[] SaveFileOf(Action<GameData> record, Action<System.Text.Json.Nodes.JsonObject> edit)
    {
        using var maker = new GameStaticsScope(Start);
        var data = new GameData();
        record(data);
        var json = System.Text.Json.Nodes.JsonNode.Parse(GameDataJson.ToText(data))!.AsObject();
        edit(json);
        return System.Text.Encoding.UTF8.GetBytes(json.ToJsonString());
    }

    /// <summary>The save file's bytes as they are on the disk now: what a game killed at this moment leaves.</summary>
    public byte[] SaveFileBytes()
    {
        DataManager.WaitForWrites();
        return File.ReadAllBytes(DataManager.GetPath());
    }

    /// <summary>The record as the save file holds it now.</summary>
    public GameData ReadSave()
    {
        DataManager.WaitForWrites();
        var bytes = File.ReadAllBytes(DataManager.GetPath());
        return GameDataJson.TryRead(bytes, out var problem) ?? throw new Xunit.Sdk.XunitException("the save does not load: " + problem);
    }

    public void Dispose()
    {
        DataManager.WaitForWrites();
        DataManager.Reset();
        Host.Dispose();
        GameServices.Reset();
        CSVtoInfo.LoadText = _oldLoadText;
        ForTest.IsTest = _oldIsTest;
        DataBox.ResetStatics();
        AdUnitID.ResetStatics();
        TimeChecker.isPaused = false;
    }

    /// <summary>A board cat entry.</summary>
    public static DisplayedCatInfo CatEntry(int level, int x, int y) => new(level, new Vector2Int(x, y));

    /// <summary>The six seats open at level 1, in opening order.</summary>
    public static readonly (int x, int y)[] FirstSeats = BoardBuilder.SeatOrder[..SeatManager.SeatsPerLevel];

    /// <summary>
    /// A "data_shop" text: columns for cat levels 2..(1 + columns), one line per purchase count, with the
    /// given prices for level 2 and level 3 and, for the other levels, 1000 times the level plus 100 per step.
    /// </summary>
    public static string PriceTable(long[] level2, long[] level3, int columns = 28)
    {
        int steps = level2.Length;
        var lines = new List<string> { "BuyCount," + string.Join(",", Enumerable.Range(2, columns).Select(l => "Lv" + l)) };
        for (int k = 0; k < steps; k++)
        {
            var cells = new List<string> { k.ToString(System.Globalization.CultureInfo.InvariantCulture) };
            for (int level = 2; level < 2 + columns; level++)
            {
                long price = level switch
                {
                    2 => level2[k],
                    3 => level3[k],
                    _ => 1000L * level + 100L * k,
                };
                cells.Add(price.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }
            lines.Add(string.Join(",", cells));
        }
        return string.Join("\n", lines);
    }
}
