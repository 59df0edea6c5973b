using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using CapsuleCats.TestHost;

namespace CapsuleCats.Benchmarks;

/// <summary>
/// A save of the full board's record, as the main thread pays for it: asked for during a frame and written
/// at its end on the background writer, or written at once (pause and quit), against a plain write of the
/// same bytes into the same folder. Back to back, so the asked-for saves meet a writer that is still busy;
/// the "--save-p99" mode measures single saves a frame apart.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Percentiles))]
public class SaveBenchmark
{
    sealed class Percentiles : ManualConfig
    {
        public Percentiles()
        {
            AddColumn(StatisticColumn.P95, new PercentileColumn(99), StatisticColumn.Max);
        }
    }

    SaveRig _rig = null!;

    [GlobalSetup]
    public void Setup() => _rig = SaveRig.Start();

    [GlobalCleanup]
    public void Cleanup() => _rig.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainWrite() => _rig.PlainWrite();

    /// <summary>SaveDataNonSecret during the frame, FlushPending at its end; the disk work is the writer's.</summary>
    [Benchmark]
    public void SaveMainThread() => _rig.Save();

    /// <summary>Temp file, flush to the disk, replace with a backup, and the wait for it.</summary>
    [Benchmark]
    public void SaveNow() => _rig.SaveNow();

    /// <summary>The plain write with the flush to the disk that the save adds, for reading SaveNow.</summary>
    [Benchmark]
    public void PlainWriteFlushed() => _rig.PlainWriteFlushed();
}

/// <summary>The game on a full board, its record, its bytes, and the writes being compared.</summary>
public sealed class SaveRig : IDisposable
{
    readonly GameHost _host;
    readonly GameData _record;
    readonly byte[] _bytes;
    readonly string _plainPath;

    SaveRig(GameHost host)
    {
        _host = host;
        _record = DataBox.GameData;
        _bytes = GameDataJson.ToUtf8(_record);
        _plainPath = Path.Combine(host.DataPath, "plainData");
    }

    public int RecordBytes => _bytes.Length;

    public static SaveRig Start()
    {
        var host = GameHost.Start(FullBoard.Prepare, new HeadlessHostOptions { Render = false });
        host.Step(10);
        // The game's own way of writing (the host writes inline for tests that read the file at once).
        DataManager.WriteMode = SaveWriteMode.Background;
        var rig = new SaveRig(host);
        rig.SaveNow();
        rig.PlainWrite();
        return rig;
    }

    public void PlainWrite() => File.WriteAllBytes(_plainPath, _bytes);

    public void PlainWriteFlushed()
    {
        using var stream = new FileStream(_plainPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        stream.Write(_bytes);
        stream.Flush(flushToDisk: true);
    }

    public void Save()
    {
        DataManager.SaveDataNonSecret(_record);
        DataManager.FlushPending();
    }

    public void SaveNow() => DataManager.SaveNow(_record);

    public void WaitForWriter() => DataManager.WaitForWrites();

    public void Dispose()
    {
        DataManager.WaitForWrites();
        if (DataManager.LastSaveFailed) Console.Error.WriteLine($"a save failed: {DataManager.LastSaveError}");
        _host.Dispose();
    }
}
