// Usage: SaveCrashChild <data folder> [background|inline]
// Loads the record of the folder, prints "loaded <OpenCount>", then saves forever, each round with a
// counter one higher (OpenCount) and a record that grows up to a full board. Prints "ready" once the
// first round is on the disk. The parent kills it with SIGKILL at random moments. Every record it writes
// is one the game could write (cats on open seats, the highest level at the top), so a load repairs nothing.
using CapsuleCats;
using CapsuleCats.Engine;

var folder = args[0];
var mode = args.Length > 1 && args[1] == "inline" ? SaveWriteMode.Inline : SaveWriteMode.Background;
Application.persistentDataPath = folder;
DataManager.WriteMode = mode;
Debug.AddSink(line => Console.Error.WriteLine(line));

var data = DataManager.LoadDataNonSecret();
Console.WriteLine($"loaded {data.OpenCount}");
Console.Out.Flush();

var levels = CSVtoInfo.ReadUserLevelInfo("user_level");
int kinds = CSVtoInfo.ReadCatLevelInfo("cat_info").Count;
data.Exp = levels.Sum();
data.MaxCatLevel = kinds;
int seats = RecordLimits.OpenSeatsAt(levels.Length, BoardBuilder.SeatOrder.Length);

var random = new Random(data.OpenCount);
for (long round = 0; ; round++)
{
    data.OpenCount++;
    if (data.DisplayedCats.Count < seats)
    {
        var (x, y) = BoardBuilder.SeatOrder[data.DisplayedCats.Count];
        data.DisplayedCats.Add(new DisplayedCatInfo(1 + data.DisplayedCats.Count % kinds, new Vector2Int(x, y)));
    }
    else
        data.DisplayedCats[random.Next(seats)].level = 1 + random.Next(kinds);
    data.DisplayedCats[0].timer = (float)random.NextDouble() * 2.5f;
    data.Gold = data.Gold.ToString().Length < 120 ? data.Gold * 7 + data.OpenCount : data.OpenCount;

    // Several saves asked for in one "frame", one write at its end; now and then a pause-style save.
    DataManager.SaveDataNonSecret(data);
    DataManager.SaveDataNonSecret(data);
    if (round == 0 || round % 64 == 63) DataManager.SaveNow(data);
    else DataManager.FlushPending();

    if (round == 0)
    {
        Console.WriteLine("ready");
        Console.Out.Flush();
    }
}
