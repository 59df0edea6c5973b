using System.Numerics;
using CapsuleCats.Engine;
using CapsuleCats.TestHost;

namespace CapsuleCats.Game.Tests.Board;

/// <summary>
/// The real game scene on the test host (manual clock that moves with the frames, seeded random, temp data
/// folder, saves written inline), with the board's own helpers. A record can be stored before the start,
/// and the cat table can be swapped for a small one. Time moves only through the Step methods.
/// </summary>
public sealed class BoardGame : IDisposable
{
    public const float Frame = HeadlessHost.FrameTime;

    readonly Func<string, string> _oldLoadText = CSVtoInfo.LoadText;
    readonly bool _oldIsTest = ForTest.IsTest;

    /// <param name="record">Shapes the record stored before the start.</param>
    /// <param name="catTable">A "cat_info" text to use instead of the shipped one.</param>
    /// <param name="keepLog">Off where the test measures the game's garbage: the host's kept lines are its own.</param>
    public BoardGame(Action<GameData>? record = null, string? catTable = null, int seed = 1, bool render = true, bool keepLog = true)
    {
        if (catTable != null) CSVtoInfo.LoadText = name => name == CatInfoTable.TableName ? catTable : _oldLoadText(name);
        Host = GameHost.Start(data =>
        {
            // A fresh record's double-gold end is its creation second, which a test's first frames would
            // still count as running; the period lies in the past unless the test sets it.
            data.DoubleGoldTime = DateTimeText.ToText(Time.Now.AddMinutes(-1));
            record?.Invoke(data);
        }, new HeadlessHostOptions { Seed = seed, Render = render, KeepLog = keepLog });
    }

    public GameHost Host { get; }
    public World World => Host.World;

    public SeatManager Seats => Host.Seats;
    public CreateManager Creator => Host.Get<CreateManager>();
    public GameManager Rules => Host.Get<GameManager>();
    public DataBox Hub => Host.Hub;
    public UIUpdater Hud => Host.UI;
    public Camera Camera => Camera.main!;
    public GameData Data => DataBox.GameData;

    public void Step(float dt, int frames = 1) => Host.Step(frames, dt);

    /// <summary>Steps 1/60 s frames until at least this much time has passed.</summary>
    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public Seat Seat(int x, int y) => Host.Seat(x, y);

    public Cat? CatOn(int x, int y) => Seat(x, y).AllocatedObject?.GetComponent<Cat>();

    public Cat[] LiveCats() => Host.FindAll<Cat>().ToArray();

    /// <summary>The screen point of a world point.</summary>
    public Vector2 Screen(Vector3 world) => Host.WorldToScreen(new Vector2(world.X, world.Y));

    /// <summary>The screen point over the middle of whatever stands on a seat.</summary>
    public Vector2 OverSeat(int x, int y) => Screen(Seat(x, y).transform.position + new Vector3(0, BoardBuilder.SeatTileLift, 0));

    public void PointerTo(Vector2 screen) => Host.PointerMove(screen);

    /// <summary>Presses at one point, drags through the others, and releases at the last.</summary>
    public void Drag(Vector2 from, params Vector2[] path)
    {
        Host.PointerDown(from);
        Host.Step();
        foreach (var point in path)
        {
            Host.PointerMove(point);
            Host.Step();
            // One more frame at the point: the seats see the touch in the physics step after the move.
            Host.Step();
        }
        Host.PointerUp(path.Length > 0 ? path[^1] : from);
        Host.Step();
    }

    /// <summary>Drags whatever stands on one seat onto another and releases there.</summary>
    public void DragSeatToSeat(int fromX, int fromY, int toX, int toY) =>
        Drag(OverSeat(fromX, fromY), Screen(Seat(toX, toY).transform.position));

    /// <summary>The record as the save file holds it now.</summary>
    public GameData SavedRecord() => Host.ReadSave();

    public void Dispose()
    {
        Host.Dispose();
        CSVtoInfo.LoadText = _oldLoadText;
        ForTest.IsTest = _oldIsTest;
        DataBox.ResetStatics();
    }

    /// <summary>A record entry of a cat.</summary>
    public static DisplayedCatInfo CatEntry(int level, int x, int y, float timer = 0) => new(level, new Vector2Int(x, y), timer);

    /// <summary>
    /// A "cat_info" text with the given revenues for levels 1..n (merge experience 10 x level, the given
    /// opening experience), named after shipped cats so the sprites exist.
    /// </summary>
    public static string CatTable(long[] revenues, int openExp = 1)
    {
        var names = CSVtoInfo.ParseCatLevelInfo(TableAssets.Load(CatInfoTable.TableName)).Select(r => r.NameEng).ToArray();
        var lines = new List<string> { "Level,NameEng,NameKor,Look,Revenue,MergeExp,OpenExp", "int,string,string,string,BigInteger,int,int" };
        for (int i = 0; i < revenues.Length; i++)
            lines.Add($"{i + 1},{names[i % names.Length]},고양이,test,{revenues[i]},{10 * (i + 1)},{openExp}");
        return string.Join("\n", lines);
    }
}
