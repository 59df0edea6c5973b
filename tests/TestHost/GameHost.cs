using System.Numerics;

namespace CapsuleCats.TestHost;

/// <summary>
/// The real game scene in a headless world: a manual clock, a seeded random, a temporary data folder,
/// saves written inline so a test can read the file right after a step. Optionally starts from a prepared record.
/// </summary>
public sealed class GameHost : HeadlessHost
{
    GameHost(HeadlessHostOptions? options) : base(options) { }

    /// <summary>
    /// Boots the game scene (without the loader). With prepare, the record it shapes is saved first, as if
    /// an earlier run had left it; without, the game starts fresh. With files, the data folder's files are
    /// shaped after that (a damaged save, a backup ...).
    /// </summary>
    public static GameHost Start(Action<GameData>? prepare = null, HeadlessHostOptions? options = null, bool throughLoader = false,
        Action<string>? files = null)
    {
        var host = new GameHost(options);
        DataManager.Reset();
        DataManager.WriteMode = SaveWriteMode.Inline;
        GameServices.Reset();
        if (prepare != null)
        {
            var data = new GameData();
            prepare(data);
            // An earlier run keeps the highest level at least as high as every cat it made; records shaped by
            // hand get the same, or the start would repair it and cover the board with its notice.
            foreach (var cat in data.DisplayedCats) data.MaxCatLevel = Math.Max(data.MaxCatLevel, cat.level);
            DataManager.SaveNow(data);
            DataManager.Reset();
            DataManager.WriteMode = SaveWriteMode.Inline;
        }
        files?.Invoke(host.DataPath);
        GameBoot.RegisterScenes();
        host.Load(throughLoader ? GameBoot.LoaderSceneIndex : GameBoot.GameSceneIndex);
        host.Step();
        return host;
    }

    /// <summary>
    /// For tests of other areas that start from an empty record: the first-run tutorial is ended at once,
    /// as if the player had finished it, so it does not hold the countdown or cover the HUD.
    /// </summary>
    public static void SkipTutorial(HeadlessHost host)
    {
        if (!DataBox.isTutorial) return;
        host.World.FindObjectOfType<Tutorial>(true)?.TutorialEnd();
        DataBox.isTutorial = false;
        host.Step();
    }

    public DataBox Hub => Get<DataBox>(true);
    public GameData Data => DataBox.GameData;
    public SeatManager Seats => Get<SeatManager>(true);
    public UIUpdater UI => Get<UIUpdater>(true);

    public Seat Seat(int x, int y) => SeatAt(new Vector2Int(x, y));

    public Seat SeatAt(Vector2Int c) => Seats.GetSeat(c) ?? throw new ArgumentException($"no seat at {c}");

    public Vector2 ScreenOf(Seat seat)
    {
        var p = seat.transform.position;
        return WorldToScreen(new Vector2(p.X, p.Y));
    }

    public void TapSeat(int x, int y) => Tap(ScreenOf(Seat(x, y)));

    public void DragSeat(Vector2Int from, Vector2Int to, int steps = 10) =>
        Drag(ScreenOf(SeatAt(from)), ScreenOf(SeatAt(to)), steps);

    /// <summary>The record as the save file on disk holds it now.</summary>
    public GameData ReadSave()
    {
        DataManager.WaitForWrites();
        var bytes = File.ReadAllBytes(DataManager.GetPath());
        return GameDataJson.TryRead(bytes, out var problem) ?? throw new InvalidOperationException($"the save does not load: {problem}");
    }

    protected override void Dispose(bool disposing)
    {
        DataManager.WaitForWrites();
        DataManager.Reset();
        GameServices.Reset();
        base.Dispose(disposing);
    }
}
