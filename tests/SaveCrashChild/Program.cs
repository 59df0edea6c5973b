// Usage: SaveCrashChild <data folder> [background|inline]
// Loads the record of the folder, prints "loaded <OpenCount>", then saves forever, each round with a
// counter one higher (OpenCount) and a record that grows up to a full board. Prints "ready" once the
// first round is on the disk. The parent kills it with SIGKILL at random moments.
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

var random = new Random(data.OpenCount);
for (long round = 0; ; round++)
{
    data.OpenCount++;
    if (data.DisplayedCats.Count < 45)
        data.DisplayedCats.Add(new DisplayedCatInfo(1 + data.DisplayedCats.Count % 30, new Vector2Int(data.DisplayedCats.Count % 9, data.DisplayedCats.Count / 9)));
    else
        data.DisplayedCats[random.Next(45)].level = 1 + random.Next(30);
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
