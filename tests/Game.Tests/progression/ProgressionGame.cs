using System.Numerics;
using CapsuleCats.Engine;
using CapsuleCats.TestHost;

namespace CapsuleCats.Game.Tests.Progression;

/// <summary>
/// The board, capsules, HUD, hub and the progression panels in a headless host, with a manual clock and a
/// seeded random. An optional record becomes the save the game starts from; the tables can be swapped.
/// Time moves only through the host's steps.
/// </summary>
public sealed class ProgressionGame : IDisposable
{
    readonly Func<string, string> _oldLoadText = CSVtoInfo.LoadText;

    /// <param name="saved">Fills in a fresh record (made on the host's clock) that becomes the save.</param>
    /// <param name="tables">Table texts by name ("cat_info", "archivement") used instead of the shipped ones.</param>
    public ProgressionGame(Action<GameData>? saved = null, int seed = 1, IReadOnlyDictionary<string, string>? tables = null)
    {
        DataManager.Reset();
        DataBox.ResetStatics();
        if (tables != null) CSVtoInfo.LoadText = name => tables.TryGetValue(name, out var text) ? text : _oldLoadText(name);
        Host = new HeadlessHost(new HeadlessHostOptions { Seed = seed, Render = false });
        DataManager.WriteMode = SaveWriteMode.Inline;
        if (saved != null)
        {
            var record = new GameData();
            saved(record);
            // As an earlier run leaves it: the highest level covers every cat (else the start repairs and tells it).
            foreach (var cat in record.DisplayedCats) record.MaxCatLevel = Math.Max(record.MaxCatLevel, cat.level);
            DataManager.SaveNow(record);
        }
        // No advert ever fills here, so offers that need a video stay disabled unless a test says otherwise.
        Ads = new CapsuleCats.Game.Tests.Ads.ScriptedAdNetwork { RewardedAvailable = false, InterstitialLoaded = false };
        GameServices.Ads = Ads;
        // As in the game: saves asked for during a frame reach the file at its end.
        Host.World.EndOfFrame += DataManager.FlushPending;
        Host.BuildScene(GameScene.Build, "Game", LoadSceneMode.Single);
        Host.Step();
        GameHost.SkipTutorial(Host);
    }

    public HeadlessHost Host { get; }
    public CapsuleCats.Game.Tests.Ads.ScriptedAdNetwork Ads { get; }
    public GameData Data => DataBox.GameData;
    public DataBox Hub => Host.Get<DataBox>();
    public UIUpdater Hud => Host.Get<UIUpdater>();
    public SeatManager Seats => Host.Get<SeatManager>();
    public NewcatOpenPanel NewCat => Host.Get<NewcatOpenPanel>(true);
    public MysteryBoxPanel Mystery => Host.Get<MysteryBoxPanel>(true);
    public AchievementPanel Achievements => Host.Get<AchievementPanel>(true);
    public AchievementNotification Notifier => Host.Get<AchievementNotification>(true);
    public GameObject Mark => Notifier.Notification;
    public GameObject BlackOut => Hud.BlackOut;

    public Seat Seat(int x, int y) => Seats.GetSeat(new Vector2Int(x, y))
                                      ?? throw new InvalidOperationException($"no seat ({x},{y})");

    public T? On<T>(Seat seat) where T : class => seat.AllocatedObject?.GetComponent<T>();

    /// <summary>A tap at the middle of a board object's picture.</summary>
    public void TapOn(GameObject boardObject)
    {
        var p = boardObject.transform.position;
        Host.TapWorld(new Vector2(p.X, p.Y + 0.4f));
    }

    /// <summary>The record as the save file holds it now (a save asked for in this frame lands at its end).</summary>
    public GameData SavedRecord()
    {
        DataManager.WaitForWrites();
        var bytes = File.ReadAllBytes(DataManager.GetPath());
        return GameDataJson.TryRead(bytes, out var problem) ?? throw new Xunit.Sdk.XunitException("save does not load: " + problem);
    }

    public void Dispose()
    {
        DataManager.Reset();
        Host.Dispose();
        CSVtoInfo.LoadText = _oldLoadText;
        DataBox.ResetStatics();
    }

    // ---- Tables ----

    /// <summary>The shipped cat table with the name of one level left empty.</summary>
    public static string CatTableWithoutName(int level)
    {
        var lines = TableAssets.Load(CatInfoTable.TableName).Split('\n');
        int line = level + 1; // two header lines
        var cells = lines[line].Split(',');
        cells[1] = "";
        lines[line] = string.Join(",", cells);
        return string.Join("\n", lines);
    }

    /// <summary>An achievement table with the seven titles in order; every achievement has the given goals and rewards.</summary>
    public static string AchievementTable(int[] goals, int[] rewards, string[]? titles = null)
    {
        titles ??= ["Meet cat", "Reach level", "Bringing a cat", "Merge cat", "Tap create", "Open capsule", "Open mystery capsule"];
        var lines = new List<string> { "Title,Step,Description,DescriptionKor,Target,Reward" };
        foreach (var title in titles)
            for (int s = 0; s < goals.Length; s++)
                lines.Add($"{title},{s + 1},{title} {goals[s]},설명,{goals[s]},{rewards[s]}");
        return string.Join("\n", lines);
    }
}
